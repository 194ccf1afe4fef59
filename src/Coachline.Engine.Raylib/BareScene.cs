/*
 * Capture turns the scene into plain triangles once, and Draw replays them each frame with a
 * camera passed in from outside. Capture walks the active objects, picks each renderer's geometry
 * with ShapeOf and hands it to a Baker, which moves it to world space, shades it and appends
 * finished meshes to the scene's own list. ViewOf is separate: it reads the live camera, so its
 * views can be recorded and played back later. Loading the material, uploading, drawing and
 * disposing all go through raylib's graphics context, so the window must be open throughout.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Coachline.Engine.Mesh;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Coachline.Engine.Raylib;

/// <summary>
/// The benchmark's baseline: every mesh that was shown at one moment of a level, baked once
/// into a few raylib meshes with the sun's shade in their vertex colours, and drawn along a
/// recorded camera path with nothing but raylib calls: no scene walk, no culling, no
/// interface. What the game's own frame costs is judged against this.
/// </summary>
public sealed unsafe class BareScene : IDisposable
{
    /// <summary>
    /// Vertices are not shared, so a full mesh holds 65535 / 3 = 21845 whole triangles.
    /// </summary>
    private const int MaxVertices = ushort.MaxValue;

    private readonly List<RlMesh> _meshes = [];
    private readonly Raylib_cs.Material _material;
    private readonly RlColor _sky;

    /// <summary>Where a frame's camera stood and how it saw.</summary>
    public readonly record struct View(Vector3 Position, Quaternion Rotation, float FieldOfView);

    private BareScene(RlColor sky)
    {
        _sky = sky;
        _material = Rl.LoadMaterialDefault();
    }

    /// <summary>The camera the screen shows now: the deepest active camera with no picture target.</summary>
    public static View ViewOf(GameHost host)
    {
        Camera? best = null;
        host.Scenes.ForEachObject(o =>
        {
            var camera = o.GetComponent<Camera>();
            // With >=, the camera visited last wins a tie: depths 0, 1, 1 give the third.
            if (camera is { IsActiveAndEnabled: true, Target: null } && (best is null || camera.Depth >= best.Depth))
            {
                best = camera;
            }
        }, includeInactive: false);
        return best is null
            ? new View(Vector3.Zero, Quaternion.Identity, 60f)
            : new View(best.Transform.Position, best.Transform.Rotation, best.FieldOfView);
    }

    /// <summary>Bakes every mesh renderer shown now, in world space.</summary>
    public static BareScene Capture(GameHost host)
    {
        var lighting = host.Scenes.Active.Lighting;
        var bare = new BareScene(lighting.SkyHorizon.ToRaylib());
        // The direction the light travels, fixed here and not read from the scene's lights.
        var sun = Vector3.Normalize(new Vector3(-0.4f, -0.8f, -0.3f));
        var builder = new Baker(bare);
        host.Scenes.ForEachObject(o =>
        {
            var renderer = o.GetComponent<MeshRenderer>();
            // An object that carries a camera is left out even when its renderer is enabled.
            if (renderer is not { Enabled: true } || o.GetComponent<Camera>() is not null)
            {
                return;
            }
            var shape = ShapeOf(renderer.Mesh);
            builder.Add(shape.Positions, shape.Normals, shape.Indices, shape.Colors, o.Transform.LocalToWorld, renderer.Material.Color, sun);
        }, includeInactive: false);
        // Uploads the last, partly filled batch, which would otherwise be missing from the
        // picture.
        builder.Flush();
        return bare;
    }

    public void Draw(View view)
    {
        var forward = Vector3.Transform(-Vector3.UnitZ, view.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, view.Rotation);
        var camera = new Camera3D(view.Position, view.Position + forward, up, view.FieldOfView, CameraProjection.Perspective);
        Rl.BeginDrawing();
        Rl.ClearBackground(_sky);
        Rl.BeginMode3D(camera);
        foreach (var mesh in _meshes)
        {
            // Identity, because the baked vertices are already in world space.
            Rl.DrawMesh(mesh, _material, Matrix4x4.Identity);
        }
        Rl.EndMode3D();
        Rl.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes)
        {
            Rl.UnloadMesh(mesh);
        }
        _meshes.Clear();
        // Only the maps array belongs to this material; its shader and texture are raylib's shared
        // defaults.
        Rl.MemFree(_material.Maps);
    }

    private static ShapeData ShapeOf(EngineMesh mesh) => mesh.Kind switch
    {
        MeshKind.Box => UnitShapes.Box,
        MeshKind.Plane => UnitShapes.Plane,
        MeshKind.Cylinder => UnitShapes.Cylinder,
        MeshKind.Sphere => UnitShapes.Sphere,
        _ => new ShapeData(mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Indices, mesh.Colors),
    };

    /// <summary>Gathers triangles and uploads a mesh whenever 16-bit indices would run out.</summary>
    private sealed class Baker(BareScene owner)
    {
        /// <summary>
        /// Runs parallel to the colours, three entries per triangle in drawing order.
        /// </summary>
        private readonly List<Vector3> _positions = [];
        private readonly List<RlColor> _colors = [];

        public void Add(Vector3[] positions, Vector3[] normals, int[] indices, Color[]? colors, Matrix4x4 world, Color tint, Vector3 sun)
        {
            // Leftover indices that make no whole triangle are skipped: 7 indices give two
            // triangles.
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                if (_positions.Count + 3 > MaxVertices)
                {
                    Flush();
                }
                for (int k = 0; k < 3; k++)
                {
                    int i = indices[t + k];
                    // Normalised again because the world matrix may scale; a vertex without a
                    // normal counts as facing up.
                    var normal = i < normals.Length ? Vector3.Normalize(Vector3.TransformNormal(normals[i], world)) : Vector3.UnitY;
                    // Ranges from 0.55 facing away to 1 facing the sun; flat ground gets 0.55 +
                    // 0.45 × 0.848, about 0.93.
                    float shade = 0.55f + (0.45f * MathF.Max(0f, -Vector3.Dot(normal, sun)));
                    var c = colors is not null && i < colors.Length ? colors[i] : Color.White;
                    _positions.Add(Vector3.Transform(positions[i], world));
                    // The clamp stops bright tints from overflowing a byte; the cast drops the
                    // fraction, so 118.8 becomes 118.
                    _colors.Add(new RlColor(
                        (byte)Math.Clamp(c.R * tint.R * shade * 255f, 0f, 255f),
                        (byte)Math.Clamp(c.G * tint.G * shade * 255f, 0f, 255f),
                        (byte)Math.Clamp(c.B * tint.B * shade * 255f, 0f, 255f),
                        (byte)255));
                }
            }
        }

        public void Flush()
        {
            int count = _positions.Count;
            if (count == 0)
            {
                return;
            }
            var mesh = new RlMesh { VertexCount = count, TriangleCount = count / 3 };
            // Taken from raylib's allocator because UnloadMesh frees these arrays with it.
            mesh.Vertices = (float*)Rl.MemAlloc((uint)(count * 3 * sizeof(float)));
            mesh.Colors = (byte*)Rl.MemAlloc((uint)(count * 4));
            for (int i = 0; i < count; i++)
            {
                var p = _positions[i];
                mesh.Vertices[(i * 3) + 0] = p.X;
                mesh.Vertices[(i * 3) + 1] = p.Y;
                mesh.Vertices[(i * 3) + 2] = p.Z;
                var c = _colors[i];
                mesh.Colors[(i * 4) + 0] = c.R;
                mesh.Colors[(i * 4) + 1] = c.G;
                mesh.Colors[(i * 4) + 2] = c.B;
                mesh.Colors[(i * 4) + 3] = c.A;
            }
            Rl.UploadMesh(ref mesh, false);
            // Added after the upload, which writes the buffer ids into the struct; a copy made
            // earlier would lack them.
            owner._meshes.Add(mesh);
            _positions.Clear();
            _colors.Clear();
        }
    }
}
