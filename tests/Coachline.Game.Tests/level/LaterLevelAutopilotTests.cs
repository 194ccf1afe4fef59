/*
 * Plays the later levels to the end through the command-line scenario runner, then checks the
 * saved progress and cash, the coins text and the volume. Two test classes feed the same scenario
 * with levels 1 to 4, one for each vehicle; xUnit can run separate classes in parallel, and a
 * temporary data folder for each call keeps their saves apart.
 */
using Coachline.Game.Tests.Cli;

namespace Coachline.Game.Tests.Level;

/// <summary>Levels 2 to 5 driven to their end by the autopilot, each from a fresh data folder; one class per bus, so the two run side by side.</summary>
internal static class LaterLevelRun
{
    /// <summary>
    /// The level is counted from 0, so level 1 must save Level = 2. Cash must be exactly 500, which
    /// holds only because the data folder starts empty. A wait that runs out or an expectation that
    /// is not met has to show up as a non-zero exit code, and its output becomes the failure
    /// message.
    /// </summary>
    public static void Completes(int level, int vehicle)
    {
        using var data = new TempFolder();
        var run = CliRun.Scenario($"""
            load GamePlay level {level} vehicle {vehicle}
            autopilot on
            wait-until active @Controlers within 10
            wait-until inactive @Controlers within 120
            wait-until active @Complete_Panel within 400
            wait 2.1
            expect pref Level = {level + 1}
            expect pref TotalCash = 500
            expect text @coins = "500"
            expect volume = 0
            expect active @Complete_Panel
            """, data.Path);
        Assert.True(run.ExitCode == 0, run.Error + run.Output);
    }
}

public sealed class LaterLevelAutopilotFirstBusTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_level_completes_under_the_autopilot_with_the_first_bus(int level) => LaterLevelRun.Completes(level, vehicle: 0);
}

public sealed class LaterLevelAutopilotSecondBusTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_level_completes_under_the_autopilot_with_the_second_bus(int level) => LaterLevelRun.Completes(level, vehicle: 1);
}
