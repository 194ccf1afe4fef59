using System.Diagnostics;

namespace Coachline.Game.Tests.Cli;

/// <summary>
/// The game as a process of its own, for what one process cannot show: a second copy, a
/// signal, a user without privileges. Runs with the same dotnet as the tests.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _output;
    private readonly Task<string> _error;
    private readonly string? _crashReports;

    private GameProcess(Process process, string? crashReports)
    {
        _process = process;
        _crashReports = crashReports;
        _output = process.StandardOutput.ReadToEndAsync();
        _error = process.StandardError.ReadToEndAsync();
    }

    public int Id => _process.Id;

    /// <param name="unprivileged">Run as the user nobody (65534) when the tests run as root.</param>
    /// <param name="environment">Variables to set; a null value removes one.</param>
    /// <param name="nativeCrashReport">
    /// If the game dies on a signal, the runtime reports the crashed thread's native stack and
    /// <see cref="WaitForExit"/> adds it to the error text.
    /// </param>
    private const string EnvTool = "/usr/bin/env";

    private const string NiceTool = "/usr/bin/nice";

    /// <param name="niceness">
    /// How much less of the processor the game asks for than the tests beside it (0 to 19,
    /// as <c>nice</c> takes it): for a long game off the suite's longest path, which would
    /// otherwise take the processor from the test that decides how long the suite runs.
    /// </param>
    public static GameProcess Start(IEnumerable<string> args, bool unprivileged = false, IReadOnlyDictionary<string, string?>? environment = null, string? workingFolder = null, bool nativeCrashReport = false, int niceness = 0)
    {
        var dotnet = DotnetHost();
        var asNobody = unprivileged && Unprivileged.IsRoot;
        // The game starts with the stop signals as a terminal hands them over. A test runner
        // started under nohup, or in the background of a script, has SIGHUP or SIGINT ignored,
        // and a child inherits that; the game rightly keeps to it, so the signal tests would
        // test the runner's start instead of the game.
        bool nice = niceness > 0 && File.Exists(NiceTool);
        var start = new ProcessStartInfo(nice ? NiceTool : EnvTool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingFolder ?? "/",
        };
        if (nice)
        {
            foreach (var arg in (string[])["-n", niceness.ToString(System.Globalization.CultureInfo.InvariantCulture), EnvTool])
            {
                start.ArgumentList.Add(arg);
            }
        }
        start.ArgumentList.Add("--default-signal=INT,HUP,TERM");
        start.ArgumentList.Add(asNobody ? "setpriv" : dotnet);
        if (asNobody)
        {
            foreach (var arg in (string[])["--reuid=65534", "--regid=65534", "--clear-groups", dotnet])
            {
                start.ArgumentList.Add(arg);
            }
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "coachline.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }
        string? crashReports = null;
        if (nativeCrashReport)
        {
            crashReports = Directory.CreateTempSubdirectory("coachline-crash-").FullName;
            foreach (var (name, value) in NativeCrashReport.Environment(crashReports))
            {
                start.Environment[name] = value;
            }
        }
        return new GameProcess(Process.Start(start)!, crashReports);
    }

    /// <summary>Runs to the end (at most two minutes) and returns what it printed.</summary>
    public static CliRun Run(IEnumerable<string> args, bool unprivileged = false, IReadOnlyDictionary<string, string?>? environment = null, string? workingFolder = null)
    {
        using var game = Start(args, unprivileged, environment, workingFolder);
        return game.WaitForExit(120);
    }

    public CliRun WaitForExit(int seconds)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within {seconds} s");
        }
        _process.WaitForExit();
        string error = _error.Result;
        // 128 + the signal's number: a native crash (139) or an abort (134) prints little or nothing.
        if (_process.ExitCode > 128 && _crashReports is not null && NativeCrashReport.Describe(_crashReports, _process.Id) is { } report)
        {
            error += Environment.NewLine + report;
        }
        return new CliRun(_process.ExitCode, _output.Result, error);
    }

    /// <summary>Sends a signal the way a terminal or the desktop would.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", [$"-{name}", Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
        if (_crashReports is not null)
        {
            try
            {
                Directory.Delete(_crashReports, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    internal static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}

/// <summary>Whether the tests can run the game as a user without privileges, and how to set files up for it.</summary>
internal static class Unprivileged
{
    public const int Nobody = 65534;

    private static readonly Lazy<string?> Problem = new(FindProblem);

    public static bool IsRoot => Environment.UserName == "root";

    /// <summary>Why permission cases cannot run here, or null when they can.</summary>
    public static string? Unavailable => Problem.Value;

    /// <summary>Opens a test folder to the unprivileged user (temporary folders are private to root).</summary>
    public static void Open(string folder)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, (UnixFileMode)0x1ED); // 0755
        }
    }

    /// <summary>Gives a file or folder to the user the game runs as.</summary>
    public static void GiveToGame(string path)
    {
        if (IsRoot)
        {
            Run("chown", $"{Nobody}:{Nobody}", path);
        }
    }

    public static void Run(string program, params string[] args)
    {
        using var process = Process.Start(program, args);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    private static string? FindProblem()
    {
        if (OperatingSystem.IsWindows())
        {
            return "file permissions are tested on Linux and macOS only";
        }
        if (!IsRoot)
        {
            return null; // already without privileges: the cases run as this user
        }
        if (!File.Exists("/usr/bin/setpriv") && !File.Exists("/bin/setpriv"))
        {
            return "the tests run as root and setpriv (util-linux) is not installed, so no case can run as an unprivileged user";
        }
        try
        {
            var run = GameProcess.Run(["--help"], unprivileged: true);
            return run.ExitCode == 0
                ? null
                : $"the game does not start as the user nobody (exit {run.ExitCode}: {run.Error.Trim()}); the build folder must be readable by every user";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return $"setpriv could not start the game as nobody: {e.Message}";
        }
    }
}

/// <summary>A case that needs a user the file permissions apply to; skipped, saying why, where none can be had.</summary>
internal sealed class UnprivilegedFactAttribute : FactAttribute
{
    public UnprivilegedFactAttribute()
    {
        if (Unprivileged.Unavailable is string reason)
        {
            Skip = reason;
        }
    }
}

internal sealed class UnprivilegedTheoryAttribute : TheoryAttribute
{
    public UnprivilegedTheoryAttribute()
    {
        if (Unprivileged.Unavailable is string reason)
        {
            Skip = reason;
        }
    }
}
