using System.Globalization;
using Coachline.Engine;
using Coachline.Engine.Ads;
using Coachline.Game.Ads;
using Coachline.Game.Garage;
using Coachline.Game.Level;
using Coachline.Game.Shell;

namespace Coachline.Game.Replays;

/// <summary>
/// Plays a recorded run again in a fresh game: the same start (level, bus, saved values,
/// clocks, the adverts), then frame by frame the recorded frame lengths, clicks, key actions,
/// focus changes and each step's controls. The adverts' network asks no one: it gives the
/// game the run's answers in the frames the run had them, and what the game asks of it and
/// sees from it is held against the run's record. The pose every few steps and the end are
/// compared with the recording to the bit; the first step where they part is kept.
/// </summary>
public sealed class ReplayPlayback : IControlsTap, IAdScript, IAdTap
{
    private readonly GameHost _host;
    private int _nextEvent;
    private int _nextFocus;
    private int _nextCause;
    private int _nextOpen;
    private int _nextNote;
    private int _firstRequest;
    private bool _restoring;
    private bool _askingForStartUp;
    private RigidBody? _body;
    private RunRecorder? _recorder;

    private ReplayPlayback(GameHost host, Replay recorded)
    {
        _host = host;
        Recorded = recorded;
    }

    public Replay Recorded { get; }

    /// <summary>Frames played so far.</summary>
    public int FrameIndex { get; private set; }

    public int StepCount { get; private set; }

    public bool Finished => FrameIndex >= Recorded.Frames.Count;

    /// <summary>The first step at which the bus stood elsewhere than in the recording, if any.</summary>
    public int? PartedAtStep { get; private set; }

    public string? PartedHow { get; private set; }

    public bool RunHasEnded { get; private set; }

    public bool EndedCompleted { get; private set; }

    public BusPose EndPose { get; private set; }

    /// <summary>The bus being driven, for a camera that follows it.</summary>
    public Player? Bus { get; private set; }

    /// <summary>
    /// Sets <paramref name="host"/> (fresh, its scenes registered, not started) to where the
    /// run started and loads its level.
    /// </summary>
    public static ReplayPlayback Start(GameHost host, Replay recorded)
    {
        host.MakeCurrent();
        var prefs = host.Prefs;
        foreach (var p in recorded.Prefs)
        {
            switch (p.Type)
            {
                case SettingType.Int: prefs.SetInt(p.Key, p.Bits); break;
                case SettingType.Float: prefs.SetFloat(p.Key, BitConverter.Int32BitsToSingle(p.Bits)); break;
                default: prefs.SetString(p.Key, p.Text); break;
            }
        }
        var playback = new ReplayPlayback(host, recorded);
        RunInputs.Of(host).Playback = playback;
        levels_Selection.LevelNO = recorded.Level;
        VehicleSelectionAfterAd._index = recorded.Vehicle;
        Game_Manager.clickCounter = recorded.ClickCounter;
        if (Enum.IsDefined((MobileControlMode)recorded.ControlMode))
        {
            MobileController.SetMode((MobileControlMode)recorded.ControlMode);
        }
        host.Device.SystemMemoryMB = recorded.MemoryMb;
        host.Device.FollowsWindow = false;
        var network = MobileAds.Of(host);
        network.Script = playback;
        playback._restoring = true;
        RunAdverts.Restore(host, recorded.AdStart);
        playback._restoring = false;
        playback._firstRequest = network.NextRequest;
        network.Tap = playback;
        host.Ui.BeforeInput = playback.BeforeInput;
        host.Start(host.Scenes.IndexOf(GameScenes.GamePlay));
        host.Time.Restore(recorded.StartTime);
        playback._recorder = host.Scenes.Find(RunRecorder.ObjectName)?.GetComponent<RunRecorder>();
        var bus = playback._recorder?.Bus;
        var car = bus?.Car ?? throw new InvalidOperationException("The replay's level has no bus to drive.");
        playback.Bus = bus;
        playback._body = car.GetComponent<RigidBody>();
        car.ControlsTap = playback;
        return playback;
    }

    /// <summary>Runs the next recorded frame; false when the run is over.</summary>
    public bool PlayFrame()
    {
        if (Finished)
        {
            return false;
        }
        var events = Recorded.Events;
        for (; _nextFocus < events.Count && events[_nextFocus].Frame <= FrameIndex; _nextFocus++)
        {
            if (events[_nextFocus].Frame == FrameIndex && events[_nextFocus].Kind == ReplayEventKind.Focus)
            {
                // Delivered at the start of the frame, as the window's own change is.
                _host.Device.ReplayFocus(events[_nextFocus].Target == ReplayCodec.FocusRegained);
            }
        }
        _host.Frame(Recorded.Frames[FrameIndex]);
        FrameIndex++;
        if (Finished && !RunHasEnded)
        {
            // The run ended after its last frame (the game closed, a stop signal): so does this one.
            _recorder?.EndNow();
        }
        return true;
    }

    internal bool ActionThisFrame(string action)
    {
        var events = Recorded.Events;
        for (int i = _nextEvent; i < events.Count && events[i].Frame <= FrameIndex; i++)
        {
            if (events[i].Frame == FrameIndex && events[i].Kind == ReplayEventKind.Action && events[i].Target == action)
            {
                return true;
            }
        }
        return false;
    }

    // First in each frame's interface pass, before the adverts' network hands the game what is due.
    private void BeforeInput()
    {
        AskAsTheStartUpDid();
        GiveAdvertAnswers();
        ClickRecorded();
    }

    /// <summary>
    /// The loads the run's adverts asked for of their own accord (a start-up under way as the
    /// run began, which the replay did not run), asked for here when they come next in the record.
    /// </summary>
    private void AskAsTheStartUpDid()
    {
        var adverts = Recorded.Adverts;
        while (PartedHow is null && !RunHasEnded && _nextNote < adverts.Count
            && adverts[_nextNote] is { Kind: AdNoteKind.Asked, Code: 1 } ask && ask.Frame <= FrameIndex
            && AdsController.Instance?._admobManager is { } manager)
        {
            int before = _nextNote;
            _askingForStartUp = true;
            RunAdverts.Load(manager, ask.Format);
            _askingForStartUp = false;
            if (_nextNote == before)
            {
                Part($"in frame {ask.Frame} the run {ask.Describe()}, which the replay's adverts would not ask for");
            }
        }
    }

    /// <summary>The network's answers of this frame in the run, handed to the replay's network to deliver now.</summary>
    private void GiveAdvertAnswers()
    {
        var adverts = Recorded.Adverts;
        if (_nextNote < adverts.Count && adverts[_nextNote].Frame < FrameIndex)
        {
            var missed = adverts[_nextNote];
            Part($"in frame {missed.Frame} the run {missed.Describe()}, which the replay did not");
        }
        var network = MobileAds.Of(_host);
        for (; _nextCause < adverts.Count && adverts[_nextCause].Frame <= FrameIndex; _nextCause++)
        {
            var a = adverts[_nextCause];
            bool given = a.Kind switch
            {
                AdNoteKind.Answered => network.Answer(RequestOf(a.Request), a.Format, a.Code == 0 ? null : new LoadAdError(a.Code - 1, a.Message)),
                AdNoteKind.Rewarded => network.EarnRewardNow(),
                AdNoteKind.Closed => network.CloseNow(),
                AdNoteKind.Started => Started(network, a.Code == 0),
                _ => true,
            };
            if (!given)
            {
                Part($"in frame {a.Frame} the run {a.Describe()}, but in the replay there was no such advert");
            }
        }
    }

    private static bool Started(MobileAds network, bool started)
    {
        network.AnswerStart(started);
        return true;
    }

    // The run's load numbers: 0 … for its own loads, -1 … for those asked for before it (asked again first as the replay set up).
    private int RequestOf(int recorded) => recorded >= 0 ? _firstRequest + recorded : -1 - recorded;

    private int RecordedRequest(int request) => request < 0 ? request : request >= _firstRequest ? request - _firstRequest : -1 - request;

    AdError? IAdScript.OpenAnswer(AdFormat format)
    {
        if (_restoring)
        {
            return null;
        }
        var adverts = Recorded.Adverts;
        while (_nextOpen < adverts.Count && adverts[_nextOpen].Kind is not (AdNoteKind.Opened or AdNoteKind.OpenFailed))
        {
            _nextOpen++;
        }
        if (_nextOpen >= adverts.Count)
        {
            // The record check names the parting: an advert shown that the run never showed.
            return null;
        }
        var open = adverts[_nextOpen++];
        return open.Kind == AdNoteKind.OpenFailed && open.Format == format ? new AdError(open.Code, open.Message) : null;
    }

    void IAdTap.Noted(in AdNote note)
    {
        if (_restoring || RunHasEnded || PartedHow is not null)
        {
            return;
        }
        int code = note.Kind == AdNoteKind.Asked ? RunAdverts.AskedCode(_askingForStartUp) : note.Code;
        var seen = new ReplayAdvert(FrameIndex, note.Kind, note.Format, RecordedRequest(note.Request), code, note.Message);
        var adverts = Recorded.Adverts;
        if (_nextNote >= adverts.Count)
        {
            Part($"in frame {FrameIndex} the replay {seen.Describe()}, which the run never did");
            return;
        }
        var expected = adverts[_nextNote++];
        if (expected != seen)
        {
            Part($"in frame {FrameIndex} the replay {seen.Describe()}, where in frame {expected.Frame} the run {expected.Describe()}");
            return;
        }
        if (!_askingForStartUp)
        {
            AskAsTheStartUpDid();
        }
    }

    // First in each frame's interface pass, where the player's clicks landed.
    private void ClickRecorded()
    {
        var events = Recorded.Events;
        while (_nextEvent < events.Count && events[_nextEvent].Frame < FrameIndex)
        {
            _nextEvent++;
        }
        for (int i = _nextEvent; i < events.Count && events[i].Frame == FrameIndex; i++)
        {
            if (events[i].Kind != ReplayEventKind.Click)
            {
                continue;
            }
            var button = ScenePath.Find(_host, events[i].Target)?.GetComponent<Button>();
            if (button is null || !button.Click())
            {
                Part($"the button clicked in frame {FrameIndex} ({events[i].Target}) is not there to click");
            }
        }
    }

    void IControlsTap.Step(ref DriverControls controls)
    {
        int step = StepCount++;
        if (step % Replay.CheckpointSteps == 0 && _body is not null)
        {
            int k = step / Replay.CheckpointSteps;
            var now = BusPose.Of(_body);
            if (k < Recorded.Checkpoints.Count && !now.SameBits(Recorded.Checkpoints[k]))
            {
                Part(string.Create(CultureInfo.InvariantCulture, $"the bus stood at {Show(now)} where the run had it at {Show(Recorded.Checkpoints[k])}"), step);
            }
        }
        if (step < Recorded.Steps.Count)
        {
            controls = Recorded.Steps[step].ToControls();
        }
        else if (!RunHasEnded)
        {
            Part("the run goes on past its last recorded step", step);
        }
    }

    internal void RunEnded(bool completed, BusPose pose, int startStep)
    {
        if (RunHasEnded)
        {
            return;
        }
        RunHasEnded = true;
        EndedCompleted = completed;
        EndPose = pose;
        if (startStep != Recorded.StartStep)
        {
            Part(string.Create(CultureInfo.InvariantCulture, $"the start button was pressed at step {startStep}, in the run at step {Recorded.StartStep}"), Math.Min(Math.Max(startStep, 0), Math.Max(Recorded.StartStep, 0)));
        }
    }

    /// <summary>Null when the replay ended where its run did, to the bit; else what differed, from the first step where they part.</summary>
    public string? Verdict()
    {
        if (PartedAtStep is int at)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the replay parts from its run at step {at}: {PartedHow}");
        }
        if (PartedHow is not null)
        {
            return $"the replay parts from its run: {PartedHow}";
        }
        if (!RunHasEnded)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the run did not end with its last frame (step {StepCount})");
        }
        if (_nextNote < Recorded.Adverts.Count)
        {
            var missed = Recorded.Adverts[_nextNote];
            return string.Create(CultureInfo.InvariantCulture, $"the replay parts from its run at step {StepCount}: in frame {missed.Frame} the run {missed.Describe()}, which the replay never did");
        }
        if (EndedCompleted != Recorded.Completed)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the replay parts from its run at step {StepCount}: the level was {(EndedCompleted ? "completed" : "not completed")}, in the run it was {(Recorded.Completed ? "completed" : "not completed")}");
        }
        if (StepCount != Recorded.EndStep)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the replay parts from its run at step {Math.Min(StepCount, Recorded.EndStep)}: it ended after {StepCount} steps, the run after {Recorded.EndStep}");
        }
        if (!EndPose.SameBits(Recorded.FinalPose))
        {
            return string.Create(CultureInfo.InvariantCulture, $"the replay parts from its run at step {StepCount}: the bus ended at {Show(EndPose)}, the run at {Show(Recorded.FinalPose)}");
        }
        return null;
    }

    private void Part(string how, int? step = null)
    {
        if (PartedHow is not null)
        {
            return;
        }
        PartedHow = how;
        PartedAtStep = step ?? StepCount;
    }

    private static string Show(BusPose pose) => string.Create(CultureInfo.InvariantCulture,
        $"({pose.Position.X:R}, {pose.Position.Y:R}, {pose.Position.Z:R}) turned ({pose.Rotation.X:R}, {pose.Rotation.Y:R}, {pose.Rotation.Z:R}, {pose.Rotation.W:R})");
}
