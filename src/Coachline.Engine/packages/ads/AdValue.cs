namespace Coachline.Engine.Ads;

public enum AdPrecision
{
    Unknown,
    Estimated,
    PublisherProvided,
    Precise,
}

/// <summary>What an advert earned: <see cref="Value"/> in millionths of <see cref="CurrencyCode"/>.</summary>
public sealed record AdValue(string CurrencyCode, long Value, AdPrecision Precision = AdPrecision.Precise);

/// <summary>The reward a rewarded advert grants.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>Where an advert came from, as a banner's loaded event reports it.</summary>
public sealed record ResponseInfo(string ResponseId, string AdapterName)
{
    /// <summary>The network's count of responses when it gave this one (what picks the advert shown).</summary>
    public int Number { get; init; }

    public override string ToString() => $"{{ ResponseId: {ResponseId}, Adapter: {AdapterName} }}";
}

/// <summary>What the network reports once it has started.</summary>
public sealed record InitializationStatus(IReadOnlyDictionary<string, string> AdapterStates);

/// <summary>The app's place on the desktop, as the app-state notifier reports it.</summary>
public enum AppState
{
    Background,
    Foreground,
}
