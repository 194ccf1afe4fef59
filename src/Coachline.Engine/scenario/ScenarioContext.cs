namespace Coachline.Engine;

/// <summary>What a running scenario drives: the game, its scripted hands, and the window if there is one.</summary>
public sealed class ScenarioContext
{
    public const float FrameSeconds = 1f / 60f;

    public ScenarioContext(GameHost host, ScriptedInput input, CaptureLogSink log, TextWriter notes)
    {
        Host = host;
        Input = input;
        Log = log;
        Notes = notes;
    }

    public GameHost Host { get; }

    public ScriptedInput Input { get; }

    public CaptureLogSink Log { get; }

    /// <summary>Where the runner tells what it skipped or saved.</summary>
    public TextWriter Notes { get; }

    /// <summary>How one frame runs in a window (read it, run the game, draw); null runs the game's frame alone, headless.</summary>
    public Action<float>? StepFrame { get; init; }

    /// <summary>Called after every frame.</summary>
    public Action? AfterFrame { get; init; }

    /// <summary>Saves the window's picture; null headless.</summary>
    public Action<string>? Screenshot { get; init; }

    /// <summary>Folder that relative screenshot paths are taken from.</summary>
    public string WorkingFolder { get; init; } = Environment.CurrentDirectory;

    public long FramesRun { get; private set; }

    public void Frame()
    {
        if (StepFrame is { } step)
        {
            step(FrameSeconds);
        }
        else
        {
            Host.Frame(FrameSeconds);
        }
        AfterFrame?.Invoke();
        FramesRun++;
    }

    /// <summary>Advances the game by <paramref name="seconds"/> of real time at 60 frames a second.</summary>
    public void Advance(double seconds)
    {
        long frames = (long)Math.Round(seconds * 60.0);
        for (long i = 0; i < frames && !Host.Device.QuitRequested; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until <paramref name="holds"/> is true or <paramref name="within"/> seconds pass; true when it held.</summary>
    public bool AdvanceUntil(Func<bool> holds, double within)
    {
        long frames = (long)Math.Round(within * 60.0);
        for (long i = 0; i <= frames; i++)
        {
            if (holds())
            {
                return true;
            }
            if (i < frames && !Host.Device.QuitRequested)
            {
                Frame();
            }
        }
        return false;
    }
}
