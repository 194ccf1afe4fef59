/*
 * Checks the geometry that the rest of the scene depends on: world poses through parent chains,
 * Euler conversion and headings. Forward is -Z, up is +Y and a positive yaw turns forward towards
 * -X, and the expected numbers follow from that. The pose tests change a parent after its children
 * have been read, so a stale cached pose shows up as a wrong position.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance with a tolerance of 0.001, since rotations leave small rounding errors
    /// that exact equality would trip over.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_follows_the_parent_and_survives_reparenting()
    {
        using var game = new TestGame().WithScenes(("One", _ => { }));
        var scene = game.Host.Scenes.Active;
        var bus = scene.CreateObject("bus");
        bus.Transform.LocalPosition = new Vector3(10, 0, 0);
        bus.Transform.LocalRotation = Rotations.Yaw(90);
        var door = bus.CreateChild("door");
        door.Transform.LocalPosition = new Vector3(0, 0, -2); // two metres ahead of the bus

        // A positive yaw turns forward (-Z) towards -X.
        Near(new Vector3(8, 0, 0), door.Transform.Position);
        Near(new Vector3(-1, 0, 0), bus.Transform.Forward);

        bus.Transform.LocalPosition = new Vector3(0, 0, 0);
        Near(new Vector3(-2, 0, 0), door.Transform.Position);

        // Reparenting keeps the world pose and rewrites the local one, both when leaving a parent
        // here and when joining one below.
        door.Transform.SetParent(null);
        Near(new Vector3(-2, 0, 0), door.Transform.Position);
        Assert.Contains(door, scene.RootObjects);

        door.Transform.Position = new Vector3(1, 2, 3);
        door.Transform.SetParent(bus.Transform);
        Near(new Vector3(1, 2, 3), door.Transform.Position);
        Assert.DoesNotContain(door, scene.RootObjects);
        // The door is a child of the bus by now, so this would close a loop in the hierarchy, and
        // a walk up the parents would not end.
        Assert.Throws<InvalidOperationException>(() => bus.Transform.SetParent(door.Transform));
    }

    [Fact]
    public void A_grandchild_read_before_its_grandparent_turns_sees_the_turn()
    {
        using var game = new TestGame().WithScenes(("One", _ => { }));
        var bus = game.Host.Scenes.Active.CreateObject("bus");
        var body = bus.CreateChild("body");
        var mirror = body.CreateChild("mirror");
        mirror.Transform.LocalPosition = new Vector3(1, 0, 0);
        body.Transform.LocalRotation = Rotations.Yaw(90);

        // Read every cached pose once, then move the top of the chain.
        _ = (mirror.Transform.Rotation, mirror.Transform.Position, mirror.Transform.WorldToLocal, body.Transform.Forward);
        bus.Transform.LocalPosition = new Vector3(0, 0, 5);
        bus.Transform.LocalRotation = Rotations.Yaw(90);

        // The body now faces yaw 180 in the world: forward is +Z and its +X side is -X.
        Near(new Vector3(0, 0, 1), mirror.Transform.Forward);
        // The mirror's local (1, 0, 0) turned by 180 is (-1, 0, 0), and the bus adds 5 along Z.
        Near(new Vector3(-1, 0, 5), mirror.Transform.Position);
        Near(Vector3.Zero, mirror.Transform.InverseTransformPoint(new Vector3(-1, 0, 5)));
        mirror.Transform.Position = Vector3.Zero;
        // World zero lies at (0, 0, -5) from the bus, and undoing the yaw of 180 flips that to (0,
        // 0, 5).
        Near(new Vector3(0, 0, 5), mirror.Transform.LocalPosition);
        Near(Vector3.Zero, mirror.Transform.Position);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 135, 0)]
    [InlineData(0, -90, 0)]
    [InlineData(10, 45, -20)]
    [InlineData(-60, 170, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var back = Rotations.ToEuler(Rotations.Euler(x, y, z));
        // Compares the rotations and not the three numbers, because different Euler triples can
        // describe the same turn.
        Assert.True(Rotations.Angle(Rotations.Euler(x, y, z), Rotations.Euler(back)) < 0.01f, $"({x},{y},{z}) came back as {back}");
    }

    // A walker's heading: forward along the way it goes, upright, whatever the direction's
    // length or height, and the same turn the general look rotation gives.
    [Theory]
    [InlineData(0, 0, -1)]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(-3, 0, 4)]
    [InlineData(0.001f, 0, -0.002f)]
    [InlineData(2, 5, 2)]
    public void Turning_toward_a_direction_faces_it_seen_from_above(float x, float y, float z)
    {
        var direction = new Vector3(x, y, z);
        // Height is dropped before normalizing, so (2, 5, 2) gives the same heading as (2, 0, 2).
        // A direction straight up or down would have no length left here, and no row uses one.
        var flat = Vector3.Normalize(direction with { Y = 0f });
        var turn = Rotations.YawToward(direction);
        Near(flat, Vector3.Transform(-Vector3.UnitZ, turn));
        // Up must stay up, which rules out pitch or roll creeping in from the direction's height.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, turn));
        Assert.True(Rotations.Angle(turn, Rotations.LookRotation(flat, Vector3.UnitY)) < 0.01f);
    }
}
