/*
 * Plays the menus from first launch to a level as two scripted runs of the game that share one
 * temporary data folder, so what the first run saves is what the second starts from. Between the
 * runs the test edits the saved settings directly, in place of playing levels to earn coins. The
 * order matters: the second script expects the main panel at once, which depends on the profile
 * the first one saved. Disposing the test class removes nothing until both runs have ended.
 */
using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Tests.Cli;

public sealed class MenuScenarioTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_first_time_player_goes_through_every_menu_into_level_1_and_back_and_buys_a_bus_with_the_coins_earned()
    {
        // Coins stay at 0 throughout this run: the purchase is refused for lack of cash, and the
        // bus is then unlocked by the advertisement, which sets Vehicle1 without any payment. The
        // return from GamePlay to MainMenu must land on the main panel rather than the profile
        // panel, because a name is now stored.
        var first = CliRun.Scenario("""
            wait-until scene MainMenu within 5
            expect active Canvas/profilepnl
            expect text Canvas/Mainpanel/Coins/totalcoins = "0"
            click Canvas/profilepnl/Card/NAMEInpit
            type "Zoë 李"
            click Canvas/profilepnl/Card/Select_penel/Avatar4
            key Enter
            expect active Canvas/LoadingPanel
            wait-until active Canvas/Mainpanel within 4
            expect pref UserName = "Zoë 李"
            expect pref UserProfile = 4
            expect text Canvas/Mainpanel/Profile/getname = "Zoë 李"
            click "Play"
            wait-until active Canvas/GaragePanel within 4
            expect text Canvas/GaragePanel/Coins/totalCoins = "0"
            click Canvas/GaragePanel/BtnRight
            expect active Canvas/GaragePanel/lockImage
            click "Buy"
            expect active Canvas/GaragePanel/LowCash_Panel
            expect log "Less Money Purchase Failed"
            key Escape
            expect inactive Canvas/GaragePanel/LowCash_Panel
            click "Watch ad"
            wait-until pref Vehicle1 = 1 within 2
            expect log "Internet Connection Available"
            click Canvas/GaragePanel/BtnLeft
            click "Select"
            wait-until active Canvas/ModePanel within 4
            click "Tilt"
            expect pref MobileControl = 2
            click "Next"
            wait-until started Canvas/LevelSelection within 1
            expect active Canvas/LevelSelection
            expect active Canvas/LevelSelection/Card/Level1/Next
            expect inactive Canvas/LevelSelection/Card/Level1/Lock
            expect inactive Canvas/LevelSelection/Card/Level2/Next
            expect active Canvas/LevelSelection/Card/Level2/Lock
            click Canvas/LevelSelection/Card/Level1
            wait-until scene GamePlay within 4
            expect text Canvas/LevelPanel/LevelText = "1"
            click Canvas/Hud/Pause
            click Canvas/PausePanel/Panel/Home
            wait-until scene MainMenu within 4
            expect active Canvas/Mainpanel
            expect inactive Canvas/profilepnl
            expect text Canvas/Mainpanel/Profile/getname = "Zoë 李"
            expect text Canvas/Mainpanel/Coins/totalcoins = "0"
            """, _temp.Path);
        Assert.True(first.ExitCode == 0, first.Error);

        // Two finished levels later (500 coins each, saved by the level run), the second bus is bought with coins.
        string data = Path.Combine(_temp.Path, "data");
        // The store is disposed at the end of this block, before the second run opens the same
        // prefs.json.
        using (var prefs = new SettingsStore(Path.Combine(data, "prefs.json"), new Log()))
        {
            prefs.SetInt(PrefKeys.TotalCash, 1500);
            // The advertisement in the first run left Vehicle1 at 1; back at 0 the bus is locked
            // again, so the second script can buy it. Its expected balance of 500 out of 1500
            // means a price of 1000.
            prefs.SetInt(PrefKeys.Vehicle(1), 0);
            // The stored level counts from 0: with 2, the script expects the Next marker on card
            // Level3, none on Level1, and a lock on Level4.
            prefs.SetInt(PrefKeys.Level, 2);
        }
        // Both coin labels are checked after the purchase, since the main panel and the garage
        // panel show the same balance separately. The Enter keys then stand in for the Select and
        // Next clicks of the first run.
        var second = CliRun.Scenario("""
            wait-until scene MainMenu within 5
            expect active Canvas/Mainpanel
            expect text Canvas/Mainpanel/Coins/totalcoins = "1500"
            click "Garage"
            wait-until active Canvas/GaragePanel within 4
            click Canvas/GaragePanel/BtnRight
            click "Buy"
            expect pref TotalCash = 500
            expect pref Vehicle1 = 1
            expect text Canvas/Mainpanel/Coins/totalcoins = "500"
            expect text Canvas/GaragePanel/Coins/totalCoins = "500"
            key Enter
            wait-until active Canvas/ModePanel within 4
            key Enter
            wait-until started Canvas/LevelSelection within 1
            expect active Canvas/LevelSelection/Card/Level3/Next
            expect inactive Canvas/LevelSelection/Card/Level3/Lock
            expect inactive Canvas/LevelSelection/Card/Level1/Next
            expect active Canvas/LevelSelection/Card/Level4/Lock
            click Canvas/LevelSelection/Card/Level3
            wait-until scene GamePlay within 4
            expect text Canvas/LevelPanel/LevelText = "3"
            """, _temp.Path);
        Assert.True(second.ExitCode == 0, second.Error);
    }
}
