/*
 * Checks that whole drives repeat exactly, that a crash leaves its marks only when damage is on,
 * that the chase camera keeps a usable view, and that steady driving allocates nothing. The
 * repeatability tests reduce the end of a run to raw float bits and compare those without
 * tolerance. The camera tests create the camera in the TestBus scene callback, where the bus
 * variable cannot be used yet, and therefore set Target after construction. Where a settled view
 * is needed at the start, SnapToTarget follows, and the game then runs before positions are read.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Engine.Tests.Vehicle;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps the other members from
/// running while the last test measures allocations.
/// </summary>
[Collection(MeasuredAloneCollection.Name)]
public sealed class DrivingRunTests
{
    [Fact]
    public void Two_runs_with_the_same_inputs_end_bit_for_bit_the_same()
    {
        var first = Drive();
        var second = Drive();

        Assert.Equal(first, second);
        // Two buses that never moved would also compare equal, so the run has to cover some
        // distance.
        Assert.True(first.Moved > 20f, "the run should go somewhere");
    }

    private static (int X, int Y, int Z, int Qy, int Qw, int Speed, float Moved) Drive()
    {
        using var bus = new TestBus(s =>
        {
            // Five loose crates stand in a row across the road, at x -3, -1.5, 0, 1.5 and 3, so
            // that other moving bodies are part of the simulation that has to repeat.
            for (int i = 0; i < 5; i++)
            {
                var crate = s.CreateObject("Crate" + i);
                crate.Transform.Position = new Vector3(-3f + i * 1.5f, 0.5f, -40f);
                crate.AddComponent(new Collider { Size = Vector3.One });
                crate.AddComponent(new RigidBody { Mass = 50f });
            }
        });
        var start = bus.Position;
        for (int frame = 0; frame < 900; frame++)
        {
            // Time comes from the frame number and not from a clock, so both runs get identical
            // inputs. The 900 frames make 15 seconds: full throttle for 6, light throttle after
            // that, and full brake past 12, with the steering weaving all the while.
            float t = frame / 60f;
            bus.Driver.Throttle = t < 6f ? 1f : 0.2f;
            bus.Driver.Steer = MathF.Sin(t * 0.8f) * 0.6f;
            bus.Driver.Brake = t > 12f ? 1f : 0f;
            bus.Game.Step();
        }
        var p = bus.Position;
        var q = bus.Car.Transform.Rotation;
        return (Bits(p.X), Bits(p.Y), Bits(p.Z), Bits(q.Y), Bits(q.W), Bits(bus.Car.SpeedKmh), Vector3.Distance(start, p));
    }

    [Fact]
    public void The_same_drive_at_30_and_at_60_frames_a_second_ends_at_the_same_place()
    {
        Assert.Equal(DriveAt(30), DriveAt(60));
    }

    private static (int X, int Z, int Speed) DriveAt(int framesPerSecond)
    {
        using var bus = new TestBus();
        bus.Driver.Throttle = 1f;
        bus.Driver.Steer = 0.4f;
        // Both rates cover eight seconds, as 240 frames of 1/30 s or 480 of 1/60 s. The ends can
        // match bit for bit only if the physics advances in steps that do not depend on the frame
        // length. The inputs are constant, so it does not matter on which frame they are read.
        for (int frame = 0; frame < framesPerSecond * 8; frame++)
        {
            bus.Game.Host.Frame(1f / framesPerSecond);
        }
        // The body's own pose: the shown one is interpolated for the frame rate.
        var p = bus.Body.Position;
        return (Bits(p.X), Bits(p.Z), Bits(bus.Car.SpeedKmh));
    }

    /// <summary>
    /// Gives the float's exact bit pattern, so the smallest rounding difference shows, and even 0
    /// and -0 count as different.
    /// </summary>
    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);

    /// <summary>The driving camera as a level has it: a camera object with the chase behaviour.</summary>
    private static DrivingCamera ChaseCamera(Scene scene)
    {
        var eye = scene.CreateObject("DriveCam");
        eye.AddComponent<Camera>();
        return eye.AddComponent<DrivingCamera>();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hit_dents_the_body_and_shakes_the_camera_only_with_collision_damage_on(bool damageOn)
    {
        DrivingCamera? camera = null;
        using var bus = new TestBus(s =>
        {
            var wall = s.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 2f, -40f);
            wall.AddComponent(new Collider { Size = new Vector3(20f, 4f, 1f) });
            camera = ChaseCamera(s);
        });
        camera!.Target = bus.Car.Transform;
        bus.Car.CollisionDamage = damageOn;
        bus.Driver.Throttle = 1f;
        bool shook = false;

        bus.RunUntil(() =>
        {
            // Latches the shake, because it may have died away before the eight seconds are over.
            // Returning false keeps the run going through the crash and after it.
            shook |= camera.Shaking;
            return false;
        }, 8);

        int dents = Enumerable.Range(0, bus.Car.SceneObject.ChildCount).Count(i => bus.Car.SceneObject.GetChild(i).Name == "Dent");
        if (damageOn)
        {
            // The throttle stays down after the crash, so leaning on the wall for the rest of the
            // run must not count as further hits or add more dents.
            Assert.Equal(1, bus.Car.Hits);
            Assert.True(bus.Car.Damage > 0f);
            Assert.Equal(1, dents);
            var dent = bus.Car.SceneObject.Find("Dent")!;
            // The nose is about 6 m ahead of the bus origin, along local -Z, so a dent from a
            // head-on crash belongs near -6.
            Assert.True(dent.Transform.LocalPosition.Z < -5.9f, $"the dent should be on the nose, is at {dent.Transform.LocalPosition}");
            Assert.True(shook, "the camera should shake");
        }
        else
        {
            Assert.Equal(0, bus.Car.Hits);
            Assert.Equal(0f, bus.Car.Damage);
            Assert.Equal(0, dents);
            Assert.False(shook);
        }
    }

    [Fact]
    public void The_chase_camera_pulls_in_before_a_building_behind_the_bus()
    {
        DrivingCamera? camera = null;
        using var bus = new TestBus(s =>
        {
            var building = s.CreateObject("Building");
            building.Transform.Position = new Vector3(0f, 5f, 14f);
            building.AddComponent(new Collider { Size = new Vector3(30f, 10f, 4f) });
            camera = ChaseCamera(s);
        });
        camera!.Target = bus.Car.Transform;
        camera.SnapToTarget();
        bus.Game.Run(0.5);

        var eyePosition = camera.Transform.Position;
        // The building is 4 m deep around z 14, so its near face is at 12. The camera must keep
        // 0.3 m clear of it, at z below 11.7.
        Assert.True(eyePosition.Z < 12f - 0.3f, $"camera at {eyePosition} is in or behind the building");
        Assert.True(eyePosition.Z > 3f, "still behind the bus");
        var look = camera.Transform.Forward;
        Assert.True(look.Z < -0.5f, "looking at the bus");
    }

    [Fact]
    public void With_a_wall_just_behind_the_bus_the_camera_climbs_over_the_roof_instead_of_into_the_body()
    {
        DrivingCamera? camera = null;
        using var bus = new TestBus(s =>
        {
            var wall = s.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 5f, 8.5f); // 2.5 m behind the rear bumper
            wall.AddComponent(new Collider { Size = new Vector3(30f, 10f, 1f) });
            camera = ChaseCamera(s);
        });
        camera!.Target = bus.Car.Transform;
        camera.SnapToTarget();
        bus.Game.Run(0.5);

        var eye = camera.Transform.Position;
        var body = bus.Car.GetComponent<Collider>()!;
        // Puts the camera in the bus's own frame, measured from the middle of its collider, so
        // that plain half sizes can be compared. The camera is inside only if all three axes are
        // within half the size plus 0.3 m, so being high enough over the roof is sufficient to be
        // outside.
        var local = bus.Car.Transform.InverseTransformPoint(eye) - body.Center;
        bool inside = MathF.Abs(local.X) < body.Size.X / 2f + 0.3f && MathF.Abs(local.Y) < body.Size.Y / 2f + 0.3f && MathF.Abs(local.Z) < body.Size.Z / 2f + 0.3f;
        Assert.False(inside, $"camera at {eye} is inside the bus");
        // The wall is 1 m thick around z 8.5, so its near face is at 8.
        Assert.True(eye.Z < 8f - 0.3f, $"camera at {eye} is in the wall");
        Assert.True(eye.Y > 3.2f, "over the roof");
        Assert.True(camera.Transform.Forward.Y < -0.15f, $"looking down at the bus: {camera.Transform.Forward} from {eye}");
    }

    [Fact]
    public void Reversing_swings_the_camera_round_behind_the_way_the_bus_goes_and_driving_on_swings_it_back()
    {
        DrivingCamera? camera = null;
        using var bus = new TestBus(s =>
        {
            camera = ChaseCamera(s);
        });
        camera!.Target = bus.Car.Transform;
        camera.SnapToTarget();
        bus.Game.Run(0.2);
        // The bus faces -Z, so behind it means a larger Z. The same comparison with its sign
        // turned round shows the camera beyond the front while reversing.
        Assert.True(camera.Transform.Position.Z > bus.Position.Z + 6f, "behind the bus to begin with");

        bus.Driver.Brake = 1f; // into reverse, then backwards
        bus.Game.Run(5);
        Assert.True(bus.Car.SpeedKmh < -3f);
        Assert.True(camera.FacingReverse);
        Assert.True(camera.Transform.Position.Z < bus.Position.Z - 6f, $"camera at {camera.Transform.Position}, bus at {bus.Position}: not beyond the front");
        Assert.True(camera.Transform.Forward.Z > 0.5f, "looking the way the bus reverses");

        bus.Driver.Brake = 0f;
        bus.Driver.Throttle = 1f;
        bus.Game.Run(5);
        Assert.False(camera.FacingReverse);
        Assert.True(camera.Transform.Position.Z > bus.Position.Z + 6f, "behind again");
    }

    [Fact]
    public void The_chase_camera_swings_round_behind_the_bus_after_a_turn()
    {
        DrivingCamera? camera = null;
        using var bus = new TestBus(s =>
        {
            camera = ChaseCamera(s);
        });
        camera!.Target = bus.Car.Transform;
        camera.SnapToTarget();
        // Turns the bus on the spot by setting its rotation, so the camera is suddenly 90 degrees
        // out of place. One step later it must still be near its old place on +Z, and three
        // seconds later behind the new heading.
        bus.Car.Transform.Rotation = Rotations.Yaw(-90f);
        bus.Game.Step();
        var justAfter = camera.Transform.Position - bus.Position;

        bus.Game.Run(3.0);
        var settled = camera.Transform.Position - bus.Position;

        // Facing +X now: the camera ends up on the -X side, having swung there rather than jumped.
        Assert.True(justAfter.Z > 5f, $"jumped to {justAfter}");
        Assert.True(settled.X < -12f && MathF.Abs(settled.Z) < 1.5f, $"settled at {settled}");
    }

    [Fact]
    public void Driving_steadily_allocates_nothing_a_frame()
    {
        DrivingCamera? camera = null;
        using var bus = new TestBus(s =>
        {
            camera = ChaseCamera(s);
            var zone = s.CreateObject("Zone");
            // The bus drives inside a trigger all through the measured frames.
            zone.Transform.Position = new Vector3(0f, 1f, -30f);
            // The zone spans z 10 to z -70, so the trigger contact is part of what each measured
            // step does.
            zone.AddComponent(new Collider { Size = new Vector3(20f, 2f, 80f), IsTrigger = true });
        });
        camera!.Target = bus.Car.Transform;
        // With the override gone the bus is driven by the held key, which brings the reading of
        // the keyboard into the measurement.
        bus.Car.InputOverride = null;
        bus.Game.Input.HoldKey(Key.Up);
        // A warm-up, so that one-time allocations of the first frames are over before measuring
        // starts.
        bus.Game.Run(2.0);

        var meter = new AllocationMeter();
        // The delegate is created before Measure is entered, so it is not made anew for each of
        // the 120 steps.
        meter.Measure(120, () => bus.Game.Step());
        meter.AssertNothingAllocated();
    }
}
