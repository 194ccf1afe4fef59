namespace Coachline.Engine;

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Keeps every line in memory so tests and scenarios can ask what was written.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(LogLevel level, string message) => _entries.Add(new LogEntry(level, message));

    public bool Contains(string text)
    {
        foreach (var entry in _entries)
        {
            if (entry.Message.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    public int Count(LogLevel level) => _entries.Count(e => e.Level == level);

    /// <summary>How many lines contain <paramref name="text"/>.</summary>
    public int Count(string text)
    {
        int count = 0;
        foreach (var entry in _entries)
        {
            if (entry.Message.Contains(text, StringComparison.Ordinal))
            {
                count++;
            }
        }
        return count;
    }

    public void Clear() => _entries.Clear();
}

/// <summary>Writes to standard error, so that standard output stays free for command results.</summary>
public sealed class ConsoleLogSink(TextWriter? writer = null, LogLevel minimum = LogLevel.Info) : ILogSink
{
    private readonly TextWriter _writer = writer ?? Console.Error;

    public void Write(LogLevel level, string message)
    {
        if (level < minimum)
        {
            return;
        }
        try
        {
            _writer.WriteLine(Log.Prefix(level) + Log.Escape(message, keepNewlines: true));
        }
        catch (IOException)
        {
            // The terminal went away (a closed pipe); the game goes on without it.
        }
    }
}

/// <summary>
/// Appends to player.log in the data folder; each line carries a UTC time stamp and goes to
/// the system as one append, so two writers never overwrite each other's lines. A log that
/// cannot be written (a full disk, a folder in its place, no permission) is reported once on
/// standard error and the game goes on without it; it is tried again every few seconds, and
/// the first line that gets through says how many were lost. A run stops logging at
/// <see cref="DefaultMaxBytes"/> so a loop of errors cannot fill the disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 16L * 1024 * 1024;

    /// <summary>player.log, then player.log.1 (the run before) up to this many older runs.</summary>
    public const int KeptOlderRuns = 4;

    private static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(5);

    private readonly string _path;
    private readonly TextWriter _problems;
    private readonly TimeProvider _clock;
    private readonly long _maxBytes;
    private AppendOnlyFile? _file;
    private long _written;
    private bool _failing;
    private bool _full;
    private DateTimeOffset _retryAt;
    private int _lost;

    /// <param name="problems">Where a failure to write is reported; standard error by default.</param>
    public FileLogSink(string path, TextWriter? problems = null)
        : this(path, problems, TimeProvider.System, DefaultMaxBytes)
    {
    }

    internal FileLogSink(string path, TextWriter? problems, TimeProvider clock, long maxBytes)
    {
        _path = path;
        _problems = problems ?? Console.Error;
        _clock = clock;
        _maxBytes = maxBytes;
        TryOpen();
    }

    /// <summary>True while lines cannot be written.</summary>
    public bool Failing => _failing;

    /// <summary>
    /// Starts a new log for this run: player.log becomes player.log.1, .1 becomes .2 and so on,
    /// and the oldest beyond <paramref name="keep"/> goes. Only a regular file is rotated: a
    /// link the player set up stays where it points. Failures leave the files as they are.
    /// </summary>
    public static void Rotate(string path, int keep = KeptOlderRuns)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.LinkTarget is not null || keep < 1)
            {
                return;
            }
            File.Delete($"{path}.{keep}");
            for (int i = keep - 1; i >= 1; i--)
            {
                if (File.Exists($"{path}.{i}"))
                {
                    File.Move($"{path}.{i}", $"{path}.{i + 1}", overwrite: true);
                }
            }
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old log goes on growing this run; the game does not care.
        }
    }

    public void Write(LogLevel level, string message)
    {
        if (_full)
        {
            return;
        }
        if (_file is null && (_clock.GetUtcNow() < _retryAt || !TryOpen()))
        {
            _lost++;
            return;
        }

        var stamp = _clock.GetUtcNow().UtcDateTime;
        var line = $"{stamp:yyyy-MM-dd HH:mm:ss.fff} {Log.Prefix(level)}{Log.Escape(message, keepNewlines: true)}\n";
        if (_lost > 0)
        {
            line = $"{stamp:yyyy-MM-dd HH:mm:ss.fff} warning: {_lost} lines before this one could not be written to the log\n" + line;
        }
        var bytes = System.Text.Encoding.UTF8.GetBytes(line);
        if (_written + bytes.Length > _maxBytes)
        {
            _full = true;
            bytes = System.Text.Encoding.UTF8.GetBytes($"{stamp:yyyy-MM-dd HH:mm:ss.fff} warning: the log reached {_maxBytes / 1024} KB; the rest of this run is not logged\n");
        }

        try
        {
            _file!.Write(bytes);
            _written += bytes.Length;
            _lost = 0;
            if (_failing)
            {
                _failing = false;
                Report($"coachline: writing the log {_path} again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _lost++;
            Fail(e.Message);
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    private bool TryOpen()
    {
        try
        {
            _file = AppendOnlyFile.Open(_path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Fail(e.Message);
            return false;
        }
    }

    private void Fail(string reason)
    {
        _file?.Dispose();
        _file = null;
        _retryAt = _clock.GetUtcNow().Plus(RetryAfter);
        if (!_failing)
        {
            _failing = true;
            Report($"coachline: cannot write the log {_path} ({Log.Escape(reason)}); the game goes on without it");
        }
    }

    private void Report(string line)
    {
        try
        {
            _problems.WriteLine(line);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A file opened for appending only; on Linux with O_APPEND, elsewhere by .NET.</summary>
internal sealed class AppendOnlyFile : IDisposable
{
    private readonly string _path;
    private readonly int _descriptor = -1;
    private readonly FileStream? _stream;

    private AppendOnlyFile(string path, int descriptor, FileStream? stream)
    {
        _path = path;
        _descriptor = descriptor;
        _stream = stream;
    }

    /// <param name="followLinks">False for files only the game makes: a link there is refused, not written through.</param>
    public static AppendOnlyFile Open(string path, bool followLinks = true)
    {
        if (Posix.CanAppend)
        {
            if (Directory.Exists(path))
            {
                throw new IOException($"'{path}' is a folder");
            }
            return new AppendOnlyFile(path, Posix.OpenAppend(path, followLinks), null);
        }
        if (!followLinks && SideFile.Refusal(path, long.MaxValue) is string why)
        {
            throw new IOException($"'{path}': {why}");
        }
        return new AppendOnlyFile(path, -1, new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
    }

    public void Write(ReadOnlySpan<byte> bytes)
    {
        if (_stream is not null)
        {
            _stream.Write(bytes);
            _stream.Flush();
            return;
        }
        Posix.Write(_descriptor, bytes, _path);
    }

    public void Dispose()
    {
        if (_stream is not null)
        {
            _stream.Dispose();
        }
        else if (_descriptor >= 0)
        {
            Posix.Close(_descriptor);
        }
    }
}
