using Coachline.Engine;
using Coachline.Engine.Tests;
using Coachline.Game.Shell;

namespace Coachline.Game.Tests.Menu;

public sealed class SoundManagerTests
{
    [Fact]
    public void The_slider_sets_and_stores_the_volume_and_the_next_screen_sets_the_volume_back_to_1()
    {
        GameState.Reset();
        using var game = new TestGame().WithBuildList(GameScenes.Register);
        game.Run(3.1); // through the splash
        game.Step(2);
        Assert.Equal(GameScenes.MainMenu, game.Host.Scenes.Active.Name);
        Assert.Equal(1f, game.Host.Prefs.GetFloat(PrefKeys.MusicVolume));

        var slider = game.Host.Scenes.Find("Canvas/MainPanel/VolumeSlider")!.GetComponent<Slider>()!;
        var rect = slider.RectTransform.ScreenRect;
        // Drag the handle to 30 % of the bar, as a player would.
        game.Input.PressPointer(new System.Numerics.Vector2(rect.X + (rect.Width * 0.3f), rect.Center.Y));
        game.Step();
        game.Input.ReleasePointer();
        game.Step();

        Assert.Equal(0.3f, game.Host.Audio.MasterVolume, 0.02f);
        Assert.Equal(game.Host.Audio.MasterVolume, game.Host.Prefs.GetFloat(PrefKeys.MusicVolume));

        game.Host.Scenes.Load(GameScenes.GamePlay);
        game.Step(2);
        Assert.Equal(1f, game.Host.Audio.MasterVolume);
        Assert.Equal(0.3f, game.Host.Prefs.GetFloat(PrefKeys.MusicVolume), 0.02f);
    }
}
