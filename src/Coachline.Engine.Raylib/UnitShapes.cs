/*
 * Builds the box, plane, cylinder and sphere meshes in code, centred on the origin and one unit
 * across, so a caller scales them to size. The static fields are filled when the type is
 * initialised, and For hands out those shared instances. Each Make method feeds a fresh Builder
 * with vertices and index triples, then calls Build last, which settles the winding and packs the
 * lists into a ShapeData. Because of that final step, the generators need correct outward normals
 * but may list a triangle's corners in either order.
 */
using System.Numerics;

namespace Coachline.Engine.Raylib;

/// <summary>The built-in mesh kinds as unit shapes, made once.</summary>
internal static class UnitShapes
{
    /// <summary>Below this many pixels across on screen, round shapes use their coarse version.</summary>
    public const float CoarseBelowPixels = 48f;

    public static readonly ShapeData Box = MakeBox();
    public static readonly ShapeData Plane = MakePlane();
    public static readonly ShapeData Cylinder = MakeCylinder(20);
    public static readonly ShapeData Sphere = MakeSphere(10, 16);

    // A software rasteriser pays for every triangle: far-away heads and wheels (and the
    // whole minimap) make do with fewer.
    public static readonly ShapeData CoarseCylinder = MakeCylinder(8);
    public static readonly ShapeData CoarseSphere = MakeSphere(6, 8);

    /// <summary>
    /// Only the round kinds heed coarse; nothing is measured here, so the caller compares the size
    /// on screen and passes the result. A kind without a built-in shape gives null.
    /// </summary>
    public static ShapeData? For(MeshKind kind, bool coarse = false) => kind switch
    {
        MeshKind.Box => Box,
        MeshKind.Plane => Plane,
        MeshKind.Cylinder => coarse ? CoarseCylinder : Cylinder,
        MeshKind.Sphere => coarse ? CoarseSphere : Sphere,
        _ => null,
    };

    /// <summary>
    /// The three vertex lists grow in step, so one index addresses position, normal and uv alike.
    /// Adding to one of them directly would shift the rest.
    /// </summary>
    private sealed class Builder
    {
        public readonly List<Vector3> Positions = [];
        public readonly List<Vector3> Normals = [];
        public readonly List<Vector2> Uvs = [];
        public readonly List<int> Indices = [];

        public int Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            Positions.Add(position);
            Normals.Add(normal);
            Uvs.Add(uv);
            return Positions.Count - 1;
        }

        /// <summary>
        /// Adds a face: seen from outside, <paramref name="right"/> points right and the up
        /// direction is normal x right, so the picture on it stands upright.
        /// </summary>
        public void Quad(Vector3 center, Vector3 normal, Vector3 right, float halfSize)
        {
            // The normal and right must be perpendicular unit vectors, or the face comes out
            // skewed or the wrong size. For the front of the box, Z x X gives Y as up.
            var up = Vector3.Cross(normal, right);
            var r = right * halfSize;
            var u = up * halfSize;
            // V runs downwards: the bottom corners get 1 and the top corners 0.
            int bl = Add(center - r - u, normal, new Vector2(0, 1));
            int br = Add(center + r - u, normal, new Vector2(1, 1));
            int tr = Add(center + r + u, normal, new Vector2(1, 0));
            int tl = Add(center - r + u, normal, new Vector2(0, 0));
            Triangle(bl, br, tr);
            Triangle(bl, tr, tl);
        }

        public void Triangle(int a, int b, int c)
        {
            Indices.Add(a);
            Indices.Add(b);
            Indices.Add(c);
        }

        /// <summary>Turns every triangle to face the way its vertex normals point, so culling keeps the outside.</summary>
        public ShapeData Build()
        {
            for (int i = 0; i < Indices.Count; i += 3)
            {
                var a = Positions[Indices[i]];
                var b = Positions[Indices[i + 1]];
                var c = Positions[Indices[i + 2]];
                // The sum of the three normals stands for the outside, as corners on a curved
                // surface differ. Swapping the last two corners reverses the winding and leaves
                // the vertices untouched.
                var facing = Normals[Indices[i]] + Normals[Indices[i + 1]] + Normals[Indices[i + 2]];
                if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0f)
                {
                    (Indices[i + 1], Indices[i + 2]) = (Indices[i + 2], Indices[i + 1]);
                }
            }
            return new ShapeData([.. Positions], [.. Normals], [.. Uvs], [.. Indices], null);
        }
    }

    private static ShapeData MakeBox()
    {
        var b = new Builder();
        // Faces share no vertices, since a corner needs a different normal and uv on each of its
        // three sides.
        b.Quad(new Vector3(0, 0, 0.5f), Vector3.UnitZ, Vector3.UnitX, 0.5f);
        b.Quad(new Vector3(0, 0, -0.5f), -Vector3.UnitZ, -Vector3.UnitX, 0.5f);
        b.Quad(new Vector3(0.5f, 0, 0), Vector3.UnitX, -Vector3.UnitZ, 0.5f);
        b.Quad(new Vector3(-0.5f, 0, 0), -Vector3.UnitX, Vector3.UnitZ, 0.5f);
        b.Quad(new Vector3(0, 0.5f, 0), Vector3.UnitY, Vector3.UnitX, 0.5f);
        b.Quad(new Vector3(0, -0.5f, 0), -Vector3.UnitY, Vector3.UnitX, 0.5f);
        return b.Build();
    }

    private static ShapeData MakePlane()
    {
        var b = new Builder();
        b.Quad(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, 0.5f);
        return b.Build();
    }

    private static ShapeData MakeCylinder(int n)
    {
        var b = new Builder();
        // Runs to n inclusive: the last column lies on the first but carries u = 1, so the texture
        // does not run backwards across the closing strip.
        for (int i = 0; i <= n; i++)
        {
            float a = MathF.Tau * i / n;
            var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            float u = (float)i / n;
            b.Add((radial * 0.5f) + new Vector3(0, 0.5f, 0), radial, new Vector2(u, 0));
            b.Add((radial * 0.5f) - new Vector3(0, 0.5f, 0), radial, new Vector2(u, 1));
        }
        for (int i = 0; i < n; i++)
        {
            // Columns are stored as top, bottom pairs. For i = 3 the strip uses 6 and 7 with 8 and
            // 9 from the next column.
            int top = i * 2;
            b.Triangle(top, top + 1, top + 3);
            b.Triangle(top, top + 3, top + 2);
        }
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            var normal = new Vector3(0, side, 0);
            // The caps get their own rim vertices because their normals point along Y, which keeps
            // the edge sharp. With n = 20 the sides take 0 to 41, so the first centre is 42 and
            // its rim starts at 43.
            int center = b.Add(new Vector3(0, 0.5f * side, 0), normal, new Vector2(0.5f, 0.5f));
            int first = b.Positions.Count;
            for (int i = 0; i <= n; i++)
            {
                float a = MathF.Tau * i / n;
                float x = MathF.Cos(a) * 0.5f;
                float z = MathF.Sin(a) * 0.5f;
                b.Add(new Vector3(x, 0.5f * side, z), normal, new Vector2(x + 0.5f, z + 0.5f));
            }
            for (int i = 0; i < n; i++)
            {
                b.Triangle(center, first + i, first + i + 1);
            }
        }
        return b.Build();
    }

    private static ShapeData MakeSphere(int rings, int segments)
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            float y = MathF.Cos(phi);
            float ring = MathF.Sin(phi);
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                // Already unit length, as ring and y are the sine and cosine of phi; half of it is
                // the position, giving radius 0.5.
                var normal = new Vector3(ring * MathF.Cos(theta), y, ring * MathF.Sin(theta));
                b.Add(normal * 0.5f, normal, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // A row holds segments + 1 vertices because of the repeated seam column. With 16
                // segments, r = 2 and s = 3 give a = 37, and the vertex below it is 54.
                int a = (r * (segments + 1)) + s;
                int below = a + segments + 1;
                // The first and last rings meet at a pole: one triangle each, not a flat pair.
                if (r != 0)
                {
                    b.Triangle(a, below, a + 1);
                }
                if (r != rings - 1)
                {
                    b.Triangle(a + 1, below, below + 1);
                }
            }
        }
        return b.Build();
    }
}
