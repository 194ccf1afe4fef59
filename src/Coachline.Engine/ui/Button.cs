namespace Coachline.Engine;

/// <summary>
/// A selectable that runs <see cref="OnClick"/> when pressed and released over it while it
/// is active and interactable. Handlers run in the interface's pointer pass, before <c>Update</c>.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    /// <summary>The first text below the button (active ones first): its visible label.</summary>
    public Text? LabelText => SceneObject.GetComponentInChildren<Text>() ?? SceneObject.GetComponentInChildren<Text>(includeInactive: true);

    public string Label => LabelText?.Value ?? "";

    void IPointerClickHandler.OnPointerClick(PointerEvent pointer)
    {
        if (IsInteractable)
        {
            OnClick.InvokeReporting(this);
        }
    }
}
