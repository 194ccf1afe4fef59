using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Coachline.Engine.Raylib;

/// <summary>
/// Routes raylib's own log into the game's log. raylib reports failures (a texture that did
/// not load, a shader that did not compile) only there, so its warnings and errors are kept;
/// its chatty info lines are dropped so that player.log stays readable.
/// </summary>
internal static unsafe class RaylibTraceLog
{
    private static readonly ConcurrentQueue<(LogLevel Level, string Message)> FromOtherThreads = new();
    private static Log? _target;
    private static int _mainThread;
    private static volatile TraceMode _mode;

    public static void Attach(Log log)
    {
        _target = log;
        _mainThread = Environment.CurrentManagedThreadId;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnTrace);
    }

    public static void Detach() => _target = null;

    /// <summary>The OpenGL renderer raylib named while the window opened ("llvmpipe (LLVM 15.0.6, 256 bits)"); empty if it named none.</summary>
    public static string RendererName { get; private set; } = "";

    /// <summary>While set, raylib's info lines are read (not logged) for the renderer's name.</summary>
    public static bool ListenForRenderer
    {
        get => _listen;
        set
        {
            _listen = value;
            Raylib_cs.Raylib.SetTraceLogLevel(value ? TraceLogLevel.Info : TraceLogLevel.Warning);
        }
    }

    private static volatile bool _listen;

    [ThreadStatic]
    private static bool _quietHere;

    /// <summary>Drops raylib's warnings raised on this thread only (a worker rasterising fonts), whatever <see cref="Mode"/> is.</summary>
    public static bool QuietOnThisThread
    {
        get => _quietHere;
        set => _quietHere = value;
    }

    /// <summary>How raylib's warnings are treated right now; see <see cref="TraceMode"/>.</summary>
    public static TraceMode Mode
    {
        get => _mode;
        set => _mode = value;
    }

    /// <summary>Writes lines that arrived on raylib's own threads (the audio mixer); main thread only.</summary>
    public static void Drain()
    {
        var log = _target;
        while (FromOtherThreads.TryDequeue(out var line))
        {
            log?.Write(line.Level, line.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        var log = _target;
        var mode = _mode;
        if (_listen && level == (int)TraceLogLevel.Info)
        {
            try
            {
                string line = Logging.GetLogMessage((nint)text, (nint)args);
                int at = line.IndexOf("Renderer:", StringComparison.Ordinal);
                if (at >= 0)
                {
                    RendererName = line[(at + "Renderer:".Length)..].Trim();
                }
            }
            catch (Exception)
            {
                // Never unwind into native code.
            }
            return;
        }
        if (log is null || level < (int)TraceLogLevel.Warning || mode == TraceMode.Quiet || _quietHere)
        {
            return;
        }
        try
        {
            var ours = level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning;
            if (mode == TraceMode.AsInfo)
            {
                ours = LogLevel.Info;
            }
            string message = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args);
            if (Environment.CurrentManagedThreadId == _mainThread)
            {
                log.Write(ours, message);
            }
            else
            {
                FromOtherThreads.Enqueue((ours, message));
            }
        }
        catch (Exception)
        {
            // An exception must never unwind into native code; a lost log line is the lesser harm.
        }
    }
}

internal enum TraceMode
{
    /// <summary>Warnings and errors go to the log as they are.</summary>
    Normal,

    /// <summary>
    /// Written as info lines: around opening the sound device, so a machine without one
    /// gets our single warning and raylib's reasons only as detail.
    /// </summary>
    AsInfo,

    /// <summary>
    /// Dropped: while trying font files, where a file that fails is simply passed over and
    /// raylib reports every oversized glyph.
    /// </summary>
    Quiet,
}
