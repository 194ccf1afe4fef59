/*
 * Plays the real main menu through clicks and keys, then checks panels, saved settings, advert
 * requests and time scale. Passed starts a game whose profile step is already done, so the menu
 * opens on its main panel. Buttons are found by their scene path, which makes renaming or moving
 * an object in the menu a breaking change here. Disposing the game also asserts that no script
 * error was recorded, so a test can fail after its last line.
 */
using Coachline.Engine;
using Coachline.Game.Menu;
using Coachline.Game.Shell;
using Coachline.Game.Ui;

namespace Coachline.Game.Tests.Menu;

public sealed class MainMenuTests
{
    /// <summary>
    /// The extra settings are written before the host is created, so the menu already finds them
    /// when it loads.
    /// </summary>
    private static MenuGame Passed(Action<SettingsStore>? more = null) => new(p =>
    {
        p.SetInt(PrefKeys.ProfilePassed, 1);
        more?.Invoke(p);
    });

    [Fact]
    public void The_menu_shows_the_saved_coins_and_profile_and_opens_on_the_main_panel_once_the_profile_was_passed()
    {
        using var game = Passed(p =>
        {
            p.SetInt(PrefKeys.TotalCash, 2500);
            p.SetInt(PrefKeys.UserInfo, 1);
            p.SetString(PrefKeys.UserName, "Mira");
            p.SetInt(PrefKeys.UserProfile, 5);
        });
        Assert.True(game.Active("Canvas/Mainpanel"));
        Assert.False(game.Active("Canvas/profilepnl"));
        Assert.Equal("2500", game.Get<Text>("Canvas/Mainpanel/Coins/totalcoins").Value);
        Assert.Equal("Mira", game.Get<Text>("Canvas/Mainpanel/Profile/getname").Value);
        // The stored profile number is a zero-based index into the avatar pictures.
        Assert.Same(AvatarPictures.All[5], game.Get<Image>("Canvas/Mainpanel/Profile/InfoProfile").Texture);
        Assert.Same(game.Get<MainMenu>("MenuController"), MainMenu.Instance);
        Assert.Equal(1f, game.Host.Time.TimeScale);
        Assert.True(game.Host.Device.ScreenNeverSleeps);
    }

    /// <summary>
    /// The names are the scene's own object names, "Buttens" included, because they are joined into
    /// the click path.
    /// </summary>
    [Theory]
    [InlineData("Steering", 0, MobileControlMode.SteeringWheel)]
    [InlineData("Buttens", 1, MobileControlMode.TouchButtons)]
    [InlineData("Tilt", 2, MobileControlMode.Tilt)]
    public void A_control_button_stores_its_number_and_switches_the_controls_at_once(string button, int stored, MobileControlMode mode)
    {
        using var game = Passed();
        // Starts from a mode other than the expected one, so the final check cannot pass unless
        // the click changed something: Tilt for the first two cases, SteeringWheel for the Tilt
        // case.
        MobileController.SetMode(mode == MobileControlMode.Tilt ? MobileControlMode.SteeringWheel : MobileControlMode.Tilt);
        game.Click("Canvas/Mainpanel/Menu/Settings");
        game.Click("Canvas/Mainpanel/SettingsPanel/Card/Tabs/DrivingTab");
        game.Click("Canvas/Mainpanel/SettingsPanel/Card/Driving/" + button);
        Assert.Equal(stored, game.Prefs.GetInt(PrefKeys.MobileControl));
        Assert.Equal(mode, MobileController.Mode);
        // The outline is read a frame later, while the stored number and the mode must be right
        // straight after the click.
        game.Step();
        Assert.Equal(UiPalette.SunnyYellow, game.Get<Image>("Canvas/Mainpanel/SettingsPanel/Card/Driving/" + button).OutlineColor);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void A_steering_picture_is_stored_flushed_and_shown_on_the_wheel_next_time(int picture, int expected)
    {
        using var game = Passed();
        game.Click("Canvas/Mainpanel/Menu/Settings");
        game.Click("Canvas/Mainpanel/SettingsPanel/Card/Tabs/DrivingTab");
        game.Click($"Canvas/Mainpanel/SettingsPanel/Card/Driving/Wheel{picture}");
        Assert.True(game.Captured.Contains($"Steering {picture} selected"));
        // A second store reads the file while the game is still running, which proves the choice
        // was written to disk at once and not at shutdown.
        using (var reread = new SettingsStore(Path.Combine(game.Folder, "prefs.json"), new Log()))
        {
            Assert.Equal(expected, reread.GetInt(PrefKeys.SelectedSteering));
        }
        // Reloading the menu scene stands for the next visit, so the picture must come from the
        // saved number.
        game.Host.Scenes.Load(GameScenes.MainMenu);
        game.Step(2);
        game.Find("Canvas/ModePanel").SetActive(true);
        game.Step();
        Assert.Same(Coachline.Game.Garage.SteeringWheelPictures.All[expected], game.Get<Image>("Canvas/ModePanel/Card/Steering/Icon").Texture);
    }

    /// <summary>
    /// Below the range, just past its end and far past it: 1 and 2 are accepted above, and 3 is the
    /// first index too high.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(99)]
    public void A_stored_steering_picture_outside_the_pictures_leaves_the_authored_one(int saved)
    {
        using var game = Passed(p => p.SetInt(PrefKeys.SelectedSteering, saved));
        game.Find("Canvas/ModePanel").SetActive(true);
        game.Step();
        // The authored picture is the first one, so a bad number ends up showing index 0.
        Assert.Same(Coachline.Game.Garage.SteeringWheelPictures.All[0], game.Get<Image>("Canvas/ModePanel/Card/Steering/Icon").Texture);
    }

    [Fact]
    public void The_tours_notice_pauses_the_menu_until_ok()
    {
        using var game = Passed();
        var camera = game.Host.Scenes.Find("Main Camera")!.Transform;
        game.Click("Canvas/Mainpanel/Menu/Tours");
        Assert.Equal(0f, game.Host.Time.TimeScale);
        Assert.True(game.Active("Canvas/Mainpanel/Devel_Pnl"));
        // Both positions are taken after the notice has stopped time, so any change during the
        // next second means something ignored the pause.
        var before = camera.Position;
        var bus = game.Find("BackdropRoad/PassingBus").Transform.Position;
        game.Run(1);
        Assert.Equal(before, camera.Position);
        Assert.Equal(bus, game.Find("BackdropRoad/PassingBus").Transform.Position);

        // Counts the requests made so far, so that only those caused by closing the notice are
        // compared.
        int mark = game.Ads.Requests.Count;
        game.Tap(Key.Escape);
        Assert.Equal(1f, game.Host.Time.TimeScale);
        Assert.False(game.Active("Canvas/Mainpanel/Devel_Pnl"));
        Assert.Equal(["ShowInterstitialAd_Admob()"], game.RequestsSince(mark));
        // The bus has to move again, which shows that the scene itself resumed and not just the
        // time scale value.
        game.Run(0.5);
        Assert.NotEqual(bus, game.Find("BackdropRoad/PassingBus").Transform.Position);
    }

    [Fact]
    public void Escape_on_the_main_panel_asks_before_quitting_and_a_second_escape_stays()
    {
        using var game = Passed();
        int mark = game.Ads.Requests.Count;
        game.Tap(Key.Escape);
        Assert.True(game.Active("Canvas/Mainpanel/ExitPanel"));
        Assert.Equal(["ShowBannerAd_Admob(2)"], game.RequestsSince(mark));
        game.Tap(Key.Escape);
        Assert.False(game.Active("Canvas/Mainpanel/ExitPanel"));
        Assert.False(game.Host.Device.QuitRequested);
        // Still counted from the first mark, so the list holds the opening banner as well as the
        // two requests made on closing, in order.
        Assert.Equal(["ShowBannerAd_Admob(2)", "HideBannerAd_Admob(2)", "ShowInterstitialAd_Admob()"], game.RequestsSince(mark));

        // Escape has only opened and closed the question so far; Enter on the reopened question is
        // what requests the quit.
        game.Tap(Key.Escape);
        game.Tap(Key.Enter);
        Assert.True(game.Host.Device.QuitRequested);
    }

    [Fact]
    public void Settings_ask_for_banner_2_on_opening_and_an_interstitial_on_closing()
    {
        using var game = Passed();
        int mark = game.Ads.Requests.Count;
        game.Click("Canvas/Mainpanel/Menu/Settings");
        Assert.True(game.Active("Canvas/Mainpanel/SettingsPanel"));
        game.Tap(Key.Escape);
        Assert.False(game.Active("Canvas/Mainpanel/SettingsPanel"));
        Assert.True(game.Active("Canvas/Mainpanel"));
        // The order matters: the interstitial is requested before the banner is hidden, the
        // reverse of the exit question's order.
        Assert.Equal(["ShowBannerAd_Admob(2)", "ShowInterstitialAd_Admob()", "HideBannerAd_Admob(2)"], game.RequestsSince(mark));
    }

    [Fact]
    public void The_five_links_open_web_pages_from_one_place()
    {
        using var game = Passed();
        var links = MenuLinks.Default;
        var expected = new (string Button, string Url)[]
        {
            ("rateus", links.RateUs),
            ("More", links.DeveloperPage),
            ("modeAd", links.BusGame),
            ("mainAd", links.ShooterGame),
            ("privacy", links.PrivacyPolicy),
        };
        var opened = new List<Uri>();
        // Collects the addresses in place of opening a browser; the list is then compared in click
        // order.
        game.Host.Device.UrlOpener = opened.Add;
        foreach (var (button, _) in expected)
        {
            game.Click("Canvas/Mainpanel/Links/" + button);
        }
        Assert.Equal(expected.Select(e => new Uri(e.Url)), opened);
        Assert.All(opened, u => Assert.Equal(Uri.UriSchemeHttps, u.Scheme));
    }

    [Fact]
    public void A_link_that_is_not_a_web_page_is_refused()
    {
        using var game = Passed();
        var opened = new List<Uri>();
        game.Host.Device.UrlOpener = opened.Add;
        var menu = game.Get<MainMenu>("MenuController");
        // The copy replaces two links with a file and a script address, and leaves the default
        // links unchanged for other tests.
        menu.Links = MenuLinks.Default with { PrivacyPolicy = "file:///etc/passwd", RateUs = "javascript:alert(1)" };
        // Called directly, since the check belongs to the handlers and needs no click.
        menu.privacy();
        menu.rateus();
        Assert.Empty(opened);
        Assert.True(game.Captured.Contains("Refused to open a link"));
    }

    [Fact]
    public void A_purchase_in_the_garage_updates_the_menus_coins_and_the_garage_button_opens_the_garage_behind_the_cover()
    {
        using var game = Passed(p => p.SetInt(PrefKeys.TotalCash, 1600));
        int mark = game.Ads.Requests.Count;
        game.Click("Canvas/Mainpanel/Menu/Play");
        // The garage opens 3 s after Play: at 2.95 s it must still be hidden, and at 3.05 s it
        // must have replaced the main panel.
        game.Run(2.95);
        Assert.False(game.Active("Canvas/GaragePanel"));
        game.Run(0.1);
        Assert.True(game.Active("Canvas/GaragePanel"));
        Assert.False(game.Active("Canvas/Mainpanel"));
        Assert.Equal(["ShowBannerAd_Admob(2)", "ShowInterstitialAd_Admob()", "HideBannerAd_Admob(2)"], game.RequestsSince(mark));
        game.Click("Canvas/GaragePanel/BtnRight");
        game.Click("Canvas/GaragePanel/Card/BuyCoins");
        // 1600 coins less a price of 1000 leaves 600, and the main panel's text must show it
        // although that panel is hidden.
        Assert.Equal("600", game.Get<Text>("Canvas/Mainpanel/Coins/totalcoins").Value);
    }

    [Fact]
    public void The_settings_switches_save_at_once_and_the_interface_size_changes_the_menu_on_the_spot()
    {
        using var game = Passed();
        game.Click("Canvas/Mainpanel/Menu/Settings");
        // The key must be absent at first, so the value 1 read back later can only come from the
        // click.
        Assert.False(game.Prefs.HasKey(PrefKeys.GhostBus));
        game.Click("Canvas/Mainpanel/SettingsPanel/Card/General/GhostBus1");
        game.Step();
        Assert.Equal(UiPalette.SunnyYellow, game.Get<Image>("Canvas/Mainpanel/SettingsPanel/Card/General/GhostBus1").OutlineColor);

        game.Click("Canvas/Mainpanel/SettingsPanel/Card/Tabs/DisplayTab");
        var canvas = game.Get<Canvas>("Canvas");
        // Taken before the size is changed, so the later check is relative to this window: 75 %
        // means 0.75 times this factor.
        float designed = canvas.ScaleFactor;
        game.Click("Canvas/Mainpanel/SettingsPanel/Card/Display/InterfaceScale75");
        game.Click("Canvas/Mainpanel/SettingsPanel/Card/Display/CameraShake0");
        game.Step();
        Assert.Equal(designed * 0.75f, canvas.ScaleFactor, 3);
        using (var reread = new SettingsStore(Path.Combine(game.Folder, "prefs.json"), new Log()))
        {
            Assert.Equal(1, reread.GetInt(PrefKeys.GhostBus));
            Assert.Equal(75, reread.GetInt(PrefKeys.InterfaceScale));
            // The fallback is 1, so reading 0 proves that the value was really stored.
            Assert.Equal(0, reread.GetInt(PrefKeys.CameraShake, 1));
            // A switch nobody touched must not be written along with the others.
            Assert.False(reread.HasKey(PrefKeys.ColourSafe));
        }
    }
}
