using System.Numerics;

namespace Coachline.Engine;

public enum MeshKind
{
    /// <summary>A unit cube centred on the origin; scale gives its size.</summary>
    Box,

    /// <summary>Unit diameter and height, centred, axis along Y.</summary>
    Cylinder,

    /// <summary>Unit diameter, centred.</summary>
    Sphere,

    /// <summary>A 1 x 1 square in the XZ plane facing +Y.</summary>
    Plane,

    Custom,
}

/// <summary>
/// A shape to draw. The built-in kinds are shared instances; custom meshes carry their own
/// triangles and are uploaded once by the renderer, again only after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    public static readonly Mesh Box = new(MeshKind.Box);
    public static readonly Mesh Cylinder = new(MeshKind.Cylinder);
    public static readonly Mesh Sphere = new(MeshKind.Sphere);
    public static readonly Mesh Plane = new(MeshKind.Plane);

    private Mesh(MeshKind kind) => Kind = kind;

    public Mesh(Vector3[] vertices, Vector3[] normals, int[] indices, Vector2[]? uvs = null, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length || (uvs is not null && uvs.Length != vertices.Length)
            || (colors is not null && colors.Length != vertices.Length) || indices.Length % 3 != 0)
        {
            throw new ArgumentException("Mesh arrays do not match: one normal (uv, colour) per vertex and three indices per triangle.");
        }
        Kind = MeshKind.Custom;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Uvs = uvs;
        Colors = colors;
    }

    public MeshKind Kind { get; }

    /// <summary>
    /// Merged scenery that never changes: the renderer keeps it on the graphics card however small
    /// it is, instead of sending its triangles again every frame.
    /// </summary>
    public bool Static { get; set; }

    public Vector3[] Vertices { get; } = [];

    public Vector3[] Normals { get; } = [];

    public int[] Indices { get; } = [];

    public Vector2[]? Uvs { get; }

    /// <summary>Per-vertex colours, multiplied with the material colour.</summary>
    public Color[]? Colors { get; }

    /// <summary>Bumped when the arrays were changed in place, so the renderer uploads again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>Whatever the renderer keeps for this mesh (an uploaded copy); only the renderer uses it.</summary>
    public object? RendererData { get; set; }

}
