using System.Numerics;

namespace Coachline.Engine.Raylib;

/// <summary>
/// Triangles of a small mesh as the immediate-mode path emits them: the unit shapes of the
/// built-in kinds, or a small custom mesh. Triangles wind counter-clockwise seen from outside.
/// </summary>
internal sealed class ShapeData
{
    public ShapeData(Vector3[] positions, Vector3[] normals, Vector2[]? uvs, int[] indices, Color[]? colors)
    {
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        (BoundsCenter, BoundsExtents, BoundsRadius) = Bounds(positions);
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[]? Uvs { get; }

    public int[] Indices { get; }

    public Color[]? Colors { get; }

    /// <summary>A sphere around every vertex, in the mesh's own space, for culling.</summary>
    public Vector3 BoundsCenter { get; }

    public float BoundsRadius { get; }

    /// <summary>Half the size of the box around every vertex, which <see cref="BoundsCenter"/> is the middle of.</summary>
    public Vector3 BoundsExtents { get; }

    public static (Vector3 Center, Vector3 Extents, float Radius) Bounds(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length == 0)
        {
            return (Vector3.Zero, Vector3.Zero, 0f);
        }
        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var center = (min + max) * 0.5f;
        float radius = 0f;
        foreach (var p in positions)
        {
            radius = MathF.Max(radius, Vector3.DistanceSquared(p, center));
        }
        return (center, (max - min) * 0.5f, MathF.Sqrt(radius));
    }
}
