/*
 * Groups the request settings in a record with init-only properties: change one through a
 * with-copy and pass that to MobileAds.SetRequestConfiguration. Unset tags read Unspecified.
 */
namespace Coachline.Engine.Ads;

public enum TagForChildDirectedTreatment
{
    Unspecified,
    False,
    True,
}

public enum TagForUnderAgeOfConsent
{
    Unspecified,
    False,
    True,
}

/// <summary>Settings every later request carries.</summary>
public sealed record RequestConfiguration
{
    public TagForChildDirectedTreatment TagForChildDirectedTreatment { get; init; }

    public TagForUnderAgeOfConsent TagForUnderAgeOfConsent { get; init; }

    public bool? PublisherFirstPartyIdEnabled { get; init; }
}
