/*
 * Checks that the player's own volume is stored, restored and clamped separately from the master
 * volume. One test sets it with the pointer, opens a second game on the same data folder and loads
 * scenes there; the other starts from stored values outside 0 to 1.
 */
using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Tests.Menu;

public sealed class PlayerVolumeTests
{
    [Fact]
    public void The_volume_a_player_sets_survives_a_restart_and_a_level_and_is_shown_on_the_slider()
    {
        const string slider = "Canvas/Mainpanel/SettingsPanel/Card/General/VolumeSlider";
        string folder = Directory.CreateTempSubdirectory("coachline-menu-").FullName;
        try
        {
            // This block disposes the first game before the second opens the folder, which is what
            // stands for a restart.
            using (var first = new MenuGame(p => p.SetInt(PrefKeys.ProfilePassed, 1), folder: folder))
            {
                first.Click("Canvas/Mainpanel/Menu/Settings");
                var bar = first.Host.Ui.ScreenRectOf(first.Find(slider));
                // Pressing a quarter of the way along the bar should give about 0.25; the 0.02
                // tolerance absorbs small differences in position.
                first.Input.PressPointer(new System.Numerics.Vector2(bar.X + (bar.Width * 0.25f), bar.Center.Y));
                first.Step();
                first.Input.ReleasePointer();
                first.Step();
                Assert.Equal(0.25f, first.Host.Audio.PlayerVolume, 0.02f);
                Assert.Equal(1f, first.Host.Audio.MasterVolume);
            }

            // Disposed when the try block ends, so before the finally clause deletes its folder.
            using var second = new MenuGame(folder: folder);
            float stored = second.Prefs.GetFloat(PrefKeys.MusicVolume);
            Assert.Equal(0.25f, stored, 0.02f);
            Assert.Equal(stored, second.Host.Audio.PlayerVolume);
            second.Find("Canvas/Mainpanel/SettingsPanel").SetActive(true);
            second.Step();
            Assert.Equal(stored, second.Get<Slider>(slider).Value);

            // A level's start puts the master switch back to 1 and keeps the player's volume;
            // a pause silences the game without losing it.
            second.Host.Scenes.Load(GameScenes.GamePlay);
            second.Step(2);
            Assert.Equal(1f, second.Host.Audio.MasterVolume);
            Assert.Equal(stored, second.Host.Audio.OutputVolume);
            // Master at 0 silences the output, while the player's volume has to survive for the
            // next scene load to bring back.
            second.Host.Audio.MasterVolume = 0f;
            Assert.Equal(0f, second.Host.Audio.OutputVolume);
            second.Host.Scenes.Load(GameScenes.MainMenu);
            second.Step(2);
            Assert.Equal(stored, second.Host.Audio.OutputVolume);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(-3f, 0f)]
    public void A_stored_volume_out_of_range_is_kept_within_silent_and_full(float stored, float applied)
    {
        // Clamping applies to the volume in use and not to the preference: a stored 7 plays at 1
        // and still reads 7.
        using var game = new MenuGame(p => p.SetFloat(PrefKeys.MusicVolume, stored));
        Assert.Equal(applied, game.Host.Audio.PlayerVolume);
        Assert.Equal(stored, game.Prefs.GetFloat(PrefKeys.MusicVolume));
    }
}
