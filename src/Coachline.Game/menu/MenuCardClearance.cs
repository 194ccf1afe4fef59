using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Menu;

/// <summary>
/// Keeps a menu card out from under the adverts its screen shows: beside the rectangle at the
/// top left, above the bottom banner, below the first-run consent card while it is up. The
/// room is worked out from the adverts' own sizes at the window's shape (the network counts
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

    /// <summary>Width of the rectangle at the top left, in the network's pixels.</summary>
    public const float RectangleWidthDp = 300f;

    /// <summary>Room left between a card and an advert, in canvas units.</summary>
    public const float Gap = 24f;

    private const string ConsentPath = "AdsOverlay/ConsentForm";

    private SceneObject? _consent;
    private Canvas? _canvas;

    /// <summary>The card to move; it keeps its anchor, and <see cref="BaseOffset"/> is where it stands with no advert around.</summary>
    public RectTransform? Target { get; set; }

    public Vector2 BaseOffset { get; set; }

    /// <summary>The card is centred across the screen: move it right, into the middle of what the rectangle leaves.</summary>
    public bool ClearRectangle { get; set; }

    /// <summary>The card stands on the bottom edge: lift it above the bottom banner.</summary>
    public bool ClearBottomBanner { get; set; }

    /// <summary>The card is centred down the screen: move it below the consent card while that is up.</summary>
    public bool ClearConsent { get; set; }

    /// <summary>Canvas units per network pixel at the current window and canvas.</summary>
    public static float UnitsPerDp(int screenWidth, int screenHeight, float canvasScale) =>
        MathF.Min(screenWidth, screenHeight) / DpOnShortSide / MathF.Max(canvasScale, 1e-6f);

    // Placed the moment the card shows, so that the first pointer press already finds it where it is drawn.
    protected override void OnEnable()
    {
        if (ClearConsent && _consent is null)
        {
            _consent = Host.Scenes.Find(ConsentPath);
        }
        Place();
    }

    protected override void Update() => Place();

    private void Place()
    {
        if (Target is null || (_canvas ??= Target.Canvas ?? CanvasAbove(Target.SceneObject)) is not { } canvas)
        {
            return;
        }
        float unitsPerDp = UnitsPerDp(Host.Screen.Width, Host.Screen.Height, canvas.ScaleFactor);
        // The card's own size, as set: its laid-out rectangle is stale until it has been drawn once.
        var size = Target.SizeDelta;
        var offset = BaseOffset;
        if (ClearRectangle)
        {
            // Centred in the room right of the rectangle, as far as the card fits there.
            float taken = (RectangleWidthDp * unitsPerDp) + Gap;
            float room = canvas.Size.X - taken - Gap - size.X;
            offset.X += MathF.Max(0f, MathF.Min(taken / 2f, (taken / 2f) + (room / 2f)));
        }
        if (ClearBottomBanner)
        {
            offset.Y -= (BannerHeightDp * unitsPerDp) + Gap;
        }
        if (ClearConsent && _consent is { ActiveInHierarchy: true } consent && canvas.ScaleFactor > 0f)
        {
            float consentBottom = consent.Rect().ScreenRect.Bottom / canvas.ScaleFactor;
            float top = ((canvas.Size.Y - size.Y) / 2f) + offset.Y;
            float lowest = canvas.Size.Y - size.Y - Gap;
            float wanted = consentBottom + Gap;
            if (top < wanted)
            {
                offset.Y += MathF.Max(0f, MathF.Min(wanted, lowest) - top);
            }
        }
        if (Target.AnchoredPosition != offset)
        {
            Target.AnchoredPosition = offset;
        }
    }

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
