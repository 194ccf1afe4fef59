#pragma warning disable IDE1006 // the names the menu's buttons are bound to
using System.Globalization;
using Coachline.Engine;
using Coachline.Game.Ads;
using Coachline.Game.Garage;
using Coachline.Game.Shell;

namespace Coachline.Game.Menu;

/// <summary>
/// The main menu: shows the coins and, once there is a profile, the player's name and
/// avatar; opens on the first-run profile panel until it has been passed once; and carries
/// the operations of the menu's buttons (garage, notice panel, settings and exit
/// confirmations, the driving-control modes, quitting and the outbound links).
/// </summary>
public sealed class MainMenu : Behaviour
{
    /// <summary>The running menu controller; the newest one wins.</summary>
    public static MainMenu? Instance => CrossSceneState.Current.MainMenu;

    public SceneObject? Mainpanel;
    public SceneObject? LoadingPanel;
    public SceneObject? profilepnl;
    public Image? InfoProfile;
    public SceneObject? GaragePanel;
    public SceneObject? Devel_Pnl;
    public Text? totalcoins;
    public Text? getname;
    public Texture?[] Pictures = [];

    /// <summary>The addresses of the five outbound buttons.</summary>
    public MenuLinks Links { get; set; } = MenuLinks.Default;

    protected override void Start()
    {
        Singleton.Publish(ref CrossSceneState.Of(Host).MainMenu, this);
        var ads = AdsController.Instance;
        ads?.ShowBannerAd_Admob(0);
        ads?.ShowBannerAd_Admob(1);
        GlobalSwitches.Apply(Host);

        ShowSaved();

        // The menu is where the music starts: the first track on a first run, another later.
        MusicLooper.instance?.StartBtn();
    }

    /// <summary>
    /// Shows the saved coins, picks the first panel (the profile until it was passed once),
    /// and shows the saved name and avatar once a profile exists. The scene builder calls it
    /// too, so the very first drawn frame already looks as the menu will.
    /// </summary>
    public void ShowSaved()
    {
        var prefs = SceneObject.Scene.Host.Prefs;
        ShowCoins(prefs.GetInt(PrefKeys.TotalCash));

        bool passed = prefs.GetInt(PrefKeys.ProfilePassed) != 0;
        Mainpanel?.SetActive(passed);
        profilepnl?.SetActive(!passed);

        if (prefs.GetInt(PrefKeys.UserInfo) == 1)
        {
            if (getname is not null)
            {
                getname.Value = PlayerNames.Clean(prefs.GetString(PrefKeys.UserName));
            }
            int picture = prefs.GetInt(PrefKeys.UserProfile);
            if (InfoProfile is not null && picture >= 0 && picture < Pictures.Length)
            {
                InfoProfile.Texture = Pictures[picture];
            }
        }
    }

    /// <summary>Shows <paramref name="coins"/> in the menu's coin counter.</summary>
    public void ShowCoins(int coins)
    {
        if (totalcoins is not null)
        {
            totalcoins.Value = coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void GarageBtn()
    {
        if (LoadingPanel is null || Mainpanel is null || GaragePanel is null || LoadingPanel.ActiveSelf)
        {
            return;
        }
        StartSequence(CoveredTransition.SwapPanels(LoadingPanel, Mainpanel, GaragePanel), "Save_lod2");
    }

    public void Travel_Mode()
    {
        Time.TimeScale = 0f;
        Devel_Pnl?.SetActive(true);
    }

    public void Okay()
    {
        Time.TimeScale = 1f;
        AdsController.Instance?.ShowInterstitialAd_Admob();
        Devel_Pnl?.SetActive(false);
    }

    public void Low_Okay()
    {
        Time.TimeScale = 1f;
        AdsController.Instance?.ShowInterstitialAd_Admob();
    }

    public void setting() => AdsController.Instance?.ShowBannerAd_Admob(2);

    public void save()
    {
        AdsController.Instance?.ShowInterstitialAd_Admob();
        AdsController.Instance?.HideBannerAd_Admob(2);
    }

    public void exitbtn() => AdsController.Instance?.ShowBannerAd_Admob(2);

    public void Noexitbtn()
    {
        AdsController.Instance?.HideBannerAd_Admob(2);
        AdsController.Instance?.ShowInterstitialAd_Admob();
    }

    public void Quit() => Device.Quit();

    public void Steering() => DrivingControls.Choose(Host, DrivingControls.SteeringWheel);

    public void Buttens() => DrivingControls.Choose(Host, DrivingControls.TouchButtons);

    public void Tilt() => DrivingControls.Choose(Host, DrivingControls.Tilt);

    public void mainAd() => Device.OpenUrl(Links.ShooterGame);

    public void modeAd() => Device.OpenUrl(Links.BusGame);

    public void rateus() => Device.OpenUrl(Links.RateUs);

    public void More() => Device.OpenUrl(Links.DeveloperPage);

    public void privacy() => Device.OpenUrl(Links.PrivacyPolicy);
}
