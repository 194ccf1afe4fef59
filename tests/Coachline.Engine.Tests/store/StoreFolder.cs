namespace Coachline.Engine.Tests;

/// <summary>A fresh data folder for one test, deleted afterwards.</summary>
internal sealed class StoreFolder : IDisposable
{
    public StoreFolder()
    {
        Root = Directory.CreateTempSubdirectory("coachline-prefs-").FullName;
    }

    public string Root { get; }

    public string Prefs => Path.Combine(Root, "prefs.json");

    public string Backup => Prefs + ".bak";

    public CaptureLogSink Capture { get; } = new();

    /// <summary>Opens the store as a new run of the game would, logging into <see cref="Capture"/>.</summary>
    public SettingsStore Open(string? path = null, TimeProvider? clock = null)
    {
        var log = new Log();
        log.AddSink(Capture);
        return new SettingsStore(path ?? Prefs, log, clock ?? TimeProvider.System);
    }

    /// <summary>Writes a file through a throw-away store, as an earlier run would have left it.</summary>
    public void Save(string path, params (string Key, int Value)[] values)
    {
        var store = new SettingsStore(path, new Log());
        foreach (var (key, value) in values)
        {
            store.SetInt(key, value);
        }
        store.Flush();
    }

    public string[] CorruptFiles(string path) =>
        [.. Directory.GetFiles(Root, Path.GetFileName(path) + SettingsStore.CorruptSuffix + "*").Order(StringComparer.Ordinal)];

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>A clock that stands still, so the names given to damaged files are known.</summary>
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
