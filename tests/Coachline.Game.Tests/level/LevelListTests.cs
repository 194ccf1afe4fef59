using Coachline.Engine;
using Coachline.Game.Level;
using Coachline.Game.Shell;
using Coachline.Game.Tests.Menu;

namespace Coachline.Game.Tests.Level;

public sealed class LevelListTests
{
    private const string Panel = "Canvas/LevelSelection";

    private static MenuGame AtLevelList(int? level)
    {
        var game = new MenuGame(p =>
        {
            p.SetInt(PrefKeys.ProfilePassed, 1);
            if (level is int n)
            {
                p.SetInt(PrefKeys.Level, n);
            }
        });
        game.Find("Canvas/Mainpanel").SetActive(false);
        game.Find(Panel).SetActive(true);
        game.Step();
        return game;
    }

    [Theory]
    // "Level" absent counts as 0. Per level: d = done (open, no marks), N = next (open, marked), L = locked.
    [InlineData(null, "NLLLL")]
    [InlineData(0, "NLLLL")]
    [InlineData(3, "dddNL")]
    [InlineData(4, "ddddN")]
    [InlineData(5, "ddddd")]
    [InlineData(9, "ddddd")]
    [InlineData(-2, "LLLLL")]
    public void The_list_opens_levels_in_order_from_the_saved_count(int? saved, string expected)
    {
        using var game = AtLevelList(saved);
        var list = game.Get<levels_Selection>(Panel);
        var shown = new char[list.ModeLevels.Length];
        for (int k = 0; k < shown.Length; k++)
        {
            var level = list.ModeLevels[k]!;
            bool open = level.GetComponent<Button>()!.Enabled;
            bool next = level.GetChild(0).ActiveSelf;
            bool locked = level.GetChild(1).ActiveSelf;
            shown[k] = (open, next, locked) switch
            {
                (true, false, false) => 'd',
                (true, true, false) => 'N',
                (false, false, true) => 'L',
                _ => '?',
            };
        }
        Assert.Equal(expected, new string(shown));
    }

    [Fact]
    public void A_locked_level_ignores_a_tap()
    {
        using var game = AtLevelList(1);
        game.Click(Panel + "/Card/Level3");
        Assert.Equal(0, levels_Selection.LevelNO);
        Assert.False(game.Active("Canvas/LoadingPanel"));
    }

    [Fact]
    public void Choosing_a_level_sets_it_at_once_and_loads_the_drive_after_three_seconds_behind_an_advert()
    {
        using var game = AtLevelList(3);
        int mark = game.Ads.Requests.Count;
        game.Click(Panel + "/Card/Level2");
        Assert.Equal(1, levels_Selection.LevelNO);
        Assert.True(game.Active("Canvas/LoadingPanel"));
        Assert.Equal(["ShowBannerAd_Admob(2)"], game.RequestsSince(mark));

        game.Run(2.9);
        Assert.Equal(GameScenes.MainMenu, game.Host.Scenes.Active.Name);
        game.Run(0.2);
        Assert.Equal(GameScenes.GamePlay, game.Host.Scenes.Active.Name);
        // Then the level screen asks for its own banners.
        Assert.Equal(["ShowBannerAd_Admob(2)", "ShowInterstitialAd_Admob()", "HideBannerAd_Admob(2)"], game.RequestsSince(mark).Take(3));
        Assert.Equal(1, levels_Selection.LevelNO);
    }

    [Fact]
    public void A_level_number_past_the_last_goes_back_to_the_menu()
    {
        using var game = AtLevelList(5);
        game.Get<levels_Selection>(Panel).SelectLevel(5);
        game.Run(3.1);
        Assert.Equal(GameScenes.MainMenu, game.Host.Scenes.Active.Name);
        Assert.Equal(5, levels_Selection.LevelNO);
    }

    [Fact]
    public void Escape_steps_back_from_the_level_list_to_the_modes_and_on_to_the_garage()
    {
        using var game = AtLevelList(0);
        game.Tap(Key.Escape);
        Assert.True(game.Active("Canvas/ModePanel"));
        Assert.False(game.Active(Panel));
        game.Tap(Key.Escape);
        Assert.True(game.Active("Canvas/GaragePanel"));
        game.Tap(Key.Enter);
        game.Run(3.1);
        game.Tap(Key.Enter);
        Assert.True(game.Active(Panel));
    }
}
