/*
 * Drives the physics bus built by TestBus with tweens and a path mover, and lets a ray-casting
 * traffic car meet its body. The bus body is made kinematic before a tween or mover takes over its
 * transform, and the first test then hands it back to physics. Each test runs simulated time
 * forward and checks afterwards where the bus or car ended up.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Engine.Tests.Vehicle;

namespace Coachline.Engine.Tests.Packages;

/// <summary>The packages moving a real physics bus, as the cut-scenes do.</summary>
public sealed class PackagesOnPhysicsTests
{
    [Fact]
    public void A_kinematic_bus_tweened_to_a_pose_stays_there_and_settles_when_handed_back()
    {
        using var bus = new TestBus();
        var game = bus.Game;
        float rideHeight = bus.Position.Y;
        var pose = new Vector3(12f, rideHeight, -18f);
        var turn = Rotations.Yaw(90f);

        bus.Body.IsKinematic = true;
        Tween.Move(bus.Car.Transform, pose, 1f);
        Tween.Rotate(bus.Car.Transform, turn, 1f);
        // The extra 0.05 s, three frames at 60 a second, lets both one-second tweens finish before
        // the pose is read.
        game.Run(1.05);
        Assert.True(Vector3.Distance(pose, bus.Position) < 0.05f, $"bus at {bus.Position}");
        Assert.True(Rotations.Angle(turn, bus.Car.Transform.Rotation) < 1f);
        game.Run(1);
        Assert.True(Vector3.Distance(pose, bus.Position) < 0.05f, $"kinematic bus drifted to {bus.Position}");

        bus.Body.IsKinematic = false;
        bus.Body.Drag = 0f;
        game.Run(2);
        var flat = bus.Position - pose;
        // Height is dropped so that only sideways drift counts, not any rise or sink as physics
        // takes over.
        flat.Y = 0f;
        Assert.True(flat.Length() < 0.5f, $"handed back, the bus moved {flat.Length():0.00} m");
    }

    [Fact]
    public void A_path_mover_drives_a_kinematic_bus_into_the_bay_and_stopping_holds_it()
    {
        using var bus = new TestBus();
        var game = bus.Game;
        float y = bus.Position.Y;
        bus.Body.IsKinematic = true;
        var mover = bus.Car.SceneObject.AddComponent(new PathMover { Speed = 3f, Enabled = false });
        // Legs of 12 m and about 8.49 m make 20.49 m. Two seconds at 3 m/s reach z -6, and the six
        // after the stop bring the total to 24 m, enough to finish.
        mover.SetPath(new PathLine([new Vector3(0, y, 0), new Vector3(0, y, -12), new Vector3(6, y, -18)]));
        mover.Enabled = true;
        game.Run(2);
        Assert.InRange(bus.Position.Z, -6.3f, -5.7f);
        mover.StopMoving();
        var held = bus.Position;
        game.Run(1.5);
        Assert.True(Vector3.Distance(held, bus.Position) < 0.02f);
        mover.StartMoving();
        game.Run(6);
        Assert.True(mover.Finished);
        Assert.True(Vector3.Distance(new Vector3(6, y, -18), bus.Position) < 0.05f, $"bus at {bus.Position}");
        // It faces along the last leg: toward +X and -Z.
        var forward = bus.Car.Transform.Forward;
        // The last leg covers 6 m on both axes, so its unit direction is about (0.71, -0.71).
        Assert.True(forward.X > 0.6f && forward.Z < -0.6f, $"forward {forward}");
    }

    [Fact]
    public void A_car_looking_with_a_ray_stops_for_the_bus_body_without_an_obstacle_marker()
    {
        TrafficCar car = null!;
        using var bus = new TestBus(s =>
        {
            var lane = s.CreateObject("lane");
            foreach (var p in new[] { new Vector3(0, 0, 40), new Vector3(0, 0, -200), new Vector3(-8, 0, -200), new Vector3(-8, 0, 40) })
            {
                lane.CreateChild("wp").AddComponent<WaypointMarker>().Transform.Position = p;
            }
            car = s.CreateObject("car").AddComponent(new TrafficCar { MaxSpeed = 8f, RayLayers = PhysicsLayers.DefaultRaycastLayers });
            car.SetLane(TrafficCar.MarkersOf(lane), 0f);
            // The car's own body must not stop it.
            car.SceneObject.CreateChild("Shell").AddComponent(new Collider { Size = new Vector3(1.8f, 1.2f, 4.2f) }).Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        });
        bus.Game.Run(8);
        Assert.True(car.IsBlocked);
        Assert.IsType<Collider>(car.BlockedBy);
        // From z 40 at 8 m/s the car would pass z 4 after about 4.5 s, so still being beyond it
        // after eight shows a real stop.
        Assert.True(car.Transform.Position.Z > 4f, $"car at {car.Transform.Position}");
    }
}
