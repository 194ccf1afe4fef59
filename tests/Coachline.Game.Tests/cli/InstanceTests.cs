using Coachline.Engine;

namespace Coachline.Game.Tests.Cli;

/// <summary>
/// The game as the desktop runs it: as its own process, sometimes twice at once, ended by a
/// signal rather than the close button.
/// </summary>
public sealed class InstanceTests : IDisposable
{
    private readonly TempFolder _temp = new();

    private string Data => Path.Combine(_temp.Path, "data");

    public void Dispose() => _temp.Dispose();

    /// <summary>Starts a headless game that plays on until it is stopped, and waits until it is in the menu.</summary>
    private GameProcess StartPlaying()
    {
        string script = Path.Combine(_temp.Path, "long.txt");
        File.WriteAllText(script, "wait-until scene Nowhere within 86400\n");
        var game = GameProcess.Start(["play", "--headless", "--script", script, "--data-dir", Data]);
        string log = Path.Combine(Data, "player.log");
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            if (File.Exists(log) && File.ReadAllText(log).Contains("Now playing", StringComparison.Ordinal))
            {
                return game;
            }
            Thread.Sleep(20);
        }
        game.Dispose();
        Assert.Fail("the first game never reached the menu");
        return null!;
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_in_one_line_and_exits_2_while_prefs_still_reads()
    {
        using var first = StartPlaying();

        // No display is set: the lock is checked before any window would open.
        var window = GameProcess.Run(["--data-dir", Data]);
        Assert.Equal(2, window.ExitCode);
        var message = Assert.Single(window.Error.TrimEnd().Split('\n'));
        Assert.Contains($"the game is already running with the data folder {Data}", message, StringComparison.Ordinal);

        var headless = CliRun.Of("play", "--headless", "--script", Path.Combine(_temp.Path, "long.txt"), "--data-dir", Data);
        Assert.Equal(2, headless.ExitCode);
        Assert.Contains("already running", headless.Error, StringComparison.Ordinal);

        var prefs = CliRun.Of("prefs", "--data-dir", Data);
        Assert.True(prefs.ExitCode == 0, prefs.Error);

        // The first one never noticed.
        first.Signal("TERM");
        var end = first.WaitForExit(30);
        Assert.Contains("stopped by SIGTERM", end.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_cleaner_that_deletes_the_lock_file_while_a_copy_runs_does_not_let_a_second_copy_in()
    {
        using var first = StartPlaying();
        File.Delete(Path.Combine(Data, DataFolderLock.FileName));

        var second = GameProcess.Run(["play", "--headless", "--script", Path.Combine(_temp.Path, "long.txt"), "--data-dir", Data]);

        Assert.Equal(2, second.ExitCode);
        Assert.Contains($"the game is already running with the data folder {Data}", second.Error, StringComparison.Ordinal);
        first.Signal("TERM");
        var end = first.WaitForExit(30);
        Assert.Contains("stopped by SIGTERM; what was written is saved", end.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_signal_after_the_last_save_failed_exits_3_and_says_what_was_lost()
    {
        using var game = StartPlaying();
        // The exit's save cannot make its side file: the folder refuses it, as a full disk would.
        Directory.CreateDirectory(Path.Combine(Data, "prefs.json.tmp"));

        game.Signal("TERM");
        var end = game.WaitForExit(30);

        Assert.Equal(Coachline.Cli.SaveFailed, end.ExitCode);
        Assert.Contains("stopped by SIGTERM, but the last save failed", end.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("what was written is saved", end.Error, StringComparison.Ordinal);
        Assert.Contains("the last save failed, so what changed since the last good save", File.ReadAllText(Path.Combine(Data, "player.log")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_stop_signal_during_play_saves_what_was_written(string signal)
    {
        using var game = StartPlaying();
        string prefs = Path.Combine(Data, "prefs.json");
        // The menu's first writes are never flushed by the game itself: only the exit saves them.
        Assert.False(File.Exists(prefs));

        game.Signal(signal);
        var end = game.WaitForExit(30);

        Assert.Equal(1, end.ExitCode);
        Assert.Contains($"stopped by SIG{signal}; what was written is saved", end.Error, StringComparison.Ordinal);
        var look = CliRun.Of("prefs", "--data-dir", Data);
        Assert.Contains("HasStarted int 1", look.Output, StringComparison.Ordinal);
        Assert.Contains($"Stopping on SIG{signal}", File.ReadAllText(Path.Combine(Data, "player.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_game_killed_outright_leaves_no_lock_behind()
    {
        using (var first = StartPlaying())
        {
            first.Signal("KILL");
            first.WaitForExit(30);
        }

        var next = CliRun.Scenario("wait-until pref HasStarted = 1 within 8\n", _temp.Path);

        Assert.True(next.ExitCode == 0, next.Error);
    }
}
