using System.Numerics;
using Coachline.Engine;
using Xunit.Abstractions;

namespace Coachline.Game.Tests.Level;

/// <summary>The chase camera through whole levels: never inside a wall, a post, a tree or the bus itself.</summary>
public sealed class DrivingCameraClearanceTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    public void Along_a_level_under_the_autopilot_the_driving_camera_is_never_inside_anything(int level, int vehicle)
    {
        using var run = new LevelRun(level: level, vehicle: vehicle);
        Autopilot.Autopilot.Enable(run.Host);
        var camera = run.Gm.Drive_Cam!;
        var complete = run.Find("Complete_Panel");
        var faults = new List<string>();
        int frames = 0;
        int watched = 0;
        while (!complete.ActiveInHierarchy && frames < 60 * 360)
        {
            run.Game.Step();
            frames++;
            if (!camera.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            watched++;
            var eye = camera.Transform.Position;
            // A small ball at the lens: touching anything solid (the bus included) at the start of its sweep means inside.
            if (run.Host.Physics.SphereCast(eye, 0.08f, Vector3.UnitY, 0.01f, PhysicsLayers.AllLayers, out var hit) && hit.Distance <= 0.001f && faults.Count < 12)
            {
                faults.Add($"{frames / 60f:0.00} s: camera at {eye} inside {hit.Collider.SceneObject.Path}");
            }
        }

        output.WriteLine($"level done after {frames / 60f:0.0} s, camera watched for {watched} frames");
        Assert.True(complete.ActiveInHierarchy, $"level {level + 1} did not finish in {frames / 60f} s");
        Assert.True(watched > 60 * 20, "the driving camera was hardly on");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
