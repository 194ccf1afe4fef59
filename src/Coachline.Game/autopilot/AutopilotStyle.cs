namespace Coachline.Game.Autopilot;

/// <summary>How the autopilot drives.</summary>
public enum AutopilotStyle
{
    /// <summary>Smoothly, on every control at once: the quickest way round a level.</summary>
    Smooth,

    /// <summary>As a player at the keyboard: keys on or off, a look every quarter second, slow hands, small mistakes.</summary>
    Human,
}
