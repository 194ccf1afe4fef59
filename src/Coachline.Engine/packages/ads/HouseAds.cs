namespace Coachline.Engine.Ads;

/// <summary>The network's own adverts, drawn by the game: a small rotating catalogue.</summary>
internal static class HouseAds
{
    public readonly record struct Creative(string Headline, string Line, string Action, Color Accent, Color Body);

    public static readonly Creative[] Catalogue =
    [
        new("Ride the Lakeside Line", "Day trips to the lake, every half hour", "Ride now", Color.Hex("#38B6FF"), Color.Hex("#FF8A1F")),
        new("Hilltop Paint Shop", "A fresh coat for your bus in one afternoon", "Book a slot", Color.Hex("#43C465"), Color.Hex("#F0514A")),
        new("Night Owl Express", "The last bus home runs till two", "See times", Color.Hex("#FFC83D"), Color.Hex("#1E88E5")),
    ];

    public static Creative For(ResponseInfo? response)
    {
        int n = response is null ? 0 : Math.Abs(response.ResponseId.GetHashCode(StringComparison.Ordinal));
        return Catalogue[n % Catalogue.Length];
    }
}
