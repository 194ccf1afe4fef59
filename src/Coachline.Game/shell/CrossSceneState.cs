#pragma warning disable CA1051 // plain fields, so components can claim them by reference
using Coachline.Engine;
using Coachline.Game.Ads;
using Coachline.Game.Garage;
using Coachline.Game.Level;
using Coachline.Game.Menu;
using Coachline.Game.Services;

namespace Coachline.Game.Shell;

/// <summary>
/// What the game's scenes share while the game runs: the managers that publish themselves,
/// the chosen level and vehicle, the control-mode button's place and the advert badges used.
/// One set per running game, made fresh with it, so a new game (a test beside another) starts
/// as a fresh start of the app does. The components' own static names read and write it.
/// </summary>
public sealed class CrossSceneState
{
    /// <summary>The running game's set.</summary>
    public static CrossSceneState Current => GameHost.RequireCurrent().Local<CrossSceneState>();

    /// <summary><paramref name="host"/>'s set, for a component that knows its game.</summary>
    public static CrossSceneState Of(GameHost host) => host.Local<CrossSceneState>();

    public Game_Manager? LevelManager;
    public Player? Player;
    public int ClickCounter;
    public readonly Dictionary<int, bool> LevelAdBadges = [];
    public int LevelNO;

    public VehicleSelectionAfterAd? Garage;
    public int VehicleIndex;
    public readonly Dictionary<int, bool> GarageAdBadges = [];

    public MainMenu? MainMenu;
    public AlertMessage? Alert;
    public MusicLooper? Music;
    public AdsController? Ads;
    public bool? AdsInitialized;

    public FireBaseInitializer? Services;
    public FirebaseAnalyticsHandler? Analytics;
    public FirebaseRemoteConfigHandler? RemoteConfig;
    public Action? RemoteConfigUpdated;
    public Action? RemoteConfigureFailed;
}
