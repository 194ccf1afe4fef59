/*
 * Runs the same countdown checks over six loading requests, single-network and priority, and then
 * covers missing adverts, the backdrop, removed adverts and the look of the panels. The shared
 * Variants rows name a request, and Begin turns that name into the call on the facade.
 * WaitForFullScreenLoads comes before each request, so that the first loads have settled and the
 * outcome depends only on the countdown.
 */
using Coachline.Engine.Ads;
using Coachline.Game.Ads;

namespace Coachline.Game.Tests.Ads;

public sealed class CountdownVariantTests
{
    /// <summary>
    /// Each loading request, the advert it ends on when every format is loaded, and whether
    /// it leaves an already paused game paused (the single-network ones do, the priority ones
    /// always set the time scale back to 1).
    /// </summary>
    public static TheoryData<string, AdFormat, bool> Variants => new()
    {
        { "interstitial", AdFormat.Interstitial, true },
        { "rewarded", AdFormat.Rewarded, true },
        // ends through the rewarded request, which prefers a ready rewarded advert
        { "rewarded-interstitial", AdFormat.Rewarded, true },
        { "interstitial-all", AdFormat.Interstitial, false },
        { "rewarded-all", AdFormat.Rewarded, false },
        { "rewarded-interstitial-all", AdFormat.RewardedInterstitial, false },
    };

    /// <summary>
    /// The last row's name is handled by the default branch, so a new row needs its own case here
    /// or it would run the priority rewarded interstitial request.
    /// </summary>
    private static void Begin(AdsController ads, string variant)
    {
        switch (variant)
        {
            case "interstitial": ads.ShowInterstitialAd_Loading_Admob(); break;
            case "rewarded": ads.ShowRewardedAd_Loading_Admob(null); break;
            case "rewarded-interstitial": ads.ShowRewardedInterstitial_Loading_Admob(null); break;
            case "interstitial-all": ads.ShowInterstitialAd_Loading_All(); break;
            case "rewarded-all": ads.ShowRewardedAd_Loading_All(null, null); break;
            default: ads.ShowRewardedInterstitialAd_Loading_All(null, null); break;
        }
    }

    private static string Display(AdsRig rig) => rig.Ads._LoadingAdStuff._CountdownDisplay!.Value;

    private static bool PanelUp(AdsRig rig) => rig.Ads._LoadingAdStuff._Timer_Panel!.ActiveSelf;

    private static float Scale(AdsRig rig) => rig.Game.Host.Time.TimeScale;

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_countdown_pauses_the_game_counts_real_seconds_then_shows_its_advert_and_restores_the_time_scale(string variant, AdFormat shown, bool keepsPause)
    {
        // Both starting scales run for each variant, each on a fresh rig, because the first pass
        // leaves an advert on screen.
        foreach (float before in new[] { 1f, 0f })
        {
            using var rig = AdsRig.Start();
            rig.WaitForFullScreenLoads();
            rig.Game.Host.Time.TimeScale = before;

            Begin(rig.Ads, variant);
            Assert.True(PanelUp(rig));
            Assert.Equal("5", Display(rig));
            Assert.Equal(0f, Scale(rig));

            // The number is five less the whole seconds passed: 3 at 2.5 seconds, 1 at 4.9, and 0
            // at 5.1, when the panel closes.
            rig.Run(2.5);
            Assert.Equal("3", Display(rig));
            rig.Run(2.4);
            Assert.True(PanelUp(rig));
            Assert.Equal("1", Display(rig));
            Assert.Null(rig.Network.Showing);

            rig.Run(0.2);
            Assert.False(PanelUp(rig));
            Assert.Equal("0", Display(rig));
            Assert.Equal(shown, rig.Network.Showing?.Format);
            // Starting from 0, "interstitial" ends at 0 and "interstitial-all" at 1. Starting from
            // 1, both end at 1.
            Assert.Equal(before == 0f && keepsPause ? 0f : 1f, Scale(rig));
        }
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_countdown_of_zero_ends_and_shows_its_advert_within_the_request(string variant, AdFormat shown, bool keepsPause)
    {
        // The shared rows carry this value for the test above; it plays no part here.
        _ = keepsPause;
        using var rig = AdsRig.Start(facade: f => f._LoadingAdStuff._CountdownTime = 0);
        rig.WaitForFullScreenLoads();

        Begin(rig.Ads, variant);

        Assert.False(PanelUp(rig));
        Assert.Equal("0", Display(rig));
        Assert.Equal(shown, rig.Network.Showing?.Format);
    }

    [Fact]
    public void A_countdown_asks_for_its_advert_at_once_when_none_is_loaded_and_shows_the_one_that_arrives()
    {
        using var rig = AdsRig.Start(network: n => n.SetFill(AdFormat.Interstitial, false));
        rig.WaitForFullScreenLoads();
        // Fill is turned on only after the first load has failed, so the unit is empty and the
        // countdown itself has to ask.
        rig.Network.Settings.SetFill(AdFormat.Interstitial, true);
        int loads = rig.Network.LoadCount(AdFormat.Interstitial);

        rig.Ads.ShowInterstitialAd_Loading_Admob();
        // Checked before time moves, which shows that the request goes out at the start of the
        // countdown and leaves it five seconds to arrive.
        Assert.Equal(loads + 1, rig.Network.LoadCount(AdFormat.Interstitial));
        rig.Run(5.1);

        Assert.IsType<InterstitialAd>(rig.Network.Showing);
        Assert.Equal(loads + 1, rig.Network.LoadCount(AdFormat.Interstitial));
    }

    [Fact]
    public void When_nothing_arrives_the_interstitial_countdown_ends_showing_and_asking_for_nothing()
    {
        using var rig = AdsRig.Start(network: n => n.SetFill(AdFormat.Interstitial, false));
        rig.WaitForFullScreenLoads();

        rig.Ads.ShowInterstitialAd_Loading_Admob();
        // Taken after the countdown's own request, so an unchanged count means that its end asked
        // for nothing more.
        int interstitialLoads = rig.Network.LoadCount(AdFormat.Interstitial);
        rig.Run(5.1);
        Assert.Null(rig.Network.Showing);
        Assert.Equal(interstitialLoads, rig.Network.LoadCount(AdFormat.Interstitial));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_backdrop_shows_only_when_configured_and_the_countdown_leaves_it_as_it_set_it(bool showBackground)
    {
        // The backdrop is compared right after the request and again after the end, since closing
        // the panel must not switch it either way.
        using var rig = AdsRig.Start(facade: f => f._LoadingAdStuff.ShowBackground = showBackground);
        rig.WaitForFullScreenLoads();
        var backdrop = rig.Ads._LoadingAdStuff._BackGround!;

        rig.Ads.ShowInterstitialAd_Loading_All();
        Assert.Equal(showBackground, backdrop.ActiveSelf);
        rig.Run(5.1);

        Assert.Equal(showBackground, backdrop.ActiveSelf);
        Assert.False(PanelUp(rig));
    }

    [Fact]
    public void Loading_requests_refuse_interstitials_once_adverts_are_removed_and_name_a_missing_format()
    {
        // An empty unit list stands for a format the game doesn't have.
        using var rig = AdsRig.Start(configure: m => m._RewardedInterstitalAdUnit = []);
        rig.WaitForFullScreenLoads();
        rig.Ads.RemoveAds();

        // Both interstitial requests log the same refusal, hence the count of 2, and neither opens
        // the panel.
        rig.Ads.ShowInterstitialAd_Loading_Admob();
        rig.Ads.ShowInterstitialAd_Loading_All();
        Assert.False(PanelUp(rig));
        Assert.Equal(2, rig.Logged("Ads Removed Through RemoveAds Function"));

        // Refused because of the empty unit list, before the panel opens.
        rig.Ads.ShowRewardedInterstitial_Loading_Admob(null);
        Assert.False(PanelUp(rig));
        Assert.Equal(1, rig.Logged("_RewardedAdUnit is Null"));

        // A rewarded countdown still starts after RemoveAds, so the removal covers interstitials
        // but not adverts the player asks for.
        rig.Ads.ShowRewardedAd_Loading_Admob(null);
        Assert.True(PanelUp(rig));
    }

    [Theory]
    [InlineData("AdsManager/AdsCanvas/TimerPanel/Box")]
    [InlineData("AdsManager/TestCanvas/TestPanel")]
    public void The_countdown_box_and_the_test_panel_are_solid_so_the_screen_behind_does_not_read_through(string path)
    {
        using var rig = AdsRig.Start();
        // The object is found by its scene path, so renaming or moving it in the hierarchy breaks
        // this test. An alpha of 1 is fully opaque.
        var image = rig.Game.Host.Scenes.Find(path)!.GetComponent<Engine.Image>()!;
        Assert.Equal(1f, image.Color.A);
    }
}
