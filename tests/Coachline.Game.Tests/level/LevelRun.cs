using Coachline.Engine;
using Coachline.Engine.Tests;
using Coachline.Game.Ads;
using Coachline.Game.Garage;
using Coachline.Game.Level;
using Coachline.Game.Scenes;
using Coachline.Game.Shell;

namespace Coachline.Game.Tests.Level;

/// <summary>One level run of the real driving scene, headless, from a fresh start of the app.</summary>
public sealed class LevelRun : IDisposable
{
    /// <summary>Every level the game has, counted from 0: a table of cases for a test that must hold on each.</summary>
    public static TheoryData<int> EveryLevel
    {
        get
        {
            var levels = new TheoryData<int>();
            for (int level = 0; level < Coachline.Game.Scenes.Levels.LevelLayouts.All.Count; level++)
            {
                levels.Add(level);
            }
            return levels;
        }
    }

    /// <param name="prepare">Runs once the fresh game is made, before the scene is built.</param>
    /// <param name="width">The window's width in pixels (with <paramref name="height"/>); 0 keeps the default.</param>
    /// <param name="consent">The player answered the consent card on an earlier run: adverts come as they would.</param>
    public LevelRun(int level = 0, int vehicle = 0, int memoryMb = 4096, Action<SettingsStore>? saved = null, Action? prepare = null, int width = 0, int height = 0, bool consent = false)
    {
        Game = new TestGame();
        prepare?.Invoke();
        levels_Selection.LevelNO = level;
        VehicleSelectionAfterAd._index = vehicle;
        if (width > 0 && height > 0)
        {
            Game.Host.Screen.Resize(width, height);
        }
        if (consent)
        {
            Coachline.Engine.Ads.MobileAds.Of(Game.Host).Consent.SetStatus(Coachline.Engine.Ads.ConsentStatus.Obtained);
        }
        saved?.Invoke(Game.Host.Prefs);
        Game.Host.Device.SystemMemoryMB = memoryMb;
        (string, SceneBuilder) gamePlay = (GameScenes.GamePlay, s =>
        {
            if (AdsController.Instance is null)
            {
                s.CreateObject("AdsManager").AddComponent<AdsController>();
            }
            GamePlayScene.Build(s);
        });
        if (consent)
        {
            // The game's own advert set-up on a loading screen first, as the app starts them.
            Game.WithScenes(("Loader", s => AdsSetup.Build(s)), gamePlay, (GameScenes.MainMenu, _ => { }));
            Game.Run(1);
            Host.Scenes.Load(GameScenes.GamePlay);
        }
        else
        {
            Game.WithScenes(gamePlay, (GameScenes.MainMenu, _ => { }));
        }
        Game.Step();
    }

    internal TestGame Game { get; }

    public GameHost Host => Game.Host;

    public Game_Manager Gm => Game_Manager.INSTANCE!;

    public Player Player => Player.INSTANCE!;

    public IReadOnlyList<string> Ads => AdsController.Instance!.Requests;

    public SceneObject Find(string name) => Host.Scenes.Find(name) ?? FindAnywhere(name) ?? throw new InvalidOperationException($"no object named {name}");

    public bool Running(string sequence) => Host.Sequences.IsRunning(sequence);

    public void Run(double seconds) => Game.Run(seconds);

    /// <summary>A trigger zone of the given tag placed in the scene, as a level would.</summary>
    public Collider Zone(string tag, int children = 0)
    {
        var zone = Host.Scenes.Active.CreateObject("TestZone " + tag);
        zone.Tag = tag;
        for (int n = 0; n < children; n++)
        {
            zone.CreateChild("Child" + n).SetActive(n == 0);
        }
        zone.AddComponent(new MinimapMarker());
        return zone.AddComponent(new Collider { IsTrigger = true, Size = new System.Numerics.Vector3(1f, 1f, 1f) });
    }

    /// <summary>The bus drives into the zone.</summary>
    public void Enter(Collider zone) => Player.ZoneEntered(zone);

    public void Leave(Collider zone) => Player.ZoneLeft(zone);

    public RigidBody Body => Player.GetComponent<RigidBody>()!;

    private SceneObject? FindAnywhere(string name)
    {
        SceneObject? found = null;
        Host.Scenes.ForEachObject(o =>
        {
            if (found is null && o.Name == name)
            {
                found = o;
            }
        });
        return found;
    }

    public void Dispose() => Game.Dispose();
}
