using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline;

/// <summary>
/// One run of the game on a data folder: the log and its sinks, the settings store and the
/// host with the game's scenes. Disposing it is the orderly exit: the store is flushed, and
/// that happens even when the game itself failed on the way out.
/// </summary>
internal sealed class GameSession : IDisposable
{
    public const string LogFileName = "player.log";
    public const string PrefsFileName = "prefs.json";

    /// <summary>Set on what ended the loop when the save on the way out failed too.</summary>
    private const string SaveLostKey = "coachline.save-lost";

    private readonly FileLogSink _file;
    private readonly StopSignals _signals;
    private Exception? _ending;
    private bool _disposed;

    private GameSession(Log log, FileLogSink file, SettingsStore prefs, GameHost host, CaptureLogSink captured, StopSignals signals)
    {
        Log = log;
        _file = file;
        Prefs = prefs;
        Host = host;
        Captured = captured;
        _signals = signals;
    }

    public Log Log { get; }

    public SettingsStore Prefs { get; }

    public GameHost Host { get; }

    /// <summary>Every line since the start, for scenario conditions.</summary>
    public CaptureLogSink Captured { get; }

    /// <summary>SIGINT, SIGTERM or SIGHUP came: end the loop at the end of this frame.</summary>
    public bool StopRequested => _signals.Requested;

    /// <summary>Set by <see cref="Dispose"/>: what was written since the last good save is lost.</summary>
    public bool FinalSaveFailed { get; private set; }

    /// <summary>A log that writes to the terminal from <paramref name="minimum"/> up; the session adds its file.</summary>
    public static Log ConsoleLog(TextWriter error, LogLevel minimum = LogLevel.Warning)
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink(error, minimum));
        return log;
    }

    /// <param name="device">What the machine says about itself, asked for once the log and the saves are open (a check started earlier has that long); by default it is asked then.</param>
    /// <param name="problems">Where a log that cannot be written is reported; standard error by default.</param>
    /// <exception cref="PrefsAccessException">The saves may not be read by this user.</exception>
    public static GameSession Open(string dataDir, Log log, IInput input, IAudioBackend? audio = null, IFontMetrics? fonts = null, Func<DeviceFacts>? device = null, TextWriter? problems = null)
    {
        string logPath = Path.Combine(dataDir, LogFileName);
        FileLogSink.Rotate(logPath);
        var file = new FileLogSink(logPath, problems);
        var captured = new CaptureLogSink();
        log.AddSink(file);
        log.AddSink(captured);
        log.Info($"{BuildInfo.Describe} starting, data folder {dataDir}");
        SettingsStore prefs;
        try
        {
            prefs = new SettingsStore(Path.Combine(dataDir, PrefsFileName), log);
        }
        catch (PrefsAccessException e)
        {
            log.Error($"prefs: {e.Message}; the game stops and leaves it as it is");
            log.RemoveSink(file);
            log.RemoveSink(captured);
            file.Dispose();
            throw;
        }
        var host = new GameHost(new HostOptions
        {
            Prefs = prefs,
            Log = log,
            Input = input,
            AudioBackend = audio,
            Fonts = fonts,
            Device = device?.Invoke(),
            DataFolder = dataDir,
        });
        GameScenes.Register(host.Scenes);
        return new GameSession(log, file, prefs, host, captured, new StopSignals());
    }

    /// <summary>
    /// For an exception filter around the game loop: logs what escaped the frame, with its
    /// stack, while the file is still open, and lets it go on to the exit, which saves.
    /// </summary>
    public bool ReportCrash(Exception e)
    {
        _ending = e;
        if (e is not GameStoppedException)
        {
            Log.Error($"the game stopped on an unexpected error: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
        }
        return false;
    }

    /// <summary>Ends the loop with <see cref="GameStoppedException"/> when a stop signal came.</summary>
    public void ThrowIfStopRequested()
    {
        if (_signals.Requested)
        {
            Log.Info($"Stopping on {_signals.Name}");
            throw new GameStoppedException(_signals.Name);
        }
    }

    /// <summary>
    /// True when <paramref name="ending"/> (a stop signal, a crash) ended a session whose last
    /// save then failed: the exit must not say that what was written is saved.
    /// </summary>
    public static bool LostTheSave(Exception ending) => ending.Data.Contains(SaveLostKey);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _signals.Dispose();
        try
        {
            Host.Shutdown();
        }
#pragma warning disable CA1031 // nothing a scene does on its way out may cost the player's saves
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error($"the game failed while closing: {e.GetType().Name}: {e.Message}");
        }
        SaveAndClose();
    }

    /// <summary>
    /// The window's display went away and the process ends as soon as this returns: what a
    /// stop signal does at the end of a frame, done at once, from inside the window's call.
    /// Nothing here draws or runs a scene; the store is saved and the log closed. True when
    /// the save held.
    /// </summary>
    public bool StopForLostDisplay()
    {
        if (_disposed)
        {
            return !FinalSaveFailed;
        }
        _disposed = true;
        Log.Info("Stopping: the connection to the display was lost");
        _signals.Dispose();
        SaveAndClose();
        return !FinalSaveFailed;
    }

    private void SaveAndClose()
    {
        Prefs.Dispose();
        if (Prefs.HasUnsavedChanges)
        {
            FinalSaveFailed = true;
            Log.Error($"prefs: the last save failed, so what changed since the last good save of {Prefs.FilePath} is lost; make room on the disk or make the data folder writable, then play again");
            if (_ending is not null)
            {
                _ending.Data[SaveLostKey] = true;
            }
        }
        Log.Info("Coachline stopped");
        Log.RemoveSink(_file);
        _file.Dispose();
    }
}
