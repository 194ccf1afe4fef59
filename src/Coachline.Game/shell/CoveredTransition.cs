using Coachline.Engine;
using Coachline.Game.Ads;

namespace Coachline.Game.Shell;

/// <summary>
/// How the game changes screen: behind a loading panel and an interstitial. Panel on and
/// banner 2 shown, 2 s, interstitial, 1 s, banner 2 hidden, then the finish (a scene load or
/// a panel swap). All waits are game time, so a paused game holds the transition.
/// </summary>
public static class CoveredTransition
{
    public const float CoverSeconds = 2f;
    public const float AfterAdvertSeconds = 1f;

    /// <param name="loadingPanel">The screen's loading panel; a scene load leaves it on.</param>
    /// <param name="finish">What the transition leads to.</param>
    /// <param name="withBanner0">Also show banner 0 first and hide it just before banner 2 (the next-level move).</param>
    public static IEnumerator<Wait> Run(SceneObject loadingPanel, Action finish, bool withBanner0 = false)
    {
        if (withBanner0)
        {
            AdsController.Instance?.ShowBannerAd_Admob(0);
        }
        loadingPanel.SetActive(true);
        AdsController.Instance?.ShowBannerAd_Admob(2);
        yield return Wait.Seconds(CoverSeconds);

        AdsController.Instance?.ShowInterstitialAd_Admob();
        yield return Wait.Seconds(AfterAdvertSeconds);

        if (withBanner0)
        {
            AdsController.Instance?.HideBannerAd_Admob(0);
        }
        AdsController.Instance?.HideBannerAd_Admob(2);
        finish();
    }

    /// <summary>A transition that ends by loading <paramref name="scene"/>.</summary>
    public static IEnumerator<Wait> ToScene(SceneObject loadingPanel, SceneManager scenes, string scene, bool withBanner0 = false) =>
        Run(loadingPanel, () => scenes.Load(scene), withBanner0);

    /// <summary>A transition that ends with the loading panel off, <paramref name="from"/> off and <paramref name="to"/> on.</summary>
    public static IEnumerator<Wait> SwapPanels(SceneObject loadingPanel, SceneObject from, SceneObject to) =>
        Run(loadingPanel, () =>
        {
            loadingPanel.SetActive(false);
            from.SetActive(false);
            to.SetActive(true);
        });
}
