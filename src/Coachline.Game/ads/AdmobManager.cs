/*
 * Holds the state that all the advert code works on, and turns the configured unit records into
 * usable identifiers and empty slots. The Start_ methods must run before any load or show: until
 * then the arrays have length zero and every index is out of range. A unit's place in its record
 * array is its index everywhere else, in identifiers, slots and flags alike. Paid events from the
 * adverts end in OnAdPaid, which passes them to analytics.
 */
#pragma warning disable IDE1006, CS8981 // the scene's own field and record names
using Coachline.Engine;
using Coachline.Engine.Ads;
using Coachline.Game.Services;
using Coachline.Game.Shell;

namespace Coachline.Game.Ads;

/// <summary>
/// The one component that talks to the advert network: its unit records (filled in the
/// scene), the identifiers made of them, the banner slots, the full-screen adverts and the
/// app-open advert, the start-up behind the memory check and consent, and the revenue event
/// of every paid advert. The facade <see cref="AdsController"/> is its only caller.
/// </summary>
public sealed partial class AdmobManager : Behaviour
{
    /// <summary>
    /// IdFor gives out these test identifiers for every unit while _TestMode is on, whatever the
    /// records contain.
    /// </summary>
    public const string BannerTestId = "ca-app-pub-3940256099942544/6300978111";
    public const string InterstitialTestId = "ca-app-pub-3940256099942544/1033173712";
    public const string RewardedTestId = "ca-app-pub-3940256099942544/5224354917";
    public const string RewardedInterstitialTestId = "ca-app-pub-3940256099942544/5354046379";
    public const string AppOpenTestId = "ca-app-pub-3940256099942544/9257395921";
    public const string LowRamMessage = "LowRAM so returning without destroy banner";

    public ConsentController? _consentController;

    /// <summary>
    /// Raised by the show methods right after they ask the advert to show, not by the advert's own
    /// opened event.
    /// </summary>
    public event Action? FullScreenAd_Shown;

    /// <summary>
    /// Also raised when an advert fails to open, so a listener that paused the game on
    /// FullScreenAd_Shown can resume in both cases.
    /// </summary>
    public event Action? FullScreenAd_Closed;

    public bool _UseRemoteConfig;
    /// <summary>
    /// Besides choosing the test identifiers, this lets start-up go on when _UseRemoteConfig is
    /// set.
    /// </summary>
    public bool _TestMode = true;
    public bool StopShowingAdsOnLowEndDevices;
    public int minRamSize_GB = 1;
    public float deviceRam;
    /// <summary>
    /// Set by the memory check at start-up. Banner shows and the load, show and destroy calls of
    /// the full-screen slots return early while it is true.
    /// </summary>
    public bool lowRam;
    /// <summary>
    /// Chooses between two ways of hiding. When true, HideActiveBanners puts away every showing
    /// banner and the app-open pair does nothing; when false, only the app-open pair can act, and
    /// only on top banners.
    /// </summary>
    public bool HideBannerWhenShowingFullScreenAd;

    /// <summary>
    /// This array and the three flag arrays below are parallel, one entry per banner unit. A null
    /// view means the slot has not been requested yet or was destroyed.
    /// </summary>
    public BannerView?[] _bannerViews = [];
    public bool[] _bannerLoaded = [];
    public bool[] _bannerShowing = [];
    /// <summary>
    /// Marks banners put away for a full-screen advert. Hiding moves the mark here from
    /// _bannerShowing, and the advert's close moves it back, so banners the game hid itself do not
    /// reappear.
    /// </summary>
    public bool[] _bannerShowingForAllADs = [];
    public string[] _BannerAdId = [];
    public _bannerAd[] _BannerAdUnit = [];

    /// <summary>
    /// Null while nothing is loaded, during a load and after a destroy. Shows treat all three
    /// alike, as not ready.
    /// </summary>
    public InterstitialAd?[] _interstitialAd = [];
    public string[] InterstitialAdId = [];
    public bool isShowingInterstitial;
    public _InterstitialAd[] _InterstitialAdUnit = [];

    public RewardedAd?[] _rewardedAd = [];
    public string[] RewardedAdId = [];
    public bool isShowingRewarded;
    public _RewardedAd[] _RewardedAdUnit = [];

    public RewardedInterstitialAd?[] _rewardedInterstitialAd = [];
    public string[] RewardedInterstitialAdId = [];
    public bool isShowingRewardedInterstitial;
    public _RewardedInterstitalAd[] _RewardedInterstitalAdUnit = [];

    public TimeSpan TIMEOUT = TimeSpan.FromHours(4);
    public DateTime _expireTime = DateTime.MinValue;
    public AppOpenAd? _appOpenAd;
    public string _AppOpenAdId = "";
    public bool isShowingAppopen;
    public bool CanShowAppOpen = true;
    public bool CanShowAppOpenAtStartup = true;
    /// <summary>
    /// Has an effect only while HideBannerWhenShowingFullScreenAd is false.
    /// </summary>
    public bool HideTopBannersWhenShowingAppOpen;
    public _appOpen _AppOpenAdUnit = new();
    public bool firstrun;

    /// <summary>The local date and time; tests set their own clock.</summary>
    public Func<DateTime> Clock { get; set; } = static () => DateTime.Now;

    /// <summary>
    /// The network's start-up state for this run of the game: null (not started, or it
    /// failed), false (under way) or true (done). One value for the whole game; a new game in
    /// the same process (a test) starts from null.
    /// </summary>
    public bool? _isInitialized
    {
        // The value is found through Host, so a detached component reads null and its writes are
        // dropped.
        get => IsAttached ? CrossSceneState.Of(Host).AdsInitialized : null;
        set
        {
            if (IsAttached)
            {
                CrossSceneState.Of(Host).AdsInitialized = value;
            }
        }
    }

    internal MobileAds Network => MobileAds.Of(Host);

    public bool AnyFullScreenAdShowing() => isShowingAppopen || isShowingInterstitial || isShowingRewarded || isShowingRewardedInterstitial;

    /// <summary>Writes <paramref name="text"/> to the log only while the facade's debug switch is on.</summary>
    public static void PrintStatus(string text, bool errorLog = false)
    {
        // Being static, this reaches the log through the facade, and without a facade nothing is
        // written. Callers have already built the text by then, even when the switch is off.
        var ads = AdsController.Instance;
        if (ads is not null && ads.DebugMode)
        {
            ads.Host.Log.Info(text);
        }
    }

    /// <summary>
    /// Outside test mode the configured text is trimmed, so " unit-7 " becomes "unit-7", and null
    /// becomes an empty text instead of failing.
    /// </summary>
    private string IdFor(string? android, string testId) => _TestMode ? testId : (android ?? "").Trim();

    public void Start_Banner()
    {
        int n = _BannerAdUnit.Length;
        _BannerAdId = new string[n];
        for (int i = 0; i < n; i++)
        {
            _BannerAdId[i] = IdFor(_BannerAdUnit[i].ANDROID, BannerTestId);
        }
        // All four arrays get the same length because IsSlot checks an index against
        // _bannerShowing alone and the banner methods then use it on the others.
        _bannerViews = new BannerView?[n];
        _bannerLoaded = new bool[n];
        _bannerShowing = new bool[n];
        _bannerShowingForAllADs = new bool[n];
    }

    public void Start_Interstitial()
    {
        // ToArray fixes the identifiers now, in record order. A later change to _TestMode or to a
        // record counts only after this method runs again.
        InterstitialAdId = _InterstitialAdUnit.Select(u => IdFor(u.ANDROID, InterstitialTestId)).ToArray();
        _interstitialAd = new InterstitialAd?[_InterstitialAdUnit.Length];
    }

    public void Start_Rewarded()
    {
        RewardedAdId = _RewardedAdUnit.Select(u => IdFor(u.ANDROID, RewardedTestId)).ToArray();
        _rewardedAd = new RewardedAd?[_RewardedAdUnit.Length];
    }

    public void Start_RewardedInterstitial()
    {
        RewardedInterstitialAdId = _RewardedInterstitalAdUnit.Select(u => IdFor(u.ANDROID, RewardedInterstitialTestId)).ToArray();
        _rewardedInterstitialAd = new RewardedInterstitialAd?[_RewardedInterstitalAdUnit.Length];
    }

    private void Start_AppOpen() => _AppOpenAdId = IdFor(_AppOpenAdUnit.ANDROID, AppOpenTestId);

    /// <summary>The revenue event of a paid advert: format label and unit, sent to analytics.</summary>
    private static void OnAdPaid(AdValue? adValue, string formatLabel, string adUnitId)
    {
        if (adValue is null)
        {
            PrintStatus("AdValue is null in OnAdPaid callback.");
            return;
        }
        // Without an analytics handler the payment goes unreported, and no status line is written.
        var analytics = FirebaseAnalyticsHandler.Instance;
        if (analytics is null)
        {
            return;
        }
        // The three texts are parts of one message. A value of 1500 gives ", adValue.Value =
        // 1500", and the invariant culture keeps the number's form the same under every device
        // language.
        analytics.LogFirebaseEvent(
            "adValue.CurrencyCode = " + adValue.CurrencyCode,
            ", adValue.Value = " + ((int)adValue.Value).ToString(System.Globalization.CultureInfo.InvariantCulture),
            formatLabel + adUnitId);
    }

    /// <summary>
    /// Each label brings its own leading comma and ends in "= ", so OnAdPaid can append the unit
    /// identifier directly.
    /// </summary>
    private const string AppOpenLabel = ", Formate = AppOpen, _AppOpen AdId = ";
    private const string InterstitialLabel = ", Formate = Interstitial, Interstitial Ad Id = ";
    private const string RewardedLabel = ", Formate = Rewarded video, Rewarded Ad Id = ";
    private const string RewardedInterstitialLabel = ", Formate = RewardedInterstitial, RewardedInterstitial Ad Id = ";

    protected override void Awake() => Network.AppState.AppStateChanged += OnAppStateChanged;

    /// <summary>
    /// Undoes the subscription made in Awake; otherwise the network would keep a reference to the
    /// destroyed component and go on calling it.
    /// </summary>
    protected override void OnDestroy() => Network.AppState.AppStateChanged -= OnAppStateChanged;

    public sealed class _bannerAd
    {
        public string ANDROID = "";
        public string IOS = "";
        public AdPosition _AdPosition = AdPosition.Bottom;
        public BannerAdSize adSize = BannerAdSize.Banner;
        /// <summary>
        /// Holds the last size worked out by _AdSize, and serves as its answer when adSize matches
        /// no known case.
        /// </summary>
        public AdSize? _adsize;

        public enum BannerAdSize
        {
            Banner = 0,
            MediumRectangle = 1,
            IABBanner = 2,
            Leaderboard = 3,
            adaptiveSize = 4,
            adaptiveCustomSize_500 = 5,
            collapsible = 6,
        }

        /// <summary>The network's size for <see cref="adSize"/>, worked out anew on every read.</summary>
        public AdSize? _AdSize
        {
            get
            {
                // A collapsible banner has the plain banner size; RequestBanner asks for the
                // collapsing through the request's extras. The adaptive sizes depend on the
                // current orientation, so a read after the device turns can give another result.
                AdSize? size = adSize switch
                {
                    BannerAdSize.Banner or BannerAdSize.collapsible => AdSize.Banner,
                    BannerAdSize.MediumRectangle => AdSize.MediumRectangle,
                    BannerAdSize.IABBanner => AdSize.IABBanner,
                    BannerAdSize.Leaderboard => AdSize.Leaderboard,
                    BannerAdSize.adaptiveSize => AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth),
                    BannerAdSize.adaptiveCustomSize_500 => AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(500),
                    _ => null,
                };
                // Reached only for a number outside the enum, such as 7. If _adsize is null as
                // well, the caller gets null, and RequestBanner falls back to AdSize.Banner.
                if (size is null)
                {
                    return _adsize;
                }
                _adsize = size;
                return size;
            }
        }
    }

    public sealed class _InterstitialAd
    {
        public string ANDROID = "";
        public string IOS = "";
    }

    public sealed class _RewardedAd
    {
        public string ANDROID = "";
        public string IOS = "";
    }

    public sealed class _RewardedInterstitalAd
    {
        public string ANDROID = "";
        public string IOS = "";
    }

    public sealed class _appOpen
    {
        public string ANDROID = "";
        public string IOS = "";
    }
}
