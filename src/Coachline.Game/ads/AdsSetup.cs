/*
 * Assembles the advert objects in code and wires them together. Build works from the inside out:
 * consent, then the manager that refers to it, then the cover and countdown, and last the
 * AdsController that holds them all. The test panel hangs under the same root but on its own
 * canvas, and its buttons call a Testingads component. A normal run also gets a separate analytics
 * object, while a replay returns before that step and has a controller that does not start the
 * network.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Engine.Ads;
using Coachline.Game.Services;
using Coachline.Game.Ui;

namespace Coachline.Game.Ads;

/// <summary>
/// The persistent advert and analytics objects, configured as the game ships them: three
/// banner slots placed so that they never cover each other, one unit for every full-screen
/// format and for app-open, test units on, banners hidden behind full-screen adverts.
/// </summary>
public static class AdsSetup
{
    public const string AdsObjectName = "AdsManager";
    public const string AnalyticsObjectName = "AnalyticsManager";
    public const string TestCanvasName = "TestCanvas";
    // The test panel under the advert cover and countdown, both under the network's own adverts.
    public const int TestPanelSortOrder = 860;
    public const int CanvasSortOrder = 870;

    // The countdown box and the test panel sit over busy screens: solid, so nothing reads through.
    private static readonly Color SolidPanel = Color.Hex("#14213D");

    // Asked for by the command line of the run it starts, and seen by that run only.
    private static readonly AsyncLocal<bool> DebugAsked = new();

    /// <summary>Set from the command line (<c>--ads-debug</c>): advert progress goes to the log.</summary>
    public static bool DebugFromCommandLine
    {
        // An AsyncLocal value flows down into calls started after it is set, not back up to a
        // caller, so it has to be set before the run begins. Unset, it reads false. Build copies
        // it into DebugMode once, so a later change does not reach a controller that already
        // exists.
        get => DebugAsked.Value;
        set => DebugAsked.Value = value;
    }

    /// <param name="replay">The adverts of a run played again: they start nothing, and no analytics are kept.</param>
    public static AdsController Build(Scene scene, bool replay = false)
    {
        var root = scene.CreateObject(AdsObjectName);
        var consent = root.AddComponent<ConsentController>();
        // The instance is filled in before it is attached, so the component never lives in the
        // scene without its units. A slot index used elsewhere is the position in these lists:
        // banner 0 is top, 1 bottom, 2 the rectangle. Reordering them changes what existing calls
        // show.
        var manager = root.AddComponent(new AdmobManager
        {
            _consentController = consent,
            HideBannerWhenShowingFullScreenAd = true,
            _BannerAdUnit =
            [
                new() { ANDROID = "coachline-house/banner-top", _AdPosition = AdPosition.Top, adSize = AdmobManager._bannerAd.BannerAdSize.Banner },
                new() { ANDROID = "coachline-house/banner-bottom", _AdPosition = AdPosition.Bottom, adSize = AdmobManager._bannerAd.BannerAdSize.Banner },
                new() { ANDROID = "coachline-house/rectangle", _AdPosition = AdPosition.TopLeft, adSize = AdmobManager._bannerAd.BannerAdSize.MediumRectangle },
            ],
            _InterstitialAdUnit = [new() { ANDROID = "coachline-house/interstitial" }],
            _RewardedAdUnit = [new() { ANDROID = "coachline-house/rewarded" }],
            _RewardedInterstitalAdUnit = [new() { ANDROID = "coachline-house/rewarded-interstitial" }],
            _AppOpenAdUnit = new() { ANDROID = "coachline-house/app-open" },
        });

        var canvas = UiObjects.Create(root, "AdsCanvas");
        canvas.AddComponent<Canvas>().SortOrder = CanvasSortOrder;
        var black = UiFactory.Image(canvas, "BlackBackground", color: Color.Black).SceneObject;
        // Starts hidden; AdsController turns it on when the manager reports a full-screen advert
        // shown and off again when it closes.
        black.SetActive(false);
        var loading = BuildCountdownPanel(canvas);

        // These values must be set before attaching, because Awake reads them: it copies TestMode
        // to the manager, and StartsNetwork chooses between StartFunctions and PrepareSlots.
        var ads = root.AddComponent(new AdsController
        {
            TestMode = true,
            DebugMode = DebugFromCommandLine,
            _admobManager = manager,
            adPriority = [AdNetwork.AdMob],
            BlackBackgroundImage = black,
            _LoadingAdStuff = loading,
            StartsNetwork = !replay,
        });

        var testCanvas = UiObjects.Create(root, TestCanvasName);
        testCanvas.AddComponent<Canvas>().SortOrder = TestPanelSortOrder;
        var panel = BuildTestPanel(testCanvas);
        // The toggle sits on the root and not on the panel, which starts inactive and is switched
        // on and off.
        root.AddComponent(new TestPanelToggle { Panel = panel });
        if (replay)
        {
            return ads;
        }

        // A separate object from the advert root, so removing a duplicate AdsController's object
        // does not take the analytics with it.
        var analytics = scene.CreateObject(AnalyticsObjectName);
        analytics.AddComponent<FirebaseAnalyticsHandler>();
        analytics.AddComponent<FirebaseRemoteConfigHandler>();
        analytics.AddComponent<FireBaseInitializer>();
        return ads;
    }

    /// <summary>
    /// Only the three object references are filled in here; the countdown time and the pause,
    /// background and show-when-loaded choices keep the defaults of _loadingAdStuff.
    /// </summary>
    private static _loadingAdStuff BuildCountdownPanel(SceneObject canvas)
    {
        var panel = UiObjects.Create(canvas, "TimerPanel");
        panel.Rect().SetStretch();
        // A child of the panel, so hiding the panel hides it too, while OpenCountdownPanel can
        // still switch it alone through ShowBackground.
        var backdrop = UiFactory.Image(panel, "Background", color: UiPalette.Dim).SceneObject;
        var box = UiFactory.Panel(panel, "Box", new Vector2(640f, 380f), SolidPanel);
        UiFactory.Label(box.SceneObject, "Title", "Advert loading", 48f, UiPalette.SunnyYellow, bold: true)
            .RectTransform.SetAnchored(UiAnchor.Top, new Vector2(560f, 80f), new Vector2(0f, 36f));
        // The first Show call of a countdown replaces this text before the first wait, whatever
        // the configured time is.
        var number = UiFactory.Label(box.SceneObject, "Countdown", "5", 150f, UiPalette.White, bold: true);
        number.RectTransform.SetAnchored(UiAnchor.Center, new Vector2(400f, 190f), new Vector2(0f, 40f));
        panel.SetActive(false);
        return new _loadingAdStuff
        {
            _Timer_Panel = panel,
            _BackGround = backdrop,
            _CountdownDisplay = number,
        };
    }

    private static SceneObject BuildTestPanel(SceneObject canvas)
    {
        var panel = UiFactory.Panel(canvas, "TestPanel", new Vector2(1560f, 850f), SolidPanel);
        var tester = panel.SceneObject.AddComponent<Testingads>();
        var title = UiFactory.Title(panel.SceneObject, "Title", $"Advert test panel ({TestPanelToggle.PanelKey})", 56f);
        title.RectTransform.AnchoredPosition = new Vector2(0f, 20f);
        (string Label, Action Run)[] buttons =
        [
            ("Banner 0", () => tester.ShowBanner_Admob(0)),
            ("Banner 1", () => tester.ShowBanner_Admob(1)),
            ("Banner 2", () => tester.ShowBanner_Admob(2)),
            ("Hide banner 0", () => tester.HideBanner_Admob(0)),
            ("Hide banner 1", () => tester.HideBanner_Admob(1)),
            ("Hide banner 2", () => tester.HideBanner_Admob(2)),
            ("Destroy banner 0", () => tester.DestroyBanner_Admob(0)),
            ("Destroy banner 1", () => tester.DestroyBanner_Admob(1)),
            ("Destroy banner 2", () => tester.DestroyBanner_Admob(2)),
            ("Interstitial", tester.ShowInterStitial_Admob),
            ("Rewarded", tester.ShowRewarded_Admob),
            ("Rewarded interstitial", tester.ShowRewardedInterstitial_Admob),
            ("Interstitial, countdown", tester.ShowInterStitialLoading_Admob),
            ("Rewarded, countdown", tester.ShowRewardedLoading_Admob),
            ("Rewarded int., countdown", tester.ShowRewardedInterstitialLoading_Admob),
            ("Other network: banner", () => tester.ShowBanner_SecondNetwork(0)),
            ("Other network: interstitial", tester.ShowInterStitial_SecondNetwork),
            ("Close", () => panel.SceneObject.SetActive(false)),
        ];
        // The 18 buttons fill a grid of three columns and six rows. Columns are 500 apart, which
        // leaves 40 between buttons 460 wide; rows are 114 apart, which leaves 18. The last
        // button, i = 17, gets column 2 and row 5, so its offset is (500, 710), and 710 + 96 = 806
        // stays within the panel's height of 850. A seventh row would start at 824 and not fit.
        var size = new Vector2(460f, 96f);
        for (int i = 0; i < buttons.Length; i++)
        {
            var (label, run) = buttons[i];
            int col = i % 3;
            int row = i / 3;
            // The object name is derived from the label, so "Rewarded int., countdown" becomes
            // "Rewarded_int_countdown". Changing a label therefore renames its object, and the
            // label "Close" also selects the red colour.
            var button = UiFactory.Button(panel.SceneObject, label.Replace(' ', '_').Replace(",", "").Replace(".", "").Replace(":", ""), label,
                label == "Close" ? UiPalette.StopRed : UiPalette.SkyBlueDark, size, 32f);
            button.RectTransform.SetAnchored(UiAnchor.Top, size, new Vector2((col - 1) * 500f, 140f + (row * 114f)));
            button.OnClick.AddListener(run);
        }
        // Hidden only once it is fully built; the caller hands it to TestPanelToggle, and the
        // Close button hides it again.
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }
}
