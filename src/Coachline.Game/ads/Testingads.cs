/*
 * Passes button presses on to the current AdsController, so adverts of both networks can be
 * triggered by hand. Without a controller a press does nothing. The rewarded operations hand over
 * REWARD as their callback, and banner indexes go through unchecked.
 */
#pragma warning disable IDE1006 // the scene's own names
using Coachline.Engine;

namespace Coachline.Game.Ads;

/// <summary>A test panel: each operation, bound to a button, triggers one advert by hand.</summary>
public sealed class Testingads : Behaviour
{
    /// <summary>
    /// Read afresh on each press rather than cached, so a controller that appears or is replaced
    /// later is still used.
    /// </summary>
    private static AdsController? Ads => AdsController.Instance;

    public void ShowBanner_Admob(int index) => Ads?.ShowBannerAd_Admob(index);

    public void HideBanner_Admob(int index) => Ads?.HideBannerAd_Admob(index);

    public void DestroyBanner_Admob(int index) => Ads?.DestroyBannerAd_Admob(index);

    public void ShowInterStitial_Admob() => Ads?.ShowInterstitialAd_Admob();

    public void ShowInterStitialLoading_Admob() => Ads?.ShowInterstitialAd_Loading_Admob();

    public void ShowRewarded_Admob() => Ads?.ShowRewardedAd_Admob(REWARD);

    public void ShowRewardedLoading_Admob() => Ads?.ShowRewardedAd_Loading_Admob(REWARD);

    public void ShowRewardedInterstitial_Admob() => Ads?.ShowRewardedInterstitialAd_Admob(REWARD);

    public void ShowRewardedInterstitialLoading_Admob() => Ads?.ShowRewardedInterstitial_Loading_Admob(REWARD);

    /// <summary>
    /// Only writes a log line, so a test reward changes no player data.
    /// </summary>
    public void REWARD() => Log.Info("REWARDED");

    public void ShowBanner_SecondNetwork(int index) => Ads?.ShowBannerAd_SecondNetwork(index);

    public void HideBanner_SecondNetwork(int index) => Ads?.HideBannerAd_SecondNetwork(index);

    public void ShowInterStitial_SecondNetwork() => Ads?.ShowInterstitialAd_SecondNetwork();

    public void ShowRewarded_SecondNetwork() => Ads?.ShowRewardedAd_SecondNetwork(REWARD);
}
