namespace Coachline.Engine;

public sealed partial class UiSystem
{
    private readonly List<Button> _foundButtons = [];

    /// <summary>
    /// The button whose visible label is <paramref name="label"/>, for scenario scripts and
    /// tests: among the buttons of enabled canvases, an active and interactable one first,
    /// then an active one, then any; an exact match before one that differs only in case or
    /// surrounding spaces.
    /// </summary>
    public Button? FindButtonByLabel(string label)
    {
        _foundButtons.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].SceneObject.GetComponentsInChildren(_foundButtons, includeInactive: true);
        }
        var best = (Button?)null;
        int bestRank = int.MaxValue;
        for (int i = 0; i < _foundButtons.Count; i++)
        {
            var button = _foundButtons[i];
            int rank = Rank(button, label);
            if (rank < bestRank)
            {
                best = button;
                bestRank = rank;
            }
        }
        _foundButtons.Clear();
        return best;
    }

    private static int Rank(Button button, string label)
    {
        string shown = button.Label;
        int match = string.Equals(shown, label, StringComparison.Ordinal) ? 0
            : string.Equals(shown.Trim(), label.Trim(), StringComparison.OrdinalIgnoreCase) ? 1
            : -1;
        if (match < 0)
        {
            return int.MaxValue;
        }
        int liveness = button.IsInteractable ? 0 : button.IsActiveAndEnabled ? 1 : 2;
        return (match * 3) + liveness;
    }

    /// <summary>Where <paramref name="sceneObject"/> is on the screen, in pixels, laid out as of now; empty for an object that is not an interface object.</summary>
    public RectF ScreenRectOf(SceneObject sceneObject) => sceneObject.GetComponent<RectTransform>()?.ScreenRect ?? default;
}
