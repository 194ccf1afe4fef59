/*
 * Drives the alert dialog with simulated taps and stepped game time, checking its size, buttons,
 * callbacks, countdown and single instance. Dialog builds it alone in a scene and hands back the
 * game with it, and the caller must dispose that game. Tap and Centre then turn a button into a
 * press at its drawn position, so a test goes through layout and input instead of calling the
 * handlers directly.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Engine.Tests;
using Coachline.Game.Menu;
using Coachline.Game.Scenes;

namespace Coachline.Game.Tests.Menu;

public sealed class AlertMessageTests
{
    /// <summary>The game's own dialog, alone in a scene, on a portrait screen whose canvas is 1080 units wide.</summary>
    private static (TestGame Game, AlertMessage Alert) Dialog()
    {
        // Filled in by the scene callback below, which has to run before the method returns.
        AlertMessage alert = null!;
        var game = new TestGame().WithScenes(("Dialog", scene =>
        {
            alert = MainMenuScene.BuildAlertDialog(scene);
            scene.Find("AlertCanvas")!.GetComponent<Canvas>()!.ReferenceResolution = new Vector2(1080f, 1920f);
        }));
        // The screen matches the reference resolution set above, so one canvas unit is one pixel
        // here.
        game.Host.Screen.Resize(1080, 1920);
        game.Step();
        return (game, alert);
    }

    private static bool Shown(AlertMessage alert) => alert.alertPanel!.ActiveSelf;

    private static void Tap(TestGame game, Vector2 at)
    {
        // Press and release fall in separate frames, so the interface sees the pointer down before
        // it sees it up.
        game.Input.PressPointer(at);
        game.Step();
        game.Input.ReleasePointer();
        game.Step();
    }

    private static Vector2 Centre(TestGame game, Component c)
    {
        // Showing a dialog changes its layout, so the rectangles are brought up to date before one
        // is read.
        game.Host.Ui.UpdateLayout();
        return game.Host.Ui.ScreenRectOf(c.SceneObject).Center;
    }

    [Fact]
    public void A_canvas_1080_units_wide_gives_a_box_864_wide_as_tall_as_its_message()
    {
        var (game, alert) = Dialog();
        // Gives the game an owner in this method, since Dialog returns it undisposed.
        using var _ = game;
        alert.ShowAlert_Ok("Hello", "One line");
        float one = alert.BoxSize.Y;
        // 864 is 80 % of the 1080-unit canvas width; the long message below must leave it
        // unchanged and add height only.
        Assert.Equal(864f, alert.BoxSize.X, 2);
        alert.ShowAlert_Ok("Hello", string.Join(' ', Enumerable.Repeat("many words in a long message", 12)));
        Assert.Equal(864f, alert.BoxSize.X, 2);
        Assert.True(alert.BoxSize.Y > one * 3, $"{alert.BoxSize.Y} against {one}");
        Assert.Equal(alert.messageText!.PreferredHeight, alert.BoxSize.Y, 2);
    }

    [Fact]
    public void Each_mode_shows_its_own_buttons_and_an_empty_title_hides_the_title_bar()
    {
        var (game, alert) = Dialog();
        using var _ = game;
        alert.ShowAlert_Ok("Title", "ok");
        // The order is OK, Yes, No, title bar; the bar is the parent of the title text.
        Assert.Equal((true, false, false, true), (alert.okayButton!.SceneObject.ActiveSelf, alert.yesButton!.SceneObject.ActiveSelf, alert.noButton!.SceneObject.ActiveSelf, alert.titleText!.SceneObject.Parent!.ActiveSelf));
        alert.ShowAlert_YesNo("", "yes or no", null, null);
        Assert.Equal((false, true, true, false), (alert.okayButton.SceneObject.ActiveSelf, alert.yesButton.SceneObject.ActiveSelf, alert.noButton.SceneObject.ActiveSelf, alert.titleText.SceneObject.Parent!.ActiveSelf));
        // A null title has to hide the bar just as the empty one did above.
        alert.ShowAlert_AutoHide(null!, "bye", 1f);
        Assert.Equal((false, false, false, false), (alert.okayButton.SceneObject.ActiveSelf, alert.yesButton.SceneObject.ActiveSelf, alert.noButton.SceneObject.ActiveSelf, alert.titleText.SceneObject.Parent!.ActiveSelf));
    }

    [Fact]
    public void Yes_and_no_run_their_action_once_then_close_and_an_empty_action_only_closes()
    {
        var (game, alert) = Dialog();
        using var _ = game;
        int yes = 0, no = 0;
        alert.ShowAlert_YesNo("", "Sure?", () => yes++, () => no++);
        game.Step();
        Tap(game, Centre(game, alert.yesButton!));
        Assert.Equal((1, 0), (yes, no));
        Assert.False(Shown(alert));

        // The counters stay at (1, 0) after this round, which shows that null actions replace the
        // earlier ones instead of leaving them to run again.
        alert.ShowAlert_YesNo("Again", "Sure?", null, null);
        game.Step();
        Tap(game, Centre(game, alert.noButton!));
        Assert.False(Shown(alert));
        Assert.Equal((1, 0), (yes, no));
    }

    [Fact]
    public void An_auto_hide_dialog_closes_after_its_time_of_game_time_and_waits_while_paused()
    {
        var (game, alert) = Dialog();
        using var _ = game;
        alert.ShowAlert_AutoHide("", "Saved", 3f);
        // 2.9 s falls just short of the 3 s limit and the next 0.2 s passes it, at 3.1 s.
        game.Run(2.9);
        Assert.True(Shown(alert));
        game.Run(0.2);
        Assert.False(Shown(alert));

        alert.ShowAlert_AutoHide("", "Paused", 3f);
        // With the time scale at 0 the countdown stands still through 10 s of frames, yet the tap
        // that follows must still get through.
        game.Host.Time.TimeScale = 0f;
        game.Run(10);
        Assert.True(Shown(alert));
        Tap(game, new Vector2(40f, 40f)); // a tap anywhere on the panel closes it
        Assert.False(Shown(alert));
    }

    [Fact]
    public void An_ok_dialog_opened_during_a_countdown_takes_over_and_stays_until_ok()
    {
        var (game, alert) = Dialog();
        using var _ = game;
        alert.ShowAlert_AutoHide("", "Counting", 3f);
        game.Run(1);
        alert.ShowAlert_Ok("Stop", "Read me");
        // Six seconds have now passed since the 3 s countdown began, so a countdown left running
        // would have closed the OK dialog.
        game.Run(5);
        Assert.True(Shown(alert));
        Tap(game, new Vector2(40f, 40f)); // beside the box: not a way out of an OK dialog
        Assert.True(Shown(alert));
        Tap(game, Centre(game, alert.okayButton!));
        Assert.False(Shown(alert));
    }

    [Fact]
    public void A_second_auto_hide_restarts_the_countdown()
    {
        var (game, alert) = Dialog();
        using var _ = game;
        alert.ShowAlert_AutoHide("", "first", 2f);
        game.Run(1.5);
        alert.ShowAlert_AutoHide("", "second", 2f);
        // 3 s after the first call but only 1.5 s after the second; the further 0.6 s brings the
        // second to 2.1 s, past its 2 s limit.
        game.Run(1.5);
        Assert.True(Shown(alert));
        game.Run(0.6);
        Assert.False(Shown(alert));
    }

    [Fact]
    public void The_first_dialog_wins_and_a_later_copy_removes_itself()
    {
        var (game, alert) = Dialog();
        using var _ = game;
        Assert.Same(alert, AlertMessage.Instance);
        var copy = game.Host.Scenes.Active.CreateObject("Copy").AddComponent<AlertMessage>();
        // The frames give the copy time to start and remove itself; Instance must still be the
        // first dialog afterwards.
        game.Step(2);
        Assert.Same(alert, AlertMessage.Instance);
        Assert.True(copy.IsDestroyed);
    }
}
