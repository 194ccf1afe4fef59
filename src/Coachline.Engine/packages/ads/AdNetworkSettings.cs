namespace Coachline.Engine.Ads;

/// <summary>
/// How the simulated network behaves, for tests and for people checking the game. The
/// defaults are what a player gets: every format fills about a second after it is asked
/// for, every advert opens, and consent is asked for on the first run.
/// </summary>
public sealed class AdNetworkSettings
{
    private readonly bool[] _fill = [true, true, true, true, true];
    private readonly bool[] _openFails = new bool[5];

    /// <summary>Real seconds from a load request (or from the start, for one made earlier) to its answer.</summary>
    public double LatencySeconds { get; set; } = 1.0;

    /// <summary>Real seconds the network takes to start.</summary>
    public double InitializationSeconds { get; set; } = 0.25;

    public bool InitializationFails { get; set; }

    /// <summary>Real seconds before an interstitial or app-open advert offers its close button.</summary>
    public double CloseButtonDelaySeconds { get; set; } = 3.0;

    /// <summary>Real seconds a rewarded advert must be watched before the reward is earned.</summary>
    public double RewardSeconds { get; set; } = 5.0;

    /// <summary>Whether the player's region needs a consent choice before adverts may be asked for.</summary>
    public bool ConsentRequired { get; set; } = true;

    /// <summary>The next consent information update answers with an error.</summary>
    public bool ConsentUpdateFails { get; set; }

    /// <summary>Real seconds a consent information update takes.</summary>
    public double ConsentUpdateSeconds { get; set; } = 0.1;

    /// <summary>What a full-screen advert earns when it is shown, in millionths of a US dollar.</summary>
    public long RevenueMicros { get; set; } = 12_500;

    public bool Fills(AdFormat format) => _fill[(int)format];

    public void SetFill(AdFormat format, bool fills) => _fill[(int)format] = fills;

    public bool OpenFails(AdFormat format) => _openFails[(int)format];

    public void SetOpenFails(AdFormat format, bool fails) => _openFails[(int)format] = fails;
}
