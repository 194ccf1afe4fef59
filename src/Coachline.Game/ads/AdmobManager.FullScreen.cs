/*
 * Loads, shows and retires three kinds of full-screen advert, each kept in an array with one place
 * per configured unit. A request passes ClearSlotForLoad, which empties the place, and its result
 * comes back to OnFullScreenAdLoaded, which stores the advert and wires its events. A show passes
 * MayShowFullScreen, which refuses while the flag of another full-screen advert is up. When an
 * advert closes or fails to open, EndFullScreen lowers the flag, raises FullScreenAd_Closed and
 * requests a replacement for the same place. What differs between the kinds sits in one
 * FullScreenFormat each, so the shared methods hold no branch per kind.
 */
#pragma warning disable IDE1006 // the scene's own operation names
using Coachline.Engine;
using Coachline.Engine.Ads;
using Coachline.Game.Services;

namespace Coachline.Game.Ads;

/// <summary>Interstitial, rewarded and rewarded-interstitial adverts: load, show, close and reload.</summary>
public sealed partial class AdmobManager
{
    // ---- rewarded ----

    public void RequestAndLoadRewardedAd(int index)
    {
        // The slot is emptied before the request goes out, so a show that comes while the load is
        // pending finds null and takes the not-ready path.
        if (!ClearSlotForLoad(_rewardedAd, RewardedAdId, index, _RewardedAdUnit.Length, "_RewardedAdUnit is Null",
                static i => "Rewarded Ad " + i + " is Out of bound"))
        {
            return;
        }
        string id = RewardedAdId[index];
        // The lambda reads _rewardedAd when the answer arrives, not when the request is made, so
        // the advert lands in the array that is current at that moment.
        RewardedAd.Load(Host, id, CreateAdRequest(), (ad, error) => OnFullScreenAdLoaded(RewardedFormat, _rewardedAd, index, ad, error));
    }

    /// <summary>
    /// _failed runs for an index outside the slots and for an advert that is not ready. The
    /// refusals inside MayShowFullScreen return earlier and call neither callback.
    /// </summary>
    public void ShowRewardedAd(int index, Action? _reward, Action? _failed)
    {
        if (!MayShowFullScreen(_RewardedAdUnit.Length, "_RewardedAdUnit is Null"))
        {
            return;
        }
        if (index < 0 || index >= _rewardedAd.Length)
        {
            _failed?.Invoke();
            return;
        }
        // A filled slot is not enough: the advert must also say it can be shown. One that cannot
        // is destroyed by the reload further down.
        if (_rewardedAd[index] is { } ad && ad.CanShowAd())
        {
            // The reward's own details are dropped; the game only learns that it was earned.
            ad.Show(_ => _reward?.Invoke());
            // The flag goes up here as well as in the opened event, so another show is refused
            // without waiting for that event.
            isShowingRewarded = true;
            FullScreenAd_Shown?.Invoke();
            return;
        }
        _failed?.Invoke();
        // The caller has its answer already. This load only prepares the slot for a later call and
        // does not show the advert when it arrives.
        RequestAndLoadRewardedAd(index);
    }

    public void DestroyRewardedlAd(int index) => DestroyFullScreenAd(_rewardedAd, index, _RewardedAdUnit.Length, "_RewardedAdUnit is Null");

    // ---- interstitial ----

    public void RequestAndLoadInterstitialAd(int index)
    {
        if (!ClearSlotForLoad(_interstitialAd, InterstitialAdId, index, _InterstitialAdUnit.Length, null,
                static i => "_interstitialAd " + i + " is Out of bound"))
        {
            return;
        }
        string id = InterstitialAdId[index];
        InterstitialAd.Load(Host, id, CreateAdRequest(), (ad, error) => OnFullScreenAdLoaded(InterstitialFormat, _interstitialAd, index, ad, error));
    }

    public void ShowInterstitialAd(int index)
    {
        // Checked before the index, so a call made while another advert is up leaves the slots
        // alone and starts no load.
        if (!MayShowFullScreen(_InterstitialAdUnit.Length, "_InterstitialAdUnit is Null"))
        {
            return;
        }
        if (index < 0 || index >= _interstitialAd.Length)
        {
            PrintStatus("Interstitial Ad " + index + " is Out of bound");
            return;
        }
        if (_interstitialAd[index] is { } ad && ad.CanShowAd())
        {
            ad.Show();
            isShowingInterstitial = true;
            FullScreenAd_Shown?.Invoke();
            return;
        }
        // Repeated calls on an empty slot each start a load; OnFullScreenAdLoaded keeps the last
        // one to arrive and destroys the one before it.
        RequestAndLoadInterstitialAd(index);
        PrintStatus("Interstitial ad " + index + " is not ready yet.");
    }

    public void DestroyInterstitialAd(int index) => DestroyFullScreenAd(_interstitialAd, index, _InterstitialAdUnit.Length, "_InterstitialAdUnit is Null");

    // ---- rewarded interstitial ----

    public void RequestAndLoadRewarded_InterstitalAd(int index)
    {
        if (!ClearSlotForLoad(_rewardedInterstitialAd, RewardedInterstitialAdId, index, _RewardedInterstitalAdUnit.Length,
                "_RewardedInterstitalAdUnit is Null", null))
        {
            return;
        }
        string id = RewardedInterstitialAdId[index];
        RewardedInterstitialAd.Load(Host, id, CreateAdRequest(), (ad, error) => OnFullScreenAdLoaded(RewardedInterstitialFormat, _rewardedInterstitialAd, index, ad, error));
    }

    public void ShowRewardedInterstitalAd(int index, Action? _reward, Action? _failed)
    {
        if (!MayShowFullScreen(_RewardedInterstitalAdUnit.Length, "_RewardedInterstitalAdUnit is Null"))
        {
            return;
        }
        if (index < 0 || index >= _rewardedInterstitialAd.Length)
        {
            _failed?.Invoke();
            RequestAndLoadRewarded_InterstitalAd(index);
            PrintStatus("Rewarded_Interstitalad is not ready yet, failed.");
            return;
        }
        // CanShowAd is asked at the moment of showing, since an advert that loaded earlier may no
        // longer be usable.
        if (_rewardedInterstitialAd[index] is { } ad && ad.CanShowAd())
        {
            ad.Show(_ => _reward?.Invoke());
            isShowingRewardedInterstitial = true;
            FullScreenAd_Shown?.Invoke();
            // With no analytics handler the whole call is skipped, arguments included. The leading
            // comma in the last text separates it from the part before.
            FirebaseAnalyticsHandler.Instance?.LogFirebaseEvent("Ad Action = Show", "Ad Type = Rewarded Interstitial", ", RewardedInterstitial Ad Id = " + RewardedInterstitialAdId[index]);
            return;
        }
        _failed?.Invoke();
        RequestAndLoadRewarded_InterstitalAd(index);
    }

    public void DestroyRewarded_InterstitalAd(int index) => DestroyFullScreenAd(_rewardedInterstitialAd, index, _RewardedInterstitalAdUnit.Length, "_RewardedInterstitalAdUnit is Null");

    // ---- what the three formats share ----

    /// <summary>
    /// What one full-screen format says and does around its adverts: the revenue label and
    /// unit, its showing flag, its reload, and the status lines of each load and show.
    /// </summary>
    private sealed record FullScreenFormat(
        string PaidLabel,
        Func<int, string> UnitId,
        Action<bool> SetShowing,
        Action<int> Reload,
        Func<int, LoadAdError, string> LoadFailedText,
        Func<int, string> NoAdText,
        string? OpenedText,
        Func<int, string> ClosedText,
        Func<int, AdError, string> OpenFailedText,
        bool ReloadBeforeClosed);

    /// <summary>
    /// Each format is built on first use and then kept. Its lambdas use this component's members,
    /// which a field initialiser may not do.
    /// </summary>
    private FullScreenFormat? _rewardedFormat;
    private FullScreenFormat? _interstitialFormat;
    private FullScreenFormat? _rewardedInterstitialFormat;

    /// <summary>
    /// The lambdas look up RewardedAdId and the flag on each call, so the cached record stays right
    /// after Start_Rewarded builds new arrays.
    /// </summary>
    private FullScreenFormat RewardedFormat => _rewardedFormat ??= new(
        RewardedLabel,
        i => RewardedAdId[i],
        showing => isShowingRewarded = showing,
        RequestAndLoadRewardedAd,
        (_, error) => "Rewarded ad failed to load an ad with error : " + error,
        _ => "Unexpected error: Rewarded load event fired with null ad and null error.",
        "Rewarded ad full screen content opened.",
        _ => "Rewarded ad full screen content closed.",
        (_, failure) => "Rewarded ad failed to open full screen content with error : " + failure,
        ReloadBeforeClosed: false);

    /// <summary>
    /// The null opened text means the opening writes no status line. With ReloadBeforeClosed set,
    /// the next request goes out before FullScreenAd_Closed is raised.
    /// </summary>
    private FullScreenFormat InterstitialFormat => _interstitialFormat ??= new(
        InterstitialLabel,
        i => InterstitialAdId[i],
        showing => isShowingInterstitial = showing,
        RequestAndLoadInterstitialAd,
        (i, error) => "Interstitial ad " + i + " failed to load an ad with error : " + error,
        i => "Unexpected error: Interstitial ad  " + i + " load event fired with null ad and null error.",
        null,
        i => "Interstitial ad " + i + " full screen content closed. ",
        (i, failure) => "Interstitial ad " + i + " failed to open full screen content with error : " + failure,
        ReloadBeforeClosed: true);

    private FullScreenFormat RewardedInterstitialFormat => _rewardedInterstitialFormat ??= new(
        RewardedInterstitialLabel,
        i => RewardedInterstitialAdId[i],
        showing => isShowingRewardedInterstitial = showing,
        RequestAndLoadRewarded_InterstitalAd,
        (_, error) => "RewardedInterstital ad failed to load with error: " + error.GetMessage(),
        _ => "RewardedInterstital ad failed to load.",
        "Rewarded interstitial ad full screen content opened.",
        _ => "Rewarded interstitial ad full screen content closed.",
        (_, failure) => "Rewarded interstitial ad failed to open full screen content with error : " + failure,
        ReloadBeforeClosed: false);

    /// <summary>
    /// Whether a load may start for <paramref name="index"/>: not on a low-memory device, not
    /// without units, not outside the list. The slot's old advert is destroyed first. A null
    /// text keeps that refusal silent.
    /// </summary>
    private bool ClearSlotForLoad<T>(T?[] slots, string[] ids, int index, int unitCount, string? noUnitsText, Func<int, string>? outOfBoundText)
        where T : FullScreenAd
    {
        // The refusals run from the broadest to the narrowest, and all of them come before the
        // slot is touched, so a refused load leaves the current advert in place.
        if (lowRam)
        {
            PrintStatus(LowRamMessage);
            return false;
        }
        if (unitCount == 0)
        {
            if (noUnitsText is not null)
            {
                PrintStatus(noUnitsText);
            }
            return false;
        }
        // The bound is the identifier array, not the unit count. With two units configured but
        // PrepareSlots not yet run, ids has length 0 and even index 0 is refused here instead of
        // failing on the array access.
        if (index < 0 || index >= ids.Length)
        {
            if (outOfBoundText is not null)
            {
                PrintStatus(outOfBoundText(index));
            }
            return false;
        }
        // Emptying the slot also retires the advert that has just been shown, because
        // EndFullScreen reloads through here.
        if (slots[index] is { } old)
        {
            old.Destroy();
            slots[index] = null;
        }
        return true;
    }

    /// <summary>Whether a full-screen advert may be shown now: memory, units, nothing else on screen.</summary>
    private bool MayShowFullScreen(int unitCount, string noUnitsText)
    {
        if (lowRam)
        {
            PrintStatus(LowRamMessage);
            return false;
        }
        if (unitCount == 0)
        {
            PrintStatus(noUnitsText);
            return false;
        }
        // Covers the app-open advert too, so the four kinds share one screen between them.
        if (AnyFullScreenAdShowing())
        {
            PrintStatus("AnyFullScreenAdShowing == true");
            return false;
        }
        return true;
    }

    private void DestroyFullScreenAd<T>(T?[] slots, int index, int unitCount, string noUnitsText)
        where T : FullScreenAd
    {
        if (lowRam)
        {
            PrintStatus(LowRamMessage);
            return;
        }
        if (unitCount == 0)
        {
            PrintStatus(noUnitsText);
            return;
        }
        // An index out of range or an empty slot is passed over silently. Setting the slot to null
        // makes the next show request a new advert instead of using a destroyed one.
        if (index >= 0 && index < slots.Length && slots[index] is { } ad)
        {
            ad.Destroy();
            slots[index] = null;
        }
    }

    /// <summary>A finished load: logged when nothing came, otherwise kept in its slot and wired up.</summary>
    private void OnFullScreenAdLoaded<T>(FullScreenFormat format, T?[] slots, int index, T? ad, LoadAdError? error)
        where T : FullScreenAd
    {
        // The answer can arrive after this component is gone; nothing is stored or wired then.
        if (IsDestroyed)
        {
            return;
        }
        if (error is not null)
        {
            PrintStatus(format.LoadFailedText(index, error));
            return;
        }
        if (ad is null)
        {
            PrintStatus(format.NoAdText(index));
            return;
        }
        // The slot was emptied at the request, but a second overlapping load may have filled it
        // since. If loads A and B are both pending and A arrives first, B's arrival destroys A and
        // takes its place.
        slots[index]?.Destroy();
        slots[index] = ad;
        // The handlers capture the index, so a payment is reported with the identifier that slot
        // holds when the payment arrives.
        ad.OnAdPaid += value => OnAdPaid(value, format.PaidLabel, format.UnitId(index));
        ad.OnAdFullScreenContentOpened += () =>
        {
            format.SetShowing(true);
            if (format.OpenedText is { } opened)
            {
                PrintStatus(opened);
            }
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            EndFullScreen(format, index);
            PrintStatus(format.ClosedText(index));
        };
        // An advert that fails to open ends in the same way as one that was closed: the game gets
        // FullScreenAd_Closed and the slot is loaded again.
        ad.OnAdFullScreenContentFailed += failure =>
        {
            EndFullScreen(format, index);
            PrintStatus(format.OpenFailedText(index, failure));
        };
    }

    /// <summary>The advert is gone from the screen: clear the flag, tell the game, load the next one.</summary>
    private void EndFullScreen(FullScreenFormat format, int index)
    {
        // The interstitial has always asked for its next advert before it tells the game.
        if (format.ReloadBeforeClosed)
        {
            // The flag is still up during this reload. That does not block it, because
            // ClearSlotForLoad does not look at the showing flags.
            format.Reload(index);
        }
        // Lowered before the event, so a handler that shows another advert at once is not refused
        // because of this one.
        format.SetShowing(false);
        FullScreenAd_Closed?.Invoke();
        if (!format.ReloadBeforeClosed)
        {
            format.Reload(index);
        }
    }
}
