using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Scenes.Props;

/// <summary>
/// Collects triangles with normals, picture coordinates and colours, and hands them over as one
/// mesh: a textured bus body, or a whole street of kerbs merged into one piece.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _indices = [];

    public int VertexCount => _vertices.Count;

    public int TriangleCount => _indices.Count / 3;

    /// <summary>A flat four-cornered face, corners in counter-clockwise order seen from the side it faces.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector4 uv = default)
    {
        var normal = Vector3.Normalize(Vector3.Cross(b - a, d - a));
        if (uv == default)
        {
            uv = new Vector4(0f, 0f, 1f, 1f);
        }
        int start = _vertices.Count;
        Add(a, normal, new Vector2(uv.X, uv.W), color);
        Add(b, normal, new Vector2(uv.Z, uv.W), color);
        Add(c, normal, new Vector2(uv.Z, uv.Y), color);
        Add(d, normal, new Vector2(uv.X, uv.Y), color);
        _indices.Add(start);
        _indices.Add(start + 1);
        _indices.Add(start + 2);
        _indices.Add(start);
        _indices.Add(start + 2);
        _indices.Add(start + 3);
    }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int start = _vertices.Count;
        Add(a, normal, Vector2.Zero, color);
        Add(b, normal, Vector2.Zero, color);
        Add(c, normal, Vector2.Zero, color);
        _indices.Add(start);
        _indices.Add(start + 1);
        _indices.Add(start + 2);
    }

    /// <summary>
    /// An axis-aligned box through <paramref name="transform"/>. <paramref name="faces"/> leaves out
    /// faces nobody sees (the bottom of what stands on the ground); <paramref name="uvFor"/> gives each
    /// face its part of the picture.
    /// </summary>
    public void AddBox(Vector3 center, Vector3 size, Color color, BoxFaces faces = BoxFaces.All, Matrix4x4? transform = null, Func<BoxFaces, Vector4>? uvFor = null)
    {
        var m = transform ?? Matrix4x4.Identity;
        var h = size / 2f;
        Vector3 P(float x, float y, float z) => Vector3.Transform(center + new Vector3(x * h.X, y * h.Y, z * h.Z), m);
        Vector4 Uv(BoxFaces face) => uvFor?.Invoke(face) ?? default;
        if (faces.HasFlag(BoxFaces.Top))
        {
            AddQuad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), color, Uv(BoxFaces.Top));
        }
        if (faces.HasFlag(BoxFaces.Bottom))
        {
            AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color, Uv(BoxFaces.Bottom));
        }
        if (faces.HasFlag(BoxFaces.Front))
        {
            // -Z, the way a model faces.
            AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color, Uv(BoxFaces.Front));
        }
        if (faces.HasFlag(BoxFaces.Back))
        {
            AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color, Uv(BoxFaces.Back));
        }
        if (faces.HasFlag(BoxFaces.Left))
        {
            AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color, Uv(BoxFaces.Left));
        }
        if (faces.HasFlag(BoxFaces.Right))
        {
            AddQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color, Uv(BoxFaces.Right));
        }
    }

    /// <summary>A flat polygon facing up, fanned from <paramref name="centre"/>: the rim goes counter-clockwise seen from above and every rim point must be in sight of the centre.</summary>
    public void AddFan(Vector3 centre, IReadOnlyList<Vector3> rim, Color color)
    {
        int start = _vertices.Count;
        Add(centre, Vector3.UnitY, Vector2.Zero, color);
        foreach (var p in rim)
        {
            Add(p, Vector3.UnitY, Vector2.Zero, color);
        }
        for (int i = 0; i < rim.Count; i++)
        {
            _indices.Add(start);
            _indices.Add(start + 1 + i);
            _indices.Add(start + 1 + ((i + 1) % rim.Count));
        }
    }

    public Mesh ToMesh() => new([.. _vertices], [.. _normals], [.. _indices], [.. _uvs], [.. _colors]);

    private void Add(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(color);
    }
}
