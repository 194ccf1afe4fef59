/*
 * Checks that a fixed collider switched off leaves queries and contacts while the physics world
 * keeps its body ready for reuse. Two counts tell the states apart: HeldBodies still includes a
 * body that is switched off, and BodyCount gives the bodies in the world. The tests switch objects
 * with SetActive, then check with rays, a passing body or these counts that the return is correct,
 * cheap in memory and leaves nothing behind after a destroy.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Engine.Tests.Physics;

/// <summary>Fixed colliders switched off and on again, as a level does with its stops' zones and the next leg's arrows.</summary>
[Collection(MeasuredAloneCollection.Name)]
public sealed class ZoneParkingTests
{
    /// <summary>
    /// Each row holds a label, a change made while the wall is off, and the distance to its near
    /// face afterwards. The wall starts at z = -5 with size 1, so 4.5; growing it to 3 brings the
    /// face to 5 - 1.5 = 3.5, and moving the parent by -2 puts it at 7 - 0.5 = 6.5. The sphere has
    /// radius 0.5, so straight on it is met at 4.5 like the box.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, float> ChangesWhileOff => new()
    {
        { "left as it was", _ => { }, 4.5f },
        { "moved", zone => zone.Transform.Position = new Vector3(0f, 0f, -8f), 7.5f },
        { "resized", zone => zone.GetComponent<Collider>()!.Size = new Vector3(3f), 3.5f },
        { "moved by its parent", zone => zone.Transform.Parent!.Position = new Vector3(0f, 0f, -2f), 6.5f },
        { "turned into a sphere", zone => zone.GetComponent<Collider>()!.Shape = ColliderShape.Sphere, 4.5f },
    };

    [Theory]
    [MemberData(nameof(ChangesWhileOff))]
    public void A_wall_switched_on_again_stands_where_and_as_it_is_then(string change, Action<SceneObject> whileOff, float distance)
    {
        SceneObject wall = null!;
        using var game = new TestGame().WithScenes(("World", s =>
        {
            wall = PhysicsKit.Box(s, "Wall", new Vector3(0f, 0f, -5f), Vector3.One);
            wall.Transform.SetParent(s.CreateObject("Post").Transform);
        }));
        var physics = game.Host.Physics;
        game.Step();
        int held = physics.HeldBodies;

        wall.SetActive(false);
        game.Step();
        // The wall must be gone from queries before the change is made; the label is passed on to
        // say which row failed.
        Assert.False(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 50f, PhysicsLayers.AllLayers, out _), change);
        whileOff(wall);
        wall.SetActive(true);
        game.Step();

        Assert.True(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 50f, PhysicsLayers.AllLayers, out var hit), change);
        Assert.Equal(distance, hit.Distance, 3);
        // An equal count shows that the wall came back without leaving a second body behind.
        Assert.Equal(held, physics.HeldBodies);
    }

    [Fact]
    public void A_zone_switched_off_and_on_again_still_tells_the_bus_it_arrived_and_makes_next_to_no_garbage_doing_it()
    {
        ContactProbe zone = null!;
        RigidBody bus = null!;
        using var game = new TestGame().WithScenes(("World", s =>
        {
            zone = PhysicsKit.Box(s, "Stop", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true).AddComponent<ContactProbe>();
            bus = PhysicsKit.Crate(s, "Bus", new Vector3(-6f, 1f, 0f)).Body;
            bus.UseGravity = false;
        }));
        var stop = zone.SceneObject;
        int held = game.Host.Physics.HeldBodies;
        // These rounds are not measured, so one-off costs of the first switches stay out of the
        // count below.
        for (int i = 0; i < 3; i++)
        {
            stop.SetActive(false);
            game.Step();
            stop.SetActive(true);
            game.Step();
        }
        // Building the zone's body and shapes again would cost over a kilobyte each time; the
        // kept ones cost the physics library a few bytes to take back.
        const int Cycles = 400;
        // The counter covers this thread only, and the loop makes no game step, so the figure is
        // the cost of the two switches themselves. The limit applies to the average over 400
        // cycles.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Cycles; i++)
        {
            stop.SetActive(false);
            stop.SetActive(true);
        }
        long perCycle = (GC.GetAllocatedBytesForCurrentThread() - before) / Cycles;
        Assert.True(perCycle < 64, $"{perCycle} B a time");
        Assert.Equal(held, game.Host.Physics.HeldBodies);

        // The bus has stood at x = -6, outside the zone, through all the switching, so the journal
        // is still empty. Driving through now proves that the reused zone still reports both
        // calls.
        bus.Velocity = new Vector3(4f, 0f, 0f);
        game.Run(4.0);
        Assert.Equal(["enter Bus", "exit Bus"], zone.Journal);
    }

    /// <summary>
    /// Objects switched off while the scene is being built must have their bodies made at load, or
    /// that cost would fall on the first switch during play.
    /// </summary>
    [Fact]
    public void Zones_built_switched_off_are_ready_at_load_and_switching_them_on_makes_next_to_no_garbage()
    {
        const int Zones = 300;
        var zones = new List<SceneObject>();
        SceneObject wall = null!;
        using var game = new TestGame().WithScenes(("World", s =>
        {
            for (int i = 0; i < Zones; i++)
            {
                // The zones stand 10 apart and are 4 wide, so they do not touch, and at z = 50
                // they are behind the rays cast towards -Z.
                var zone = PhysicsKit.Box(s, $"Stop{i}", new Vector3(i * 10f, 1f, 50f), new Vector3(4f, 2f, 4f), trigger: true);
                zone.SetActive(false);
                zones.Add(zone);
            }
            wall = PhysicsKit.Box(s, "Wall", new Vector3(0f, 0f, -5f), Vector3.One);
            wall.SetActive(false);
        }));
        var physics = game.Host.Physics;
        game.Step();
        // The first one shows the code the way.
        zones[0].SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < Zones; i++)
        {
            zones[i].SetActive(true);
        }
        long perZone = (GC.GetAllocatedBytesForCurrentThread() - before) / (Zones - 1);
        Assert.True(perZone < 64, $"{perZone} B a zone");

        Assert.False(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 50f, PhysicsLayers.AllLayers, out _));
        wall.SetActive(true);
        // No step follows the switch, so the wall has to be found by queries at once.
        Assert.True(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 50f, PhysicsLayers.AllLayers, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        // All 300 zones and the wall are on by now, which makes 301.
        Assert.Equal(Zones + 1, physics.BodyCount);
    }

    /// <summary>
    /// Switching off keeps the body held, and only the destroy gives it up. The count drops by
    /// exactly one even though the zone was not in the world at the time.
    /// </summary>
    [Fact]
    public void A_zone_destroyed_while_switched_off_leaves_nothing_in_the_world()
    {
        SceneObject zone = null!;
        using var game = new TestGame().WithScenes(("World", s => zone = PhysicsKit.Box(s, "Stop", new Vector3(0f, 1f, 0f), Vector3.One, trigger: true)));
        var physics = game.Host.Physics;
        game.Step();
        int held = physics.HeldBodies;

        zone.SetActive(false);
        game.Step();
        Assert.Equal(held, physics.HeldBodies);
        game.Host.Destroy(zone);
        game.Step();
        Assert.Equal(held - 1, physics.HeldBodies);
        Assert.Equal(0, physics.BodyCount);
    }
}
