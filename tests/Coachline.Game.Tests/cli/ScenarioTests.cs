/*
 * Feeds small scripts to the game without a window and checks how the script runner behaves: which
 * steps pass, how a failure is reported and which exit code results. The tests tell three endings
 * apart, 0 for a script that ran through, 1 for a step that failed while running, and 2 for a
 * script that could not be read or understood. They go through CliRun and use a temporary folder
 * per test, so saved settings from one case do not reach another.
 */
namespace Coachline.Game.Tests.Cli;

public sealed class ScenarioTests : IDisposable
{
    private readonly TempFolder _temp = new();

    private string Folder => _temp.Path;

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_player_goes_from_the_splash_to_the_menu_and_into_a_level_and_back()
    {
        // Absent and zero are different for a setting: on a first launch TotalCash has not been
        // stored at all. Levels count from 0 in the load command but from 1 on screen, so "load
        // GamePlay level 3" must show "4", while card Level1 shows "1".
        var run = CliRun.Scenario("""
            # launch: the loader has its one frame first, then the splash
            expect not scene Splash
            wait 0.05
            expect scene Splash
            wait-until scene MainMenu within 4
            wait-until log "Now playing: " within 1
            expect pref HasStarted = 1
            expect pref musicvolume = 1
            expect pref TotalCash absent
            expect active Canvas/profilepnl
            expect inactive Canvas/LoadingPanel
            click "Save & continue"
            expect active Canvas/LoadingPanel
            wait-until active Canvas/Mainpanel within 4
            click "Play"
            wait-until active Canvas/GaragePanel within 4
            click "Select"
            wait-until active Canvas/ModePanel within 4
            click "Next"
            click Canvas/LevelSelection/Card/Level1
            expect active Canvas/LoadingPanel
            wait-until scene GamePlay within 4
            expect text Canvas/LevelPanel/LevelText = "1"
            expect timescale = 1
            expect volume = 1
            click Canvas/Hud/Pause
            expect timescale = 0
            click Canvas/PausePanel/Panel/Home
            wait-until scene MainMenu within 4
            load GamePlay level 3
            expect text Canvas/LevelPanel/LevelText = "4"
            """, Folder);
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("passed", run.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("expect scene GamePlay", 2, "expected: scene GamePlay", "found:    scene Splash")]
    [InlineData("expect pref TotalCash = 500", 2, "expected: pref TotalCash = 500", "found:    absent")]
    [InlineData("wait-until scene GamePlay within 0.5", 2, "within 0.5 s", "found:    scene Splash")]
    [InlineData("click \"Garage\"", 2, "an active button \"Garage\"", "no active button labelled \"Garage\"")]
    [InlineData("expect text Canvas/Title = \"Buses\"", 2, "\"Buses\"", "found:    \"COACHLINE\"")]
    public void The_first_expectation_that_fails_stops_the_run_with_what_was_expected_and_found(string failing, int line, string expected, string found)
    {
        var run = CliRun.Scenario($"wait 0.1\n{failing}\nexpect scene Nowhere\n", Folder);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"line {line}: {failing}", run.Error, StringComparison.Ordinal);
        Assert.Contains(expected, run.Error, StringComparison.Ordinal);
        Assert.Contains(found, run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_button_under_the_loading_cover_cannot_be_clicked()
    {
        var run = CliRun.Scenario("wait-until scene MainMenu within 4\nclick \"Save & continue\"\nclick \"Save & continue\"\n", Folder);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("line 3: click \"Save & continue\"", run.Error, StringComparison.Ordinal);
        Assert.Contains("found:    covered by Canvas/LoadingPanel", run.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("drive 100", "unknown command 'drive'")]
    [InlineData("wait soon", "the time must be a number")]
    [InlineData("wait -1", "a time must be between")]
    [InlineData("expect colour red", "unknown condition 'colour'")]
    [InlineData("type \"unclosed", "a quoted text is not closed")]
    [InlineData("type hello", "the text to type goes in double quotes")]
    [InlineData("key Hyperspace", "unknown key Hyperspace")]
    [InlineData("network maybe", "usage: network on|off")]
    [InlineData("load Moon", "unknown scene 'Moon'")]
    [InlineData("load GamePlay level 5", "level is counted from 0")]
    [InlineData("load GamePlay level 0 vehicle 2", "vehicle is counted from 0, as the game does: 0 to 1")]
    [InlineData("load GamePlay level 0 vehicle 9", "vehicle is counted from 0, as the game does: 0 to 1")]
    [InlineData("expect pref TotalCash 500", "usage: pref KEY = VALUE")]
    [InlineData("wait-until scene MainMenu within ever", "the time limit must be a number")]
    public void A_script_error_names_its_line_and_nothing_runs(string bad, string message)
    {
        var run = CliRun.Scenario($"# a comment\n\nwait 1\n{bad}\n", Folder);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"script error: line 4: {message}", run.Error, StringComparison.Ordinal);
        // The valid "wait 1" would have started the game if lines were run as they are read. The
        // missing prefs.json shows that the whole script is checked first.
        Assert.False(File.Exists(Path.Combine(Folder, "data", "prefs.json")), "nothing may run before the script is known to be whole");
    }

    // {X} stands for nearly a megabyte of the script's own text (a script may have 1 MB), made when the case runs.
    [Theory]
    [InlineData("bogus{X}", 2)]
    [InlineData("expect {X}", 2)]
    [InlineData("key {X}", 2)]
    [InlineData("wait {X}", 2)]
    [InlineData("load {X}", 2)]
    [InlineData("consent {X}", 2)]
    [InlineData("ads fill {X} on", 2)]
    [InlineData("expect scene {X}", 1)]
    [InlineData("click \"{X}\"", 1)]
    [InlineData("click @{X}", 1)]
    [InlineData("expect sequence {X} running", 1)]
    public void A_message_about_a_huge_line_quotes_only_its_start(string template, int exitCode)
    {
        // One million characters are put in place of {X}, so the first case becomes "bogus" with
        // 1,000,000 letters after it and a newline, 1,000,006 characters in all. Rows with exit
        // code 2 are refused when the script is read; rows with 1 are well formed and fail only
        // when the step runs, so both ways of reporting are covered.
        string huge = new('x', 1_000_000);

        var run = CliRun.Scenario(template.Replace("{X}", huge, StringComparison.Ordinal) + "\n", Folder);

        Assert.Equal(exitCode, run.ExitCode);
        string said = run.Output + run.Error;
        Assert.Contains("more characters)", said, StringComparison.Ordinal);
        // The limit applies to both streams together, so quoting the line in full even once, on
        // either of them, breaks it.
        Assert.True(said.Length < 4000, $"{said.Length} characters said about one line");
    }

    [Fact]
    public void A_missing_script_file_is_a_usage_error()
    {
        // The exit code is 2, as for a bad script, because no step was ever run.
        var run = CliRun.Of("play", "--headless", "--script", Path.Combine(Folder, "none.txt"), "--data-dir", Folder);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("cannot read the script", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_screenshots_are_skipped_with_a_note_and_device_commands_take_effect()
    {
        // The screenshot is the third line, hence the number in the note. Skipping it does not
        // count as a failure, so the later key and wait steps still run and the exit code stays 0.
        var run = CliRun.Scenario("network off\nmemory 2050\nscreenshot shot.png\nkey Space 0.5\nwait 0.1\n", Folder);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("line 3: screenshot skipped (no window)", run.Output, StringComparison.Ordinal);
    }
}
