#pragma warning disable IDE1006, CA1707 // names the scenes and level scripts know
using System.Globalization;
using Coachline.Engine;
using Coachline.Game.Ads;
using Coachline.Game.Garage;
using Coachline.Game.Shell;

namespace Coachline.Game.Level;

/// <summary>
/// The level controller of the driving scene. On its first frame it fits the graphics to
/// the device, puts the chosen bus at the chosen level's start, switches that level on and,
/// on level 1, plays the intro camera. It owns the level screen's timed beats and buttons,
/// and holds what the bus's mission controller reaches through <see cref="INSTANCE"/>.
/// </summary>
public sealed partial class Game_Manager : Behaviour
{
    /// <summary>How long the level-1 intro camera runs before the start button appears.</summary>
    public const float IntroSeconds = 13f;

    /// <summary>The running level controller; the newest one wins.</summary>
    public static Game_Manager? INSTANCE
    {
        get => CrossSceneState.Current.LevelManager;
        set => CrossSceneState.Current.LevelManager = value;
    }

    /// <summary>Where the control-mode cycle button is; survives scene loads.</summary>
    public static int clickCounter
    {
        get => CrossSceneState.Current.ClickCounter;
        set => CrossSceneState.Current.ClickCounter = value;
    }

    /// <summary>Ad badges of the level screen used in this run of the app, by button index.</summary>
    public static Dictionary<int, bool> adShownForButton => CrossSceneState.Current.LevelAdBadges;

    public Transform?[] Startingpoints = [];
    public Transform?[] players = [];
    public SceneObject? LoadingPanel;
    public SceneObject? StartBtn;
    public SceneObject? RedFuel;
    public SceneObject? FuelBarL2;
    public SceneObject? GreenFuelL2;
    public SceneObject? CamL1_2;
    public SceneObject? Gate3;
    public SceneObject? Mini_Map;
    public SceneObject? Sub_TitleImage;
    public SceneObject? DragONImg;
    public SceneObject?[] Barrier1 = [];
    public SceneObject?[] Barrier2 = [];
    public SceneObject?[] PickTrigers = [];
    public SceneObject?[] AnnouncementText = [];
    public SceneObject?[] Pick_AnnouncementText = [];
    public SceneObject?[] Drop_AnnouncementText = [];
    public SceneObject?[] levels = [];
    public SceneObject?[] Instruction_Panels = [];

    /// <summary>The 1-based level number shown on screen.</summary>
    public int i;
    public Text? leveltext;
    public Camera? cam1;
    public Transform? player;
    public DrivingCamera? Drive_Cam;
    public AudioSource? AnnouncRing;
    public AudioSource?[] Announcement = [];
    public AudioSource?[] Pick_Announcement = [];
    public AudioSource?[] Drop_Announcement = [];
    public AudioSource?[] MDrop_Voices = [];
    public AudioSource?[] EDrop_Voices = [];
    public Button?[] UI_Buttons = [];

    private static AdsController? Ads => AdsController.Instance;

    /// <summary>The quality level and far clip distance a device of <paramref name="memoryMb"/> MB gets.</summary>
    /// <remarks>
    /// A device of exactly 5000 MB gets the middle tier: it is no weaker than one of 4999 MB.
    /// </remarks>
    public static (int Level, float FarClip) QualityTier(int memoryMb) => memoryMb switch
    {
        > 5000 => (2, 300f),
        > 2050 => (1, 250f),
        _ => (0, 200f),
    };

    protected override void Start()
    {
        Ads?.ShowBannerAd_Admob(1);
        Ads?.HideBannerAd_Admob(0);
        Singleton.Publish(ref CrossSceneState.Of(Host).LevelManager, this);

        var (level, farClip) = QualityTier(Device.SystemMemoryMB);
        if (cam1 is not null)
        {
            cam1.FarClipPlane = farClip;
        }
        Device.SetQualityLevel(level, applyExpensiveChanges: true);

        GlobalSwitches.Apply(Host);
        int levelNo = levels_Selection.LevelNO;
        i = levelNo + 1;
        if (leveltext is not null)
        {
            leveltext.Value = i.ToString(CultureInfo.InvariantCulture);
        }

        player = players[VehicleSelectionAfterAd._index];
        var start = Startingpoints[levelNo];
        if (player is not null && start is not null)
        {
            player.Position = start.Position;
            player.Rotation = start.Rotation;
            player.SceneObject.SetActive(true);
        }
        levels[levelNo]?.SetActive(true);

        if (levelNo == 0)
        {
            StartBtn?.SetActive(false);
            DriveCamObject?.SetActive(false);
            CamL1_2?.SetActive(true);
            StartSequence(Level1(), nameof(Level1));
        }

        for (int n = 0; n < UI_Buttons.Length; n++)
        {
            var button = UI_Buttons[n];
            if (button is not null && button.SceneObject.ChildCount > 0 && Prefs.GetInt(PrefKeys.AdShownButton(n)) == 1)
            {
                button.SceneObject.GetChild(0).SetActive(false);
            }
        }
    }

    private SceneObject? DriveCamObject => Drive_Cam is null ? null : Drive_Cam.SceneObject;

    public void InstPanelBtn() => StartSequence(InstPanelBtn1(), nameof(InstPanelBtn1));

    public void StartButn()
    {
        StartSequence(StartBtn1(), nameof(StartBtn1));
        Mini_Map?.SetActive(true);
        PickTrigers[levels_Selection.LevelNO]?.SetActive(true);
    }

    public void FuelBar() => StartSequence(FuelBar_1(), nameof(FuelBar_1));

    public void DragONBtn() => StartSequence(DragONBtn1(), nameof(DragONBtn1));

    public void pausebtn()
    {
        Audio.MasterVolume = 0f;
        Time.TimeScale = 0f;
        Ads?.ShowInterstitialAd_Admob();
        Ads?.ShowBannerAd_Admob(0);
        Ads?.ShowBannerAd_Admob(1);
        Ads?.ShowBannerAd_Admob(2);
    }

    public void resume()
    {
        Audio.MasterVolume = 1f;
        Time.TimeScale = 1f;
        Ads?.HideBannerAd_Admob(0);
        Ads?.HideBannerAd_Admob(2);
    }

    public void RestartPanelBtn() => Audio.MasterVolume = 0f;

    public void No_resume()
    {
        Audio.MasterVolume = 1f;
        Time.TimeScale = 1f;
    }

    public void Yes_Restartbtn()
    {
        Ads?.ShowInterstitialAd_Admob();
        Scenes.Load(GameScenes.GamePlay);
    }

    public void Restart()
    {
        Ads?.HideBannerAd_Admob(2);
        Ads?.HideBannerAd_Admob(0);
        Scenes.Load(GameScenes.GamePlay);
    }

    /// <summary>
    /// On to the next level, or to the menu after the last. A second press while the first
    /// transition runs is ignored: it would raise the level twice, past the last one.
    /// </summary>
    public void next()
    {
        if (IsLeaving)
        {
            return;
        }
        Ads?.HideBannerAd_Admob(2);
        if (levels_Selection.LevelNO == 4)
        {
            StartSequence(gametomain(), nameof(gametomain));
        }
        else
        {
            levels_Selection.LevelNO += 1;
            StartSequence(gametogame(), nameof(gametogame));
        }
    }

    public void Home()
    {
        Time.TimeScale = 1f;
        if (!IsLeaving)
        {
            StartSequence(MainMenu(), nameof(MainMenu));
        }
    }

    /// <summary>A covered transition out of the level is under way.</summary>
    public bool IsLeaving => LoadingPanel is not null && LoadingPanel.ActiveSelf;

    private IEnumerator<Wait> Level1()
    {
        yield return Wait.Seconds(IntroSeconds);
        StartBtn?.SetActive(true);
        DriveCamObject?.SetActive(true);
        Drive_Cam?.SnapToTarget();
        CamL1_2?.SetActive(false);
    }

    private IEnumerator<Wait> InstPanelBtn1()
    {
        var panel = Instruction_Panels[levels_Selection.LevelNO];
        panel?.SetActive(true);
        yield return Wait.Seconds(2);
        panel?.SetActive(false);
    }

    private IEnumerator<Wait> StartBtn1()
    {
        int levelNo = levels_Selection.LevelNO;
        yield return Wait.Seconds(2);
        AnnouncRing?.Play();
        yield return Wait.Seconds(2);
        Announcement[levelNo]?.Play();
        Sub_TitleImage?.SetActive(true);
        AnnouncementText[levelNo]?.SetActive(true);
        yield return Wait.Seconds(5);
        Sub_TitleImage?.SetActive(false);
        AnnouncementText[levelNo]?.SetActive(false);
    }

    /// <summary>The fuel warning: 35 s after it is armed the red marker and the warning line appear.</summary>
    internal IEnumerator<Wait> FuelBar_1()
    {
        yield return Wait.Seconds(35);
        RedFuel?.SetActive(true);
        Drop_Announcement[6]?.Play();
        Sub_TitleImage?.SetActive(true);
        Drop_AnnouncementText[6]?.SetActive(true);
        yield return Wait.Seconds(4);
        Sub_TitleImage?.SetActive(false);
        Drop_AnnouncementText[6]?.SetActive(false);
    }

    private IEnumerator<Wait> DragONBtn1()
    {
        DragONImg?.SetActive(true);
        yield return Wait.Seconds(5);
        DragONImg?.SetActive(false);
    }

    private IEnumerator<Wait> gametomain() => Cover(GameScenes.MainMenu, withBanner0: false);

    private IEnumerator<Wait> gametogame() => Cover(GameScenes.GamePlay, withBanner0: true);

    private IEnumerator<Wait> MainMenu() => Cover(GameScenes.MainMenu, withBanner0: false);

    private IEnumerator<Wait> Cover(string scene, bool withBanner0) =>
        LoadingPanel is null
            ? LoadAtOnce(scene)
            : CoveredTransition.ToScene(LoadingPanel, Scenes, scene, withBanner0);

    private IEnumerator<Wait> LoadAtOnce(string scene)
    {
        Scenes.Load(scene);
        yield break;
    }
}
