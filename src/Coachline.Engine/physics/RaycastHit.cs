using System.Numerics;

namespace Coachline.Engine;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    public Collider Collider { get; } = collider;

    public Vector3 Point { get; } = point;

    /// <summary>The surface's outward normal; zero when the ray started inside the collider.</summary>
    public Vector3 Normal { get; } = normal;

    public float Distance { get; } = distance;

    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}
