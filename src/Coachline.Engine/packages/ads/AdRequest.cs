namespace Coachline.Engine.Ads;

/// <summary>What a load asks for: nothing but optional extras (text key and value).</summary>
public sealed class AdRequest
{
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);
}
