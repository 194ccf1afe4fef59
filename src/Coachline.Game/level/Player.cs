#pragma warning disable IDE1006, CA1707 // names the scenes and level scripts know
using Coachline.Engine;
using Coachline.Game.Garage;
using Coachline.Game.Shell;

namespace Coachline.Game.Level;

/// <summary>
/// The mission controller on each bus of the driving scene. Every trigger zone the bus
/// enters is matched by its tag: some act at once (a gate, a voice, a checkpoint marker),
/// the rest take the bus from the player and run a stop's cut-scene, which ends by handing
/// it back and switching on what comes next. The level's progress lives in the scene: which
/// zones are active.
/// </summary>
public sealed partial class Player : Behaviour
{
    /// <summary>The active bus's controller; the newest one wins.</summary>
    public static Player? INSTANCE
    {
        get => CrossSceneState.Current.Player;
        set => CrossSceneState.Current.Player = value;
    }

    public SceneObject? Black_Screen;
    public SceneObject? Complete_Panel;
    public SceneObject? Controlers;
    public SceneObject? Mirrors_Control;
    public SceneObject? EndTrigerL1;
    public SceneObject? Busgate;
    public SceneObject? FuelPositionL2;
    public SceneObject? MDPositionL1;
    public SceneObject? CamP_D;
    public SceneObject? MidDrop_PersonL1;
    public SceneObject? CamD_D;
    public SceneObject? Walking_PersonsL2;
    public SceneObject? Waving_MaleL3;
    public SceneObject? EndTrigerL3;
    public SceneObject? MDPositionL4;
    public SceneObject? MidDrop_PersonL4;
    public SceneObject? MDPositionL3;
    public SceneObject? EndTrigerL4;
    public SceneObject? CamL3;
    public SceneObject? Service_Cam;
    public SceneObject? Shelter;
    public SceneObject? Start_Position;
    public SceneObject? PointerIndicator;
    public SceneObject? Reverse_Position;
    public SceneObject?[] Arrows = [];
    public SceneObject?[] EndPositions = [];
    public SceneObject?[] picking_Person = [];
    public SceneObject?[] PickWaypoints = [];
    public SceneObject?[] SitPerson = [];
    public SceneObject?[] PickPosition = [];
    public SceneObject?[] Drop_Persons = [];
    public SceneObject?[] Droping_Person = [];
    public SceneObject? player;
    public DrivingCamera? Drive_Cam;
    public Text? coins;
    public AudioSource? BusgateSound;
    public AudioSource? CrashSound;
    public AudioSource? Garage_Door;
    public PathLine? waypoint_Start;
    public PathLine? waypoint_reverse;

    /// <summary>The crash announcement has been started in this level run.</summary>
    public bool hasCrashedOnce;

    private static Game_Manager? Manager => Game_Manager.INSTANCE;

    private static int LevelNO => levels_Selection.LevelNO;

    protected override void Awake() => INSTANCE = this;

    protected override void Start()
    {
        Audio.MasterVolume = 1f;
        Time.TimeScale = 1f;
        // The stops glide the bus into place: ready for it now rather than at the first stop.
        Tween.Prepare(Transform);
        var path = PickWaypoints.Length > VehicleSelectionAfterAd._index ? PickWaypoints[VehicleSelectionAfterAd._index] : null;
        foreach (var person in picking_Person)
        {
            SetMoverPath(person, path);
        }
    }

    protected override void OnCollisionEnter(Collision collision) => Crashed();

    internal void Crashed()
    {
        CrashSound?.Play();
        if (!hasCrashedOnce)
        {
            hasCrashedOnce = true;
            StartSequence(CrashAnuce(), nameof(CrashAnuce));
        }
    }

    public void StopVoice() => Manager?.MDrop_Voices[5]?.Stop();

    /// <summary>The spoken warning after the first knock of a level run.</summary>
    public IEnumerator<Wait> CrashAnuce()
    {
        yield return Wait.Seconds(3);
        var gm = Manager;
        gm?.MDrop_Voices[6]?.Play();
        gm?.Sub_TitleImage?.SetActive(true);
        gm?.AnnouncementText[6]?.SetActive(true);
        yield return Wait.Seconds(5);
        gm?.Sub_TitleImage?.SetActive(false);
        gm?.AnnouncementText[6]?.SetActive(false);
    }
}
