/*
 * Places the bus at chosen points of a level's route and checks the guidance arrow, the next-stop
 * label, the way a stranded bus is put back, and the drawing order of the minimap. Driving brings
 * a level past its start button, Guide fetches the RouteGuide whose Route the tests measure along,
 * and Put moves the bus. Positions are given as metres along that route, with PointAt and
 * DirectionAt leading to the world and NearestDistance leading back. StopsDoneUpTo must come
 * before Put when a place lies beyond the first stop, so that the guide looks for the right one.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Level;
using Coachline.Game.Scenes.Levels;
using Xunit.Abstractions;

namespace Coachline.Game.Tests.Level;

/// <summary>The way through level 1: the arrow over the bus follows the road, and a stuck bus is put back on its lane.</summary>
public sealed class RouteGuidanceTests(ITestOutputHelper output)
{
    private static LevelRun Driving()
    {
        // The intro of level 1 is over after 13.5 seconds, so the button can be pressed at a fixed
        // time.
        var run = new LevelRun(level: 0);
        run.Run(13.5);
        run.Find("Canvas/StartBtn").GetComponent<Button>()!.OnClick.Invoke();
        run.Run(0.5);
        return run;
    }

    /// <summary>Any level, from the moment its start button shows.</summary>
    private static LevelRun Driving(int level)
    {
        var run = new LevelRun(level: level);
        var start = run.Find("Canvas/StartBtn");
        // Steps one frame at a time for at most 2400 frames, or 40 seconds, and stops at the first
        // frame that shows the button, because the wait differs between levels.
        for (int frame = 0; frame < 60 * 40 && !start.ActiveInHierarchy; frame++)
        {
            run.Run(1.0 / 60);
        }
        start.GetComponent<Button>()!.OnClick.Invoke();
        run.Run(0.5);
        return run;
    }

    private static RouteGuide Guide(LevelRun run) => run.Find("Canvas").GetComponent<RouteGuide>()!;

    /// <summary>
    /// The velocity is cleared so the bus does not carry on from its last place. It is set down 5
    /// cm above the point, clear of the surface, and the facing is flattened so that a sloping
    /// direction does not tilt it.
    /// </summary>
    private static void Put(LevelRun run, Vector3 at, Vector3 facing)
    {
        run.Body.Velocity = Vector3.Zero;
        run.Body.MovePosition(at + new Vector3(0f, 0.05f, 0f));
        run.Body.MoveRotation(Rotations.LookRotation(facing with { Y = 0f }, Vector3.UnitY));
    }

    /// <summary>Every stop before <paramref name="along"/> done (off), the first one after it next (on).</summary>
    private static void StopsDoneUpTo(LevelRun run, PathLine route, float along, int level = 0)
    {
        var stops = new List<StopName>();
        run.Gm.levels[level]!.GetComponentsInChildren(stops, includeInactive: true);
        bool next = false;
        // Sorted by distance along the route because the order in the scene need not be the
        // driving order, and "the first one ahead" depends on it.
        foreach (var stop in stops.OrderBy(s => route.NearestDistance(s.Transform.Position)))
        {
            // A stop within 5 m counts as reached. With stops at 100, 300 and 500 m and along =
            // 120, the one at 300 is switched on and the other two off, the later one included.
            bool ahead = route.NearestDistance(stop.Transform.Position) > along + 5f;
            bool on = ahead && !next;
            next |= on;
            // The parents are switched on too, since a stop under an inactive parent would stay
            // inactive in the scene.
            for (var o = stop.SceneObject; o is not null && on; o = o.Parent)
            {
                o.SetActive(true);
            }
            if (!on)
            {
                stop.SceneObject.SetActive(false);
            }
        }
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(120f)]
    [InlineData(190f)]
    [InlineData(260f)]
    [InlineData(330f)]
    [InlineData(420f)]
    [InlineData(500f)]
    [InlineData(560f)]
    [InlineData(640f)]
    [InlineData(700f)]
    [InlineData(760f)]
    public void Along_level_one_the_arrow_points_within_30_degrees_of_the_way_the_route_goes(float along)
    {
        using var run = Driving();
        var guide = Guide(run);
        var route = guide.Route!;
        StopsDoneUpTo(run, route, along);
        Put(run, route.PointAt(along), route.DirectionAt(along));
        run.Run(0.3);

        var arrow = run.Player.GetComponent<ActiveTargetArrow>()!.arrowObject!.Transform.Forward;
        // The way the road goes from here: over the next stretch the bus is about to drive.
        var way = route.PointAt(MathF.Min(route.Length, along + 12f)) - route.PointAt(along);
        float angle = Angle(arrow, way);
        output.WriteLine($"{along} m: next stop {guide.NextStopName} at {guide.NextStopAt:0} m, arrow {angle:0.0} deg off the road");
        Assert.NotNull(guide.NextStop);
        // The guide's own progress must agree with where the bus was put, within 3 m; otherwise
        // the arrow could be right by chance.
        Assert.InRange(guide.Progress, along - 3f, along + 3f);
        Assert.True(angle <= 30f, $"the arrow is {angle} degrees off the way the road goes at {along} m");
    }

    [Fact]
    public void The_next_stop_label_names_the_stop_and_its_distance_along_the_road()
    {
        using var run = Driving();
        var guide = Guide(run);
        run.Run(1);
        var label = run.Find("Canvas/Hud/PointerIndicator/Label").GetComponent<Text>()!;
        float left = guide.DistanceToNextStop;
        output.WriteLine($"{label.Value} ({left:0} m)");
        Assert.Matches(@"^Next stop: Maple Street · \d+ m$", label.Value);
        // Takes the number after the dot: "Next stop: Maple Street · 240 m" gives " 240 m", then
        // "240 m", then 240. The name itself must not contain the dot.
        int shown = int.Parse(label.Value.Split('·')[1].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, left - 10f, left + 10f);
        Assert.True(left > 100f, "the pick-up is a good way up the road from the depot");

        // Nearer, the number falls.
        Put(run, guide.Route!.PointAt(guide.NextStopAt - 60f), guide.Route.DirectionAt(guide.NextStopAt - 60f));
        run.Run(1.2);
        Assert.Equal("Next stop: Maple Street · 60 m", label.Value);
    }

    [Fact]
    public void Back_to_the_road_fades_out_for_a_second_then_sets_the_bus_on_its_lane_facing_along_the_route()
    {
        using var run = Driving();
        var guide = Guide(run);
        var route = guide.Route!;
        float along = 150f;
        var lane = route.PointAt(along);
        // The cross product with the up axis gives a level vector at right angles to the route, so
        // a multiple of it moves the bus sideways by that many metres.
        var side = Vector3.Cross(route.DirectionAt(along), Vector3.UnitY);
        // Off across the pavement, turned the wrong way.
        Put(run, lane + (side * 9f), -side);
        run.Run(0.5);
        // Read after half a second of settling, so that the small drop from Put is not taken for a
        // move by the button.
        var stranded = run.Player.Transform.Position;
        var back = run.Find("Canvas").GetComponent<BackToRoad>()!;

        run.Find("Canvas/Controlers/BackToRoad").GetComponent<Button>()!.OnClick.Invoke();
        run.Run(0.5);
        var fade = run.Find("Canvas/RoadFade").GetComponent<Image>()!;
        Assert.True(back.Busy);
        // Half of the one-second fade has passed, so the alpha should be near 0.5.
        Assert.InRange(fade.Color.A, 0.3f, 0.7f);
        Assert.True(Vector3.Distance(stranded, run.Player.Transform.Position) < 1f, "the bus moved before the screen was dark");
        // Now 1.1 seconds after the press: the screen must be fully dark and the bus already
        // moved, so that the jump is not seen.
        run.Run(0.6);
        Assert.True(fade.Color.A > 0.99f, "the screen is dark when the bus is moved");
        Assert.True(Vector3.Distance(stranded, run.Player.Transform.Position) > 5f, "the bus is moved while the screen is dark");
        run.Run(1.0);

        var bus = run.Player.Transform;
        float at = route.NearestDistance(bus.Position);
        output.WriteLine($"put back at {at:0.0} m along, {Vector3.Distance(route.PointAt(at), bus.Position):0.00} m off the lane");
        Assert.False(back.Busy);
        Assert.False(fade.SceneObject.ActiveSelf);
        Assert.InRange(at, along - 4f, along + 4f);
        // Height is left out, because only the sideways distance from the lane matters here.
        Assert.True(Vector3.Distance(route.PointAt(at) with { Y = 0f }, bus.Position with { Y = 0f }) < 0.6f);
        // A dot product of 0.98 allows about 11 degrees between the bus and the route.
        Assert.True(Vector3.Dot(bus.Forward, route.DirectionAt(at)) > 0.98f, "facing along the route");
        Assert.True(run.Player.Car!.InputEnabled);
        Assert.True(MathF.Abs(run.Player.Car.SpeedKmh) < 1f);
        // One press must count as one return, even though it spans many frames.
        Assert.Equal(1, back.Count);
    }

    [Fact]
    public void Back_to_the_road_beside_a_bend_sets_the_bus_down_before_it_facing_along_a_straight()
    {
        using var run = Driving();
        var guide = Guide(run);
        var route = guide.Route!;
        // The sharpest turn before the pick-up: where the way 12 m on differs most from the way here.
        float bend = 0f;
        // Starts at 1, the dot product of equal headings. Smaller means a sharper turn between two
        // headings 6 m apart: 45 degrees gives about 0.71, 90 degrees gives 0. The search ends 30
        // m before the pick-up.
        float sharpest = 1f;
        for (float d = 20f; d < guide.NextStopAt - 30f; d += 1f)
        {
            float dot = Vector3.Dot(route.DirectionAt(d), route.DirectionAt(d + 6f));
            if (dot < sharpest)
            {
                sharpest = dot;
                bend = d;
            }
        }
        var side = Vector3.Cross(route.DirectionAt(bend), Vector3.UnitY);
        Put(run, route.PointAt(bend) - (side * 8f), side);
        run.Run(0.5);
        run.Find("Canvas").GetComponent<BackToRoad>()!.Press();
        run.Run(2.5);

        var bus = run.Player.Transform;
        float at = route.NearestDistance(bus.Position);
        output.WriteLine($"bend at {bend:0} m; put back at {at:0} m");
        // The bus may be set back by as much as 26 m to reach the straight before the bend, but
        // hardly beyond the bend itself.
        Assert.InRange(at, bend - 26f, bend + 2f);
        Assert.True(Vector3.Dot(bus.Forward, route.DirectionAt(at + 12f)) > 0.97f, "facing along the straight ahead");
    }

    /// <summary>
    /// Going into and out of a bend the route's line leans off the road ahead. Stranded beside
    /// any such place of every level and put back, the bus faces the road ahead and, on the
    /// throttle alone, drives 10 m on along its lane: facing the lean at the end of a bend, it
    /// drifted into the kerb and a lamp post on level 2 and stuck there.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelRun.EveryLevel), MemberType = typeof(LevelRun))]
    public void Back_to_the_road_in_and_out_of_a_bend_faces_the_road_ahead_and_drives_on_along_it(int level)
    {
        using var run = Driving(level);
        var route = Guide(run).Route!;
        var back = run.Find("Canvas").GetComponent<BackToRoad>()!;
        var leaning = new List<float>();
        for (float d = 20f; d < route.Length - 40f; d += 1f)
        {
            // Compares the line's heading with the straight way to the point 12 m on; more than 5
            // degrees apart counts as leaning.
            bool leans = Angle(route.DirectionAt(d), route.PointAt(d + 12f) - route.PointAt(d)) > 5f;
            // Places are kept at least 4 m apart to limit the run: leaning from 50 to 57 m gives
            // 50 and 54. The count is tested first, because an empty list has no last element.
            if (leans && (leaning.Count == 0 || d - leaning[^1] >= 4f))
            {
                leaning.Add(d);
            }
        }
        Assert.NotEmpty(leaning);
        foreach (float along in leaning)
        {
            // With the 5 m margin in StopsDoneUpTo, the next stop lies more than 25 m beyond this
            // place, which leaves room to drive the 10 m before reaching it.
            StopsDoneUpTo(run, route, along + 20f, level);
            var side = Vector3.Cross(route.DirectionAt(along), Vector3.UnitY);
            Put(run, route.PointAt(along) + (side * 7f), side);
            run.Run(0.3);
            back.Press();
            // Waits out the whole return, taken from BackToRoad's own constants so that a changed
            // fade time does not break the test.
            run.Run(BackToRoad.FadeOutSeconds + BackToRoad.HoldSeconds + BackToRoad.FadeInSeconds + 0.2f);

            var bus = run.Player.Transform;
            float at = route.NearestDistance(bus.Position);
            float facing = Angle(bus.Forward, route.PointAt(at + 12f) - route.PointAt(at));
            run.Game.Input.HoldKey(Key.Up);
            float reached = at;
            // Drives for 360 frames, or 6 seconds, at the most, and ends as soon as 10 m are
            // gained, so the sideways drift is measured at about the same distance for each place.
            for (int frame = 0; frame < 60 * 6 && reached - at < 10f; frame++)
            {
                run.Run(1.0 / 60);
                reached = route.NearestDistance(bus.Position);
            }
            // Released before the next place is tried; a key still held would drive the bus off
            // while it is being stranded.
            run.Game.Input.ReleaseKey(Key.Up);
            float off = Vector3.Distance(route.PointAt(reached) with { Y = 0f }, bus.Position with { Y = 0f });
            output.WriteLine($"level {level + 1}: beside {along:0} m, set down at {at:0} m facing {facing:0.0} deg off the road; then {reached - at:0.0} m on, {off:0.00} m off the lane");
            Assert.True(facing < 2f, $"beside {along} m: set down at {at} m facing {facing} degrees off the road ahead");
            Assert.True(reached - at >= 10f, $"beside {along} m: set down at {at} m, the bus got only {reached - at} m on in 6 s");
            Assert.True(off < 0.75f, $"beside {along} m: set down at {at} m, the bus drifted {off} m off its lane in 10 m");
        }
    }

    [Fact]
    public void Back_to_the_road_never_carries_the_bus_past_a_stop_it_has_not_served()
    {
        using var run = Driving();
        var guide = Guide(run);
        var route = guide.Route!;
        float stop = guide.NextStopAt;
        // Driven straight past the pick-up and on round the corner.
        Put(run, route.PointAt(stop + 120f), route.DirectionAt(stop + 120f));
        run.Run(0.5);
        // Uses the R key and not the button, so the keyboard way into the same return is covered
        // as well.
        run.Game.Input.HoldKey(Key.R);
        run.Run(0.05);
        run.Game.Input.ReleaseKey(Key.R);
        run.Run(2.5);

        float at = route.NearestDistance(run.Player.Transform.Position);
        output.WriteLine($"stop at {stop:0} m; put back at {at:0} m");
        // Being set down at least 5 m short means that the bus can still drive into the stop's
        // zone.
        Assert.True(at < stop - 5f, $"put back at {at} m, past the stop at {stop} m");
        Assert.Equal("Pick", guide.NextStop!.Tag);
        Assert.True(guide.NextStop.ActiveInHierarchy);
    }

    [Fact]
    public void The_minimap_is_drawn_over_the_view_but_under_every_panel_the_dimming_and_the_loading_screen()
    {
        using var run = Driving();
        var canvas = run.Find("Canvas").Transform;
        var map = run.Find("Mini_Map").Transform;
        // Sibling indexes can be compared only under one parent, so this is checked first; among
        // siblings the higher index is drawn on top.
        Assert.Same(canvas, map.Parent);
        Assert.True(map.SiblingIndex > run.Find("Canvas/Hud").Transform.SiblingIndex);
        foreach (var over in (string[])["PausePanel", "RestartPanel", "Complete_Panel", "Black_Screen", "RoadFade", "LoadingPanel"])
        {
            var layer = canvas.SceneObject.Find(over) ?? throw new InvalidOperationException($"no {over} on the canvas");
            Assert.True(layer.Transform.SiblingIndex > map.SiblingIndex, $"the minimap is drawn over {over}");
        }
        Assert.True(run.Find("Mini_Map").ActiveInHierarchy);
    }

    /// <summary>
    /// Gives the angle in degrees as seen from above, 0 to 180 without a sign. The vectors are
    /// copies, so clearing Y does not touch the caller's. The clamp keeps a rounding result such as
    /// 1.0000001 from turning Acos into NaN. Neither vector may be purely vertical.
    /// </summary>
    private static float Angle(Vector3 a, Vector3 b)
    {
        a.Y = 0f;
        b.Y = 0f;
        float cos = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
    }
}
