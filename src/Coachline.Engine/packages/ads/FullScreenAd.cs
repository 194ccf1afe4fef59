/*
 * Carries one full-screen advert from loading to destruction, with a sealed class for each format.
 * A static Load asks the network for a fill and hands back either an advert or an error. Show then
 * moves the advert through its private stage and hands it to the overlay, and EarnReward and
 * Closed act only while it is showing. Stage changes take effect at once, but the matching events
 * go through the network's queue, so a handler may see a later stage than the one that caused its
 * event.
 */
namespace Coachline.Engine.Ads;

/// <summary>
/// A loaded full-screen advert: it can be shown once. Its events are queued and delivered
/// during a later frame; once it is destroyed none of them is delivered any more.
/// </summary>
public abstract class FullScreenAd
{
    /// <summary>
    /// Stages only move forward: Loaded to Showing to Done, or straight from Loaded to Done when
    /// opening fails. Destroyed can be reached from the other stages and is final.
    /// </summary>
    private enum Stage
    {
        Loaded,
        Showing,
        Done,
        Destroyed,
    }

    private Stage _stage;
    private Action<Reward>? _onReward;

    private protected FullScreenAd(MobileAds network, AdFormat format, string adUnitId)
    {
        Network = network;
        Format = format;
        AdUnitId = adUnitId;
        // Takes the next number from the network's counter, so building an advert shifts the
        // response ids of those built after it.
        ResponseInfo = network.NextResponse();
    }

    public AdFormat Format { get; }

    public string AdUnitId { get; }

    public ResponseInfo ResponseInfo { get; }

    public bool IsTestAd => AdUnits.IsTestUnit(AdUnitId);

    public bool IsDestroyed => _stage == Stage.Destroyed;

    /// <summary>True once the viewer earned the reward of this advert.</summary>
    public bool RewardEarned { get; private set; }

    internal MobileAds Network { get; }

    public event Action<AdValue?>? OnAdPaid;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdError>? OnAdFullScreenContentFailed;

    public event Action? OnAdImpressionRecorded;

    /// <summary>True while the advert is loaded and has not been shown or destroyed.</summary>
    public bool CanShowAd() => _stage == Stage.Loaded;

    public ResponseInfo GetResponseInfo() => ResponseInfo;

    public void Destroy()
    {
        // The overlay is told only if the advert is on screen, and before the stage changes.
        // Events still queued at that point find Destroyed when their turn comes and are dropped.
        if (_stage == Stage.Showing)
        {
            Network.Overlay.CloseFullScreen(this);
        }
        _stage = Stage.Destroyed;
        _onReward = null;
    }

    private protected void ShowCore(Action<Reward>? onReward)
    {
        if (_stage != Stage.Loaded)
        {
            var why = _stage == Stage.Destroyed ? "The ad has been destroyed." : "The ad has already been shown.";
            Raise(() => OnAdFullScreenContentFailed?.Invoke(new AdError(1, why)));
            return;
        }
        // The first match decides. With a script set, its answer alone counts, and null means the
        // advert opens; the checks for another advert on screen and for a simulated failure are
        // then skipped.
        var failure = Network.Script is { } script ? script.OpenAnswer(Format)
            : Network.Showing is not null ? new AdError(2, "Another full-screen ad is showing.")
            : Network.Settings.OpenFails(Format) ? new AdError(2, "The ad could not be shown full screen.")
            : null;
        if (failure is not null)
        {
            // A failed opening uses the advert up: a second Show gets error 1, "already been
            // shown", and a new advert must be loaded.
            _stage = Stage.Done;
            Raise(() =>
            {
                Network.Note(new AdNote(AdNoteKind.OpenFailed, Format, -1, failure.Code, failure.Message));
                OnAdFullScreenContentFailed?.Invoke(failure);
            });
            return;
        }
        _stage = Stage.Showing;
        _onReward = onReward;
        Network.Overlay.ShowFullScreen(this);
        Raise(() =>
        {
            Network.Note(new AdNote(AdNoteKind.Opened, Format, -1, 0, ""));
            OnAdFullScreenContentOpened?.Invoke();
        });
        if (Network.Script is not null)
        {
            // A run played again earns nothing and counts no second impression.
            return;
        }
        Raise(() => OnAdImpressionRecorded?.Invoke());
        // The amount is fixed here, at show time, so changing the settings before delivery does
        // not alter this event.
        var value = new AdValue("USD", Network.Settings.RevenueMicros);
        Raise(() => OnAdPaid?.Invoke(value));
    }

    /// <summary>Raises the paid event as the network would, with <paramref name="value"/> (or none).</summary>
    public void RaisePaid(AdValue? value) => Raise(() => OnAdPaid?.Invoke(value));

    /// <summary>The viewer watched long enough: the reward is granted, once per advert.</summary>
    internal void EarnReward()
    {
        // Both tests are needed: the flag stops a second grant during the same showing, and the
        // stage refuses a reward before opening or after closing.
        if (RewardEarned || _stage != Stage.Showing)
        {
            return;
        }
        RewardEarned = true;
        // The callback is copied because the field is cleared before the queued delivery runs. If
        // the viewer closes the advert in the same frame, the reward still arrives, ahead of the
        // closed event.
        var reward = _onReward;
        _onReward = null;
        var granted = new Reward("coins", 1);
        Raise(() =>
        {
            Network.Note(new AdNote(AdNoteKind.Rewarded, Format, -1, 0, ""));
            reward?.Invoke(granted);
        });
    }

    /// <summary>The viewer closed (or skipped) the advert.</summary>
    internal void Closed()
    {
        if (_stage != Stage.Showing)
        {
            return;
        }
        _stage = Stage.Done;
        _onReward = null;
        Raise(() =>
        {
            Network.Note(new AdNote(AdNoteKind.Closed, Format, -1, 0, ""));
            OnAdFullScreenContentClosed?.Invoke();
        });
    }

    private void Raise(Action deliver) => Network.Post(0, () =>
    {
        // The stage is tested at delivery, not when queued, so Destroy also silences events raised
        // before it. Done does not block delivery; the closed and open-failed events depend on
        // that.
        if (_stage != Stage.Destroyed)
        {
            deliver();
        }
    });

    /// <summary>Asks for an advert; <paramref name="completed"/> gets it, or the load error.</summary>
    private protected static void LoadCore<T>(GameHost host, AdFormat format, string adUnitId, Func<MobileAds, T> make, Action<T?, LoadAdError?> completed)
        where T : FullScreenAd
    {
        var network = MobileAds.Of(host);
        // The advert is built only when the fill is answered without an error, so a failed load
        // uses up no response number. The callback gets exactly one non-null argument.
        network.RequestFill(format, adUnitId, error => completed(error is null ? make(network) : null, error));
    }
}

public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(MobileAds network, string adUnitId) : base(network, AdFormat.Interstitial, adUnitId)
    {
    }

    public static void Load(GameHost host, string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> completed) =>
        LoadCore(host, AdFormat.Interstitial, adUnitId, n => new InterstitialAd(n, adUnitId), completed);

    /// <summary>
    /// With no callback, an earned reward would still set RewardEarned and be noted, but nobody
    /// would be called.
    /// </summary>
    public void Show() => ShowCore(null);
}

public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(MobileAds network, string adUnitId) : base(network, AdFormat.Rewarded, adUnitId)
    {
    }

    public static void Load(GameHost host, string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> completed) =>
        LoadCore(host, AdFormat.Rewarded, adUnitId, n => new RewardedAd(n, adUnitId), completed);

    public void Show(Action<Reward> userRewardEarned) => ShowCore(userRewardEarned);
}

public sealed class RewardedInterstitialAd : FullScreenAd
{
    private RewardedInterstitialAd(MobileAds network, string adUnitId) : base(network, AdFormat.RewardedInterstitial, adUnitId)
    {
    }

    public static void Load(GameHost host, string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, LoadAdError?> completed) =>
        LoadCore(host, AdFormat.RewardedInterstitial, adUnitId, n => new RewardedInterstitialAd(n, adUnitId), completed);

    public void Show(Action<Reward> userRewardEarned) => ShowCore(userRewardEarned);
}

public sealed class AppOpenAd : FullScreenAd
{
    private AppOpenAd(MobileAds network, string adUnitId) : base(network, AdFormat.AppOpen, adUnitId)
    {
    }

    public static void Load(GameHost host, string adUnitId, AdRequest request, Action<AppOpenAd?, LoadAdError?> completed) =>
        LoadCore(host, AdFormat.AppOpen, adUnitId, n => new AppOpenAd(n, adUnitId), completed);

    public void Show() => ShowCore(null);
}
