/*
 * Drives the same level twice under the autopilot and requires exactly equal final positions and
 * rotations, so any dependence on real time or unseeded chance shows up.
 */
using System.Numerics;
using Coachline.Game.Autopilot;

namespace Coachline.Game.Tests.Level;

public sealed class AutopilotReplayTests
{
    /// <summary>Level 5: a pick-up, the service bay's path mover and the reverse out, then the drive home.</summary>
    [Fact]
    public void Two_runs_of_a_level_under_the_autopilot_end_with_the_bus_in_the_same_pose_to_the_bit()
    {
        var first = Drive(level: 4);
        var second = Drive(level: 4);
        Assert.Equal(first.Position, second.Position);
        Assert.Equal(first.Rotation, second.Rotation);
        Assert.True(first.Seconds < 400, "the level was not finished");
    }

    private static (Vector3 Position, Quaternion Rotation, double Seconds) Drive(int level)
    {
        using var run = new LevelRun(level);
        Autopilot.Autopilot.Enable(run.Host);
        double seconds = 0;
        // Completion is polled once per simulated second; an unfinished level leaves the loop at
        // 400, which the caller's time check rejects.
        while (seconds < 400 && !run.Player.Complete_Panel!.ActiveSelf)
        {
            run.Run(1);
            seconds += 1;
        }
        return (run.Player.Transform.Position, run.Player.Transform.Rotation, seconds);
    }
}
