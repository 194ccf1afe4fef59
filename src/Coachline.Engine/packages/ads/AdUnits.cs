namespace Coachline.Engine.Ads;

/// <summary>The network's published sample units: always filled with clearly marked test adverts.</summary>
public static class AdUnits
{
    public const string TestPublisher = "ca-app-pub-3940256099942544/";

    public static bool IsTestUnit(string? adUnitId) => adUnitId is not null && adUnitId.StartsWith(TestPublisher, StringComparison.Ordinal);
}
