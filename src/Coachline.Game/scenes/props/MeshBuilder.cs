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

    /// <summary>While set, faces added get no normal: the renderer draws them at full brightness (lamps, lit signs).</summary>
    public bool Glowing { get; set; }

    /// <summary>Faces added take their picture coordinates from this part of the picture when they name none.</summary>
    public Vector4 DefaultUv { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>A flat four-cornered face, corners in counter-clockwise order seen from the side it faces.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector4 uv = default)
    {
        var normal = Glowing ? Vector3.Zero : Vector3.Normalize(Vector3.Cross(b - a, d - a));
        if (uv == default)
        {
            uv = DefaultUv;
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
        var normal = Glowing ? Vector3.Zero : Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var uv = new Vector2(DefaultUv.X, DefaultUv.Y);
        int start = _vertices.Count;
        Add(a, normal, uv, color);
        Add(b, normal, uv, color);
        Add(c, normal, uv, color);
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
        var uv = new Vector2(DefaultUv.X, DefaultUv.Y);
        Add(centre, Vector3.UnitY, uv, color);
        foreach (var p in rim)
        {
            Add(p, Vector3.UnitY, uv, color);
        }
        for (int i = 0; i < rim.Count; i++)
        {
            _indices.Add(start);
            _indices.Add(start + 1 + i);
            _indices.Add(start + 1 + ((i + 1) % rim.Count));
        }
    }

    /// <summary>A low-poly prism standing on <paramref name="bottom"/>: <paramref name="sides"/> faces round, narrowing to <paramref name="topRadius"/> (0 for a cone).</summary>
    public void AddPrism(Vector3 bottom, float radius, float topRadius, float height, int sides, Color color, bool withTop = true, float turn = 0f)
    {
        var top = bottom + new Vector3(0f, height, 0f);
        for (int i = 0; i < sides; i++)
        {
            float a0 = turn + (MathF.Tau * i / sides);
            float a1 = turn + (MathF.Tau * (i + 1) / sides);
            var d0 = new Vector3(MathF.Cos(a0), 0f, -MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, -MathF.Sin(a1));
            if (topRadius > 0f)
            {
                AddQuad(bottom + (d0 * radius), bottom + (d1 * radius), top + (d1 * topRadius), top + (d0 * topRadius), color);
            }
            else
            {
                AddTriangle(bottom + (d0 * radius), bottom + (d1 * radius), top, color);
            }
        }
        if (withTop && topRadius > 0f)
        {
            var rim = new Vector3[sides];
            for (int i = 0; i < sides; i++)
            {
                float a = turn + (MathF.Tau * i / sides);
                rim[i] = top + (new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a)) * topRadius);
            }
            AddFan(top, rim, color);
        }
    }

    /// <summary>Adds every triangle of <paramref name="other"/> after this builder's own.</summary>
    public void Append(MeshBuilder other)
    {
        int start = _vertices.Count;
        _vertices.AddRange(other._vertices);
        _normals.AddRange(other._normals);
        _uvs.AddRange(other._uvs);
        _colors.AddRange(other._colors);
        foreach (int index in other._indices)
        {
            _indices.Add(start + index);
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
