using System.Numerics;
using System.Runtime.CompilerServices;

namespace Coachline.Engine.Raylib;

/// <summary>
/// What a mesh shows to a camera looking straight down: only its faces that point up. Walls
/// are edge-on from there and undersides face away, so a map view drawn from these forms looks
/// exactly the same while the renderer's single-threaded vertex work on the town's blocks falls
/// by about half. Each form is made once per mesh (again when the mesh changes).
/// </summary>
public static class TopFaces
{
    /// <summary>Below this share of its triangles kept, a mesh is drawn from its top form; above it, as it is.</summary>
    public const float WorthBelow = 0.85f;

    private sealed class Form(int version, Mesh? mesh)
    {
        public readonly int Version = version;
        public readonly Mesh? Mesh = mesh;
    }

    private static readonly ConditionalWeakTable<Mesh, Form> Forms = [];

    /// <summary>
    /// The mesh to draw for <paramref name="mesh"/> seen from straight above through
    /// <paramref name="world"/>: its top form, or the mesh itself when a tilt or a mirror in
    /// <paramref name="world"/> would make other faces show, or when the form saves little;
    /// null when nothing of it faces up.
    /// </summary>
    public static Mesh? ForTopDown(Mesh mesh, in Matrix4x4 world)
    {
        if (!IsMergedScenery(mesh) || !KeepsUpright(world))
        {
            return mesh;
        }
        if (!Forms.TryGetValue(mesh, out var form) || form.Version != mesh.Version)
        {
            form = new Form(mesh.Version, Build(mesh));
            Forms.AddOrUpdate(mesh, form);
        }
        return form.Mesh;
    }

    /// <summary>
    /// Only the merged blocks of the town have forms: they are most of what a map draws, and they
    /// are all there when a scene is first drawn, so every form is made before the drive starts.
    /// </summary>
    private static bool IsMergedScenery(Mesh mesh) =>
        mesh.Kind == MeshKind.Custom && mesh.Static && mesh.Indices.Length > MeshResource.BatchedIndexLimit;

    /// <summary>Turns about the vertical and scales by positive amounts only: up stays up, and winding stays.</summary>
    public static bool KeepsUpright(in Matrix4x4 world) =>
        MathF.Abs(world.M12) < 1e-4f && MathF.Abs(world.M32) < 1e-4f && MathF.Abs(world.M21) < 1e-4f && MathF.Abs(world.M23) < 1e-4f
        && world.M22 > 0f && world.GetDeterminant() > 0f;

    /// <summary>
    /// The mesh's up-facing triangles with the vertices they use, kept on the graphics card
    /// like the mesh it comes from; the mesh itself when that would keep most of it; null when
    /// nothing faces up.
    /// </summary>
    public static Mesh? Build(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        int triangles = indices.Length / 3;
        if (triangles == 0)
        {
            return null;
        }
        var kept = new List<int>(indices.Length);
        for (int t = 0; t < triangles; t++)
        {
            int a = indices[3 * t], b = indices[(3 * t) + 1], c = indices[(3 * t) + 2];
            // Counter-clockwise is the front, as the renderer culls.
            var normal = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            float length = normal.Length();
            if (length > 0f && normal.Y > 1e-4f * length)
            {
                kept.Add(a);
                kept.Add(b);
                kept.Add(c);
            }
        }
        if (kept.Count == 0)
        {
            return null;
        }
        if (kept.Count >= WorthBelow * indices.Length)
        {
            return mesh;
        }
        var remap = new int[vertices.Length];
        Array.Fill(remap, -1);
        int used = 0;
        foreach (int index in kept)
        {
            if (remap[index] < 0)
            {
                remap[index] = used++;
            }
        }
        var positions = new Vector3[used];
        var normals = new Vector3[used];
        var uvs = mesh.Uvs is null ? null : new Vector2[used];
        var colors = mesh.Colors is null ? null : new Color[used];
        for (int v = 0; v < vertices.Length; v++)
        {
            int to = remap[v];
            if (to < 0)
            {
                continue;
            }
            positions[to] = vertices[v];
            normals[to] = mesh.Normals[v];
            if (uvs is not null)
            {
                uvs[to] = mesh.Uvs![v];
            }
            if (colors is not null)
            {
                colors[to] = mesh.Colors![v];
            }
        }
        var newIndices = new int[kept.Count];
        for (int i = 0; i < kept.Count; i++)
        {
            newIndices[i] = remap[kept[i]];
        }
        // Never changed in place (a changed mesh gets a new form): uploaded once, as its source is.
        return new Mesh(positions, normals, newIndices, uvs, colors) { Static = true };
    }
}
