using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// The root of a screen of interface, drawn over the 3D picture. Its objects are laid out in
/// canvas units for <see cref="ReferenceResolution"/> and scaled to the screen by a factor
/// that sits between the width and the height ratios (<see cref="MatchWidthOrHeight"/> 0.5:
/// their geometric mean), so a screen of another shape keeps its proportions. A canvas
/// always covers the whole screen; its own anchors are ignored.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    private int _sortOrder;
    private Vector2 _referenceResolution = new(1920f, 1080f);
    private float _match = 0.5f;
    private int _screenWidth = -1;
    private int _screenHeight = -1;
    private float _scaleFactor = 1f;
    private Vector2 _size;
    private bool _settingsChanged = true;

    internal int RegistrationIndex;

    /// <summary>Higher draws on top and is hit first; equal orders keep the order in which the canvases were enabled.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder != value)
            {
                _sortOrder = value;
                if (IsActiveAndEnabled)
                {
                    Ui.SortCanvases();
                }
            }
        }
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = Vector2.Max(value, Vector2.One);
            _settingsChanged = true;
        }
    }

    /// <summary>0 scales by the width ratio only, 1 by the height ratio only.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            _match = Math.Clamp(value, 0f, 1f);
            _settingsChanged = true;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            Refresh();
            return _scaleFactor;
        }
    }

    /// <summary>The screen's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            Refresh();
            return _size;
        }
    }

    /// <summary>The scale for a screen of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public static float ScaleFor(float width, float height, Vector2 reference, float match)
    {
        float logWidth = MathF.Log(width / reference.X);
        float logHeight = MathF.Log(height / reference.Y);
        return MathF.Exp(logWidth + ((logHeight - logWidth) * match));
    }

    internal void Refresh()
    {
        var screen = Host.Screen;
        if (!_settingsChanged && screen.Width == _screenWidth && screen.Height == _screenHeight)
        {
            return;
        }
        _screenWidth = screen.Width;
        _screenHeight = screen.Height;
        _settingsChanged = false;
        _scaleFactor = ScaleFor(_screenWidth, _screenHeight, _referenceResolution, _match);
        _size = new Vector2(_screenWidth / _scaleFactor, _screenHeight / _scaleFactor);
    }

    protected internal override void OnAttached()
    {
        base.OnAttached();
        RectTransform.OwnCanvas ??= this;
    }

    protected internal override void OnDetached()
    {
        if (RectTransform.OwnCanvas == this)
        {
            RectTransform.OwnCanvas = null;
        }
    }

    protected internal override void OnEnable() => Ui.Register(this);

    protected internal override void OnDisable() => Ui.Unregister(this);
}
