using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Coachline.Engine.Raylib;

/// <summary>
/// The 3D pass. Built-in shapes and small meshes are transformed here into one vertex
/// stream per camera, so a street of props costs a handful of draw calls; big meshes are
/// drawn from the graphics card one call each. One lighting shader does the sun, ambient
/// light and fog for both. What needs no graphics card (the scene walk, each camera's culling
/// and stream) can be done ahead, on the game's worker while the last picture is presented;
/// the draw then only sends it.
/// </summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    private const float DegreesToRadians = MathF.PI / 180f;

    // rlgl's names for which faces culling removes.
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuCache _cache;
    private readonly LitShader _shader;
    private readonly DrawableScene _scene = new();
    private readonly List<MeshRenderer> _transparent = new(256);
    private readonly List<PreparedView> _views = [];
    private readonly Texture2D _whiteTexture;
    private readonly SkyBand _skyBand = new();
    private RlMaterial _meshMaterial;
    private int _viewsUsed;
    private int _viewsAhead;
    private bool _preparedAhead;
    private ViewInfo _view;
    private int _topFormsFor = -1;

    public RaylibRenderer(GpuCache cache, Log log)
    {
        _cache = cache;
        _shader = new LitShader(log);
        _whiteTexture = new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        _meshMaterial = Rl.LoadMaterialDefault();
        _meshMaterial.Shader = _shader.MeshShader;
        // Two views for each of the driving view, the mirror and the minimap (one prepared ahead,
        // one the draw prepares itself when that could not be done), all from the start, so a
        // camera that first shows up mid-level (the mirror opened) does not allocate one then.
        // Each view has its own buffers, so refilling one never waits on a draw still reading another.
        for (int i = 0; i < ViewsAtStart; i++)
        {
            _views.Add(new PreparedView());
        }
    }

    private const int ViewsAtStart = 6;

    /// <summary>Triangles sent in the last frame, over all cameras.</summary>
    public int DrawnTriangles { get; private set; }

    /// <summary>Objects sent to the graphics card in the last frame, and those left out as out of view.</summary>
    public int DrawnObjects { get; private set; }

    public int CulledObjects { get; private set; }

    /// <summary>
    /// True when the first camera on the screen clears all of it, so the frame needs no
    /// clear of its own.
    /// </summary>
    public bool ScreenCovered
    {
        get
        {
            foreach (var camera in _scene.Cameras)
            {
                if (camera.Target is null)
                {
                    return camera.Clear != CameraClear.Nothing && camera.Viewport == new Vector4(0, 0, 1, 1);
                }
            }
            return false;
        }
    }

    /// <summary>
    /// Gets this frame's drawing ready: the scene walk for its cameras, mesh renderers and sun
    /// (unless <see cref="PrepareAhead"/> did it for this very frame) and, after a scene load, the
    /// map's forms.
    /// </summary>
    public void Collect(GameHost host)
    {
        if (!_preparedAhead)
        {
            _scene.Collect(host);
            _viewsAhead = 0;
        }
        _preparedAhead = false;
        if (host.Scenes.LoadCount != _topFormsFor)
        {
            _topFormsFor = host.Scenes.LoadCount;
            PrepareTopForms();
        }
        DrawnObjects = 0;
        CulledObjects = 0;
        DrawnTriangles = 0;
        _viewsUsed = _viewsAhead;
    }

    /// <summary>
    /// The next <see cref="Collect"/>'s scene walk, and the culling and streams of the cameras the
    /// frame will draw, done ahead: on the game's worker once its frame is over, with nothing of
    /// the graphics card. A camera whose picture, meshes or textures are not on the card yet (or
    /// changed) is left for the draw to prepare itself, which makes them. Nothing in the scene may
    /// change between this and the draw.
    /// </summary>
    public void PrepareAhead(GameHost host, int screenWidth, int screenHeight)
    {
        _scene.Collect(host);
        _preparedAhead = true;
        _viewsAhead = 0;
        var lighting = host.Scenes.Active.Lighting;
        foreach (var camera in _scene.Cameras)
        {
            int width = screenWidth;
            int height = screenHeight;
            if (camera.Target is { } target)
            {
                if (GpuCache.Existing(target) is not { IsValid: true } resource || SkipsThisFrame(camera, resource))
                {
                    continue;
                }
                width = resource.Target.Texture.Width;
                height = resource.Target.Texture.Height;
            }
            var view = NextView(_viewsAhead);
            if (SetUpView(view, camera, lighting, width, height, onMinimap: camera.Target is not null)
                && FillView(view, ahead: true))
            {
                _viewsAhead++;
            }
        }
    }

    private PreparedView NextView(int index)
    {
        if (index == _views.Count)
        {
            _views.Add(new PreparedView());
        }
        return _views[index];
    }

    // A picture redrawn every few frames (the minimap) keeps what it drew in between.
    private bool SkipsThisFrame(Camera camera, RenderTargetResource resource) =>
        resource.HasContent && camera.RenderInterval > 1 && _cache.Frame % camera.RenderInterval != 0;

    /// <summary>
    /// Makes and uploads the map's forms of a new scene's merged scenery as it is first drawn,
    /// behind its loading panel, rather than block by block as the map comes over them
    /// mid-drive; each is then kept as long as the block it comes from.
    /// </summary>
    private void PrepareTopForms()
    {
        foreach (var renderer in _scene.Renderers)
        {
            var mesh = renderer.Mesh;
            if (TopFaces.ForTopDown(mesh, renderer.Transform.LocalToWorld) is { } form && form != mesh)
            {
                _cache.Mesh(mesh).Companion = _cache.Mesh(form);
            }
        }
    }

    /// <summary>Draws the cameras that have a render target into their pictures; call inside BeginDrawing.</summary>
    public void DrawTargetCameras(SceneLighting lighting)
    {
        // What the cameras drew last frame is handed to the interface before anything is drawn.
        foreach (var camera in _scene.Cameras)
        {
            if (camera.Target is { } drawn && GpuCache.Existing(drawn) is { IsValid: true } copied)
            {
                copied.Shown.Refresh();
            }
        }
        foreach (var camera in _scene.Cameras)
        {
            if (camera.Target is not { } target)
            {
                continue;
            }
            var resource = _cache.RenderTarget(target);
            if (!resource.IsValid || SkipsThisFrame(camera, resource))
            {
                continue;
            }
            Rl.BeginTextureMode(resource.Target);
            DrawCamera(camera, lighting, resource.Target.Texture.Width, resource.Target.Texture.Height, onMinimap: true);
            Rl.EndTextureMode();
            resource.HasContent = true;
            resource.Shown.Drawn(resource.Target.Texture);
        }
    }

    public void DrawScreenCameras(SceneLighting lighting, int width, int height)
    {
        foreach (var camera in _scene.Cameras)
        {
            if (camera.Target is null)
            {
                DrawCamera(camera, lighting, width, height, onMinimap: false);
            }
        }
    }

    private void DrawCamera(Camera camera, SceneLighting lighting, int targetWidth, int targetHeight, bool onMinimap)
    {
        var view = TakeAhead(camera, targetWidth, targetHeight, onMinimap);
        if (view is null)
        {
            view = NextView(_viewsUsed);
            if (!SetUpView(view, camera, lighting, targetWidth, targetHeight, onMinimap))
            {
                return;
            }
            _viewsUsed++;
            FillView(view, ahead: false);
        }
        _view = view.View;
        DrawnObjects += view.DrawnObjects;
        CulledObjects += view.CulledObjects;
        DrawnTriangles += view.StreamTriangles;
        int x0 = view.X;
        int width = view.Width;
        int height = view.Height;
        int y0 = view.Y;
        // OpenGL counts viewport and scissor rows from the bottom.
        int glY = targetHeight - (y0 + height);

        Rlgl.DrawRenderBatchActive();
        switch (camera.Clear)
        {
            case CameraClear.Sky when SkyAfterWorld(camera, onMinimap):
                // The sky band is drawn after the world, only where the world left the picture
                // empty; below it the sky is the clear colour.
                ClearRegion(x0, glY, width, height, targetWidth, targetHeight, lighting.SkyHorizon);
                break;
            case CameraClear.Sky:
                ClearRegion(x0, glY, width, height, targetWidth, targetHeight, lighting.SkyHorizon);
                Rl.DrawRectangleGradientV(x0, y0, width, (height + 1) / 2, lighting.SkyTop.ToRaylib(), lighting.SkyHorizon.ToRaylib());
                Rlgl.DrawRenderBatchActive();
                break;
            case CameraClear.SolidColor:
                ClearRegion(x0, glY, width, height, targetWidth, targetHeight, camera.BackgroundColor);
                break;
        }

        var eye = view.View.Eye;
        float near = view.View.Near;
        float far = view.Far;
        Rlgl.Viewport(x0, glY, width, height);
        Rlgl.SetClipPlanes(near, far);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        float halfHeight = view.HalfHeight;
        float halfWidth = halfHeight * view.Aspect;
        if (view.View.Orthographic)
        {
            Rlgl.Ortho(-halfWidth, halfWidth, -halfHeight, halfHeight, near, far);
        }
        else
        {
            Rlgl.Frustum(-halfWidth, halfWidth, -halfHeight, halfHeight, near, far);
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // raylib's matrices act on column vectors, System.Numerics' on row vectors.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.ViewMatrix));
        Rlgl.EnableDepthTest();

        var lightingForView = new ViewLighting
        {
            SunDirection = SunDirection(_scene.Sun),
            SunColor = _scene.Sun is { } sun ? sun.Color.ToVector3() * sun.Intensity : Vector3.Zero,
            Ambient = lighting.Ambient.ToVector3(),
            ViewPosition = eye,
            FogColor = lighting.FogColor.ToVector3(),
            // Fog is full at the far plane, so nothing pops in or out at the edge of the view.
            FogStart = MathF.Min(lighting.FogStart, far),
            FogEnd = lighting.Fog && !view.View.Orthographic ? far : lighting.FogEnd,
            // Seen from above, the whole map would sit in the fog.
            Fog = lighting.Fog && !view.View.Orthographic,
        };
        _shader.Apply(lightingForView);
        var stream = view.Stream;
        var uploaded = view.Uploaded;
        int opaqueSegments = view.OpaqueSegments;
        int opaqueUploaded = view.OpaqueUploaded;
        stream.Upload(_shader.BatchShader);

        // The same product rlgl uses for its own batches, so both paths agree on the view.
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // Solid surfaces replace what is behind them: with blending off, the renderer need not
        // read the picture back for every pixel it writes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _shader.BeginBatch(viewProjection);
        stream.Draw(_shader.BatchShader, 0, opaqueSegments);
        LitShader.EndBatch();
        for (int i = 0; i < opaqueUploaded; i++)
        {
            DrawUploaded(uploaded[i]);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (camera.Clear == CameraClear.Sky && SkyAfterWorld(camera, onMinimap))
        {
            DrawSkyBand(lighting, eye, _view.BandRadius, SkyBand.LowestEdge(eye.Y - _view.LowestPastBand, _view.BandRadius));
        }
        // See-through surfaces after the solid ones, so what is behind them is already there.
        _shader.BeginBatch(viewProjection);
        stream.Draw(_shader.BatchShader, opaqueSegments, stream.SegmentCount);
        LitShader.EndBatch();
        for (int i = opaqueUploaded; i < uploaded.Count; i++)
        {
            DrawUploaded(uploaded[i]);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    /// <summary>This camera's view as prepared ahead for this very picture size, once; null if there is none.</summary>
    private PreparedView? TakeAhead(Camera camera, int targetWidth, int targetHeight, bool onMinimap)
    {
        for (int i = 0; i < _viewsAhead; i++)
        {
            var view = _views[i];
            if (!view.Taken && ReferenceEquals(view.Camera, camera) && view.TargetWidth == targetWidth
                && view.TargetHeight == targetHeight && view.OnMinimap == onMinimap)
            {
                view.Taken = true;
                return view;
            }
        }
        return null;
    }

    /// <summary>Where <paramref name="camera"/> looks from and how, in <paramref name="view"/>; false when it covers no pixel.</summary>
    private static bool SetUpView(PreparedView view, Camera camera, SceneLighting lighting, int targetWidth, int targetHeight, bool onMinimap)
    {
        var viewport = camera.Viewport;
        int x0 = Math.Clamp((int)MathF.Round(viewport.X * targetWidth), 0, targetWidth);
        int y0 = Math.Clamp((int)MathF.Round(viewport.Y * targetHeight), 0, targetHeight);
        int x1 = Math.Clamp((int)MathF.Round((viewport.X + viewport.Z) * targetWidth), 0, targetWidth);
        int y1 = Math.Clamp((int)MathF.Round((viewport.Y + viewport.W) * targetHeight), 0, targetHeight);
        int width = x1 - x0;
        int height = y1 - y0;
        if (width <= 0 || height <= 0)
        {
            return false;
        }

        var transform = camera.Transform;
        var eye = transform.Position;
        float aspect = (float)width / height;
        float near = MathF.Max(0.01f, camera.NearClipPlane);
        float far = MathF.Max(near + 0.01f, camera.FarClipPlane);
        if (lighting.Fog && !camera.Orthographic && lighting.FogEnd > near)
        {
            // Past the fog's end everything is fog colour: draw nothing there at all.
            far = MathF.Max(near + 0.01f, MathF.Min(far, lighting.FogEnd));
        }
        var viewMatrix = Matrix4x4.CreateLookAt(eye, eye + transform.Forward, transform.Up);
        Matrix4x4 projection;
        float halfHeight;
        if (camera.Orthographic)
        {
            halfHeight = MathF.Max(0.01f, camera.OrthographicSize);
            projection = Matrix4x4.CreateOrthographic(2f * halfHeight * aspect, 2f * halfHeight, near, far);
        }
        else
        {
            float fov = Math.Clamp(camera.FieldOfView, 1f, 179f) * DegreesToRadians;
            halfHeight = near * MathF.Tan(fov * 0.5f);
            projection = Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, far);
        }
        view.Camera = camera;
        view.TargetWidth = targetWidth;
        view.TargetHeight = targetHeight;
        view.OnMinimap = onMinimap;
        view.Taken = false;
        view.X = x0;
        view.Y = y0;
        view.Width = width;
        view.Height = height;
        view.Far = far;
        view.Aspect = aspect;
        view.HalfHeight = halfHeight;
        view.ViewMatrix = viewMatrix;
        view.Frustum = Frustum.FromViewProjection(viewMatrix * projection);
        view.View = new ViewInfo
        {
            Eye = eye,
            Forward = transform.Forward,
            Near = near,
            Orthographic = camera.Orthographic,
            TopDown = camera.Orthographic && transform.Forward.Y < -0.999f,
            // Diameter in pixels per unit of radius: at distance 1 for a perspective view.
            PixelsPerUnit = height / (camera.Orthographic ? halfHeight : halfHeight / near),
            BandRadius = far * SkyBand.RadiusOfFar,
            LowestPastBand = float.PositiveInfinity,
        };
        return true;
    }

    /// <summary>
    /// Culls the scene's renderers against <paramref name="view"/> and fills its stream and its
    /// list of uploaded meshes (near to far for the solid ones, far to near for the see-through).
    /// Ahead of the draw, a renderer whose mesh or texture is not on the graphics card as it is
    /// now stops it there: false, and the draw prepares the view itself.
    /// </summary>
    private bool FillView(PreparedView view, bool ahead)
    {
        var stream = view.Stream;
        stream.Begin();
        _transparent.Clear();
        view.Uploaded.Clear();
        view.UploadedDepth.Clear();
        view.DrawnObjects = 0;
        view.CulledObjects = 0;
        view.StreamTriangles = 0;
        foreach (var renderer in _scene.Renderers)
        {
            if (view.OnMinimap && renderer.HiddenOnMinimap)
            {
                continue;
            }
            if (renderer.Material.Color.A < 0.999f)
            {
                _transparent.Add(renderer);
                continue;
            }
            if (!Prepare(renderer, view, ahead))
            {
                return false;
            }
        }
        view.OpaqueSegments = stream.SegmentCount;
        view.OpaqueUploaded = view.Uploaded.Count;
        stream.BreakSegment();
        SortFarFirst(_transparent, view.View.Eye);
        foreach (var renderer in _transparent)
        {
            if (!Prepare(renderer, view, ahead))
            {
                return false;
            }
        }
        // Near chunks first, so the depth test throws away what they hide before it is shaded;
        // see-through ones far to near, so each blends over what is behind it.
        SortUploaded(view, 0, view.OpaqueUploaded, nearFirst: true);
        SortUploaded(view, view.OpaqueUploaded, view.Uploaded.Count, nearFirst: false);
        return true;
    }

    private const int SkySegments = 24;

    /// <summary>A perspective view of the world draws its sky as a band after the solid world; a map view keeps the flat gradient.</summary>
    private static bool SkyAfterWorld(Camera camera, bool onMinimap) => !camera.Orthographic && !onMinimap;

    /// <summary>
    /// The sky as one opaque band round the eye, just inside the far plane: the gradient from
    /// below the horizon up to about seventy degrees with the sky material's clouds (turned by
    /// its "_Rotation") baked in, closed by the top colour above. The clear colour is the
    /// horizon's, so below the band the sky is already right. Drawn after the solid world with the
    /// depth test on and depth writes off, so only pixels the world left empty are shaded: most of
    /// the screen is town, not sky. Even a hidden pixel costs a software renderer its depth test,
    /// so the band stops where only the ground can be (see <see cref="SkyBand.DrawnRows"/>).
    /// </summary>
    private void DrawSkyBand(SceneLighting lighting, Vector3 eye, float radius, float lowestEdge)
    {
        var clouds = lighting.SkyMaterial is { MainTexture: { } picture } ? picture : null;
        var tint = clouds is not null ? lighting.SkyMaterial!.Color : Color.White;
        float turn = clouds is not null ? lighting.SkyMaterial!.GetFloat(SceneLighting.SkyRotationKey) * DegreesToRadians : 0f;
        var texture = _cache.Texture(_skyBand.Picture(lighting.SkyHorizon, lighting.SkyTop, clouds, tint)).Texture;
        if (texture.Id == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        var rows = SkyBand.DrawnRows;
        for (int k = 0; k + 1 < rows.Length; k++)
        {
            // The lowest row is the horizon colour alone, as the clear colour is: it is needed only
            // down to where something drawn past the band may show. It is cut short on its own
            // flat quads, so what it still covers lies exactly as deep as before.
            float cut = k == 0 ? SkyBand.EdgeFraction(rows[0], rows[1], lowestEdge) : 0f;
            if (cut >= 1f)
            {
                continue;
            }
            float v0 = SkyBand.V(rows[k]);
            float v1 = SkyBand.V(rows[k + 1]);
            float vCut = v0 + ((v1 - v0) * cut);
            for (int i = 0; i < SkySegments; i++)
            {
                float a0 = turn + (MathF.Tau * i / SkySegments);
                float a1 = turn + (MathF.Tau * (i + 1) / SkySegments);
                // The clouds go twice round the sky.
                float u0 = 2f * i / SkySegments;
                float u1 = 2f * (i + 1) / SkySegments;
                BandVertex(Vector3.Lerp(BandPoint(eye, radius, a0, rows[k]), BandPoint(eye, radius, a0, rows[k + 1]), cut), u0, vCut);
                BandVertex(Vector3.Lerp(BandPoint(eye, radius, a1, rows[k]), BandPoint(eye, radius, a1, rows[k + 1]), cut), u1, vCut);
                BandVertex(BandPoint(eye, radius, a1, rows[k + 1]), u1, v1);
                BandVertex(BandPoint(eye, radius, a0, rows[k + 1]), u0, v1);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static Vector3 BandPoint(Vector3 eye, float radius, float azimuth, float elevation)
    {
        float across = MathF.Cos(elevation) * radius;
        return eye + new Vector3(MathF.Sin(azimuth) * across, MathF.Sin(elevation) * radius, -MathF.Cos(azimuth) * across);
    }

    private static void BandVertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static Vector3 SunDirection(Light? sun)
    {
        if (sun is null)
        {
            return -Vector3.UnitY;
        }
        var forward = sun.Transform.Forward;
        return forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : -Vector3.UnitY;
    }

    private static void ClearRegion(int x, int glY, int width, int height, int targetWidth, int targetHeight, Color color)
    {
        var c = color.ToRaylib();
        if (x == 0 && glY == 0 && width == targetWidth && height == targetHeight)
        {
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            if (Gl.ClearAll())
            {
                return;
            }
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, glY, width, height);
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Culls one renderer against the view; a batched shape goes into the view's stream, an
    /// uploaded mesh onto its list to be drawn on its own. Ahead of the draw, false when its mesh
    /// or texture is not on the graphics card as it is now (only the draw may put it there).
    /// </summary>
    private bool Prepare(MeshRenderer renderer, PreparedView view, bool ahead)
    {
        var mesh = renderer.Mesh;
        var world = renderer.Transform.LocalToWorld;
        var shape = UnitShapes.For(mesh.Kind);
        Vector3 center;
        Vector3 extents;
        float radius;
        float scale = MaxAxisScale(world);
        if (shape is null)
        {
            if (!_cache.TryMesh(mesh, make: !ahead, out var resource))
            {
                return false;
            }
            shape = resource.Shape;
            if (resource.MovingShape is { } moving && resource.Moved(world, _cache.Frame))
            {
                shape = moving;
            }
            center = resource.BoundsCenter;
            extents = resource.BoundsExtents;
            radius = resource.BoundsRadius;
        }
        else
        {
            center = shape.BoundsCenter;
            extents = shape.BoundsExtents;
            radius = shape.BoundsRadius;
        }
        var worldCenter = Vector3.Transform(center, world);
        float worldRadius = radius * scale;
        if (!view.Frustum.Intersects(worldCenter, worldRadius))
        {
            view.CulledObjects++;
            return true;
        }
        ref var info = ref view.View;
        // Its sphere reaches past the band: whatever it draws there may show under the band.
        float inside = info.BandRadius - worldRadius;
        if (inside <= 0f || Vector3.DistanceSquared(worldCenter, info.Eye) > inside * inside)
        {
            // The box's lowest corner, turned into the world.
            var e = extents;
            float drop = (MathF.Abs(world.M12) * e.X) + (MathF.Abs(world.M22) * e.Y) + (MathF.Abs(world.M32) * e.Z);
            info.LowestPastBand = MathF.Min(info.LowestPastBand, worldCenter.Y - drop);
        }
        if (shape is null)
        {
            view.DrawnObjects++;
            view.Uploaded.Add(renderer);
            view.UploadedDepth.Add(Vector3.DistanceSquared(worldCenter, info.Eye));
            return true;
        }
        if (mesh.Kind is MeshKind.Sphere or MeshKind.Cylinder && PixelsAcross(info, worldCenter, worldRadius) < UnitShapes.CoarseBelowPixels)
        {
            shape = UnitShapes.For(mesh.Kind, coarse: true)!;
        }
        var material = renderer.Material;
        if (!TryTextureOf(material, ahead, out var texture))
        {
            return false;
        }
        view.DrawnObjects++;
        view.StreamTriangles += shape.Indices.Length / 3;
        view.Stream.Add(shape, world, material.Color, material.Unlit, texture.Id, material.MainTextureOffset);
        return true;
    }

    /// <summary>See-through shapes far to near, by their position; an insertion sort, as they are few.</summary>
    private static void SortFarFirst(List<MeshRenderer> renderers, Vector3 eye)
    {
        for (int i = 1; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            float depth = Vector3.DistanceSquared(renderer.Transform.Position, eye);
            int j = i - 1;
            while (j >= 0 && Vector3.DistanceSquared(renderers[j].Transform.Position, eye) < depth)
            {
                renderers[j + 1] = renderers[j];
                j--;
            }
            renderers[j + 1] = renderer;
        }
    }

    /// <summary>Insertion sort of the view's uploaded meshes in [from, to) by distance from the eye: no allocation, and the lists are short.</summary>
    private static void SortUploaded(PreparedView view, int from, int to, bool nearFirst)
    {
        var uploaded = view.Uploaded;
        var depths = view.UploadedDepth;
        for (int i = from + 1; i < to; i++)
        {
            var renderer = uploaded[i];
            float depth = depths[i];
            int j = i - 1;
            while (j >= from && (nearFirst ? depths[j] > depth : depths[j] < depth))
            {
                uploaded[j + 1] = uploaded[j];
                depths[j + 1] = depths[j];
                j--;
            }
            uploaded[j + 1] = renderer;
            depths[j + 1] = depth;
        }
    }

    /// <summary>Roughly how many pixels across a sphere of this radius shows in the current view.</summary>
    private static float PixelsAcross(in ViewInfo view, Vector3 center, float radius)
    {
        if (view.Orthographic)
        {
            return radius * view.PixelsPerUnit;
        }
        float distance = MathF.Max(Vector3.Dot(center - view.Eye, view.Forward), view.Near);
        return radius * view.PixelsPerUnit / distance;
    }

    private Texture2D TextureOf(Material material)
    {
        TryTextureOf(material, ahead: false, out var texture);
        return texture;
    }

    /// <summary>The material's picture on the graphics card (white without one); ahead of the draw, false if it is not there as it is now.</summary>
    private bool TryTextureOf(Material material, bool ahead, out Texture2D texture)
    {
        texture = _whiteTexture;
        if (material.MainTexture is not { } picture)
        {
            return true;
        }
        if (!_cache.TryTexture(picture, make: !ahead, out var resource))
        {
            return false;
        }
        if (resource.Texture.Id != 0)
        {
            texture = resource.Texture;
        }
        return true;
    }

    private static float MaxAxisScale(in Matrix4x4 m)
    {
        float x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        float y = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        float z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private void DrawUploaded(MeshRenderer renderer)
    {
        var world = renderer.Transform.LocalToWorld;
        var mesh = _view.TopDown ? TopFaces.ForTopDown(renderer.Mesh, world) : renderer.Mesh;
        if (mesh is null)
        {
            return;
        }
        var uploaded = _cache.Mesh(mesh);
        var material = renderer.Material;
        var texture = TextureOf(material);
        _shader.SetMeshUnlit(material.Unlit);
        _shader.SetMeshUvOffset(material.MainTextureOffset);
        _meshMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _meshMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = material.Color.ToRaylib();
        bool mirrored = world.GetDeterminant() < 0f;
        if (mirrored)
        {
            // A mirroring scale turns the mesh inside out: keep its inside faces instead.
            Rlgl.SetCullFace(CullFront);
        }
        var transform = Matrix4x4.Transpose(world);
        var pieces = uploaded.Pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            Rl.DrawMesh(pieces[i], _meshMaterial, transform);
            DrawnTriangles += pieces[i].TriangleCount;
        }
        if (mirrored)
        {
            Rlgl.SetCullFace(CullBack);
        }
    }

    public void Dispose()
    {
        // The material's shader belongs to the lighting shader, and its picture to the cache:
        // free only the map table raylib allocated for it.
        Rl.MemFree(_meshMaterial.Maps);
        foreach (var view in _views)
        {
            view.Stream.Dispose();
        }
        _views.Clear();
        _shader.Dispose();
    }

    /// <summary>One camera's view of one frame: where it looks, what it culled, its stream and its uploaded meshes in drawing order.</summary>
    private sealed class PreparedView
    {
        public readonly GeometryStream Stream = new();
        public readonly List<MeshRenderer> Uploaded = new(256);
        public readonly List<float> UploadedDepth = new(256);
        public Camera? Camera;
        public int TargetWidth;
        public int TargetHeight;
        public bool OnMinimap;

        /// <summary>Drawn already this frame: a camera drawn twice prepares its second view itself.</summary>
        public bool Taken;
        public int X;
        public int Y;
        public int Width;
        public int Height;
        public float Far;
        public float Aspect;
        public float HalfHeight;
        public Matrix4x4 ViewMatrix;
        public Frustum Frustum;
        public ViewInfo View;
        public int OpaqueSegments;
        public int OpaqueUploaded;
        public int DrawnObjects;
        public int CulledObjects;
        public int StreamTriangles;
    }

    private struct ViewInfo
    {
        public Vector3 Eye;
        public Vector3 Forward;
        public float Near;
        public bool Orthographic;

        /// <summary>Looking straight down on a flat picture (the map): upright meshes draw only their top faces.</summary>
        public bool TopDown;

        public float PixelsPerUnit;

        /// <summary>The sky band's distance from the eye; drawn shapes that reach past it may show under it.</summary>
        public float BandRadius;

        /// <summary>Lowest point of any drawn shape that reaches past <see cref="BandRadius"/>.</summary>
        public float LowestPastBand;
    }
}
