/*
 * Tests the life of full-screen adverts in the manager: showing, rewarding, skipping, closing,
 * failing to open and loading again. A test usually runs five seconds so that the first loads
 * settle, attaches counters with Watch, shows an advert, and then presses its on-screen controls
 * or runs time on. Results are read from the counters, the manager's showing flags, the network's
 * load counts and the log. Load counts are taken just before the step under test, because the
 * startup loads are already in them.
 */
using Coachline.Engine.Ads;
using Coachline.Game.Ads;

namespace Coachline.Game.Tests.Ads;

public sealed class FullScreenTests
{
    /// <summary>
    /// A class and not a struct, so the callbacks and the test work on the same counters.
    /// </summary>
    private sealed class Counts
    {
        public int Shown;
        public int Closed;
        public int Rewards;
        public int Failures;
    }

    /// <summary>
    /// Counts only the manager's shown and closed events. Rewards and failures stay 0 unless the
    /// test passes callbacks that raise them. Attach it before the show under test, or its shown
    /// event is missed.
    /// </summary>
    private static Counts Watch(AdsRig rig)
    {
        var counts = new Counts();
        rig.Manager.FullScreenAd_Shown += () => counts.Shown++;
        rig.Manager.FullScreenAd_Closed += () => counts.Closed++;
        return counts;
    }

    [Fact]
    public void A_rewarded_advert_is_shown_once_rewards_once_closes_once_and_its_unit_reloads()
    {
        using var rig = AdsRig.Start();
        rig.Run(5);
        var counts = Watch(rig);
        // Kept because the manager's entry is emptied at the close, and the old advert must still
        // be checked for destruction.
        var ad = rig.Manager._rewardedAd[0]!;

        rig.Manager.ShowRewardedAd(0, () => counts.Rewards++, () => counts.Failures++);
        Assert.True(rig.Manager.isShowingRewarded && rig.Manager.AnyFullScreenAdShowing());
        Assert.True(rig.OnScreen("AdsOverlay/FullScreenAd/Skip"));
        Assert.False(rig.OnScreen("AdsOverlay/FullScreenAd/Close"));
        // Waits just past the reward time, when the Skip control gives way to Close and the reward
        // is paid.
        rig.Run(rig.Network.Settings.RewardSeconds + 0.1);
        Assert.Equal(1, counts.Rewards);
        Assert.True(rig.OnScreen("AdsOverlay/FullScreenAd/Close"));
        rig.Press("AdsOverlay/FullScreenAd/Close");
        rig.Run(0.1);

        Assert.Equal((1, 1, 1, 0), (counts.Shown, counts.Closed, counts.Rewards, counts.Failures));
        Assert.False(rig.Manager.isShowingRewarded);
        Assert.True(ad.IsDestroyed);
        // The reload has started but not finished, so the entry is null until the run below
        // completes it.
        Assert.Null(rig.Manager._rewardedAd[0]); // loading again
        rig.Run(1.1);
        Assert.True(rig.Manager._rewardedAd[0]!.CanShowAd());
    }

    [Fact]
    public void Skipping_a_rewarded_advert_forfeits_the_reward_and_still_closes_it()
    {
        using var rig = AdsRig.Start();
        rig.Run(5);
        var counts = Watch(rig);
        rig.Ads.ShowRewardedInterstitialAd_Admob(() => counts.Rewards++, () => counts.Failures++);
        // One second is too early for the reward, so the skip gives it up. The six seconds after
        // the skip make sure that no reward comes late.
        rig.Run(1);
        rig.Press("AdsOverlay/FullScreenAd/Skip");
        rig.Run(6);
        Assert.Equal((1, 1, 0, 0), (counts.Shown, counts.Closed, counts.Rewards, counts.Failures));
        Assert.False(rig.Manager.isShowingRewardedInterstitial);
    }

    [Fact]
    public void While_an_interstitial_is_up_another_show_is_refused_without_a_callback_or_a_load()
    {
        using var rig = AdsRig.Start();
        rig.Run(5);
        rig.Ads.ShowInterstitialAd_Admob();
        // Counts loads of every format, since a refused show must not start one for any unit.
        int loads = rig.Network.Loads.Count;
        // Attached after the interstitial is shown, so that its own shown event isn't counted and
        // all four numbers must stay 0.
        var counts = Watch(rig);

        rig.Manager.ShowRewardedAd(0, () => counts.Rewards++, () => counts.Failures++);
        rig.Manager.ShowRewardedInterstitalAd(0, () => counts.Rewards++, () => counts.Failures++);
        rig.Manager.ShowAppOpenAdIfAvailable();

        // One line for each of the three refused calls.
        Assert.Equal(3, rig.Logged("AnyFullScreenAdShowing == true"));
        Assert.Equal((0, 0, 0, 0), (counts.Shown, counts.Closed, counts.Rewards, counts.Failures));
        Assert.Equal(loads, rig.Network.Loads.Count);
        Assert.IsType<InterstitialAd>(rig.Network.Showing);
    }

    [Fact]
    public void An_advert_that_fails_to_open_clears_its_flag_closes_once_reloads_and_brings_the_banners_back()
    {
        // The advert loads normally and fails only when it opens, so the show gets past the
        // readiness check.
        using var rig = AdsRig.Start(network: n => n.SetOpenFails(AdFormat.Interstitial, true));
        rig.Ads.ShowBannerAd_Admob(0);
        rig.Run(5);
        var counts = Watch(rig);
        int loads = rig.Network.LoadCount(AdFormat.Interstitial);

        rig.Ads.ShowInterstitialAd_Admob();
        // The banner leaves within the show call, before the failure is known. The short run below
        // delivers the failure and brings it back.
        Assert.False(rig.Manager._bannerViews[0]!.IsVisible);
        rig.Run(0.1);

        // Shown is raised even for an advert that fails to open, so listeners still get a matching
        // pair of events.
        Assert.Equal((1, 1), (counts.Shown, counts.Closed));
        Assert.False(rig.Manager.isShowingInterstitial);
        Assert.Equal(loads + 1, rig.Network.LoadCount(AdFormat.Interstitial));
        Assert.True(rig.Manager._bannerViews[0]!.IsVisible);
        Assert.False(rig.Ads.BlackBackgroundImage!.ActiveSelf);
        Assert.Contains(rig.Log.Entries, e => e.Message.StartsWith("Interstitial ad 0 failed to open full screen content with error : ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Index 0 is a unit that exists but has no advert, and index 5 is past the end. A null line
    /// means that no log text is checked for that row, not that nothing is logged.
    /// </summary>
    public static TheoryData<string, int, bool, string?> EmptyShows => new()
    {
        // format, index, failed callback expected, log line expected
        { "rewarded", 0, true, null },
        { "rewarded", 5, true, null },
        { "rewarded-interstitial", 5, true, "Rewarded_Interstitalad is not ready yet, failed." },
        { "interstitial", 0, false, "Interstitial ad 0 is not ready yet." },
        { "interstitial", 5, false, "Interstitial Ad 5 is Out of bound" },
    };

    [Theory]
    [MemberData(nameof(EmptyShows))]
    public void A_show_with_no_advert_fails_as_its_format_says_and_asks_for_a_load_only_in_range(string format, int index, bool failed, string? line)
    {
        using var rig = AdsRig.Start(network: n =>
        {
            foreach (var f in AdFormats.All)
            {
                n.SetFill(f, false);
            }
        });
        rig.Run(5);
        int loads = rig.Network.Loads.Count;
        int failures = 0;
        // Stays at -1 if the callback never runs, which can't be mistaken for a real load count.
        int loadsAtFailure = -1;
        void Failed()
        {
            failures++;
            // Records the total at the moment of the callback, because afterwards the order of
            // callback and request can no longer be seen.
            loadsAtFailure = rig.Network.Loads.Count;
        }

        switch (format)
        {
            case "rewarded": rig.Manager.ShowRewardedAd(index, null, Failed); break;
            case "rewarded-interstitial": rig.Manager.ShowRewardedInterstitalAd(index, null, Failed); break;
            default: rig.Manager.ShowInterstitialAd(index); break;
        }

        Assert.Equal(failed ? 1 : 0, failures);
        if (failed)
        {
            Assert.Equal(loads, loadsAtFailure); // the callback comes before any load request
        }
        // An empty unit in range asks for exactly one load. An index out of range has no unit to
        // load, so the total stays as it was.
        Assert.Equal(index == 0 ? loads + 1 : loads, rig.Network.Loads.Count);
        if (line is not null)
        {
            Assert.Equal(1, rig.Logged(line));
        }
    }

    [Fact]
    public void A_load_error_leaves_the_unit_empty_with_no_retry_until_somebody_asks_again()
    {
        using var rig = AdsRig.Start(network: n => n.SetFill(AdFormat.Rewarded, false));
        rig.Run(5);
        int loads = rig.Network.LoadCount(AdFormat.Rewarded);
        // Ten more seconds would give a timed retry the chance to show up in the count.
        rig.Run(10);
        Assert.Equal(loads, rig.Network.LoadCount(AdFormat.Rewarded));
        Assert.Null(rig.Manager._rewardedAd[0]);
        Assert.Contains(rig.Log.Entries, e => e.Message.StartsWith("Rewarded ad failed to load an ad with error : ", StringComparison.Ordinal));
        // Passes by not throwing, although the index has no advert.
        rig.Manager.DestroyRewardedlAd(7); // nothing there: nothing happens
    }

    [Fact]
    public void An_event_the_network_delivers_twice_or_after_its_advert_was_destroyed_reaches_nobody()
    {
        using var rig = AdsRig.Start();
        rig.Run(5);
        int rewards = 0;
        rig.Manager.ShowRewardedAd(0, () => rewards++, null);
        // Held by the test, because the manager lets go of the advert at the close and the late
        // event must be raised on this same object.
        var ad = rig.Network.Showing!;
        rig.Run(6);
        ad.RaisePaid(new AdValue("USD", 1));
        rig.Press("AdsOverlay/FullScreenAd/Close");
        rig.Run(0.1);
        Assert.True(ad.IsDestroyed);
        // Taken once the advert is destroyed, so any line caused by the second paid event would
        // change the count.
        int logged = rig.Log.Entries.Count;
        ad.RaisePaid(new AdValue("USD", 2));
        rig.Run(0.1);
        Assert.Equal(1, rewards);
        Assert.Equal(logged, rig.Log.Entries.Count);
    }

    [Fact]
    public void A_rewarded_interstitial_show_without_callbacks_that_finds_nothing_still_asks_for_the_unit()
    {
        using var rig = AdsRig.Start(network: n => n.SetFill(AdFormat.RewardedInterstitial, false));
        rig.Run(5);
        int loads = rig.Network.LoadCount(AdFormat.RewardedInterstitial);

        // With both callbacks null, the failure path must get past them and still reach the load
        // request.
        rig.Manager.ShowRewardedInterstitalAd(0, null, null);

        Assert.Equal(loads + 1, rig.Network.LoadCount(AdFormat.RewardedInterstitial));
        Assert.Null(rig.Network.Showing);
    }

    /// <summary>
    /// Shows unit 0 without callbacks. Any format other than the two rewarded ones falls to the
    /// interstitial, as it does in ShowingFlag, so the two must be extended together.
    /// </summary>
    private static void Show(AdsRig rig, AdFormat format)
    {
        switch (format)
        {
            case AdFormat.Rewarded: rig.Manager.ShowRewardedAd(0, null, null); break;
            case AdFormat.RewardedInterstitial: rig.Manager.ShowRewardedInterstitalAd(0, null, null); break;
            default: rig.Manager.ShowInterstitialAd(0); break;
        }
    }

    private static bool ShowingFlag(AdmobManager m, AdFormat format) => format switch
    {
        AdFormat.Rewarded => m.isShowingRewarded,
        AdFormat.RewardedInterstitial => m.isShowingRewardedInterstitial,
        _ => m.isShowingInterstitial,
    };

    [Theory]
    [InlineData(AdFormat.Interstitial, null)]
    [InlineData(AdFormat.Rewarded, "Rewarded ad full screen content opened.")]
    [InlineData(AdFormat.RewardedInterstitial, "Rewarded interstitial ad full screen content opened.")]
    public void An_opened_advert_raises_only_its_own_flag_and_writes_its_own_opened_line(AdFormat format, string? line)
    {
        using var rig = AdsRig.Start();
        rig.Run(5);
        Show(rig, format);
        rig.Run(0.1);

        Assert.NotNull(rig.Network.Showing);
        // Checks all three flags, so an advert that raises a second one fails the test as well as
        // one that raises the wrong one.
        foreach (var other in new[] { AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.RewardedInterstitial })
        {
            Assert.Equal(other == format, ShowingFlag(rig.Manager, other));
        }
        Assert.False(rig.Manager.isShowingAppopen);
        // Matches on the shared ending, so a line written by another format's handler is counted
        // too. The interstitial row expects none.
        Assert.Equal(line is null ? 0 : 1, rig.Log.Entries.Count(e => e.Message.EndsWith("full screen content opened.", StringComparison.Ordinal)));
        if (line is not null)
        {
            Assert.Equal(1, rig.Logged(line));
        }
    }

    public static TheoryData<AdFormat, bool, string> ClosingOrders => new()
    {
        // format, next advert asked for before the game hears of the close, failed line's start
        { AdFormat.Interstitial, true, "Interstitial ad 0 failed to open full screen content with error : " },
        { AdFormat.Rewarded, false, "Rewarded ad failed to open full screen content with error : " },
        { AdFormat.RewardedInterstitial, false, "Rewarded interstitial ad failed to open full screen content with error : " },
    };

    [Theory]
    [MemberData(nameof(ClosingOrders))]
    public void Each_format_closes_in_its_own_order_and_writes_its_line_only_after_the_game_has_heard(
        AdFormat format, bool reloadFirst, string failedLine)
    {
        // Failing to open reaches the close path without a button press and also produces the log
        // line whose timing is tested.
        using var rig = AdsRig.Start(network: n => n.SetOpenFails(format, true));
        rig.Run(5);
        int loads = rig.Network.LoadCount(format);
        int closes = 0;
        (bool Showing, int Loads, bool Logged) atClose = default;
        // The state is captured inside the handler, because once the run ends every format has
        // reloaded and logged, and the order is lost.
        rig.Manager.FullScreenAd_Closed += () =>
        {
            closes++;
            atClose = (rig.Manager.AnyFullScreenAdShowing(), rig.Network.LoadCount(format),
                rig.Log.Entries.Any(e => e.Message.StartsWith(failedLine, StringComparison.Ordinal)));
        };

        Show(rig, format);
        rig.Run(0.1);

        Assert.Equal(1, closes);
        // If loads was 1, the interstitial handler sees 2 and the rewarded ones see 1, and each
        // format has 2 afterwards. In all rows the showing flag is already down and the failed
        // line is not yet written.
        Assert.Equal((false, reloadFirst ? loads + 1 : loads, false), atClose);
        Assert.Equal(loads + 1, rig.Network.LoadCount(format));
        Assert.Equal(1, rig.Log.Entries.Count(e => e.Message.StartsWith(failedLine, StringComparison.Ordinal)));
        Assert.False(rig.Manager.AnyFullScreenAdShowing());
    }
}
