namespace Coachline.Engine;

/// <summary>What a host is made of; tests fill in what they need and leave the rest.</summary>
public sealed class HostOptions
{
    public required SettingsStore Prefs { get; init; }

    public Log? Log { get; init; }

    public IInput? Input { get; init; }

    public IAudioBackend? AudioBackend { get; init; }

    public IFontMetrics? Fonts { get; init; }

    public DeviceFacts? Device { get; init; }

    /// <summary>Size of the drawing surface in pixels; the window keeps it up to date.</summary>
    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>Where the game keeps what outlives the process (analytics, consent); null keeps them in memory.</summary>
    public string? DataFolder { get; init; }
}

/// <summary>
/// One running game: its clocks, scenes, log, input, audio, store and interface. The same
/// frame runs in the window and headless:
/// <list type="number">
/// <item>read input;</item>
/// <item>advance time (unscaled delta clamped to 1/3 s, scaled = unscaled x time scale);</item>
/// <item>fixed steps of 0.02 s scaled time: <c>FixedUpdate</c>, physics, then trigger and collision callbacks;</item>
/// <item><c>Start</c> of behaviours not yet started;</item>
/// <item>pointer and key events of the interface, then <c>Update</c>;</item>
/// <item>resume sequences and delayed calls whose wait is over;</item>
/// <item><c>LateUpdate</c> (cameras);</item>
/// <item>destroy what was destroyed this frame, then perform a requested scene load;</item>
/// <item>draw (window only, outside this class).</item>
/// </list>
/// </summary>
public sealed class GameHost
{
    /// <summary>A very long frame runs at most this many fixed steps, so a stall cannot snowball.</summary>
    public const int MaxFixedStepsPerFrame = 17;

    // The game that runs on this flow of control: set when a game is made and whenever it
    // starts, steps or stops, so a test's game and the window's game never see each other.
    private static readonly AsyncLocal<GameHost?> CurrentGame = new();

    private readonly List<SceneObject> _destroyQueue = [];
    private object?[] _locals = [];
    private readonly List<Component> _destroyComponents = [];
    private readonly List<string> _scriptErrors = [];

    public GameHost(HostOptions options)
    {
        Log = options.Log ?? new Log();
        Prefs = options.Prefs;
        Input = options.Input ?? new ScriptedInput();
        Bindings = (Input as IMappedInput)?.Bindings ?? new InputBindings();
        Time = new Time();
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceScheduler(this);
        Scenes = new SceneManager(this);
        Device = new Device(this, options.Device ?? DeviceFacts.FromMachine());
        Audio = new AudioSystem(options.AudioBackend ?? new SilentAudioBackend());
        Ui = new UiSystem(this, options.Fonts ?? new ApproximateFontMetrics());
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
        Physics = new PhysicsWorld(this);
        DataFolder = options.DataFolder;
        MakeCurrent();
    }

    /// <summary>
    /// The game running on this flow of control: the one last made, started, stepped or
    /// stopped here. Process-wide names of the game's own (its managers' instances, the
    /// control mode, the voices) are read through it, so several games can run side by side.
    /// </summary>
    public static GameHost? Current => CurrentGame.Value;

    /// <summary>The running game, for code that cannot run without one.</summary>
    public static GameHost RequireCurrent() =>
        CurrentGame.Value ?? throw new InvalidOperationException("No game is running on this thread.");

    /// <summary>
    /// This game's one <typeparamref name="T"/>, made on first use: state that lives as long
    /// as the game (its cross-scene values, caches of what it loaded) and dies with it.
    /// </summary>
    public T Local<T>()
        where T : class, new()
    {
        int slot = LocalSlot<T>.Index;
        if (slot >= _locals.Length)
        {
            Array.Resize(ref _locals, Math.Max(slot + 1, _locals.Length * 2));
        }
        return (T)(_locals[slot] ??= new T());
    }

    /// <summary>Makes this game the one <see cref="Current"/> names on this flow of control.</summary>
    public void MakeCurrent()
    {
        // Only a change is written: writing an async-local allocates.
        if (!ReferenceEquals(CurrentGame.Value, this))
        {
            CurrentGame.Value = this;
        }
    }

    /// <summary>The data folder of this run, or null when nothing is to be written (most tests).</summary>
    public string? DataFolder { get; }

    public Time Time { get; }

    public Log Log { get; }

    public SettingsStore Prefs { get; }

    public IInput Input { get; }

    /// <summary>The keys and gamepad buttons of each action, as the input reads them; change them in place.</summary>
    public InputBindings Bindings { get; }

    public SceneManager Scenes { get; }

    public Device Device { get; }

    public AudioSystem Audio { get; }

    public UiSystem Ui { get; }

    public Screen Screen { get; }

    /// <summary>The physics world, stepped in the fixed steps; it costs nothing while no collider is active.</summary>
    public PhysicsWorld Physics { get; }

    internal Lifecycle Lifecycle { get; }

    internal SequenceScheduler Sequences { get; }

    /// <summary>Number of sequences and delayed calls still running.</summary>
    public int RunningSequenceCount => Sequences.Count;

    /// <summary>Exceptions thrown by game code; each was logged as an error and the frame went on.</summary>
    public IReadOnlyList<string> ScriptErrors => _scriptErrors;

    public bool IsStarted { get; private set; }

    /// <summary>Loads the first scene of the build list (or <paramref name="buildIndex"/>) at once.</summary>
    public void Start(int buildIndex = 0)
    {
        MakeCurrent();
        IsStarted = true;
        Scenes.Load(buildIndex);
        Scenes.PerformPendingLoad();
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        MakeCurrent();
        Input.BeginFrame();
        Time.Advance(unscaledDelta);
        Device.DeliverFocusChanges();
        Audio.Advance(Time.UnscaledDeltaTime);

        int steps = 0;
        while (steps < MaxFixedStepsPerFrame && Time.TakeFixedStep())
        {
            Lifecycle.RunFixedUpdates();
            Physics.Step(Time.FixedDeltaTime);
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame)
        {
            Time.FixedAccumulator = 0;
        }
        Physics.Interpolate((float)(Time.FixedAccumulator / Time.FixedDeltaTime));

        Lifecycle.RunStarts();
        Scenes.Active.HasStarted = true;
        Ui.ProcessInput();
        Lifecycle.RunUpdates();
        Sequences.Resume();
        Lifecycle.RunLateUpdates();

        ProcessDestroyQueue();
        Scenes.PerformPendingLoad();
        Lifecycle.CloseHoles();
    }

    /// <summary>
    /// The orderly end: every object, kept ones too, is destroyed with the usual callbacks, so
    /// nothing of this game outlives it. Flush the store after this.
    /// </summary>
    public void Shutdown()
    {
        MakeCurrent();
        ProcessDestroyQueue();
        foreach (var scene in (Scene[])[Scenes.Active, Scenes.Kept])
        {
            foreach (var root in scene.Roots.ToArray())
            {
                DestroyNow(root);
            }
        }
        Lifecycle.CloseHoles();
        Physics.Dispose();
    }

    /// <summary>Marks an object, with everything below it, for destruction at the end of this frame.</summary>
    public void Destroy(SceneObject target)
    {
        if (target.IsDestroyed || target.DestroyQueued)
        {
            return;
        }
        target.DestroyQueued = true;
        _destroyQueue.Add(target);
    }

    public void Destroy(Component component)
    {
        if (!component.IsDestroyed)
        {
            _destroyComponents.Add(component);
        }
    }

    private void ProcessDestroyQueue()
    {
        // Index loops: an OnDestroy may destroy further objects, which go in the same pass.
        for (int i = 0; i < _destroyComponents.Count; i++)
        {
            DestroyComponentNow(_destroyComponents[i]);
        }
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyNow(_destroyQueue[i]);
        }
        _destroyQueue.Clear();
    }

    internal void DestroyNow(SceneObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }
        TearDown(target);
        if (target.Parent is not null)
        {
            target.Parent.Transform.Children.Remove(target.Transform);
        }
        else
        {
            target.Scene.Roots.Remove(target);
        }
    }

    // Children first, so a parent's OnDestroy finds its children already gone.
    private void TearDown(SceneObject target)
    {
        for (int i = target.ChildCount - 1; i >= 0; i--)
        {
            TearDown(target.GetChild(i));
        }
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            DestroyComponentNow(components[i]);
        }
        target.IsDestroyed = true;
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        if (component is Behaviour behaviour)
        {
            Lifecycle.Disable(behaviour);
            SequenceScheduler.StopOwnedBy(behaviour, includeSurvivors: true);
            // Marked first, so that nothing an OnDestroy starts (a sequence, a delayed call) can outlive it.
            component.IsDestroyed = true;
            if (behaviour.Awoken)
            {
                Lifecycle.Call(behaviour, static b => b.OnDestroy(), "OnDestroy");
            }
        }
        else
        {
            Lifecycle.DeactivatePlain(component);
        }
        component.IsDestroyed = true;
        try
        {
            component.OnDetached();
        }
        catch (Exception e)
        {
            ReportScriptError($"{component}.OnDetached", e);
        }
    }

    internal void ReportScriptError(string where, Exception e)
    {
        var message = $"Exception in {where}: {e.GetType().Name}: {e.Message}";
        _scriptErrors.Add(message);
        Log.Error(message + Environment.NewLine + e.StackTrace);
    }

    internal void ForEachLiveBehaviour(Action<Behaviour> visit) => Lifecycle.ForEachLive(visit);
}

/// <summary>Numbers the kinds of per-game state, one slot each in every game.</summary>
internal static class LocalSlots
{
    private static int _next = -1;

    internal static int Take() => Interlocked.Increment(ref _next);
}

internal static class LocalSlot<T>
{
    internal static readonly int Index = LocalSlots.Take();
}
