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

    /// <summary>
    /// The advert a response shows: the same one for the same response in every run (the
    /// runtime's string hash changes from run to run), and never a negative index.
    /// </summary>
    public static Creative For(ResponseInfo? response)
    {
        uint hash = 2166136261;
        foreach (char c in response?.ResponseId ?? "")
        {
            hash = (hash ^ c) * 16777619;
        }
        return Catalogue[hash % (uint)Catalogue.Length];
    }
}
