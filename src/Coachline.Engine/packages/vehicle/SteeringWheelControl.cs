using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// The on-screen steering wheel: drag sideways across it to turn, let go and it springs back
/// to the middle. The knob on its rim shows the turn.
/// </summary>
public sealed class SteeringWheelControl : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private bool _held;
    private float _pressX;

    /// <summary>-1 (full left) to 1 (full right).</summary>
    public float Value { get; private set; }

    /// <summary>Screen pixels of sideways drag for a full turn.</summary>
    public float FullTurnPixels { get; set; } = 140f;

    /// <summary>How fast the wheel returns to the middle once let go, in full turns a second.</summary>
    public float ReturnSpeed { get; set; } = 3f;

    /// <summary>The knob that travels round the rim.</summary>
    public RectTransform? Knob { get; set; }

    /// <summary>Radius of the knob's path, canvas units.</summary>
    public float KnobRadius { get; set; } = 70f;

    public void OnPointerDown(PointerEvent pointer)
    {
        _held = true;
        _pressX = pointer.Position.X - Value * FullTurnPixels;
    }

    public void OnDrag(PointerEvent pointer)
    {
        if (_held)
        {
            Value = Math.Clamp((pointer.Position.X - _pressX) / FullTurnPixels, -1f, 1f);
        }
    }

    public void OnPointerUp(PointerEvent pointer) => _held = false;

    protected internal override void OnDisable()
    {
        _held = false;
        Value = 0f;
        PlaceKnob();
    }

    protected internal override void Update()
    {
        if (!_held && Value != 0f)
        {
            float step = ReturnSpeed * Time.UnscaledDeltaTime;
            Value = MathF.Abs(Value) <= step ? 0f : Value - MathF.Sign(Value) * step;
        }
        PlaceKnob();
    }

    private void PlaceKnob()
    {
        if (Knob is null)
        {
            return;
        }
        // Up at the middle; a full turn takes the knob a third of the way round.
        float angle = Value * (MathF.PI * 2f / 3f);
        Knob.AnchoredPosition = new Vector2(MathF.Sin(angle) * KnobRadius, -MathF.Cos(angle) * KnobRadius);
    }
}
