/*
 * Checks the speedometer's texts and the reverse beeper against the car's own state while arrow
 * keys are held down in a level 0 run. The single test is one continuous drive: forward, released,
 * braked into reverse, then forward again. Each phase starts from the speed the last one left, so
 * their order and lengths matter.
 */
using Coachline.Engine;
using Coachline.Game.Scenes.Levels;

namespace Coachline.Game.Tests.Level;

/// <summary>The speedometer, the gear letters and the reverse beep, driven on the keys.</summary>
public sealed class DashboardTests
{
    [Fact]
    public void The_dashboard_shows_speed_and_gear_and_reverse_beeps_until_the_bus_drives_forward_again()
    {
        using var run = new LevelRun(level: 0);
        run.Run(13.5);
        run.Find("Canvas/StartBtn").GetComponent<Button>()!.OnClick.Invoke();
        run.Run(0.5);
        var dial = run.Find("Canvas/Controlers/Speedometer").GetComponent<Speedometer>()!;
        var speed = run.Find("Canvas/Controlers/Speedometer/Speed").GetComponent<Text>()!;
        var reverse = run.Find("Canvas/Controlers/Speedometer/GearR").GetComponent<Text>()!;
        var drive = run.Find("Canvas/Controlers/Speedometer/GearD").GetComponent<Text>()!;
        var beeper = run.Player.GetComponent<ReverseBeeper>()!;
        var car = run.Player.Car!;

        run.Game.Input.HoldKey(Key.Up);
        run.Run(5);
        run.Game.Input.ReleaseKey(Key.Up);
        run.Run(0.3);
        Assert.Equal('D', dial.ShownGear);
        // The dial prints a whole number, so the car's speed is rounded first; at 20.4 km/h a
        // reading from 18 to 22 passes.
        Assert.InRange(int.Parse(speed.Value, System.Globalization.CultureInfo.InvariantCulture), MathF.Round(car.SpeedKmh) - 2f, MathF.Round(car.SpeedKmh) + 2f);
        Assert.True(car.SpeedKmh > 15f);
        Assert.NotEqual(reverse.Color, drive.Color);
        Assert.False(beeper.Beeping);

        // Brake to a stop and hold on: into reverse, rolling back, beeping.
        run.Game.Input.HoldKey(Key.Down);
        // Eight seconds have to cover both the braking from above 15 km/h and enough rolling back
        // to pass -2 km/h.
        run.Run(8);
        Assert.True(car.Reverse);
        Assert.True(car.SpeedKmh < -2f);
        Assert.Equal('R', dial.ShownGear);
        Assert.Equal(dial.ReverseLit, reverse.Color);
        Assert.True(beeper.Beeping);
        Assert.True(int.Parse(speed.Value, System.Globalization.CultureInfo.InvariantCulture) > 0, "the dial shows the speed backwards too");
        run.Game.Input.ReleaseKey(Key.Down);

        run.Game.Input.HoldKey(Key.Up);
        run.Run(2);
        // The backward roll has to be stopped and turned round within the two seconds of holding
        // Up.
        Assert.False(car.Reverse);
        Assert.False(beeper.Beeping);
        Assert.Equal('D', dial.ShownGear);
    }
}
