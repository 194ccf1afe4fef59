namespace Coachline.Game.Tests.Cli;

/// <summary>
/// A game that dies on a signal (a segmentation fault in the GL driver, raylib or the sound
/// library) gives a test nothing but an exit code; the window tests ask the runtime for the
/// crashed thread's stack so such a failure says where it happened.
/// </summary>
public sealed class NativeCrashReportTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_game_killed_by_a_segmentation_fault_leaves_the_crashed_threads_native_stack_in_its_error_text()
    {
        string data = Path.Combine(_temp.Path, "data");
        string script = Path.Combine(_temp.Path, "long.txt");
        File.WriteAllText(script, "wait-until scene Nowhere within 3000\n");
        using var game = GameProcess.Start(["play", "--headless", "--script", script, "--data-dir", data], nativeCrashReport: true);
        string log = Path.Combine(data, "player.log");
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("Now playing", StringComparison.Ordinal)) && DateTime.UtcNow < until)
        {
            Thread.Sleep(20);
        }

        game.Signal("SEGV");
        var run = game.WaitForExit(60);

        // In native code the signal kills the process (139); in managed code the runtime aborts (134).
        Assert.True(run.ExitCode is 134 or 139, $"exit {run.ExitCode}\n{run.Error}");
        int at = run.Error.IndexOf("native crash report, crashed thread ", StringComparison.Ordinal);
        Assert.True(at >= 0, run.Error);
        var frames = run.Error[at..].Split('\n').Skip(1).Select(l => l.Trim()).Where(l => l.Length > 0).ToList();
        Assert.InRange(frames.Count, 1, NativeCrashReport.FramesShown + 1);
        // The innermost frames are the runtime's or the C library's own, named by module.
        Assert.Contains(frames, f => f.StartsWith("libcoreclr.so!", StringComparison.Ordinal) || f.StartsWith("libc.so.6!", StringComparison.Ordinal));
    }
}
