using System.Numerics;

namespace Coachline.Engine;

/// <summary>Where scenarios meet the interface: finding, checking and pressing buttons, reading texts.</summary>
internal static class ScenarioUi
{
    public static SceneObject? FindButton(GameHost host, string label) => host.Ui.FindButtonByLabel(label)?.SceneObject;

    public static bool IsClickable(SceneObject target, out string why)
    {
        // A button presses; a text field takes the focus, as a player's tap does.
        Selectable? button = target.GetComponent<Button>();
        button ??= target.GetComponent<InputField>();
        if (button is null)
        {
            why = $"{target.Path} is not a button or a text field";
            return false;
        }
        if (!button.Interactable)
        {
            why = $"{target.Path} is not interactable";
            return false;
        }
        why = "";
        return true;
    }

    public static Vector2 CenterOf(GameHost host, SceneObject target) => host.Ui.ScreenRectOf(target).Center;

    /// <summary>What a press at the button's centre would land on, when that is not the button: a player could not click it either.</summary>
    public static string? CoveredBy(GameHost host, SceneObject target)
    {
        var hit = host.Ui.Raycast(CenterOf(host, target));
        for (var o = hit?.SceneObject; o is not null; o = o.Parent)
        {
            if (o == target)
            {
                return null;
            }
        }
        return hit is null ? "nothing there to press (off screen?)" : $"covered by {hit.SceneObject.Path}";
    }

    public static string? TextOf(SceneObject target) =>
        (target.GetComponent<Text>() ?? target.GetComponentInChildren<Text>(includeInactive: false))?.Value;
}
