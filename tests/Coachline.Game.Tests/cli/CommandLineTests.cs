/*
 * Checks how the command line is parsed, and the messages and exit codes it gives. Most tests go
 * through CliRun, which runs the program inside the test process, so it sees environment variables
 * changed here. The autopilot test calls the parser directly, which gives it the parsed flags
 * without opening a window.
 */
namespace Coachline.Game.Tests.Cli;

public sealed class CommandLineTests : IDisposable
{
    private readonly TempFolder _temp = new();

    private string Folder => _temp.Path;

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData(false, false, "")]
    [InlineData(true, false, "--autopilot")]
    [InlineData(true, true, "--autopilot=human")]
    public void The_autopilot_drives_the_window_smoothly_or_as_a_human_on_the_keys(bool autopilot, bool human, string arg)
    {
        // An empty string in the test data stands for no arguments at all; passed on as it is, it
        // would be an argument itself.
        var (line, error) = Coachline.CommandLine.Parse(arg.Length == 0 ? [] : [arg]);
        Assert.Null(error);
        Assert.Equal(autopilot, line!.Autopilot);
        Assert.Equal(human, line.HumanAutopilot);
        // The human autopilot is refused together with a played script.
        Assert.NotNull(Coachline.CommandLine.Parse(["play", "--script", "x", "--autopilot=human"]).Error);
    }

    /// <summary>
    /// Options belong to commands: --script is unknown to prefs and --speed to play, though other
    /// commands take them. A speed of 3 is a number but not one of the three allowed.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unknown command 'drive'", "drive")]
    [InlineData("play needs --script FILE", "play", "--headless")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("unknown option '--script'", "prefs", "--script", "x")]
    [InlineData("--frames needs a whole number", "bench", "--frames", "-3")]
    [InlineData("replay needs a replay file", "replay", "--headless")]
    [InlineData("--speed needs 1, 2 or 4", "replay", "run.clrp", "--speed", "3")]
    [InlineData("unexpected argument 'more.clrp'", "replay", "run.clrp", "more.clrp")]
    [InlineData("unknown option '--speed'", "play", "--speed", "2")]
    public void Bad_arguments_print_the_usage_and_exit_2(string message, params string[] args)
    {
        var run = CliRun.Of(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Error, StringComparison.Ordinal);
        Assert.Contains("usage:", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Prefs_prints_every_saved_value_with_its_type()
    {
        var log = new Engine.Log();
        // The block closes the store before the command reads the same prefs.json.
        using (var store = new Engine.SettingsStore(Path.Combine(Folder, "prefs.json"), log))
        {
            store.SetInt("TotalCash", 500);
            store.SetFloat("musicvolume", 0.3f);
            store.SetString("UserName", "Zoë Ελένη");
        }
        var run = CliRun.Of("prefs", "--data-dir", Folder);
        Assert.Equal(0, run.ExitCode);
        // The lines come sorted by character code, not in the order saved: capitals precede small
        // letters, so musicvolume is last although it was stored second.
        Assert.Equal(["TotalCash int 500", "UserName string Zoë Ελένη", "musicvolume float 0.3"], run.Output.TrimEnd().Split(Environment.NewLine));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_named_and_exits_2()
    {
        string blocker = Path.Combine(Folder, "not-a-folder");
        // An ordinary file stands where the parent folder should be, so creating a folder below it
        // fails whatever rights the user running the tests has.
        File.WriteAllText(blocker, "");
        string wanted = Path.Combine(blocker, "coachline");
        var run = CliRun.Of("prefs", "--data-dir", wanted);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"cannot use the data folder {wanted}", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_the_window_commands_say_what_to_do_instead()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            // The first set opens the game window and the second plays a script in a window. The
            // test never creates x.txt, yet the display message is the only line, so the display
            // is checked before the script is read.
            foreach (var args in new[] { new[] { "--data-dir", Folder }, ["play", "--script", "x.txt", "--data-dir", Folder] })
            {
                var run = CliRun.Of(args);
                Assert.Equal(2, run.ExitCode);
                Assert.Single(run.Error.TrimEnd().Split('\n'));
                Assert.Contains("--headless", run.Error, StringComparison.Ordinal);
                Assert.Contains("xvfb-run", run.Error, StringComparison.Ordinal);
            }
        }
        finally
        {
            // The environment belongs to the whole process, so the old values go back even when an
            // assertion fails; a null value removes the variable again.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
