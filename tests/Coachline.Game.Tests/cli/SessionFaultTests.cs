/*
 * Runs the command line through CliRun against a temporary folder prepared with a fault or an
 * awkward input, then judges the result by the exit code, the error text and the files left
 * behind. Scenario runs keep their data in the `data` folder under the temporary one, which is the
 * path Data gives, so a test can prepare that folder before the run and read prefs.json and
 * player.log after it. Faults in the middle of a run come from extra script commands that the test
 * registers itself. The full-disk cases link to /dev/full, so they need a system that has that
 * device.
 */
using Coachline.Engine;
using Coachline.Game.Scenes;
using Coachline.Game.Scenes.Audio;

namespace Coachline.Game.Tests.Cli;

/// <summary>
/// What may go wrong around a run of the game (its log, its last save, an error nobody
/// caught) and how each ends: the game goes on, or it saves and says so in its exit code.
/// </summary>
public sealed class SessionFaultTests : IDisposable
{
    private readonly TempFolder _temp = new();

    private string Folder => _temp.Path;

    private string Data => Path.Combine(Folder, "data");

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The raw string ends without a line break, so a test that appends its own command has to put
    /// "\n" in front of it. Waiting for HasStarted means a pref has been set before the fault
    /// strikes.
    /// </summary>
    private const string ToTheMenu = """
        wait-until scene MainMenu within 5
        wait-until pref HasStarted = 1 within 5
        """;

    public enum LogBlocker
    {
        DiskFull,
        FolderInItsPlace,
    }

    [Theory]
    [InlineData(LogBlocker.DiskFull)]
    [InlineData(LogBlocker.FolderInItsPlace)]
    public void A_log_that_cannot_be_written_costs_neither_the_run_nor_the_save(LogBlocker blocker)
    {
        Directory.CreateDirectory(Data);
        string log = Path.Combine(Data, "player.log");
        // The two blockers fail at different moments: /dev/full can be opened but refuses each
        // write, while a folder cannot be opened as a file at all. Both have to end the same way.
        if (blocker == LogBlocker.DiskFull)
        {
            File.CreateSymbolicLink(log, "/dev/full");
        }
        else
        {
            Directory.CreateDirectory(log);
        }

        var run = CliRun.Scenario(ToTheMenu, Folder);

        Assert.True(run.ExitCode == 0, run.Error);
        // Exactly one line may match, so a warning repeated for each lost log entry would fail
        // here.
        Assert.Single(run.Error.Split('\n'), line => line.Contains("cannot write the log", StringComparison.Ordinal));
        Assert.Contains("\"HasStarted\"", File.ReadAllText(Path.Combine(Data, "prefs.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void An_error_that_escapes_the_frame_still_saves_and_exits_with_the_crash_code()
    {
        var run = CliRun.Scenario(ToTheMenu + "\ncrash\n", Folder, commands => commands.Add("crash", (ctx, _) =>
        {
            // Changed right before the throw, so finding 1234 in the file afterwards shows that
            // the save includes the failing frame's own change.
            ctx.Host.Prefs.SetInt("TotalCash", 1234);
            throw new InvalidOperationException("a fault of the engine");
        }));

        Assert.Equal(Coachline.Cli.Crashed, run.ExitCode);
        Assert.Contains("crashed (InvalidOperationException: a fault of the engine)", run.Error, StringComparison.Ordinal);
        // The line break and the spaces are part of the expected text, so this also pins the
        // layout in which prefs.json is written.
        Assert.Contains("\"TotalCash\": {\n      \"int\": 1234", File.ReadAllText(Path.Combine(Data, "prefs.json")), StringComparison.Ordinal);
        Assert.Contains("unexpected error: InvalidOperationException", File.ReadAllText(Path.Combine(Data, "player.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_failed_last_save_says_what_to_do_and_exits_with_its_own_code()
    {
        var run = CliRun.Scenario(ToTheMenu + "\nblock-save\n", Folder, commands => commands.Add("block-save", (ctx, _) =>
        {
            // Gives the last save something new to write; the folder made next takes the name of
            // the save's temporary file, so that write cannot succeed.
            ctx.Host.Prefs.SetInt("TotalCash", 1234);
            Directory.CreateDirectory(ctx.Host.Prefs.FilePath + ".tmp");
        }));

        Assert.Equal(Coachline.Cli.SaveFailed, run.ExitCode);
        Assert.Contains("the last save failed", run.Error, StringComparison.Ordinal);
        Assert.Contains("make room on the disk or make the data folder writable", File.ReadAllText(Path.Combine(Data, "player.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void Prefs_reports_a_damaged_file_and_leaves_it_and_everything_else_where_it_is()
    {
        Directory.CreateDirectory(Data);
        string prefs = Path.Combine(Data, "prefs.json");
        File.WriteAllText(prefs, "{\"version\":1,\"val");
        // A leftover temporary file must survive too: the command only reads, and may not tidy up
        // after a broken save.
        File.WriteAllText(prefs + ".tmp", "a save in progress");
        // Sorted because the order of a directory listing is not guaranteed, and the two listings
        // are compared item by item.
        var before = Directory.GetFileSystemEntries(Data).Order(StringComparer.Ordinal).ToArray();

        var run = CliRun.Of("prefs", "--data-dir", Data);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"{prefs} is unreadable", run.Error, StringComparison.Ordinal);
        Assert.Equal("", run.Output);
        Assert.Equal(before, Directory.GetFileSystemEntries(Data).Order(StringComparer.Ordinal).ToArray());
        Assert.Equal("{\"version\":1,\"val", File.ReadAllText(prefs));
    }

    [Fact]
    public void Prefs_on_a_folder_not_made_yet_prints_nothing_and_makes_nothing()
    {
        string missing = Path.Combine(Folder, "never-played");

        var run = CliRun.Of("prefs", "--data-dir", missing);

        // A folder that does not exist counts as having no prefs, which is a success, unlike the
        // damaged file that ends in 1.
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.Output);
        Assert.False(Directory.Exists(missing));
    }

    [Fact]
    public void Control_characters_in_saved_text_and_in_a_script_never_reach_the_terminal_raw()
    {
        Directory.CreateDirectory(Data);
        // The block closes the store before the command reads the same file. The text mixes escape
        // and bell characters with a plain "ë", which has to come out unescaped: control
        // characters are rewritten, other non-ASCII letters are not.
        using (var store = new SettingsStore(Path.Combine(Data, "prefs.json"), new Log()))
        {
            store.SetString("UserName", "Zoë\u001B[2J\u001B]0;pwned\u0007");
        }
        var prefs = CliRun.Of("prefs", "--data-dir", Data);
        Assert.Equal("UserName string Zoë\\u001B[2J\\u001B]0;pwned\\u0007", prefs.Output.TrimEnd());

        // An expectation that does not hold ends in 1, the refused `drive` line further down in 2;
        // both errors must be free of the raw escape character.
        var script = CliRun.Scenario("expect scene \u001B[31mRed\u001B[0m\n", Folder);
        Assert.Equal(1, script.ExitCode);
        Assert.DoesNotContain('\u001B', script.Error);
        Assert.Contains("\\u001B[31mRed", script.Error, StringComparison.Ordinal);

        var bad = CliRun.Scenario("drive \u001B[31m\n", Folder);
        Assert.Equal(2, bad.ExitCode);
        Assert.DoesNotContain('\u001B', bad.Error);
    }

    [Fact]
    public void Music_written_to_a_full_disk_fails_clearly_and_leaves_no_half_file()
    {
        string music = Path.Combine(Folder, "music");
        Directory.CreateDirectory(music);
        string first = Path.Combine(music, MusicLibrary.FileName(MusicSynth.Tracks[0]) + ".wav");
        File.WriteAllText(first, "the last good render");
        // The render goes to a temporary name beside the target, so a link there makes the write
        // fail while the earlier file is still whole.
        File.CreateSymbolicLink(first + ".tmp", "/dev/full");

        var run = CliRun.Of("render-music", music);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"cannot write {first}", run.Error, StringComparison.Ordinal);
        Assert.Equal("the last good render", File.ReadAllText(first));
        // The listing must hold the old file alone, so the failed run has to remove the temporary
        // entry as well, even though it is a link.
        Assert.Equal([first], Directory.GetFileSystemEntries(music));
    }
}
