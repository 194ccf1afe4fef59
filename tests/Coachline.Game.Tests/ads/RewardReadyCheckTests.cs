/*
 * Checks that RewardReadyCheck keeps a button disabled until a rewarded advert can be shown, and
 * that the test panel grants its reward only when it is earned. UnlockButton builds a button with
 * decorations in the active scene; a test then adds the component and moves the rig's clock past
 * its two-second checks.
 */
using Coachline.Engine;
using Coachline.Game.Ads;
using Coachline.Game.Ui;

namespace Coachline.Game.Tests.Ads;

public sealed class RewardReadyCheckTests
{
    /// <summary>
    /// The badge lies inside the icon and starts inactive, so it ends up active only if the
    /// component switches on nested objects as well as direct children.
    /// </summary>
    private static (Button Button, SceneObject Icon, SceneObject Badge) UnlockButton(AdsRig rig)
    {
        var canvas = UiFactory.Canvas(rig.Game.Host.Scenes.Active, "Canvas").SceneObject;
        var button = UiFactory.Button(canvas, "Unlock", "Unlock");
        var icon = UiObjects.Create(button.SceneObject, "Icon");
        var badge = UiObjects.Create(icon, "Badge");
        badge.SetActive(false);
        return (button, icon, badge);
    }

    [Fact]
    public void The_button_waits_disabled_with_its_decorations_hidden_and_checks_every_two_real_seconds_even_while_paused()
    {
        using var rig = AdsRig.Start();
        var (button, icon, badge) = UnlockButton(rig);
        // Stops scaled time, so a check that waited on game time would never come round again.
        rig.Game.Host.Time.TimeScale = 0f;
        button.SceneObject.AddComponent<RewardReadyCheck>();

        Assert.False(button.Interactable);
        Assert.False(icon.ActiveSelf || badge.ActiveSelf);
        Assert.True(button.SceneObject.ActiveSelf);
        // Checks fall at 0, 2 and 4 s. At 3.9 s the advert is there but not yet noticed; 0.2 s
        // more passes the check at 4 s.
        rig.Run(3.9); // the rewarded advert arrives at about 3.25 s, between two checks
        Assert.True(rig.Manager._rewardedAd[0]!.CanShowAd());
        Assert.False(button.Interactable);
        rig.Run(0.2);
        Assert.True(button.Interactable);
        Assert.True(icon.ActiveSelf && badge.ActiveSelf);
    }

    [Fact]
    public void Enabled_with_the_advert_ready_the_button_is_ready_in_the_same_frame_and_stays_so_after_the_advert()
    {
        using var rig = AdsRig.Start();
        rig.Run(5);
        var (button, _, _) = UnlockButton(rig);
        button.SceneObject.AddComponent<RewardReadyCheck>();
        Assert.True(button.Interactable);

        rig.Ads.ShowRewardedAd_Admob(null, null);
        rig.Run(6);
        rig.Press("AdsOverlay/FullScreenAd/Close");
        Assert.True(button.Interactable);

        // Switching the object off and on begins the checks afresh. The button had stayed enabled
        // after its advert was used, but the new first check finds none ready, and 2.1 s reaches
        // the next one.
        button.SceneObject.SetActive(false);
        button.SceneObject.SetActive(true);
        Assert.False(button.Interactable);
        rig.Run(2.1);
        Assert.True(button.Interactable);
    }

    [Fact]
    public void The_test_panel_key_opens_the_panel_and_its_rewarded_button_logs_the_reward_only_when_earned()
    {
        using var rig = AdsRig.Start();
        rig.Run(5);
        Assert.False(rig.OnScreen("AdsManager/TestCanvas/TestPanel"));
        rig.Game.Input.HoldKey(TestPanelToggle.PanelKey);
        rig.Step();
        rig.Game.Input.ReleaseKey(TestPanelToggle.PanelKey);
        rig.Step();
        Assert.True(rig.OnScreen("AdsManager/TestCanvas/TestPanel"));

        rig.Press("AdsManager/TestCanvas/TestPanel/Rewarded");
        Assert.Equal(0, rig.Logged("REWARDED"));
        // Opening the advert earns nothing; the reward comes while it plays, before Close is
        // pressed.
        rig.Run(6);
        Assert.Equal(1, rig.Logged("REWARDED"));
        rig.Press("AdsOverlay/FullScreenAd/Close");
        rig.Press("AdsManager/TestCanvas/TestPanel/Other_network_banner");
        Assert.Equal(1, rig.Logged("The second ad network's SDK is not part of this build"));
    }
}
