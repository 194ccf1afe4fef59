/*
 * Checks the Tween calls that glide a transform to a pose over time, the handles they return and
 * the easing curves behind them. Tests start a tween, run a set number of frames at 60 a second
 * and compare the transform and IsDone with what that time should give. Time scale, inactive or
 * destroyed objects, Kill and a newer tween of the same kind can each hold or end a tween. Tween
 * state is pooled, so stale handles and allocation after a warm-up are tested too.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Engine.Tests.Packages;

[Collection(MeasuredAloneCollection.Name)]
public sealed class TweenTests
{
    /// <summary>
    /// A behaviour that runs a sequence the way a cut-scene would. Bus must be set before
    /// TweenToPose is started.
    /// </summary>
    private sealed class Cue : Behaviour
    {
        public List<long> Frames { get; } = [];

        public Transform? Bus { get; set; }

        public IEnumerator<Wait> TweenToPose(Vector3 position, Quaternion rotation)
        {
            Tween.Move(Bus!, position, 1f);
            Tween.Rotate(Bus!, rotation, 1f);
            // The wait is as long as the two tweens begun just before it. The frame number is
            // stored only once the sequence resumes, so one entry in Frames means that it ran to
            // its end.
            yield return Wait.Seconds(1);
            Frames.Add(Time.FrameCount);
        }
    }

    /// <summary>
    /// Steps once so that the scene exists and bus is set before it is returned. The caller
    /// disposes the game.
    /// </summary>
    private static (TestGame Game, SceneObject Bus) Make()
    {
        SceneObject bus = null!;
        var game = new TestGame().WithScenes(("One", s => bus = s.CreateObject("bus")));
        game.Step();
        return (game, bus);
    }

    [Fact]
    public void A_one_second_tween_arrives_after_sixty_frames_and_not_before()
    {
        var (game, bus) = Make();
        using var _ = game;
        var target = new Vector3(10, 0, -4);
        // Linear easing makes the halfway check simple: 30 of 60 frames must give half the
        // distance.
        var handle = Tween.Move(bus.Transform, target, 1f, Ease.Linear);
        game.Step(30);
        Assert.True(Vector3.Distance(target * 0.5f, bus.Transform.Position) < 0.05f);
        game.Step(29);
        Assert.False(handle.IsDone);
        // After 59 frames the tween must still be short of its target, which catches one that ends
        // a frame early.
        Assert.NotEqual(target, bus.Transform.Position);
        game.Step();
        Assert.True(handle.IsDone);
        // Exact equality is meant: the last frame puts the object on the target itself, with no
        // rounding left over.
        Assert.Equal(target, bus.Transform.Position);
    }

    [Fact]
    public void A_sequence_waiting_as_long_as_its_tweens_finds_the_pose_reached()
    {
        Cue cue = null!;
        SceneObject bus = null!;
        using var game = new TestGame().WithScenes(("One", s =>
        {
            bus = s.CreateObject("bus");
            cue = s.CreateObject("player").AddComponent(new Cue { Bus = bus.Transform });
        }));
        game.Step();
        var pose = Rotations.Yaw(90f);
        cue.StartSequence(cue.TweenToPose(new Vector3(5, 0, 5), pose));
        game.Run(1.05);
        Assert.Single(cue.Frames);
        Assert.Equal(new Vector3(5, 0, 5), bus.Transform.Position);
        Assert.True(Rotations.Angle(pose, bus.Transform.Rotation) < 0.01f);
    }

    /// <summary>
    /// The words pick the call in the switch below, where anything but move and rotate becomes a
    /// scale.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "move", "rotate", "scale" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Time_scale_zero_holds_a_tween_and_one_lets_it_go_on(string kind)
    {
        var (game, bus) = Make();
        using var _ = game;
        TweenHandle handle = kind switch
        {
            "move" => Tween.Move(bus.Transform, new Vector3(0, 0, -10), 2f),
            "rotate" => Tween.Rotate(bus.Transform, new Vector3(0, 180, 0), 2f),
            _ => Tween.Scale(bus.Transform, new Vector3(3), 2f),
        };
        game.Run(1);
        // All three parts of the pose are stored, so the same checks serve each kind of tween.
        var (p, r, s) = (bus.Transform.Position, bus.Transform.Rotation, bus.Transform.LocalScale);
        game.Host.Time.TimeScale = 0f;
        game.Run(5);
        Assert.Equal(p, bus.Transform.Position);
        Assert.Equal(r, bus.Transform.Rotation);
        Assert.Equal(s, bus.Transform.LocalScale);
        Assert.False(handle.IsDone);
        game.Host.Time.TimeScale = 1f;
        // One of the two seconds was used before the pause and the five paused ones count for
        // nothing, so just over one more second finishes it.
        game.Run(1.02);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void A_tween_ends_with_its_object_and_its_handle_says_so()
    {
        var (game, bus) = Make();
        using var _ = game;
        var handle = Tween.Move(bus.Transform, new Vector3(0, 0, -10), 1f);
        game.Run(0.5);
        game.Host.Destroy(bus);
        // The handle is read after a step, once the destruction has gone through.
        game.Step();
        Assert.True(handle.IsDone);
        game.Run(1); // nothing left to move, and nothing throws
        // A running tween ends quietly with its object, but starting a new one on a destroyed
        // object throws.
        Assert.Throws<InvalidOperationException>(() => Tween.Move(bus.Transform, Vector3.Zero, 1f));
    }

    [Fact]
    public void A_tween_waits_while_its_object_is_inactive()
    {
        var (game, bus) = Make();
        using var _ = game;
        Tween.MoveLocal(bus.Transform, new Vector3(0, 0, -10), 1f, Ease.Linear);
        game.Run(0.5);
        bus.SetActive(false);
        var held = bus.Transform.LocalPosition;
        // The two inactive seconds are longer than the half second left, so a tween that went on
        // counting would be over by now.
        game.Run(2);
        Assert.Equal(held, bus.Transform.LocalPosition);
        bus.SetActive(true);
        game.Run(0.6);
        Assert.Equal(new Vector3(0, 0, -10), bus.Transform.LocalPosition);
    }

    [Fact]
    public void Kill_stops_it_where_it_is_and_an_old_handle_never_kills_a_later_tween()
    {
        var (game, bus) = Make();
        using var _ = game;
        var first = Tween.Move(bus.Transform, new Vector3(10, 0, 0), 1f, Ease.Linear);
        game.Run(0.5);
        first.Kill();
        var held = bus.Transform.Position;
        game.Run(1);
        Assert.Equal(held, bus.Transform.Position);
        Assert.True(first.IsDone);

        // The second tween reuses the first one's pooled state.
        var second = Tween.Move(bus.Transform, new Vector3(0, 0, 10), 1f);
        // The old handle must recognise that the state now belongs to another tween and leave it
        // alone, or it would stop a move it did not start.
        first.Kill();
        Assert.False(second.IsDone);
        game.Run(1.02);
        Assert.Equal(new Vector3(0, 0, 10), bus.Transform.Position);
        // A handle that was never given a tween counts as done, so it can be asked without a check
        // first.
        Assert.True(default(TweenHandle).IsDone);
    }

    [Fact]
    public void A_new_move_takes_over_from_the_running_one_and_a_rotation_runs_beside_it()
    {
        var (game, bus) = Make();
        using var _ = game;
        var first = Tween.Move(bus.Transform, new Vector3(10, 0, 0), 1f);
        var turn = Tween.Rotate(bus.Transform, Rotations.Yaw(-90f), 1f);
        game.Run(0.5);
        var second = Tween.Move(bus.Transform, new Vector3(0, 0, -6), 1f);
        // The first move ends as soon as the second is started, before any frame has run. The
        // rotation drives another part of the transform and is untouched.
        Assert.True(first.IsDone);
        Assert.False(turn.IsDone);
        game.Run(1.02);
        Assert.Equal(new Vector3(0, 0, -6), bus.Transform.Position);
        Assert.True(second.IsDone && turn.IsDone);
        Assert.True(Rotations.Angle(Rotations.Yaw(-90f), bus.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_rotation_goes_the_short_way_round()
    {
        var (game, bus) = Make();
        using var _ = game;
        bus.Transform.Rotation = Rotations.Yaw(170f);
        Tween.Rotate(bus.Transform, Rotations.Yaw(-170f), 1f, Ease.Linear);
        game.Run(0.5);
        // From 170 to -170 is 20 degrees by way of 180, or 340 by way of 0. Halfway is therefore
        // 180 on the short way and 0 on the long one.
        Assert.True(Rotations.Angle(Rotations.Yaw(180f), bus.Transform.Rotation) < 0.5f);
    }

    [Fact]
    public void Running_tweens_and_starting_more_allocate_nothing_once_the_pool_is_warm()
    {
        var (game, bus) = Make();
        using var _ = game;
        for (int i = 0; i < 3; i++)
        {
            Tween.Move(bus.Transform, new Vector3(i, 0, 0), 0.1f);
            Tween.Rotate(bus.Transform, Rotations.Yaw(i * 10f), 0.1f);
            // Running 0.2 s lets the 0.1 s tweens end, so their state is back in the pool for the
            // next round.
            game.Run(0.2);
        }
        var meter = new AllocationMeter();
        for (int i = 0; i < 3; i++)
        {
            meter.Measure(() =>
            {
                Tween.Move(bus.Transform, new Vector3(0, 0, i), 0.5f);
                Tween.Rotate(bus.Transform, Rotations.Yaw(i * 20f), 0.5f);
            });
            // 36 frames are 0.6 s, so the 0.5 s tweens end inside the measurement, and finishing
            // is covered as well as starting and running.
            meter.Measure(36, () => game.Step());
        }
        meter.AssertNothingAllocated();
    }

    [Fact]
    public void The_first_glide_of_a_prepared_object_makes_nothing()
    {
        var buses = new List<SceneObject>();
        using var game = new TestGame().WithScenes(("One", s =>
        {
            for (int i = 0; i < 5; i++)
            {
                buses.Add(s.CreateObject($"bus{i}"));
            }
        }));
        // The first bus shows the code the way; the others were readied at the level's start.
        Tween.Move(buses[0].Transform, Vector3.One, 0.1f);
        Tween.Rotate(buses[0].Transform, Rotations.Yaw(30f), 0.1f);
        game.Run(0.2);
        foreach (var bus in buses)
        {
            Tween.Prepare(bus.Transform);
        }
        // Starts at 1 because the first bus has already glided. Each call of the measured action
        // moves on to a bus that has only been prepared, which is the case under test.
        int next = 1;
        var meter = new AllocationMeter();
        meter.Measure(1, () =>
        {
            var bus = buses[next++].Transform;
            Tween.Move(bus, new Vector3(0, 0, 5), 0.1f);
            Tween.Rotate(bus, Rotations.Yaw(90f), 0.1f);
            // Eight frames are about 0.13 s, enough for the 0.1 s tweens to arrive.
            game.Step(8);
        });
        meter.AssertNothingAllocated();
        Assert.Equal(new Vector3(0, 0, 5), buses[next - 1].Transform.Position);
    }

    public static TheoryData<Ease> Eases => new() { Ease.Linear, Ease.InQuad, Ease.OutQuad, Ease.InOutQuad, Ease.InOutSine, Ease.OutCubic, Ease.InOutCubic, Ease.OutBack };

    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Apply(ease, 0f), 4);
        Assert.Equal(1f, Easing.Apply(ease, 1f), 4);
        // Time past the end is held at 1; without that, a quadratic ease at 7 would give 49.
        Assert.Equal(1f, Easing.Apply(ease, 7f), 4);
    }
}
