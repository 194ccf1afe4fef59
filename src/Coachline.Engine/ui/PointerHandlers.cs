namespace Coachline.Engine;

// A behaviour implements these to hear the primary pointer. The event goes to the first
// active and enabled behaviour that implements the interface, found by walking up from the
// topmost graphic under the pointer; a disabled one is passed over, so its parent may take it.

/// <summary>Pressed and released over the same handler.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent pointer);
}

/// <summary>The pointer went down over this handler.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent pointer);
}

/// <summary>The pointer that went down over this handler came up, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent pointer);
}

/// <summary>The pointer that went down over this handler moved while still held.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent pointer);
}
