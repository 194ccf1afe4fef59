/*
 * Runs a game without a window. TestGame builds a GameHost over a new temporary folder, a scripted
 * input and a capturing log; the test then registers its scenes, which starts the host, and steps
 * the frames itself. Probe is a behaviour that writes its lifecycle calls down as text, so a test
 * can compare their order.
 */
using Coachline.Engine;

namespace Coachline.Engine.Tests;

/// <summary>A headless game on a temporary data folder, stepped at 60 frames a second.</summary>
internal sealed class TestGame : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _folder = Directory.CreateTempSubdirectory("coachline-test-").FullName;

    public TestGame(IAudioBackend? audio = null)
    {
        Log = new Log();
        // Attached before the host is built, so what the host logs while it is being constructed
        // is captured too.
        Log.AddSink(Captured);
        Input = new ScriptedInput();
        Host = new GameHost(new HostOptions
        {
            Prefs = new SettingsStore(System.IO.Path.Combine(_folder, "prefs.json"), Log),
            Log = Log,
            Input = Input,
            Device = new DeviceFacts(4096, true),
            AudioBackend = audio,
        });
    }

    public GameHost Host { get; }

    public Log Log { get; }

    public ScriptedInput Input { get; }

    public CaptureLogSink Captured { get; } = new();

    public string Folder => _folder;

    public bool AllowScriptErrors { get; init; }

    /// <summary>Registers scenes in build order, then loads the first.</summary>
    public TestGame WithScenes(params (string Name, SceneBuilder Builder)[] scenes)
    {
        foreach (var (name, builder) in scenes)
        {
            Host.Scenes.Add(name, builder);
        }
        Host.Start();
        return this;
    }

    /// <summary>Lets <paramref name="register"/> fill the build list, then loads its first scene.</summary>
    public TestGame WithBuildList(Action<SceneManager> register)
    {
        register(Host.Scenes);
        Host.Start();
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Frame(Frame);
        }
    }

    /// <summary>
    /// Rounds to whole frames: 0.25 s is 15 steps, and a span under half a frame runs none.
    /// </summary>
    public void Run(double seconds) => Step((int)Math.Round(seconds * 60));

    public void Dispose()
    {
        // Shut down before the check, so a script error recorded during the shutdown still fails
        // the test.
        Host.Shutdown();
        if (!AllowScriptErrors)
        {
            Assert.Empty(Host.ScriptErrors);
        }
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Writes every lifecycle call to a shared journal, tagged with its name.</summary>
internal sealed class Probe : Behaviour
{
    /// <summary>
    /// Give several probes the same list to see their calls interleaved; otherwise each probe keeps
    /// a list of its own.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "probe";

    public Action<Probe>? OnStart { get; set; }

    public Action<Probe>? OnUpdate { get; set; }

    public Action<Probe>? OnAwake { get; set; }

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected internal override void Awake()
    {
        // Noted before the callback runs, so entries the callback causes come after this one.
        Note("Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start()
    {
        Note("Start");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Note("LateUpdate");

    protected internal override void FixedUpdate() => Note("FixedUpdate");

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void OnDestroy() => Note("OnDestroy");
}
