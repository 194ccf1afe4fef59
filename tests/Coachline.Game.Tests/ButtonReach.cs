using Coachline.Engine;

namespace Coachline.Game.Tests;

/// <summary>What every screen owes a player about its buttons: inside the window, reachable by the pointer at their middle, and not on top of each other.</summary>
internal static class ButtonReach
{
    /// <summary>Adds a line to <paramref name="faults"/>, named "<paramref name="screen"/>: path", for each button that breaks one of the rules.</summary>
    public static void Check(UiSystem ui, RectF window, string screen, IReadOnlyList<Selectable> buttons, List<string> faults)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            var rect = button.RectTransform.ScreenRect;
            string name = $"{screen}: {button.SceneObject.Path}";
            if (rect.X < -0.5f || rect.Y < -0.5f || rect.Right > window.Width + 0.5f || rect.Bottom > window.Height + 0.5f)
            {
                faults.Add($"{name} runs off the window ({rect})");
            }
            var hit = ui.Raycast(rect.Center);
            bool reached = false;
            for (var node = hit?.SceneObject; node is not null; node = node.Parent)
            {
                reached |= node == button.SceneObject;
            }
            if (!reached)
            {
                faults.Add($"{name} is covered by {hit?.SceneObject.Path ?? "nothing"}");
            }
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var other = buttons[j].RectTransform.ScreenRect;
                if (rect.X < other.Right - 1 && other.X < rect.Right - 1 && rect.Y < other.Bottom - 1 && other.Y < rect.Bottom - 1)
                {
                    faults.Add($"{name} overlaps {buttons[j].SceneObject.Path}");
                }
            }
        }
    }

    /// <summary>Where a text's lines are drawn inside its box, on the screen.</summary>
    public static RectF InkOf(Text text)
    {
        var box = text.RectTransform.ScreenRect;
        float scale = text.RectTransform.PixelsPerUnit * (text.FontSize > 0 ? text.ResolvedFontSize / text.FontSize : 1f);
        float width = MathF.Min(box.Width, text.PreferredWidth * scale);
        float height = MathF.Min(box.Height, text.PreferredHeight * scale);
        int column = (int)text.Alignment % 3;
        int row = (int)text.Alignment / 3;
        float x = box.X + ((box.Width - width) * column / 2f);
        float y = box.Y + ((box.Height - height) * row / 2f);
        return new RectF(x, y, width, height);
    }
}
