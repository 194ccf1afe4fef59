/*
 * Runs the minimap inside a small game and checks its markers, route line, camera and placement
 * through the UI objects it creates. Make builds the common scene, and a test then changes
 * something and steps the game before looking, because the map refreshes every third frame and not
 * at once. The map is heading-up: ahead of the vehicle is above the centre, which is negative Y in
 * UI coordinates. World forward is -Z.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Engine.Tests.Packages;

/// <summary>
/// xUnit does not run the classes of one collection in parallel with each other, which matters to
/// the allocation measurement further down.
/// </summary>
[Collection(MeasuredAloneCollection.Name)]
public sealed class MinimapTests
{
    /// <summary>
    /// Carries the objects out of the scene callback. The fields are required, so Make cannot
    /// forget to set one.
    /// </summary>
    private sealed class Level
    {
        public required Minimap Map;
        public required SceneObject Bus;
        public required MinimapMarker Pick;
        public required MinimapMarker Drop;
    }

    /// <summary>
    /// Builds a bus at the origin, a pick-up marker 30 m ahead of it and an inactive drop marker
    /// 500 m to the right. The caller owns the returned game and has to dispose it.
    /// </summary>
    private static (TestGame Game, Level Level) Make()
    {
        Level level = null!;
        var game = new TestGame().WithScenes(("GamePlay", s =>
        {
            var canvas = UiObjects.CreateCanvas(s, "Canvas");
            var bus = s.CreateObject("Bus");
            var pick = s.CreateObject("PickTriger");
            pick.Transform.Position = new Vector3(0, 0, -30);
            var drop = s.CreateObject("Mid_Cube");
            drop.Transform.Position = new Vector3(500, 0, 0);
            drop.SetActive(false);
            var map = Minimap.Create(canvas.SceneObject);
            map.Target = bus.Transform;
            level = new Level
            {
                Map = map,
                Bus = bus,
                Pick = pick.AddComponent<MinimapMarker>(),
                Drop = drop.AddComponent<MinimapMarker>(),
            };
        }));
        // The map refreshes once in three frames, so four steps are sure to include a refresh. The
        // tests below step by four for the same reason.
        game.Step(4);
        return (game, level);
    }

    [Fact]
    public void Active_markers_with_icon_data_are_shown_and_clearing_the_icon_takes_one_off()
    {
        var (game, level) = Make();
        // A variable made by deconstruction cannot be declared with using, so a second one takes
        // over the disposal.
        using var disposeGame = game;
        Assert.Equal(1, level.Map.ShownMarkers); // the drop zone is not active yet

        level.Drop.SceneObject.SetActive(true);
        game.Step(4);
        Assert.Equal(2, level.Map.ShownMarkers);

        // What a mission zone does on entry: clear the icon data, then deactivate the zone.
        level.Pick.IconData = null;
        game.Step(4);
        Assert.Equal(1, level.Map.ShownMarkers);
        level.Pick.SceneObject.SetActive(false);
        // Giving the icon back is not enough while the object is inactive: both conditions must
        // hold for a marker to show.
        level.Pick.IconData = new MinimapIcon();
        game.Step(4);
        Assert.Equal(1, level.Map.ShownMarkers);
        Assert.False(level.Pick.IsShown);
    }

    [Fact]
    public void The_map_turns_with_the_vehicle_so_what_lies_ahead_is_above_the_centre()
    {
        var (game, level) = Make();
        using var disposeGame = game;
        Assert.True(level.Map.MapPoint(new Vector3(0, 0, -30), out var ahead));
        Assert.Equal(0f, ahead.X, 3);
        Assert.True(ahead.Y < -0.3f);

        // A yaw of -90 turns forward from -Z to +X. The point at (0, 0, -30), ahead until now,
        // therefore ends up on the left.
        level.Bus.Transform.Rotation = Rotations.Yaw(-90f); // now facing +X
        game.Step(4);
        Assert.True(level.Map.MapPoint(new Vector3(30, 0, 0), out var nowAhead));
        Assert.Equal(0f, nowAhead.X, 3);
        Assert.True(nowAhead.Y < -0.3f);
        Assert.True(level.Map.MapPoint(new Vector3(0, 0, -30), out var nowLeft));
        Assert.True(nowLeft.X < -0.3f);
    }

    [Fact]
    public void A_far_marker_is_pinned_to_the_edge_the_way_it_lies()
    {
        var (game, level) = Make();
        using var disposeGame = game;
        level.Drop.SceneObject.SetActive(true);
        game.Step(4);
        // MapPoint returns false for a place outside the view, yet the marker for it must still be
        // drawn, at the edge.
        Assert.False(level.Map.MapPoint(level.Drop.Transform.Position, out _));
        var marks = level.Map.SceneObject.Find("Markers")!;
        // The drop zone lies to the right and the pick-up straight ahead near X = 0, so the
        // rightmost active mark is the one for the drop zone.
        float rightmost = float.MinValue;
        for (int i = 0; i < marks.ChildCount; i++)
        {
            var mark = marks.GetChild(i);
            if (mark.ActiveSelf)
            {
                rightmost = MathF.Max(rightmost, mark.Rect().AnchoredPosition.X);
            }
        }
        float half = level.Map.SceneObject.Rect().Size.X / 2f;
        // Inside the frame but in the outer fifth of the half width, so the mark is neither cut
        // off nor left floating near the middle.
        Assert.InRange(rightmost, half * 0.8f, half);
    }

    [Fact]
    public void The_picture_is_drawn_every_few_frames_not_every_frame_and_the_map_costs_nothing_steady()
    {
        var (game, level) = Make();
        using var disposeGame = game;
        // A route with a corner is set so that the measurement includes the work of drawing the
        // line.
        level.Map.Route = new PathLine([new Vector3(0, 0, 0), new Vector3(0, 0, -200), new Vector3(200, 0, -200)]);
        int drawnFrames = 0;
        for (int i = 0; i < 30; i++)
        {
            game.Step();
            // The map's camera is enabled just in the frames where it draws the picture, so
            // counting those counts the pictures: 10 in 30 frames.
            drawnFrames += level.Map.MapCamera!.IsActiveAndEnabled ? 1 : 0;
        }
        Assert.Equal(10, drawnFrames);

        var meter = new AllocationMeter();
        meter.Measure(60, () =>
        {
            // Keeps the bus moving, so the map has to update its markers and dots while
            // allocations are measured. A bus at rest could hide them.
            level.Bus.Transform.Position += new Vector3(0, 0, -0.3f);
            game.Step();
        });
        meter.AssertNothingAllocated();
    }

    [Fact]
    public void The_route_already_driven_fades_and_the_way_on_stays_bright()
    {
        var (game, level) = Make();
        using var disposeGame = game;
        // The route runs from 40 m behind the bus to 200 m ahead, so both the driven and the
        // coming part are in view.
        level.Map.Route = new PathLine([new Vector3(0, 0, 40), new Vector3(0, 0, -200)]);
        level.Bus.Transform.Position = Vector3.Zero;
        game.Step(4);
        var dots = level.Map.SceneObject.Find("Route")!;
        int faded = 0, bright = 0;
        for (int i = 0; i < dots.ChildCount; i++)
        {
            var dot = dots.GetChild(i);
            // An inactive dot is not on screen, and its old position or colour would spoil the
            // counts.
            if (!dot.ActiveSelf)
            {
                continue;
            }
            var image = dot.GetComponent<Image>()!;
            bool behind = dot.Rect().AnchoredPosition.Y > 1f; // below the vehicle on a heading-up map
            // Fading is read from the alpha. A dot under one half counts as driven and must lie
            // below the vehicle.
            if (image.Color.A < 0.5f)
            {
                faded++;
                Assert.True(behind, "a faded dot lies ahead");
            }
            else
            {
                bright++;
            }
        }
        Assert.True(faded >= 4 && bright >= 8, $"{faded} faded, {bright} bright");
    }

    [Fact]
    public void The_line_is_drawn_only_as_far_as_its_end_the_next_stop()
    {
        var (game, level) = Make();
        using var disposeGame = game;
        level.Map.Route = new PathLine([new Vector3(0, 0, 40), new Vector3(0, 0, -200)]);
        level.Map.RouteSpacing = 2f;
        // Measured along the route from its start: 40 m up to the bus and 20 m beyond it.
        level.Map.RouteTo = 60f; // 20 m ahead of the bus
        level.Bus.Transform.Position = Vector3.Zero;
        game.Step(4);
        var dots = level.Map.SceneObject.Find("Route")!;
        float half = level.Map.SceneObject.Rect().Size.Y / 2f;
        // Ahead is negative Y, so the furthest dot is the one with the smallest value, and the
        // search starts from the largest float.
        float furthest = float.MaxValue;
        int shown = 0;
        for (int i = 0; i < dots.ChildCount; i++)
        {
            var dot = dots.GetChild(i);
            if (dot.ActiveSelf)
            {
                shown++;
                furthest = MathF.Min(furthest, dot.Rect().AnchoredPosition.Y);
            }
        }
        // 20 m ahead of a map that shows 70 m each way: a little above the middle, not up to the top.
        float metresAhead = -furthest / half * level.Map.ViewRadius;
        Assert.True(shown > 10, $"{shown} dots");
        // A dot at exactly 20 m would give 20 here. The range allows for the last dot falling
        // short by the spacing and for a small overshoot.
        Assert.InRange(metresAhead, 16f, 22f);
    }

    [Fact]
    public void Without_a_target_the_map_follows_the_active_vehicle_tagged_player()
    {
        Minimap map = null!;
        SceneObject coach = null!;
        using var game = new TestGame().WithScenes(("GamePlay", s =>
        {
            var canvas = UiObjects.CreateCanvas(s, "Canvas");
            var bus = s.CreateObject("CityBus");
            bus.Tag = "Player";
            // The first object tagged Player is switched off, so a lookup by tag that ignored the
            // active state would pick the wrong vehicle.
            bus.SetActive(false);
            coach = s.CreateObject("Coach");
            coach.Tag = "Player";
            coach.Transform.Position = new Vector3(100, 0, 40);
            map = Minimap.Create(canvas.SceneObject);
        }));
        game.Step(4);
        Assert.Same(coach.Transform, map.Target);
        Assert.True(map.MapPoint(new Vector3(100, 0, 40), out var centre));
        Assert.Equal(Vector2.Zero, centre);
    }

    /// <summary>
    /// The margin is 30 and the map 200 wide, so the right-hand corners start at 1920 - 30 - 200 =
    /// 1690 and the bottom ones at 1080 - 30 - 200 = 850.
    /// </summary>
    public static TheoryData<string, float, float> Corners => new()
    {
        // corner, expected left and top of the map on a 1920 x 1080 canvas
        { "TopRight", 1920f - 30f - 200f, 30f },
        { "BottomLeft", 30f, 1080f - 30f - 200f },
        { "BottomRight", 1920f - 30f - 200f, 1080f - 30f - 200f },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void The_map_sits_inside_its_corner_whatever_sign_the_margin_has(string corner, float left, float top)
    {
        var anchor = corner switch
        {
            "TopRight" => UiAnchor.TopRight,
            "BottomLeft" => UiAnchor.BottomLeft,
            _ => UiAnchor.BottomRight,
        };
        // A margin counts as a distance inwards from the corner, so both signs must give the same
        // place. With the sign taken literally, one of the two would push the map off the canvas.
        foreach (var margin in new[] { new Vector2(30f, 30f), new Vector2(-30f, -30f) })
        {
            Minimap map = null!;
            using var game = new TestGame().WithScenes(("GamePlay", s =>
            {
                var canvas = UiObjects.CreateCanvas(s, "Canvas");
                canvas.ReferenceResolution = new Vector2(1920, 1080);
                map = Minimap.Create(canvas.SceneObject, size: 200f, margin: margin, corner: anchor);
            }));
            game.Step(2);
            var rect = map.SceneObject.Rect().Rect;
            Assert.Equal(left, rect.X, 1);
            Assert.Equal(top, rect.Y, 1);
        }
    }

    [Fact]
    public void Hiding_the_map_switches_its_camera_off_and_destroying_it_takes_the_camera_away()
    {
        var (game, level) = Make();
        using var disposeGame = game;
        // The camera has a scene object of its own, so it is fetched while the map is alive and
        // checked for destruction at the end.
        var camera = level.Map.MapCamera!;
        level.Map.SceneObject.SetActive(false);
        // Six steps span two refresh periods, so a hidden map that still switched its camera on
        // would have had the chance to do so.
        game.Step(6);
        Assert.False(camera.IsActiveAndEnabled);
        level.Map.SceneObject.SetActive(true);
        game.Step(6);
        Assert.True(level.Map.Refreshes > 2);
        game.Host.Destroy(level.Map.SceneObject);
        // Destruction is carried out during a frame, so the camera is checked after one more step.
        game.Step();
        Assert.True(camera.SceneObject.IsDestroyed);
    }
}
