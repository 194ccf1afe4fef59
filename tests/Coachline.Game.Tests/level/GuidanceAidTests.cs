/*
 * Tests four helpers: ActiveTargetArrow, Char_Triger, BlinkZoneControl and HelloCube. Most tests
 * build a small scene or add objects to a level run, then call OnTriggerEnter or OnTriggerExit
 * through Behaviour, so no physical contact has to be staged. ArrowWorld, HitWorld and Pedestrian
 * prepare the shared starting states, and the tests then step time to see timers and placement
 * take effect. The game or run those first two return is disposed by the test that asked for it.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Engine.Tests;
using Coachline.Game.Level;

namespace Coachline.Game.Tests.Level;

/// <summary>The small helpers around the bus: the arrow to the next zone, pedestrians that can be hit, hazard zones, the test zone.</summary>
public sealed class GuidanceAidTests
{
    /// <summary>
    /// Allows a millimetre of difference, because positions and directions that come out of
    /// rotation arithmetic are rarely exact.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Sets up a bus at the origin, an arrow object and three zones in list order, which is also
    /// the order in which the arrow picks its target. The caller owns the returned game and must
    /// dispose it.
    /// </summary>
    private static (TestGame Game, ActiveTargetArrow Arrow, SceneObject[] Targets) ArrowWorld()
    {
        var game = new TestGame().WithScenes(("Drive", _ => { }));
        var scene = game.Host.Scenes.Active;
        var targets = new SceneObject[3];
        for (int i = 0; i < targets.Length; i++)
        {
            targets[i] = scene.CreateObject("Zone" + i);
        }
        targets[0].Transform.Position = new Vector3(0f, 0f, -20f); // ahead
        targets[1].Transform.Position = new Vector3(-30f, 5f, 0f); // to the left, higher up
        targets[2].Transform.Position = new Vector3(0f, 40f, 0f);  // straight above the bus
        var bus = scene.CreateObject("Bus");
        var arrowObject = scene.CreateObject("Arrow");
        var arrow = bus.AddComponent(new ActiveTargetArrow
        {
            pathTargets = [.. targets.Select(t => t.Transform)],
            arrowObject = arrowObject,
            arrowHeightOffset = 3f,
        });
        // One step is needed before returning, so that the arrow has already been placed and
        // turned towards zone 0 when a test first looks at it.
        game.Step();
        return (game, arrow, targets);
    }

    [Fact]
    public void The_arrow_floats_over_the_bus_pointing_flat_at_the_first_zone_still_active()
    {
        var (game, arrow, targets) = ArrowWorld();
        using (game)
        {
            var arrowTransform = arrow.arrowObject!.Transform;
            // The bus is at height 0 and the offset is 3, so the arrow floats at 3.
            Near(new Vector3(0f, 3f, 0f), arrowTransform.Position);
            Near(-Vector3.UnitZ, arrowTransform.Forward);

            targets[0].SetActive(false);
            // Moving the bus as well shows that the arrow follows it: height 1 plus the offset of
            // 3 gives 4. From here zone 1 lies at (-32, 4, 0), which flattens to a heading of -X.
            arrow.Transform.Position = new Vector3(2f, 1f, 0f);
            game.Step();
            Assert.Same(targets[1].Transform, arrow.ActiveTarget);
            Near(new Vector3(2f, 4f, 0f), arrowTransform.Position);
            Near(-Vector3.UnitX, arrowTransform.Forward); // flat: the zone's height does not tilt it
        }
    }

    [Fact]
    public void A_zone_straight_overhead_moves_the_arrow_but_leaves_its_heading_and_none_active_leaves_it_alone()
    {
        var (game, arrow, targets) = ArrowWorld();
        using (game)
        {
            var arrowTransform = arrow.arrowObject!.Transform;
            targets[0].SetActive(false);
            targets[1].SetActive(false);
            // The bus is directly below zone 2, so the flattened direction has no length and gives
            // no heading. The arrow keeps the -Z it got from zone 0 in ArrowWorld, while its
            // height becomes 2 + 3 = 5.
            arrow.Transform.Position = new Vector3(0f, 2f, 0f);
            game.Step();
            Near(new Vector3(0f, 5f, 0f), arrowTransform.Position);
            Near(-Vector3.UnitZ, arrowTransform.Forward);

            targets[2].SetActive(false);
            // The bus is moved far off so that an arrow still following it would end up at (9, 3,
            // 9); staying at (0, 5, 0) shows it was left alone.
            arrow.Transform.Position = new Vector3(9f, 0f, 9f);
            game.Step();
            Assert.Null(arrow.ActiveTarget);
            Near(new Vector3(0f, 5f, 0f), arrowTransform.Position);
        }
    }

    [Fact]
    public void In_level_one_the_arrow_over_the_bus_leads_along_the_road_to_the_pick_up_then_to_the_midway_stop()
    {
        using var run = new LevelRun(level: 0);
        run.Run(13.2);
        run.Gm.StartButn();
        var bus = run.Player.player!;
        Assert.Equal("Player", bus.Tag);
        var arrow = bus.GetComponent<ActiveTargetArrow>()!;
        var guide = run.Find("Canvas").GetComponent<Scenes.Levels.RouteGuide>()!;
        run.Run(0.1);
        // The arrow is aimed at the guide's lead object, which moves along the route, and not at
        // the stop itself.
        Assert.Same(guide.Lead!.Transform, arrow.ActiveTarget);
        Assert.Equal("Pick", guide.NextStop!.Tag);
        Assert.True(arrow.arrowObject!.Transform.Position.Y > bus.Transform.Position.Y + 4f);
        // The lead is on the route, a little ahead of the bus and short of the stop.
        float lead = guide.Route!.NearestDistance(guide.Lead.Transform.Position);
        // Both values are distances along the route, so the difference is how far the lead runs
        // ahead of the bus, even round a bend.
        Assert.InRange(lead - guide.Progress, 10f, 40f);
        Assert.True(lead <= guide.NextStopAt + 0.5f);

        // Entering the stop's collider starts the pick-up, and the 17 s give it time to finish so
        // that the guide moves on to the midway stop.
        run.Enter(guide.NextStop.GetComponent<Collider>()!);
        run.Run(17);
        Assert.Equal("Mid_CubeL1", guide.NextStop!.Tag);
        Assert.Same(guide.Lead.Transform, arrow.ActiveTarget);
    }

    /// <summary>
    /// Prepares a level run whose bus can be told apart from other colliders by its tag. Damage is
    /// switched on here because the tests look for it going off and coming back. The caller must
    /// dispose the run.
    /// </summary>
    private static (LevelRun Run, CarController Car, Collider Bus) HitWorld()
    {
        var run = new LevelRun(level: 0);
        var bus = run.Player.player!;
        var collider = bus.GetComponentInChildren<Collider>()!;
        // The collider may sit on a child of the bus, and the tag has to be on the object that the
        // trigger handler is given.
        collider.SceneObject.Tag = "Player";
        var car = bus.GetComponent<CarController>()!;
        car.CollisionDamage = true;
        return (run, car, collider);
    }

    /// <summary>
    /// Builds a pedestrian with the parts a hit acts on: a collider, an animator and a cry. The
    /// object lives in the run's active scene and goes with it.
    /// </summary>
    private static Char_Triger Pedestrian(LevelRun run, string name)
    {
        var person = run.Host.Scenes.Active.CreateObject(name);
        person.AddComponent(new Collider { IsTrigger = true, Size = new Vector3(0.6f, 1.8f, 0.6f) });
        var animator = person.AddComponent<Animator>();
        animator.Controller = AnimatorPresets.Figure();
        var cry = person.AddComponent(new AudioSource { Clip = new AudioClip(name + " cry", new float[50], 100) });
        var character = person.AddComponent(new Char_Triger { DyingSound = cry });
        // A short run lets the new components start before a test hits the pedestrian.
        run.Run(0.05);
        return character;
    }

    [Fact]
    public void A_pedestrian_hit_once_cries_freezes_and_spares_the_bus_its_dents_for_five_seconds()
    {
        var (run, car, bus) = HitWorld();
        using (run)
        {
            var character = Pedestrian(run, "Walker");
            ((Behaviour)character).OnTriggerEnter(bus);
            // No time passes between the hit and these checks, so the cry, the freeze and the
            // damage switch must all happen inside the trigger call.
            Assert.True(character.DyingSound!.IsPlaying);
            Assert.False(character.GetComponent<Animator>()!.Enabled);
            Assert.False(character.GetComponent<Collider>()!.Enabled);
            Assert.False(car.CollisionDamage);

            // 4.9 s and then 0.2 s more put one check on each side of the five-second mark.
            run.Run(4.9);
            Assert.False(car.CollisionDamage);
            run.Run(0.2);
            Assert.True(car.CollisionDamage);
        }
    }

    [Fact]
    public void A_second_hit_three_seconds_later_turns_the_dents_back_on_at_five_and_again_at_eight()
    {
        var (run, car, bus) = HitWorld();
        using (run)
        {
            var first = Pedestrian(run, "First");
            var second = Pedestrian(run, "Second");
            ((Behaviour)first).OnTriggerEnter(bus);
            // The second hit lands at 3 s, so its own wait ends at 8 s. The first wait is not
            // extended by it and still switches the damage on at 5 s, as seen at 5.1 s.
            run.Run(3);
            ((Behaviour)second).OnTriggerEnter(bus);
            run.Run(2.1);
            Assert.True(car.CollisionDamage); // 5 s after the first hit

            // A cut-scene that had switched the dents off meanwhile still gets them back at 8 s.
            car.CollisionDamage = false;
            // This brings the clock to 8.1 s, just after the second pedestrian's wait ends.
            run.Run(3);
            Assert.True(car.CollisionDamage);
        }
    }

    [Fact]
    public void Only_the_bus_counts_and_a_pedestrian_switched_off_mid_wait_leaves_the_dents_off()
    {
        var (run, car, bus) = HitWorld();
        using (run)
        {
            var character = Pedestrian(run, "Walker");
            var stranger = run.Host.Scenes.Active.CreateObject("Stranger").AddComponent(new Collider { Size = Vector3.One });
            // The tag differs from the bus's only in its capital letter, so this also shows that
            // the comparison is case-sensitive.
            stranger.SceneObject.Tag = "player";
            ((Behaviour)character).OnTriggerEnter(stranger);
            Assert.True(character.GetComponent<Animator>()!.Enabled);
            Assert.True(car.CollisionDamage);

            ((Behaviour)character).OnTriggerEnter(bus);
            // The wait belongs to the pedestrian's object and ends with it, so nothing switches
            // the damage back on, even after 6 s.
            character.SceneObject.SetActive(false);
            run.Run(6);
            Assert.False(car.CollisionDamage);
        }
    }

    [Fact]
    public void A_hazard_zone_shows_its_warning_and_sounds_the_one_horn_while_the_bus_is_inside()
    {
        using var game = new TestGame().WithScenes(("Drive", _ => { }));
        var scene = game.Host.Scenes.Active;
        // The horn belongs to the traffic system and is reached through its static Instance, so
        // this object has to exist and be stepped before the horn is read.
        scene.CreateObject("Traffic").AddComponent<TrafficSystem>();
        var zones = new BlinkZoneControl[2];
        for (int i = 0; i < zones.Length; i++)
        {
            var warning = scene.CreateObject("Warning" + i);
            warning.SetActive(false);
            zones[i] = scene.CreateObject("Hazard" + i).AddComponent(new BlinkZoneControl { currentBlinkingObject = warning });
        }
        var bus = scene.CreateObject("Bus").AddComponent(new Collider { Size = Vector3.One });
        bus.SceneObject.Tag = "Player";
        game.Step();
        var horn = TrafficSystem.Instance!.Horn!;

        ((Behaviour)zones[0]).OnTriggerEnter(bus);
        Assert.True(horn.IsPlaying && zones[0].currentBlinkingObject!.ActiveSelf);
        ((Behaviour)zones[1]).OnTriggerEnter(bus);
        Assert.True(horn.IsPlaying && zones[1].currentBlinkingObject!.ActiveSelf);
        ((Behaviour)zones[0]).OnTriggerExit(bus);
        // Zone 1 still has the bus inside and keeps its warning on: the warnings are separate for
        // each zone, and only the sound is common to both.
        Assert.False(horn.IsPlaying); // the horn is shared: leaving either zone stops it
        Assert.False(zones[0].currentBlinkingObject!.ActiveSelf);
        Assert.True(zones[1].currentBlinkingObject!.ActiveSelf);
    }

    [Fact]
    public void The_test_zone_switches_its_sound_on_only_for_the_hello_cube()
    {
        using var game = new TestGame().WithScenes(("Drive", _ => { }));
        var scene = game.Host.Scenes.Active;
        var zone = scene.CreateObject("Zone");
        // The source starts disabled but with PlayOnAwake set, so enabling it is enough to make it
        // play.
        var sound = zone.AddComponent(new AudioSource { Clip = new AudioClip("hello", new float[100], 100), PlayOnAwake = true, Enabled = false });
        var cube = zone.AddComponent<HelloCube>();
        var visitor = scene.CreateObject("Visitor").AddComponent(new Collider { Size = Vector3.One });
        game.Step();

        visitor.SceneObject.Tag = "Player";
        ((Behaviour)cube).OnTriggerEnter(visitor);
        Assert.False(sound.Enabled);
        visitor.SceneObject.Tag = "HelloCube";
        ((Behaviour)cube).OnTriggerEnter(visitor);
        Assert.True(sound.Enabled && sound.IsPlaying);
    }
}
