using System.Numerics;

namespace Coachline.Engine;

/// <summary>Where scenarios meet the interface: finding, checking and pressing buttons, reading texts.</summary>
internal static class ScenarioUi
{
    public static SceneObject? FindButton(GameHost host, string label) => host.Ui.FindButtonByLabel(label)?.SceneObject;

    public static bool IsClickable(SceneObject target, out string why)
    {
        var button = target.GetComponent<Button>();
        if (button is null)
        {
            why = $"{target.Path} is not a button";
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

    public static string? TextOf(SceneObject target) =>
        (target.GetComponent<Text>() ?? target.GetComponentInChildren<Text>(includeInactive: false))?.Value;
}
