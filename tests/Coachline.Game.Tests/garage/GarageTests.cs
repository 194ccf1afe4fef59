/*
 * Opens the garage from the menu and works it as a player would, with clicks on scene paths and
 * key taps, then reads the outcome from active objects, saved prefs, ad requests and captured log
 * lines. InGarage is the common start: it seeds the prefs, clicks through and returns with the
 * panel open. The shown bus is the static VehicleSelectionAfterAd._index, and the used badges sit
 * in the static adShownForButton, so both outlive a scene load. Ownership, coins, paint and tyres
 * are checked through the keys in PrefKeys.
 */
using Coachline.Engine;
using Coachline.Game.Garage;
using Coachline.Game.Shell;
using Coachline.Game.Tests.Menu;

namespace Coachline.Game.Tests.Garage;

public sealed class GarageTests
{
    private const string Panel = "Canvas/GaragePanel";

    /// <summary>The menu with the profile passed and the garage opened through its covered transition.</summary>
    private static MenuGame InGarage(int cash = 0, bool network = true, Action<SettingsStore>? more = null)
    {
        // The callback fills the prefs the game starts with. ProfilePassed has to be among them,
        // or the profile step would stand between the menu and the garage button.
        var game = new MenuGame(p =>
        {
            p.SetInt(PrefKeys.ProfilePassed, 1);
            // Zero leaves the key unset instead of writing a 0, so those tests also cover a player
            // who has never had coins.
            if (cash > 0)
            {
                p.SetInt(PrefKeys.TotalCash, cash);
            }
            // Runs last, so a test can override the values set above.
            more?.Invoke(p);
        }, network: network);
        game.Click("Canvas/Mainpanel/Menu/Garage");
        // Long enough for the covered transition to finish; the two checks that follow make a
        // failed opening show up here and not as a puzzling failure later in a test.
        game.Run(3.1);
        Assert.True(game.Active(Panel));
        Assert.False(game.Active("Canvas/Mainpanel"));
        return game;
    }

    /// <summary>
    /// Looks the component up on each call, because a scene load replaces the one found before.
    /// </summary>
    private static VehicleSelectionAfterAd Garage(MenuGame game) => game.Get<VehicleSelectionAfterAd>(Panel);

    [Fact]
    public void A_first_visit_shows_the_first_bus_owned_with_the_select_button_and_no_buy_buttons()
    {
        using var game = InGarage();
        // Nothing seeded this key, so the garage itself must have recorded the first bus as owned.
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.Vehicle(0)));
        Assert.True(game.Active(Panel + "/Card/selectButton"));
        Assert.False(game.Active(Panel + "/Card/BuyCoins"));
        Assert.False(game.Active(Panel + "/Card/BuyAd"));
        Assert.False(game.Active(Panel + "/lockImage"));
        Assert.True(game.Find("Depot/Stage/Vehicles/CityBus").ActiveSelf);
        Assert.False(game.Find("Depot/Stage/Vehicles/Coach").ActiveSelf);
        // Index 0 is the left end of the row, so only the right arrow may respond.
        Assert.False(game.Get<Button>(Panel + "/BtnLeft").Interactable);
        Assert.True(game.Get<Button>(Panel + "/BtnRight").Interactable);
        Assert.True(game.Active(Panel + "/Card/Owned"));
        Assert.False(game.Active(Panel + "/Card/Price"));

        // The arrow keys browse as the arrow buttons do.
        game.Tap(Key.Right);
        Assert.Equal(1, VehicleSelectionAfterAd._index);
        Assert.True(game.Active(Panel + "/Card/Price"));
        Assert.False(game.Active(Panel + "/Card/Owned"));
        game.Tap(Key.Left);
        Assert.Equal(0, VehicleSelectionAfterAd._index);
    }

    [Theory]
    // Exactly the price buys; the purchase always takes 1000 coins.
    [InlineData(1500, true, 500)]
    [InlineData(1499, false, 1499)]
    [InlineData(4000, true, 3000)]
    [InlineData(0, false, 0)]
    public void A_coin_purchase_needs_the_price_and_takes_1000_coins(int cash, bool bought, int left)
    {
        using var game = InGarage(cash);
        game.Click(Panel + "/BtnRight");
        Assert.Equal(1, VehicleSelectionAfterAd._index);
        Assert.Equal("1500", game.Get<Text>(Panel + "/Card/Price/PriceText").Value);
        Assert.True(game.Active(Panel + "/lockImage"));
        // There are two buses, so index 1 is already the right end.
        Assert.False(game.Get<Button>(Panel + "/BtnRight").Interactable);

        game.Click(Panel + "/Card/BuyCoins");

        // The logged amount is the balance before the purchase, whether or not it succeeds.
        Assert.True(game.Captured.Contains("Cash Prize =" + cash));
        // The price of 1500 is only the threshold and 1000 is what leaves the balance, so 4000
        // becomes 3000 and 1499 stays untouched.
        Assert.Equal(left, game.Prefs.GetInt(PrefKeys.TotalCash));
        Assert.Equal(bought, game.Prefs.GetInt(PrefKeys.Vehicle(1)) == 1);
        Assert.Equal(bought, game.Active(Panel + "/Card/selectButton"));
        Assert.Equal(!bought, game.Active(Panel + "/LowCash_Panel"));
        Assert.Equal(!bought, game.Captured.Contains("Less Money Purchase Failed"));
        // This counter belongs to the main panel, which is hidden while the garage is open, yet it
        // must already show the new balance.
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Get<Text>("Canvas/Mainpanel/Coins/totalcoins").Value);
        if (bought)
        {
            Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Get<Text>(Panel + "/Coins/totalCoins").Value);
        }
    }

    [Fact]
    public void Too_few_coins_stop_the_garage_controls_until_the_low_cash_panel_is_closed()
    {
        using var game = InGarage(100);
        game.Click(Panel + "/BtnRight");
        game.Click(Panel + "/Card/BuyCoins");
        var garage = Garage(game);
        // The controls are stopped through Enabled, which is separate from the Interactable flag
        // that marks the ends of the row, so closing the panel can restore them without touching
        // the arrows' state.
        Assert.All(garage.GPanelBtns, b => Assert.False(b!.GetComponent<Button>()!.Enabled));

        // Enter must go to the low cash panel while that is open; the bus is checked afterwards to
        // be still unowned.
        game.Tap(Key.Enter);

        Assert.False(game.Active(Panel + "/LowCash_Panel"));
        Assert.All(garage.GPanelBtns, b => Assert.True(b!.GetComponent<Button>()!.Enabled));
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.Vehicle(1)));
        game.Click(Panel + "/BtnLeft");
        Assert.Equal(0, VehicleSelectionAfterAd._index);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_advert_unlock_unlocks_the_shown_bus_a_second_later_only_with_the_network(bool network)
    {
        using var game = InGarage(network: network);
        game.Click(Panel + "/BtnRight");
        // Requests made while the game was reaching the garage are skipped, so only those caused
        // by the click count.
        int mark = game.Ads.Requests.Count;
        game.Click(Panel + "/Card/BuyAd");
        // The checks at 0.9 and 1.1 seconds enclose the one-second delay: nothing may be unlocked
        // at the first, and with the network the bus must be at the second.
        game.Run(0.9);
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.Vehicle(1)));

        game.Run(0.2);

        Assert.Equal(network ? 1 : 0, game.Prefs.GetInt(PrefKeys.Vehicle(1)));
        Assert.Equal(network, game.Captured.Contains("Internet Connection Available"));
        Assert.Equal(network, game.Active(Panel + "/Card/selectButton"));
        Assert.Equal(network, game.Ads.Requests.Skip(mark).Contains("ShowRewardedInterstitialAd_Admob()"));
        // An advert unlock costs no coins, and the balance must not drop below zero either.
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.TotalCash));
    }

    [Fact]
    public void Browsing_logs_at_the_first_bus_and_the_bus_shown_stays_chosen_through_a_return_to_the_menu()
    {
        using var game = InGarage();
        game.Click(Panel + "/BtnRight");
        // Called directly instead of through the button, because the next call is made at index 0,
        // where the left button no longer responds.
        game.Get<VehicleSelectionAfterAd>(Panel).Left();
        Assert.Equal(1, game.Captured.Entries.Count(e => e.Message == "ok8"));
        game.Get<VehicleSelectionAfterAd>(Panel).Left(); // at 0: nothing to step to, but the log and price again
        Assert.Equal(2, game.Captured.Entries.Count(e => e.Message == "ok8"));
        Assert.Equal(0, VehicleSelectionAfterAd._index);

        game.Click(Panel + "/BtnRight");
        game.Tap(Key.Escape); // Back reloads the menu
        game.Step(2);
        Assert.Equal(GameScenes.MainMenu, game.Host.Scenes.Active.Name);
        // The reload builds a new scene, but the index is static and stays 1, so the depot must
        // show the coach and not the default city bus.
        Assert.Equal(1, VehicleSelectionAfterAd._index);
        Assert.True(game.Find("Depot/Stage/Vehicles/Coach").ActiveSelf);
        Assert.False(game.Find("Depot/Stage/Vehicles/CityBus").ActiveSelf);
    }

    [Fact]
    public void Select_leads_to_the_mode_panel_behind_the_cover_after_three_seconds()
    {
        using var game = InGarage();
        int mark = game.Ads.Requests.Count;
        // The first bus is owned, so Enter acts as the select button.
        game.Tap(Key.Enter);
        Assert.True(game.Active("Canvas/LoadingPanel"));
        // Looks just before and just after three seconds, so a cover that lifts too early fails as
        // surely as one that lifts too late.
        game.Run(2.95);
        Assert.False(game.Active("Canvas/ModePanel"));
        game.Run(0.1);
        Assert.True(game.Active("Canvas/ModePanel"));
        Assert.False(game.Active(Panel));
        Assert.False(game.Active("Canvas/LoadingPanel"));
        // The list is compared whole and in order, so a missing, extra or misplaced request fails.
        Assert.Equal(["ShowBannerAd_Admob(2)", "ShowInterstitialAd_Admob()", "HideBannerAd_Admob(2)"], game.RequestsSince(mark));
    }

    [Fact]
    public void An_ad_badge_needs_the_network_is_used_once_and_is_remembered_across_screens()
    {
        const string paint = Panel + "/Paint";
        using var game = InGarage(network: false);
        // The badge is the first child of its button; Reward_Ads takes the button's number, 0 for
        // Paint and 1 for NextView.
        var badge = game.Find(paint).GetChild(0);
        int mark = game.Ads.Requests.Count;

        // Offline, the press must not use the badge up: it stays visible and no advert is
        // requested.
        game.Get<VehicleSelectionAfterAd>(Panel).Reward_Ads(0);
        Assert.True(badge.ActiveSelf);
        Assert.Empty(game.RequestsSince(mark));

        game.Host.Device.IsNetworkReachable = true;
        game.Get<VehicleSelectionAfterAd>(Panel).Reward_Ads(0);
        Assert.False(badge.ActiveSelf);
        Assert.Equal(["ShowInterstitialAd_Admob()"], game.RequestsSince(mark));
        Assert.True(VehicleSelectionAfterAd.adShownForButton[0]);
        // The level has a map of the same name for its own buttons, and a garage badge must not
        // mark the level's button 0 as used.
        Assert.False(Coachline.Game.Level.Game_Manager.adShownForButton.ContainsKey(0));

        // Saved at once: read back from the file by a second store.
        using (var reread = new SettingsStore(Path.Combine(game.Folder, "prefs.json"), new Log()))
        {
            Assert.Equal(1, reread.GetInt(PrefKeys.AdShownButton(0)));
        }

        // Three guards are tried in turn: the saved key, the map of this run, then the badge's own
        // visibility. Key and map are both set here and the key answers; the steps below take the
        // guards away one at a time.
        game.Get<VehicleSelectionAfterAd>(Panel).Reward_Ads(0);
        Assert.True(game.Captured.Contains("Button 0's child has already been disabled in a previous session."));
        // Still the single request from the first successful press, so the repeat showed no second
        // advert.
        Assert.Single(game.RequestsSince(mark));

        // A used badge that the key does not know about yet (the same run): the map answers.
        game.Prefs.SetInt(PrefKeys.AdShownButton(0), 0);
        game.Get<VehicleSelectionAfterAd>(Panel).Reward_Ads(0);
        Assert.True(game.Captured.Contains("Reward ad for button 0 has already been shown this session."));

        // A badge already hidden by hand, never recorded: nothing to show.
        game.Find(Panel + "/NextView").GetChild(0).SetActive(false);
        game.Get<VehicleSelectionAfterAd>(Panel).Reward_Ads(1);
        Assert.True(game.Captured.Contains("Already REwarded"));
    }

    [Fact]
    public void A_badge_used_on_an_earlier_run_stays_visible_and_only_logs_when_pressed()
    {
        // The key is in place before the game starts, as it would be after an earlier run, while
        // the badge itself is still active.
        using var game = InGarage(more: p => p.SetInt(PrefKeys.AdShownButton(1), 1));
        Assert.True(game.Find(Panel + "/NextView").GetChild(0).ActiveSelf);
        int mark = game.Ads.Requests.Count;
        game.Click(Panel + "/NextView");
        Assert.True(game.Captured.Contains("Button 1's child has already been disabled in a previous session."));
        // Only the interstitial is ruled out; the click may cause other requests.
        Assert.DoesNotContain("ShowInterstitialAd_Admob()", game.RequestsSince(mark));
    }

    [Fact]
    public void Paint_and_tyres_open_for_the_shown_bus_and_the_choice_comes_back_on_the_next_visit()
    {
        using var game = InGarage();
        game.Click(Panel + "/Paint");
        // The Paint button opens the panel of the bus at the current index, here 0.
        Assert.True(game.Active(Panel + "/PaintCityBus"));
        Assert.False(game.Active(Panel + "/PaintTouringCoach"));
        game.Step();
        game.Click(Panel + "/PaintCityBus/Card/Texture1");
        game.Click(Panel + "/PaintCityBus/Card/Tyre2");
        // Tyres are stored per bus by number; the texture is only checked to be present, whatever
        // its name.
        Assert.Equal(2, game.Prefs.GetInt(PrefKeys.PlayerTyre(0)));
        Assert.False(string.IsNullOrEmpty(game.Prefs.GetString(PrefKeys.PlayerTexture(0))));
        // Escape closes the innermost panel only. With the paint panel open it must return to the
        // garage, not reload the menu.
        game.Tap(Key.Escape);
        Assert.False(game.Active(Panel + "/PaintCityBus"));
        Assert.True(game.Active(Panel));

        // Loading the scene again builds fresh wheels, so the right tyre can only come from the
        // saved choice.
        game.Host.Scenes.Load(GameScenes.MainMenu);
        game.Step(2);
        var wheel = game.Find("Depot/Stage/Vehicles/CityBus").GetComponent<Scenes.Props.VehicleParts>()!.FrontLeft;
        // The saved number is the index of the wheel's child, so 2 switches on child 2, and child
        // 0 must be off so that two tyres do not show at once.
        Assert.True(wheel.GetChild(2).SceneObject.ActiveSelf);
        Assert.False(wheel.GetChild(0).SceneObject.ActiveSelf);
    }
}
