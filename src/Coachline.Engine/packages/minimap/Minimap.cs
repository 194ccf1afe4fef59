using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// A small top-down map in a corner of the screen: a camera above the vehicle draws the
/// town into a little picture, turned so the vehicle always points up, with the route as a
/// dotted line and a marker for each <see cref="MinimapMarker"/> over it. The picture and
/// the marks are brought up to date every <see cref="RefreshEvery"/> frames only; between
/// refreshes the camera is off and the last picture stays on screen.
/// Put it on an interface object (the map's frame); it makes its camera and its marks itself.
/// </summary>
public sealed class Minimap : Behaviour
{
    private readonly List<Image> _routeDots = [];
    private readonly List<Image> _markerImages = [];
    private SceneObject? _cameraObject;
    private Image? _picture;
    private Image? _vehicleArrow;
    private SceneObject? _routeLayer;
    private SceneObject? _markerLayer;
    private PathLine? _route;
    private bool _routeDirty;
    private int _frame;
    private Vector3 _viewCentre;
    private Vector3 _viewRight = Vector3.UnitX;
    private Vector3 _viewUp = -Vector3.UnitZ;

    /// <summary>What the map follows: the vehicle. None: the active object tagged <see cref="FollowTag"/>, looked for now and then.</summary>
    public Transform? Target { get; set; }

    public string FollowTag { get; set; } = "Player";

    /// <summary>Half the width of ground the map shows, in world units.</summary>
    public float ViewRadius { get; set; } = 70f;

    /// <summary>Height of the camera above the vehicle.</summary>
    public float CameraHeight { get; set; } = 150f;

    /// <summary>Pixels of the map picture on each side: small, for a small view.</summary>
    public int Resolution { get; set; } = 256;

    public int RefreshEvery { get; set; } = 3;

    /// <summary>World units between the route's dots.</summary>
    public float RouteSpacing { get; set; } = 6f;

    /// <summary>Metres along the route where the drawn line starts (where the vehicle is); 0 for the start.</summary>
    public float RouteFrom { get; set; }

    /// <summary>Metres along the route where the drawn line ends (the next stop); past the end for the whole route.</summary>
    public float RouteTo { get; set; } = float.MaxValue;

    /// <summary>Across the route's line, in map units.</summary>
    public float RouteWidth { get; set; } = 5f;

    public Color RouteColor { get; set; } = Color.Hex("#2E9BFF");

    public Color VehicleColor
    {
        get => _vehicleColor;
        set
        {
            _vehicleColor = value;
            if (_vehicleArrow is not null)
            {
                _vehicleArrow.Color = value;
            }
        }
    }

    private Color _vehicleColor = Color.Hex("#FF4D3A");

    public Color GroundColor { get; set; } = Color.Hex("#5E8F4E");

    public Camera? MapCamera { get; private set; }

    public RenderTarget? Picture { get; private set; }

    /// <summary>The line the level leads along, drawn dotted; null for none.</summary>
    public PathLine? Route
    {
        get => _route;
        set
        {
            _route = value;
            _routeDirty = true;
            if (_routeLayer is not null)
            {
                // Made now, while the level is being set up, rather than on the first drawn frame.
                BuildRouteDots();
            }
        }
    }

    /// <summary>Markers drawn at the last refresh.</summary>
    public int ShownMarkers { get; private set; }

    /// <summary>Refreshes so far: the map is not redrawn every frame.</summary>
    public int Refreshes { get; private set; }

    /// <summary>
    /// Where a world point falls on the map at the last refresh: (-1, -1) the top-left
    /// corner, (1, 1) the bottom-right; false when it lies beyond the edge.
    /// </summary>
    public bool MapPoint(Vector3 world, out Vector2 point)
    {
        var rel = world - _viewCentre;
        float r = MathF.Max(1e-3f, ViewRadius);
        point = new Vector2(Vector3.Dot(rel, _viewRight) / r, -Vector3.Dot(rel, _viewUp) / r);
        return MathF.Abs(point.X) <= 1f && MathF.Abs(point.Y) <= 1f;
    }

    /// <summary>
    /// Builds a square map of <paramref name="size"/> canvas units in a corner of
    /// <paramref name="parent"/> (<paramref name="corner"/>: a <see cref="UiAnchor"/>, top right
    /// when not given), <paramref name="margin"/> units in from the corner's two edges
    /// (24 when not given; the sign is ignored, it always stays inside).
    /// </summary>
    public static Minimap Create(SceneObject parent, string name = "Mini_Map", float size = 220f, Vector2? margin = null, Vector2? corner = null)
    {
        var anchor = corner ?? UiAnchor.TopRight;
        var inset = margin is { } m ? new Vector2(MathF.Abs(m.X), MathF.Abs(m.Y)) : new Vector2(24f, 24f);
        // Inwards from the corner: left from a right edge, down from a top edge, and so on.
        var offset = new Vector2(inset.X * (1f - (2f * anchor.X)), inset.Y * (1f - (2f * anchor.Y)));
        if (anchor.X == 0.5f)
        {
            offset.X = 0f;
        }
        if (anchor.Y == 0.5f)
        {
            offset.Y = 0f;
        }
        var frame = UiObjects.Create(parent, name);
        frame.Rect().SetAnchored(anchor, new Vector2(size, size), offset);
        return frame.AddComponent<Minimap>();
    }

    protected internal override void Awake()
    {
        Picture = new RenderTarget(SceneObject.Name + " picture", Resolution, Resolution);
        _picture = GetComponent<Image>() ?? SceneObject.AddComponent<Image>();
        _picture.RenderTarget = Picture;
        _picture.CornerRadius = 14f;
        _picture.OutlineColor = Color.Hex("#1E2430");
        _picture.OutlineWidth = 3f;
        _picture.RaycastTarget = false;
        if (GetComponent<RectMask>() is null)
        {
            SceneObject.AddComponent<RectMask>();
        }
        _routeLayer = Layer("Route");
        _markerLayer = Layer("Markers");
        var arrow = UiObjects.Create(SceneObject, "Vehicle");
        arrow.Rect().SetAnchored(new Vector2(0.5f), new Vector2(22f, 22f));
        _vehicleArrow = arrow.AddComponent<Image>();
        _vehicleArrow.Texture = MinimapPictures.Arrow;
        _vehicleArrow.Color = VehicleColor;
        _vehicleArrow.RaycastTarget = false;

        _cameraObject = SceneObject.Scene.CreateObject(SceneObject.Name + " camera");
        MapCamera = _cameraObject.AddComponent(new Camera
        {
            Orthographic = true,
            OrthographicSize = ViewRadius,
            Target = Picture,
            Clear = CameraClear.SolidColor,
            BackgroundColor = GroundColor,
            NearClipPlane = 1f,
            FarClipPlane = CameraHeight + 60f,
            Depth = -10,
            Enabled = false,
        });
        BuildRouteDots();
    }

    private SceneObject Layer(string name)
    {
        var layer = UiObjects.Create(SceneObject, name);
        layer.Rect().SetStretch();
        return layer;
    }

    protected internal override void OnEnable()
    {
        _frame = 0;
        _cameraObject?.SetActive(true);
    }

    protected internal override void OnDisable()
    {
        if (_cameraObject is { IsDestroyed: false })
        {
            _cameraObject.SetActive(false);
        }
    }

    protected internal override void OnDestroy()
    {
        if (_cameraObject is { IsDestroyed: false })
        {
            Destroy(_cameraObject);
        }
    }

    protected internal override void LateUpdate()
    {
        var camera = MapCamera!;
        bool refresh = _frame % Math.Max(1, RefreshEvery) == 0;
        _frame++;
        camera.Enabled = refresh;
        if (refresh)
        {
            Refresh();
        }
    }

    /// <summary>Places the camera and every mark for this frame's picture.</summary>
    public void Refresh()
    {
        Refreshes++;
        if ((Target is null || Target.SceneObject.IsDestroyed) && (Refreshes % 20 == 1 || RefreshEvery <= 0))
        {
            Target = Host.Scenes.FindWithTag(FollowTag)?.Transform;
        }
        if (Target is { } target && !target.SceneObject.IsDestroyed)
        {
            _viewCentre = target.Position;
            var heading = target.Forward;
            heading.Y = 0f;
            // Heading up: the vehicle's arrow always points up the map.
            if (heading.LengthSquared() > 1e-6f)
            {
                _viewUp = Vector3.Normalize(heading);
            }
            _viewRight = Vector3.Cross(_viewUp, Vector3.UnitY);
        }
        var camera = MapCamera!;
        camera.OrthographicSize = ViewRadius;
        camera.Transform.SetPositionAndRotation(
            _viewCentre + (Vector3.UnitY * CameraHeight),
            Rotations.LookRotation(-Vector3.UnitY, _viewUp));
        if (_routeDirty)
        {
            BuildRouteDots();
        }
        PlaceRoute();
        PlaceMarkers();
    }

    private void BuildRouteDots()
    {
        _routeDirty = false;
        int wanted = _route is null || _route.Length <= 0f ? 0 : (int)(_route.Length / MathF.Max(0.5f, RouteSpacing)) + 1;
        while (_routeDots.Count < wanted)
        {
            var dot = UiObjects.Create(_routeLayer!, "Dot");
            dot.Rect().SetAnchored(new Vector2(0.5f), new Vector2(5f, 5f));
            var image = dot.AddComponent<Image>();
            image.CornerRadius = 2.5f;
            image.RaycastTarget = false;
            _routeDots.Add(image);
        }
        for (int i = 0; i < _routeDots.Count; i++)
        {
            _routeDots[i].Color = RouteColor;
            if (i >= wanted)
            {
                _routeDots[i].SceneObject.SetActive(false);
            }
        }
    }

    private void PlaceRoute()
    {
        if (_route is null)
        {
            return;
        }
        var half = HalfSize();
        float spacing = MathF.Max(0.5f, RouteSpacing);
        int count = Math.Min(_routeDots.Count, (int)(_route.Length / spacing) + 1);
        // The stretch already driven fades, so the way on stands out; past the end, nothing.
        float driven = RouteFrom > 0f ? RouteFrom - spacing : Target is null ? 0f : _route.NearestDistance(_viewCentre) - spacing;
        var done = RouteColor with { A = RouteColor.A * 0.35f };
        var size = new Vector2(RouteWidth, RouteWidth);
        for (int i = 0; i < count; i++)
        {
            float along = i * spacing;
            var p = Vector2.Zero;
            bool inside = along <= RouteTo + 0.01f && MapPoint(_route.PointAt(along), out p);
            var dot = _routeDots[i];
            dot.SceneObject.SetActive(inside);
            if (inside)
            {
                dot.RectTransform.AnchoredPosition = p * half;
                dot.RectTransform.SizeDelta = size;
                dot.Color = along < driven ? done : RouteColor;
            }
        }
    }

    private void PlaceMarkers()
    {
        var markers = MinimapMarker.Registered(Host);
        var half = HalfSize();
        int used = 0;
        for (int i = 0; i < markers.Count; i++)
        {
            var marker = markers[i];
            if (marker.IconData is not { } icon || marker.IsDestroyed || marker.Host != Host)
            {
                continue;
            }
            bool inside = MapPoint(marker.Transform.Position, out var p);
            if (!inside)
            {
                if (!icon.ClampToEdge)
                {
                    continue;
                }
                float edge = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
                p /= edge;
                p *= 0.92f;
            }
            var image = MarkerImage(used++);
            image.SceneObject.SetActive(true);
            image.Texture = icon.Texture ?? MinimapPictures.Dot;
            image.Color = icon.Color;
            image.RectTransform.SizeDelta = new Vector2(icon.Size, icon.Size);
            image.RectTransform.AnchoredPosition = p * half;
        }
        for (int i = used; i < _markerImages.Count; i++)
        {
            _markerImages[i].SceneObject.SetActive(false);
        }
        ShownMarkers = used;
    }

    private Image MarkerImage(int index)
    {
        while (_markerImages.Count <= index)
        {
            var mark = UiObjects.Create(_markerLayer!, "Marker");
            mark.Rect().SetAnchored(new Vector2(0.5f), new Vector2(16f, 16f));
            var image = mark.AddComponent<Image>();
            image.RaycastTarget = false;
            _markerImages.Add(image);
        }
        return _markerImages[index];
    }

    private Vector2 HalfSize()
    {
        var size = SceneObject.Rect().Size;
        return size * 0.5f;
    }
}
