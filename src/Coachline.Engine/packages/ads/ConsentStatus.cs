/*
 * Converts consent statuses to fixed lower-case names and back. NameOf holds the only spelling of
 * each name, and both TryParse and Names go through All, so a new status needs an entry in All and
 * its own arm in NameOf, or it cannot be parsed back.
 */
namespace Coachline.Engine.Ads;

public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}

public static class ConsentStatuses
{
    public static readonly ConsentStatus[] All = [ConsentStatus.Unknown, ConsentStatus.NotRequired, ConsentStatus.Required, ConsentStatus.Obtained];

    public static string NameOf(ConsentStatus status) => status switch
    {
        ConsentStatus.NotRequired => "not-required",
        ConsentStatus.Required => "required",
        ConsentStatus.Obtained => "obtained",
        _ => "unknown",
    };

    /// <summary>
    /// Case is ignored, so "Required" gives Required; a null or unlisted name gives false with
    /// Unknown, while "unknown" gives true.
    /// </summary>
    public static bool TryParse(string name, out ConsentStatus status)
    {
        foreach (var s in All)
        {
            if (string.Equals(NameOf(s), name, StringComparison.OrdinalIgnoreCase))
            {
                status = s;
                return true;
            }
        }
        status = ConsentStatus.Unknown;
        return false;
    }

    public static string Names => string.Join(", ", All.Select(NameOf));
}

/// <summary>What a consent information update is asked with.</summary>
public sealed record ConsentRequestParameters(bool TagForUnderAgeOfConsent = false);
