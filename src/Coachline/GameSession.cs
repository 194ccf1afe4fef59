using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline;

/// <summary>
/// One run of the game on a data folder: the log and its sinks, the settings store and the
/// host with the game's scenes. Disposing it is the orderly exit: the store is flushed.
/// </summary>
internal sealed class GameSession : IDisposable
{
    public const string LogFileName = "player.log";
    public const string PrefsFileName = "prefs.json";

    private readonly FileLogSink _file;

    private GameSession(Log log, FileLogSink file, SettingsStore prefs, GameHost host, CaptureLogSink captured)
    {
        Log = log;
        _file = file;
        Prefs = prefs;
        Host = host;
        Captured = captured;
    }

    public Log Log { get; }

    public SettingsStore Prefs { get; }

    public GameHost Host { get; }

    /// <summary>Every line since the start, for scenario conditions.</summary>
    public CaptureLogSink Captured { get; }

    /// <summary>A log that writes to the terminal from <paramref name="minimum"/> up; the session adds its file.</summary>
    public static Log ConsoleLog(TextWriter error, LogLevel minimum = LogLevel.Warning)
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink(error, minimum));
        return log;
    }

    public static GameSession Open(string dataDir, Log log, IInput input, IAudioBackend? audio = null, IFontMetrics? fonts = null, DeviceFacts? device = null)
    {
        var file = new FileLogSink(Path.Combine(dataDir, LogFileName));
        var captured = new CaptureLogSink();
        log.AddSink(file);
        log.AddSink(captured);
        log.Info($"Coachline starting, data folder {dataDir}");
        var prefs = new SettingsStore(Path.Combine(dataDir, PrefsFileName), log);
        var host = new GameHost(new HostOptions
        {
            Prefs = prefs,
            Log = log,
            Input = input,
            AudioBackend = audio,
            Fonts = fonts,
            Device = device,
            DataFolder = dataDir,
        });
        GameScenes.Register(host.Scenes);
        return new GameSession(log, file, prefs, host, captured);
    }

    public void Dispose()
    {
        Host.Shutdown();
        Prefs.Dispose();
        Log.Info("Coachline stopped");
        Log.RemoveSink(_file);
        _file.Dispose();
    }
}
