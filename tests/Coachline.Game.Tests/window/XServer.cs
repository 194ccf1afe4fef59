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
    public static XServer Start(string screen = "1280x720x24")
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            return new XServer(existing, null);
        }
        string xvfb = FindXvfb() ?? throw new InvalidOperationException("Xvfb is not installed");
        for (int n = 90; n < 140; n++)
        {
            if (InUse(n))
            {
                continue;
            }
            var start = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in (string[])[$":{n}", "-screen", "0", screen, "-nolisten", "tcp"])
            {
                start.ArgumentList.Add(arg);
            }
            var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !process.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    return new XServer($":{n}", process);
                }
                Thread.Sleep(50);
            }
            if (!process.HasExited)
            {
                process.Kill();
            }
            process.Dispose();
        }
        throw new InvalidOperationException("Xvfb did not start on any display from :90 to :139");
    }

    /// <summary>
    /// A display is taken while the server that wrote its lock file still runs; a lock left
    /// behind by a server that was killed is stale, and Xvfb clears it itself.
    /// </summary>
    private static bool InUse(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile))
        {
            return File.Exists($"/tmp/.X11-unix/X{n}");
        }
        if (!int.TryParse(SafeRead(lockFile).Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid))
        {
            return true;
        }
        try
        {
            using var owner = Process.GetProcessById(pid);
            return !owner.HasExited && owner.ProcessName.StartsWith("Xvfb", StringComparison.Ordinal);
        }
        catch (ArgumentException)
        {
            return false; // no such process: the lock is stale
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static string SafeRead(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    private static string? FindXvfb() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "Xvfb"))
            .FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb?.Dispose();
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
