namespace Coachline.Engine.Ads;

public enum AdSizeKind
{
    Fixed,
    AnchoredAdaptive,
}

public enum ScreenOrientation
{
    Current,
    Landscape,
    Portrait,
}

/// <summary>
/// A banner's size in density-independent pixels. An anchored adaptive size knows its width
/// (or <see cref="FullWidth"/>) and works out its height when it is placed on a screen.
/// </summary>
public sealed record AdSize(int Width, int Height, AdSizeKind Kind = AdSizeKind.Fixed, ScreenOrientation Orientation = ScreenOrientation.Current)
{
    /// <summary>The width that means "as wide as the screen".</summary>
    public const int FullWidth = -1;

    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize IABBanner = new(468, 60);
    public static readonly AdSize Leaderboard = new(728, 90);

    public bool IsAnchoredAdaptive => Kind == AdSizeKind.AnchoredAdaptive;

    public static AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width) =>
        new(width, 0, AdSizeKind.AnchoredAdaptive, ScreenOrientation.Current);

    public static AdSize GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(int width) =>
        new(width, 0, AdSizeKind.AnchoredAdaptive, ScreenOrientation.Landscape);

    public static AdSize GetPortraitAnchoredAdaptiveBannerAdSizeWithWidth(int width) =>
        new(width, 0, AdSizeKind.AnchoredAdaptive, ScreenOrientation.Portrait);

    /// <summary>The size on a screen <paramref name="screenWidthDp"/> x <paramref name="screenHeightDp"/> wide.</summary>
    public (int Width, int Height) Resolve(int screenWidthDp, int screenHeightDp)
    {
        if (!IsAnchoredAdaptive)
        {
            return (Width, Height);
        }
        int width = Width == FullWidth ? screenWidthDp : Math.Min(Width, screenWidthDp);
        bool landscape = Orientation switch
        {
            ScreenOrientation.Landscape => true,
            ScreenOrientation.Portrait => false,
            _ => screenWidthDp >= screenHeightDp,
        };
        // Adaptive banners grow with the width, within the limits phones use: a little
        // flatter in landscape, where height is scarce.
        int height = landscape ? Math.Clamp(width / 10, 32, 90) : Math.Clamp(width * 15 / 100, 50, 90);
        return (width, height);
    }

    public override string ToString() => IsAnchoredAdaptive
        ? $"anchored adaptive {(Width == FullWidth ? "full width" : Width.ToString(System.Globalization.CultureInfo.InvariantCulture))}"
        : $"{Width}x{Height}";
}
