using Coachline.Engine;
using Coachline.Game.Garage;
using Coachline.Game.Shell;

namespace Coachline.Game.Tests.Menu;

/// <summary>Every screen of the menu, at every window shape the game supports: nothing off screen, covered, overlapping or too small to read.</summary>
public sealed class MenuLayoutTests
{
    /// <summary>Smallest label height, in screen pixels, that still reads at arm's length.</summary>
    private const float SmallestLabelPixels = 11f;

    public static readonly TheoryData<int, int> Sizes = new()
    {
        { 800, 600 },
        { 1280, 720 },
        { 1920, 1080 },
        { 2560, 1080 },
        { 3840, 1080 },
        { 3840, 2160 },
        { 1280, 400 },
        { 1024, 768 },
    };

    /// <summary>A screen: how to get there from the main panel, and the part of the interface that must then answer the pointer.</summary>
    private static readonly (string Name, string[] Show, string[] Hide, string Top)[] Screens =
    [
        ("profile", ["Canvas/profilepnl"], ["Canvas/Mainpanel"], "Canvas/profilepnl"),
        ("main", [], [], "Canvas/Mainpanel"),
        ("settings", ["Canvas/Mainpanel/SettingsPanel"], [], "Canvas/Mainpanel/SettingsPanel"),
        ("exit", ["Canvas/Mainpanel/ExitPanel"], [], "Canvas/Mainpanel/ExitPanel"),
        ("notice", ["Canvas/Mainpanel/Devel_Pnl"], [], "Canvas/Mainpanel/Devel_Pnl"),
        ("garage", ["Canvas/GaragePanel"], ["Canvas/Mainpanel"], "Canvas/GaragePanel"),
        ("locked bus", ["Canvas/GaragePanel"], ["Canvas/Mainpanel"], "Canvas/GaragePanel"),
        ("paint", ["Canvas/GaragePanel", "Canvas/GaragePanel/PaintCityBus"], ["Canvas/Mainpanel"], "Canvas/GaragePanel/PaintCityBus"),
        ("low cash", ["Canvas/GaragePanel", "Canvas/GaragePanel/LowCash_Panel"], ["Canvas/Mainpanel"], "Canvas/GaragePanel/LowCash_Panel"),
        ("modes", ["Canvas/ModePanel"], ["Canvas/Mainpanel"], "Canvas/ModePanel"),
        ("levels", ["Canvas/LevelSelection"], ["Canvas/Mainpanel"], "Canvas/LevelSelection"),
    ];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screen_fits_the_window_and_every_button_can_be_pressed_and_read(int width, int height)
    {
        var faults = new List<string>();
        foreach (var screen in Screens)
        {
            using var game = new MenuGame(p =>
            {
                p.SetInt(PrefKeys.ProfilePassed, 1);
                p.SetInt(PrefKeys.Level, 2);
            }, width: width, height: height, consentAnswered: true);
            foreach (var path in screen.Hide)
            {
                game.Find(path).SetActive(false);
            }
            foreach (var path in screen.Show)
            {
                game.Find(path).SetActive(true);
            }
            game.Step(2);
            if (screen.Name == "locked bus")
            {
                game.Get<VehicleSelectionAfterAd>("Canvas/GaragePanel").Right();
                game.Step(2);
            }
            Check(game, screen.Name, game.Find(screen.Top), faults);
        }
        Assert.True(faults.Count == 0, $"{width}x{height}:\n" + string.Join("\n", faults));
    }

    private static void Check(MenuGame game, string screen, SceneObject top, List<string> faults)
    {
        var ui = game.Host.Ui;
        ui.UpdateLayout();
        var window = new RectF(0, 0, game.Host.Screen.Width, game.Host.Screen.Height);
        var buttons = new List<Selectable>();
        top.GetComponentsInChildren(buttons);
        buttons.RemoveAll(b => !b.IsActiveAndEnabled);
        Assert.NotEmpty(buttons);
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
            if (button is Button { LabelText: { } label } && label.Value.Length > 0)
            {
                float pixels = label.ResolvedFontSize * label.RectTransform.PixelsPerUnit;
                if (pixels < SmallestLabelPixels)
                {
                    faults.Add($"{name} reads at {pixels:0.0} px");
                }
                if (label.LineCount > 0 && label.LineHasEllipsis(label.LineCount - 1))
                {
                    faults.Add($"{name} cuts its label short");
                }
            }
        }
    }
}
