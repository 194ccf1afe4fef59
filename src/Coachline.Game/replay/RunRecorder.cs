using System.Globalization;
using Coachline.Engine;
using Coachline.Engine.Ads;
using Coachline.Game.Ads;
using Coachline.Game.Level;
using Coachline.Game.Shell;

namespace Coachline.Game.Replays;

/// <summary>
/// Writes down the level run under way, from its first frame to the completion panel or to
/// the level's end by any other way (the menu, a restart, the game closing, a stop signal):
/// each frame's length, the controls of each fixed step as the bus drove by them, each click,
/// key action and change of the window's focus, what the adverts were asked and answered,
/// and the bus's pose every few steps. The run goes to the replays folder as
/// it ends. While a replay plays back, it writes nothing and only tells the replay how the
/// run ended, at the same moment of the frame as the run it plays, so the two compare.
/// </summary>
public sealed class RunRecorder : Behaviour, IControlsTap, IAdTap
{
    /// <summary>An hour of driving: a longer run is not kept.</summary>
    public const int MaxSteps = 60 * 60 * 50;

    /// <summary>Frames at most (a paused game runs frames without steps): about two hours at 144 frames a second.</summary>
    public const int MaxFrames = 1_000_000;

    /// <summary>The recorder's object in the driving scene.</summary>
    public const string ObjectName = "RunRecorder";

    private Replay? _run;
    private long _firstFrame;
    private bool _ended;
    private bool _tooLong;
    private RigidBody? _body;
    private BusPose _lastPose;
    private ReplayPlayback? _verifies;
    private MobileAds? _network;
    private int _firstRequest;
    private readonly List<int> _waiting = [];

    /// <summary>The chosen bus (filled by the scene).</summary>
    public Player? Bus { get; set; }

    public Game_Manager? Manager { get; set; }

    /// <summary>The seed the level drew the run's chances from (filled by the scene).</summary>
    public int Seed { get; set; }

    /// <summary>The level screen's skip: a level skipped is not a run driven to its end, and never a best time.</summary>
    public Scenes.Levels.SkipFlow? Skip { get; set; }

    /// <summary>The completion panel's two lines: this run's time, and the best time of the level.</summary>
    public Text? TimeText { get; set; }

    public Text? BestText { get; set; }

    /// <summary>The run as written so far; null while a replay plays back.</summary>
    public Replay? Run => _run;

    /// <summary>Fixed steps the bus has driven since the level began.</summary>
    public int StepCount { get; private set; }

    /// <summary>The step at which the start button was pressed; -1 before.</summary>
    public int StartStep { get; private set; } = -1;

    public bool Ended => _ended;

    /// <summary>Where the run was saved when it ended, if it was.</summary>
    public string? SavedTo { get; private set; }

    /// <summary>The game's version and commit ("0.1.0+HASH"), as every replay it records carries it.</summary>
    public static string GameVersion { get; } = DefaultVersion();

    protected override void Awake()
    {
        var inputs = RunInputs.Of(Host);
        _verifies = inputs.Playback;
        _firstFrame = Time.FrameCount;
        var car = Bus?.Car;
        _body = car?.GetComponent<RigidBody>();
        if (Bus is null || car is null || _body is null)
        {
            throw new InvalidOperationException("The run's recorder needs the chosen bus with its car and body.");
        }
        Host.Ui.ButtonClicked += Clicked;
        if (_verifies is not null)
        {
            return;
        }
        int vehicle = Bus.playerID;
        _run = new Replay
        {
            GameVersion = GameVersion,
            Level = levels_Selection.LevelNO,
            Vehicle = vehicle,
            Livery = Prefs.GetString(PrefKeys.PlayerTexture(vehicle)),
            Tyre = Prefs.GetInt(PrefKeys.PlayerTyre(vehicle)),
            ControlMode = (int)MobileController.Mode,
            ClickCounter = Game_Manager.clickCounter,
            MemoryMb = Device.SystemMemoryMB,
            StartTime = Time.Capture(),
            Seed = Seed,
            AdStart = RunAdverts.Capture(Host),
            Prefs = [.. Prefs.Entries().Select(e => ToPref(Prefs, e))],
            // Room for a level of four and a half minutes from the start: no frame of a usual run grows a list.
            Frames = new List<float>(16384),
            Steps = new List<ReplayStep>(16384),
            Checkpoints = new List<BusPose>(16384 / Replay.CheckpointSteps),
        };
        car.ControlsTap = this;
        inputs.Recorder = this;
        _network = MobileAds.Of(Host);
        _firstRequest = _network.NextRequest;
        _network.Tap = this;
        Device.ApplicationPaused += FocusChanged;
        Log.Info($"Recording the run of level {_run.Level + 1}");
        ReplayCodec.PrimeAside();
    }

    private static ReplayPref ToPref(SettingsStore prefs, SettingEntry e) => e.Type switch
    {
        SettingType.Int => new ReplayPref(e.Key, e.Type, prefs.GetInt(e.Key), ""),
        SettingType.Float => new ReplayPref(e.Key, e.Type, BitConverter.SingleToInt32Bits(prefs.GetFloat(e.Key)), ""),
        _ => new ReplayPref(e.Key, e.Type, 0, prefs.GetString(e.Key)),
    };

    protected override void Update()
    {
        if (_ended || _run is null || _tooLong)
        {
            return;
        }
        if (_run.Frames.Count >= MaxFrames)
        {
            Drop("it ran for more frames than a replay keeps");
            return;
        }
        _run.Frames.Add(Time.UnscaledDeltaTime);
    }

    protected override void LateUpdate()
    {
        if (_ended)
        {
            return;
        }
        // Where the run ends if the frame is its last: a scene's end takes the bus out of the world in its own order.
        _lastPose = BusPose.Of(_body!);
        if (Bus?.Complete_Panel is { ActiveSelf: true })
        {
            End(completed: Skip is not { Skipping: true });
        }
    }

    /// <summary>The run ends here, not completed, as the game closing would end it.</summary>
    internal void EndNow()
    {
        if (!_ended)
        {
            End(completed: false);
        }
    }

    protected override void OnDestroy()
    {
        if (!_ended)
        {
            End(completed: false);
        }
    }

    void IControlsTap.Step(ref DriverControls controls)
    {
        if (_ended || _run is null || _tooLong)
        {
            return;
        }
        if (StepCount >= MaxSteps)
        {
            Drop("the run is longer than an hour");
            return;
        }
        if (StepCount % Replay.CheckpointSteps == 0)
        {
            _run.Checkpoints.Add(BusPose.Of(_body!));
        }
        _run.Steps.Add(ReplayStep.Of(controls));
        StepCount++;
    }

    /// <summary>The frame of this run now, counted from 0.</summary>
    private int FrameIndex => (int)(Time.FrameCount - _firstFrame - 1);

    private void Clicked(Button button)
    {
        // The level's own buttons and the advert test panel's: an advert's close button is in the advert record.
        if (_ended || (button.SceneObject.Scene != Host.Scenes.Active && !OnAdvertTestPanel(button.SceneObject)))
        {
            return;
        }
        if (StartStep < 0 && Manager?.StartBtn is { } start && button.SceneObject == start)
        {
            StartStep = _verifies?.StepCount ?? StepCount;
        }
        if (_run is not null && !_tooLong)
        {
            _run.Events.Add(new ReplayEvent(FrameIndex, ReplayEventKind.Click, ScenePath.Of(button.SceneObject)));
        }
    }

    private static bool OnAdvertTestPanel(SceneObject target)
    {
        var ads = AdsController.Instance?.SceneObject;
        for (var node = target; node is not null; node = node.Parent)
        {
            if (node.Parent == ads && ads is not null)
            {
                return node.Name == AdsSetup.TestCanvasName;
            }
        }
        return false;
    }

    internal void NoteAction(string action)
    {
        if (!_ended && _run is not null && !_tooLong)
        {
            _run.Events.Add(new ReplayEvent(FrameIndex, ReplayEventKind.Action, action));
        }
    }

    private void FocusChanged(bool background)
    {
        if (!_ended && _run is not null && !_tooLong)
        {
            _run.Events.Add(new ReplayEvent(FrameIndex, ReplayEventKind.Focus, background ? ReplayCodec.FocusLost : ReplayCodec.FocusRegained));
        }
    }

    void IAdTap.Noted(in AdNote note)
    {
        if (_ended || _run is null || _tooLong)
        {
            return;
        }
        int request = note.Request;
        if (request >= 0)
        {
            request -= _firstRequest;
            if (request < 0)
            {
                // Asked for before the run: a replay asks for it again as it sets up. A banner's
                // answer that no banner waits for any more (it was made anew) changes nothing, and is left out.
                int slot = 0;
                if (note.Format == AdFormat.Banner)
                {
                    if (RunAdverts.BannerWaitingFor(Host, note.Request) is not int banner)
                    {
                        return;
                    }
                    slot = banner;
                }
                int waiting = _waiting.IndexOf(note.Request);
                if (waiting < 0)
                {
                    waiting = _waiting.Count;
                    _waiting.Add(note.Request);
                    _run.AdStart.Waiting.Add(new ReplayWaitingLoad(note.Format, slot));
                }
                request = -1 - waiting;
            }
        }
        int code = note.Kind == AdNoteKind.Asked ? RunAdverts.AskedCode(AdsController.Instance?._admobManager is { AskingOnItsOwn: true }) : note.Code;
        // A load asked for while the level is still being built counts in the first frame, as the replay's does.
        _run.Adverts.Add(new ReplayAdvert(Math.Max(0, FrameIndex), note.Kind, note.Format, request, code, note.Message));
    }

    private void Drop(string why)
    {
        _tooLong = true;
        Log.Warning($"replay: this run is not kept: {why}");
    }

    private void End(bool completed)
    {
        _ended = true;
        Host.Ui.ButtonClicked -= Clicked;
        Device.ApplicationPaused -= FocusChanged;
        if (_network is not null && ReferenceEquals(_network.Tap, this))
        {
            _network.Tap = null;
        }
        var pose = _lastPose;
        if (_verifies is not null)
        {
            _verifies.RunEnded(completed, pose, StartStep);
            ShowTimes(completed, _verifies.Recorded.RunSeconds, null, bestKnown: false);
            return;
        }
        var inputs = RunInputs.Of(Host);
        if (ReferenceEquals(inputs.Recorder, this))
        {
            inputs.Recorder = null;
        }
        if (Bus?.Car is { } car && ReferenceEquals(car.ControlsTap, this))
        {
            car.ControlsTap = null;
        }
        var run = _run!;
        run.Completed = completed;
        run.StartStep = StartStep;
        run.EndStep = StepCount;
        run.FinalPose = pose;
        double? bestBefore = null;
        bool saved = false;
        if (!_tooLong && StepCount > 0 && Host.DataFolder is { } folder)
        {
            var shelf = ReplayShelf.In(folder, Log);
            SavedTo = shelf.Save(run, out bestBefore);
            saved = true;
        }
        ShowTimes(completed, run.RunSeconds, bestBefore, bestKnown: saved);
    }

    private void ShowTimes(bool completed, double seconds, double? bestBefore, bool bestKnown)
    {
        if (!completed)
        {
            return;
        }
        if (TimeText is not null)
        {
            TimeText.Value = "Time " + FormatTime(seconds);
        }
        if (BestText is not null)
        {
            BestText.Value = !bestKnown ? "" : bestBefore is double b && b <= seconds ? "Best " + FormatTime(b) : "New best time!";
        }
    }

    /// <summary>"2:05.40": minutes, seconds and hundredths.</summary>
    public static string FormatTime(double seconds)
    {
        long hundredths = (long)Math.Round(Math.Max(0, seconds) * 100);
        return string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
    }

    private static string DefaultVersion() =>
        typeof(RunRecorder).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "0.0.0";
}
