namespace Coachline.Engine;

/// <summary>
/// A selectable that runs <see cref="OnClick"/> when pressed and released over it while it
/// is active and interactable. Handlers run in the interface's pointer pass, before <c>Update</c>.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    /// <summary>
    /// Its visible label: the text of a child named "Label" when there is one (a badge or an
    /// icon drawn before it keeps its own text), else the first text below the button,
    /// active ones first.
    /// </summary>
    public Text? LabelText =>
        NamedLabel() ?? SceneObject.GetComponentInChildren<Text>() ?? SceneObject.GetComponentInChildren<Text>(includeInactive: true);

    public string Label => LabelText?.Value ?? "";

    private Text? NamedLabel()
    {
        for (int i = 0; i < SceneObject.ChildCount; i++)
        {
            var child = SceneObject.GetChild(i);
            if (child.Name == "Label" && !child.IsDestroyed)
            {
                return child.GetComponent<Text>();
            }
        }
        return null;
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent pointer) => Click();

    /// <summary>
    /// Clicks it as the pointer would, when it is interactable: the interface is told
    /// (<see cref="UiSystem.ButtonClicked"/>), then the handlers run. False when nothing ran.
    /// </summary>
    public bool Click()
    {
        if (!IsInteractable)
        {
            return false;
        }
        Host.Ui.ReportClick(this);
        OnClick.InvokeReporting(this);
        return true;
    }
}
