namespace Coachline.Game.Tests.Ads;

public sealed class AdsSteadyFrameTests
{
    [Theory]
    [InlineData("banners")]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void Frames_with_adverts_on_screen_allocate_nothing(string what)
    {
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

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            rig.Step();
            rig.Game.Host.Ui.BuildDrawList();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
