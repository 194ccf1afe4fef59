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

    public void Clear() => _entries.Clear();
}

/// <summary>Writes to standard error, so that standard output stays free for command results.</summary>
public sealed class ConsoleLogSink(TextWriter? writer = null, LogLevel minimum = LogLevel.Info) : ILogSink
{
    private readonly TextWriter _writer = writer ?? Console.Error;

    public void Write(LogLevel level, string message)
    {
        if (level >= minimum)
        {
            _writer.WriteLine(Log.Prefix(level) + message);
        }
    }
}

/// <summary>Appends to player.log in the data folder; each line carries a UTC time stamp.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
        {
            AutoFlush = true,
        };
    }

    public void Write(LogLevel level, string message) =>
        _writer.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {Log.Prefix(level)}{message}");

    public void Dispose() => _writer.Dispose();
}
