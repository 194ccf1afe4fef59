using System.Diagnostics;

namespace Coachline.Game.Tests.Window;

/// <summary>
/// A display for window tests: the desktop's own when there is one, else an Xvfb of our own
/// started for the test and stopped after it.
/// </summary>
internal sealed class XServer : IDisposable
{
    private readonly Process? _xvfb;

    private XServer(string display, Process? xvfb)
    {
        Display = display;
        _xvfb = xvfb;
    }

    public string Display { get; }

    /// <summary>
    /// Raster threads of the software renderer for a game these tests start. Several windows
    /// draw at once beside the other tests, so each gets a few: more only add wake-ups.
    /// </summary>
    public const int RenderThreads = 2;

    /// <summary>
    /// How much less of the processor a window game asks for than the tests beside it (see
    /// <see cref="Cli.GameProcess.Start"/>): the one window on the suite's longest path asks for
    /// its full share instead, and is not held up by the others.
    /// </summary>
    public const int Niceness = 5;

    /// <summary>Starts the game in a window on this display, as its own process (raylib must own the main thread of whoever opens the window).</summary>
    public Cli.GameProcess Launch(IEnumerable<string> args, string? workingFolder = null, int renderThreads = RenderThreads, int niceness = Niceness) =>
        Cli.GameProcess.Start(args, environment: new Dictionary<string, string?>
        {
            ["DISPLAY"] = Display,
            ["LP_NUM_THREADS"] = renderThreads.ToString(System.Globalization.CultureInfo.InvariantCulture),
        }, workingFolder: workingFolder, nativeCrashReport: true, niceness: niceness);

    /// <summary>Plays a scenario in a window on this display and waits for the game to end.</summary>
    public Cli.CliRun Play(string script, string dataDir, int seconds = 120, params string[] extraArgs) =>
        Play(script, dataDir, RenderThreads, seconds, extraArgs);

    /// <summary>The same with <paramref name="renderThreads"/> raster threads and the given niceness, for a window on the suite's longest path.</summary>
    public Cli.CliRun Play(string script, string dataDir, int renderThreads, int seconds, params string[] extraArgs) =>
        Play(script, dataDir, renderThreads, Niceness, seconds, extraArgs);

    public Cli.CliRun Play(string script, string dataDir, int renderThreads, int niceness, int seconds, params string[] extraArgs)
    {
        using var game = Launch(["play", "--script", script, "--data-dir", dataDir, .. extraArgs], renderThreads: renderThreads, niceness: niceness);
        return game.WaitForExit(seconds);
    }

    /// <summary>Why no X server can be had here, or null when one can.</summary>
    public static string? Unavailable()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        return FindXvfb() is null ? "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)" : null;
    }

    /// <param name="screen">The virtual screen, as Xvfb takes it: large enough for the biggest window asked for.</param>
    /// <param name="own">Always an Xvfb of the test's own, even on a desktop: for tests that end the server.</param>
    public static XServer Start(string screen = "1280x720x24", bool own = false)
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing) && !own)
        {
            return new XServer(existing, null);
        }
        string xvfb = FindXvfb() ?? throw new InvalidOperationException("Xvfb is not installed");
        // Xvfb picks a free display itself and names it on standard output, so parallel test
        // runs never race for one, and a lock left by a server that died is cleared by Xvfb.
        var start = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in (string[])["-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp"])
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, out int n))
        {
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !process.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    return new XServer($":{n}", process);
                }
                Thread.Sleep(50);
            }
        }
        Stop(process);
        process.Dispose();
        throw new InvalidOperationException("Xvfb did not start");
    }

    /// <summary>Asks the server to end, so that it removes its own lock and socket; kills it only if it will not.</summary>
    private static void Stop(Process process)
    {
        if (process.HasExited)
        {
            return;
        }
        _ = SendSignal(process.Id, 15);
        if (!process.WaitForExit(5000))
        {
            process.Kill();
            process.WaitForExit(5000);
        }
    }

    /// <summary>Ends the server at once, as a crash or a lost connection does (only a server of the test's own).</summary>
    public void Crash()
    {
        var xvfb = _xvfb ?? throw new InvalidOperationException("only an Xvfb of the test's own may be ended");
        _ = SendSignal(xvfb.Id, 9);
        xvfb.WaitForExit(5000);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    internal static string? FindXvfb() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "Xvfb"))
            .FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (_xvfb is not null)
        {
            Stop(_xvfb);
            _xvfb.Dispose();
        }
    }
}

/// <summary>A test that ends its own X server: skipped, saying why, where Xvfb is not installed.</summary>
internal sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (XServer.FindXvfb() is null)
        {
            Skip = "Xvfb is not installed (apt-get install xvfb)";
        }
    }
}

/// <summary>A test that opens the real window: skipped, saying why, only where no X server can be had.</summary>
internal sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XServer.Unavailable() is string reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A table of cases that open the real window: skipped, saying why, only where no X server can be had.</summary>
internal sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (XServer.Unavailable() is string reason)
        {
            Skip = reason;
        }
    }
}
