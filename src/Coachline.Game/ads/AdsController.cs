#pragma warning disable IDE1006 // names every screen's advert calls already use
using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Ads;

/// <summary>
/// The one door to adverts. Every screen asks here; each request returns at once and may
/// show nothing. The facade checks the removed-adverts switch and readiness, turns a missing
/// advert into a load request, falls back from a rewarded advert to a rewarded interstitial,
/// and forwards to <see cref="AdmobManager"/>. While a full-screen advert is up it covers the
/// game with its black background. The first facade to wake wins and keeps its object across
/// loads; later copies remove their own object.
/// </summary>
public sealed partial class AdsController : Behaviour
{
    private const int RequestHistory = 64;
    private const string AdsRemovedMessage = "Ads Removed Through RemoveAds Function";

    private readonly List<string> _requests = [];

    public bool TestMode = true;
    public AdmobManager? _admobManager;
    public List<AdNetwork> adPriority = [];
    public _loadingAdStuff _LoadingAdStuff = new();
    public SceneObject? BlackBackgroundImage;
    public bool _adsRemoved;

    /// <summary>False for a replay's adverts: no start-up, no loads of their own; the replay puts them where its run had them.</summary>
    public bool StartsNetwork = true;

    /// <summary>The live facade, or null when there is none (yet).</summary>
    public static AdsController? Instance => Singleton.Live(CrossSceneState.Current.Ads);

    /// <summary>Write advert progress to the log.</summary>
    public bool DebugMode { get; set; }

    /// <summary>The most recent requests of the game's screens, oldest first, as "ShowBannerAd_Admob(0)".</summary>
    public IReadOnlyList<string> Requests => _requests;

    protected override void Awake()
    {
        if (Singleton.Claim(ref CrossSceneState.Of(Host).Ads, this))
        {
            if (SceneObject.Parent is null)
            {
                Scenes.KeepAcrossLoads(SceneObject);
            }
        }
        else
        {
            Destroy(SceneObject);
        }
        if (_admobManager is not null)
        {
            _admobManager._TestMode = TestMode;
            if (StartsNetwork)
            {
                _admobManager.StartFunctions();
            }
            else
            {
                _admobManager.PrepareSlots();
            }
        }
        if (Prefs.HasKey(PrefKeys.AdsRemoved))
        {
            _adsRemoved = Prefs.GetInt(PrefKeys.AdsRemoved) == 1;
        }
        else
        {
            Prefs.SetInt(PrefKeys.AdsRemoved, 0);
            _adsRemoved = false;
        }
    }

    protected override void OnEnable()
    {
        if (_admobManager is not null)
        {
            _admobManager.FullScreenAd_Shown += HideActiveBanners_All;
            _admobManager.FullScreenAd_Closed += ShowActiveBanners_All;
        }
    }

    protected override void Start() => _LoadingAdStuff._Timer_Panel?.SetActive(false);

    /// <summary>A status message: written to the log only while <see cref="DebugMode"/> is on.</summary>
    public void PrintStatus(string text, bool errorLog = false)
    {
        if (DebugMode)
        {
            Log.Info(text);
        }
    }

    // ---- banners ----

    public void ShowBannerAd_Admob(int index)
    {
        Record("ShowBannerAd_Admob", index);
        if (_adsRemoved)
        {
            PrintStatus(AdsRemovedMessage);
            return;
        }
        _admobManager?.Show_BannerAd(index);
    }

    public void HideBannerAd_Admob(int index)
    {
        Record("HideBannerAd_Admob", index);
        _admobManager?.Hide_BannerAd(index);
    }

    public void DestroyBannerAd_Admob(int index) => _admobManager?.Destroy_BannerAd(index);

    public void HideAllBanners_Admob()
    {
        if (_admobManager is null)
        {
            return;
        }
        for (int i = 0; i < _admobManager._BannerAdUnit.Length; i++)
        {
            _admobManager.Hide_BannerAd(i);
        }
    }

    public void HideAllBanners_ALL()
    {
        if (_admobManager is not null)
        {
            HideAllBanners_Admob();
        }
    }

    public void HideActiveBanners_All()
    {
        _admobManager?.HideActiveBanners();
        BlackBackgroundImage?.SetActive(true);
    }

    public void ShowActiveBanners_All()
    {
        BlackBackgroundImage?.SetActive(false);
        _admobManager?.ShowActiveBanners();
    }

    // ---- full-screen requests ----

    public void ShowInterstitialAd_Admob()
    {
        Record("ShowInterstitialAd_Admob", null);
        if (_adsRemoved)
        {
            PrintStatus(AdsRemovedMessage);
            return;
        }
        ShowInterstitial_Admob(0);
    }

    /// <summary>Runs <paramref name="_reward"/> once when the reward is earned, or <paramref name="_failed"/> when no advert can be shown, or neither.</summary>
    public void ShowRewardedAd_Admob(Action? _reward, Action? _failed)
    {
        Record("ShowRewardedAd_Admob", null);
        ShowRewardedAd_Admob(0, _reward, _failed);
    }

    public void ShowRewardedAd_Admob(Action? _reward) => ShowRewardedAd_Admob(_reward, null);

    public void ShowRewardedInterstitialAd_Admob(Action? _reward, Action? _failed)
    {
        Record("ShowRewardedInterstitialAd_Admob", null);
        ShowRewardedInterstitialAd_Admob(0, _reward, _failed);
    }

    public void ShowRewardedInterstitialAd_Admob(Action? _reward) => ShowRewardedInterstitialAd_Admob(_reward, null);

    internal void ShowInterstitial_Admob(int index)
    {
        var manager = _admobManager;
        if (manager is null)
        {
            return;
        }
        if (manager._InterstitialAdUnit.Length == 0)
        {
            PrintStatus("_InterstitialAdUnit is Null");
            return;
        }
        if (Ready(manager._interstitialAd, index))
        {
            manager.ShowInterstitialAd(index);
        }
        else
        {
            manager.RequestAndLoadInterstitialAd(index);
        }
    }

    internal void ShowRewardedAd_Admob(int index, Action? _reward, Action? _failed)
    {
        var manager = _admobManager;
        if (manager is null)
        {
            return;
        }
        if (manager._RewardedAdUnit.Length == 0)
        {
            PrintStatus("_RewardedAdUnit is Null");
            return;
        }
        if (Ready(manager._rewardedAd, index))
        {
            manager.ShowRewardedAd(index, _reward, _failed);
            return;
        }
        if (manager._RewardedInterstitalAdUnit.Length != 0 && Ready(manager._rewardedInterstitialAd, index))
        {
            manager.RequestAndLoadRewardedAd(index);
            manager.ShowRewardedInterstitalAd(index, _reward, _failed);
            return;
        }
        _failed?.Invoke();
        manager.RequestAndLoadRewarded_InterstitalAd(index);
    }

    internal void ShowRewardedInterstitialAd_Admob(int index, Action? _reward, Action? _failed)
    {
        var manager = _admobManager;
        if (manager is null)
        {
            return;
        }
        if (Ready(manager._rewardedInterstitialAd, index))
        {
            manager.ShowRewardedInterstitalAd(index, _reward, _failed);
            return;
        }
        _failed?.Invoke();
        manager.RequestAndLoadRewarded_InterstitalAd(index);
    }

    /// <summary>The slot holds an advert that can be shown now; a slot that does not exist holds none.</summary>
    private static bool Ready<T>(T?[] slots, int index) where T : Engine.Ads.FullScreenAd =>
        (uint)index < (uint)slots.Length && slots[index] is { } ad && ad.CanShowAd();

    /// <summary>The slot holds a loaded advert, whether or not it can be shown.</summary>
    private static bool Loaded<T>(T?[] slots, int index) where T : class =>
        (uint)index < (uint)slots.Length && slots[index] is not null;

    // ---- priority requests ----

    public void ShowInterstitialAd_All()
    {
        if (_adsRemoved)
        {
            PrintStatus(AdsRemovedMessage);
            return;
        }
        foreach (var network in adPriority)
        {
            if (network != AdNetwork.AdMob)
            {
                Log.Error("No Ad Network is available");
                continue;
            }
            if (_admobManager is { } manager && Ready(manager._interstitialAd, 0))
            {
                ShowInterstitialAd_Admob();
                return;
            }
        }
    }

    public void ShowRewardedAd_All(Action? reward, Action? failed)
    {
        foreach (var network in adPriority)
        {
            if (network != AdNetwork.AdMob)
            {
                Log.Error("No Ad Network is available");
                continue;
            }
            if (_admobManager is not { } manager)
            {
                continue;
            }
            if (Ready(manager._rewardedAd, 0))
            {
                ShowRewardedAd_Admob(0, reward, failed);
                return;
            }
            if (Ready(manager._rewardedInterstitialAd, 0))
            {
                ShowRewardedInterstitialAd_Admob(0, reward, failed);
                return;
            }
        }
    }

    public void ShowRewardedInterstitialAd_All(Action? reward, Action? failed)
    {
        foreach (var network in adPriority)
        {
            if (network != AdNetwork.AdMob)
            {
                Log.Error("No Ad Network is available");
                continue;
            }
            if (_admobManager is { } manager && Ready(manager._rewardedInterstitialAd, 0))
            {
                ShowRewardedInterstitialAd_Admob(0, reward, failed);
                return;
            }
        }
    }

    // ---- other operations ----

    public void RemoveAds()
    {
        Prefs.SetInt(PrefKeys.AdsRemoved, 1);
        _adsRemoved = true;
        HideAllBanners_ALL();
    }

    public void scenechange() => Scenes.Load(GameScenes.SplashIndex);

    public void Test_ShowReward_Admob() => ShowRewardedAd_Admob(0, () => PrintStatus("Reward Given"), null);

    public void Test_ShowRewardInter_Admob() => ShowRewardedInterstitialAd_Admob(0, () => PrintStatus("Reward Given"), null);

    public void Test_ShowReward_All() => ShowRewardedAd_All(() => PrintStatus("Reward Given All"), null);

    public void Test_ShowRewardedInsterstitialAd_All() => ShowRewardedInterstitialAd_All(() => PrintStatus("Reward Given All"), null);

    // ---- the second network, which is not part of the game ----

    private const string SecondNetworkMissing = "The second ad network's SDK is not part of this build";

    public void ShowBannerAd_SecondNetwork(int index)
    {
        if (_adsRemoved)
        {
            PrintStatus(AdsRemovedMessage);
            return;
        }
        PrintStatus(SecondNetworkMissing);
    }

    public void HideBannerAd_SecondNetwork(int index) => PrintStatus(SecondNetworkMissing);

    public void ShowInterstitialAd_SecondNetwork()
    {
        if (_adsRemoved)
        {
            PrintStatus(AdsRemovedMessage);
            return;
        }
        PrintStatus(SecondNetworkMissing);
    }

    public void ShowRewardedAd_SecondNetwork(Action? _reward) => PrintStatus(SecondNetworkMissing);

    private void Record(string request, int? slot)
    {
        string entry = slot is int n ? $"{request}({n})" : request + "()";
        if (_requests.Count == RequestHistory)
        {
            _requests.RemoveAt(0);
        }
        _requests.Add(entry);
        PrintStatus("Ads: " + entry);
    }
}
