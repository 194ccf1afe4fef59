/*
 * Follows the player's volume from the settings slider to the audio output, the saved preference
 * and the next scene. The test passes the splash to reach the main menu, opens the settings with
 * Click, drags the slider itself, then loads the gameplay scene on the same host, so audio and
 * preferences carry over.
 */
using Coachline.Engine;
using Coachline.Engine.Tests;
using Coachline.Game.Shell;

namespace Coachline.Game.Tests.Menu;

public sealed class SoundManagerTests
{
    [Fact]
    public void The_slider_sets_and_stores_the_players_volume_and_the_next_screen_keeps_it_under_its_own_switch()
    {
        using var game = new TestGame().WithBuildList(GameScenes.Register);
        game.Host.Prefs.SetInt(PrefKeys.ProfilePassed, 1);
        game.Run(3.1); // through the splash
        game.Step(2);
        Assert.Equal(GameScenes.MainMenu, game.Host.Scenes.Active.Name);
        Assert.Equal(1f, game.Host.Prefs.GetFloat(PrefKeys.MusicVolume));

        Click(game, "Canvas/Mainpanel/Menu/Settings");
        var slider = game.Host.Scenes.Find("Canvas/Mainpanel/SettingsPanel/Card/General/VolumeSlider")!.GetComponent<Slider>()!;
        var rect = slider.RectTransform.ScreenRect;
        // Drag the handle to 30 % of the bar, as a player would.
        game.Input.PressPointer(new System.Numerics.Vector2(rect.X + (rect.Width * 0.3f), rect.Center.Y));
        // Press and release get a frame each, so the interface meets the pointer down at 30 %
        // before it is let go.
        game.Step();
        game.Input.ReleasePointer();
        game.Step();

        var audio = game.Host.Audio;
        // Only the match with the drag has a tolerance. With MasterVolume still 1, output and
        // stored value must equal the player's volume exactly.
        Assert.Equal(0.3f, audio.PlayerVolume, 0.02f);
        Assert.Equal(1f, audio.MasterVolume);
        Assert.Equal(audio.PlayerVolume, audio.OutputVolume);
        Assert.Equal(audio.PlayerVolume, game.Host.Prefs.GetFloat(PrefKeys.MusicVolume));

        game.Host.Scenes.Load(GameScenes.GamePlay);
        game.Step(2);
        Assert.Equal(1f, audio.MasterVolume);
        Assert.Equal(0.3f, audio.PlayerVolume, 0.02f);
        Assert.Equal(0.3f, game.Host.Prefs.GetFloat(PrefKeys.MusicVolume), 0.02f);
    }

    /// <summary>
    /// Throws with the path in its message if nothing is found there; the object must carry a
    /// RectTransform, whose centre is pressed.
    /// </summary>
    internal static void Click(TestGame game, string path)
    {
        var target = game.Host.Scenes.Find(path) ?? throw new InvalidOperationException("no " + path);
        var at = target.GetComponent<RectTransform>()!.ScreenRect.Center;
        game.Input.PressPointer(at);
        game.Step();
        game.Input.ReleasePointer();
        game.Step();
    }
}
