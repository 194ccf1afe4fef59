namespace Coachline.Engine;

/// <summary>An on-screen control that counts as held while the pointer that went down on it stays down.</summary>
public sealed class HoldControl : UiBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool Held { get; private set; }

    public void OnPointerDown(PointerEvent pointer) => Held = true;

    public void OnPointerUp(PointerEvent pointer) => Held = false;

    protected internal override void OnDisable() => Held = false;
}
