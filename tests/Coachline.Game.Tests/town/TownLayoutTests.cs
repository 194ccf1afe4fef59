/*
 * Checks the town's plan as numbers alone, without building a scene. The network tests treat
 * junctions and roads as a graph and then sample the roads for unwanted meetings. The place tests
 * check that each named stop lies in the right-hand lane, clear of junctions, and faces along its
 * traffic. The rest tie headings, bridges and the service bay to the same conventions: forward is
 * -Z, and RightOf gives the side a lane lies on.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Scenes.Town;

namespace Coachline.Game.Tests.Town;

public sealed class TownLayoutTests
{
    /// <summary>
    /// Names are handed over instead of places, so each place is reported as its own case. The test
    /// looks the place up again by that name.
    /// </summary>
    public static TheoryData<string> PlaceNames() => [.. TownLayout.AllPlaces.Select(p => p.Name)];

    [Fact]
    public void Every_road_joins_two_junctions_of_the_network_and_all_junctions_are_reachable()
    {
        foreach (var road in TownLayout.Roads)
        {
            Assert.Contains(road.From, TownLayout.Junctions);
            Assert.Contains(road.To, TownLayout.Junctions);
            Assert.NotEqual(road.From, road.To);
            // Distances run along the road, so the difference is the length of the stretch between
            // its two junctions.
            Assert.True(road.EndDistance - road.StartDistance > 50f, $"{road.Name} is only a stub between its junctions");
        }
        foreach (var junction in TownLayout.Junctions)
        {
            // A road counts once for each junction it touches. No road can join a junction to
            // itself, as the check above has ruled that out.
            int ends = TownLayout.Roads.Count(r => r.From == junction || r.To == junction);
            Assert.True(ends >= 2, $"{junction.Name} is a dead end ({ends} road)");
        }
        // A breadth-first walk from an arbitrary junction. Add returns false for one already
        // reached, so each is queued once and the walk ends even though the roads form loops.
        var reached = new HashSet<TownJunction> { TownLayout.Junctions[0] };
        var queue = new Queue<TownJunction>(reached);
        while (queue.TryDequeue(out var at))
        {
            foreach (var road in TownLayout.Roads.Where(r => r.From == at || r.To == at))
            {
                // Roads are followed from either end, so reachable here takes no account of
                // direction.
                var other = road.From == at ? road.To : road.From;
                if (reached.Add(other))
                {
                    queue.Enqueue(other);
                }
            }
        }
        Assert.Equal(TownLayout.Junctions.Count, reached.Count);
    }

    [Fact]
    public void Roads_meet_only_at_junctions()
    {
        // The roads are straight and run north-south or east-west: sample each along its asphalt.
        foreach (var road in TownLayout.Roads)
        {
            // Sampling starts a metre inside the stretch and goes on every two metres, leaving out
            // the junctions, where roads are meant to meet.
            for (float d = road.StartDistance + 1f; d < road.EndDistance; d += 2f)
            {
                var p = road.CentreAt(d);
                foreach (var other in TownLayout.Roads.Where(o => o != road))
                {
                    // Each road takes up half a width beside its centre line, so centres more than
                    // a full width apart leave the two strips of asphalt separate.
                    Assert.True(other.DistanceFromCentreLine(p) > TownLayout.RoadWidth, $"{road.Name} runs into {other.Name} at {p}");
                }
            }
        }
    }

    [Fact]
    public void The_loop_is_long_enough_for_a_few_minutes_of_town_driving()
    {
        float metres = TownLayout.TotalRoadLength;
        Assert.InRange(metres, 1200f, 2000f);
        // 30 km/h is 8.3 m/s: two to four minutes of driving.
        Assert.InRange(metres / (30f / 3.6f), 120f, 240f);
    }

    [Theory]
    [MemberData(nameof(PlaceNames))]
    public void A_place_stands_on_its_lane_clear_of_the_junctions_and_faces_the_way_traffic_goes(string name)
    {
        var place = TownLayout.Places[name];
        Assert.True(TownLayout.IsOnRoad(place.Position), $"{name} at {place.Position} is off the road");
        // A place lies in the middle of its lane, half a lane from the centre line, compared to
        // three decimals.
        Assert.Equal(TownLayout.LaneWidth / 2f, place.Road.DistanceFromCentreLine(place.Position), 3);
        // A bus 12 m long standing there must not reach into a junction.
        Assert.InRange(place.Distance, place.Road.StartDistance + 7f, place.Road.EndDistance - 7f);

        var facing = Vector3.Transform(-Vector3.UnitZ, place.Rotation);
        Assert.True(Vector3.Distance(facing, place.Direction) < 1e-4f, $"{name} faces {facing}, drives {place.Direction}");
        // Traffic keeps right: the lane is on the right of the centre line, seen along the way it drives.
        var toLane = place.Position - place.Road.CentreAt(place.Distance);
        // A positive dot product means the lane lies to the right. The distance check above cannot
        // tell the two sides apart.
        Assert.True(Vector3.Dot(toLane, TownLayout.RightOf(place.Direction)) > 0f);
        // The pavement beside it is beyond the kerb, off the asphalt, on the same side.
        Assert.False(TownLayout.IsOnRoad(place.Kerbside));
        Assert.True(Vector3.Dot(place.Kerbside - place.Position, TownLayout.RightOf(place.Direction)) > 0f);
    }

    /// <summary>
    /// Heading 0 looks along -Z, and positive angles turn left as seen from above, so +X is -90 and
    /// -X is 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f, 0f)]
    [InlineData(1f, 0f, 0f, -90f)]
    [InlineData(-1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, 180f)]
    public void Headings_turn_the_engine_forward_onto_the_direction(float x, float y, float z, float heading)
    {
        float h = TownLayout.HeadingOf(new Vector3(x, y, z));
        // The remainder folds whole turns away: 270 against -90 differs by 360 and gives 0, so
        // either way of writing an angle is accepted.
        Assert.InRange(Math.Abs(Math.IEEERemainder(h - heading, 360.0)), 0.0, 1e-3);
        // Turning the forward vector by the result must give back the direction, which ties
        // HeadingOf to the engine's own yaw.
        var turned = Vector3.Transform(-Vector3.UnitZ, Rotations.Yaw(h));
        Assert.True(Vector3.Distance(turned, new Vector3(x, y, z)) < 1e-4f);
    }

    [Fact]
    public void Bridges_stand_over_the_canal_and_no_other_place_does()
    {
        foreach (var place in TownLayout.AllPlaces)
        {
            // The canal runs along X and has ends, so a place is over water only when it is within
            // half the width in Z and within the half length in X.
            bool overWater = MathF.Abs(place.Position.Z - TownLayout.CanalZ) < TownLayout.CanalWidth / 2f
                && MathF.Abs(place.Position.X) < TownLayout.CanalHalfLength;
            // Equality tests both ways: a bridge on dry land fails, and so does any other place
            // over the water.
            Assert.Equal(place.Kind == TownPlaceKind.Bridge, overWater);
        }
    }

    [Fact]
    public void The_service_bay_hall_is_off_the_road_beside_its_stop_place()
    {
        var inside = TownLayout.ServiceBayInsidePosition;
        Assert.False(TownLayout.IsOnRoad(inside));
        var bay = TownLayout.Places["ServiceBay"];
        // Only the sideways part counts. A hall 10 m to the right and 3 m further along gives 10.
        float away = Vector3.Dot(inside - bay.Position, TownLayout.RightOf(bay.Direction));
        Assert.True(away > TownLayout.PavementWidth, $"the hall is only {away} m from the lane");
        var facing = Vector3.Transform(-Vector3.UnitZ, Rotations.Yaw(TownLayout.ServiceBayInsideHeading));
        // A vehicle inside faces away from the lane, within about 8 degrees of square to it.
        Assert.True(Vector3.Dot(facing, TownLayout.RightOf(bay.Direction)) > 0.99f);
    }
}
