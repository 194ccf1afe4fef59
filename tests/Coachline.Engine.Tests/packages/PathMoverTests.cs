/*
 * Checks how a PathMover carries an object along a PathLine: starting, finishing, stopping,
 * resuming, looping, facing and changing paths. Most tests take a game and a mover from Make, give
 * the mover the L-shaped path, run simulated time and compare position or Distance with speed
 * times seconds. The order of SetPath and Enabled matters, because enabling is what begins a walk,
 * resumes a broken-off one or restarts a finished one. The last test also checks that a steady
 * walk allocates no memory.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Engine.Tests.Packages;

/// <summary>
/// xUnit runs the classes of one collection one after another, so the tests that share this name do
/// not disturb each other's allocation counts.
/// </summary>
[Collection(MeasuredAloneCollection.Name)]
public sealed class PathMoverTests
{
    // An L: 10 m along -Z (forward), then 10 m along +X (to the right).
    private static readonly Vector3[] Ell = [new(0, 0, 0), new(0, 0, -10), new(10, 0, -10)];

    /// <summary>
    /// Builds a one-object scene and returns the mover with no path set. The walker stands at (50,
    /// 0, 50), well off the paths used here, so a snap to a path's start shows up as a jump. A
    /// TurnSpeed of 0 does not freeze the heading: the facing test uses it and still expects the
    /// new direction after the corner. The caller must dispose the game.
    /// </summary>
    private static (TestGame Game, PathMover Mover) Make(bool enabled = true, float speed = 5f)
    {
        PathMover mover = null!;
        var game = new TestGame().WithScenes(("One", s =>
        {
            var walker = s.CreateObject("walker");
            walker.Transform.Position = new Vector3(50, 0, 50);
            mover = walker.AddComponent(new PathMover { Speed = speed, TurnSpeed = 0f, Enabled = enabled });
        }));
        // The mover is assigned inside the scene callback, so the scene has to be built before the
        // mover is returned.
        game.Step();
        return (game, mover);
    }

    /// <summary>
    /// Both components are negated so that -Z reads as 0: a forward of (0, 0, -1) gives Atan2(0, 1)
    /// = 0, and (1, 0, 0) gives Atan2(-1, 0) = -90 degrees.
    /// </summary>
    private static float Heading(Transform t) => MathF.Atan2(-t.Forward.X, -t.Forward.Z) * 180f / MathF.PI;

    [Fact]
    public void Enabling_a_mover_with_a_path_walks_it_from_the_start_to_the_end_and_stops_there()
    {
        var (game, mover) = Make(enabled: false);
        using var _ = game;
        int ends = 0;
        mover.ReachedEnd += _ => ends++;
        mover.SetPath(new PathLine(Ell));
        game.Run(1);
        Assert.Equal(new Vector3(50, 0, 50), mover.Transform.Position); // disabled: stands

        mover.Enabled = true;
        // The jump to the start happens inside the Enabled setter, before another frame has run.
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        game.Run(1);
        Assert.InRange(mover.Transform.Position.Z, -5.1f, -4.9f);
        Assert.True(mover.IsMoving);

        game.Run(4); // 20 m of path at 5 m/s
        Assert.True(mover.Finished);
        Assert.False(mover.IsMoving);
        Assert.Equal(1, ends);
        Assert.True(Vector3.Distance(new Vector3(10, 0, -10), mover.Transform.Position) < 1e-3f);
        // One more second past the end shows that ReachedEnd is not raised again while the mover
        // stands there.
        game.Run(1);
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// At 5 m/s, one second is 5 m along the first leg and three seconds are 15 m, which is 5 m
    /// past the corner.
    /// </summary>
    public static TheoryData<float, PathFacing, float> Headings => new()
    {
        // seconds in, facing, expected heading (degrees: 0 is -Z, -90 is +X)
        { 1f, PathFacing.Forward, 0f },
        { 3f, PathFacing.Forward, -90f },
        { 1f, PathFacing.Backward, 180f },
        { 3f, PathFacing.Backward, 90f },
    };

    [Theory]
    [MemberData(nameof(Headings))]
    public void The_object_faces_the_way_it_travels_or_backs_along_it(float seconds, PathFacing facing, float expected)
    {
        var (game, mover) = Make();
        using var _ = game;
        mover.Facing = facing;
        mover.SetPath(new PathLine(Ell));
        game.Run(seconds);
        // Wraps the difference into -180 to 180 before taking its size, so that headings of -180
        // and 180 count as equal: -360 + 540 = 180, less 180 is 0.
        float delta = MathF.Abs(((Heading(mover.Transform) - expected + 540f) % 360f) - 180f);
        Assert.True(delta < 1f, $"heading {Heading(mover.Transform)}, expected {expected}");
    }

    [Fact]
    public void Facing_keep_leaves_the_rotation_alone()
    {
        var (game, mover) = Make();
        using var _ = game;
        mover.Facing = PathFacing.Keep;
        // 33 degrees lies along neither leg, so turning to follow the path would show.
        var before = Rotations.Yaw(33f);
        mover.Transform.Rotation = before;
        mover.SetPath(new PathLine(Ell));
        game.Run(3);
        Assert.True(Rotations.Angle(before, mover.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Stop_holds_it_where_it_is_and_start_goes_on_from_there()
    {
        var (game, mover) = Make();
        using var _ = game;
        mover.SetPath(new PathLine(Ell));
        game.Run(1);
        mover.StopMoving();
        var held = mover.Transform.Position;
        game.Run(2);
        Assert.Equal(held, mover.Transform.Position);
        Assert.False(mover.IsMoving);

        mover.StartMoving();
        game.Run(1);
        // Two walks of one second at 5 m/s add up to 10 m; the two seconds spent stopped add
        // nothing.
        Assert.InRange(mover.Distance, 9.9f, 10.1f);
    }

    [Fact]
    public void Disabling_and_enabling_again_resumes_where_it_was()
    {
        var (game, mover) = Make();
        using var _ = game;
        mover.SetPath(new PathLine(Ell));
        game.Run(1);
        mover.Enabled = false;
        var held = mover.Transform.Position;
        game.Run(1);
        Assert.Equal(held, mover.Transform.Position);
        mover.Enabled = true;
        // Enabling halfway along the path must not snap back to the start, unlike enabling after
        // the end has been reached.
        Assert.Equal(held, mover.Transform.Position);
        game.Run(1);
        Assert.InRange(mover.Distance, 9.9f, 10.1f);
    }

    [Fact]
    public void Enabling_a_mover_that_reached_its_end_walks_the_path_again_from_the_start()
    {
        var (game, mover) = Make(speed: 10f);
        using var _ = game;
        mover.SetPath(new PathLine(Ell));
        // 2.5 s at 10 m/s is 25 m, more than the 20 m path, so the mover has finished before it is
        // switched off and on.
        game.Run(2.5);
        Assert.True(mover.Finished);
        mover.Enabled = false;
        mover.Enabled = true;
        Assert.False(mover.Finished);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        game.Run(0.5);
        Assert.InRange(mover.Distance, 4.9f, 5.1f);
    }

    [Fact]
    public void A_new_path_set_just_after_enabling_is_the_one_followed()
    {
        var (game, mover) = Make(enabled: false);
        using var _ = game;
        mover.SetPath(new PathLine([new Vector3(100, 0, 0), new Vector3(100, 0, -10)]));
        mover.Enabled = true;
        // Enabling has already started the walk at x 100. The path set afterwards must replace it
        // and move the walker to its own start, hence the check for x 0.
        mover.SetPath(new PathLine(Ell));
        game.Run(1);
        Assert.InRange(mover.Transform.Position.Z, -5.1f, -4.9f);
        Assert.Equal(0f, mover.Transform.Position.X, 3);
    }

    [Fact]
    public void Scaled_time_holds_it_and_a_loop_goes_round_again()
    {
        var (game, mover) = Make();
        using var _ = game;
        int laps = 0;
        mover.ReachedEnd += _ => laps++;
        mover.Loop = true;
        mover.SetPath(new PathLine(Ell));
        game.Host.Time.TimeScale = 0f;
        game.Run(2);
        Assert.Equal(0f, mover.Distance);

        game.Host.Time.TimeScale = 1f;
        // The 5 m left over after the 20 m lap carry on into the next one, so Distance ends near 5
        // instead of stopping at 20.
        game.Run(5); // 25 m round a 20 m line
        Assert.Equal(1, laps);
        Assert.False(mover.Finished);
        Assert.InRange(mover.Distance, 4.9f, 5.1f);
    }

    [Fact]
    public void A_path_of_markers_follows_the_markers_where_they_are_when_the_walk_begins()
    {
        PathMover mover = null!;
        SceneObject bus = null!;
        using var game = new TestGame().WithScenes(("One", s =>
        {
            bus = s.CreateObject("bus");
            var walk = bus.CreateChild("walk");
            walk.CreateChild("a").Transform.LocalPosition = new Vector3(3, 0, 0);
            walk.CreateChild("b").Transform.LocalPosition = new Vector3(3, 0, -4);
            walk.AddComponent<MoverPath>();
            mover = s.CreateObject("walker").AddComponent(new PathMover { Speed = 100f, Enabled = false });
        }));
        game.Step();
        // The path is handed over while the bus is still at the origin. Its markers are children
        // of the bus, so once the bus moves to x 20 the last one stands at 20 + 3 = 23, and the
        // walk must use that place.
        mover.SetPath(bus.Find("walk")!.GetComponent<MoverPath>()!.Path);
        bus.Transform.Position = new Vector3(20, 0, 0); // the bus drove on before the walk began
        mover.Enabled = true;
        game.Run(0.5);
        Assert.True(Vector3.Distance(new Vector3(23, 0, -4), mover.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Without_snapping_it_walks_to_the_start_first()
    {
        var (game, mover) = Make(enabled: false, speed: 10f);
        using var _ = game;
        // The walker stands 10 m before the start. Half a second at 10 m/s brings it to z 5, and
        // the next three seconds cover the remaining 5 m and the 20 m path.
        mover.SnapToStart = false;
        mover.Transform.Position = new Vector3(0, 0, 10);
        mover.SetPath(new PathLine(Ell));
        mover.Enabled = true;
        Assert.Equal(new Vector3(0, 0, 10), mover.Transform.Position);
        game.Run(0.5);
        Assert.InRange(mover.Transform.Position.Z, 4.8f, 5.2f);
        game.Run(3);
        Assert.True(mover.Finished);
    }

    [Fact]
    public void Clearing_the_path_stands_the_mover_and_a_steady_walk_allocates_nothing()
    {
        // At 0.5 m/s the warm-up second and the 120 measured frames cover only about 1.5 m, so the
        // mover is still walking throughout the measurement.
        var (game, mover) = Make(speed: 0.5f);
        using var _ = game;
        mover.SetPath(new PathLine(Ell));
        game.Run(1);
        var meter = new AllocationMeter();
        meter.Measure(120, () => game.Step());
        meter.AssertNothingAllocated();

        // A null path is allowed and leaves the object standing where it is, with the mover still
        // enabled.
        mover.SetPath(null);
        var held = mover.Transform.Position;
        game.Run(1);
        Assert.Equal(held, mover.Transform.Position);
        Assert.False(mover.IsMoving);
    }
}
