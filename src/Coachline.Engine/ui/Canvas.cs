using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// The root of a screen of interface, drawn over the 3D picture. Its objects are laid out in
/// canvas units for <see cref="ReferenceResolution"/>. By default (<see cref="FitReference"/>)
/// the scale is the smaller of the width and height ratios, so the whole reference area is
/// on screen at any window shape, from 4:3 to 32:9, and the extra room goes to the longer
/// side. With it off, the factor sits between the two ratios (<see cref="MatchWidthOrHeight"/>
/// 0.5: their geometric mean). A canvas always covers the whole screen; its own anchors are
/// ignored.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    private int _sortOrder;
    private Vector2 _referenceResolution = new(1920f, 1080f);
    private float _match = 0.5f;
    private bool _fit = true;
    private int _screenWidth = -1;
    private int _screenHeight = -1;
    private float _scaleFactor = 1f;
    private Vector2 _size;
    private bool _settingsChanged = true;
    private float _interfaceScale = 1f;
    private Vector2 _minimumSize;
    private float _smallestScale;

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

    /// <summary>
    /// True: the reference area always fits on screen (the scale is the smaller ratio). False:
    /// the scale follows <see cref="MatchWidthOrHeight"/>, and a layout as big as the reference
    /// runs off a screen much wider or taller than it.
    /// </summary>
    public bool FitReference
    {
        get => _fit;
        set
        {
            _fit = value;
            _settingsChanged = true;
        }
    }

    /// <summary>0 scales by the width ratio only, 1 by the height ratio only; used when <see cref="FitReference"/> is off.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            _match = Math.Clamp(value, 0f, 1f);
            _settingsChanged = true;
        }
    }

    /// <summary>
    /// The player's interface scale, 1 as designed: 1.5 draws everything half as big again,
    /// 0.75 a quarter smaller. Growing stops where the screen would hold less than
    /// <see cref="MinimumSize"/> canvas units, so a layout made for that much room still fits.
    /// </summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set
        {
            float scale = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.5f, 2f);
            if (scale != _interfaceScale)
            {
                _interfaceScale = scale;
                _settingsChanged = true;
            }
        }
    }

    /// <summary>Canvas units the screen keeps at least when <see cref="InterfaceScale"/> is over 1; zero for no floor.</summary>
    public Vector2 MinimumSize
    {
        get => _minimumSize;
        set
        {
            _minimumSize = Vector2.Max(value, Vector2.Zero);
            _settingsChanged = true;
        }
    }

    /// <summary>
    /// Screen pixels per canvas unit below which <see cref="InterfaceScale"/> under 1 shrinks
    /// no further (the smallest letters must stay readable); zero for no floor. A window so
    /// small that it draws below it at scale 1 is left as it is.
    /// </summary>
    public float SmallestScaleFactor
    {
        get => _smallestScale;
        set
        {
            _smallestScale = MathF.Max(0f, value);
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

    /// <summary>The scale at which all of <paramref name="reference"/> fits on a screen of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public static float FitScaleFor(float width, float height, Vector2 reference) =>
        Math.Min(width / reference.X, height / reference.Y);

    /// <summary>
    /// The designed <paramref name="scale"/> times the player's, held where <paramref name="minimum"/>
    /// units still fit when growing, and at <paramref name="smallest"/> pixels a unit when shrinking.
    /// </summary>
    public static float Scaled(float scale, float width, float height, float interfaceScale, Vector2 minimum, float smallest)
    {
        float wanted = scale * interfaceScale;
        if (interfaceScale < 1f)
        {
            return MathF.Max(wanted, MathF.Min(scale, smallest));
        }
        if (interfaceScale == 1f || minimum.X <= 0f || minimum.Y <= 0f)
        {
            return wanted;
        }
        float roomiest = MathF.Min(width / minimum.X, height / minimum.Y);
        return MathF.Max(scale, MathF.Min(wanted, roomiest));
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
        _scaleFactor = _fit
            ? FitScaleFor(Math.Max(1, _screenWidth), Math.Max(1, _screenHeight), _referenceResolution)
            : ScaleFor(_screenWidth, _screenHeight, _referenceResolution, _match);
        _scaleFactor = Scaled(_scaleFactor, Math.Max(1, _screenWidth), Math.Max(1, _screenHeight), _interfaceScale, _minimumSize, _smallestScale);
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
