using Coachline.Engine;
using Coachline.Engine.Tests;
using Coachline.Game.Scenes.Levels;

namespace Coachline.Game.Tests.Level;

/// <summary>The drive itself, as the bench measures it: the bus on the road, traffic about, the minimap and the way to the next stop on screen.</summary>
[Collection(MeasuredAloneCollection.Name)]
public sealed class DriveSteadyFrameTests
{
    [Fact]
    public void Driving_towards_a_stop_with_traffic_and_the_minimap_allocates_nothing()
    {
        using var run = new LevelRun(level: 0);
        Autopilot.Autopilot.Enable(run.Host);
        var car = run.Player.Car!;
        for (int i = 0; i < 60 * 60 && !(car.SceneObject.ActiveInHierarchy && car.SpeedKmh > 10f); i++)
        {
            run.Game.Step();
        }
        Assert.True(car.SpeedKmh > 10f, "the autopilot never got the bus going");
        // The level's opening announcement (its voice loaded on first play) is over first.
        for (int i = 0; i < 60 * 20 && (i < 120 || run.Running("StartBtn1")); i++)
        {
            run.Game.Step();
            run.Host.Ui.BuildDrawList();
        }
        var label = run.Find("Canvas/Hud/PointerIndicator/Label").GetComponent<Text>()!;
        var guide = run.Find("Canvas").GetComponent<RouteGuide>()!;
        var maps = new List<Minimap>();
        foreach (var root in run.Host.Scenes.Active.Roots)
        {
            root.GetComponentsInChildren(maps);
        }
        Assert.True(TrafficSystem.Instance is { Cars.Count: > 0 }, "no traffic in town");
        Assert.True(maps.Count > 0, "no minimap on screen");
        string before = label.Value;
        float from = guide.DistanceToNextStop;

        var meter = new AllocationMeter();
        meter.Measure(300, () =>
        {
            run.Game.Step();
            run.Host.Ui.BuildDrawList();
        });

        // Five seconds of driving: the distance shown went down, and no stop was reached on the way.
        Assert.True(car.SpeedKmh > 10f && guide.DistanceToNextStop < from - 20f, $"the bus is not on its way ({car.SpeedKmh:0} km/h, {from:0} m -> {guide.DistanceToNextStop:0} m)");
        Assert.NotEqual(before, label.Value);
        Assert.False(run.Running("PickL"), "the measured drive ran into the pick-up");
        meter.AssertNothingAllocated();
    }
}
