/*
 * Exercises CameraRot in a small scene that Orbit builds: a row of preset poses, a target for each
 * and an object carrying the camera. The component has two modes. A view button starts a timed
 * move to a preset, and currentIndex changes only when that move ends; otherwise the frame tick
 * eases the camera round the current target, turned by a drag or by a slow idle spin. The tests
 * advance time themselves with Run, Step or Host.Frame, and each one that calls Orbit must dispose
 * the game it gets back.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Engine.Tests;
using Coachline.Game.Garage;

namespace Coachline.Game.Tests.Garage;

public sealed class CameraRotTests
{
    /// <summary>
    /// Returns the game after one step, with the camera placed in the scene. Zero presets gives
    /// empty lists, not null ones.
    /// </summary>
    private static (TestGame Game, CameraRot Camera) Orbit(int presets = 3, int currentIndex = 0, float duration = 1f)
    {
        // Assigned inside the scene callback, so it is usable only once the scene has been built.
        CameraRot camera = null!;
        var game = new TestGame().WithScenes(("Garage", scene =>
        {
            var positions = new List<Transform?>();
            var targets = new List<Transform?>();
            for (int i = 0; i < presets; i++)
            {
                var preset = scene.CreateObject("View" + i);
                preset.Transform.SetPositionAndRotation(new Vector3(i * 10f, 2f, 15f), Rotations.Euler(-10f, i * 30f, 0f));
                positions.Add(preset.Transform);
                var target = scene.CreateObject("Target" + i);
                // Targets stand 100 units apart and presets only 10, so an orbit round the wrong
                // target misses by far more than any tolerance used here.
                target.Transform.Position = new Vector3(i * 100f, 1f, 0f);
                targets.Add(target.Transform);
            }
            var holder = scene.CreateObject("Camera");
            holder.Transform.LocalEulerAngles = new Vector3(-10f, 40f, 0f);
            camera = holder.AddComponent(new CameraRot
            {
                cameraPositions = positions,
                cartargets = targets,
                currentIndex = currentIndex,
                transitionDuration = duration,
            });
        }));
        game.Step();
        return (game, camera);
    }

    /// <summary>
    /// With three presets the valid indexes are 0 to 2: next from 2 wraps to 0, and previous from 0
    /// wraps to 2.
    /// </summary>
    [Theory]
    [InlineData(2, true, 0)]
    [InlineData(0, false, 2)]
    [InlineData(1, true, 2)]
    [InlineData(1, false, 0)]
    public void The_view_buttons_wrap_around_the_presets(int from, bool next, int to)
    {
        var (game, camera) = Orbit(currentIndex: from);
        using var _ = game;
        if (next)
        {
            camera.MoveToNextPosition();
        }
        else
        {
            camera.MoveToPreviousPosition();
        }
        Assert.True(camera.isMoving);
        Assert.Equal(from, camera.currentIndex); // the target changes only when the move ends
        // Slightly longer than the one-second transition, so the move has surely ended.
        game.Run(1.1);
        Assert.False(camera.isMoving);
        Assert.Equal(to, camera.currentIndex);
    }

    [Fact]
    public void A_move_shows_its_own_pose_while_it_runs_and_then_orbits_the_new_target()
    {
        var (game, camera) = Orbit();
        using var _ = game;
        var start = camera.Transform.Position;
        camera.MoveToNextPosition();
        game.Run(0.5);
        var preset = game.Host.Scenes.Find("View1")!.Transform;
        // Half the time must give half the straight way from the start to View1, so a lopsided
        // easing curve would fail.
        var halfway = Vector3.Lerp(start, preset.Position, 0.5f);
        Assert.True(Vector3.Distance(halfway, camera.Transform.Position) < 0.3f, $"{camera.Transform.Position} against {halfway}");
        game.Run(0.5);
        // One second is the exact end of the move, and the last frame may fall on either side of
        // it, so both states pass; the extra 0.05 seconds settles it.
        Assert.True(camera.isMoving || camera.currentIndex == 1);
        game.Run(0.05);
        Assert.False(camera.isMoving);
        // The frame tick then eases from the preset towards the orbit round the new target.
        Assert.Equal(1, camera.currentIndex);
    }

    [Fact]
    public void With_no_transition_time_the_camera_jumps_to_the_preset_at_once()
    {
        var (game, camera) = Orbit(duration: 0f);
        using var _ = game;
        camera.MoveToNextPosition();
        // No frame runs between the press and these checks, so the jump has to happen inside the
        // call itself.
        var preset = game.Host.Scenes.Find("View1")!.Transform;
        Assert.Equal(preset.Position, camera.Transform.Position);
        Assert.Equal(1, camera.currentIndex);
        Assert.False(camera.isMoving);
    }

    [Fact]
    public void A_second_press_during_a_move_starts_nothing()
    {
        var (game, camera) = Orbit();
        using var _ = game;
        camera.MoveToNextPosition();
        camera.MoveToNextPosition();
        game.Run(0.3);
        // Had either later press been queued or obeyed, the index would not settle at 1, the
        // result of the first press alone.
        camera.MoveToPreviousPosition();
        game.Run(1);
        Assert.Equal(1, camera.currentIndex);
        Assert.Equal(0, game.Host.RunningSequenceCount);
    }

    [Theory]
    // Pulling down raises the camera to look from above, pushing up lowers it.
    [InlineData(400f, 80f)]
    [InlineData(-400f, -20f)]
    [InlineData(10f, 0f)]
    public void A_drag_turns_the_pitch_within_its_limits(float pointerDown, float expected)
    {
        var (game, camera) = Orbit();
        using var _ = game;
        // Starts the pitch from zero, so the expected values do not depend on the pose the camera
        // was created with.
        camera.y = 0f;
        game.Input.PressPointer(new Vector2(600f, 300f));
        game.Step();
        Assert.True(camera.isDrag);
        game.Input.MovePointer(new Vector2(600f, 300f + pointerDown));
        game.Step();
        // The long drags stop at the limits 80 and -20, but ten pixels stay between them. The 0 in
        // that row is therefore not used, and the expected pitch is worked out from the axis scale
        // instead.
        if (pointerDown == 10f)
        {
            expected = 10f * CameraRot.PointerAxisPerPixel * 120f * 0.02f;
        }
        Assert.Equal(expected, camera.y, 3);
        game.Input.ReleasePointer();
        game.Step();
        Assert.False(camera.isDrag);
    }

    /// <summary>
    /// The step is 0.05 degrees a frame whatever the frame length: 60 frames give 3 degrees and 30
    /// give 1.5.
    /// </summary>
    [Theory]
    [InlineData(60, 3f)]
    [InlineData(30, 1.5f)]
    public void Untouched_the_camera_turns_a_fixed_step_every_frame(int framesPerSecond, float degreesPerSecond)
    {
        var (game, camera) = Orbit();
        using var _ = game;
        float before = camera.x;
        for (int i = 0; i < framesPerSecond; i++)
        {
            // Calls the host directly to choose the frame length, which the step must ignore.
            game.Host.Frame(1f / framesPerSecond);
        }
        Assert.Equal(degreesPerSecond, camera.x - before, 3);
    }

    [Fact]
    public void The_frame_tick_eases_towards_the_orbit_round_the_current_target()
    {
        var (game, camera) = Orbit(currentIndex: 1);
        using var _ = game;
        game.Run(3);
        var target = game.Host.Scenes.Find("Target1")!.Transform.Position;
        Assert.Equal(camera.distance, Vector3.Distance(target, camera.Transform.Position), 1);
        // It looks at the target.
        var towards = Vector3.Normalize(target - camera.Transform.Position);
        // For unit vectors a dot product above 0.99 means the camera faces within about 8 degrees
        // of the target.
        Assert.True(Vector3.Dot(towards, camera.Transform.Forward) > 0.99f);
    }

    [Fact]
    public void Without_presets_it_reports_the_fault_and_still_orbits()
    {
        var (game, camera) = Orbit(presets: 0);
        using var _ = game;
        Assert.True(game.Captured.Contains("No camera positions assigned to CameraGarageController!"));
        float before = camera.x;
        game.Step(10);
        // Ten frames at 0.05 degrees each: the idle turn works without any target.
        Assert.Equal(0.5f, camera.x - before, 3);
        // With empty lists there is no index to wrap to, so the press must return without starting
        // a move.
        camera.MoveToNextPosition();
        Assert.False(camera.isMoving);
    }

    /// <summary>
    /// Folding has to come before limiting: -370 becomes -10, whereas limiting first would give
    /// -20. An angle inside one turn, such as 100, is only limited, to 80.
    /// </summary>
    [Theory]
    [InlineData(-370f, -10f)]
    [InlineData(370f, 10f)]
    [InlineData(100f, 80f)]
    [InlineData(-100f, -20f)]
    public void Clamp_angle_folds_a_full_turn_then_limits(float angle, float expected)
    {
        Assert.Equal(expected, CameraRot.ClampAngle(angle, -20f, 80f));
    }
}
