/*
 * Runs the autopilot in its human style, which presses keys fully on or off, through complete
 * levels and checks that it gets to the end within a limit of simulated time. The seed fixes the
 * driver's behaviour, so a failing case can be repeated exactly. Further tests cover the scenario
 * command that selects this driver and the effect of the seed itself.
 */
using Coachline.Engine;
using Coachline.Game.Autopilot;
using Xunit.Abstractions;

namespace Coachline.Game.Tests.Level;

/// <summary>
/// The measure of whether a player can drive the game: a driver on the keyboard (keys on or
/// off, a look every quarter second, slow hands, small errors) finishes level 1 in time.
/// </summary>
public sealed class HumanDriverTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_human_on_the_keys_finishes_level_1_within_six_minutes(int seed)
    {
        using var run = new LevelRun(level: 0);
        var driver = Autopilot.Autopilot.Enable(run.Host, AutopilotStyle.Human, seed);
        var complete = run.Find("Complete_Panel");
        var car = run.Player.Car!;
        int frames = 0;
        float fastest = 0f;
        int changes = 0;
        float lastSteer = 0f;
        bool analogue = false;
        // Time is counted in steps, 60 to the second, so the limit is 21,600 steps of game time
        // and does not depend on the speed of the machine.
        while (!complete.ActiveInHierarchy && frames < 60 * 360)
        {
            run.Game.Step();
            frames++;
            fastest = MathF.Max(fastest, car.SpeedKmh);
            // Latches: a single frame with a control anywhere between its end positions, such as a
            // steer of 0.5, makes the whole run count as analogue.
            analogue |= driver.Steer is not (-1f or 0f or 1f) || driver.Throttle is not (0f or 1f) || driver.Brake is not (0f or 1f);
            // Counts releases too: going from 0 to 1 and back to 0 adds two.
            if (driver.Steer != lastSteer)
            {
                changes++;
                lastSteer = driver.Steer;
            }
        }

        float minutes = frames / 3600f;
        // The time prints as minutes and seconds; 9,000 frames are 150 s and show as 2:30.0.
        output.WriteLine($"seed {seed}: level 1 in {(int)(frames / 60f) / 60}:{(frames / 60f) % 60f:00.0}, top {fastest:0} km/h, {changes} steering key changes, {driver.BackToRoadPresses} times back to the road, {car.Hits} knocks");
        Assert.True(complete.ActiveInHierarchy, $"seed {seed}: level 1 not finished in six minutes");
        Assert.False(analogue, "the human driver pressed something between on and off");
        Assert.True(driver.Digital);
        // The lower bound matters as well: a finish in under a minute and a half fails, as that
        // would be implausibly quick for this driver.
        Assert.InRange(minutes, 1.5f, 6f);
    }

    [Theory]
    [InlineData(1, 11)]
    [InlineData(2, 12)]
    [InlineData(3, 13)]
    [InlineData(4, 14)]
    public void A_human_on_the_keys_finishes_the_later_levels_too(int level, int seed)
    {
        // Levels are counted from 0, so the case with level 1 is the one reported as level 2.
        using var run = new LevelRun(level: level);
        Autopilot.Autopilot.Enable(run.Host, AutopilotStyle.Human, seed);
        var complete = run.Find("Complete_Panel");
        int frames = 0;
        while (!complete.ActiveInHierarchy && frames < 60 * 360)
        {
            run.Game.Step();
            frames++;
        }
        output.WriteLine($"level {level + 1}, seed {seed}: {(int)(frames / 60f) / 60}:{(frames / 60f) % 60f:00.0}");
        Assert.True(complete.ActiveInHierarchy, $"level {level + 1} not finished in six minutes");
    }

    [Fact]
    public void A_scenario_hands_the_bus_to_the_human_driver_with_its_seed()
    {
        using var temp = new TempFolder();
        var run = Cli.CliRun.Scenario("""
            load GamePlay level 0 vehicle 0
            autopilot human 3
            wait-until sequence PickL running within 120
            """, temp.Path);
        Assert.True(run.ExitCode == 0, run.Error + run.Output);

        // The word in the seed's place is not a number, so the scenario must be refused with exit
        // code 2 and a message that mentions the seed.
        var bad = Cli.CliRun.Scenario("autopilot human soon", temp.Path);
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("the seed", bad.Error + bad.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_same_seed_drives_the_same_way_and_another_seed_differently()
    {
        // Starts a new level for each call, so that two traces share nothing but the seed, and
        // returns where the bus is and how fast it goes after 40 s.
        float[] Trace(int seed)
        {
            using var run = new LevelRun(level: 0);
            Autopilot.Autopilot.Enable(run.Host, AutopilotStyle.Human, seed);
            run.Run(40);
            var p = run.Player.Transform.Position;
            return [p.X, p.Z, run.Player.Car!.SpeedKmh];
        }

        // The floats are compared without any tolerance, so even a tiny source of chance in the
        // simulation would fail this.
        Assert.Equal(Trace(7), Trace(7));
        Assert.NotEqual(Trace(7), Trace(8));
    }
}
