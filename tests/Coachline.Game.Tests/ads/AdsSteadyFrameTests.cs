/*
 * Measures that stepping the game and building its draw list allocates nothing while three
 * banners, alone or with a full-screen advert, are up.
 */
using Coachline.Engine.Tests;

namespace Coachline.Game.Tests.Ads;

[Collection(MeasuredAloneCollection.Name)]
public sealed class AdsSteadyFrameTests
{
    [Theory]
    [InlineData("banners")]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void Frames_with_adverts_on_screen_allocate_nothing(string what)
    {
        // The measured phase follows 240 warm-up frames, 540 in all or about 9 seconds at 60 a
        // second, so a 30-second reward keeps the advert running throughout.
        using var rig = AdsRig.Start(network: n => n.RewardSeconds = 30);
        rig.Ads.ShowBannerAd_Admob(0);
        rig.Ads.ShowBannerAd_Admob(1);
        rig.Ads.ShowBannerAd_Admob(2);
        rig.Run(5);
        if (what == "interstitial")
        {
            rig.Ads.ShowInterstitialAd_Admob();
        }
        else if (what == "rewarded")
        {
            rig.Ads.ShowRewardedAd_Admob(null, null);
        }
        for (int i = 0; i < 240; i++)
        {
            rig.Step();
            rig.Game.Host.Ui.BuildDrawList();
        }

        var meter = new AllocationMeter();
        meter.Measure(300, () =>
        {
            rig.Step();
            rig.Game.Host.Ui.BuildDrawList();
        });
        meter.AssertNothingAllocated();
    }
}
