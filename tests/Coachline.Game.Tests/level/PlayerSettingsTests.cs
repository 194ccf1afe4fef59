/*
 * Saves one preference, builds a level and compares it with a level that has none set, or plays it
 * to see the setting at work. LookOf turns a level into a dictionary of named values, and the
 * first theory requires the values that differ to be exactly the ones its row names. The other
 * tests cover pedals, subtitle fit and camera shake through the running level, with Tap standing
 * in for a finger on the screen.
 */
using Coachline.Engine;
using Coachline.Engine.Ads;
using Coachline.Game.Shell;

namespace Coachline.Game.Tests.Level;

/// <summary>Each of the player's settings changes what it names in a level, and nothing else; none set, the level is as designed.</summary>
public sealed class PlayerSettingsTests
{
    /// <summary>What the settings may change in a level, read from the built level screen and scene.</summary>
    private static Dictionary<string, object> LookOf(LevelRun run)
    {
        // Both levels are run for the same short time and laid out before they are read, so a
        // difference comes from the setting and not from the moment of reading.
        run.Run(0.2);
        run.Host.Ui.UpdateLayout();
        var subtitles = run.Find("Canvas/Subtitles");
        float font = 0f;
        for (int i = 0; i < subtitles.ChildCount; i++)
        {
            if (subtitles.GetChild(i)!.GetComponent<Text>() is { } text)
            {
                // The last text child decides the size; 0 is left if there is none.
                font = text.FontSize;
            }
        }
        var map = run.Find("Mini_Map").GetComponent<Minimap>()!;
        return new Dictionary<string, object>
        {
            ["scale"] = run.Find("Canvas").GetComponent<Canvas>()!.ScaleFactor,
            ["subtitle size"] = font,
            ["subtitle room"] = subtitles.GetComponent<RectTransform>()!.SizeDelta.Y,
            ["subtitle background"] = run.Find("Canvas/Subtitles/Sub_TitleImage").GetComponent<Image>()!.Color,
            ["shake"] = run.Gm.Drive_Cam!.ShakeEnabled,
            ["map colours"] = (map.RouteColor, map.VehicleColor),
            ["pedals latch"] = run.Find("Canvas/Controlers").GetComponent<MobileController>()!.LatchPedals,
        };
    }

    /// <summary>
    /// The third value lists the expected changes, split at commas without spaces, so the names
    /// must match LookOf's keys exactly. An empty list means the level looks as designed: a
    /// subtitle size of -3 must land on the default size, while a scale of 100000 is limited but
    /// still differs from the default.
    /// </summary>
    [Theory]
    [InlineData(PrefKeys.InterfaceScale, 150, "scale")]
    [InlineData(PrefKeys.InterfaceScale, 75, "scale")]
    [InlineData(PrefKeys.SubtitleSize, 150, "subtitle size,subtitle room")]
    [InlineData(PrefKeys.SubtitleBackground, 1, "subtitle background")]
    [InlineData(PrefKeys.CameraShake, 0, "shake")]
    [InlineData(PrefKeys.ColourSafe, 1, "map colours")]
    [InlineData(PrefKeys.PedalToggle, 1, "pedals latch")]
    [InlineData(PrefKeys.GhostBus, 1, "")]
    [InlineData(PrefKeys.InterfaceScale, 100, "")]
    // Hand-edited values play as the nearest sound one.
    [InlineData(PrefKeys.InterfaceScale, 100000, "scale")]
    [InlineData(PrefKeys.SubtitleSize, -3, "")]
    [InlineData(PrefKeys.CameraShake, 7, "")]
    [InlineData(PrefKeys.ColourSafe, 2, "")]
    public void A_setting_changes_what_it_names_and_nothing_else(string key, int value, string changes)
    {
        Dictionary<string, object> designed;
        // The plain run is disposed before the second one is built, so that the two levels do not
        // live side by side.
        using (var plain = new LevelRun())
        {
            designed = LookOf(plain);
        }
        using var run = new LevelRun(saved: p => p.SetInt(key, value));
        var look = LookOf(run);
        var named = changes.Length == 0 ? [] : changes.Split(',');
        foreach (var (what, was) in designed)
        {
            bool changed = !Equals(was, look[what]);
            // Works both ways: a named value that stayed the same fails just as an unnamed one
            // that changed.
            Assert.True(changed == named.Contains(what), $"{key} = {value}: {what} was {was}, is {look[what]}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_tapped_pedal_drives_until_the_next_tap_when_latching_and_only_while_held_otherwise(int latch)
    {
        using var run = new LevelRun(consent: true, saved: p => p.SetInt(PrefKeys.PedalToggle, latch));
        // Interstitial ads get no fill here, so none can cover the start button or the pedals
        // while the test taps.
        MobileAds.Of(run.Host).Settings.SetFill(AdFormat.Interstitial, false);
        run.Run(14);
        run.Find("StartBtn").GetComponent<Button>()!.OnClick.Invoke();
        run.Run(0.5);
        var controls = run.Find("Canvas/Controlers").GetComponent<MobileController>()!;
        Tap(run, "Canvas/Controlers/Throttle");
        // The finger is already off the pedal for these 3 seconds, so throttle can last only if
        // the pedal latches.
        run.Run(3);
        if (latch == 1)
        {
            Assert.Equal(1f, controls.Throttle);
            Assert.True(run.Player.Car!.SpeedKmh > 3f, $"the latched GO pedal left the bus at {run.Player.Car.SpeedKmh:0.0} km/h");
            // Pressing the brake must release the latched throttle and latch the brake instead; a
            // second tap on the brake lets it go, leaving both at 0.
            Tap(run, "Canvas/Controlers/Brake");
            run.Run(0.2);
            Assert.Equal(0f, controls.Throttle);
            Assert.Equal(1f, controls.Brake);
            Tap(run, "Canvas/Controlers/Brake");
            run.Run(0.2);
            Assert.Equal(0f, controls.Brake);
        }
        else
        {
            Assert.Equal(0f, controls.Throttle);
            Assert.True(run.Player.Car!.SpeedKmh < 3f);
        }
    }

    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    [InlineData(150)]
    public void Every_subtitle_of_every_level_fits_its_box_at_every_subtitle_size(int percent)
    {
        using var run = new LevelRun(saved: p => p.SetInt(PrefKeys.SubtitleSize, percent));
        run.Run(0.2);
        var subtitles = run.Find("Canvas/Subtitles");
        run.Find("Canvas/Subtitles/Sub_TitleImage").SetActive(true);
        int checkedLines = 0;
        for (int i = 0; i < subtitles.ChildCount; i++)
        {
            var line = subtitles.GetChild(i)!;
            if (line.GetComponent<Text>() is not { } text)
            {
                continue;
            }
            line.SetActive(true);
            run.Host.Ui.UpdateLayout();
            // PreferredHeight is scaled from the designed font size to the size really used after
            // fitting. A text 200 high at size 60 that is drawn at 45 needs 200 * 45 / 60 = 150.
            float needed = text.PreferredHeight * text.ResolvedFontSize / text.FontSize;
            Assert.True(needed <= text.RectTransform.Rect.Height + 0.5f, $"at {percent} % \"{text.Value}\" needs {needed:0} of {text.RectTransform.Rect.Height:0}");
            // Shrinking to fit is allowed down to 42; without this floor a long line could pass
            // the height check by becoming too small to read.
            Assert.True(text.ResolvedFontSize >= 42f, $"at {percent} % \"{text.Value}\" shrinks to {text.ResolvedFontSize:0}");
            line.SetActive(false);
            checkedLines++;
        }
        // Guards against a loop that found no texts and so proved nothing.
        Assert.True(checkedLines > 5);
    }

    [Fact]
    public void With_camera_shake_off_a_crash_leaves_the_view_still()
    {
        using var run = new LevelRun(saved: p => p.SetInt(PrefKeys.CameraShake, 0));
        run.Run(0.2);
        var camera = run.Gm.Drive_Cam!;
        camera.Shake(1f, 1f);
        Assert.False(camera.Shaking);
    }

    /// <summary>
    /// The layout is updated first because the tap goes to the centre of the control's screen
    /// rectangle. Time runs after both press and release so that the game sees each as a separate
    /// step.
    /// </summary>
    private static void Tap(LevelRun run, string path)
    {
        run.Host.Ui.UpdateLayout();
        var at = run.Find(path).GetComponent<RectTransform>()!.ScreenRect.Center;
        run.Game.Input.PressPointer(at);
        run.Run(0.1);
        run.Game.Input.ReleasePointer();
        run.Run(0.1);
    }
}
