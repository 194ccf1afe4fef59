using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> that the player sets by
/// pressing or dragging across the slider's rectangle. The slider places its fill (anchored
/// from the start to the value) and its handle (anchored at the value) itself; their other
/// axis is left as the builder set it.
/// <para>
/// <see cref="OnValueChanged"/> runs whenever the value changes, from the pointer or from
/// code (setting <see cref="Value"/>, or a new range that clamps it), and only when it
/// changes; <see cref="SetValueWithoutNotify"/> changes it silently.
/// </para>
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;
    private bool _wholeNumbers;
    private SliderDirection _direction;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    /// <summary>A slider keeps its size while dragged, so the value stays under the pointer; the handle's tint shows the press.</summary>
    public Slider() => PressedScale = 1f;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0 at the minimum to 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + ((_maxValue - _minValue) * Math.Clamp(value, 0f, 1f));
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>Stretched from the start of its parent to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Anchored at the value along its parent.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The handle shows the state when there is one.</summary>
    protected override Graphic? DefaultTargetGraphic => _handleRect?.Graphic ?? base.DefaultTargetGraphic;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    void IPointerDownHandler.OnPointerDown(PointerEvent pointer) => FollowPointer(pointer.Position);

    void IDragHandler.OnDrag(PointerEvent pointer) => FollowPointer(pointer.Position);

    private void FollowPointer(Vector2 position)
    {
        if (!IsInteractable)
        {
            return;
        }
        var rect = RectTransform.ScreenRect;
        float t = _direction switch
        {
            SliderDirection.LeftToRight => Fraction(position.X, rect.X, rect.Width),
            SliderDirection.RightToLeft => 1f - Fraction(position.X, rect.X, rect.Width),
            SliderDirection.TopToBottom => Fraction(position.Y, rect.Y, rect.Height),
            _ => 1f - Fraction(position.Y, rect.Y, rect.Height),
        };
        NormalizedValue = t;
    }

    private static float Fraction(float at, float start, float length) => length <= 0f ? 0f : Math.Clamp((at - start) / length, 0f, 1f);

    private void Set(float value, bool notify)
    {
        float low = Math.Min(_minValue, _maxValue);
        float high = Math.Max(_minValue, _maxValue);
        value = float.IsNaN(value) ? low : Math.Clamp(value, low, high);
        if (_wholeNumbers)
        {
            value = MathF.Round(value);
        }
        if (value == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = value;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.InvokeReporting(value, this);
        }
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool horizontal = _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = _direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        float from = reversed ? 1f - t : 0f;
        float to = reversed ? 1f : t;
        float at = reversed ? 1f - t : t;
        if (_fillRect is not null)
        {
            var min = _fillRect.AnchorMin;
            var max = _fillRect.AnchorMax;
            _fillRect.AnchorMin = horizontal ? min with { X = from } : min with { Y = from };
            _fillRect.AnchorMax = horizontal ? max with { X = to } : max with { Y = to };
        }
        if (_handleRect is not null)
        {
            var min = _handleRect.AnchorMin;
            var max = _handleRect.AnchorMax;
            _handleRect.AnchorMin = horizontal ? min with { X = at } : min with { Y = at };
            _handleRect.AnchorMax = horizontal ? max with { X = at } : max with { Y = at };
        }
    }
}
