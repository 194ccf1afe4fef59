namespace Coachline.Engine;

/// <summary>
/// Pointer events of an object as plain events, for objects that are not buttons: a panel
/// that closes when tapped, for instance. The object needs a graphic with
/// <see cref="Graphic.RaycastTarget"/> (its own or a child's) to be hit.
/// </summary>
public sealed class PointerEventTrigger : UiBehaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public UiEvent<PointerEvent> OnClick { get; } = new();

    public UiEvent<PointerEvent> OnDown { get; } = new();

    public UiEvent<PointerEvent> OnUp { get; } = new();

    /// <summary>Drops every handler of every event.</summary>
    public void RemoveAllListeners()
    {
        OnClick.RemoveAllListeners();
        OnDown.RemoveAllListeners();
        OnUp.RemoveAllListeners();
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent pointer) => OnClick.InvokeReporting(pointer, this);

    void IPointerDownHandler.OnPointerDown(PointerEvent pointer) => OnDown.InvokeReporting(pointer, this);

    void IPointerUpHandler.OnPointerUp(PointerEvent pointer) => OnUp.InvokeReporting(pointer, this);
}
