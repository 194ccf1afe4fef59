/*
 * Builds scene objects for physics tests and records the contacts they report. A test calls the
 * builders inside its scene callback, adds a ContactProbe to the objects it watches, runs the game
 * and then compares the probe's journal with the expected calls in order. Objects with a collider
 * alone act as fixed; Crate adds a rigid body too.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Engine.Tests.Physics;

/// <summary>Small builders for a flat test world made in code.</summary>
internal static class PhysicsKit
{
    /// <summary>
    /// The slab is 1 thick and centred at -0.5, so its top lies at y = 0 and a resting crate of
    /// size 1 has its centre at 0.5.
    /// </summary>
    public static SceneObject Ground(Scene scene, float size = 200f)
    {
        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new Collider { Size = new Vector3(size, 1f, size) });
        return ground;
    }

    public static SceneObject Box(Scene scene, string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var box = scene.CreateObject(name);
        box.Transform.Position = position;
        box.AddComponent(new Collider { Size = size, IsTrigger = trigger, Layer = layer });
        return box;
    }

    /// <summary>
    /// Returns the body as well as the object, so a test can set velocity or flags without looking
    /// it up.
    /// </summary>
    public static (SceneObject Object, RigidBody Body) Crate(Scene scene, string name, Vector3 position, float size = 1f, float mass = 10f, int layer = 0)
    {
        var crate = scene.CreateObject(name);
        crate.Transform.Position = position;
        crate.AddComponent(new Collider { Size = new Vector3(size), Layer = layer });
        var body = crate.AddComponent(new RigidBody { Mass = mass });
        return (crate, body);
    }

    /// <summary>A flat square of <paramref name="cells"/> x <paramref name="cells"/> cells, two triangles each, centred on the origin.</summary>
    public static (Vector3[] Vertices, int[] Indices) Grid(int cells, float cell)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        float half = cells * cell * 0.5f;
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                vertices.Add(new Vector3(x * cell - half, 0f, z * cell - half));
            }
        }
        // Each row holds one vertex more than it has cells: Grid(8, 1) gives 9 x 9 = 81 vertices
        // and 384 indices.
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int a = z * row + x;
                // Both triangles are wound so that their right-hand normal points up, +Y; swapping
                // two indices would turn a face over.
                indices.AddRange([a, a + row, a + 1, a + 1, a + row, a + row + 1]);
            }
        }
        return (vertices.ToArray(), indices.ToArray());
    }
}

/// <summary>Writes every trigger and collision call it hears to a journal.</summary>
internal sealed class ContactProbe : Behaviour
{
    public List<string> Journal { get; } = [];

    public List<Collision> Collisions { get; } = [];

    protected internal override void OnTriggerEnter(Collider other) => Journal.Add("enter " + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Journal.Add("exit " + other.Name);

    /// <summary>
    /// Keeps the collision too, so a test can read its normal and speed after the run.
    /// </summary>
    protected internal override void OnCollisionEnter(Collision collision)
    {
        Journal.Add("hit " + collision.Collider.Name);
        Collisions.Add(collision);
    }
}
