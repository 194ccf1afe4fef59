using System.Text;

namespace Coachline.Engine;

/// <summary>
/// Standard output or standard error as the game writes to them. A write that fails (a full
/// disk behind a redirect, a terminal that went away) is dropped and never thrown into the
/// game, so a run ends with the exit code it earned. A stream that was closed when the game
/// started is not written at all: its number may belong to the runtime by then.
/// </summary>
public sealed class TerminalWriter : TextWriter
{
    private readonly TextWriter? _inner;
    private bool _broken;

    /// <param name="inner">The stream to write to; null drops everything.</param>
    public TerminalWriter(TextWriter? inner)
    {
        _inner = inner;
        _broken = inner is null;
    }

    /// <summary>Standard output (1) or standard error (2) of this process, guarded.</summary>
    public static TerminalWriter ForStandardStream(int descriptor)
    {
        if (!Posix.IsInheritedStream(descriptor))
        {
            return new TerminalWriter(null);
        }
        return new TerminalWriter(descriptor == 1 ? Console.Out : Console.Error);
    }

    /// <summary>True once a write failed (or the stream was closed from the start); later writes are dropped.</summary>
    public bool Broken => _broken;

    public override Encoding Encoding => _inner?.Encoding ?? Encoding.UTF8;

    public override void Write(char value) => Guard(static (w, v) => w.Write(v), value);

    public override void Write(string? value) => Guard(static (w, v) => w.Write(v), value);

    public override void Write(char[] buffer, int index, int count) => Guard(w => w.Write(buffer, index, count));

    public override void WriteLine() => Guard(static w => w.WriteLine());

    public override void WriteLine(string? value) => Guard(static (w, v) => w.WriteLine(v), value);

    public override void Flush() => Guard(static w => w.Flush());

    private void Guard(Action<TextWriter> write)
    {
        if (_broken)
        {
            return;
        }
        try
        {
            write(_inner!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            _broken = true;
        }
    }

    private void Guard<T>(Action<TextWriter, T> write, T value)
    {
        if (_broken)
        {
            return;
        }
        try
        {
            write(_inner!, value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            _broken = true;
        }
    }
}
