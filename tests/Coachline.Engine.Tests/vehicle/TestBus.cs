/*
 * Builds a one-bus driving world for tests and steps it by hand. The constructor registers a
 * single scene whose builder lays the ground, lets the caller add objects and then creates the
 * bus, wired to a ManualDriver. A test sets that driver's values, advances time with RunUntil or
 * Game, and reads Car, Body or Position. Disposing the bus disposes its game.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Engine.Tests.Vehicle;

/// <summary>A drivable box bus on a flat test ground, its driver set by the test.</summary>
internal sealed class TestBus : IDisposable
{
    public TestBus(Action<Scene>? furnish = null, Vector3? start = null, float yawDegrees = 0f, bool coach = false)
    {
        Game = new TestGame().WithScenes(("Flat", s =>
        {
            var ground = s.CreateObject("Ground");
            // A 1 m thick slab centred at -0.5 puts its top face at y = 0, the height CreateBus
            // expects as ground.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent(new Collider { Size = new Vector3(800f, 1f, 800f) });
            // The caller's objects come before the bus, so the callback can't use Car yet.
            furnish?.Invoke(s);

            Car = CreateBus(s, start ?? new Vector3(0f, 0.05f, 0f), yawDegrees, coach);
            Car.InputOverride = Driver;
        }));
        Game.Run(1.0); // settle on the springs
    }

    public TestGame Game { get; }

    /// <summary>A box bus of city-bus size and weight, four wheels, origin on the ground.</summary>
    public static CarController CreateBus(Scene s, Vector3 position, float yawDegrees = 0f, bool coach = false)
    {
        var bus = s.CreateObject("Bus");
        bus.Tag = "Player";
        bus.Transform.Position = position;
        bus.Transform.Rotation = Rotations.Yaw(yawDegrees);
        var wheels = new List<SceneObject>();
        // Front pair first, then rear, with negative z as the front; the list passed to VehicleRig
        // keeps this order.
        foreach (var (x, z) in new[] { (-1.05f, -3.4f), (1.05f, -3.4f), (-1.05f, 2.6f), (1.05f, 2.6f) })
        {
            var wheel = bus.CreateChild(z < 0 ? "FrontWheel" : "RearWheel");
            wheel.Transform.LocalPosition = new Vector3(x, 0.5f, z);
            wheels.Add(wheel);
        }
        return coach ? VehicleRig.AttachCoach(bus, [.. wheels]) : VehicleRig.AttachCityBus(bus, [.. wheels]);
    }

    public CarController Car { get; private set; } = null!;

    public ManualDriver Driver { get; } = new();

    public RigidBody Body => Car.Body!;

    public Vector3 Position => Car.Transform.Position;

    /// <summary>Runs until <paramref name="done"/> holds; returns the seconds it took, or null past <paramref name="limit"/>.</summary>
    public double? RunUntil(Func<bool> done, double limit)
    {
        // Frames are counted at 60 to the second. The condition is tested before the first step,
        // so one already true returns 0.
        int frames = 0;
        while (!done())
        {
            if (frames > limit * 60)
            {
                return null;
            }
            Game.Step();
            frames++;
        }
        return frames / 60.0;
    }

    public void Dispose() => Game.Dispose();
}

internal sealed class ManualDriver : IDriverInput
{
    public float Steer { get; set; }

    public float Throttle { get; set; }

    public float Brake { get; set; }

    public bool Handbrake { get; set; }

    public bool Digital { get; set; }
}
