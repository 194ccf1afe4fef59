using System.Numerics;
using Coachline.Engine;
using Coachline.Engine.Tests;
using Coachline.Game.Ads;
using Coachline.Game.Shell;

namespace Coachline.Game.Tests.Menu;

/// <summary>
/// The whole game, headless, launched on a data folder and run through the splash into the
/// real "MainMenu"; a scripted pointer presses objects where the interface drew them. Two
/// games on the same folder, one after the other, are two runs of the app.
/// </summary>
internal sealed class MenuGame : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly bool _ownsFolder;

    public MenuGame(Action<SettingsStore>? saved = null, string? folder = null, int width = 1280, int height = 720, bool network = true, bool consentAnswered = false)
    {
        _ownsFolder = folder is null;
        Folder = folder ?? Directory.CreateTempSubdirectory("coachline-menu-").FullName;
        Log.AddSink(Captured);
        var prefs = new SettingsStore(Path.Combine(Folder, "prefs.json"), Log);
        saved?.Invoke(prefs);
        Host = new GameHost(new HostOptions
        {
            Prefs = prefs,
            Log = Log,
            Input = Input,
            Device = new DeviceFacts(4096, network),
            ScreenWidth = width,
            ScreenHeight = height,
        });
        if (consentAnswered)
        {
            // A player who answered the consent card on an earlier run: adverts come as they would.
            Coachline.Engine.Ads.MobileAds.Of(Host).Consent.SetStatus(Coachline.Engine.Ads.ConsentStatus.Obtained);
        }
        GameScenes.Register(Host.Scenes);
        Host.Start();
        Run(3.2);
        Assert.Equal(GameScenes.MainMenu, Host.Scenes.Active.Name);
    }

    public string Folder { get; }

    public Log Log { get; } = new();

    public CaptureLogSink Captured { get; } = new();

    public ScriptedInput Input { get; } = new();

    public GameHost Host { get; }

    public SettingsStore Prefs => Host.Prefs;

    public AdsController Ads => AdsController.Instance!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Frame(Frame);
        }
    }

    public void Run(double seconds) => Step((int)Math.Round(seconds * 60));

    /// <summary>A returning player (the profile made) who chose <paramref name="percent"/> as the interface size.</summary>
    public static MenuGame AtInterfaceSize(int percent, int width, int height, bool consentAnswered, Action<SettingsStore>? saved = null) => new(p =>
    {
        p.SetInt(PrefKeys.ProfilePassed, 1);
        p.SetInt(PrefKeys.InterfaceScale, percent);
        saved?.Invoke(p);
    }, width: width, height: height, consentAnswered: consentAnswered);

    /// <summary>Turns a screen's panels off and on as the menu's own buttons would, and lets them settle.</summary>
    public void Open(string[] show, string[] hide)
    {
        foreach (var path in hide)
        {
            Find(path).SetActive(false);
        }
        foreach (var path in show)
        {
            Find(path).SetActive(true);
        }
        Step(2);
    }

    public SceneObject Find(string path) => Host.Scenes.Find(path) ?? throw new InvalidOperationException("nothing at " + path);

    public T Get<T>(string path) where T : class => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    public bool Active(string path) => Host.Scenes.Find(path) is { ActiveInHierarchy: true };

    /// <summary>Presses and lets go at the middle of the object, as a player's tap.</summary>
    public void Click(string path)
    {
        Host.Ui.UpdateLayout();
        var at = Host.Ui.ScreenRectOf(Find(path)).Center;
        Input.PressPointer(at);
        Step();
        Input.ReleasePointer();
        Step();
    }

    public void Tap(Key key)
    {
        Input.HoldKey(key);
        Step();
        Input.ReleaseKey(key);
        Step();
    }

    public void Type(string text)
    {
        Input.Type(text);
        Step();
    }

    /// <summary>The advert requests made after <paramref name="mark"/> requests had been made.</summary>
    public List<string> RequestsSince(int mark) => [.. Ads.Requests.Skip(mark)];

    public void Dispose()
    {
        Host.Shutdown();
        Host.Prefs.Dispose();
        Assert.Empty(Host.ScriptErrors);
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(Folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
