/*
 * Steps a two-state controller by hand: one flag opens it, another closes it, and the pose
 * callback writes its progress into a captured local that the assertions read.
 */
using Coachline.Engine;

namespace Coachline.Engine.Tests.Anim;

public sealed class AnimatorTests
{
    [Fact]
    public void Flags_drive_the_states_and_a_pose_follows_scaled_time()
    {
        Animator gate = null!;
        float lift = 0;
        using var game = new TestGame().WithScenes(("One", s =>
        {
            gate = s.CreateObject("gate").AddComponent(new Animator
            {
                Controller = new AnimatorController()
                    .State("Closed")
                    .State("Opening", length: 1f, pose: (_, _, f) => lift = f)
                    .Transition("Closed", "Opening", "Open")
                    .Transition("Opening", "Closed", "Close"),
            });
        }));
        game.Step(5);
        Assert.Equal("Closed", gate.CurrentStateName);

        gate.SetBool("Open", true);
        game.Run(0.5);
        Assert.Equal("Opening", gate.CurrentStateName);
        Assert.InRange(lift, 0.45f, 0.55f);

        // Another second at scale 0 must leave the pose near 0.5; if it followed real time, the 1
        // s state would have reached its end.
        game.Host.Time.TimeScale = 0f;
        game.Run(1);
        Assert.InRange(lift, 0.45f, 0.55f);

        game.Host.Time.TimeScale = 1f;
        gate.SetBool("Close", true);
        game.Step();
        Assert.Equal("Closed", gate.CurrentStateName);
    }
}
