using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Where an interface object sits inside its parent's rectangle. Coordinates are canvas
/// units with the origin at the top left and Y growing downwards, as on the screen:
/// an anchor of (0, 0) is the parent's top-left corner, (1, 1) its bottom-right corner,
/// and a positive <see cref="AnchoredPosition"/>.Y moves the object down.
/// <para>
/// The two anchors mark a point (when equal) or a stretched area (when apart) of the
/// parent; <see cref="SizeDelta"/> is the size beyond that area, and
/// <see cref="AnchoredPosition"/> places the <see cref="Pivot"/> relative to the
/// anchors' reference point. The result is cached and worked out again only after one of
/// these values or the parent's rectangle changed.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private bool _dirty = true;
    private RectF _rect;
    private RectF _screenRect;
    private float _scale = 1f;
    private float _layoutScale = 1f;
    private RectF _parentRectUsed;
    private float _scaleUsed = float.NaN;

    // The interface parts on the same object, registered by themselves when attached, so
    // the layout and draw passes need no component search beyond this one.
    internal Graphic? Graphic;
    internal Selectable? Selectable;
    internal RectMask? Mask;
    internal CanvasGroup? Group;
    internal Canvas? OwnCanvas;

    // Filled by the layout pass for objects active in a canvas.
    internal bool GroupInteractable = true;
    internal bool BlocksRaycasts = true;
    internal bool HasClip;
    internal RectF Clip;

    /// <summary>Shrink of a pressed button; a look only, like <see cref="DrawScale"/>.</summary>
    internal float PressScale = 1f;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point of the object that <see cref="AnchoredPosition"/> places, 0 to 1 from its top left.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>Size in canvas units beyond the anchors' area: the plain size when both anchors are equal.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Top-left corner relative to the <see cref="AnchorMin"/> point.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var max = OffsetMax;
            var size = max - value;
            Set(ref _sizeDelta, size);
            Set(ref _anchoredPosition, value + (size * _pivot));
        }
    }

    /// <summary>Bottom-right corner relative to the <see cref="AnchorMax"/> point (negative: inside).</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var min = OffsetMin;
            var size = value - min;
            Set(ref _sizeDelta, size);
            Set(ref _anchoredPosition, min + (size * _pivot));
        }
    }

    /// <summary>
    /// Scales what is drawn of this object and everything below it about the rectangle's
    /// centre (a pop-in, a pulse). Layout and hit testing ignore it.
    /// </summary>
    public float DrawScale { get; set; } = 1f;

    /// <summary>
    /// Lays this object and everything below it out smaller (under 1) or larger about its
    /// pivot, as if its canvas were scaled for this branch alone: a card too big for the room
    /// it has is drawn, and answers the pointer, at this fraction of its size. Below it,
    /// <see cref="Rect"/> counts in the branch's own units (<see cref="PixelsPerUnit"/> says
    /// how many pixels they are); the object's own place in its parent stays in the parent's.
    /// </summary>
    public float LayoutScale
    {
        get => _layoutScale;
        set
        {
            float scale = float.IsFinite(value) && value > 0f ? value : 1f;
            if (scale != _layoutScale)
            {
                _layoutScale = scale;
                _dirty = true;
            }
        }
    }

    /// <summary>The rectangle in canvas units (the branch's own, under a <see cref="LayoutScale"/>), from the canvas's top-left corner.</summary>
    public RectF Rect
    {
        get
        {
            EnsureLayout();
            return _rect;
        }
    }

    /// <summary>The rectangle in screen pixels.</summary>
    public RectF ScreenRect
    {
        get
        {
            EnsureLayout();
            return _screenRect;
        }
    }

    /// <summary>Screen pixels per canvas unit: the scale factor of the canvas above.</summary>
    public float PixelsPerUnit
    {
        get
        {
            EnsureLayout();
            return _scale;
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>The canvas this object was last laid out under, if any.</summary>
    public Canvas? Canvas { get; private set; }

    // The values the passes read right after laying the object out themselves.
    internal RectF LaidOutRect => _rect;

    internal RectF LaidOutScreenRect => _screenRect;

    internal float LaidOutScale => _scale;

    /// <summary>Fills the parent, inset by the given canvas units on each side.</summary>
    public void SetStretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        Set(ref _anchorMin, Vector2.Zero);
        Set(ref _anchorMax, Vector2.One);
        var size = new Vector2(-(left + right), -(top + bottom));
        Set(ref _sizeDelta, size);
        Set(ref _anchoredPosition, new Vector2(left, top) + (size * _pivot));
    }

    /// <summary>
    /// Pins the object to one point of its parent (see <see cref="UiAnchor"/>) with a fixed
    /// size. The pivot is put at the same point of the object, so a top-right anchor keeps
    /// it inside the top-right corner; <paramref name="offset"/> then moves it (Y down).
    /// </summary>
    public void SetAnchored(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        Set(ref _anchorMin, anchor);
        Set(ref _anchorMax, anchor);
        Set(ref _pivot, anchor);
        Set(ref _sizeDelta, size);
        Set(ref _anchoredPosition, offset);
    }

    /// <summary>Gives the object this size in canvas units, keeping anchors and pivot.</summary>
    public void SetSize(float width, float height)
    {
        var parent = ParentSize();
        var span = (_anchorMax - _anchorMin) * parent;
        Set(ref _sizeDelta, new Vector2(width, height) - span);
    }

    private Vector2 ParentSize()
    {
        var parent = ParentRectTransform();
        if (parent is not null)
        {
            return parent.Rect.Size;
        }
        if (OwnCanvas is not null)
        {
            return OwnCanvas.Size;
        }
        var screen = Host.Screen;
        return new Vector2(screen.Width, screen.Height);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            _dirty = true;
        }
    }

    private RectTransform? ParentRectTransform() => SceneObject.Parent?.Rect;

    /// <summary>Brings <see cref="Rect"/> up to date, parents first, for a read between layout passes.</summary>
    internal void EnsureLayout()
    {
        if (OwnCanvas is not null)
        {
            LayOutAsCanvas(OwnCanvas);
            return;
        }
        var parent = ParentRectTransform();
        if (parent is null)
        {
            var screen = Host.Screen;
            LayOutIn(new RectF(0f, 0f, screen.Width, screen.Height), 1f, null);
            return;
        }
        parent.EnsureLayout();
        LayOutIn(parent._rect, parent._scale, parent.Canvas);
    }

    /// <summary>A canvas covers the whole screen, whatever its own anchors say.</summary>
    internal void LayOutAsCanvas(Canvas canvas)
    {
        canvas.Refresh();
        var size = canvas.Size;
        Canvas = canvas;
        _rect = new RectF(0f, 0f, size.X, size.Y);
        _scale = canvas.ScaleFactor;
        _screenRect = ToScreen(_rect, _scale);
        _dirty = false;
    }

    internal void LayOutIn(in RectF parent, float scale, Canvas? canvas)
    {
        Canvas = canvas;
        if (!_dirty && parent == _parentRectUsed && scale == _scaleUsed)
        {
            return;
        }
        float ax0 = parent.X + (_anchorMin.X * parent.Width);
        float ax1 = parent.X + (_anchorMax.X * parent.Width);
        float ay0 = parent.Y + (_anchorMin.Y * parent.Height);
        float ay1 = parent.Y + (_anchorMax.Y * parent.Height);
        float width = Math.Max(0f, ax1 - ax0 + _sizeDelta.X);
        float height = Math.Max(0f, ay1 - ay0 + _sizeDelta.Y);
        float pivotX = ax0 + ((ax1 - ax0) * _pivot.X) + _anchoredPosition.X;
        float pivotY = ay0 + ((ay1 - ay0) * _pivot.Y) + _anchoredPosition.Y;
        float s = _layoutScale;
        // Scaled about the pivot, then counted in the branch's own units: a unit here is s of the parent's.
        _rect = new RectF((pivotX / s) - (width * _pivot.X), (pivotY / s) - (height * _pivot.Y), width, height);
        _scale = scale * s;
        _screenRect = ToScreen(_rect, _scale);
        _parentRectUsed = parent;
        _scaleUsed = scale;
        _dirty = false;
    }

    private static RectF ToScreen(in RectF r, float scale) => new(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
}
