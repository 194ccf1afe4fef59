#pragma warning disable IDE1006 // names every screen's advert calls already use
using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Ads;

/// <summary>
/// The one door to adverts. Every screen asks here; each request returns at once and may
/// show nothing. Until the advert network is wired in, the requests are only recorded.
/// The first facade to wake wins and keeps its object across loads; later copies remove
/// their own object.
/// </summary>
public sealed class AdsController : Behaviour
{
    private const int RequestHistory = 64;

    private static AdsController? _instance;
    private readonly List<string> _requests = [];

    /// <summary>The live facade, or null when there is none (yet).</summary>
    public static AdsController? Instance => Singleton.Live(_instance);

    /// <summary>Write advert progress to the log.</summary>
    public bool DebugMode { get; set; }

    /// <summary>The most recent requests, oldest first, as "ShowBannerAd_Admob(0)".</summary>
    public IReadOnlyList<string> Requests => _requests;

    protected override void Awake()
    {
        if (!Singleton.Claim(ref _instance, this))
        {
            Destroy(SceneObject);
            return;
        }
        if (SceneObject.Parent is null)
        {
            Scenes.KeepAcrossLoads(SceneObject);
        }
    }

    public void ShowBannerAd_Admob(int slot) => Record("ShowBannerAd_Admob", slot);

    public void HideBannerAd_Admob(int slot) => Record("HideBannerAd_Admob", slot);

    public void ShowInterstitialAd_Admob() => Record("ShowInterstitialAd_Admob", null);

    /// <summary>Runs <paramref name="_reward"/> once when the reward is earned, or <paramref name="_failed"/> when no advert can be shown, or neither.</summary>
    public void ShowRewardedAd_Admob(Action? _reward, Action? _failed) => Record("ShowRewardedAd_Admob", null);

    public void ShowRewardedInterstitialAd_Admob(Action? _reward, Action? _failed) => Record("ShowRewardedInterstitialAd_Admob", null);

    private void Record(string request, int? slot)
    {
        string entry = slot is int n ? $"{request}({n})" : request + "()";
        if (_requests.Count == RequestHistory)
        {
            _requests.RemoveAt(0);
        }
        _requests.Add(entry);
        if (DebugMode)
        {
            Log.Info("Ads: " + entry);
        }
    }
}
