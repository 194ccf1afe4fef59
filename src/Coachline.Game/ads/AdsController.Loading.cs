/*
 * Runs a full-screen advert request as a timed sequence: open the countdown panel, request an
 * advert where none is loaded, count down, set the time scale again, then try to show the advert.
 * The public methods check their conditions at once and pass an iterator to StartSequence, so its
 * body runs only as the sequence is stepped. Single-network sequences need a non-null manager,
 * while the _All sequences accept a missing one and end in the facade's priority methods. They
 * share _LoadingAdStuff and the global time scale, so OpenCountdownPanel has to come first.
 */
#pragma warning disable IDE1006 // names the scene's buttons call
using System.Globalization;
using Coachline.Engine;

namespace Coachline.Game.Ads;

/// <summary>
/// The loading variants: a countdown panel first (in real seconds, so it runs while the game
/// is paused), asking for the advert if none is loaded, then the advert through the facade.
/// </summary>
public sealed partial class AdsController
{
    public void ShowInterstitialAd_Loading_Admob()
    {
        if (_adsRemoved)
        {
            PrintStatus(AdsRemovedMessage);
            return;
        }
        // The sequence uses the manager without a null test of its own, so null has to be stopped
        // here.
        if (_admobManager is null || _admobManager._InterstitialAdUnit.Length == 0)
        {
            PrintStatus("_InterstitialAdUnit is Null");
            return;
        }
        StartSequence(Countdown_Admob(0), nameof(Countdown_Admob));
    }

    public void ShowRewardedAd_Loading_Admob(Action? _reward) => ShowRewardedAd_Loading_Admob(_reward, null);

    public void ShowRewardedAd_Loading_Admob(Action? _reward, Action? _failed)
    {
        if (_admobManager is null || _admobManager._RewardedAdUnit.Length == 0)
        {
            PrintStatus("_RewardedAdUnit is Null");
            return;
        }
        StartSequence(Countdown_Admob(0, _reward, _failed), nameof(Countdown_Admob));
    }

    public void ShowRewardedInterstitial_Loading_Admob(Action? _reward) => ShowRewardedInterstitial_Loading_Admob(_reward, null);

    public void ShowRewardedInterstitial_Loading_Admob(Action? _reward, Action? _failed)
    {
        if (_admobManager is null || _admobManager._RewardedInterstitalAdUnit.Length == 0)
        {
            PrintStatus("_RewardedAdUnit is Null");
            return;
        }
        StartSequence(Countdown_Admob_RewardedInterstitial(0, _reward, _failed), nameof(Countdown_Admob_RewardedInterstitial));
    }

    public void ShowInterstitialAd_Loading_All()
    {
        if (_adsRemoved)
        {
            PrintStatus(AdsRemovedMessage);
            return;
        }
        StartSequence(CountdownInterstitial_All(), nameof(CountdownInterstitial_All));
    }

    /// <summary>
    /// Rewarded requests do not read _adsRemoved, here or in ShowRewardedAd_All, so a player who
    /// removed adverts can still earn a reward.
    /// </summary>
    public void ShowRewardedAd_Loading_All(Action? _reward, Action? _failed) =>
        StartSequence(CountdownRewarded_All(_reward, _failed), nameof(CountdownRewarded_All));

    public void ShowRewardedInterstitialAd_Loading_All(Action? _reward, Action? _failed) =>
        StartSequence(CountdownRewardedInterstitial_All(_reward, _failed), nameof(CountdownRewardedInterstitial_All));

    public void Test_ShowRewardLoading_Admob() => ShowRewardedAd_Loading_Admob(() => PrintStatus("Reward Given"));

    public void Test_ShowRewardInterLoading_Admob() => ShowRewardedInterstitial_Loading_Admob(() => PrintStatus("Reward Given"));

    public void Test_ShowRewardedAd_Loading_All() =>
        StartSequence(CountdownRewarded_All(() => PrintStatus("Reward Given All"), null), nameof(CountdownRewarded_All));

    /// <summary>Steps 1 and 2 and 4 of every countdown; returns the time scale found at the start.</summary>
    private float OpenCountdownPanel()
    {
        var stuff = _LoadingAdStuff;
        stuff._Timer_Panel?.SetActive(true);
        stuff._BackGround?.SetActive(stuff.ShowBackground);
        // Read before the next line overwrites it; RestoreScale needs the old value to tell
        // whether the game was already paused.
        float found = Time.TimeScale;
        Time.TimeScale = stuff.PauseTimeScale ? 0f : 1f;
        return found;
    }

    /// <summary>Step 7: one whole number a real second, ending early when <paramref name="loaded"/> says so.</summary>
    private IEnumerator<Wait> CountDown(Func<bool> loaded)
    {
        var stuff = _LoadingAdStuff;
        float remaining = stuff._CountdownTime;
        // The loaded test follows the wait, so an advert that is ready at the start still costs
        // one second. From 3 with nothing loaded the display goes 3, 2, 1, 0 over three seconds;
        // if the advert loads within the first second and ShowWhenLoaded is on, it goes 3, 0. With
        // ShowWhenLoaded off the full time runs. A start of zero or less closes the panel without
        // waiting.
        while (remaining > 0)
        {
            Show(remaining);
            yield return Wait.RealSeconds(1);
            remaining = stuff.ShowWhenLoaded && loaded() ? 0 : remaining - 1;
        }
        Show(0);
        stuff._Timer_Panel?.SetActive(false);
    }

    private void Show(float remaining)
    {
        if (_LoadingAdStuff._CountdownDisplay is { } display)
        {
            display.Value = remaining.ToString("0", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Single-network variants: back to 1, unless the game was already paused and stays so.</summary>
    private void RestoreScale(float found)
    {
        // Found 0 with PauseTimeScale on leaves the scale untouched. Found 0 with it off, or found
        // 0.5, ends at 1, so a slowed game does not get its old value back.
        if (!(found == 0f && _LoadingAdStuff.PauseTimeScale))
        {
            Time.TimeScale = 1f;
        }
    }

    private IEnumerator<Wait> Countdown_Admob(int index)
    {
        var m = _admobManager!;
        float found = OpenCountdownPanel();
        if (!Loaded(m._interstitialAd, index))
        {
            m.RequestAndLoadInterstitialAd(index);
        }
        var countdown = CountDown(() => Loaded(m._interstitialAd, index));
        // CountDown is an iterator and does nothing until stepped; this loop hands its waits on to
        // whatever steps the outer sequence.
        while (countdown.MoveNext())
        {
            yield return countdown.Current;
        }
        RestoreScale(found);
        // Loaded only means the slot is filled, so the stricter Ready, which asks CanShowAd,
        // decides here. If it says no, the sequence ends without showing or requesting anything.
        if (Ready(m._interstitialAd, index))
        {
            m.ShowInterstitialAd(index);
        }
    }

    private IEnumerator<Wait> Countdown_Admob(int index, Action? _reward, Action? _failed)
    {
        var m = _admobManager!;
        float found = OpenCountdownPanel();
        // ElementAtOrDefault gives null past the end, so a missing id means no request. At most
        // one format is requested: the rewarded interstitial gets its turn only when the rewarded
        // advert has no id or is already loaded.
        if (!string.IsNullOrEmpty(m.RewardedAdId.ElementAtOrDefault(index)) && !Loaded(m._rewardedAd, index))
        {
            m.RequestAndLoadRewardedAd(index);
        }
        else if (!string.IsNullOrEmpty(m.RewardedInterstitialAdId.ElementAtOrDefault(index)) && !Loaded(m._rewardedInterstitialAd, index))
        {
            m.RequestAndLoadRewarded_InterstitalAd(index);
        }
        // Either format may end the wait, because ShowRewardedAd_Admob falls back to the rewarded
        // interstitial when the rewarded advert is not ready.
        var countdown = CountDown(() => Loaded(m._rewardedAd, index) || Loaded(m._rewardedInterstitialAd, index));
        while (countdown.MoveNext())
        {
            yield return countdown.Current;
        }
        RestoreScale(found);
        ShowRewardedAd_Admob(index, _reward, _failed);
    }

    private IEnumerator<Wait> Countdown_Admob_RewardedInterstitial(int index, Action? _reward, Action? _failed)
    {
        var m = _admobManager!;
        float found = OpenCountdownPanel();
        if (!string.IsNullOrEmpty(m.RewardedInterstitialAdId.ElementAtOrDefault(index)) && !Loaded(m._rewardedInterstitialAd, index))
        {
            m.RequestAndLoadRewarded_InterstitalAd(index);
        }
        var countdown = CountDown(() => Loaded(m._rewardedInterstitialAd, index));
        while (countdown.MoveNext())
        {
            yield return countdown.Current;
        }
        RestoreScale(found);
        ShowRewardedAd_Admob(index, _reward, _failed);
    }

    private IEnumerator<Wait> CountdownInterstitial_All()
    {
        var m = _admobManager;
        OpenCountdownPanel();
        if (m is not null && !Loaded(m._interstitialAd, 0))
        {
            m.RequestAndLoadInterstitialAd(0);
        }
        // Without a manager this stays false, so the countdown runs its full time and
        // ShowInterstitialAd_All then finds nothing to show.
        var countdown = CountDown(() => m is not null && Loaded(m._interstitialAd, 0));
        while (countdown.MoveNext())
        {
            yield return countdown.Current;
        }
        // The _All sequences do not keep the value OpenCountdownPanel returns, so the scale ends
        // at 1 even if the game was paused before.
        Time.TimeScale = 1f;
        ShowInterstitialAd_All();
    }

    private IEnumerator<Wait> CountdownRewarded_All(Action? _reward, Action? _failed)
    {
        var m = _admobManager;
        OpenCountdownPanel();
        if (m is not null)
        {
            // The two formats are tested and requested separately, because ShowRewardedAd_All
            // tries the rewarded advert first and then the rewarded interstitial.
            if (!Loaded(m._rewardedAd, 0))
            {
                m.RequestAndLoadRewardedAd(0);
            }
            if (!Loaded(m._rewardedInterstitialAd, 0))
            {
                m.RequestAndLoadRewarded_InterstitalAd(0);
            }
        }
        var countdown = CountDown(() => m is not null && (Loaded(m._rewardedAd, 0) || Loaded(m._rewardedInterstitialAd, 0)));
        while (countdown.MoveNext())
        {
            yield return countdown.Current;
        }
        Time.TimeScale = 1f;
        ShowRewardedAd_All(_reward, _failed);
    }

    private IEnumerator<Wait> CountdownRewardedInterstitial_All(Action? _reward, Action? _failed)
    {
        var m = _admobManager;
        OpenCountdownPanel();
        if (m is not null && !Loaded(m._rewardedInterstitialAd, 0))
        {
            m.RequestAndLoadRewarded_InterstitalAd(0);
        }
        // Only this format can end the wait, as ShowRewardedInterstitialAd_All has no fallback to
        // another one.
        var countdown = CountDown(() => m is not null && Loaded(m._rewardedInterstitialAd, 0));
        while (countdown.MoveNext())
        {
            yield return countdown.Current;
        }
        Time.TimeScale = 1f;
        ShowRewardedInterstitialAd_All(_reward, _failed);
    }
}
