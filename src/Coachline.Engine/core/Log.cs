namespace Coachline.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The game's diagnostic log. Lines go to every sink in the order they were added; the
/// player never sees it. Writing never throws: a sink that fails is the sink's problem, never
/// the game's. Lines written from several threads at once (the window opening while the
/// game's first scene is built) go out one whole line at a time.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];
    private readonly Lock _lock = new();

    public void AddSink(ILogSink sink)
    {
        lock (_lock)
        {
            _sinks.Add(sink);
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_lock)
        {
            _sinks.Remove(sink);
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            WriteToSinks(level, message);
        }
    }

    private void WriteToSinks(LogLevel level, string message)
    {
        for (int i = 0; i < _sinks.Count; i++)
        {
            try
            {
                _sinks[i].Write(level, message);
            }
#pragma warning disable CA1031 // a log line is never worth the game: whatever a sink throws stops here
            catch (Exception)
#pragma warning restore CA1031
            {
            }
        }
    }

    /// <summary>
    /// Text from outside the game (a typed name, a script line, a link) made safe to print: control
    /// characters become escapes such as \u001B, so nothing can move a terminal's cursor or
    /// forge a log line, and anything past <paramref name="maxLength"/> characters is cut with a
    /// note of how much. Returns the text itself when there is nothing to change.
    /// </summary>
    public static string Escape(string text, int maxLength = int.MaxValue, bool keepNewlines = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        int i = 0;
        while (i < text.Length && i < maxLength && !NeedsEscape(text[i], keepNewlines))
        {
            i++;
        }
        if (i == text.Length)
        {
            return text;
        }

        var builder = new System.Text.StringBuilder(text.Length + 16);
        builder.Append(text, 0, i);
        int end = Math.Min(text.Length, maxLength);
        if (end < text.Length && end > 0 && char.IsHighSurrogate(text[end - 1]))
        {
            end--; // never half an emoji
        }
        for (; i < end; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c, keepNewlines))
            {
                builder.Append(c);
                continue;
            }
            switch (c)
            {
                case '\n': builder.Append("\\n"); break;
                case '\r': builder.Append("\\r"); break;
                case '\t': builder.Append("\\t"); break;
                default: builder.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        if (end < text.Length)
        {
            builder.Append("… (").Append(text.Length - end).Append(" more characters)");
        }
        return builder.ToString();
    }

    // C0 and C1 controls, DEL, and the marks that reverse the direction of the text after them.
    private static bool NeedsEscape(char c, bool keepNewlines) =>
        (char.IsControl(c) && !(keepNewlines && c == '\n'))
        || c is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning: ",
        LogLevel.Error => "error: ",
        _ => "",
    };
}
