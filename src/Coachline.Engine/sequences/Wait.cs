namespace Coachline.Engine;

public enum WaitKind
{
    Frame,
    Seconds,
    RealSeconds,
    Until,

    /// <summary>Runs another routine to its end, waits and all, then goes on.</summary>
    Nested,
}

/// <summary>
/// What a timed sequence yields to pause. A small value: yielding one allocates nothing
/// (except the condition of <see cref="Until"/>, which the caller can cache).
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds, Func<bool>? condition, IEnumerator<Wait>? inner = null)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
        Inner = inner;
    }

    public WaitKind Kind { get; }

    public double Duration { get; }

    public Func<bool>? Condition { get; }

    /// <summary>The routine a <see cref="WaitKind.Nested"/> wait runs.</summary>
    public IEnumerator<Wait>? Inner { get; }

    /// <summary>Until the next frame.</summary>
    public static Wait Frame => new(WaitKind.Frame, 0, null);

    /// <summary>Seconds of scaled game time: holds while the game is paused.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Seconds of real time: runs on while the game is paused.</summary>
    public static Wait RealSeconds(double seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Until <paramref name="condition"/> holds, checked once a frame.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);

    /// <summary>
    /// Runs <paramref name="routine"/> as a part of this sequence: its steps and waits come
    /// now, and the sequence goes on in the same frame as the part ends. Stopping the
    /// sequence stops the part.
    /// </summary>
    public static Wait Run(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return new(WaitKind.Nested, 0, null, routine);
    }
}
