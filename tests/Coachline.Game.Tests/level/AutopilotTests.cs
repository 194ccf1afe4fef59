/*
 * Plays whole levels through the command-line scenario runner, under the autopilot or with
 * simulated keys. Each test passes a script whose lines run in order: load a level, act, wait for
 * a state within a time limit, check a value. A failed line shows as a non-zero exit code, and the
 * runner's output becomes the assertion message.
 */
using Coachline.Game.Tests.Cli;

namespace Coachline.Game.Tests.Level;

public sealed class AutopilotTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own
    /// folder and starts without saved progress or cash.
    /// </summary>
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Level_1_completes_under_the_autopilot_from_a_fresh_data_folder(int vehicle)
    {
        // The script never clicks the start button; it must appear and then vanish by the
        // autopilot's own action. Level numbers count from 0 while the saved value is one higher,
        // so finishing level 0 stores 1. The 2.1 s wait lets the completion panel settle before
        // cash, text and volume are read.
        var run = CliRun.Scenario($"""
            load GamePlay level 0 vehicle {vehicle}
            autopilot on
            expect inactive @StartBtn
            wait-until active @StartBtn within 14
            wait-until inactive @StartBtn within 2
            wait-until speed > 20 within 10
            wait-until sequence PickL running within 90
            expect inactive @Controlers
            wait-until active @Controlers within 17
            wait-until sequence Mid_CubeLv1 running within 90
            wait-until active @EndTrigerL1 within 14
            wait-until sequence Finish_CubeL2 running within 90
            wait-until active @Complete_Panel within 14
            wait 2.1
            expect pref Level = 1
            expect pref TotalCash = 500
            expect text @coins = "500"
            expect volume = 0
            expect active @Complete_Panel
            """, _temp.Path);
        Assert.True(run.ExitCode == 0, run.Error + run.Output);
    }

    [Fact]
    public void Next_on_the_last_level_returns_to_the_menu()
    {
        // Index 4 is the last level, so Next leads to the menu instead of another drive, and the
        // saved level is 5.
        var run = CliRun.Scenario("""
            load GamePlay level 4 vehicle 0
            autopilot on
            wait-until active @Complete_Panel within 400
            wait 2.1
            click Canvas/Complete_Panel/Panel/Next
            wait-until scene MainMenu within 8
            expect pref Level = 5
            """, _temp.Path);
        Assert.True(run.ExitCode == 0, run.Error + run.Output);
    }

    [Fact]
    public void Replaying_level_1_after_reaching_a_later_level_lowers_the_saved_level()
    {
        // Finishing a level overwrites the saved number instead of keeping the highest: 4 after
        // index 3, then 1 after index 0. Cash adds up over both runs, 500 each. The autopilot is
        // switched on once and stays on through the second load.
        var run = CliRun.Scenario("""
            load GamePlay level 3 vehicle 0
            autopilot on
            wait-until active @Complete_Panel within 300
            wait 2.1
            expect pref Level = 4
            load GamePlay level 0 vehicle 0
            wait-until active @Complete_Panel within 300
            wait 2.1
            expect pref Level = 1
            expect pref TotalCash = 1000
            """, _temp.Path);
        Assert.True(run.ExitCode == 0, run.Error + run.Output);
    }

    [Fact]
    public void The_autopilot_goes_on_into_the_next_level_and_can_hand_the_wheel_back()
    {
        // The autopilot is switched off while the pick-up sequence is running, before the controls
        // return. Once they are back nobody is driving, so after 5 s the bus must still be
        // practically at rest.
        var run = CliRun.Scenario("""
            load GamePlay level 3 vehicle 1
            autopilot on
            wait-until active @Complete_Panel within 300
            wait 2.1
            click Canvas/Complete_Panel/Panel/Next
            wait-until scene GamePlay within 5
            wait-until sequence PickL running within 120
            autopilot off
            wait-until active @Controlers within 20
            wait 5
            expect speed < 1
            """, _temp.Path);
        Assert.True(run.ExitCode == 0, run.Error + run.Output);
    }

    [Fact]
    public void By_hand_the_bus_waits_for_the_start_button_then_drives_on_the_keyboard()
    {
        // Holding W before the start button is clicked must not move the bus; the same key
        // afterwards must take it past 25. Space then has 1.7 s to brake it below 8, and Escape is
        // pressed twice to show that it both pauses and resumes.
        var run = CliRun.Scenario("""
            load GamePlay level 0 vehicle 0
            wait 13.5
            key W 3
            expect speed < 1
            click @StartBtn
            expect active @Controlers
            key W 6
            expect speed > 25
            key Space 1.7
            expect speed < 8
            key Escape
            expect timescale = 0
            expect volume = 0
            expect active Canvas/PausePanel
            key Escape
            expect timescale = 1
            expect inactive Canvas/PausePanel
            """, _temp.Path);
        Assert.True(run.ExitCode == 0, run.Error + run.Output);
    }
}
