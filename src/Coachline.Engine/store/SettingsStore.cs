using System.Globalization;
using System.Runtime.InteropServices;

namespace Coachline.Engine;

/// <summary>
/// Everything the game remembers between runs: one flat map from a case-sensitive key to an
/// int, a float or a string, kept in prefs.json in the data folder. A key has the type it was
/// last written with; nothing is ever deleted.
/// <para>
/// Writes are seen by every later read at once but reach the disk only at <see cref="Flush"/>
/// and at <see cref="Dispose"/>, which the host calls on an orderly exit. A damaged prefs.json
/// is moved aside (never overwritten) and the backup of the previous save is used instead.
/// Saving never throws into the game loop: a folder that cannot be written is logged and the
/// values wait in memory for the next flush.
/// </para>
/// Main thread only.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public const string BackupSuffix = ".bak";
    public const string CorruptSuffix = ".corrupt-";
    public const string LockSuffix = ".lock";

    /// <summary>A save is a few kilobytes; anything past this is not one, and is never read whole into memory.</summary>
    public const long MaxFileBytes = 8L * 1024 * 1024;

    /// <summary>How long a save waits for another program's save of the same file to end.</summary>
    private static readonly TimeSpan LockPatience = TimeSpan.FromSeconds(2);

    private readonly string _path;
    private readonly string _backupPath;
    private readonly Log _log;
    private readonly TimeProvider _clock;
    private Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);

    /// <summary>Something changed since the last load or save.</summary>
    private bool _dirty;

    /// <summary>The last flush failed; set so that a long failure streak is logged once.</summary>
    private bool _failing;

    /// <summary>prefs.json could not be read nor moved aside; it must go aside before a save.</summary>
    private bool _unreadableInPlace;

    /// <param name="path">prefs.json in the data folder; the folder itself must exist.</param>
    /// <exception cref="PrefsAccessException">prefs.json or its backup may not be read by this
    /// user; neither is touched.</exception>
    public SettingsStore(string path, Log log)
        : this(path, log, TimeProvider.System)
    {
    }

    internal SettingsStore(string path, Log log, TimeProvider clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        _path = path;
        _backupPath = path + BackupSuffix;
        _log = log;
        _clock = clock;
        Load();
    }

    public string FilePath => _path;

    public int Count => _values.Count;

    /// <summary>Writes made since the last successful save; after <see cref="Dispose"/>, what was lost.</summary>
    public bool HasUnsavedChanges => _dirty;

    public bool HasKey(string key) => _values.ContainsKey(key);

    // A read with another type than the key holds gives the default, as if the key were
    // absent: a float volume never turns into an int 0 and a number is never parsed out of
    // text. Callers that changed a key's type over versions read the old type explicitly.

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var value) && value.Type == SettingType.Int ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var value) && value.Type == SettingType.Float ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var value) && value.Type == SettingType.String ? value.String : defaultValue;

    public void SetInt(string key, int value) => Set(key, SettingValue.FromInt(value));

    public void SetFloat(string key, float value) => Set(key, SettingValue.FromFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingValue.FromString(value));
    }

    /// <summary>
    /// Makes every write so far durable. Does nothing when nothing changed since the last
    /// load or save, so calling it at every checkpoint is cheap. Never throws for a disk
    /// problem; see the class remarks.
    /// </summary>
    public void Flush()
    {
        if (!_dirty)
        {
            return;
        }

        try
        {
            // Another program saving the same file (a second copy of the game, a tool) takes
            // turns with us, so the two never write into each other's side files.
            MakeWay(_path + LockSuffix, long.MaxValue);
            using var turn = ExclusiveFile.Take(_path + LockSuffix, LockPatience)
                ?? throw new IOException($"another program kept {_path} locked for its own save");
            MakeWay(_backupPath, MaxFileBytes);
            if (_unreadableInPlace)
            {
                // The player's damaged file is kept for a look, never written over.
                if (MoveAside(_path) is null)
                {
                    throw new IOException($"the unreadable {_path} could not be moved aside");
                }
                _unreadableInPlace = false;
            }
            DurableFile.Replace(_path, PrefsFile.Write(_values), _backupPath, MaxFileBytes);
            _dirty = false;
            if (_failing)
            {
                _failing = false;
                _log.Info($"prefs: saved {_path} again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing)
            {
                _failing = true;
                _log.Error($"prefs: could not save {_path} ({e.Message}); the settings stay in memory and the next save tries again");
            }
        }
    }

    /// <summary>The host calls this on an orderly exit so the last writes are not lost.</summary>
    public void Dispose() => Flush();

    /// <summary>The key's type and its value as <c>coachline prefs</c> prints it; false when absent.</summary>
    public bool TryGetEntry(string key, out SettingEntry entry)
    {
        if (_values.TryGetValue(key, out var value))
        {
            entry = new SettingEntry(key, value.Type, value.ToDisplayString());
            return true;
        }
        entry = default;
        return false;
    }

    /// <summary>Every value, sorted by key (ordinal), for the <c>coachline prefs</c> command.</summary>
    public IReadOnlyList<SettingEntry> Entries() => EntriesOf(_values);

    /// <summary>
    /// What the next start of the game would load, read without changing anything: nothing is
    /// created, moved aside or deleted, so it is safe while the game runs and on a read-only
    /// folder. A damaged file is only reported.
    /// </summary>
    /// <exception cref="PrefsAccessException">A file may not be read by this user.</exception>
    public static PrefsView Peek(string path)
    {
        switch (TryRead(path, out var values, out var reason))
        {
            case ReadResult.Loaded:
                return new PrefsView(EntriesOf(values), null, null);
            case ReadResult.Unreadable:
                return new PrefsView([], $"{path} is unreadable ({reason}); it is left as it is, and the game moves it aside at its next start", null);
        }
        var backupPath = path + BackupSuffix;
        return TryRead(backupPath, out values, out reason, isBackup: true) switch
        {
            ReadResult.Loaded => new PrefsView(EntriesOf(values), null, $"{path} is missing; these are the values of the backup {backupPath}, which the game uses at its next start"),
            ReadResult.Unreadable => new PrefsView([], $"{path} is missing and the backup {backupPath} is unreadable ({reason}); both are left as they are", null),
            _ => new PrefsView([], null, null),
        };
    }

    private static List<SettingEntry> EntriesOf(Dictionary<string, SettingValue> values)
    {
        var entries = new List<SettingEntry>(values.Count);
        foreach (var (key, value) in values)
        {
            entries.Add(new SettingEntry(key, value.Type, value.ToDisplayString()));
        }
        entries.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    /// <summary>One line of <c>coachline prefs</c>, e.g. <c>musicvolume float 0.3</c>. Strings are printed as they are.</summary>
    public static string FormatLine(SettingEntry entry) =>
        $"{entry.Key} {TypeName(entry.Type)} {entry.Value}";

    public static string TypeName(SettingType type) => type switch
    {
        SettingType.Int => "int",
        SettingType.Float => "float",
        SettingType.String => "string",
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>Sets aside a FIFO, link or folder found at one of the store's side files, with one warning.</summary>
    private void MakeWay(string path, long maxBytes)
    {
        if (!SideFile.MakeWay(path, maxBytes, _clock, out var warning) && _failing)
        {
            return; // said once already: the save that fails next is logged as an error
        }
        if (warning is not null)
        {
            _log.Warning("prefs: " + warning);
        }
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out var exists);
        // Menus write the same volume every frame; that alone must not cause a save.
        if (exists && slot == value)
        {
            return;
        }
        slot = value;
        _dirty = true;
    }

    private void Load()
    {
        // A flush killed half-way leaves these; the real files are still whole. Another
        // program's save in progress owns them, so they go only when nobody is saving.
        string temp = _path + DurableFile.TempSuffix, backupTemp = _backupPath + DurableFile.TempSuffix;
        try
        {
            if (File.Exists(temp) || File.Exists(backupTemp))
            {
                using var turn = ExclusiveFile.Take(_path + LockSuffix, LockPatience);
                if (turn is not null)
                {
                    DurableFile.TryDelete(temp);
                    DurableFile.TryDelete(backupTemp);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder we cannot write holds no side files of ours.
        }

        var main = TryRead(_path, out var values, out var reason);
        if (main == ReadResult.Loaded)
        {
            _values = values;
            return;
        }

        // prefs.json is missing on a first run, and also when a damaged one was moved aside
        // and the game stopped before saving again: the backup then still holds the settings.
        string? problem = null;
        if (main == ReadResult.Unreadable)
        {
            var aside = MoveAside(_path);
            _unreadableInPlace = aside is null;
            problem = aside is null
                ? $"prefs: {_path} is unreadable ({reason}) and could not be moved aside; it is left as it is"
                : $"prefs: {_path} is unreadable ({reason}); moved it to {aside}";
        }

        switch (TryRead(_backupPath, out values, out var backupReason, isBackup: true))
        {
            case ReadResult.Loaded:
                _values = values;
                // The recovered values go back into prefs.json at the next save.
                _dirty = true;
                _log.Warning((problem ?? $"prefs: {_path} is missing") + $"; using the backup {_backupPath}");
                break;
            case ReadResult.Unreadable:
                var backupAside = MoveAside(_backupPath);
                _log.Warning((problem ?? $"prefs: {_path} is missing")
                             + $"; the backup {_backupPath} is unreadable too ({backupReason})"
                             + (backupAside is null ? "" : $" and was moved to {backupAside}")
                             + "; starting with default settings");
                break;
            default:
                if (problem is not null)
                {
                    _log.Warning(problem + "; there is no backup, starting with default settings");
                }
                break;
        }
    }

    /// <param name="isBackup">The backup is only ever a file the game wrote: a link there is not followed.</param>
    private static ReadResult TryRead(string path, out Dictionary<string, SettingValue> values, out string reason, bool isBackup = false)
    {
        values = null!;
        switch (SmallFile.Read(path, MaxFileBytes, out var bytes, out reason, refuseLinks: isBackup))
        {
            case SmallFileResult.Missing:
                reason = "";
                return ReadResult.Missing;
            case SmallFileResult.Denied:
                // Not damage: the file may be fine, and moving it aside would lose it for the
                // user who may read it.
                throw new PrefsAccessException(path, reason);
            case SmallFileResult.Read:
                return PrefsFile.TryRead(bytes, out values, out reason) ? ReadResult.Loaded : ReadResult.Unreadable;
            default:
                return ReadResult.Unreadable;
        }
    }

    /// <summary>Moves a damaged file aside, named as <see cref="SideFile.SetAside"/> says; null when the folder refuses.</summary>
    private string? MoveAside(string path) => SideFile.SetAside(path, _clock);

    private enum ReadResult
    {
        Missing,
        Loaded,
        Unreadable,
    }
}
