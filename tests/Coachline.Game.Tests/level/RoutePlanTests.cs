/*
 * Checks the routes that levels are driven along, from single turns up to whole level layouts. The
 * first tests join two town roads with RoutePlan.Build and measure the resulting points, or expect
 * a RouteException that gives the reason. The later ones pass altered layouts to
 * LevelLayouts.Check and then walk the stops of the real levels along their routes. Distances are
 * in metres along a PathLine or a TownRoad.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Level;
using Coachline.Game.Scenes.Levels;
using Coachline.Game.Scenes.Town;

namespace Coachline.Game.Tests.Level;

public sealed class RoutePlanTests
{
    private static readonly TownRoad West = TownLayout.WestRoad;
    private static readonly TownRoad NorthWest = TownLayout.NorthWestRoad;
    private static readonly TownRoad NorthEast = TownLayout.NorthEastRoad;
    private static readonly TownRoad Centre = TownLayout.CentreRoad;
    private static readonly TownRoad SouthEast = TownLayout.SouthEastRoad;

    /// <summary>Two legs meeting at a junction, and how far the heading turns between them.</summary>
    public static TheoryData<string, float> Turns => new()
    {
        { "right", 90f },
        { "left", 90f },
        { "straight", 0f },
        { "u-turn", 180f },
    };

    /// <summary>
    /// The turn comes from the pair of roads and the direction each is driven in: the U-turn uses
    /// the same road twice, the second time backwards, and so must end in the opposite lane.
    /// </summary>
    private static RouteLeg[] Legs(string turn) => turn switch
    {
        "right" => [RouteLeg.Along(NorthWest), RouteLeg.Along(Centre)],
        "left" => [RouteLeg.Along(Centre), RouteLeg.Along(SouthEast, forward: false)],
        "straight" => [RouteLeg.Along(NorthWest), RouteLeg.Along(NorthEast)],
        "u-turn" => [RouteLeg.Along(Centre), RouteLeg.Along(Centre, forward: false)],
        _ => throw new ArgumentException(turn),
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_turn_stays_on_the_asphalt_in_small_smooth_steps_and_ends_in_the_new_lane(string turn, float degrees)
    {
        var legs = Legs(turn);
        var points = RoutePlan.Build(legs);
        var route = new PathLine(points);
        // Each pass looks at three points, the least that shows a bend, so the loop stops two
        // short of the end.
        for (int i = 0; i + 2 < points.Count; i++)
        {
            Assert.True(TownLayout.IsOnRoad(points[i]), $"point {i} at {points[i]} is off the road");
            float step = Vector3.Distance(points[i], points[i + 1]);
            // The lower limit keeps points from falling almost on top of each other, where a
            // heading between them would mean little; the upper one adds 1 cm to the spacing for
            // rounding.
            Assert.InRange(step, 0.3f, RoutePlan.Spacing + 0.01f);
            var a = Vector3.Normalize(points[i + 1] - points[i]);
            var b = Vector3.Normalize(points[i + 2] - points[i + 1]);
            float bend = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;
            Assert.True(bend < 40f, $"the route bends {bend:0} degrees at point {i + 1}");
        }
        // Headings are taken 1 m inside either end, clear of the end points, and their difference
        // is the turn as a whole: about 90 degrees for "right", 180 for "u-turn".
        var first = route.DirectionAt(1f);
        var last = route.DirectionAt(route.Length - 1f);
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(first, last), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, degrees - 1f, degrees + 1f);
        var next = legs[1];
        // Picks a spot 40 m before the leg's end, well past the turn. Road distances do not change
        // with the driving direction, so a leg driven backwards ends at 0 and the spot is at 40.
        float along = next.Forward ? next.Road.Length - 40f : 40f;
        Assert.True(Vector3.Distance(route.PointAt(route.NearestDistance(next.Road.LaneCentreAt(along, next.Forward))), next.Road.LaneCentreAt(along, next.Forward)) < 0.1f, "the route runs on in the new road's lane");
    }

    [Theory]
    [InlineData("apart", "ends at North")]
    [InlineData("off-road", "runs off the road")]
    [InlineData("against", "runs against its own lane")]
    public void A_route_that_cannot_be_driven_is_refused_with_the_reason(string fault, string message)
    {
        // One fault each: two roads that do not meet, a leg reaching 50 m beyond its road's end,
        // and a leg whose distances fall from 200 to 60 without being marked as driven backwards.
        RouteLeg[] legs = fault switch
        {
            "apart" => [RouteLeg.Along(NorthWest), RouteLeg.Along(SouthEast)],
            "off-road" => [new RouteLeg(West, 60f, West.Length + 50f)],
            _ => [new RouteLeg(West, 200f, 60f)],
        };
        var e = Assert.Throws<RouteException>(() => RoutePlan.Build(legs));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_level_whose_zone_waits_for_a_stop_that_never_comes_is_refused_naming_it()
    {
        var good = LevelLayouts.All[1];
        // Taking out the fuel zone leaves a later zone waiting for a step that nothing brings
        // about. The message must name both that step and the level, which it counts from 1.
        var zones = good.Zones.Where(z => z.Tag != "FuelTriggerL2").ToList();
        var broken = new LevelLayout { LevelNO = 1, Start = good.Start, Route = good.Route, Zones = zones };
        var e = Assert.Throws<InvalidOperationException>(() => LevelLayouts.Check(broken));
        Assert.Contains("waits for AfterFuel", e.Message);
        Assert.Contains("Level 2", e.Message);

        // The last zone, the finish, is added again under another name, so the layout has two of
        // them and must be refused for that.
        var twice = new LevelLayout { LevelNO = 0, Start = good.Start, Route = good.Route, Zones = [.. good.Zones, good.Zones[^1] with { Name = "Again" }] };
        Assert.Contains("2 finishes", Assert.Throws<InvalidOperationException>(() => LevelLayouts.Check(twice)).Message);
    }

    [Theory]
    [MemberData(nameof(LevelRun.EveryLevel), MemberType = typeof(LevelRun))]
    public void Each_levels_stops_come_along_its_route_in_order_and_the_last_is_the_finish(int level)
    {
        var layout = LevelLayouts.Make(level);
        var route = new PathLine(layout.Route);
        float last = 0f;
        foreach (var stop in layout.Stops)
        {
            // Searches on from the previous stop's distance, so that on a route passing the same
            // place twice a stop is matched to the later pass.
            float at = LevelBuilder.NearestAfter(route, stop.Position, last);
            Assert.True(Vector3.Distance(route.PointAt(at), stop.Position) < 1f, $"{stop.Name} is not on the route");
            // Strictly greater, so two stops at the same distance fail, as does a first stop at
            // the very start, where last is 0.
            Assert.True(at > last, $"{stop.Name} comes before the stop ahead of it");
            last = at;
        }
        Assert.Equal("Finish_CubeL2", layout.Stops.Last().Tag);
        Assert.True(route.Length - last < 40f, "the route ends just past the finish");
    }
}
