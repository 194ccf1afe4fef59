using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Coachline.Engine;

/// <summary>A collider's presence in the world: its shapes on the body it moves with.</summary>
internal sealed class ColliderHandle(int id, Collider collider, BodyHandle body)
{
    public int Id { get; } = id;

    public Collider Collider { get; } = collider;

    public BodyHandle Body { get; } = body;

    public List<RigidBodyShape> Shapes { get; } = [];

    /// <summary>The world matrix the shapes were built for (fixed colliders only).</summary>
    public Matrix4x4 BuiltFor;

    /// <summary>Told by the collider's transform when it (or a parent) moved (fixed colliders only).</summary>
    public Action? OnMoved;

    /// <summary>Waiting for the next step to follow its object.</summary>
    public bool MoveQueued;

    public bool IsTrigger => Collider.IsTrigger;

    // What the shapes were built from, to tell whether a kept body still fits its collider.
    private ColliderShape _builtShape;
    private Vector3 _builtSize;
    private Vector3 _builtCenter;
    private bool _builtTrigger;
    private Vector3[]? _builtVertices;
    private int[]? _builtIndices;

    /// <summary>The collider is as it was when its shapes were built, and where: the same shapes would be built again.</summary>
    public bool Fits(Collider c) =>
        BuiltFor == c.Transform.LocalToWorld && c.Shape == _builtShape && c.Size == _builtSize && c.Center == _builtCenter
        && c.IsTrigger == _builtTrigger && ReferenceEquals(c.MeshVertices, _builtVertices) && ReferenceEquals(c.MeshIndices, _builtIndices);

    public int Layer => Collider.Layer;

    /// <summary>
    /// Builds the shapes for <see cref="Collider"/>, placed at <paramref name="colliderWorld"/>, in
    /// the frame of a body whose origin is at <paramref name="bodyWorld"/> (position and rotation
    /// only), and remembers what they were built from.
    /// </summary>
    public void BuildShapes(in Matrix4x4 colliderWorld, in Matrix4x4 bodyWorld, Log log)
    {
        Shapes.Clear();
        var collider = Collider;
        BuiltFor = colliderWorld;
        (_builtShape, _builtSize, _builtCenter, _builtTrigger, _builtVertices, _builtIndices) =
            (collider.Shape, collider.Size, collider.Center, collider.IsTrigger, collider.MeshVertices, collider.MeshIndices);
        Matrix4x4.Invert(bodyWorld, out var worldToBody);
        var relative = colliderWorld * worldToBody;
        if (collider.Shape == ColliderShape.Mesh)
        {
            BuildMesh(relative, log);
            return;
        }
        var size = Vector3.Abs(collider.Size);
        RigidBodyShape inner = collider.Shape switch
        {
            ColliderShape.Sphere => new SphereShape(MathF.Max(0.001f, MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f)),
            ColliderShape.Capsule => Capsule(size),
            _ => new BoxShape(MathF.Max(0.001f, size.X), MathF.Max(0.001f, size.Y), MathF.Max(0.001f, size.Z)),
        };
        var linear = JitterConvert.LinearPart(relative);
        var translation = Vector3.Transform(collider.Center, relative).ToJ();
        if (JitterConvert.IsIdentity(linear))
        {
            Shapes.Add(translation.LengthSquared() < 1e-12f ? inner : new TransformedShape(inner, translation));
        }
        else
        {
            Shapes.Add(new TransformedShape(inner, translation, linear));
        }
    }

    private static CapsuleShape Capsule(Vector3 size)
    {
        float radius = MathF.Max(0.001f, MathF.Max(size.X, size.Z) * 0.5f);
        float length = MathF.Max(0f, size.Y - 2f * radius);
        return new CapsuleShape(radius, length);
    }

    private void BuildMesh(in Matrix4x4 relative, Log log)
    {
        var vertices = Collider.MeshVertices;
        var indices = Collider.MeshIndices;
        if (vertices is null || indices is null || indices.Length < 3)
        {
            log.Warning($"Mesh collider on '{Collider.SceneObject.Path}' has no triangles; it stops nothing.");
            return;
        }
        var points = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            points[i] = Vector3.Transform(vertices[i], relative).ToJ();
        }
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                log.Warning($"Mesh collider on '{Collider.SceneObject.Path}' names vertex {indices[i]} of {vertices.Length}; it stops nothing.");
                return;
            }
        }
        var mesh = new TriangleMesh(points, indices, true);
        foreach (var shape in TriangleShape.CreateAllShapes(mesh))
        {
            Shapes.Add(shape);
        }
    }
}
