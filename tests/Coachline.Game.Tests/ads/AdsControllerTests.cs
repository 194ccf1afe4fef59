/*
 * Checks the advert facade's decisions: what it shows, what it loads next, which callback it calls
 * and what it logs. Each test starts an AdsRig, shaping the network or the facade through
 * callbacks that run before the game's first step, then lets simulated time pass so adverts can
 * load. Requests go through the facade, while results are read from the manager's slots, the
 * network's load counts and the captured log.
 */
using Coachline.Engine.Ads;
using Coachline.Game.Ads;
using Coachline.Game.Shell;

namespace Coachline.Game.Tests.Ads;

public sealed class AdsControllerTests
{
    private const string Removed = "Ads Removed Through RemoveAds Function";

    [Fact]
    public void A_first_launch_saves_adverts_as_not_removed_and_RemoveAds_refuses_banners_and_interstitials_but_serves_rewarded()
    {
        using var rig = AdsRig.Start();
        // The fallback of -1 tells a saved 0 from a key that was never written.
        Assert.Equal(0, rig.Game.Host.Prefs.GetInt(PrefKeys.AdsRemoved, -1));
        rig.Ads.ShowBannerAd_Admob(0);
        rig.Ads.ShowBannerAd_Admob(1);
        rig.Run(5);
        Assert.True(rig.Manager._bannerViews[0]!.IsVisible && rig.Manager._bannerViews[1]!.IsVisible);

        rig.Ads.RemoveAds();
        Assert.Equal(1, rig.Game.Host.Prefs.GetInt(PrefKeys.AdsRemoved));
        Assert.False(rig.Manager._bannerViews[0]!.IsVisible || rig.Manager._bannerViews[1]!.IsVisible);
        Assert.Equal([false, false, false], rig.Manager._bannerShowing);

        rig.Ads.ShowBannerAd_Admob(2);
        rig.Ads.ShowInterstitialAd_Admob();
        rig.Ads.ShowInterstitialAd_All();
        Assert.Null(rig.Manager._bannerViews[2]);
        Assert.Null(rig.Network.Showing);
        // One line for each of the three refused requests: the banner, the direct interstitial and
        // the one through the priority walk.
        Assert.Equal(3, rig.Logged(Removed));

        int rewards = 0;
        rig.Ads.ShowRewardedAd_Admob(() => rewards++, null);
        Assert.IsType<RewardedAd>(rig.Network.Showing);
        // The extra 0.2 seconds carries the run past the moment the reward falls due.
        rig.Run(rig.Network.Settings.RewardSeconds + 0.2);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void A_rewarded_request_with_only_a_rewarded_interstitial_loaded_shows_that_and_asks_for_a_new_rewarded_advert()
    {
        // Fill is switched off before the scenes are built, so the rewarded slot is still null
        // after five seconds while the rewarded interstitial has loaded.
        using var rig = AdsRig.Start(network: n => n.SetFill(AdFormat.Rewarded, false));
        rig.Run(5);
        Assert.Null(rig.Manager._rewardedAd[0]);
        Assert.True(rig.Manager._rewardedInterstitialAd[0]!.CanShowAd());
        // Counted after the startup loads have settled, so the later rise of one belongs to the
        // request alone.
        int rewardedLoads = rig.Network.LoadCount(AdFormat.Rewarded);
        bool failed = false;

        rig.Ads.ShowRewardedAd_Admob(null, () => failed = true);

        Assert.IsType<RewardedInterstitialAd>(rig.Network.Showing);
        Assert.Equal(rewardedLoads + 1, rig.Network.LoadCount(AdFormat.Rewarded));
        Assert.True(rig.Manager.isShowingRewardedInterstitial);
        Assert.False(failed);
    }

    [Fact]
    public void A_rewarded_request_with_nothing_loaded_fails_once_before_asking_for_a_rewarded_interstitial()
    {
        using var rig = AdsRig.Start(network: n =>
        {
            n.SetFill(AdFormat.Rewarded, false);
            n.SetFill(AdFormat.RewardedInterstitial, false);
        });
        rig.Run(5);
        int riLoads = rig.Network.LoadCount(AdFormat.RewardedInterstitial);
        int rewardedLoads = rig.Network.LoadCount(AdFormat.Rewarded);
        var seenAtFailure = new List<int>();

        // The failure callback records the load count at the moment it runs. A list holding just
        // riLoads therefore proves both a single call and its place before the new load, which
        // would have made it riLoads + 1.
        rig.Ads.ShowRewardedAd_Admob(() => Assert.Fail("no reward without an advert"), () => seenAtFailure.Add(rig.Network.LoadCount(AdFormat.RewardedInterstitial)));
        rig.Run(3);

        Assert.Equal([riLoads], seenAtFailure); // once, and before the request
        Assert.Equal(riLoads + 1, rig.Network.LoadCount(AdFormat.RewardedInterstitial));
        Assert.Equal(rewardedLoads, rig.Network.LoadCount(AdFormat.Rewarded));
    }

    [Fact]
    public void The_priority_walk_reports_an_absent_network_first_then_shows_the_loaded_interstitial()
    {
        // An entry the facade can't serve stands ahead of AdMob, so the walk has to carry on past
        // it to reach the loaded interstitial.
        using var rig = AdsRig.Start(facade: f => f.adPriority = [(AdNetwork)1, AdNetwork.AdMob]);
        rig.Run(5);

        rig.Ads.ShowInterstitialAd_All();

        var errors = rig.Log.Entries.Where(e => e.Level == Engine.LogLevel.Error).Select(e => e.Message).ToList();
        // Comparing the whole list also rules out any other error logged since the rig started.
        Assert.Equal(["No Ad Network is available"], errors);
        Assert.IsType<InterstitialAd>(rig.Network.Showing);
    }

    [Fact]
    public void The_priority_walk_with_nothing_loaded_calls_neither_callback_and_asks_for_nothing()
    {
        using var rig = AdsRig.Start(network: n =>
        {
            n.SetFill(AdFormat.Rewarded, false);
            n.SetFill(AdFormat.RewardedInterstitial, false);
        });
        rig.Run(5);
        // This total spans all formats, so a new load of any kind during the two requests would
        // show.
        int loads = rig.Network.Loads.Count;

        rig.Ads.ShowRewardedAd_All(() => Assert.Fail("reward"), () => Assert.Fail("failed"));
        rig.Ads.ShowRewardedInterstitialAd_All(() => Assert.Fail("reward"), () => Assert.Fail("failed"));
        rig.Run(2);

        Assert.Equal(loads, rig.Network.Loads.Count);
    }

    [Fact]
    public void With_debug_mode_off_no_status_message_reaches_the_log()
    {
        // The rig turns DebugMode on first and runs this callback afterwards, so the false set
        // here wins.
        using var rig = AdsRig.Start(facade: f => f.DebugMode = false);
        rig.Ads.ShowBannerAd_Admob(0);
        rig.Run(5);
        rig.Ads.ShowInterstitialAd_Admob();
        rig.Run(4);
        rig.Press("AdsOverlay/FullScreenAd/Close");
        rig.Ads.RemoveAds();
        rig.Ads.ShowBannerAd_Admob(1);
        rig.Ads.Test_ShowReward_Admob();
        rig.Run(7);

        // The search for "ad" also matches the word "loaded", which is why the scene loading lines
        // are exempt. Warnings and errors are not looked at.
        Assert.DoesNotContain(rig.Log.Entries, e => e.Message.Contains("ad", StringComparison.OrdinalIgnoreCase) && e.Level == Engine.LogLevel.Info
            && !e.Message.StartsWith("Scene loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_facade_removes_itself_and_the_first_keeps_serving()
    {
        using var rig = AdsRig.Start();
        var first = AdsController.Instance;
        // The rig's own facade lives among the kept scene objects, while this one is created in
        // the active scene under the same name. Had it survived and moved across, the kept roots
        // would hold two.
        rig.Game.Host.Scenes.Active.CreateObject("AdsManager").AddComponent<AdsController>();
        rig.Step(2);
        Assert.Same(first, AdsController.Instance);
        Assert.Single(rig.Game.Host.Scenes.Kept.RootObjects, o => o.Name == "AdsManager");
    }
}
