using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Menu;

/// <summary>
/// Keeps a menu card out from under the adverts its screen shows, and inside the window: beside
/// the rectangle at the top left, between the top and bottom banners, below the first-run
/// consent card while it is up, beside the top banner for what stands in a top corner. Where
/// the room is shorter than the card (a large interface size on a small or square window) the
/// card is drawn smaller, just as much as it must be, so everything around it can still grow.
/// The room is worked out from the adverts' own sizes at the window's shape (the network counts
/// 540 of its pixels on the shorter side of the screen), so a card stands where it will stay
/// before an advert has even loaded, and moves back once the consent card is answered. The
/// level screen, whose items come and go with its states, uses the level's BannerClearance,
/// which works from the banners actually showing.
/// </summary>
public sealed class MenuCardClearance : Behaviour
{
    /// <summary>The network's pixels along the shorter side of the screen.</summary>
    public const float DpOnShortSide = 540f;

    /// <summary>Height of the top and bottom banners, in the network's pixels.</summary>
    public const float BannerHeightDp = 50f;

    /// <summary>Width of the top and bottom banners, in the network's pixels.</summary>
    public const float BannerWidthDp = 320f;

    /// <summary>Width of the rectangle at the top left, in the network's pixels.</summary>
    public const float RectangleWidthDp = 300f;

    /// <summary>Room left between a card and an advert or the window's edge, in canvas units.</summary>
    public const float Gap = 24f;

    /// <summary>Room left between a corner item and the top banner, in canvas units.</summary>
    public const float CornerGap = 8f;

    private const string ConsentPath = "AdsOverlay/ConsentForm";

    private SceneObject? _consent;
    private Canvas? _canvas;
    private Vector2? _designSize;
    private Graphic? _look;

    /// <summary>
    /// The card to move; it keeps its anchor, and <see cref="BaseOffset"/> is where it stands
    /// with no advert around. Its parent covers the canvas.
    /// </summary>
    public RectTransform? Target { get; set; }

    public Vector2 BaseOffset { get; set; }

    /// <summary>The card is centred across the screen: move it right, into the middle of what the rectangle leaves.</summary>
    public bool ClearRectangle { get; set; }

    /// <summary>The card stands between the top and bottom banners.</summary>
    public bool ClearBanners { get; set; }

    /// <summary>The card stands on the bottom edge: lift it above the bottom banner.</summary>
    public bool ClearBottomBanner { get; set; }

    /// <summary>The card is centred down the screen: move it below the consent card while that is up.</summary>
    public bool ClearConsent { get; set; }

    /// <summary>The card stands in a top corner: it keeps to its side of the top banner.</summary>
    public bool BesideTopBanner { get; set; }

    /// <summary>
    /// Above zero, a corner item that beside the top banner would be drawn smaller than at
    /// 100 % stands below the banner instead, at its full size. Beside the consent card, which
    /// is up only until answered, it steps down only where it would be drawn at fewer screen
    /// pixels a canvas unit than this (the menus use what the smallest window draws at 100 %).
    /// </summary>
    public float SmallestPixelsPerUnit { get; set; }

    /// <summary>
    /// A corner item that only names the screen: where <see cref="SmallestPixelsPerUnit"/> would
    /// step it down below the banner it is not drawn at all, rather than stand apart from its row.
    /// </summary>
    public bool HideInsteadOfStepping { get; set; }

    /// <summary>What stands above the card (the driver's chip over the menu card): the card keeps below it.</summary>
    public RectTransform? Below { get; set; }

    /// <summary>
    /// The card's heading, <see cref="HeaderHeight"/> units of its top: put away when keeping it
    /// would draw the card below <see cref="HeaderKeepScale"/> of its size and the card without
    /// it is drawn larger (not where the width holds it anyway). What the card must
    /// keep is anchored to its bottom edge, so it stays where it is when the card loses its top.
    /// </summary>
    public SceneObject[] Header { get; set; } = [];

    public float HeaderHeight { get; set; }

    public float HeaderKeepScale { get; set; } = 0.9f;

    /// <summary>
    /// Above zero, the card may narrow down to this many units where the room is narrower than
    /// the card, before it is drawn smaller: for a card whose text wraps and whose buttons sit
    /// in its middle.
    /// </summary>
    public float NarrowestWidth { get; set; }

    /// <summary>How much of its size the card is drawn at, 1 where it has the room.</summary>
    public float Scale => Target?.LayoutScale ?? 1f;

    /// <summary>Canvas units per network pixel at the current window and canvas.</summary>
    public static float UnitsPerDp(int screenWidth, int screenHeight, float canvasScale) =>
        MathF.Min(screenWidth, screenHeight) / DpOnShortSide / MathF.Max(canvasScale, 1e-6f);

    // Placed the moment the card shows, so that the first pointer press already finds it where it is drawn.
    protected override void OnEnable()
    {
        if ((ClearConsent || BesideTopBanner) && _consent is null)
        {
            _consent = Host.Scenes.Find(ConsentPath);
        }
        Place();
    }

    protected override void Update() => Place();

    private void Place()
    {
        if (Target is null || (_canvas ??= Target.Canvas ?? CanvasAbove(Target.SceneObject)) is not { } canvas || canvas.ScaleFactor <= 0f)
        {
            return;
        }
        // The card's size as designed: its laid-out rectangle is stale until it has been drawn once.
        var design = _designSize ??= Target.SizeDelta;
        var screen = canvas.Size;
        float unitsPerDp = UnitsPerDp(Host.Screen.Width, Host.Screen.Height, canvas.ScaleFactor);
        float banner = BannerHeightDp * unitsPerDp;
        float taken = (RectangleWidthDp * unitsPerDp) + Gap;
        bool consentUp = _consent is { ActiveInHierarchy: true };
        var consentRect = consentUp ? Scaled(_consent!.Rect().ScreenRect, 1f / canvas.ScaleFactor) : default;

        // The room the card may take, in canvas units. No advert loads while the consent card is up.
        float width = screen.X - Gap - (ClearRectangle ? taken : Gap);
        float top = Gap;
        float bottom = screen.Y - Gap;
        if (ClearBanners && !(ClearConsent && consentUp))
        {
            top += banner;
            bottom -= banner;
        }
        if (ClearBottomBanner)
        {
            bottom -= banner;
        }
        if (ClearConsent && consentUp)
        {
            top = MathF.Max(top, consentRect.Bottom + Gap);
        }
        if (Below is { SceneObject.ActiveInHierarchy: true } above)
        {
            top = MathF.Max(top, (above.ScreenRect.Bottom / canvas.ScaleFactor) + Gap);
        }
        bool vertical = ClearBanners || ClearBottomBanner || (ClearConsent && consentUp) || Below is not null;
        float height = vertical ? bottom - top : float.MaxValue;

        // The heading goes where keeping it would cost the card a tenth of its size and losing it wins some back.
        if (NarrowestWidth > 0f)
        {
            design.X = Math.Clamp(width, MathF.Min(NarrowestWidth, design.X), design.X);
        }
        float scale = Fit(design, width, height);
        var compact = design - new Vector2(0f, HeaderHeight);
        float compactScale = Header.Length > 0 ? Fit(compact, width, height) : 0f;
        bool headerAway = scale < HeaderKeepScale && compactScale > scale * 1.05f;
        foreach (var part in Header)
        {
            if (part.ActiveSelf == headerAway)
            {
                part.SetActive(!headerAway);
            }
        }
        var size = headerAway ? compact : design;
        if (headerAway)
        {
            scale = compactScale;
        }
        var offset = BaseOffset;
        if (BesideTopBanner)
        {
            // What stands in the middle of the top edge: the banner, or the consent card while it is up.
            float half = BannerWidthDp * unitsPerDp / 2f;
            var middle = consentUp ? consentRect : new RectF((screen.X / 2f) - half, 0f, 2f * half, banner);
            float beside = BesideBanner(middle, offset.X, size.X, screen.X);
            float designed = Canvas.FitScaleFor(Math.Max(1, Host.Screen.Width), Math.Max(1, Host.Screen.Height), canvas.ReferenceResolution);
            float least = consentUp ? SmallestPixelsPerUnit : MathF.Max(SmallestPixelsPerUnit, designed);
            bool step = SmallestPixelsPerUnit > 0f && beside < 1f && beside * canvas.ScaleFactor < least - 1e-4f;
            if (HideInsteadOfStepping && (_look ??= SceneObject.GetComponent<Graphic>()) is { } look && look.Enabled == step)
            {
                look.Enabled = !step;
            }
            if (step && !HideInsteadOfStepping)
            {
                offset.Y = MathF.Max(offset.Y, middle.Bottom + Gap);
            }
            else
            {
                scale = MathF.Min(scale, beside);
            }
        }
        if (Target.SizeDelta != size)
        {
            Target.SizeDelta = size;
        }
        Target.LayoutScale = scale;
        var drawn = size * scale;

        if (ClearRectangle)
        {
            // Centred in the room right of the rectangle, as far as the card fits there; a card
            // drawn smaller to fit keeps the same gap from the window's edge as from the advert.
            float room = screen.X - taken - Gap - drawn.X;
            float middle = scale < 1f ? (taken - Gap) / 2f : taken / 2f;
            offset.X += MathF.Max(0f, MathF.Min(middle, middle + (room / 2f)));
        }
        if (vertical)
        {
            float cardTop = (Target.AnchorMin.Y * screen.Y) + offset.Y - (Target.Pivot.Y * drawn.Y);
            if (cardTop < top)
            {
                offset.Y += top - cardTop;
            }
            else if (cardTop + drawn.Y > bottom)
            {
                offset.Y -= cardTop + drawn.Y - bottom;
            }
        }
        if (Target.AnchoredPosition != offset)
        {
            Target.AnchoredPosition = offset;
        }
    }

    private static float Fit(Vector2 size, float width, float height) =>
        MathF.Min(1f, MathF.Max(0.01f, MathF.Min(width / size.X, height / size.Y)));

    /// <summary>The scale at which a corner item, placed <paramref name="offset"/> in from its side, ends short of <paramref name="middle"/>.</summary>
    private float BesideBanner(RectF middle, float offset, float width, float screenWidth)
    {
        float pivotX = (Target!.AnchorMin.X * screenWidth) + offset;
        float reach = Target.Pivot.X < 0.5f
            ? (middle.X - CornerGap - pivotX) / ((1f - Target.Pivot.X) * width)
            : (pivotX - middle.Right - CornerGap) / (Target.Pivot.X * width);
        return MathF.Min(1f, MathF.Max(0.01f, reach));
    }

    private static RectF Scaled(in RectF r, float by) => new(r.X * by, r.Y * by, r.Width * by, r.Height * by);

    // A card that has never been drawn does not know its canvas yet: the nearest one above it.
    private static Canvas? CanvasAbove(SceneObject start)
    {
        for (var node = start; node is not null; node = node.Parent)
        {
            if (node.GetComponent<Canvas>() is { } canvas)
            {
                return canvas;
            }
        }
        return null;
    }
}
