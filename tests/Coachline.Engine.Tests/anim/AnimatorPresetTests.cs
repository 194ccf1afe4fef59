/*
 * Runs the animator presets inside a TestGame and checks the state they reach and the pose they
 * give to the model's named children. Make builds a scene with one model and steps it once, so a
 * test begins with a running animator; it then sets flags, runs game time and reads rotations,
 * positions, scales or colours. The class is in the collection that runs alone because two of its
 * tests count the allocations of their thread, which work running beside them would disturb.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Engine.Tests.Anim;

[Collection(MeasuredAloneCollection.Name)]
public sealed class AnimatorPresetTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose of it, which also fails the test if a
    /// script error was recorded.
    /// </summary>
    private static (TestGame Game, Animator Animator, SceneObject Model) Make(AnimatorController controller, Action<SceneObject> build)
    {
        Animator animator = null!;
        SceneObject model = null!;
        var game = new TestGame().WithScenes(("One", s =>
        {
            model = s.CreateObject("model");
            // The children are built before the Animator is added, so they are there whenever it
            // first looks for them.
            build(model);
            animator = model.AddComponent(new Animator { Controller = controller });
        }));
        game.Step();
        return (game, animator, model);
    }

    /// <summary>
    /// The turn about the vertical axis, in degrees and relative to the parent.
    /// </summary>
    private static float Yaw(SceneObject o) => Rotations.ToEuler(o.Transform.LocalRotation).Y;

    // Each step sets flags in order, then runs the game; the door's state and its leaf's turn follow.
    public static TheoryData<string, string, float> DoorSteps => new()
    {
        { "open", "Open", 95f },
        { "open close", "Closed", 0f },
        { "open close open", "Open", 95f },
        { "close", "Closed", 0f },
    };

    [Theory]
    [MemberData(nameof(DoorSteps))]
    public void The_door_follows_the_flag_set_last_even_though_flags_stay_true(string flags, string state, float yaw)
    {
        var (game, door, model) = Make(AnimatorPresets.Door(), m => m.CreateChild("Body").CreateChild("DoorLeaf"));
        using var _ = game;
        foreach (var flag in flags.Split(' '))
        {
            // Flags are never cleared here. In "open close open" the last call sets "open" to true
            // when the test had already left it true, and it must still count as a new request.
            door.SetBool(flag, true);
            game.Run(1.5);
        }
        Assert.Equal(state, door.CurrentStateName);
        Assert.Equal(yaw, Yaw(model.Find("Body/DoorLeaf")!), 1);
    }

    [Fact]
    public void The_door_swings_over_its_time_in_scaled_time()
    {
        var (game, door, model) = Make(AnimatorPresets.Door(seconds: 1f), m => m.CreateChild("DoorLeaf"));
        using var _ = game;
        var leaf = model.Find("DoorLeaf")!;
        door.SetBool("open", true);
        game.Run(0.5);
        // Halfway through a one-second swing to 95 degrees a steady turn stands at 47.5; the range
        // leaves room for easing and for whole frames.
        Assert.InRange(Yaw(leaf), 40f, 55f);
        // Stopped in mid-swing on purpose: if the door ran on unscaled time, the next two seconds
        // would carry the leaf to its end, far past 55 degrees.
        game.Host.Time.TimeScale = 0f;
        game.Run(2);
        Assert.InRange(Yaw(leaf), 40f, 55f);
    }

    // Barrier1's zone: "Open" true then "Close" false on the way in; "Close" true on the way out.
    public static TheoryData<string, string> GateVisits => new()
    {
        { "in", "Open" },
        { "in out", "Closed" },
        { "in out in", "Open" },
        { "in out in out", "Closed" },
    };

    [Theory]
    [MemberData(nameof(GateVisits))]
    public void A_barrier_opens_on_the_way_in_and_closes_on_the_way_out_every_time(string visits, string state)
    {
        var (game, gate, model) = Make(AnimatorPresets.Gate(), m => m.CreateChild("Arm"));
        using var _ = game;
        foreach (var visit in visits.Split(' '))
        {
            if (visit == "in")
            {
                // On a second visit "Open" is still true from the first, as the way out only sets
                // "Close", and the barrier has to rise all the same.
                gate.SetBool("Open", true);
                gate.SetBool("Close", false);
            }
            else
            {
                gate.SetBool("Close", true);
            }
            game.Run(2);
        }
        Assert.Equal(state, gate.CurrentStateName);
        // The arm lifts by turning about its own Z axis, to 82 degrees when open.
        float lift = Rotations.ToEuler(model.Find("Arm")!.Transform.LocalRotation).Z;
        Assert.Equal(state == "Open" ? 82f : 0f, lift, 1);
    }

    [Fact]
    public void The_lower_case_gate_answers_only_to_its_own_flags()
    {
        var (game, gate, _) = Make(AnimatorPresets.Gate("open", "close"), m => m.CreateChild("LeafL"));
        using var __ = game;
        // Flag names are matched with their case: this one belongs to the other gate and must
        // leave the gate closed.
        gate.SetBool("Open", true);
        game.Run(2);
        Assert.Equal("Closed", gate.CurrentStateName);
        gate.SetBool("open", true);
        game.Run(2);
        Assert.Equal("Open", gate.CurrentStateName);
    }

    [Fact]
    public void The_shutter_rolls_up_while_open_and_down_when_the_flag_goes_false()
    {
        // The height of 3 is the panel's own scale, not the preset's; closing has to bring back
        // exactly this value, and a position of 0.
        var (game, shutter, model) = Make(AnimatorPresets.Shutter(), m => m.CreateChild("Shutter").Transform.LocalScale = new Vector3(4, 3, 0.1f));
        using var _ = game;
        var panel = model.Find("Shutter")!.Transform;
        shutter.SetBool("Open", true);
        game.Run(2);
        Assert.Equal("Open", shutter.CurrentStateName);
        Assert.True(panel.LocalScale.Y < 0.5f);
        // A panel that shrinks about its centre from 3 to below 0.5 has to rise by more than 1.25
        // to keep its top edge in place; the test asks for more than 1.
        Assert.True(panel.LocalPosition.Y > 1f);

        shutter.SetBool("Open", false);
        game.Run(2);
        Assert.Equal("Closed", shutter.CurrentStateName);
        Assert.Equal(3f, panel.LocalScale.Y, 3);
        Assert.Equal(0f, panel.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_curtain_darkens_clears_and_starts_clear_each_time_it_is_shown()
    {
        Animator curtain = null!;
        Image image = null!;
        using var game = new TestGame().WithScenes(("One", s =>
        {
            var canvas = UiObjects.CreateCanvas(s, "Canvas");
            var black = UiObjects.Create(canvas.SceneObject, "Black_Screen");
            image = black.AddComponent(new Image { Color = Color.Black });
            curtain = black.AddComponent(new Animator { Controller = AnimatorPresets.FadeCurtain() });
            // Hidden while the scene is built, so that its first showing happens in the test
            // itself.
            black.SetActive(false);
        }));
        game.Step();
        var black = curtain.SceneObject;

        black.SetActive(true);
        curtain.SetBool("Close", true);
        game.Run(0.25);
        // A quarter of a second in, the curtain must be partly dark, which a sudden jump to black
        // would not pass.
        Assert.InRange(image.Color.A, 0.3f, 0.7f);
        game.Run(1);
        Assert.Equal(1f, image.Color.A, 3);

        // "Close" is still true at this point, so here too the flag set last decides.
        curtain.SetBool("Open", true);
        game.Run(1);
        Assert.Equal(0f, image.Color.A, 3);
        black.SetActive(false);

        // Shown again: clear, and "Close" darkens it again although "Open" was true before.
        black.SetActive(true);
        // The test never set "Open" back to false, so hiding or showing the object must have
        // cleared it. This is read before the step, so the reset may not wait for a frame.
        Assert.False(curtain.GetBool("Open"));
        game.Step();
        Assert.Equal("Clear", curtain.CurrentStateName);
        curtain.SetBool("Close", true);
        game.Run(1);
        Assert.Equal("Dark", curtain.CurrentStateName);
    }

    /// <summary>
    /// Each word is a flag's name with 1 or 0 for true or false. They are applied from left to
    /// right, and only the state after the last one is compared.
    /// </summary>
    public static TheoryData<string, string> FigureFlags => new()
    {
        { "", "Idle" },
        { "walk=1", "Walk" },
        { "Wave=1", "Wave" },
        { "Wave=1 Wave=0 Idle=1", "Idle" },
        { "Wave=1 Wave=0 Idle=1 Idle=0 walk=1", "Walk" },
        { "walk=1 walk=0", "Idle" },
    };

    [Theory]
    [MemberData(nameof(FigureFlags))]
    public void A_figure_idles_walks_and_waves_as_its_flags_say(string flags, string state)
    {
        var (game, figure, _) = Make(AnimatorPresets.Figure(), BuildFigure);
        using var _game = game;
        // Without RemoveEmptyEntries the row with no flags would give one empty string, and
        // cutting two characters off it would throw.
        foreach (var flag in flags.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The last character is the value and the last two are cut off to leave the name:
            // "walk=1" gives "walk" and true.
            var (name, value) = (flag[..^2], flag[^1] == '1');
            figure.SetBool(name, value);
            game.Run(0.3);
        }
        // For the row without flags this is the only time that passes after the game is made; the
        // others have 0.6 s after their last change.
        game.Run(0.3);
        Assert.Equal(state, figure.CurrentStateName);
    }

    [Fact]
    public void Walking_swings_the_legs_and_waving_raises_the_right_arm()
    {
        var (game, figure, model) = Make(AnimatorPresets.Figure(), BuildFigure);
        using var _ = game;
        var legL = model.Find("Hips/LegL")!.Transform;
        var armR = model.Find("ArmR")!.Transform;
        figure.SetBool("walk", true);
        // The widest swing over a second is kept, because a single reading could fall just as the
        // leg passes through the middle.
        float widest = 0f;
        for (int i = 0; i < 60; i++)
        {
            game.Step();
            widest = MathF.Max(widest, MathF.Abs(Rotations.ToEuler(legL.LocalRotation).X));
        }
        Assert.InRange(widest, 20f, 35f);

        // "walk" stays true, and the wave has to raise the arm nonetheless.
        figure.SetBool("Wave", true);
        game.Run(0.6);
        // The arm hangs along -Y; raised, its hand is above the shoulder.
        var hand = Vector3.Transform(-Vector3.UnitY, armR.LocalRotation);
        // The direction has length 1, so Y runs from -1 for a hanging arm to 1 for one straight
        // up; above 0.5 is within 60 degrees of upright.
        Assert.True(hand.Y > 0.5f, $"hand direction {hand}");
    }

    [Fact]
    public void An_open_door_leaf_hinged_at_its_front_edge_on_the_right_swings_out_of_the_body()
    {
        // A bus faces -Z; its door is on the right (+X), the leaf reaching back (+Z) from its hinge.
        var (game, door, model) = Make(AnimatorPresets.Door(), m =>
        {
            var hinge = m.CreateChild("Door");
            hinge.Transform.LocalPosition = new Vector3(1.25f, 0.3f, -4f);
            hinge.CreateChild("DoorLeaf").CreateChild("Panel").Transform.LocalPosition = new Vector3(0f, 1f, 0.6f);
        });
        using var _ = game;
        door.SetBool("open", true);
        game.Run(1.5);
        var panel = model.Find("Door/DoorLeaf/Panel")!.Transform.Position;
        // Closed, the panel lies at X 1.25. Turned by 95 degrees, its reach of 0.6 points almost
        // along +X: 0.6 * sin 95 is about 0.6, so X comes to 1.85, past the limit of 1.65. Turned
        // the other way it would end near 0.65, inside the body.
        Assert.True(panel.X > 1.25f + 0.4f, $"panel at {panel}");
    }

    [Fact]
    public void A_figure_built_with_long_limb_names_animates_as_well()
    {
        var (game, figure, model) = Make(AnimatorPresets.Figure(), m =>
        {
            // These limbs hang directly on the model, without hips or a head, so the animator also
            // has to manage when those are absent.
            foreach (var name in new[] { "LegLeft", "LegRight", "ArmLeft", "ArmRight" })
            {
                m.CreateChild(name);
            }
        });
        using var _ = game;
        figure.SetBool("Wave", true);
        game.Run(0.6);
        var hand = Vector3.Transform(-Vector3.UnitY, model.Find("ArmRight")!.Transform.LocalRotation);
        Assert.True(hand.Y > 0.5f, $"hand direction {hand}");
    }

    [Fact]
    public void A_walker_whose_path_mover_has_stopped_stands_still()
    {
        var (game, figure, model) = Make(AnimatorPresets.Figure(), m =>
        {
            BuildFigure(m);
            // The disabled mover stands for a walker that has stopped. The "walk" flag is still
            // obeyed, so the state is Walk, but the legs must hang straight.
            m.AddComponent(new PathMover { Enabled = false });
        });
        using var _ = game;
        var legL = model.Find("Hips/LegL")!.Transform;
        figure.SetBool("walk", true);
        game.Run(1);
        Assert.Equal("Walk", figure.CurrentStateName);
        Assert.Equal(0f, Rotations.ToEuler(legL.LocalRotation).X, 2);
    }

    [Fact]
    public void Switching_the_animator_off_freezes_the_pose_and_deactivating_the_figure_resets_it()
    {
        var (game, figure, model) = Make(AnimatorPresets.Figure(), BuildFigure);
        using var _ = game;
        var armR = model.Find("ArmR")!.Transform;
        figure.SetBool("Wave", true);
        game.Run(0.6);
        var raised = armR.LocalRotation;
        // Disabling only pauses: the state stays Wave and the arm keeps the very same rotation for
        // a second of frames.
        figure.Enabled = false;
        game.Run(1);
        Assert.Equal(raised, armR.LocalRotation);
        Assert.Equal("Wave", figure.CurrentStateName);

        figure.Enabled = true;
        // Deactivating the object goes further than disabling the animator: state, flags and pose
        // are reset at once, as no frame runs before the checks.
        model.SetActive(false);
        Assert.Equal("Idle", figure.CurrentStateName);
        Assert.False(figure.GetBool("Wave"));
        // The idle arm may rest up to 10 degrees from no rotation; a raised one would be far
        // outside that.
        Assert.True(Rotations.Angle(Quaternion.Identity, armR.LocalRotation) < 10f);
    }

    [Fact]
    public void A_blinking_object_flashes_its_meshes_on_and_off_in_scaled_time()
    {
        var (game, _, model) = Make(AnimatorPresets.Blink(period: 1f, onFraction: 0.5f), m => m.CreateChild("Lamp").AddComponent<MeshRenderer>());
        using var disposeGame = game;
        var lamp = model.Find("Lamp")!.GetComponent<MeshRenderer>()!;
        var seen = new List<bool>();
        for (int i = 0; i < 8; i++)
        {
            game.Run(0.25);
            seen.Add(lamp.Enabled);
        }
        // The lamp is lit for the first half of each one-second period. The samples at 0.25, 0.5,
        // 0.75 and 1 s read on, off, off, on, and the next second repeats them. Those at 0.5 and 1
        // s fall on or just after a switch, so they show the phase that begins there.
        Assert.Equal([true, false, false, true, true, false, false, true], seen);
        game.Host.Time.TimeScale = 0f;
        bool held = lamp.Enabled;
        game.Run(2);
        Assert.Equal(held, lamp.Enabled);
    }

    [Fact]
    public void Steady_animation_allocates_nothing()
    {
        var (game, figure, _) = Make(AnimatorPresets.Figure(), BuildFigure);
        using var _game = game;
        figure.SetBool("walk", true);
        // This second is not counted, so the one-time work of starting to walk stays out of the
        // measure.
        game.Run(1);
        var meter = new AllocationMeter();
        meter.Measure(120, () => game.Step());
        // The change of flag is measured as a step of its own, so it too may allocate nothing. The
        // delegate is made before the meter reads its first count and is not charged to the step.
        meter.Measure(() => figure.SetBool("Wave", true));
        meter.Measure(60, () => game.Step());
        meter.AssertNothingAllocated();
    }

    [Fact]
    public void A_figure_and_lamps_first_shown_mid_level_allocate_nothing_when_they_start_to_move()
    {
        // One of each moves from the start, so the code of a pose is compiled before the count;
        // the lamps have no image of their own, which once had the look-up repeated every half second.
        SceneObject passenger = null!, lamps = null!;
        Animator waving = null!;
        var game = new TestGame().WithScenes(("One", s =>
        {
            var walker = s.CreateObject("walker");
            BuildFigure(walker);
            walker.AddComponent(new Animator { Controller = AnimatorPresets.Figure() }).SetBool("Wave", true);
            var lit = s.CreateObject("lit");
            lit.CreateChild("Lamp").AddComponent<MeshRenderer>();
            lit.AddComponent(new Animator { Controller = AnimatorPresets.Blink() });
            passenger = s.CreateObject("passenger");
            BuildFigure(passenger);
            waving = passenger.AddComponent(new Animator { Controller = AnimatorPresets.Figure() });
            // The passenger and the second lamps stay hidden through the warm-up second, so their
            // own first frame falls inside the measured step.
            passenger.SetActive(false);
            lamps = s.CreateObject("lamps");
            lamps.CreateChild("Lamp").AddComponent<MeshRenderer>();
            lamps.AddComponent(new Animator { Controller = AnimatorPresets.Blink() });
            lamps.SetActive(false);
        }));
        using var _game = game;
        game.Run(1);
        var arm = passenger.Find("ArmR")!.Transform;
        var meter = new AllocationMeter();
        // Showing both objects, setting the flag and running the first frame form one step, so
        // what they allocate on waking is charged together.
        meter.Measure(() =>
        {
            passenger.SetActive(true);
            lamps.SetActive(true);
            waving.SetBool("Wave", true);
            game.Step();
        });
        // Three seconds of frames span several half-second intervals, so a look-up repeated at
        // that pace would show up in the count.
        meter.Measure(180, () => game.Step());
        meter.AssertNothingAllocated();
        Assert.Equal("Wave", waving.CurrentStateName);
        // Proves that the passenger really moved: a figure that was never animated would allocate
        // nothing either.
        Assert.True(Rotations.Angle(Quaternion.Identity, arm.LocalRotation) > 90f, "the passenger's arm is not raised");
    }

    /// <summary>
    /// The tests look limbs up by path, such as "Hips/LegL" and "ArmR", so the names and the
    /// nesting have to stay in step with them. No positions or meshes are set, since only rotations
    /// are read.
    /// </summary>
    private static void BuildFigure(SceneObject m)
    {
        var hips = m.CreateChild("Hips");
        hips.CreateChild("LegL");
        hips.CreateChild("LegR");
        m.CreateChild("ArmL");
        m.CreateChild("ArmR");
        m.CreateChild("Head");
    }
}
