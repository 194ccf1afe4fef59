using Coachline.Engine;
using Coachline.Game.Garage;
using Coachline.Game.Menu;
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

    /// <summary>
    /// A screen: how to get there from the main panel, the part of the interface that must then
    /// answer the pointer, and how many banners the screen shows (the top and bottom banners on
    /// every menu screen, the rectangle too behind the settings and the exit question).
    /// </summary>
    private static readonly (string Name, string[] Show, string[] Hide, string Top, int Banners)[] Screens =
    [
        ("profile", ["Canvas/profilepnl"], ["Canvas/Mainpanel"], "Canvas/profilepnl", 2),
        ("main", [], [], "Canvas/Mainpanel", 2),
        ("settings", ["Canvas/Mainpanel/SettingsPanel"], [], "Canvas/Mainpanel/SettingsPanel", 3),
        ("settings: driving", ["Canvas/Mainpanel/SettingsPanel"], [], "Canvas/Mainpanel/SettingsPanel", 3),
        ("settings: keys", ["Canvas/Mainpanel/SettingsPanel"], [], "Canvas/Mainpanel/SettingsPanel", 3),
        ("settings: display", ["Canvas/Mainpanel/SettingsPanel"], [], "Canvas/Mainpanel/SettingsPanel", 3),
        ("exit", ["Canvas/Mainpanel/ExitPanel"], [], "Canvas/Mainpanel/ExitPanel", 3),
        ("notice", ["Canvas/Mainpanel/Devel_Pnl"], [], "Canvas/Mainpanel/Devel_Pnl", 2),
        ("garage", ["Canvas/GaragePanel"], ["Canvas/Mainpanel"], "Canvas/GaragePanel", 2),
        ("locked bus", ["Canvas/GaragePanel"], ["Canvas/Mainpanel"], "Canvas/GaragePanel", 2),
        ("paint", ["Canvas/GaragePanel", "Canvas/GaragePanel/PaintCityBus"], ["Canvas/Mainpanel"], "Canvas/GaragePanel/PaintCityBus", 2),
        ("low cash", ["Canvas/GaragePanel", "Canvas/GaragePanel/LowCash_Panel"], ["Canvas/Mainpanel"], "Canvas/GaragePanel/LowCash_Panel", 2),
        ("modes", ["Canvas/ModePanel"], ["Canvas/Mainpanel"], "Canvas/ModePanel", 2),
        ("levels", ["Canvas/LevelSelection"], ["Canvas/Mainpanel"], "Canvas/LevelSelection", 2),
    ];

    /// <summary>Longest the network takes to answer a banner request, in the host's time.</summary>
    private const double BannerLoadSeconds = 4;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screen_fits_the_window_and_every_button_can_be_pressed_and_read(int width, int height) =>
        CheckEveryScreen(width, height, 100);

    /// <summary>The player's interface scale at its ends, and the large sizes on 16:9, 4:3 and the odd shapes, where the cards must shrink into the room they have.</summary>
    [Theory]
    [InlineData(800, 600, 75)]
    [InlineData(800, 600, 125)]
    [InlineData(800, 600, 150)]
    [InlineData(1024, 768, 150)]
    [InlineData(1280, 720, 125)]
    [InlineData(1280, 720, 150)]
    [InlineData(1920, 1080, 125)]
    [InlineData(1920, 1080, 150)]
    [InlineData(2560, 1080, 75)]
    [InlineData(2560, 1080, 150)]
    [InlineData(3840, 1080, 150)]
    [InlineData(3840, 2160, 125)]
    [InlineData(1280, 400, 150)]
    public void Every_screen_fits_at_the_smallest_and_largest_interface_scale(int width, int height, int percent) =>
        CheckEveryScreen(width, height, percent);

    /// <summary>A window made smaller or larger while a screen is up: every card fits itself again to the new shape.</summary>
    [Theory]
    [InlineData(2560, 1080, 800, 600, 150)]
    [InlineData(800, 600, 1920, 1080, 150)]
    [InlineData(1920, 1080, 1280, 720, 125)]
    public void A_resized_window_lays_every_screen_out_again(int fromWidth, int fromHeight, int width, int height, int percent) =>
        CheckEveryScreen(width, height, percent, (fromWidth, fromHeight));

    private static void CheckEveryScreen(int width, int height, int percent, (int Width, int Height)? openedAt = null)
    {
        var faults = new List<string>();
        foreach (var screen in Screens)
        {
            var start = openedAt ?? (width, height);
            using var game = MenuGame.AtInterfaceSize(percent, start.Width, start.Height, consentAnswered: true, p => p.SetInt(PrefKeys.Level, 2));
            game.Open(screen.Show, screen.Hide);
            if (openedAt is not null)
            {
                game.Host.Screen.Resize(width, height);
            }
            if (screen.Banners == 3)
            {
                // The settings and exit buttons bring the rectangle up with their panel.
                MainMenu.Instance!.setting();
            }
            game.Step(2);
            if (screen.Name.StartsWith("settings: ", StringComparison.Ordinal))
            {
                // The settings' other pages, behind their tabs.
                string page = screen.Name["settings: ".Length..];
                game.Click($"Canvas/Mainpanel/SettingsPanel/Card/Tabs/{char.ToUpperInvariant(page[0])}{page[1..]}Tab");
                game.Step(2);
            }
            if (screen.Name == "locked bus")
            {
                game.Get<VehicleSelectionAfterAd>("Canvas/GaragePanel").Right();
                game.Step(2);
            }
            var banners = WaitForBanners(game, screen.Banners);
            if (banners.Count != screen.Banners)
            {
                faults.Add($"{screen.Name}: {banners.Count} of its {screen.Banners} banners came within {BannerLoadSeconds} s");
            }
            Check(game, screen.Name, game.Find(screen.Top), faults);
            CheckClearOfBanners(game, screen.Name, game.Find(screen.Top), banners, faults);
        }
        Assert.True(faults.Count == 0, $"{width}x{height} at {percent} %:\n" + string.Join("\n", faults));
    }

    /// <summary>The screens a player may meet before answering the first-run consent card, which stays up beside them.</summary>
    private static readonly (string Name, string[] Show, string[] Hide, string Top)[] DialogsUnderConsent =
    [
        ("profile", ["Canvas/profilepnl"], ["Canvas/Mainpanel"], "Canvas/profilepnl"),
        ("settings", ["Canvas/Mainpanel/SettingsPanel"], [], "Canvas/Mainpanel/SettingsPanel"),
        ("exit", ["Canvas/Mainpanel/ExitPanel"], [], "Canvas/Mainpanel/ExitPanel"),
        ("notice", ["Canvas/Mainpanel/Devel_Pnl"], [], "Canvas/Mainpanel/Devel_Pnl"),
        ("low cash", ["Canvas/GaragePanel", "Canvas/GaragePanel/LowCash_Panel"], ["Canvas/Mainpanel"], "Canvas/GaragePanel/LowCash_Panel"),
    ];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_dialog_opened_before_the_consent_card_is_answered_stands_below_it_and_goes_back_once_answered(int width, int height) =>
        CheckDialogsUnderConsent(width, height, 100);

    /// <summary>The player made the interface larger before answering the consent card: the dialogs shrink into the room below it.</summary>
    [Theory]
    [InlineData(800, 600, 150)]
    [InlineData(1280, 720, 125)]
    [InlineData(1280, 720, 150)]
    [InlineData(2560, 1080, 150)]
    public void At_a_large_interface_size_a_dialog_still_stands_below_the_consent_card(int width, int height, int percent) =>
        CheckDialogsUnderConsent(width, height, percent);

    private static void CheckDialogsUnderConsent(int width, int height, int percent)
    {
        var faults = new List<string>();
        foreach (var dialog in DialogsUnderConsent)
        {
            using var game = MenuGame.AtInterfaceSize(percent, width, height, consentAnswered: false);
            var consent = game.Find("AdsOverlay/ConsentForm");
            Assert.True(consent.ActiveInHierarchy, "a first run shows the consent card");
            game.Open(dialog.Show, dialog.Hide);
            var card = game.Find(dialog.Top + "/Card");
            Check(game, dialog.Name + " under the consent card", game.Find(dialog.Top), faults);
            game.Host.Ui.UpdateLayout();
            var form = consent.Rect().ScreenRect;
            var moved = card.Rect().ScreenRect;
            if (moved.Y < form.Bottom)
            {
                faults.Add($"{dialog.Name}: its card ({Describe(moved)}) reaches under the consent card ({Describe(form)})");
            }

            // Answered, the card is gone and the dialog stands where it always does.
            game.Click("AdsOverlay/ConsentForm/Accept");
            game.Step(2);
            game.Host.Ui.UpdateLayout();
            Assert.False(consent.ActiveInHierarchy);
            var back = card.Rect().ScreenRect;
            if (back.Y >= moved.Y && moved.Y > 0.5f + ((height - moved.Height) / 2f))
            {
                faults.Add($"{dialog.Name}: its card stays low ({Describe(back)}) after the consent card is answered");
            }
        }
        Assert.True(faults.Count == 0, $"{width}x{height} at {percent} %:\n" + string.Join("\n", faults));
    }

    /// <summary>The main screen with the first-run consent card still up, before and after the player made the interface larger in the settings.</summary>
    [Theory]
    [InlineData(800, 600, 100)]
    [InlineData(800, 600, 150)]
    [InlineData(1280, 720, 100)]
    [InlineData(1280, 720, 150)]
    [InlineData(2560, 1080, 150)]
    [InlineData(1280, 400, 150)]
    public void The_main_screen_keeps_out_from_under_the_consent_card(int width, int height, int percent)
    {
        var faults = new List<string>();
        using var game = MenuGame.AtInterfaceSize(percent, width, height, consentAnswered: false);
        game.Step(2);
        var consent = game.Find("AdsOverlay/ConsentForm");
        Assert.True(consent.ActiveInHierarchy, "a first run shows the consent card");
        var main = game.Find("Canvas/Mainpanel");
        Check(game, "main", main, faults);
        CheckClearOfBanners(game, "main", main, [consent.Rect().ScreenRect], faults);
        Assert.True(faults.Count == 0, $"{width}x{height} at {percent} %:\n" + string.Join("\n", faults));
    }

    /// <summary>Runs the game until <paramref name="expected"/> banners are on the screen, and returns where they are.</summary>
    private static List<RectF> WaitForBanners(MenuGame game, int expected)
    {
        var shown = new List<RectF>();
        for (int frame = 0; frame <= BannerLoadSeconds * 60; frame++)
        {
            shown.Clear();
            var banners = game.Find("AdsOverlay/Banners");
            for (int i = 0; i < banners.ChildCount; i++)
            {
                if (banners.GetChild(i) is { ActiveInHierarchy: true } banner)
                {
                    shown.Add(banner.Rect().ScreenRect);
                }
            }
            if (shown.Count >= expected)
            {
                break;
            }
            game.Step();
        }
        return shown;
    }

    /// <summary>
    /// Nothing a player needs lies under a banner: no button, and no text where it is drawn
    /// (the lines' extent, not the whole box the text may use).
    /// </summary>
    private static void CheckClearOfBanners(MenuGame game, string screen, SceneObject top, List<RectF> banners, List<string> faults)
    {
        game.Host.Ui.UpdateLayout();
        var needed = new List<(string Path, RectF Rect)>();
        var buttons = new List<Selectable>();
        top.GetComponentsInChildren(buttons);
        foreach (var button in buttons)
        {
            if (button.IsActiveAndEnabled)
            {
                needed.Add((button.SceneObject.Path, button.RectTransform.ScreenRect));
            }
        }
        var texts = new List<Text>();
        top.GetComponentsInChildren(texts);
        foreach (var text in texts)
        {
            if (text.IsActiveAndEnabled && text.Value.Trim().Length > 0 && text.Color.A > 0)
            {
                needed.Add((text.SceneObject.Path, ButtonReach.InkOf(text)));
            }
        }
        foreach (var (path, rect) in needed)
        {
            foreach (var banner in banners)
            {
                if (rect.X < banner.Right - 1 && banner.X < rect.Right - 1 && rect.Y < banner.Bottom - 1 && banner.Y < rect.Bottom - 1)
                {
                    faults.Add($"{screen}: {path} lies under a banner ({Describe(rect)} under {Describe(banner)})");
                }
            }
        }
    }

    private static string Describe(RectF r) => FormattableString.Invariant($"{r.Width:0}x{r.Height:0} at {r.X:0},{r.Y:0}");

    private static void Check(MenuGame game, string screen, SceneObject top, List<string> faults)
    {
        var ui = game.Host.Ui;
        ui.UpdateLayout();
        var window = new RectF(0, 0, game.Host.Screen.Width, game.Host.Screen.Height);
        var buttons = new List<Selectable>();
        top.GetComponentsInChildren(buttons);
        buttons.RemoveAll(b => !b.IsActiveAndEnabled);
        Assert.NotEmpty(buttons);
        ButtonReach.Check(ui, window, screen, buttons, faults);
        foreach (var button in buttons)
        {
            string name = $"{screen}: {button.SceneObject.Path}";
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
