using System.Numerics;

namespace Coachline.Engine;

public enum ColliderShape
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A shape on a scene object. A trigger reports enter and exit to behaviours on both
/// sides instead of pushing things apart.
/// </summary>
public class Collider : Component
{
    public ColliderShape Shape { get; set; } = ColliderShape.Box;

    public bool IsTrigger { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>Box size, or (diameter, height, diameter) for spheres and capsules, in local units.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 Center { get; set; }
}

/// <summary>A contact that began this step between two non-trigger colliders.</summary>
public sealed class Collision(Collider collider, Vector3 point, Vector3 normal)
{
    public Collider Collider { get; } = collider;

    public SceneObject SceneObject => Collider.SceneObject;

    public Vector3 Point { get; } = point;

    public Vector3 Normal { get; } = normal;
}

/// <summary>The physics world as the frame sees it: one fixed step, callbacks included.</summary>
public interface IPhysicsStep
{
    void Step(float deltaTime);
}
