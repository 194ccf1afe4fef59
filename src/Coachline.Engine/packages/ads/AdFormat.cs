/*
 * Lists the advert formats and turns each into a text name and back, with parsing and listing both
 * built on NameOf.
 */
namespace Coachline.Engine.Ads;

/// <summary>The kinds of advert the network serves.</summary>
public enum AdFormat
{
    /// <summary>
    /// Values index the five-entry arrays in AdNetworkSettings, so a sixth format needs those
    /// lengthened.
    /// </summary>
    Banner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
}

/// <summary>The names scenarios and logs use for the formats.</summary>
public static class AdFormats
{
    public static readonly AdFormat[] All = [AdFormat.Banner, AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.RewardedInterstitial, AdFormat.AppOpen];

    /// <summary>
    /// The last arm catches everything else, so a new format without its own arm would read as
    /// app-open.
    /// </summary>
    public static string NameOf(AdFormat format) => format switch
    {
        AdFormat.Banner => "banner",
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.RewardedInterstitial => "rewarded-interstitial",
        _ => "app-open",
    };

    public static bool TryParse(string name, out AdFormat format)
    {
        foreach (var f in All)
        {
            if (string.Equals(NameOf(f), name, StringComparison.OrdinalIgnoreCase))
            {
                format = f;
                return true;
            }
        }
        // Banner is only a filler here; callers must check the result.
        format = AdFormat.Banner;
        return false;
    }

    public static string Names => string.Join(", ", All.Select(NameOf));
}
