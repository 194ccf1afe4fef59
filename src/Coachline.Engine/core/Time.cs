namespace Coachline.Engine;

/// <summary>
/// The game's clocks. Scaled time stops when <see cref="TimeScale"/> is 0 (pause); unscaled
/// time always runs. Only the host advances them, once a frame.
/// </summary>
public sealed class Time
{
    /// <summary>A long stall (a debugger, a slow load) counts as at most this much time.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    public const float FixedDeltaTime = 0.02f;

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds since the last frame.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start-up.</summary>
    public double TotalTime { get; private set; }

    public double UnscaledTotalTime { get; private set; }

    /// <summary>Scaled time at the start of the fixed step being run.</summary>
    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }

    internal double FixedAccumulator;

    /// <summary>The clocks as they stand, to start another game where this one is.</summary>
    public TimeState Capture() => new(_timeScale, TotalTime, UnscaledTotalTime, FixedTime, FixedAccumulator, FrameCount);

    /// <summary>Sets the clocks to <paramref name="state"/>: a replay starts where its run started.</summary>
    public void Restore(TimeState state)
    {
        TimeScale = state.TimeScale;
        TotalTime = state.TotalTime;
        UnscaledTotalTime = state.UnscaledTotalTime;
        FixedTime = state.FixedTime;
        FixedAccumulator = state.FixedAccumulator;
        FrameCount = state.FrameCount;
    }

    internal void Advance(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f)
        {
            unscaledDelta = 0f;
        }
        UnscaledDeltaTime = MathF.Min(unscaledDelta, MaxFrameDelta);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        UnscaledTotalTime += UnscaledDeltaTime;
        TotalTime += DeltaTime;
        FixedAccumulator += DeltaTime;
        FrameCount++;
    }

    internal bool TakeFixedStep()
    {
        // A small tolerance so that 0.02 s frames do not drift into an extra or a missing step.
        if (FixedAccumulator + 1e-7 < FixedDeltaTime)
        {
            return false;
        }
        FixedAccumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        return true;
    }
}

/// <summary>The clocks of a game at one moment (<see cref="Time.Capture"/>).</summary>
public readonly record struct TimeState(float TimeScale, double TotalTime, double UnscaledTotalTime, double FixedTime, double FixedAccumulator, long FrameCount);
