/*
 * Tests traffic cars that follow closed lanes of waypoint markers, and the traffic system that
 * owns the shared horn. Loop lays out a square lane and Car puts a car on it at a given distance;
 * the tests then step the game and read Speed, Distance, IsBlocked and BlockedBy. Cars are held up
 * by corners, by other cars, by obstacles and by the markers themselves. TrafficSystem.Instance is
 * static state shared between tests, so they must not run in parallel. The last test checks that
 * steady traffic allocates nothing.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Engine.Tests.Packages;

// One class, so the tests that look at the shared instance never run side by side.
[Collection(MeasuredAloneCollection.Name)]
public sealed class TrafficTests
{
    /// <summary>
    /// Sits on the car's own object and counts calls. The markers name its methods as strings, so
    /// the methods are reached by name and not by a direct call.
    /// </summary>
    private sealed class Honker : Behaviour
    {
        public int Arrived { get; private set; }

        public int Left { get; private set; }

        public void Toot() => Arrived++;

        public void Untoot() => Left++;
    }

    /// <summary>A square loop of 40 m sides, markers every 10 m, driven anticlockwise seen from above.</summary>
    private static List<WaypointMarker> Loop(Scene scene, string name, Action<int, WaypointMarker>? configure = null)
    {
        var root = scene.CreateObject(name);
        var corners = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, -40), new Vector3(40, 0, -40), new Vector3(40, 0, 0) };
        int index = 0;
        for (int side = 0; side < 4; side++)
        {
            for (int step = 0; step < 4; step++)
            {
                var marker = root.CreateChild($"wp{index}").AddComponent<WaypointMarker>();
                // Steps 0 to 3 give 0, 10, 20 and 30 m along a side. The 40 m corner is left to
                // the next side, so no marker is doubled, and the modulo leads the last side back
                // to the first corner.
                marker.Transform.Position = Vector3.Lerp(corners[side], corners[(side + 1) % 4], step / 4f);
                configure?.Invoke(index, marker);
                index++;
            }
        }
        return TrafficCar.MarkersOf(root);
    }

    /// <summary>
    /// Several cars may be given the same lane list; start is the distance in metres along it.
    /// </summary>
    private static TrafficCar Car(Scene scene, string name, List<WaypointMarker> lane, float start)
    {
        var car = scene.CreateObject(name).AddComponent(new TrafficCar { MaxSpeed = 8f });
        car.SetLane(lane, start);
        return car;
    }

    [Fact]
    public void A_car_drives_round_its_loop_of_markers_facing_along_it()
    {
        TrafficCar car = null!;
        using var game = new TestGame().WithScenes(("Town", s => car = Car(s, "car", Loop(s, "lane"), 0f)));
        game.Run(3);
        Assert.InRange(car.Speed, 7.9f, 8.01f);
        // Three seconds at no more than 8 m/s is at most 24 m, so the car is still on the first 40
        // m side, which runs toward -Z.
        Assert.True(car.Transform.Forward.Z < -0.99f, $"forward {car.Transform.Forward}");
        game.Run(30); // well over a lap of 160 m
        Assert.False(car.IsBlocked);
        // Distance starts again with each lap of the 160 m loop instead of growing without end.
        Assert.InRange(car.Distance, 0f, 160f);
        Assert.True(car.Lane!.NearestDistance(car.Transform.Position) >= 0f);
        // Position and Distance must agree: the car sits on the lane line itself, also after
        // corners and laps.
        Assert.True(Vector3.Distance(car.Lane.PointAt(car.Distance), car.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_car_slows_into_a_corner_and_picks_up_speed_after_it()
    {
        TrafficCar car = null!;
        using var game = new TestGame().WithScenes(("Town", s =>
        {
            Loop(s, "lane");
            // Here the car finds its lane through LaneRoot and StartDistance, in place of the
            // SetLane call that Car makes.
            car = s.CreateObject("car").AddComponent(new TrafficCar { MaxSpeed = 10f, LaneRoot = s.Find("lane"), StartDistance = 2f });
        }));
        float slowest = float.MaxValue, fastest = 0f;
        for (int i = 0; i < 60 * 8; i++)
        {
            game.Step();
            // The first corner is at 40 m, so only speeds within 4 m of it count as cornering.
            // This also leaves out the slow start from 2 m.
            if (car.Distance is > 36f and < 44f)
            {
                slowest = MathF.Min(slowest, car.Speed);
            }
            fastest = MathF.Max(fastest, car.Speed);
        }
        Assert.InRange(slowest, car.CornerSpeed - 0.5f, car.CornerSpeed + 1f);
        Assert.True(fastest > 9f, $"fastest {fastest}");
    }

    [Fact]
    public void A_car_keeps_its_distance_behind_a_slower_one_and_never_runs_into_it()
    {
        TrafficCar lead = null!, follower = null!;
        using var game = new TestGame().WithScenes(("Town", s =>
        {
            var lane = Loop(s, "lane");
            lead = Car(s, "lead", lane, 20f);
            lead.MaxSpeed = 3f;
            follower = Car(s, "follower", lane, 5f);
        }));
        float closest = float.MaxValue;
        for (int i = 0; i < 60 * 40; i++)
        {
            game.Step();
            // Wrap keeps the gap right when the leader has begun a new lap: with the leader at 5 m
            // and the follower at 150 m, -145 becomes 15 on a 160 m loop. Distances are measured
            // between car centres, so half of each length is taken off to get bumper to bumper.
            float gap = follower.Lane!.Wrap(lead.Distance - follower.Distance) - ((lead.Length + follower.Length) / 2f);
            closest = MathF.Min(closest, gap);
        }
        Assert.True(closest >= follower.StopDistance * 0.8f, $"closest gap {closest:0.00} m");
        Assert.InRange(follower.Speed, 2.5f, 3.5f); // settled at the leader's pace
    }

    [Fact]
    public void A_car_stops_short_of_the_bus_in_its_lane_and_drives_on_when_the_bus_is_gone()
    {
        TrafficCar car = null!;
        SceneObject bus = null!;
        using var game = new TestGame().WithScenes(("Town", s =>
        {
            car = Car(s, "car", Loop(s, "lane"), 0f);
            bus = s.CreateObject("Bus");
            bus.Transform.Position = new Vector3(0.5f, 0, -30f);
            bus.Transform.Rotation = Rotations.Yaw(-90f); // across the lane
            // HalfSize holds half the width, then half the length. With the bus turned across the
            // lane, its 1.3 m half width lies along the car's way.
            bus.AddComponent(new TrafficObstacle { HalfSize = new Vector2(1.3f, 6f) });
        }));
        game.Run(10);
        Assert.True(car.IsBlocked);
        Assert.Same(bus.GetComponent<TrafficObstacle>(), car.BlockedBy);
        Assert.Equal(0f, car.Speed, 3);
        // The car drives from z 0 toward -Z, so -Z is the distance driven, and half a length more
        // is its front bumper. The near side of the bus is at 30 - 1.3 = 28.7 m.
        float front = -car.Transform.Position.Z + (car.Length / 2f);
        float busNear = 30f - 1.3f;
        Assert.InRange(busNear - front, car.StopDistance * 0.8f, car.StopDistance + 1.5f);

        bus.SetActive(false);
        // The car must pull away from standstill, so 6 m in three seconds is asked for, not the 24
        // m of full speed.
        float stoppedAt = car.Distance;
        game.Run(3);
        Assert.False(car.IsBlocked);
        Assert.True(car.Distance > stoppedAt + 6f, $"moved {car.Distance - stoppedAt:0.0} m");
    }

    /// <summary>
    /// With a half width of 1.3 m, an offset of 2.5 m leaves the side of the bus 1.2 m from the
    /// lane's centre line, while 4.5 m leaves it 3.2 m away.
    /// </summary>
    public static TheoryData<float, bool> BusBesideTheLane => new()
    {
        // sideways offset of a bus parked along the lane, does the car stop
        { 0f, true },
        { 2.5f, true },
        { 4.5f, false },
        { -4.5f, false },
    };

    [Theory]
    [MemberData(nameof(BusBesideTheLane))]
    public void Only_what_is_in_the_lane_ahead_stops_a_car(float offset, bool stops)
    {
        TrafficCar car = null!;
        using var game = new TestGame().WithScenes(("Town", s =>
        {
            car = Car(s, "car", Loop(s, "lane"), 0f);
            var bus = s.CreateObject("Bus");
            bus.Transform.Position = new Vector3(offset, 0, -25f);
            bus.AddComponent(new TrafficObstacle { HalfSize = new Vector2(1.3f, 6f) });
        }));
        // Eight seconds is at most 64 m of the 160 m loop, so a car let past the bus does not come
        // round to it again.
        game.Run(8);
        Assert.Equal(stops, car.IsBlocked);
    }

    [Fact]
    public void Markers_set_the_speed_hold_the_car_for_their_delay_and_call_its_functions()
    {
        TrafficCar car = null!;
        Honker honker = null!;
        using var game = new TestGame().WithScenes(("Town", s =>
        {
            var lane = Loop(s, "lane", (i, m) =>
            {
                // This marker stands 20 m along the lane, which is where the held car is expected
                // below.
                if (i == 2)
                {
                    m.Delay = 2f;
                    m.CallFunction = nameof(Honker.Toot);
                    m.CallExitFunction = nameof(Honker.Untoot);
                    m.NewMoverSpeed = 4f;
                }
            });
            car = Car(s, "car", lane, 0f);
            honker = car.SceneObject.AddComponent<Honker>();
        }));
        game.Run(5);
        Assert.Equal(1, honker.Arrived);
        // The arrival call comes when the hold begins and the exit call only when it ends, so at
        // five seconds, with the car still held, only the first has been made.
        Assert.Equal(0, honker.Left);
        Assert.Equal(0f, car.Speed, 3);
        Assert.InRange(car.Distance, 19.99f, 20.01f);
        game.Run(2);
        Assert.Equal(1, honker.Left);
        game.Run(3);
        // The marker's speed replaces the car's own limit of 8 once it drives on.
        Assert.InRange(car.Speed, 3.9f, 4.01f);
    }

    [Fact]
    public void Two_cars_that_block_each_other_at_a_crossing_do_not_wait_for_ever()
    {
        TrafficCar a = null!, b = null!;
        using var game = new TestGame().WithScenes(("Town", s =>
        {
            // Two straight roads crossing at the origin, each closed far away.
            var ns = s.CreateObject("ns");
            foreach (var p in new[] { new Vector3(0, 0, 30), new Vector3(0, 0, -30), new Vector3(-200, 0, -30), new Vector3(-200, 0, 30) })
            {
                ns.CreateChild("wp").AddComponent<WaypointMarker>().Transform.Position = p;
            }
            var ew = s.CreateObject("ew");
            foreach (var p in new[] { new Vector3(-30, 0, 0), new Vector3(30, 0, 0), new Vector3(30, 0, 200), new Vector3(-30, 0, 200) })
            {
                ew.CreateChild("wp").AddComponent<WaypointMarker>().Transform.Position = p;
            }
            a = Car(s, "a", TrafficCar.MarkersOf(ns), 27.5f);
            b = Car(s, "b", TrafficCar.MarkersOf(ew), 27.5f);
            // A top speed of 0 keeps both cars 2.5 m short of the crossing for the first step, so
            // they start out in each other's way.
            a.MaxSpeed = b.MaxSpeed = 0f;
        }));
        // Both stand just short of the crossing, each with the other across its nose.
        game.Step();
        Assert.True(a.IsBlocked || b.IsBlocked || (a.GapAhead < a.LookAhead && b.GapAhead < b.LookAhead));
        a.MaxSpeed = b.MaxSpeed = 6f;
        game.Run(10);
        // The crossing is 30 m along both roads, so passing 40 m means that a car got through. One
        // of the two is enough.
        Assert.True(a.Distance > 40f || b.Distance > 40f, $"a at {a.Distance:0.0}, b at {b.Distance:0.0}");
    }

    [Fact]
    public void The_traffic_system_is_the_newest_one_keeps_one_looping_horn_and_a_destroyed_one_is_none()
    {
        TrafficSystem first = null!;
        using var game = new TestGame().WithScenes(("Town", s => first = s.CreateObject("Traffic").AddComponent<TrafficSystem>()));
        game.Step();
        Assert.Same(first, TrafficSystem.Instance);
        Assert.NotNull(first.Horn);
        Assert.True(first.Horn!.Loop);

        var second = game.Host.Scenes.Active.CreateObject("Traffic2").AddComponent<TrafficSystem>();
        Assert.Same(second, TrafficSystem.Instance);
        game.Host.Destroy(second.SceneObject);
        game.Step();
        // With the newest system destroyed, Instance becomes null and does not fall back to the
        // first one, which still exists.
        Assert.Null(TrafficSystem.Instance);
    }

    [Fact]
    public void The_horn_sounds_and_loops_without_a_click()
    {
        var clip = HornSound.Make();
        Assert.Equal(HornSound.CycleSeconds, clip.Length, 2);
        var s = clip.Samples;
        double energy = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // Sums the squares so that the root of their mean gives the loudness over the whole
            // cycle, pauses included.
            energy += s[i] * s[i];
        }
        Assert.True(Math.Sqrt(energy / s.Length) > 0.15, "the horn is too quiet");
        Assert.True(s.Max(MathF.Abs) <= 1f);
        // The loop's join: silent at both ends, and each note fades in and out rather than starting with a jump.
        Assert.Equal(0f, s[0], 3);
        Assert.Equal(0f, s[^1], 3);
        // The number of samples in the sounding part of the cycle, so on - 2 is next to the last
        // sample of that part.
        int on = (int)(HornSound.SampleRate * HornSound.OnSeconds);
        Assert.True(MathF.Abs(s[1]) < 0.05f && MathF.Abs(s[on - 2]) < 0.05f, $"note edges {s[1]}, {s[on - 2]}");
    }

    [Fact]
    public void Playing_the_shared_horn_from_two_zones_and_stopping_it_from_one_leaves_it_silent()
    {
        TrafficSystem system = null!;
        using var game = new TestGame().WithScenes(("Town", s => system = s.CreateObject("Traffic").AddComponent<TrafficSystem>()));
        game.Step();
        var horn = TrafficSystem.Instance!.Horn!;
        horn.Play();
        game.Run(0.3);
        horn.Play(); // a second hazard zone entered
        game.Run(1.5);
        Assert.True(horn.IsPlaying); // loops on past its cycle
        // Plays are not counted: one Stop silences the horn although Play was called twice.
        horn.Stop(); // either zone left
        game.Step();
        Assert.False(horn.IsPlaying);
        Assert.Same(system, TrafficSystem.Instance);
    }

    [Fact]
    public void Steady_traffic_allocates_nothing()
    {
        using var game = new TestGame().WithScenes(("Town", s =>
        {
            var lane = Loop(s, "lane");
            for (int i = 0; i < 6; i++)
            {
                // Six cars 25 m apart fill 0 to 125 m of the lane and leave 35 m between the last
                // and the first.
                Car(s, $"car{i}", lane, i * 25f);
            }
            // The obstacle exists for the cars to look at, but stands outside the square and holds
            // nobody up.
            s.CreateObject("Bus").AddComponent<TrafficObstacle>().Transform.Position = new Vector3(60, 0, 60);
        }));
        // Two seconds let the cars get going, so that first-time allocations stay out of the
        // measured 300 frames.
        game.Run(2);
        var meter = new AllocationMeter();
        meter.Measure(300, () => game.Step());
        meter.AssertNothingAllocated();
    }
}
