/*
 * Runs small scenes through the engine's physics and checks what a game would see: poses,
 * velocities, contact calls and query hits. Each test builds its world in the callback given to
 * WithScenes and catches the objects it needs in captured variables, which are filled by the time
 * that call returns. It then sets velocities or switches, advances the game with Run (seconds) or
 * Step (frames), and asserts. Expected numbers follow from the box sizes, speeds and times in the
 * test, so changing a builder's defaults shifts many of them.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Engine.Tests.Physics;

public sealed class PhysicsWorldTests
{
    /// <summary>
    /// The centre of a crate of size 1 rests at 0.5, and the range allows 0.05 either way. The
    /// speed check rules out a crate that only happens to be passing that height.
    /// </summary>
    [Fact]
    public void A_crate_dropped_on_the_ground_comes_to_rest_on_it()
    {
        RigidBody? body = null;
        using var game = new TestGame().WithScenes(("World", s =>
        {
            PhysicsKit.Ground(s);
            body = PhysicsKit.Crate(s, "Crate", new Vector3(0f, 3f, 0f)).Body;
        }));

        game.Run(3.0);

        Assert.InRange(body!.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
    }

    [Fact]
    public void A_worlds_pair_table_starts_small_and_a_pile_of_more_pairs_grows_it_and_still_collides()
    {
        // The first world is disposed before the second is made; its single crate must leave the
        // table at its starting size.
        using (var small = new TestGame().WithScenes(("World", s =>
        {
            PhysicsKit.Ground(s);
            PhysicsKit.Crate(s, "Crate", new Vector3(0f, 3f, 0f));
        })))
        {
            small.Run(1.0);
            Assert.Equal(PairTable.Slots, small.Host.Physics.PairTableSize.Slots);
        }

        // Fifty crates dropped into one another: 1,225 overlapping pairs, more than half of
        // the small table.
        const int count = 50;
        var crates = new List<RigidBody>();
        using var game = new TestGame().WithScenes(("World", s =>
        {
            PhysicsKit.Ground(s);
            for (int i = 0; i < count; i++)
            {
                // Five columns 0.1 apart and ten rows 0.09 apart: the furthest crates differ by
                // 0.4 in x and 0.81 in y, both under the crate size of 1, so each crate overlaps
                // all the others at the start. Spreading them wider would lower the pair count and
                // the table might not grow.
                crates.Add(PhysicsKit.Crate(s, "Crate" + i, new Vector3((i % 5) * 0.1f, 1f + ((i / 5) * 0.09f), 0f)).Body);
            }
        }));

        game.Run(4.0);

        Assert.True(game.Host.Physics.PairTableSize.Slots > PairTable.Slots, $"the table stayed at {game.Host.Physics.PairTableSize.Slots} slots");
        // Pushed apart and resting on the ground or on each other, none through the ground or in another.
        Assert.All(crates, c => Assert.True(c.Transform.Position.Y > 0.4f, $"{c.SceneObject.Name} sank to {c.Transform.Position.Y}"));
        for (int a = 0; a < count; a++)
        {
            for (int b = a + 1; b < count; b++)
            {
                // Two crates of size 1 side by side stand about 1 apart on some axis. Taking the
                // largest axis gap and asking for 0.7 leaves room for tilted crates and slight
                // overlap, yet still catches one crate left inside another.
                var gap = Vector3.Abs(crates[a].Transform.Position - crates[b].Transform.Position);
                Assert.True(MathF.Max(gap.X, MathF.Max(gap.Y, gap.Z)) > 0.7f, $"crates {a} and {b} are {gap} apart");
            }
        }
    }

    /// <summary>
    /// The zone spans x from -2 to 2 and the crate reaches 0.5 each way, so they overlap while the
    /// crate's centre is between -2.5 and 2.5. From -6 at 4 m/s that is from about 0.9 s to 2.1 s,
    /// well within the 4 s run.
    /// </summary>
    [Fact]
    public void A_body_passing_through_a_trigger_reports_enter_and_exit_once_each_and_is_not_pushed()
    {
        ContactProbe? zoneProbe = null;
        ContactProbe? crateProbe = null;
        RigidBody? body = null;
        using var game = new TestGame().WithScenes(("World", s =>
        {
            var zone = PhysicsKit.Box(s, "Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
            zoneProbe = zone.AddComponent<ContactProbe>();
            var crate = PhysicsKit.Crate(s, "Crate", new Vector3(-6f, 1f, 0f));
            // With no ground in this world, gravity would drop the crate below the zone before it
            // arrived.
            crate.Body.UseGravity = false;
            body = crate.Body;
            crateProbe = crate.Object.AddComponent<ContactProbe>();
        }));
        body!.Velocity = new Vector3(4f, 0f, 0f);

        game.Run(4.0);

        Assert.Equal(["enter Crate", "exit Crate"], zoneProbe!.Journal);
        Assert.Equal(["enter Zone", "exit Zone"], crateProbe!.Journal);
        // A solid contact would have slowed or stopped the crate; the small margin below 4 leaves
        // room for light damping.
        Assert.InRange(body.Velocity.X, 3.9f, 4.01f);
    }

    /// <summary>
    /// Both ways of moving a kinematic body must be noticed by triggers: asking the body to move,
    /// and writing the transform directly.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kinematic_body_moved_through_a_trigger_reports_enter_and_exit(bool byMovePosition)
    {
        ContactProbe? zoneProbe = null;
        RigidBody? body = null;
        using var game = new TestGame().WithScenes(("World", s =>
        {
            zoneProbe = PhysicsKit.Box(s, "Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true).AddComponent<ContactProbe>();
            body = PhysicsKit.Crate(s, "Crate", new Vector3(-6f, 1f, 0f)).Body;
            body.IsKinematic = true;
        }));
        var moving = body!;
        for (int frame = 0; frame < 240; frame++)
        {
            // Each frame advances 0.05, so the crate's centre reaches the overlap at -2.5 on frame
            // 70, leaves it at 2.5 on frame 170 and ends at 5.95, clear of the zone.
            var next = new Vector3(-6f + frame * 0.05f, 1f, 0f);
            if (byMovePosition)
            {
                moving.MovePosition(next);
            }
            else
            {
                moving.Transform.Position = next; // a tween setting the pose each frame
            }
            game.Step();
        }

        Assert.Equal(["enter Crate", "exit Crate"], zoneProbe!.Journal);
    }

    /// <summary>
    /// The crate starts at its resting height, already inside the zone, so the enter has to come
    /// from an overlap that exists at the start and not from a crossing. Three seconds of rest must
    /// then add neither a second enter nor an exit.
    /// </summary>
    [Fact]
    public void A_body_resting_inside_a_trigger_enters_once_and_does_not_exit()
    {
        ContactProbe? zoneProbe = null;
        using var game = new TestGame().WithScenes(("World", s =>
        {
            PhysicsKit.Ground(s);
            zoneProbe = PhysicsKit.Box(s, "Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true).AddComponent<ContactProbe>();
            PhysicsKit.Crate(s, "Crate", new Vector3(0f, 0.5f, 0f));
        }));

        game.Run(3.0);

        Assert.Equal(["enter Crate"], zoneProbe!.Journal);
    }

    /// <summary>
    /// The text picks the case in the switch below as well as naming the run. A text that matches
    /// neither case label falls to the default branch, which destroys the zone, so change both
    /// places together.
    /// </summary>
    [Theory]
    [InlineData("deactivated before the body arrives")]
    [InlineData("collider disabled before the body arrives")]
    [InlineData("destroyed before the body arrives")]
    public void A_zone_switched_off_fires_nothing(string how)
    {
        SceneObject? zone = null;
        ContactProbe? crateProbe = null;
        RigidBody? body = null;
        using var game = new TestGame().WithScenes(("World", s =>
        {
            zone = PhysicsKit.Box(s, "Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
            zone.AddComponent<ContactProbe>();
            var crate = PhysicsKit.Crate(s, "Crate", new Vector3(-6f, 1f, 0f));
            crate.Body.UseGravity = false;
            body = crate.Body;
            crateProbe = crate.Object.AddComponent<ContactProbe>();
        }));
        switch (how)
        {
            case "deactivated before the body arrives":
                zone!.SetActive(false);
                break;
            case "collider disabled before the body arrives":
                zone!.GetComponent<Collider>()!.Enabled = false;
                break;
            default:
                game.Host.Destroy(zone!);
                break;
        }
        // The crate is set moving only after the zone is off. At 4 m/s for 4 s it goes from -6 to
        // about 10, right through the place where the zone stood.
        body!.Velocity = new Vector3(4f, 0f, 0f);

        game.Run(4.0);

        Assert.Empty(crateProbe!.Journal);
        // A destroyed zone is not asked for its probe; there the crate's empty journal is the
        // evidence.
        if (how != "destroyed before the body arrives")
        {
            Assert.Empty(zone!.GetComponent<ContactProbe>()!.Journal);
        }
    }

    /// <summary>
    /// Switching the zone off forgets the overlap without reporting an exit, so switching it on
    /// again counts the crate, which has not moved, as a new arrival. Game code that pairs enters
    /// with exits has to allow for two enters in a row.
    /// </summary>
    [Fact]
    public void A_zone_switched_off_while_the_body_is_inside_stays_quiet_and_reports_a_fresh_enter_when_switched_on()
    {
        SceneObject? zone = null;
        ContactProbe? zoneProbe = null;
        using var game = new TestGame().WithScenes(("World", s =>
        {
            PhysicsKit.Ground(s);
            zone = PhysicsKit.Box(s, "Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
            zoneProbe = zone.AddComponent<ContactProbe>();
            PhysicsKit.Crate(s, "Crate", new Vector3(0f, 0.5f, 0f));
        }));
        game.Run(1.0);
        zone!.SetActive(false);
        game.Run(1.0);
        Assert.Equal(["enter Crate"], zoneProbe!.Journal);

        zone.SetActive(true);
        game.Run(1.0);

        Assert.Equal(["enter Crate", "enter Crate"], zoneProbe.Journal);
    }

    /// <summary>
    /// The crate's underside falls 1.5 m, from y = 1.5 to the ground at 0. Under gravity near 9.8
    /// that gives an impact of about sqrt(2 x 9.8 x 1.5) = 5.4 m/s, the middle of the accepted
    /// speed range.
    /// </summary>
    [Fact]
    public void A_crate_landing_on_the_ground_reports_one_collision_enter_on_each_side()
    {
        ContactProbe? groundProbe = null;
        ContactProbe? crateProbe = null;
        using var game = new TestGame().WithScenes(("World", s =>
        {
            groundProbe = PhysicsKit.Ground(s).AddComponent<ContactProbe>();
            var crate = PhysicsKit.Crate(s, "Crate", new Vector3(0f, 2f, 0f));
            crateProbe = crate.Object.AddComponent<ContactProbe>();
        }));

        game.Run(3.0);

        // Exact journals also show that settling and resting add no further hits.
        Assert.Equal(["hit Crate"], groundProbe!.Journal);
        Assert.Equal(["hit Ground"], crateProbe!.Journal);
        // The normal is seen from the side of the object that receives the call: the crate, lying
        // above, gets one that points up.
        var hit = crateProbe.Collisions[0];
        Assert.True(hit.Normal.Y > 0.9f, $"the crate's normal points away from the ground: {hit.Normal}");
        Assert.InRange(hit.RelativeSpeed, 3f, 8f);
    }

    /// <summary>
    /// A contact is reported per pair of colliders, not per triangle. The crate covers -0.25 to
    /// 1.25 in x and z, so it lands across a block of 3 x 3 cells and touches many triangles at
    /// once, yet one hit is expected.
    /// </summary>
    [Fact]
    public void A_crate_on_a_mesh_floor_of_many_triangles_reports_one_collision_enter()
    {
        ContactProbe? crateProbe = null;
        using var game = new TestGame().WithScenes(("World", s =>
        {
            var floor = s.CreateObject("Floor");
            var (vertices, indices) = PhysicsKit.Grid(8, 1f);
            floor.AddComponent(new Collider()).SetMesh(vertices, indices);
            var crate = PhysicsKit.Crate(s, "Crate", new Vector3(0.5f, 2f, 0.5f), size: 1.5f);
            crateProbe = crate.Object.AddComponent<ContactProbe>();
        }));

        game.Run(3.0);

        Assert.Equal(["hit Floor"], crateProbe!.Journal);
        // Half of the 1.5 size is 0.75, the resting height above a mesh lying at y = 0.
        Assert.InRange(crateProbe.SceneObject.Transform.Position.Y, 0.7f, 0.8f);
    }

    /// <summary>
    /// Colliding layers leave the crate resting near 0.5, above the limit of 0.44. Otherwise 2 s of
    /// free fall is roughly 20 m, so it ends near -17: above the loose limit of -100 and below the
    /// -5 that proves it went through.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, -100f)]
    public void Layers_that_do_not_meet_pass_through_each_other(bool collide, float expectedAtLeast)
    {
        RigidBody? body = null;
        using var game = new TestGame().WithScenes(("World", s =>
        {
            // The rule is set before any collider of this scene is made, so no contact can form
            // under the default one.
            s.Host.Physics.Layers.SetCollide(0, 5, collide);
            PhysicsKit.Ground(s);
            body = PhysicsKit.Crate(s, "Crate", new Vector3(0f, 3f, 0f), layer: 5).Body;
        }));

        game.Run(2.0);

        Assert.True(body!.Transform.Position.Y >= expectedAtLeast - 0.06f, $"crate at {body.Transform.Position.Y}");
        if (!collide)
        {
            Assert.True(body.Transform.Position.Y < -5f, "the crate should have fallen through");
        }
    }

    /// <summary>
    /// The queries run straight after loading, with no step in between, so colliders have to be
    /// findable as soon as the scene is built.
    /// </summary>
    [Fact]
    public void Ray_casts_find_the_nearest_collider_on_the_masked_layers_and_pass_through_triggers()
    {
        using var game = new TestGame().WithScenes(("World", s =>
        {
            PhysicsKit.Box(s, "Near", new Vector3(0f, 0f, -5f), Vector3.One, layer: 3);
            PhysicsKit.Box(s, "Far", new Vector3(0f, 0f, -10f), Vector3.One);
            PhysicsKit.Box(s, "Zone", new Vector3(0f, 0f, -2f), Vector3.One, trigger: true);
        }));
        var physics = game.Host.Physics;

        Assert.True(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 50f, PhysicsLayers.AllLayers, out var hit));
        Assert.Equal("Near", hit.Collider.Name);
        // Near is centred at -5 with a half depth of 0.5, so its face is at 4.5. The zone's face
        // at 1.5 is closer, and this distance shows that it was passed over.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(Vector3.UnitZ, hit.Normal);

        // Clearing bit 3 leaves out Near's layer, so the ray carries on to the box behind it.
        Assert.True(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 50f, ~(1 << 3), out hit));
        Assert.Equal("Far", hit.Collider.Name);

        // A reach of 4 ends before the face at 4.5, and the next ray points away from all the
        // boxes.
        Assert.False(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 4f, PhysicsLayers.AllLayers, out _));
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, PhysicsLayers.AllLayers, out _));
    }

    /// <summary>
    /// A sphere cast reports how far the ball's centre travels before it touches. A ball of radius
    /// 0.5 meets the wall face at 4.5 after 4, which is why the distance is not that of a ray.
    /// </summary>
    [Fact]
    public void A_swept_ball_stops_short_by_its_radius_touches_what_a_thin_ray_misses_and_starts_inside_at_zero()
    {
        using var game = new TestGame().WithScenes(("World", s =>
        {
            PhysicsKit.Box(s, "Wall", new Vector3(0f, 0f, -5f), Vector3.One);
            PhysicsKit.Box(s, "Zone", new Vector3(0f, 0f, -2f), Vector3.One, trigger: true);
            PhysicsKit.Box(s, "Post", new Vector3(1.2f, 0f, -12f), new Vector3(0.2f, 2f, 0.2f));
        }));
        var physics = game.Host.Physics;

        Assert.True(physics.SphereCast(Vector3.Zero, 0.5f, -Vector3.UnitZ, 50f, PhysicsLayers.AllLayers, out var hit));
        Assert.Equal("Wall", hit.Collider.Name);
        Assert.Equal(4f, hit.Distance, 2);

        // Beside the wall, a ray passes the thin post; a ball as wide as a camera does not.
        var beside = new Vector3(0.75f, 0f, -7f);
        Assert.False(physics.Raycast(beside, -Vector3.UnitZ, 20f, PhysicsLayers.AllLayers, out _));
        // The post's near side is at x = 1.1, 0.35 from this path: outside a ray, but within the
        // ball's radius of 0.45. The start at z = -7 is already behind the wall, so the wall
        // cannot be what is hit.
        Assert.True(physics.SphereCast(beside, 0.45f, -Vector3.UnitZ, 20f, PhysicsLayers.AllLayers, out hit));
        Assert.Equal("Post", hit.Collider.Name);

        // Starting inside a solid box counts as a hit at distance zero, while starting inside a
        // trigger, checked last, is no hit at all.
        Assert.True(physics.SphereCast(new Vector3(0f, 0f, -5f), 0.1f, Vector3.UnitY, 0.01f, PhysicsLayers.AllLayers, out hit));
        Assert.Equal(0f, hit.Distance, 3);
        Assert.False(physics.SphereCast(new Vector3(0f, 0f, -2f), 0.1f, Vector3.UnitY, 0.01f, PhysicsLayers.AllLayers, out _));
    }

    [Fact]
    public void A_sphere_cast_makes_no_garbage()
    {
        using var game = new TestGame().WithScenes(("World", s => PhysicsKit.Box(s, "Wall", new Vector3(0f, 0f, -5f), Vector3.One)));
        var physics = game.Host.Physics;
        // One cast before measuring keeps first-use costs, such as compiling the method, out of
        // the count.
        physics.SphereCast(Vector3.Zero, 0.4f, -Vector3.UnitZ, 20f, PhysicsLayers.AllLayers, out _);
        var meter = new AllocationMeter();
        meter.Measure(100, () =>
        {
            // One cast hits the wall and the other finds nothing, so both outcomes are measured.
            physics.SphereCast(Vector3.Zero, 0.4f, -Vector3.UnitZ, 20f, PhysicsLayers.AllLayers, out _);
            physics.SphereCast(Vector3.Zero, 0.4f, Vector3.UnitZ, 20f, PhysicsLayers.AllLayers, out _);
        });
        meter.AssertNothingAllocated();
    }

    /// <summary>
    /// The ray at x = 2 misses a box reaching only to 0.5, then hits it once a width of 6 takes it
    /// to 3. No step comes between the resize and the second ray, so the size setter itself must
    /// update the world. The depth is unchanged, hence 4.5 again.
    /// </summary>
    [Fact]
    public void A_collider_resized_in_the_world_takes_its_new_size_at_once()
    {
        Collider? box = null;
        using var game = new TestGame().WithScenes(("World", s => box = PhysicsKit.Box(s, "Box", new Vector3(0f, 0f, -5f), Vector3.One).GetComponent<Collider>()));
        var physics = game.Host.Physics;
        Assert.False(physics.Raycast(new Vector3(2f, 0f, 0f), -Vector3.UnitZ, 50f, PhysicsLayers.AllLayers, out _));

        box!.Size = new Vector3(6f, 1f, 1f);

        Assert.True(physics.Raycast(new Vector3(2f, 0f, 0f), -Vector3.UnitZ, 50f, PhysicsLayers.AllLayers, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    /// <summary>
    /// Fixed colliders have no body to report movement, so the world must follow their transforms,
    /// including a change made only to a parent.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fixed_collider_moved_by_the_game_stops_things_where_it_now_stands(bool byItsParent)
    {
        SceneObject? gate = null;
        using var game = new TestGame().WithScenes(("World", s =>
        {
            gate = PhysicsKit.Box(s, "Gate", new Vector3(0f, 0f, -5f), Vector3.One);
            if (byItsParent)
            {
                gate.Transform.SetParent(s.CreateObject("Post").Transform);
            }
        }));
        var physics = game.Host.Physics;
        var moved = byItsParent ? gate!.Transform.Parent! : gate!.Transform;
        game.Step();

        // The gate's centre goes from -5 to -9, which puts its face at 8.5; the second move brings
        // it to -7 and the face to 6.5.
        moved.Position += new Vector3(0f, 0f, -4f);
        game.Step(2);
        Assert.True(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 50f, PhysicsLayers.AllLayers, out var hit));
        Assert.Equal(8.5f, hit.Distance, 3);

        // Moved again once the world has followed the first move.
        moved.Position += new Vector3(0f, 0f, 2f);
        game.Step();
        Assert.True(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 50f, PhysicsLayers.AllLayers, out hit));
        Assert.Equal(6.5f, hit.Distance, 3);
    }

    /// <summary>
    /// At fifty physics steps a second, 1.5 s gives 75 moves of 0.06, which is 4.5 m: from -3 to
    /// 1.5. The range accepts one move more or fewer. The pusher's front face ends near 2.5, so a
    /// crate that was really pushed has its centre beyond 2.
    /// </summary>
    [Fact]
    public void A_kinematic_body_goes_where_it_is_moved_and_pushes_a_crate_aside()
    {
        RigidBody? pusher = null;
        RigidBody? crate = null;
        using var game = new TestGame().WithScenes(("World", s =>
        {
            PhysicsKit.Ground(s);
            var p = PhysicsKit.Crate(s, "Pusher", new Vector3(-3f, 1f, 0f), size: 2f);
            p.Body.IsKinematic = true;
            pusher = p.Body;
            crate = PhysicsKit.Crate(s, "Crate", new Vector3(0f, 0.5f, 0f)).Body;
        }));

        var pusherBody = pusher!;
        var driver = pusherBody.SceneObject.AddComponent(new FixedMover { Body = pusherBody, Step = new Vector3(0.06f, 0f, 0f) });
        game.Run(1.5);
        // The mover stops first, and the extra 0.2 s lets the shown pose catch up with the last
        // move before it is read.
        driver.Enabled = false;
        game.Run(0.2);

        Assert.InRange(pusherBody.Transform.Position.X, -3f + 0.06f * 74, -3f + 0.06f * 76);
        Assert.Equal(1f, pusherBody.Transform.Position.Y, 3);
        Assert.True(crate!.Transform.Position.X > 2f, $"crate at {crate.Transform.Position}");
    }

    /// <summary>
    /// Both calls are made with no step between them, so the rotation must not bring back the old
    /// position, nor lose the new one. The target is on the ground at resting height, so the crate
    /// stays there while the game runs on.
    /// </summary>
    [Fact]
    public void Moving_a_dynamic_body_by_position_then_rotation_places_it_at_that_pose()
    {
        RigidBody? body = null;
        using var game = new TestGame().WithScenes(("World", s =>
        {
            PhysicsKit.Ground(s);
            body = PhysicsKit.Crate(s, "Crate", new Vector3(0f, 0.5f, 0f)).Body;
        }));
        game.Run(0.5);

        body!.MovePosition(new Vector3(20f, 0.5f, -10f));
        body.MoveRotation(Rotations.Yaw(90f));
        game.Run(0.5);

        Assert.True(Vector3.Distance(new Vector3(20f, 0.5f, -10f), body.Transform.Position) < 0.05f, $"at {body.Transform.Position}");
        Assert.True(Rotations.Angle(Rotations.Yaw(90f), body.Transform.Rotation) < 1f);
    }

    /// <summary>
    /// Follows one child collider through three states: fixed while no rigid body is above it, part
    /// of the falling body once one is added to its parent, and fixed again when that body is
    /// destroyed.
    /// </summary>
    [Fact]
    public void A_rigid_body_added_late_takes_the_colliders_below_it_and_one_removed_leaves_them_fixed()
    {
        SceneObject? crate = null;
        using var game = new TestGame().WithScenes(("World", s =>
        {
            crate = s.CreateObject("Crate");
            crate.Transform.Position = new Vector3(0f, 10f, 0f);
            crate.CreateChild("Shell").AddComponent(new Collider { Size = Vector3.One });
        }));
        game.Run(0.5);
        Assert.Equal(10f, crate!.Transform.Position.Y, 3);

        var body = crate.AddComponent(new RigidBody { Mass = 5f });
        game.Run(0.5);
        // Half a second of fall is about 1.2 m, which takes the crate from 10 to roughly 8.8.
        Assert.True(crate.Transform.Position.Y < 9f, "the crate should fall once it has a body");
        Assert.Same(body, crate.GetChild(0).GetComponent<Collider>()!.AttachedRigidBody);

        game.Host.Destroy(body);
        game.Step();
        // The height is read one step after the destroy, so movement during that frame does not
        // count against the check that the crate now stays put.
        float stopped = crate.Transform.Position.Y;
        game.Run(0.5);

        Assert.Equal(stopped, crate.Transform.Position.Y, 3);
        var shell = crate.GetChild(0).GetComponent<Collider>()!;
        Assert.True(shell.InWorld);
        Assert.Null(shell.AttachedRigidBody);
        // The ray shows that the shell can still be found in the world at the height where it
        // stopped, and not just that its flags say so.
        Assert.True(game.Host.Physics.Raycast(new Vector3(0f, stopped, -5f), Vector3.UnitZ, 10f, PhysicsLayers.AllLayers, out var hit));
        Assert.Same(shell, hit.Collider);
    }

    /// <summary>
    /// At -2 m/s for half a second the body is near z = -1. The teleport puts z back to 0, and the
    /// second half second brings it to -1 again; a lost velocity would leave it at 0.
    /// </summary>
    [Fact]
    public void Setting_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        RigidBody? body = null;
        using var game = new TestGame().WithScenes(("World", s =>
        {
            body = PhysicsKit.Crate(s, "Crate", Vector3.Zero).Body;
            body.UseGravity = false;
        }));
        body!.Velocity = new Vector3(0f, 0f, -2f);
        game.Run(0.5);

        body.Transform.Position = new Vector3(100f, 5f, 0f);
        game.Run(0.5);

        Assert.Equal(100f, body.Transform.Position.X, 3);
        Assert.InRange(body.Transform.Position.Z, -1.1f, -0.9f);
    }

    /// <summary>
    /// A body stepping fifty times a second moves 0.12 m a step at this speed, and at sixty frames
    /// a second about one frame in six has no step of its own. The transform therefore has to be
    /// blended between steps, and reading it each frame shows whether that works.
    /// </summary>
    [Fact]
    public void The_shown_pose_moves_every_frame_although_the_body_steps_at_fifty_a_second()
    {
        RigidBody? body = null;
        using var game = new TestGame().WithScenes(("World", s =>
        {
            body = PhysicsKit.Crate(s, "Crate", Vector3.Zero).Body;
            body.UseGravity = false;
            // Without drag the speed stays at 6 m/s, so the same range fits all 30 frames.
            body.Drag = 0f;
        }));
        body!.Velocity = new Vector3(6f, 0f, 0f);
        game.Run(0.5);

        var steps = new List<float>();
        float last = body.Transform.Position.X;
        for (int i = 0; i < 30; i++)
        {
            game.Step();
            float now = body.Transform.Position.X;
            steps.Add(now - last);
            last = now;
        }

        // 6 m/s at 60 frames a second is 0.1 m a frame; without interpolation some frames would show 0 or 0.12.
        Assert.All(steps, d => Assert.InRange(d, 0.085f, 0.115f));
    }

    /// <summary>
    /// Spin is given on all three axes, but X and Z are frozen beforehand, so only the turn about Y
    /// may survive; its limit of 0.5 out of 1 leaves room for damping.
    /// </summary>
    [Fact]
    public void Frozen_rotations_and_drag_hold()
    {
        RigidBody? body = null;
        using var game = new TestGame().WithScenes(("World", s =>
        {
            body = PhysicsKit.Crate(s, "Crate", Vector3.Zero).Body;
            body.UseGravity = false;
            body.FreezeRotationX = true;
            body.FreezeRotationZ = true;
            body.Drag = 2f;
        }));
        body!.AngularVelocity = new Vector3(3f, 1f, 3f);
        body.Velocity = new Vector3(10f, 0f, 0f);

        game.Run(1.0);

        var av = body.AngularVelocity;
        Assert.Equal(0f, av.X, 4);
        Assert.Equal(0f, av.Z, 4);
        Assert.True(av.Y > 0.5f);
        // Drag 2 keeps about 1 / (1 + 2 x 0.02) a step: 10 x 0.9615^50 = 1.4 m/s.
        Assert.InRange(body.Velocity.X, 1.2f, 1.6f);
    }
}

/// <summary>Moves a kinematic body a fixed step each physics step.</summary>
internal sealed class FixedMover : Behaviour
{
    public RigidBody? Body { get; set; }

    public Vector3 Step { get; set; }

    /// <summary>
    /// Adds to the body's own position, not to the transform, which shows a pose between steps and
    /// could make the moves fall short. Body must be set before the first physics step.
    /// </summary>
    protected internal override void FixedUpdate() => Body!.MovePosition(Body.Position + Step);
}
