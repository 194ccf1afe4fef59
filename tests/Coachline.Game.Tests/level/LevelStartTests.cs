/*
 * Checks what a level does from the moment it loads until the player drives, pauses, skips or
 * leaves it. Each test builds a LevelRun with a chosen level, bus, memory size or saved settings,
 * calls the handlers on run.Gm that the screen buttons stand for, and advances time with Run,
 * given in seconds. Results are read from run.Host (time scale, volume, settings, scenes) and from
 * run.Ads, which records advert calls in order. Delays are tested by a pair of runs, one ending
 * just before the expected moment and one just after it.
 */
using Coachline.Engine;
using Coachline.Game.Level;
using Coachline.Game.Shell;

namespace Coachline.Game.Tests.Level;

/// <summary>
/// Some of the state checked here is reached through types and not through the run:
/// levels_Selection.LevelNO, MobileController.Mode, Player.INSTANCE and
/// Game_Manager.adShownForButton. It is read while the run is still open, before its using scope
/// ends.
/// </summary>
public sealed class LevelStartTests
{
    /// <summary>
    /// The rows sit on both sides of each limit. 2050 MB still gives quality 0 and 2051 gives 1;
    /// 5000 still gives 1 and 5001 gives 2. Moving a limit by a single megabyte therefore breaks a
    /// row.
    /// </summary>
    [Theory]
    [InlineData(1024, 0, 200f)]
    [InlineData(2050, 0, 200f)]
    [InlineData(2051, 1, 250f)]
    [InlineData(4999, 1, 250f)]
    [InlineData(5000, 1, 250f)] // no weaker than 4999 MB
    [InlineData(5001, 2, 300f)]
    [InlineData(16384, 2, 300f)]
    public void The_device_memory_sets_the_quality_level_and_the_far_clip(int memoryMb, int quality, float farClip)
    {
        using var run = new LevelRun(memoryMb: memoryMb);
        Assert.Equal(quality, run.Host.Device.QualityLevel);
        Assert.Equal(farClip, run.Gm.cam1!.FarClipPlane);
    }

    [Fact]
    public void Level_1_runs_its_intro_camera_for_13_seconds_before_the_start_button_and_the_driving_camera()
    {
        using var run = new LevelRun(level: 0);
        var start = run.Find("StartBtn");
        var drive = run.Gm.Drive_Cam!.SceneObject;
        var intro = run.Gm.CamL1_2!;
        Assert.True(!start.ActiveSelf && !drive.ActiveSelf && intro.ActiveSelf);
        // 12.9 s is still inside the intro; the next 0.2 s brings the total to 13.1 and past the
        // switch, so the delay is held to within 0.2 s.
        run.Run(12.9);
        Assert.True(!start.ActiveSelf && !drive.ActiveSelf && intro.ActiveSelf);
        run.Run(0.2);
        Assert.True(start.ActiveSelf && drive.ActiveSelf && !intro.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Later_levels_show_the_start_button_at_once(int level)
    {
        using var run = new LevelRun(level: level);
        Assert.True(run.Find("StartBtn").ActiveSelf);
        Assert.True(run.Gm.Drive_Cam!.SceneObject.ActiveSelf);
        Assert.False(run.Gm.CamL1_2!.ActiveSelf);
        // Levels count from 0 in code and from 1 on screen, so level 4 must read "5".
        Assert.Equal((level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), run.Gm.leveltext!.Value);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(3, 1)]
    public void The_chosen_bus_alone_stands_at_the_chosen_levels_start_with_that_level_switched_on(int level, int vehicle)
    {
        using var run = new LevelRun(level, vehicle);
        var gm = run.Gm;
        for (int v = 0; v < gm.players.Length; v++)
        {
            // ActiveInHierarchy is false when a parent is switched off, so this also proves that
            // everything above the chosen bus is on.
            Assert.Equal(v == vehicle, gm.players[v]!.SceneObject.ActiveInHierarchy);
        }
        for (int n = 0; n < gm.levels.Length; n++)
        {
            Assert.Equal(n == level, gm.levels[n]!.ActiveSelf);
        }
        Assert.Same(gm.players[vehicle], gm.player);
        // Half a metre of slack lets the bus settle after it is placed, while still telling one
        // starting point from another.
        Assert.True(System.Numerics.Vector3.Distance(gm.Startingpoints[level]!.Position, gm.player!.Position) < 0.5f);
        Assert.Same(gm.players[vehicle]!.SceneObject.GetComponent<Player>(), Player.INSTANCE);
        // The whole list is compared, so an extra advert call during the start, or the same two in
        // another order, fails.
        Assert.Equal(["ShowBannerAd_Admob(1)", "HideBannerAd_Admob(0)"], run.Ads);
    }

    [Fact]
    public void A_new_run_puts_time_and_volume_back_to_1_and_keeps_the_screen_awake()
    {
        using var run = new LevelRun();
        // Pausing first takes the time scale to 0. Without it the checks for 1 below would hold
        // even if a restart reset nothing.
        run.Gm.pausebtn();
        Assert.Equal(0f, run.Host.Time.TimeScale);
        run.Gm.Restart();
        run.Game.Step(2);
        Assert.Equal(1f, run.Host.Time.TimeScale);
        Assert.Equal(1f, run.Host.Audio.MasterVolume);
        Assert.True(run.Host.Device.ScreenNeverSleeps);
    }

    [Fact]
    public void The_start_button_announces_the_level_and_switches_on_the_minimap_and_the_first_pick_up()
    {
        // Level 1 has no intro camera, so the start button can be pressed without first running 13
        // s.
        using var run = new LevelRun(level: 1);
        var gm = run.Gm;
        gm.StartButn();
        Assert.True(gm.Mini_Map!.ActiveSelf);
        Assert.True(gm.PickTrigers[1]!.ActiveInHierarchy);
        // The chime comes before the voice: at 2.05 s it plays with the subtitle still off, and at
        // 4.05 s the voice and subtitle are on.
        run.Run(2.05);
        Assert.True(gm.AnnouncRing!.IsPlaying);
        Assert.False(gm.Sub_TitleImage!.ActiveSelf);
        run.Run(2);
        Assert.True(gm.Announcement[1]!.IsPlaying);
        Assert.True(gm.Sub_TitleImage.ActiveSelf && gm.AnnouncementText[1]!.ActiveSelf);

        // Paused, the subtitle stays up however long the pause; resumed, it goes 5 s after it came.
        gm.pausebtn();
        run.Run(30);
        Assert.True(gm.Sub_TitleImage.ActiveSelf && gm.AnnouncementText[1]!.ActiveSelf);
        gm.resume();
        // The 30 s spent paused do not count. In game time the subtitle came at about 4 s; this
        // run ends at 8.85 s, with the subtitle still up, and the next ends at 9.15 s, past the 5
        // s it may stay.
        run.Run(4.8);
        Assert.True(gm.Sub_TitleImage.ActiveSelf);
        run.Run(0.3);
        Assert.False(gm.Sub_TitleImage.ActiveSelf || gm.AnnouncementText[1]!.ActiveSelf);
    }

    [Fact]
    public void Pause_and_resume_switch_time_volume_and_banners()
    {
        using var run = new LevelRun(level: 2);
        // Remembers how many calls the level start made, so that the comparison below covers pause
        // and resume alone.
        int before = run.Ads.Count;
        run.Gm.pausebtn();
        Assert.Equal((0f, 0f), (run.Host.Time.TimeScale, run.Host.Audio.MasterVolume));
        run.Gm.resume();
        Assert.Equal((1f, 1f), (run.Host.Time.TimeScale, run.Host.Audio.MasterVolume));
        // One list covers both calls in order. Banners 0, 1 and 2 are shown but only 0 and 2 are
        // hidden again, which leaves banner 1 as the level start had it.
        Assert.Equal(
            ["ShowInterstitialAd_Admob()", "ShowBannerAd_Admob(0)", "ShowBannerAd_Admob(1)", "ShowBannerAd_Admob(2)", "HideBannerAd_Admob(0)", "HideBannerAd_Admob(2)"],
            run.Ads.Skip(before));
    }

    /// <summary>
    /// The level number moves on at the press, before any scene loads. From level 0 it becomes 1,
    /// and a counted second press would make it 2. From level 4, the last, it stays at 4 and the
    /// menu loads.
    /// </summary>
    [Theory]
    [InlineData(4, 4, GameScenes.MainMenu)]
    [InlineData(0, 1, GameScenes.GamePlay)]
    [InlineData(3, 4, GameScenes.GamePlay)]
    public void Next_goes_on_to_the_next_level_or_after_the_last_to_the_menu(int level, int levelAfter, string scene)
    {
        using var run = new LevelRun(level: level);
        int loads = run.Host.Scenes.LoadCount;
        run.Gm.next();
        run.Gm.next(); // a second press while the cover is up changes nothing
        Assert.Equal(levelAfter, levels_Selection.LevelNO);
        // The load is due 3 s after the press: none at 2.9 s, and exactly one more than before at
        // 3.1 s, which also shows that the second press queued no load of its own.
        run.Run(2.9);
        Assert.Equal(loads, run.Host.Scenes.LoadCount);
        run.Run(0.2);
        Assert.Equal(loads + 1, run.Host.Scenes.LoadCount);
        Assert.Equal(scene, run.Host.Scenes.Active.Name);
        Assert.Equal(levelAfter, levels_Selection.LevelNO);
    }

    [Fact]
    public void Home_from_the_pause_leaves_for_the_menu_at_full_speed()
    {
        using var run = new LevelRun(level: 2);
        run.Gm.pausebtn();
        // Home is pressed with the time scale at 0 and has to put it back to 1 itself, since
        // resume is not called. The chosen level number is kept for the menu.
        run.Gm.Home();
        Assert.Equal(1f, run.Host.Time.TimeScale);
        run.Run(3.1);
        Assert.Equal(GameScenes.MainMenu, run.Host.Scenes.Active.Name);
        Assert.Equal(2, levels_Selection.LevelNO);
    }

    [Fact]
    public void The_control_cycle_goes_buttons_tilt_wheel_and_round_again_and_the_mode_buttons_save_their_mode()
    {
        using var run = new LevelRun(level: 1);
        var seen = new List<MobileControlMode>();
        // Four presses for three modes, so that the last must equal the first and prove the cycle
        // closes.
        for (int n = 0; n < 4; n++)
        {
            run.Gm.ButtonClick();
            seen.Add(MobileController.Mode);
        }
        Assert.Equal([MobileControlMode.TouchButtons, MobileControlMode.Tilt, MobileControlMode.SteeringWheel, MobileControlMode.TouchButtons], seen);
        // Cycling changes the mode for now but writes no setting; only the three mode buttons
        // below save. The saved numbers are 0 for the wheel, 1 for buttons and 2 for tilt.
        Assert.False(run.Host.Prefs.HasKey(PrefKeys.MobileControl));
        run.Gm.Tilt();
        Assert.Equal((2, MobileControlMode.Tilt), (run.Host.Prefs.GetInt(PrefKeys.MobileControl), MobileController.Mode));
        run.Gm.Steering();
        Assert.Equal((0, MobileControlMode.SteeringWheel), (run.Host.Prefs.GetInt(PrefKeys.MobileControl), MobileController.Mode));
        run.Gm.Buttens();
        Assert.Equal((1, MobileControlMode.TouchButtons), (run.Host.Prefs.GetInt(PrefKeys.MobileControl), MobileController.Mode));
    }

    [Fact]
    public void A_badge_needs_the_network_is_used_once_and_stays_hidden_at_the_next_start()
    {
        using (var run = new LevelRun(level: 1))
        {
            var badge = run.Gm.UI_Buttons[0]!.SceneObject.GetChild(0);
            // With no network the press must change nothing: the badge stays and no advert is
            // asked for. The same press with the network back then does both and records the use.
            run.Host.Device.IsNetworkReachable = false;
            run.Gm.Reward_Ads(0);
            Assert.True(badge.ActiveSelf);
            Assert.DoesNotContain("ShowInterstitialAd_Admob()", run.Ads);
            run.Host.Device.IsNetworkReachable = true;
            run.Gm.Reward_Ads(0);
            Assert.False(badge.ActiveSelf);
            Assert.Contains("ShowInterstitialAd_Admob()", run.Ads);
            Assert.Equal(1, run.Host.Prefs.GetInt(PrefKeys.AdShownButton(0)));
            run.Gm.Reward_Ads(0);
            Assert.True(run.Game.Captured.Contains("Button 0's child has already been disabled in a previous session."));
        }
        // The record is written into this run's settings by hand, so the check does not depend on
        // anything carried over from the run above.
        using (var again = new LevelRun(level: 1, saved: p => p.SetInt(PrefKeys.AdShownButton(0), 1)))
        {
            Assert.False(again.Gm.UI_Buttons[0]!.SceneObject.GetChild(0).ActiveSelf);
        }
    }

    [Fact]
    public void A_badge_already_hidden_without_a_record_of_its_use_only_says_so()
    {
        using var run = new LevelRun(level: 1);
        var badge = run.Gm.UI_Buttons[0]!.SceneObject.GetChild(0);
        // Sets up the odd state on purpose: the badge is hidden but neither the settings nor
        // adShownForButton knows why. The press goes through the Hint button's own OnClick, so its
        // wiring is tested as well.
        badge.SetActive(false);
        int adverts = run.Ads.Count;
        run.Find("Canvas/Hud/Hint").GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(run.Game.Captured.Contains("Already REwarded"));
        Assert.Equal(adverts, run.Ads.Count);
        Assert.False(run.Host.Prefs.HasKey(PrefKeys.AdShownButton(0)));
        Assert.False(Game_Manager.adShownForButton.ContainsKey(0));
    }

    [Fact]
    public void Skipping_credits_the_level_after_5_seconds_and_mutes_3_and_a_half_seconds_later()
    {
        using var run = new LevelRun(level: 2);
        run.Gm.skipbtn();
        Assert.False(run.Gm.Drive_Cam!.SceneObject.ActiveSelf);
        run.Run(4.9);
        Assert.False(run.Host.Prefs.HasKey(PrefKeys.Level));
        run.Run(0.2);
        // The saved level is the index plus one, so skipping level 2 stores 3, and 500 coins are
        // paid into an empty purse.
        Assert.Equal((3, 500), (run.Host.Prefs.GetInt(PrefKeys.Level), run.Host.Prefs.GetInt(PrefKeys.TotalCash)));
        // Totals 8.4 s since the skip, and the next run makes it 8.6 s; the mute falls between
        // them, at 5 + 3.5 = 8.5 s. LevelNO stays at 2 because skipping credits the level without
        // moving on.
        run.Run(3.3);
        Assert.Equal(1f, run.Host.Audio.MasterVolume);
        run.Run(0.2);
        Assert.Equal(0f, run.Host.Audio.MasterVolume);
        Assert.Equal(2, levels_Selection.LevelNO);
    }
}
