/*
 * Tests the loading countdown that runs before a full-screen advert: its numbers, its panel, its
 * backdrop and its effect on the time scale. Each test starts a rig, sets the countdown options
 * through the facade callback, runs five seconds so that the first loads finish, and then makes a
 * loading request. The countdown follows real time, so rig.Run moves it on even while the time
 * scale is 0.
 */
using Coachline.Engine.Ads;
using Coachline.Game.Ads;

namespace Coachline.Game.Tests.Ads;

public sealed class CountdownTests
{
    private static string Shown(AdsRig rig) => rig.Ads._LoadingAdStuff._CountdownDisplay!.Value;

    private static bool PanelOn(AdsRig rig) => rig.Ads._LoadingAdStuff._Timer_Panel!.ActiveSelf;

    [Fact]
    public void The_countdown_runs_in_real_seconds_while_the_game_is_paused_and_then_shows_the_interstitial()
    {
        using var rig = AdsRig.Start();
        rig.Run(5);
        var seen = new List<string>();

        rig.Ads.ShowInterstitialAd_Loading_Admob();
        Assert.True(PanelOn(rig));
        Assert.Equal(0f, rig.Game.Host.Time.TimeScale);
        for (int second = 0; second < 5; second++)
        {
            // The number is read before each second passes, so the list holds the values at 0 to 4
            // seconds, and the final "0" is checked after the loop.
            seen.Add(Shown(rig));
            rig.Run(1);
        }

        Assert.Equal(["5", "4", "3", "2", "1"], seen);
        Assert.Equal("0", Shown(rig));
        Assert.False(PanelOn(rig));
        Assert.IsType<InterstitialAd>(rig.Network.Showing);
        Assert.Equal(1f, rig.Game.Host.Time.TimeScale);
    }

    [Fact]
    public void With_show_when_loaded_and_the_advert_ready_the_first_number_stays_one_second_and_then_it_ends()
    {
        using var rig = AdsRig.Start(facade: f => f._LoadingAdStuff.ShowWhenLoaded = true);
        rig.Run(5);
        int rewards = 0;

        rig.Ads.ShowRewardedAd_Loading_Admob(() => rewards++);
        // The two runs, 0.95 and then 0.1, land on either side of one second, so the early end is
        // pinned to the first tick of a five-second countdown.
        rig.Run(0.95);
        Assert.Equal("5", Shown(rig));
        Assert.True(PanelOn(rig));
        rig.Run(0.1);
        Assert.False(PanelOn(rig));
        Assert.Equal("0", Shown(rig));
        Assert.IsType<RewardedAd>(rig.Network.Showing);
    }

    [Fact]
    public void A_countdown_of_zero_shows_0_closes_the_panel_and_acts_within_the_request()
    {
        using var rig = AdsRig.Start(facade: f => f._LoadingAdStuff._CountdownTime = 0);
        rig.Run(5);

        // No time is run after this call, so the assertions hold only if the countdown ends inside
        // it.
        rig.Ads.ShowInterstitialAd_Loading_Admob();

        Assert.Equal("0", Shown(rig));
        Assert.False(PanelOn(rig));
        Assert.IsType<InterstitialAd>(rig.Network.Showing);
    }

    [Fact]
    public void Without_its_background_the_countdown_hides_the_backdrop_and_a_rewarded_countdown_with_no_advert_fails_and_asks_for_a_rewarded_interstitial()
    {
        using var rig = AdsRig.Start(
            facade: f => f._LoadingAdStuff.ShowBackground = false,
            network: n =>
            {
                n.SetFill(AdFormat.Rewarded, false);
                n.SetFill(AdFormat.RewardedInterstitial, false);
            });
        rig.Run(5);
        int failures = 0;

        rig.Ads.ShowRewardedAd_Loading_Admob(null, () => failures++);
        Assert.False(rig.Ads._LoadingAdStuff._BackGround!.ActiveSelf);
        // Counted once the countdown has begun, so only the request made at its failed end adds to
        // it.
        int riLoads = rig.Network.LoadCount(AdFormat.RewardedInterstitial);
        rig.Run(5.05);

        Assert.Equal(1, failures);
        Assert.Equal(riLoads + 1, rig.Network.LoadCount(AdFormat.RewardedInterstitial));
        Assert.Null(rig.Network.Showing);
    }

    /// <summary>
    /// A single-network countdown that pauses puts back a scale of 0, while the other combinations
    /// end at 1, even from 0.5.
    /// </summary>
    public static TheoryData<string, bool, float, float> Scales => new()
    {
        // variant, pause during the countdown, time scale before, time scale after
        { "single", true, 1f, 1f },
        { "single", true, 0f, 0f },
        { "single", false, 0f, 1f },
        { "single", false, 0.5f, 1f },
        { "priority", true, 0f, 1f },
        { "priority", false, 0.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void Each_variant_leaves_the_time_scale_as_the_game_expects(string variant, bool pause, float before, float after)
    {
        using var rig = AdsRig.Start(facade: f => f._LoadingAdStuff.PauseTimeScale = pause);
        rig.Run(5);
        rig.Game.Host.Time.TimeScale = before;
        // Baseline for the paused rows: 5.05 real seconds may add at most 0.1 to game time.
        double gameTime = rig.Game.Host.Time.TotalTime;

        if (variant == "single")
        {
            rig.Ads.ShowInterstitialAd_Loading_Admob();
        }
        else
        {
            rig.Ads.ShowInterstitialAd_Loading_All();
        }
        Assert.Equal(pause ? 0f : 1f, rig.Game.Host.Time.TimeScale);
        rig.Run(5.05);

        Assert.False(PanelOn(rig));
        Assert.Equal(after, rig.Game.Host.Time.TimeScale);
        Assert.IsType<InterstitialAd>(rig.Network.Showing);
        if (pause)
        {
            Assert.InRange(rig.Game.Host.Time.TotalTime - gameTime, 0, 0.1); // the game held still behind the panel
        }
    }
}
