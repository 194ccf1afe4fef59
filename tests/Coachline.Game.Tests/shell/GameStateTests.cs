using Coachline.Game.Garage;
using Coachline.Game.Level;

namespace Coachline.Game.Tests.Shell;

public sealed class GameStateTests
{
    [Fact]
    public void The_reset_finds_every_cross_scene_value_and_puts_it_back_as_a_fresh_app_has_it()
    {
        using (var run = new Level.LevelRun(level: 3, vehicle: 1))
        {
            Game_Manager.clickCounter = 2;
            Game_Manager.adShownForButton[0] = true;
            VehicleSelectionAfterAd.adShownForButton[1] = true;
            Assert.NotNull(Game_Manager.INSTANCE);
            Assert.NotNull(Player.INSTANCE);
        }

        GameState.Reset();

        Assert.Equal(0, levels_Selection.LevelNO);
        Assert.Equal(0, VehicleSelectionAfterAd._index);
        Assert.Equal(0, Game_Manager.clickCounter);
        Assert.Empty(Game_Manager.adShownForButton);
        Assert.Empty(VehicleSelectionAfterAd.adShownForButton);
        Assert.Null(Game_Manager.INSTANCE);
        Assert.Null(Player.INSTANCE);
    }

    [Fact]
    public void Tables_the_game_fills_when_it_starts_are_left_as_they_are()
    {
        int tracks = Scenes.Audio.MusicSynth.Tracks.Count;
        GameState.Reset();
        Assert.Equal(tracks, Scenes.Audio.MusicSynth.Tracks.Count);
        Assert.NotEmpty(Scenes.Levels.LevelLayouts.All);
        Assert.Contains(GameState.Covered, f => f.Name == nameof(Game_Manager.adShownForButton) && f.DeclaringType == typeof(VehicleSelectionAfterAd));
    }
}
