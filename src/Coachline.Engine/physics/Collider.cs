using System.Numerics;

namespace Coachline.Engine;

public enum ColliderShape
{
    Box,
    Sphere,
    Capsule,

    /// <summary>A fixed triangle mesh (ground, kerbs, odd-shaped scenery); never on a moving body.</summary>
    Mesh,
}

/// <summary>
/// A shape on a scene object. A trigger reports enter and exit to behaviours on both
/// sides instead of pushing things apart. A collider belongs to the nearest
/// <see cref="RigidBody"/> on its object or above it; without one it is fixed in the world.
/// It takes part in physics while its object is active and it is enabled.
/// </summary>
public class Collider : Component
{
    private bool _enabled = true;
    private int _layer;

    public ColliderShape Shape { get; set; } = ColliderShape.Box;

    private bool _isTrigger;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                Rebuild();
            }
        }
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (OnLiveObject)
            {
                if (value)
                {
                    Host.Physics.Join(this);
                }
                else
                {
                    Host.Physics.Leave(this);
                }
            }
        }
    }

    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    /// <summary>Box size, or (diameter, height, diameter) for spheres and capsules, in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Rebuild();
        }
    }

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Rebuild();
        }
    }

    // A collider already in the world takes its new shape at once.
    private void Rebuild()
    {
        if (InWorld)
        {
            Host.Physics.Leave(this);
            Host.Physics.Join(this);
        }
    }

    /// <summary>Object layer, 0 to 31; which layers meet is the world's <see cref="PhysicsLayers"/> table.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = Math.Clamp(value, 0, PhysicsLayers.Count - 1);
    }

    /// <summary>Vertices of a <see cref="ColliderShape.Mesh"/>, in local units.</summary>
    public Vector3[]? MeshVertices { get; set; }

    /// <summary>Three indices into <see cref="MeshVertices"/> per triangle.</summary>
    public int[]? MeshIndices { get; set; }

    /// <summary>Bounce, 0 (none) to 1.</summary>
    public float Bounciness { get; set; }

    public float Friction { get; set; } = 0.6f;

    /// <summary>The body this collider moves with, or null when it is fixed in the world.</summary>
    public RigidBody? AttachedRigidBody { get; internal set; }

    /// <summary>True while the collider is part of the physics world.</summary>
    public bool InWorld => Handle is not null;

    internal ColliderHandle? Handle { get; set; }

    /// <summary>The fixed body and shapes this collider had when it was last switched off; null when none are kept.</summary>
    internal ColliderHandle? Parked { get; set; }

    /// <summary>Makes this a mesh collider with the given triangles.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("A mesh needs three indices per triangle.", nameof(indices));
        }
        Shape = ColliderShape.Mesh;
        MeshVertices = vertices;
        MeshIndices = indices;
    }

    protected internal override void OnActivated()
    {
        if (_enabled)
        {
            Host.Physics.Join(this);
        }
    }

    protected internal override void OnDeactivated() => Host.Physics.Leave(this);

    protected internal override void OnDetached()
    {
        if (InWorld || Parked is not null)
        {
            Host.Physics.Forsake(this);
        }
    }
}

/// <summary>A contact that began this step between two non-trigger colliders.</summary>
public sealed class Collision(Collider collider, Vector3 point, Vector3 normal)
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = collider;

    public SceneObject SceneObject => Collider.SceneObject;

    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    public Vector3 Point { get; internal set; } = point;

    /// <summary>Points away from the other collider, towards the one being told.</summary>
    public Vector3 Normal { get; internal set; } = normal;

    /// <summary>How fast the two closed on each other along the normal, in metres a second.</summary>
    public float RelativeSpeed { get; internal set; }
}
