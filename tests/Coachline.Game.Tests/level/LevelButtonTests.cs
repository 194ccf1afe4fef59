using Coachline.Game.Tests.Cli;

namespace Coachline.Game.Tests.Level;

/// <summary>The level screen's own buttons, pressed as a player would in a fresh run of the game.</summary>
public sealed class LevelButtonTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void The_control_button_steps_through_buttons_tilt_wheel_and_buttons_whatever_mode_was_picked()
    {
        var run = CliRun.Scenario("""
            load GamePlay level 1 vehicle 0
            click @StartBtn
            click Canvas/Hud/Pause
            click Canvas/PausePanel/Panel/Tilt
            click Canvas/PausePanel/Panel/Resume
            wait 0.2
            expect active Canvas/Controlers/Tilt
            click Canvas/Hud/ButtonClick
            wait 0.1
            expect active Canvas/Controlers/SteerButtons
            expect inactive Canvas/Controlers/Tilt
            click Canvas/Hud/ButtonClick
            wait 0.1
            expect active Canvas/Controlers/Tilt
            click Canvas/Hud/ButtonClick
            wait 0.1
            expect active Canvas/Controlers/SteeringWheel
            expect inactive Canvas/Controlers/Tilt
            click Canvas/Hud/ButtonClick
            wait 0.1
            expect active Canvas/Controlers/SteerButtons
            expect inactive Canvas/Controlers/SteeringWheel
            expect pref MobileControl = 2
            """, _temp.Path);
        Assert.True(run.ExitCode == 0, run.Error + run.Output);
    }

    [Theory]
    [InlineData("Canvas/Hud/Skip", "")]
    [InlineData("Canvas/PausePanel/Panel/SkipLevel", "click Canvas/Hud/Pause")]
    public void Skipping_level_3_credits_it_after_5_seconds_mutes_3_and_a_half_later_and_shows_the_completion(string button, string before)
    {
        var run = CliRun.Scenario($"""
            load GamePlay level 2 vehicle 0
            {before}
            click {button}
            expect active @SkipCard
            expect inactive Canvas/Controlers
            wait 4.9
            expect pref Level absent
            wait 0.2
            expect pref Level = 3
            expect pref TotalCash = 500
            wait 3.2
            expect volume = 1
            expect inactive @Complete_Panel
            wait 0.3
            expect volume = 0
            wait-until active @Complete_Panel within 1
            expect inactive @SkipCard
            expect text @coins = "500"
            expect timescale = 1
            """, _temp.Path);
        Assert.True(run.ExitCode == 0, run.Error + run.Output);
    }

    /// <summary>The drive's camera is off while a level is skipped: a cover hides the empty view and the buttons, its bar fills over the skip, and it stays under the completion panel.</summary>
    [Fact]
    public void While_a_level_is_skipped_a_cover_hides_the_empty_view_and_its_bar_fills_until_the_coins_are_paid()
    {
        using var run = new LevelRun(level: 1, consent: true);
        run.Run(1.0);
        run.Find("Canvas/Hud/Skip").GetComponent<Coachline.Engine.Button>()!.OnClick.Invoke();
        run.Run(0.1);
        var cover = run.Find("Canvas/SkipCover");
        Assert.True(cover.ActiveInHierarchy);
        var pause = run.Find("Canvas/Hud/Pause").GetComponent<Coachline.Engine.RectTransform>()!;
        Assert.Same(cover, run.Host.Ui.Raycast(pause.ScreenRect.Center)?.SceneObject);
        var fill = run.Find("Canvas/SkipCover/Skipping").GetComponent<Coachline.Game.Scenes.ProgressFill>()!.Fill!;
        // Escape does not pause unseen under the cover, which would hold the skip.
        run.Game.Input.HoldKey(Coachline.Engine.Key.Escape);
        run.Run(0.05);
        run.Game.Input.ReleaseKey(Coachline.Engine.Key.Escape);
        Assert.False(run.Find("Canvas/PausePanel").ActiveSelf);

        run.Run((Coachline.Game.Level.Game_Manager.SkipSeconds / 2) - 0.15);
        Assert.InRange(fill.AnchorMax.X, 0.45f, 0.55f);
        Assert.False(run.Find("Canvas/Complete_Panel").ActiveSelf);
        run.Run((Coachline.Game.Level.Game_Manager.SkipSeconds / 2) + 0.3);
        Assert.Equal(1f, fill.AnchorMax.X);
        // The card goes; the cover stays under the completion panel.
        Assert.False(run.Find("Canvas/SkipCover/Skipping/SkipCard").ActiveInHierarchy);
        Assert.True(cover.ActiveInHierarchy);
        var completion = run.Find("Canvas/Complete_Panel");
        Assert.True(completion.ActiveSelf);
        Assert.True(completion.Transform.SiblingIndex > cover.Transform.SiblingIndex);
    }
}
