/*
 * Builds one canvas for the advert network and keeps the objects on it in step with the state of
 * the adverts. A banner reports each change through Refresh, which builds its object when it first
 * becomes visible, switches it on or off and lays the banners out again. A full-screen advert goes
 * up through ShowFullScreen, and Tick then moves it along against the network's clock until its
 * reward or its close button is due. Close and Skip lead back through CloseByViewer, which clears
 * the screen before telling the advert. FullScreen, the time of showing and the last countdown
 * number are shared by these steps, so they are set together before the first Tick. The consent
 * form is only shown and hidden here; its answers go to the network's consent object.
 */
using System.Globalization;
using System.Numerics;

namespace Coachline.Engine.Ads;

/// <summary>
/// What the network draws over the game, on a canvas of its own that is kept across loads:
/// the banners, the full-screen advert and the consent form. Sizes are worked out from
/// density-independent pixels, as phones count them: the shorter side of the screen is
/// 540 of them.
/// </summary>
internal sealed class AdOverlay
{
    public const string RootName = "AdsOverlay";
    public const int SortOrder = 900;
    /// <summary>
    /// On a 1920 x 1080 screen this gives 1080 / 540 = 2 pixels per unit, so the screen measures
    /// 960 x 540 units.
    /// </summary>
    private const float DpOnShortSide = 540f;

    private readonly MobileAds _network;
    private readonly SceneObject _root;
    private readonly Canvas _canvas;
    private readonly SceneObject _banners;
    /// <summary>
    /// Holds a banner from the first time it is visible until Remove. A hidden banner keeps its
    /// entry and its inactive object, so code that walks this map must check IsVisible itself.
    /// </summary>
    private readonly Dictionary<BannerView, SceneObject> _bannerObjects = [];
    /// <summary>
    /// Indexed by whole seconds left and filled once, so the countdown needs no new string while it
    /// runs.
    /// </summary>
    private readonly string[] _countdownTexts;
    private FullScreenView? _fullScreenView;
    private ConsentView? _consentView;
    /// <summary>
    /// Only ever counts up, so the name of a removed banner is not given to a later one.
    /// </summary>
    private int _bannerCounter;
    /// <summary>
    /// The screen size the banners were last laid out for; Tick compares it with the current one to
    /// notice a resize.
    /// </summary>
    private int _screenWidth;
    private int _screenHeight;
    private double _shownAt;
    /// <summary>
    /// -1 means no number has been written for this advert yet, so the next countdown step writes
    /// one.
    /// </summary>
    private int _shownSeconds = -1;

    public AdOverlay(MobileAds network)
    {
        _network = network;
        var kept = network.Host.Scenes.Kept;
        _canvas = UiObjects.CreateCanvas(kept, RootName, SortOrder);
        // The banner layer and both views are created under this object, so it must be set before
        // any of them is built.
        _root = _canvas.SceneObject;
        _root.AddComponent<AdDriver>().Sdk = network;
        _banners = UiObjects.Create(_root, "Banners");
        _banners.Rect().SetStretch();
        // 61 entries cover 0 to 60 seconds, both ends included.
        _countdownTexts = new string[61];
        for (int i = 0; i < _countdownTexts.Length; i++)
        {
            _countdownTexts[i] = string.Create(CultureInfo.InvariantCulture, $"Reward in {i} s");
        }
        _screenWidth = network.Host.Screen.Width;
        _screenHeight = network.Host.Screen.Height;
        // Built up front, hidden, so that their paths exist from the start (scenarios check them).
        _fullScreenView = new FullScreenView(this);
        _consentView = new ConsentView(this);
    }

    /// <summary>
    /// True as soon as destruction is queued, not only once it has happened.
    /// </summary>
    public bool IsGone => _root.IsDestroyed || _root.DestroyQueued;

    /// <summary>
    /// Null means no advert is up. ShowFullScreen sets it and CloseFullScreen clears it, and
    /// closing, rewarding and the timed part of Tick all depend on it.
    /// </summary>
    public FullScreenAd? FullScreen { get; private set; }

    /// <summary>Screen pixels per density-independent pixel.</summary>
    private float PixelsPerDp => MathF.Min(_network.Host.Screen.Width, _network.Host.Screen.Height) / DpOnShortSide;

    /// <summary>
    /// The casts drop fractions because AdSize.Resolve takes whole units: 1366 x 768 has 1.422
    /// pixels per unit, so its width of 960.47 becomes 960.
    /// </summary>
    private (int Width, int Height) ScreenDp => ((int)(_network.Host.Screen.Width / PixelsPerDp), (int)(_network.Host.Screen.Height / PixelsPerDp));

    /// <summary>
    /// Worked out afresh from the current screen and without needing a built object, so a banner
    /// can ask for its size before it is shown. A full-width adaptive banner on 1920 x 1080
    /// resolves to 960 x 90 units, which is 1920 x 180 pixels.
    /// </summary>
    public Vector2 PixelSizeOf(BannerView banner)
    {
        var (w, h) = banner.Size.Resolve(ScreenDp.Width, ScreenDp.Height);
        return new Vector2(w, h) * PixelsPerDp;
    }

    /// <summary>
    /// Rects on the canvas are scaled by ScaleFactor when drawn, so the pixel size is divided by it
    /// first to come out right on the screen.
    /// </summary>
    private Vector2 UnitSizeOf(BannerView banner) => PixelSizeOf(banner) / _canvas.ScaleFactor;

    // ---- banners ----

    public void Refresh(BannerView banner)
    {
        // Comes first because a destroyed banner also reports itself as not visible, and would
        // otherwise only be hidden with its object left in the map.
        if (banner.IsDestroyed)
        {
            Remove(banner);
            return;
        }
        if (!_bannerObjects.TryGetValue(banner, out var view))
        {
            // A banner that has not loaded, or was hidden before it loaded, gets no object until
            // it can be seen.
            if (!banner.IsVisible)
            {
                return;
            }
            view = BuildBanner(banner);
            _bannerObjects[banner] = view;
        }
        // A newly built object is still inactive, so it differs from its visible banner here and
        // gets switched on and placed by the same branch as a later Show.
        if (view.ActiveSelf != banner.IsVisible)
        {
            view.SetActive(banner.IsVisible);
            // Needed after hiding too: when a middle banner goes away, the corner banners that had
            // moved past it can return to the edge.
            Relayout();
        }
    }

    /// <summary>
    /// Places every banner at its edge or corner. A corner banner that would reach under a
    /// banner in the middle of the same edge (a narrow screen) moves past it, so banners never
    /// cover each other.
    /// </summary>
    private void Relayout()
    {
        float width = _canvas.Size.X;
        foreach (var (banner, view) in _bannerObjects)
        {
            var size = UnitSizeOf(banner);
            bool top = banner.Position is AdPosition.TopLeft or AdPosition.TopRight;
            bool bottom = banner.Position is AdPosition.BottomLeft or AdPosition.BottomRight;
            float shift = 0f;
            if (top || bottom)
            {
                var middle = top ? AdPosition.Top : AdPosition.Bottom;
                foreach (var (other, _) in _bannerObjects)
                {
                    if (other.Position != middle || !other.IsVisible)
                    {
                        continue;
                    }
                    var otherSize = UnitSizeOf(other);
                    // A corner banner has half of what the middle one leaves free. With a canvas
                    // 1920 wide and a middle banner of 640, that is 640, so a corner banner of 640
                    // just fits; the extra half unit keeps rounding from shifting it. With a
                    // middle banner of 1456 only 232 is left, and the same corner banner has to
                    // move.
                    if (size.X > ((width - otherSize.X) / 2f) + 0.5f)
                    {
                        // The tallest banner in the way decides, so the corner banner clears them
                        // all.
                        shift = MathF.Max(shift, otherSize.Y);
                    }
                }
            }
            // Offsets grow downwards, so moving away from the bottom edge takes a negative one.
            Place(view.Rect(), banner.Position, size, new Vector2(0f, bottom ? -shift : shift));
        }
    }

    public void Remove(BannerView banner)
    {
        // A banner that never became visible has no entry, and then nothing happens.
        if (_bannerObjects.Remove(banner, out var view))
        {
            _network.Host.Destroy(view);
        }
    }

    private SceneObject BuildBanner(BannerView banner)
    {
        // The response is already there: only visible banners are built, and BannerView stores it
        // before it calls Refresh for a filled load.
        var creative = HouseAds.For(banner.Response);
        var size = UnitSizeOf(banner);
        var frame = UiObjects.Image(_banners, $"Banner{++_bannerCounter}", color: AdLook.OffWhite, size: size);
        frame.CornerRadius = 6f;
        frame.OutlineColor = creative.Accent;
        frame.OutlineWidth = 3f;
        var obj = frame.SceneObject;
        Place(obj.Rect(), banner.Position, size);
        // Picks between two layouts: 300 x 250 is tall and stacks its parts, while 320 x 50 sets
        // them side by side.
        bool tall = size.Y > size.X * 0.5f;
        // The scale for everything inside the banner, limited by whichever side is tighter. At 640
        // x 100 it is min(100, 106.7) = 100; at 600 x 500, which is tall, it is min(500 / 5, 600 /
        // 6) = 100.
        float unit = MathF.Min(size.Y / (tall ? 5f : 1f), size.X / 6f);

        // BusIcon sizes windows and wheels from the size given here, so the anchoring that follows
        // must repeat the same size or the drawing no longer fits its holder.
        var icon = BusIcon(obj, creative, tall ? new Vector2(unit * 2.4f, unit * 1.3f) : new Vector2(unit * 1.3f, unit * 0.62f));
        if (tall)
        {
            icon.Rect().SetAnchored(new Vector2(0.5f, 0.25f), new Vector2(unit * 2.4f, unit * 1.3f));
        }
        else
        {
            icon.Rect().SetAnchored(UiAnchor.Left, new Vector2(unit * 1.3f, unit * 0.62f), new Vector2(unit * 0.35f, unit * 0.14f));
        }

        var headline = AdLook.Label(obj, "Headline", creative.Headline, unit * 0.36f, AdLook.Navy, tall ? TextAlignment.MiddleCenter : TextAlignment.MiddleLeft, bold: true);
        headline.ShadowColor = Color.Clear;
        headline.BestFit = true;
        headline.MaxFontSize = unit * 0.36f;
        // The text may shrink to half its full size to fit a long headline, but the lower limit
        // does not go under 8.
        headline.MinFontSize = Math.Max(8f, unit * 0.18f);
        var line = AdLook.Label(obj, "Line", creative.Line, unit * 0.24f, AdLook.Navy.WithAlpha(0.75f), tall ? TextAlignment.MiddleCenter : TextAlignment.MiddleLeft);
        line.ShadowColor = Color.Clear;
        line.BestFit = true;
        line.MaxFontSize = unit * 0.24f;
        line.MinFontSize = Math.Max(8f, unit * 0.14f);
        if (tall)
        {
            headline.RectTransform.SetAnchored(new Vector2(0.5f, 0.62f), new Vector2(size.X * 0.9f, unit * 0.6f));
            line.RectTransform.SetAnchored(new Vector2(0.5f, 0.76f), new Vector2(size.X * 0.9f, unit * 0.5f));
        }
        else
        {
            // The text runs between icon and button: the icon ends at 0.35 + 1.3 = 1.65 units from
            // the left, and the button takes 1.6 + 0.2 = 1.8 units on the right.
            float left = unit * 2.0f;
            float right = unit * 1.9f;
            // The insets are left, top, right and bottom. The headline fills the height from 14%
            // to 54%, and the line below it from 54% to 90%, so the two never overlap.
            headline.RectTransform.SetStretch(left, size.Y * 0.14f, right, size.Y * 0.46f);
            line.RectTransform.SetStretch(left, size.Y * 0.54f, right, size.Y * 0.1f);
        }

        var action = UiObjects.Image(obj, "Action", color: creative.Accent, size: new Vector2(unit * 1.6f, unit * 0.5f));
        action.CornerRadius = unit * 0.25f;
        action.RectTransform.SetAnchored(tall ? new Vector2(0.5f, 0.92f) : UiAnchor.Right, new Vector2(unit * 1.6f, unit * 0.5f), tall ? default : new Vector2(-unit * 0.2f, 0f));
        var actionText = AdLook.Label(action.SceneObject, "Label", creative.Action, unit * 0.22f, AdLook.White, bold: true);
        actionText.BestFit = true;
        actionText.MaxFontSize = unit * 0.22f;
        actionText.MinFontSize = 8f;

        Tag(obj, banner.IsTestAd, Math.Max(10f, unit * 0.16f), unit * 0.06f);
        obj.SetActive(false); // Refresh shows it and lays the banners out
        return obj;
    }

    /// <summary>
    /// The size and offset are in canvas units, measured from the anchor. A position not named in
    /// the switch is centred, as Center is.
    /// </summary>
    private static void Place(RectTransform rect, AdPosition position, Vector2 size, Vector2 offset = default)
    {
        var anchor = position switch
        {
            AdPosition.Top => UiAnchor.Top,
            AdPosition.Bottom => UiAnchor.Bottom,
            AdPosition.TopLeft => UiAnchor.TopLeft,
            AdPosition.TopRight => UiAnchor.TopRight,
            AdPosition.BottomLeft => UiAnchor.BottomLeft,
            AdPosition.BottomRight => UiAnchor.BottomRight,
            _ => UiAnchor.Center,
        };
        rect.SetAnchored(anchor, size, offset);
    }

    /// <summary>The "Advertisement" corner label every advert carries, with "Test ad" for test units.</summary>
    private static void Tag(SceneObject parent, bool testAd, float fontSize, float inset)
    {
        string text = testAd ? "Test ad · Advertisement" : "Advertisement";
        // The width follows the text by a fixed factor of the font size and is not measured, so a
        // change of wording needs a new factor. At size 26 the test label is 325 wide and the
        // plain one 195.
        var tag = UiObjects.Image(parent, "AdLabel", color: AdLook.Navy.WithAlpha(0.8f), size: new Vector2(fontSize * (testAd ? 12.5f : 7.5f), fontSize * 1.5f));
        tag.CornerRadius = fontSize * 0.4f;
        tag.RaycastTarget = false;
        tag.RectTransform.SetAnchored(UiAnchor.TopLeft, tag.RectTransform.SizeDelta, new Vector2(inset, inset));
        var label = AdLook.Label(tag.SceneObject, "Text", text, fontSize, testAd ? AdLook.Yellow : AdLook.White, bold: true);
        label.ShadowColor = Color.Clear;
    }

    /// <summary>A small side view of a bus built from rounded blocks.</summary>
    private static SceneObject BusIcon(SceneObject parent, HouseAds.Creative creative, Vector2 size)
    {
        var holder = UiObjects.Create(parent, "Bus");
        holder.Rect().SetAnchored(UiAnchor.Center, size);
        var body = UiObjects.Image(holder, "Body", color: creative.Body);
        // The body stops 18% above the bottom of the holder, which leaves room for the wheels to
        // show.
        body.RectTransform.SetStretch(0f, 0f, 0f, size.Y * 0.18f);
        body.CornerRadius = size.Y * 0.16f;
        body.RaycastTarget = false;
        for (int i = 0; i < 4; i++)
        {
            var window = UiObjects.Image(body.SceneObject, $"Window{i}", color: Color.Hex("#D6F0FF"));
            float w = size.X * 0.17f;
            // Windows are 17% of the width and start every 22.1%, from 6% on, so the fourth ends
            // at about 89% and stays inside the body.
            window.RectTransform.SetAnchored(UiAnchor.TopLeft, new Vector2(w, size.Y * 0.28f), new Vector2(size.X * 0.06f + (i * w * 1.3f), size.Y * 0.12f));
            window.CornerRadius = size.Y * 0.05f;
            window.RaycastTarget = false;
        }
        foreach (var (name, x) in (ReadOnlySpan<(string, float)>)[("WheelFront", 0.2f), ("WheelBack", 0.78f)])
        {
            var wheel = UiObjects.Image(holder, name, color: Color.Hex("#22252B"));
            float d = size.Y * 0.34f;
            wheel.RectTransform.SetAnchored(new Vector2(x, 1f), new Vector2(d, d));
            wheel.CornerRadius = d / 2f;
            wheel.OutlineColor = Color.Hex("#9AA3B2");
            wheel.OutlineWidth = Math.Max(1f, d * 0.12f);
            wheel.RaycastTarget = false;
        }
        return holder;
    }

    // ---- full-screen adverts ----

    public void ShowFullScreen(FullScreenAd ad)
    {
        var view = _fullScreenView ??= new FullScreenView(this);
        FullScreen = ad;
        _shownAt = _network.Now;
        // Without this reset, an advert starting on the number where the last one stopped would
        // keep the empty text that Present gives it.
        _shownSeconds = -1;
        view.Present(ad, HouseAds.For(ad.ResponseInfo));
        // Run at once so that the first countdown number, or a close button with no delay, is
        // there without waiting for the next frame. It needs the fields above and a finished
        // Present, which hides the close button.
        Tick();
    }

    /// <summary>Takes the advert off the screen without telling anybody (it was destroyed).</summary>
    public void CloseFullScreen(FullScreenAd ad)
    {
        // Destroying an advert that is not on the screen must not take down the one that is.
        if (FullScreen != ad)
        {
            return;
        }
        FullScreen = null;
        _fullScreenView?.Root.SetActive(false);
    }

    /// <summary>The viewer pressed close or skip; false when no advert was up.</summary>
    public bool CloseByViewer()
    {
        var ad = FullScreen;
        if (ad is null)
        {
            return false;
        }
        // The screen is freed first, so whatever Closed sets off finds no advert up and can show
        // another. The local keeps hold of the advert, since this call clears FullScreen.
        CloseFullScreen(ad);
        ad.Closed();
        return true;
    }

    /// <summary>The rewarded advert on screen grants its reward, and offers Close instead of Skip; false when none can.</summary>
    public bool Reward()
    {
        // Refuses adverts without a reward and those whose reward is already earned, so a second
        // call changes nothing.
        if (FullScreen is not ({ RewardEarned: false } and (RewardedAd or RewardedInterstitialAd)) || _fullScreenView is not { } view)
        {
            return false;
        }
        FullScreen.EarnReward();
        view.Countdown.Value = "Reward earned!";
        view.Skip.SetActive(false);
        view.Close.SetActive(true);
        return true;
    }

    // ---- consent ----

    /// <summary>Shows the consent form, unless a screen holds it out of sight for now (<see cref="MobileAds.ConsentFormHeld"/>).</summary>
    public void ShowConsentForm()
    {
        var view = _consentView ??= new ConsentView(this);
        // Sets the state both ways: a call while the form is held hides it, and a call after the
        // hold ends brings it up.
        view.Root.SetActive(!_network.ConsentFormHeld);
    }

    public void HideConsentForm() => _consentView?.Root.SetActive(false);

    /// <summary>Once a frame: the screen's size, the close button's delay and the reward countdown.</summary>
    public void Tick()
    {
        var screen = _network.Host.Screen;
        // Banner sizes depend on the shorter side of the screen, so a resize changes them as well
        // as their places: from 1080 to 720 high, a 320-unit banner goes from 640 to about 427
        // pixels wide.
        if (screen.Width != _screenWidth || screen.Height != _screenHeight)
        {
            _screenWidth = screen.Width;
            _screenHeight = screen.Height;
            Relayout();
        }
        if (FullScreen is not { } ad || _fullScreenView is not { } fullScreen)
        {
            return;
        }
        // In seconds. The checks against it allow 1e-6 of slack, so that rounding which leaves
        // 4.9999999 of 5 seconds does not cost another frame.
        double elapsed = _network.Now - _shownAt;
        var settings = _network.Settings;
        if (ad is RewardedAd or RewardedInterstitialAd)
        {
            // A run played again earns the reward when its run did, not by the clock.
            if (!ad.RewardEarned && elapsed + 1e-6 >= settings.RewardSeconds && _network.Script is null)
            {
                Reward();
            }
            else if (!ad.RewardEarned)
            {
                // Rounded up, so with 5 seconds the text says 5 until a full second has passed,
                // and 1 through the whole last second.
                int left = (int)Math.Ceiling(settings.RewardSeconds - elapsed);
                // The label is touched only when the whole number changes, not on every frame.
                if (left != _shownSeconds)
                {
                    _shownSeconds = left;
                    // Waits longer than 60 seconds read 60 until the count comes down to it. In a
                    // replayed run the time can pass zero before the reward arrives, and the text
                    // then stays at 0.
                    fullScreen.Countdown.Value = _countdownTexts[Math.Clamp(left, 0, _countdownTexts.Length - 1)];
                }
            }
        }
        else if (!fullScreen.Close.ActiveSelf && elapsed + 1e-6 >= settings.CloseButtonDelaySeconds)
        {
            fullScreen.Close.SetActive(true);
        }
    }

    /// <summary>
    /// Built once and filled anew by Present for each advert, so anything one advert changes here
    /// must be set again there.
    /// </summary>
    private sealed class FullScreenView
    {
        public FullScreenView(AdOverlay overlay)
        {
            var backdrop = UiObjects.Image(overlay._root, "FullScreenAd", color: Color.Hex("#0E1A33"));
            Root = backdrop.SceneObject;
            Backdrop = backdrop;

            var card = AdLook.Panel(Root, "Card", new Vector2(1280f, 760f), Color.Hex("#F4F7FB"));
            card.RaycastTarget = false;
            Card = card;
            Kind = AdLook.Label(card.SceneObject, "Kind", "", 34f, AdLook.Navy.WithAlpha(0.6f), bold: true);
            Kind.ShadowColor = Color.Clear;
            Kind.RectTransform.SetAnchored(UiAnchor.Top, new Vector2(1000f, 60f), new Vector2(0f, 40f));

            Art = UiObjects.Create(card.SceneObject, "Art");
            Art.Rect().SetAnchored(UiAnchor.Center, new Vector2(700f, 300f), new Vector2(0f, -110f));

            Headline = AdLook.Label(card.SceneObject, "Headline", "", 72f, AdLook.Navy, bold: true);
            Headline.ShadowColor = Color.Clear;
            Headline.RectTransform.SetAnchored(UiAnchor.Center, new Vector2(1160f, 100f), new Vector2(0f, 125f));
            Headline.BestFit = true;
            Headline.MaxFontSize = 72f;
            Headline.MinFontSize = 36f;
            Line = AdLook.Label(card.SceneObject, "Line", "", 40f, AdLook.Navy.WithAlpha(0.75f));
            Line.ShadowColor = Color.Clear;
            Line.RectTransform.SetAnchored(UiAnchor.Center, new Vector2(1160f, 70f), new Vector2(0f, 215f));

            var action = UiObjects.Image(card.SceneObject, "Action", color: AdLook.Blue, size: new Vector2(360f, 84f));
            action.RectTransform.SetAnchored(UiAnchor.Bottom, new Vector2(360f, 84f), new Vector2(0f, -44f));
            action.CornerRadius = 42f;
            // Looks like a button but has no listener and lets the pointer through; in this view
            // only Close and Skip act on a press.
            action.RaycastTarget = false;
            Action = action;
            ActionText = AdLook.Label(action.SceneObject, "Label", "", 38f, AdLook.White, bold: true);

            // The countdown, Close and Skip hang from the root and not from the card, so they keep
            // to the edges of the screen.
            Countdown = AdLook.Label(Root, "Countdown", "", 44f, AdLook.Yellow, bold: true);
            Countdown.RectTransform.SetAnchored(UiAnchor.Top, new Vector2(700f, 80f), new Vector2(0f, 30f));

            Close = AdLook.Button(Root, "Close", "Close", AdLook.Red, new Vector2(240f, 96f), 40f).SceneObject;
            Close.Rect().SetAnchored(UiAnchor.TopRight, new Vector2(240f, 96f), new Vector2(-40f, 36f));
            Close.GetComponent<Button>()!.OnClick.AddListener(() => overlay.CloseByViewer());
            Skip = AdLook.Button(Root, "Skip", "Skip", AdLook.NavyLight, new Vector2(300f, 96f), 36f).SceneObject;
            Skip.Rect().SetAnchored(UiAnchor.BottomRight, new Vector2(300f, 96f), new Vector2(-40f, -40f));
            // Takes the same path as Close. Skip is only offered while the reward is unearned, so
            // pressing it closes the advert without one.
            Skip.GetComponent<Button>()!.OnClick.AddListener(() => overlay.CloseByViewer());
            Root.SetActive(false);
        }

        public SceneObject Root { get; }

        public Image Backdrop { get; }

        public Image Card { get; }

        public Text Kind { get; }

        public SceneObject Art { get; }

        public Text Headline { get; }

        public Text Line { get; }

        public Text Countdown { get; }

        public Image Action { get; }

        public Text ActionText { get; }

        public SceneObject Close { get; }

        public SceneObject Skip { get; }

        /// <summary>
        /// The label and bus of the advert last presented, kept so that the next Present can
        /// destroy them; null before the first.
        /// </summary>
        private SceneObject? _tag;
        private SceneObject? _bus;

        public void Present(FullScreenAd ad, HouseAds.Creative creative)
        {
            bool rewarded = ad is RewardedAd or RewardedInterstitialAd;
            Kind.Value = ad switch
            {
                RewardedAd => "Watch to earn your reward",
                RewardedInterstitialAd => "A reward comes with this advert",
                AppOpenAd => "Welcome back",
                _ => "Sponsored",
            };
            Headline.Value = creative.Headline;
            Line.Value = creative.Line;
            Card.OutlineColor = creative.Accent;
            Action.Color = creative.Accent;
            ActionText.Value = creative.Action;
            Card.OutlineWidth = 6f;
            Countdown.Value = "";
            // Rewarded adverts start with a countdown and Skip, the others with neither.
            Countdown.SceneObject.SetActive(rewarded);
            // Hidden at first for each kind of advert: Reward brings it up for rewarded ones, and
            // Tick brings it up after the set delay for the rest.
            Close.SetActive(false);
            // Written each time, because the button would otherwise still say "Continue" after an
            // app-open advert.
            Close.GetComponent<Button>()!.LabelText!.Value = ad is AppOpenAd ? "Continue" : "Close";
            Skip.SetActive(rewarded);
            if (_tag is not null)
            {
                _tag.Scene.Host.Destroy(_tag);
            }
            if (_bus is not null)
            {
                _bus.Scene.Host.Destroy(_bus);
            }
            Tag(Card.SceneObject, ad.IsTestAd, 26f, 24f);
            // Tag returns nothing, so its object is picked up as the card's last child. Nothing
            // may be added to the card between these two lines.
            _tag = Card.SceneObject.GetChild(Card.SceneObject.ChildCount - 1);
            _bus = BusIcon(Art, creative, new Vector2(640f, 300f));
            // Switched on last, when the old advert's texts and pictures have all been replaced.
            Root.SetActive(true);
        }
    }

    /// <summary>
    /// The consent form: a card along the top of the screen that leaves the game usable
    /// underneath (only its two buttons take the pointer), kept clear of where screens put
    /// their own buttons.
    /// </summary>
    private sealed class ConsentView
    {
        public ConsentView(AdOverlay overlay)
        {
            var cardSize = new Vector2(1040f, 300f);
            var card = AdLook.Panel(overlay._root, "ConsentForm", cardSize, Color.Hex("#14213DF7"));
            card.RaycastTarget = false;
            Root = card.SceneObject;
            Root.Rect().SetAnchored(UiAnchor.Top, cardSize, new Vector2(0f, 24f));
            var title = AdLook.Label(Root, "Title", "Your privacy", 44f, AdLook.Yellow, bold: true);
            title.RectTransform.SetAnchored(UiAnchor.Top, new Vector2(960f, 60f), new Vector2(0f, 16f));
            var body = AdLook.Label(Root, "Body",
                "Coachline stays free with adverts. May our advert partner use data from this computer to pick adverts that suit you? You can play either way.",
                28f, AdLook.White);
            body.WordWrap = true;
            body.BestFit = true;
            body.MaxFontSize = 28f;
            body.MinFontSize = 18f;
            // The text ends 180 down the card and the buttons start at 300 - 20 - 84 = 196, so a
            // taller text box would soon run into them.
            body.RectTransform.SetAnchored(UiAnchor.Top, new Vector2(960f, 100f), new Vector2(0f, 80f));
            var buttonSize = new Vector2(300f, 84f);
            var accept = AdLook.Button(Root, "Accept", "Accept", AdLook.Green, buttonSize, 38f);
            // The two buttons sit 165 either side of the middle and are 300 wide, which leaves a
            // gap of 30 between them.
            accept.RectTransform.SetAnchored(UiAnchor.Bottom, buttonSize, new Vector2(165f, -20f));
            // The button does not hide the form itself: Answer sets the status to Obtained, and
            // that hides the form and posts the waiting callbacks.
            accept.OnClick.AddListener(() => overlay._network.Consent.Answer(accepted: true));
            var decline = AdLook.Button(Root, "Decline", "Decline", AdLook.NavyLight, buttonSize, 38f);
            decline.RectTransform.SetAnchored(UiAnchor.Bottom, buttonSize, new Vector2(-165f, -20f));
            // Declining also ends in the Obtained status, so adverts may still be requested; only
            // PersonalisedAds becomes false.
            decline.OnClick.AddListener(() => overlay._network.Consent.Answer(accepted: false));
            Root.SetActive(false);
        }

        public SceneObject Root { get; }
    }
}
