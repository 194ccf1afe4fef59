/*
 * Drives a simulated bus through scripted runs and checks how it rests, brakes, corners, reverses,
 * obeys its engine and input switches, and meets walls, kerbs and mesh roads. Each test builds its
 * own TestBus, sets inputs on Driver, advances the game with Game.Run for a fixed time or RunUntil
 * for a condition, and then reads the car's state. A Driver input stays as set until it is
 * changed, so the order of assignments and runs is the scenario. A condition that only returns
 * false makes RunUntil a probe that samples for the whole time limit.
 */
using System.Numerics;
using Coachline.Engine;
using Xunit.Abstractions;

namespace Coachline.Engine.Tests.Vehicle;

public sealed class CarControllerTests(ITestOutputHelper output)
{
    [Fact]
    public void A_bus_at_rest_sits_level_on_its_springs_and_stays_put()
    {
        using var bus = new TestBus();
        var start = bus.Position;

        bus.Game.Run(3.0);

        Assert.True(Vector3.Distance(start, bus.Position) < 0.05f, $"moved from {start} to {bus.Position}");
        Assert.InRange(bus.Position.Y, -0.1f, 0.1f);
        Assert.Equal(4, bus.Car.GroundedWheels);
        Assert.All(bus.Car.Wheels, w => Assert.True(w.Grounded));
        Assert.All(bus.Car.Wheels, w => Assert.InRange(w.Compression, 0.3f, 0.7f));
    }

    [Fact]
    public void Full_brake_from_50_kmh_stops_within_25_metres()
    {
        using var bus = new TestBus();
        bus.Driver.Throttle = 1f;
        Assert.NotNull(bus.RunUntil(() => bus.Car.SpeedKmh >= 50f, 20));
        bus.Driver.Throttle = 0f;
        bus.Driver.Brake = 1f;
        // Taken before the next step, so the distance counts everything from the moment the brake
        // goes down. From 50 km/h (13.9 m/s), stopping in 25 m needs an average deceleration of
        // about 3.9 m/s².
        var from = bus.Position;

        var seconds = bus.RunUntil(() => bus.Car.SpeedKmh < 0.5f, 10);
        float distance = Vector3.Distance(from, bus.Position);

        output.WriteLine($"50-0 km/h in {distance:0.0} m, {seconds:0.00} s");
        Assert.NotNull(seconds);
        Assert.True(distance <= 25f, $"stopped in {distance} m");
        // The brake is still fully down here, the same input that engages reverse at a standstill,
        // so this checks the moment the speed drops under 0.5 km/h.
        Assert.False(bus.Car.Reverse, "a stop from speed must not fall straight into reverse");
    }

    [Fact]
    public void A_town_corner_at_20_kmh_holds_the_line_without_sliding()
    {
        using var bus = new TestBus();
        var hold = new SpeedHolder(bus, 20f);
        // The holder ticks inside the condition so that it reacts to fresh speed as the run
        // advances. The threshold is 19.5 and not 20 because the throttle fades towards zero at
        // the target: at 19.5 it is only 0.125, so the last half km/h could take very long.
        Assert.NotNull(bus.RunUntil(() => { hold.Tick(); return bus.Car.SpeedKmh >= 19.5f; }, 10));
        float startYaw = Yaw(bus);
        bus.Driver.Steer = 1f;
        float worstSlip = 0f;

        var seconds = bus.RunUntil(() =>
        {
            hold.Tick();
            // At the rear axle, where a rolling (not sliding) bus has no sideways speed.
            var rearAxle = bus.Car.Transform.TransformPoint(new Vector3(0f, 0f, 2.6f));
            var v = bus.Body.GetPointVelocity(rearAxle);
            var right = bus.Car.Transform.Right;
            var forward = bus.Car.Transform.Forward;
            // Sideways speed as a share of forward speed. The floor of 1 m/s keeps the ratio from
            // blowing up when the bus hardly moves. At 20 km/h (5.6 m/s) the 0.05 limit allows
            // about 0.28 m/s of sideways motion.
            float slip = MathF.Abs(Vector3.Dot(v, right)) / MathF.Max(1f, MathF.Abs(Vector3.Dot(v, forward)));
            worstSlip = MathF.Max(worstSlip, slip);
            return MathF.Abs(AngleBetween(startYaw, Yaw(bus))) >= 90f;
        }, 20);

        output.WriteLine($"90 degrees at 20 km/h in {seconds:0.00} s, worst slip {worstSlip:0.000}, speed {bus.Car.SpeedKmh:0.0}");
        Assert.NotNull(seconds);
        // Turned right: from facing -Z to facing +X.
        Assert.True(bus.Car.Transform.Forward.X > 0.9f, $"facing {bus.Car.Transform.Forward}");
        Assert.True(worstSlip < 0.05f, $"slid sideways at {worstSlip:0.000} of its speed");
        Assert.InRange(bus.Car.SpeedKmh, 15f, 25f);
    }

    [Fact]
    public void Steering_narrows_as_speed_rises()
    {
        using var bus = new TestBus();
        bus.Driver.Steer = 1f;
        bus.Game.Run(1.0);
        float lockAtRest = bus.Car.Wheels.First(w => w.Steered).SteerAngle;

        // The wheel is centred while the bus gathers speed, so it runs straight and the second
        // reading comes from a fresh turn of the wheel.
        bus.Driver.Steer = 0f;
        bus.Driver.Throttle = 1f;
        Assert.NotNull(bus.RunUntil(() => bus.Car.SpeedKmh >= 60f, 30));
        bus.Driver.Steer = 1f;
        bus.Game.Run(0.6);
        float lockAtSpeed = bus.Car.Wheels.First(w => w.Steered).SteerAngle;

        Assert.InRange(lockAtRest, 35f, 40f);
        // With 38 degrees at rest, for example, the angle at speed has to be under 19.
        Assert.True(lockAtSpeed < lockAtRest * 0.5f, $"{lockAtSpeed} at speed against {lockAtRest} at rest");
        Assert.All(bus.Car.Wheels.Where(w => !w.Steered), w => Assert.Equal(0f, w.SteerAngle));
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_engages_reverse_and_the_throttle_takes_it_out()
    {
        using var bus = new TestBus();
        bus.Driver.Brake = 1f;

        bus.Game.Run(3.0);

        Assert.True(bus.Car.Reverse);
        Assert.Equal(-1, bus.Car.Gear);
        // SpeedKmh is signed and negative when backing. The range asks for real movement after
        // three seconds, yet for a reverse that stays slow.
        Assert.InRange(bus.Car.SpeedKmh, -16f, -5f);
        var forward = bus.Car.Transform.Forward;
        // Checks the direction on the body's velocity as well, so the test does not rest on the
        // sign of SpeedKmh alone.
        Assert.True(Vector3.Dot(bus.Body.Velocity, forward) < 0f, "rolling backwards");

        bus.Driver.Brake = 0f;
        bus.Driver.Throttle = 1f;
        // Four seconds have to cover stopping the backward roll, leaving reverse and gathering
        // speed forwards.
        bus.Game.Run(4.0);

        Assert.False(bus.Car.Reverse);
        Assert.True(bus.Car.SpeedKmh > 5f, $"forward again at {bus.Car.SpeedKmh}");
    }

    [Fact]
    public void A_bus_parked_long_enough_to_fall_asleep_drives_off_at_once()
    {
        using var bus = new TestBus();
        bus.Game.Run(20.0);
        // Measured from where the bus stands after the wait, so settling on the springs during
        // those 20 seconds does not count as driving off.
        var parked = bus.Position;

        bus.Driver.Throttle = 1f;
        bus.Game.Run(2.0);

        Assert.True(Vector3.Distance(parked, bus.Position) > 2f, "the bus should have moved off");
    }

    [Fact]
    public void A_stopped_engine_gives_no_power_and_a_started_one_does()
    {
        using var bus = new TestBus();
        bus.Car.StopEngine();
        bus.Driver.Throttle = 1f;

        bus.Game.Run(3.0);

        Assert.False(bus.Car.EngineRunning);
        Assert.Equal(0, bus.Car.Gear);
        Assert.InRange(bus.Car.SpeedKmh, -0.5f, 0.5f);

        // The throttle has been held since before the first run, so starting the engine is the
        // only change between the two results.
        bus.Car.StartEngine();
        bus.Game.Run(3.0);
        Assert.True(bus.Car.SpeedKmh > 10f);
    }

    [Fact]
    public void With_input_disabled_the_bus_ignores_the_player_and_brakes_to_rest()
    {
        using var bus = new TestBus();
        bus.Driver.Throttle = 1f;
        Assert.NotNull(bus.RunUntil(() => bus.Car.SpeedKmh >= 40f, 20));

        // The throttle stays at 1 on the driver, so a bus that still listened to it would not slow
        // down.
        bus.Car.InputEnabled = false;
        var seconds = bus.RunUntil(() => bus.Car.SpeedKmh < 0.3f, 10);
        // Two more seconds at rest show that the braking done without input neither creeps nor
        // turns into reverse.
        bus.Game.Run(2.0);

        Assert.NotNull(seconds);
        Assert.InRange(bus.Car.SpeedKmh, -0.3f, 0.3f);
        Assert.False(bus.Car.Reverse);
    }

    [Fact]
    public void Without_an_override_the_bus_drives_by_the_players_keys()
    {
        using var bus = new TestBus();
        bus.Car.InputOverride = null;
        bus.Game.Input.HoldKey(Key.W);
        bus.Game.Input.HoldKey(Key.D);

        bus.Game.Run(4.0);

        Assert.True(bus.Car.SpeedKmh > 15f, $"speed {bus.Car.SpeedKmh}");
        Assert.True(bus.Car.Transform.Forward.X > 0.1f, "turned right");
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1.0f)]
    public void At_top_speed_the_bus_never_passes_through_a_wall(float thickness)
    {
        using var bus = new TestBus(s =>
        {
            var wall = s.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 2f, -400f);
            wall.AddComponent(new Collider { Size = new Vector3(30f, 4f, thickness) });
        }, start: new Vector3(0f, 0.05f, 350f));
        bus.Driver.Throttle = 1f;
        float fastest = 0f;

        // Runs the full 60 seconds, so the samples include the run-up of some 740 m and the time
        // spent against the wall.
        bus.RunUntil(() =>
        {
            fastest = MathF.Max(fastest, bus.Car.SpeedKmh);
            return false;
        }, 60);

        output.WriteLine($"top speed {fastest:0.0} km/h; front at z {bus.Position.Z - 6f:0.00}");
        // Without this the wall check could pass on a slow bus. At 72 km/h a body covers 0.33 m in
        // a sixtieth of a second, more than the thin wall's 0.3 m.
        Assert.True(fastest >= bus.Car.MaxSpeedKmh - 3f, $"reached only {fastest} km/h");
        // The nose is 6 m ahead of the bus position, and the wall's near face lies half a
        // thickness before z -400. For the 0.3 m wall the face is at -399.85, and with 0.3 m of
        // tolerance the nose must stay above -400.15.
        Assert.True(bus.Position.Z - 6f > -400f + thickness * 0.5f - 0.3f, $"the bus is through the wall at z {bus.Position.Z}");
        Assert.True(bus.Car.Transform.Up.Y > 0.99f, "still upright");
    }

    [Fact]
    public void At_top_speed_the_bus_rides_up_a_kerb_onto_the_pavement_and_stays_on_top()
    {
        using var bus = new TestBus(s =>
        {
            var pavement = s.CreateObject("Pavement");
            pavement.Transform.Position = new Vector3(0f, 0.075f, -330f);
            // The slab's top is at 0.075 + 0.075 = 0.15 and it reaches from z -180 to z -480, so
            // the kerb is met at -180.
            pavement.AddComponent(new Collider { Size = new Vector3(40f, 0.15f, 300f) });
        }, start: new Vector3(0f, 0.05f, 300f));
        bus.Driver.Throttle = 1f;
        Assert.NotNull(bus.RunUntil(() => bus.Car.SpeedKmh >= bus.Car.MaxSpeedKmh - 4f, 60));
        float lowest = float.MaxValue;

        bus.RunUntil(() =>
        {
            // Heights count only from 20 m past the kerb, once the climb is over. If the bus never
            // got there, lowest would keep its huge start value, which is why the position is
            // asserted first.
            if (bus.Position.Z < -200f)
            {
                lowest = MathF.Min(lowest, bus.Position.Y);
            }
            return bus.Position.Z < -400f;
        }, 30);

        Assert.True(bus.Position.Z < -400f, "the bus drove on along the pavement");
        Assert.True(lowest > 0.15f - 0.1f, $"sank to {lowest} on a pavement 0.15 high");
        Assert.True(bus.Car.Transform.Up.Y > 0.99f, "still upright");
    }

    [Fact]
    public void The_bus_drives_on_a_triangle_mesh_road_as_on_a_box()
    {
        using var bus = new TestBus(s =>
        {
            var road = s.CreateObject("MeshRoad");
            road.Transform.Position = new Vector3(0f, 0.2f, -100f);
            var (vertices, indices) = Physics.PhysicsKit.Grid(40, 6f);
            road.AddComponent(new Collider()).SetMesh(vertices, indices);
        }, start: new Vector3(0f, 0.25f, 0f));
        Assert.All(bus.Car.Wheels, w => Assert.True(w.Grounded));
        // The plain test ground holds the bus near height 0, so a height around 0.2 shows that it
        // stands on the mesh and has not dropped through.
        Assert.InRange(bus.Position.Y, 0.1f, 0.3f);
        bus.Driver.Throttle = 1f;

        var seconds = bus.RunUntil(() => bus.Car.SpeedKmh >= 50f, 20);

        // A run that times out gives null, which becomes 99 and falls outside the range. The band
        // is the one the city bus has to meet on the box ground.
        Assert.InRange(seconds ?? 99, 9.0, 12.0);
        Assert.InRange(bus.Position.Y, 0.1f, 0.3f);
    }

    [Fact]
    public void Wheels_turn_with_the_road_and_point_where_they_steer()
    {
        using var bus = new TestBus();
        var front = bus.Car.Wheels.First(w => w.Steered);
        var rear = bus.Car.Wheels.First(w => !w.Steered);
        bus.Driver.Throttle = 0.6f;
        bus.Driver.Steer = -1f;

        bus.Game.Run(2.0);

        Assert.NotEqual(0f, rear.SpinAngle);
        // Steered left: the front axle turns with the wheel, its right end swinging forward (-Z).
        var axle = Vector3.Transform(Vector3.UnitX, front.Transform.LocalRotation);
        // Spin about X leaves the X axis where it is, so the turned axis shows steering alone. A
        // left turn by angle a moves it to (cos a, 0, -sin a), so Z below -0.3 means more than
        // about 17 degrees.
        Assert.True(axle.Z < -0.3f && MathF.Abs(axle.Y) < 1e-3f, $"front axle points {axle}");
        var rearLocal = Vector3.Transform(Vector3.UnitX, rear.Transform.LocalRotation);
        Assert.True(MathF.Abs(rearLocal.X - 1f) < 1e-3f, "rear wheels spin about their axle only");
    }

    /// <summary>
    /// Heading in degrees: 0 when facing -Z and -90 when facing +X, so a right turn counts down. It
    /// jumps between -180 and 180, so two headings are compared through AngleBetween.
    /// </summary>
    private static float Yaw(TestBus bus)
    {
        var f = bus.Car.Transform.Forward;
        return MathF.Atan2(-f.X, -f.Z) * 180f / MathF.PI;
    }

    /// <summary>
    /// Signed shortest turn from a to b. From 170 to -170 the plain difference is -340, which lies
    /// under -180 and becomes 20.
    /// </summary>
    private static float AngleBetween(float a, float b)
    {
        float d = (b - a) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    /// <summary>A simple cruise control on the test driver.</summary>
    private sealed class SpeedHolder(TestBus bus, float kmh)
    {
        /// <summary>
        /// Throttle grows with the shortfall: 2 km/h under the target gives 0.5, and 4 or more
        /// gives full. From the target up to 2 km/h over it both pedals are off and the bus coasts;
        /// beyond that a light brake comes in. It must be called repeatedly, since the pedals keep
        /// their last values between calls.
        /// </summary>
        public void Tick()
        {
            float error = kmh - bus.Car.SpeedKmh;
            bus.Driver.Throttle = Math.Clamp(error * 0.25f, 0f, 1f);
            bus.Driver.Brake = error < -2f ? 0.3f : 0f;
        }
    }
}
