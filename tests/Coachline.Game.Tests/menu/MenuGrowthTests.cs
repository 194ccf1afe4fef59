using Coachline.Engine;

namespace Coachline.Game.Tests.Menu;

/// <summary>
/// A player who picks a larger interface sees the menus grow on every window shape, as far as
/// the room between the adverts allows: the cards shrink into that room, and nothing is ever
/// drawn smaller than at 100 %.
/// </summary>
public sealed class MenuGrowthTests
{
    private sealed record Screen(string Name, string[] Show, string[] Hide, string Tab = "");

    private static readonly Screen Main = new("main", [], []);
    private static readonly Screen Settings = new("settings", ["Canvas/Mainpanel/SettingsPanel"], [], "DisplayTab");
    private static readonly Screen Exit = new("exit", ["Canvas/Mainpanel/ExitPanel"], []);

    private static readonly Screen[] Others =
    [
        new("settings: keys", ["Canvas/Mainpanel/SettingsPanel"], [], "KeysTab"),
        new("profile", ["Canvas/profilepnl"], ["Canvas/Mainpanel"]),
        new("garage", ["Canvas/GaragePanel"], ["Canvas/Mainpanel"]),
        new("paint", ["Canvas/GaragePanel", "Canvas/GaragePanel/PaintCityBus"], ["Canvas/Mainpanel"]),
        new("modes", ["Canvas/ModePanel"], ["Canvas/Mainpanel"]),
        new("levels", ["Canvas/LevelSelection"], ["Canvas/Mainpanel"]),
    ];

    /// <summary>
    /// How much bigger, at least, the Play button, a settings row and the exit question's button
    /// are drawn than at 100 %. The settings card stands beside the rectangle advert, which on a
    /// 4:3 window leaves it no more room than it has at 100 %; the exit question narrows there
    /// instead, and the menu card loses its heading where room is short.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 125, 1.25, 1.17, 1.25)]
    [InlineData(1280, 720, 150, 1.26, 1.15, 1.5)]
    [InlineData(1920, 1080, 125, 1.25, 1.17, 1.25)]
    [InlineData(1920, 1080, 150, 1.26, 1.15, 1.5)]
    [InlineData(800, 600, 125, 1.25, 1, 1.25)]
    [InlineData(800, 600, 150, 1.5, 1, 1.37)]
    [InlineData(1024, 768, 150, 1.5, 1, 1.37)]
    [InlineData(2560, 1080, 150, 1.2, 1.15, 1.5)]
    [InlineData(1280, 400, 150, 1.2, 1.15, 1.5)]
    public void The_menu_the_settings_and_the_exit_question_grow_with_the_interface_size(int width, int height, int percent, double play, double row, double exit)
    {
        var faults = new List<string>();
        float Growth(Screen screen, string path)
        {
            var designed = Sizes(width, height, 100, screen);
            var grown = Sizes(width, height, percent, screen);
            NeverSmaller(screen, designed, grown, faults);
            return grown[path] / designed[path];
        }
        float playGrowth = Growth(Main, "Canvas/Mainpanel/Menu/Play");
        float rowGrowth = Growth(Settings, "Canvas/Mainpanel/SettingsPanel/Card/Display/InterfaceScale100");
        float exitGrowth = Growth(Exit, "Canvas/Mainpanel/ExitPanel/Card/YesQuit");
        if (playGrowth < play - 0.005)
        {
            faults.Add(FormattableString.Invariant($"Play grows {playGrowth:0.000}x, less than {play}x"));
        }
        if (rowGrowth < row - 0.005)
        {
            faults.Add(FormattableString.Invariant($"a settings row grows {rowGrowth:0.000}x, less than {row}x"));
        }
        if (exitGrowth < exit - 0.005)
        {
            faults.Add(FormattableString.Invariant($"the exit question grows {exitGrowth:0.000}x, less than {exit}x"));
        }
        Assert.True(faults.Count == 0, $"{width}x{height} at {percent} %:\n" + string.Join("\n", faults));
    }

    [Theory]
    [InlineData(800, 600, 150)]
    [InlineData(1280, 720, 125)]
    [InlineData(1280, 720, 150)]
    [InlineData(2560, 1080, 150)]
    public void No_screen_draws_anything_smaller_than_at_100_percent(int width, int height, int percent)
    {
        var faults = new List<string>();
        foreach (var screen in Others)
        {
            NeverSmaller(screen, Sizes(width, height, 100, screen), Sizes(width, height, percent, screen), faults);
        }
        Assert.True(faults.Count == 0, $"{width}x{height} at {percent} %:\n" + string.Join("\n", faults));
    }

    private static void NeverSmaller(Screen screen, Dictionary<string, float> designed, Dictionary<string, float> grown, List<string> faults)
    {
        foreach (var (path, size) in designed)
        {
            if (grown.TryGetValue(path, out float now) && now < size * 0.995f)
            {
                faults.Add(FormattableString.Invariant($"{screen.Name}: {path} is drawn at {now:0.0} px, {size:0.0} px at 100 %"));
            }
        }
    }

    /// <summary>The drawn height of every button, and the drawn letter size of every text, on the screen.</summary>
    private static Dictionary<string, float> Sizes(int width, int height, int percent, Screen screen)
    {
        using var game = MenuGame.AtInterfaceSize(percent, width, height, consentAnswered: true);
        game.Open(screen.Show, screen.Hide);
        if (screen.Tab.Length > 0)
        {
            game.Click("Canvas/Mainpanel/SettingsPanel/Card/Tabs/" + screen.Tab);
            game.Step(2);
        }
        game.Host.Ui.UpdateLayout();
        var sizes = new Dictionary<string, float>();
        var root = game.Find(screen.Show.Length > 0 ? screen.Show[^1] : "Canvas/Mainpanel");
        var buttons = new List<Selectable>();
        root.GetComponentsInChildren(buttons);
        foreach (var button in buttons)
        {
            if (button.IsActiveAndEnabled)
            {
                sizes[button.SceneObject.Path] = button.RectTransform.ScreenRect.Height;
            }
        }
        var texts = new List<Text>();
        root.GetComponentsInChildren(texts);
        foreach (var text in texts)
        {
            if (text.IsActiveAndEnabled && text.Value.Trim().Length > 0)
            {
                sizes[text.SceneObject.Path + " (letters)"] = text.ResolvedFontSize * text.RectTransform.PixelsPerUnit;
            }
        }
        return sizes;
    }
}
