/*
 * Times and measures how the bus pulls away, coasts, brakes and takes a corner, and how its
 * visible model leans, against bands of accepted values. Most scenarios first bring a TestBus to a
 * set speed, through ReachFifty or a RunUntil of their own, then change the Driver inputs and
 * sample the car inside the next RunUntil condition. The Digital flag on the driver selects
 * between key and trigger behaviour, so it is set before the input it is meant to affect. Measured
 * figures are written to the test output before most assertions, so they can be read when a band
 * is missed.
 */
using System.Numerics;
using Coachline.Engine;
using Xunit.Abstractions;

namespace Coachline.Engine.Tests.Vehicle;

/// <summary>The feel of a heavy bus on the flat test ground: pulling away, coasting, braking and a corner on the keys.</summary>
public sealed class HandlingTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(false, 9.0, 12.0)]
    [InlineData(true, 8.0, 11.0)]
    public void Full_throttle_pulls_away_as_a_loaded_bus_does(bool coach, double fastest, double slowest)
    {
        using var bus = new TestBus(coach: coach);
        bus.Driver.Throttle = 1f;

        var seconds = bus.RunUntil(() => bus.Car.SpeedKmh >= 50f, 25);

        output.WriteLine($"{(coach ? "coach" : "city bus")}: 0-50 km/h in {seconds:0.00} s");
        Assert.NotNull(seconds);
        // The bands of the two buses overlap, from 9 to 11 seconds, so this alone does not show
        // which is quicker; the next test compares them directly.
        Assert.InRange(seconds!.Value, fastest, slowest);
    }

    [Fact]
    public void The_coach_is_a_little_quicker_off_the_line_than_the_city_bus()
    {
        double To50(bool coach)
        {
            using var bus = new TestBus(coach: coach);
            bus.Driver.Throttle = 1f;
            // A run that times out counts as the largest possible time, so a coach that never
            // reaches 50 km/h fails the comparison.
            return bus.RunUntil(() => bus.Car.SpeedKmh >= 50f, 25) ?? double.MaxValue;
        }

        Assert.True(To50(coach: true) < To50(coach: false));
    }

    [Fact]
    public void Coasting_from_50_kmh_rolls_to_a_stop_in_twenty_to_thirty_seconds()
    {
        using var bus = ReachFifty();
        bus.Driver.Throttle = 0f;
        var from = bus.Position;
        float after5 = 0f;
        double clock = 0;

        var seconds = bus.RunUntil(() =>
        {
            clock += 1 / 60.0;
            // The clock grows by 1/60 s, about 0.0167, with each call. The window is 0.02 s wide,
            // so at least one sample falls into it.
            if (clock is > 5.0 and < 5.02)
            {
                after5 = bus.Car.SpeedKmh;
            }
            return bus.Car.SpeedKmh < 0.5f;
        }, 60);

        output.WriteLine($"coast 50-0 km/h in {seconds:0.0} s over {Vector3.Distance(from, bus.Position):0} m; {after5:0.0} km/h after 5 s");
        Assert.NotNull(seconds);
        // Losing 13.9 m/s in 20 to 30 seconds means an average drag of roughly 0.46 to 0.69 m/s².
        Assert.InRange(seconds!.Value, 20.0, 30.0);
        Assert.InRange(after5, 38f, 46f);
        Assert.False(bus.Car.Reverse);
    }

    [Theory]
    [InlineData(true, 0.25, 0.4)]
    [InlineData(false, 0.0, 0.05)]
    public void Braking_from_50_kmh_builds_up_on_a_key_and_bites_at_once_on_a_trigger(bool key, double rampFrom, double rampTo)
    {
        using var bus = ReachFifty();
        bus.Driver.Throttle = 0f;
        bus.Driver.Digital = key;
        bus.Driver.Brake = 1f;
        var from = bus.Position;

        // Waits for 0.999 and not 1, which leaves room for rounding in the build-up. The next run
        // carries on from here, so the total stopping time is the sum of both, while the distance
        // counts from the press of the brake.
        var full = bus.RunUntil(() => bus.Car.Brake >= 0.999f, 2);
        var stopped = bus.RunUntil(() => bus.Car.SpeedKmh < 0.5f, 10);
        float distance = Vector3.Distance(from, bus.Position);

        output.WriteLine($"{(key ? "key" : "trigger")}: full brake after {full:0.00} s, 50-0 km/h in {full + stopped:0.00} s over {distance:0.0} m");
        Assert.NotNull(full);
        Assert.InRange(full!.Value, rampFrom, rampTo);
        Assert.NotNull(stopped);
        Assert.InRange(distance, 14f, 26f);
        Assert.False(bus.Car.Reverse, "a stop from speed must not fall straight into reverse");
    }

    [Fact]
    public void A_right_angle_corner_held_on_the_keys_at_25_kmh_turns_smoothly_without_sliding()
    {
        using var bus = new TestBus();
        bus.Driver.Digital = true;
        void HoldSpeed()
        {
            // A player on the keys: throttle on below the speed, off above it.
            bus.Driver.Throttle = bus.Car.SpeedKmh < 25f ? 1f : 0f;
        }
        Assert.NotNull(bus.RunUntil(() => { HoldSpeed(); return bus.Car.SpeedKmh >= 25f; }, 15));
        float startYaw = Yaw(bus);
        bus.Driver.Steer = 1f;
        // One entry for each call of the condition, so index 15 is the sixteenth sample, about a
        // quarter of a second into the turn. By then the wheel must have moved, but be no more
        // than half way over.
        var steers = new List<float>();
        float worstSlip = 0f;
        float lowest = float.MaxValue;
        float highest = 0f;
        float maxRoll = 0f;

        var seconds = bus.RunUntil(() =>
        {
            HoldSpeed();
            steers.Add(bus.Car.Steer);
            var rearAxle = bus.Car.Transform.TransformPoint(new Vector3(0f, 0f, 2.6f));
            var v = bus.Body.GetPointVelocity(rearAxle);
            // Measured at the rear axle, where a bus that rolls without sliding has no sideways
            // speed. The floor of 1 m/s guards the division at a crawl.
            float slip = MathF.Abs(Vector3.Dot(v, bus.Car.Transform.Right)) / MathF.Max(1f, MathF.Abs(Vector3.Dot(v, bus.Car.Transform.Forward)));
            worstSlip = MathF.Max(worstSlip, slip);
            lowest = MathF.Min(lowest, bus.Car.SpeedKmh);
            highest = MathF.Max(highest, bus.Car.SpeedKmh);
            maxRoll = MathF.Max(maxRoll, MathF.Abs(bus.Car.BodyRoll));
            return MathF.Abs(AngleBetween(startYaw, Yaw(bus))) >= 90f;
        }, 20);
        bus.Driver.Steer = 0f;
        // The speed is still held while the wheel returns, so the centring is timed on a moving
        // bus.
        var centred = bus.RunUntil(() => { HoldSpeed(); return MathF.Abs(bus.Car.Steer) < 0.01f; }, 3);

        output.WriteLine($"90 degrees on the keys in {seconds:0.00} s, speed {lowest:0.0}-{highest:0.0} km/h, slip {worstSlip:0.000}, roll {maxRoll:0.0} deg, centred in {centred:0.00} s");
        Assert.NotNull(seconds);
        Assert.InRange(seconds!.Value, 2.0, 8.0);
        Assert.True(worstSlip < 0.15f, $"slid sideways: {worstSlip}");
        Assert.InRange(lowest, 18f, 30f);
        // The wheel turns in over most of a second, not in one frame, and comes back by itself.
        Assert.InRange(steers[15], 0.1f, 0.5f);
        Assert.NotNull(centred);
        Assert.InRange(centred!.Value, 0.2, 1.2);
        // Bounded on both sides: the body has to lean noticeably, but must not heel over.
        Assert.InRange(maxRoll, 0.8f, 4.5f);
    }

    [Fact]
    public void The_model_leans_out_of_a_corner_and_dips_its_nose_under_braking_while_the_physics_body_stays_level()
    {
        using var bus = new TestBus(furnish: null);
        var sway = bus.Car.SceneObject.CreateChild("Sway").Transform;
        // The car tilts this child transform to show lean and dip, which leaves its own transform
        // free to stay level.
        bus.Car.Sway = sway;
        bus.Driver.Throttle = 1f;
        Assert.NotNull(bus.RunUntil(() => bus.Car.SpeedKmh >= 30f, 15));
        bus.Driver.Throttle = 0.5f;
        bus.Driver.Steer = -1f; // left
        bus.Game.Run(2.0);
        float roll = bus.Car.BodyRoll;
        var leanedUp = Vector3.Transform(Vector3.UnitY, sway.Rotation);
        var bodyUp = bus.Car.Transform.Up;

        bus.Driver.Steer = 0f;
        bus.Driver.Throttle = 0f;
        // Two seconds of rolling straight let the lean die away, so the reading under braking
        // shows the dip alone. The 0.6 seconds of braking that follow are short, so the bus is
        // read while it still slows.
        bus.Game.Run(2.0);
        bus.Driver.Brake = 1f;
        bus.Game.Run(0.6);
        float pitch = bus.Car.BodyPitch;
        // Takes the same local point, 6 m ahead, through the model and through the physics body,
        // so the position of the bus cancels out. A dip of 0.8 degrees lowers it by about 0.08 m,
        // and the check asks for more than 0.05.
        var nose = sway.TransformPoint(new Vector3(0f, 1f, -6f)).Y - bus.Car.Transform.TransformPoint(new Vector3(0f, 1f, -6f)).Y;

        output.WriteLine($"roll {roll:0.00} deg turning left, pitch {pitch:0.00} deg braking, nose {nose:0.000} m");
        Assert.True(roll > 0.8f, $"turning left leans the body to the right: roll {roll}");
        Assert.True(Vector3.Dot(leanedUp - bodyUp, bus.Car.Transform.Right) > 0.01f, "the model leans out to the right");
        Assert.True(pitch > 0.8f, $"braking dips the nose: pitch {pitch}");
        Assert.True(nose < -0.05f, $"the nose of the model sits lower: {nose}");
        // A dot product of 0.9999 allows a tilt of about 0.8 degrees at most.
        Assert.True(Vector3.Dot(bus.Car.Transform.Up, Vector3.UnitY) > 0.9999f, "the physics body stays upright");
    }

    /// <summary>
    /// Hands over a bus at 50 km/h with the throttle still fully down. The caller owns it, has to
    /// dispose it, and must release the throttle before it coasts or brakes.
    /// </summary>
    private static TestBus ReachFifty()
    {
        var bus = new TestBus();
        bus.Driver.Throttle = 1f;
        Assert.NotNull(bus.RunUntil(() => bus.Car.SpeedKmh >= 50f, 25));
        return bus;
    }

    /// <summary>
    /// Heading in degrees, 0 when facing -Z and falling in a right turn. It wraps at 180, so
    /// compare headings through AngleBetween.
    /// </summary>
    private static float Yaw(TestBus bus)
    {
        var f = bus.Car.Transform.Forward;
        return MathF.Atan2(-f.X, -f.Z) * 180f / MathF.PI;
    }

    /// <summary>
    /// Brings the difference into -180 to 180. From -175 to 175 the plain difference is 350, which
    /// becomes -10, the short way round.
    /// </summary>
    private static float AngleBetween(float a, float b)
    {
        float d = (b - a) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}
