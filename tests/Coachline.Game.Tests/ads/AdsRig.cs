using Coachline.Engine;
using Coachline.Engine.Ads;
using Coachline.Engine.Tests;
using Coachline.Game.Ads;
using Coachline.Game.Services;

namespace Coachline.Game.Tests.Ads;

/// <summary>
/// The game's persistent advert objects as the loader builds them, in a headless game that
/// has already moved on to a second scene, with the network set up before anything starts.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    private AdsRig(TestGame game, AdsController ads)
    {
        Game = game;
        Ads = ads;
    }

    public TestGame Game { get; }

    public AdsController Ads { get; }

    public AdmobManager Manager => Ads._admobManager!;

    public MobileAds Network => MobileAds.Of(Game.Host);

    public CaptureLogSink Log => Game.Captured;

    public static AdsRig Start(
        ConsentStatus consent = ConsentStatus.Obtained,
        Action<AdmobManager>? configure = null,
        Action<AdNetworkSettings>? network = null,
        Action<AdsController>? facade = null,
        int memoryMB = 4096)
    {
        var game = new TestGame();
        var sdk = MobileAds.Of(game.Host);
        sdk.Consent.SetStatus(consent);
        network?.Invoke(sdk.Settings);
        game.Host.Device.SystemMemoryMB = memoryMB;
        AdsController ads = null!;
        game.WithScenes(
            ("Loader", s =>
            {
                ads = AdsSetup.Build(s);
                ads.DebugMode = true;
                configure?.Invoke(ads._admobManager!);
                facade?.Invoke(ads);
            }),
            ("Next", _ => { }));
        game.Host.Scenes.Load(1);
        game.Step();
        return new AdsRig(game, ads);
    }

    public void Run(double seconds) => Game.Run(seconds);

    public void Step(int frames = 1) => Game.Step(frames);

    public int Logged(string exact) => Log.Entries.Count(e => e.Message == exact);

    /// <summary>Runs until every full-screen unit has loaded once (test mode asks twice; the last answer wins).</summary>
    public void WaitForFullScreenLoads(double seconds = 6) => Run(seconds);

    /// <summary>Presses the overlay's close (or skip) button as the viewer would.</summary>
    public void Press(string path)
    {
        var target = Game.Host.Scenes.Find(path) ?? throw new InvalidOperationException("no " + path);
        Assert.True(target.ActiveInHierarchy, path + " is not on screen");
        var center = Game.Host.Ui.ScreenRectOf(target).Center;
        Game.Input.PressPointer(center);
        Game.Step();
        Game.Input.ReleasePointer();
        Game.Step();
    }

    public bool OnScreen(string path) => Game.Host.Scenes.Find(path) is { ActiveInHierarchy: true };

    public FirebaseAnalyticsHandler? Analytics => FirebaseAnalyticsHandler.Instance;

    public void Dispose() => Game.Dispose();
}
