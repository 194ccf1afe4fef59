#pragma warning disable IDE1006, CS8981 // the splash controller keeps the name its scene knows
using Coachline.Engine;
using Coachline.Game.Ads;

namespace Coachline.Game.Shell;

/// <summary>
/// The splash screen: asks for the two banners and an interstitial, then goes to the main
/// menu after 3 seconds of game time.
/// </summary>
public sealed class splashtomain : Behaviour
{
    public const float SplashSeconds = 3f;

    protected override void Start()
    {
        var ads = AdsController.Instance;
        ads?.ShowBannerAd_Admob(0);
        ads?.ShowBannerAd_Admob(1);
        ads?.ShowInterstitialAd_Admob();
        Invoke(nameof(SplashToMain), SplashSeconds);
    }

    public void SplashToMain() => Scenes.Load(GameScenes.MainMenu);
}
