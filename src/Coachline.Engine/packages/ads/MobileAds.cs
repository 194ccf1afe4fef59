using System.Runtime.CompilerServices;

namespace Coachline.Engine.Ads;

public enum InitializationState
{
    NotStarted,
    Starting,
    Ready,
    Failed,
}

/// <summary>One load the network was asked for, as tests and the debug panel read them.</summary>
public readonly record struct LoadRecord(AdFormat Format, string AdUnitId, double RealTime);

/// <summary>
/// The simulated advertising network of one running game. Nothing leaves the machine: loads
/// are answered by the game itself after <see cref="AdNetworkSettings.LatencySeconds"/> of
/// real time, adverts are house adverts drawn over the game, and every event is queued and
/// delivered during a frame on the game's thread, never from inside the call that caused it.
/// Loads asked for before the network has started wait for it.
/// </summary>
public sealed class MobileAds
{
    private const int LoadHistory = 256;
    private static readonly ConditionalWeakTable<GameHost, MobileAds> Networks = [];

    private readonly List<(double Due, Action Run)> _queue = [];
    private readonly List<Action> _due = [];
    private readonly List<Action> _waitingForStart = [];
    private readonly List<Action<InitializationStatus?>> _initCallbacks = [];
    private readonly List<LoadRecord> _loads = [];
    private readonly Dictionary<int, (AdFormat Format, Action<LoadAdError?> Answer)> _scriptedLoads = [];
    private AdOverlay? _overlay;
    private int _responseCounter;
    private int _requestCounter;

    private MobileAds(GameHost host)
    {
        Host = host;
        Consent = new ConsentInformation(this);
        AppState = new AppStateEventNotifier(this);
    }

    public GameHost Host { get; }

    public AdNetworkSettings Settings { get; } = new();

    public ConsentInformation Consent { get; }

    public AppStateEventNotifier AppState { get; }

    public InitializationState State { get; private set; }

    public RequestConfiguration? RequestConfiguration { get; private set; }

    /// <summary>Events are always delivered on the game's thread; the switch is kept as the game set it.</summary>
    public bool RaiseAdEventsOnMainThread { get; set; }

    public bool IosAppPauseOnBackground { get; private set; }

    /// <summary>The most recent loads asked for, oldest first.</summary>
    public IReadOnlyList<LoadRecord> Loads => _loads;

    /// <summary>Told of what the game asks and what it is answered (a run's record); null when no one listens.</summary>
    public IAdTap? Tap { get; set; }

    /// <summary>
    /// Set while a recorded run plays again: the network then asks no one and waits for its
    /// answers (<see cref="Answer"/>, <see cref="AnswerStart"/>, <see cref="EarnRewardNow"/>,
    /// <see cref="CloseNow"/>); no advert earns revenue or counts an impression.
    /// </summary>
    public IAdScript? Script { get; set; }

    /// <summary>The number the next load asked for gets.</summary>
    public int NextRequest => _requestCounter;

    /// <summary>The full-screen advert on screen, or null.</summary>
    public FullScreenAd? Showing => _overlay?.FullScreen;

    /// <summary>The network of <paramref name="host"/>, made on first use.</summary>
    public static MobileAds Of(GameHost host) => Networks.GetValue(host, static h => new MobileAds(h));

    /// <summary>
    /// While true the consent form, when it is up, waits out of sight: a screen where its card
    /// would lie over what the player needs (the drive's own bar along the top) holds it there.
    /// Released, the form shows again, still waiting for its answer; nothing else changes.
    /// </summary>
    public bool ConsentFormHeld
    {
        get => _consentFormHeld;
        set
        {
            if (_consentFormHeld == value)
            {
                return;
            }
            _consentFormHeld = value;
            if (Consent.IsFormShowing)
            {
                Overlay.ShowConsentForm();
            }
        }
    }

    private bool _consentFormHeld;

    internal AdOverlay Overlay
    {
        get
        {
            if (_overlay is null || _overlay.IsGone)
            {
                _overlay = new AdOverlay(this);
            }
            return _overlay;
        }
    }

    internal double Now => Host.Time.UnscaledTotalTime;

    public void SetiOSAppPauseOnBackground(bool pause) => IosAppPauseOnBackground = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration) => RequestConfiguration = configuration;

    /// <summary>Starts the network; <paramref name="completed"/> gets the status, or null when starting failed.</summary>
    public void Initialize(Action<InitializationStatus?> completed)
    {
        _ = Overlay; // the frame pump lives on the overlay's object
        if (State == InitializationState.Ready)
        {
            Post(0, () => completed(ReadyStatus()));
            return;
        }
        _initCallbacks.Add(completed);
        if (State == InitializationState.Starting)
        {
            return;
        }
        State = InitializationState.Starting;
        if (Script is null)
        {
            Post(Settings.InitializationSeconds, () => FinishInitialization(Settings.InitializationFails));
        }
    }

    /// <summary>A replay's network finishes its start as the recorded one did.</summary>
    public void AnswerStart(bool started) => Post(0, () => FinishInitialization(!started));

    /// <summary>Puts a replay's network in the state the recorded one had when its run began.</summary>
    public void RestoreState(InitializationState state) => State = state;

    private void FinishInitialization(bool failed)
    {
        Note(new AdNote(AdNoteKind.Started, AdFormat.Banner, -1, failed ? 1 : 0, ""));
        State = failed ? InitializationState.Failed : InitializationState.Ready;
        var status = failed ? null : ReadyStatus();
        var callbacks = _initCallbacks.ToArray();
        _initCallbacks.Clear();
        foreach (var callback in callbacks)
        {
            callback(status);
        }
        if (!failed)
        {
            var waiting = _waitingForStart.ToArray();
            _waitingForStart.Clear();
            foreach (var start in waiting)
            {
                start();
            }
        }
    }

    private static InitializationStatus ReadyStatus() =>
        new(new Dictionary<string, string>(StringComparer.Ordinal) { ["HouseAdapter"] = "Ready" });

    /// <summary>Runs <paramref name="action"/> in the first frame at least <paramref name="delaySeconds"/> of real time from now.</summary>
    internal void Post(double delaySeconds, Action action)
    {
        _ = Overlay;
        _queue.Add((Now + delaySeconds, action));
    }

    /// <summary>Delivers at once what is due (a replay setting up the state its run began in).</summary>
    public void DeliverNow()
    {
        _ = Overlay; // the frame pump lives on the overlay's object, as it does from the game's start
        Pump();
    }

    internal void Note(in AdNote note) => Tap?.Noted(note);

    internal void Pump()
    {
        double now = Now + 1e-6;
        for (int i = 0; i < _queue.Count; i++)
        {
            if (_queue[i].Due <= now)
            {
                _due.Add(_queue[i].Run);
                _queue.RemoveAt(i);
                i--;
            }
        }
        for (int i = 0; i < _due.Count; i++)
        {
            try
            {
                _due[i]();
            }
            catch (Exception e)
            {
                Host.ReportScriptError("advert event", e);
            }
        }
        _due.Clear();
        _overlay?.Tick();
    }

    /// <summary>
    /// Asks for an advert of <paramref name="format"/>; <paramref name="answer"/> later gets
    /// true (filled) or the error. A load made before the network started waits for it.
    /// Returns the load's number.
    /// </summary>
    internal int RequestFill(AdFormat format, string adUnitId, Action<LoadAdError?> answer)
    {
        if (_loads.Count == LoadHistory)
        {
            _loads.RemoveAt(0);
        }
        _loads.Add(new LoadRecord(format, adUnitId, Now));
        int request = _requestCounter++;
        Note(new AdNote(AdNoteKind.Asked, format, request, 0, ""));
        void Deliver(LoadAdError? error)
        {
            Note(new AdNote(AdNoteKind.Answered, format, request, error is null ? 0 : error.Code + 1, error?.Message ?? ""));
            answer(error);
        }
        if (Script is not null)
        {
            _scriptedLoads[request] = (format, Deliver);
            return request;
        }
        void Start() => Post(Settings.LatencySeconds, () =>
        {
            if (string.IsNullOrWhiteSpace(adUnitId))
            {
                Deliver(new LoadAdError(1, "Invalid request: the ad unit id is empty."));
            }
            else if (!Settings.Fills(format))
            {
                Deliver(LoadAdError.NoFillError());
            }
            else
            {
                Deliver(null);
            }
        });
        if (State == InitializationState.Ready)
        {
            Start();
        }
        else if (State == InitializationState.Failed)
        {
            Post(0, () => Deliver(new LoadAdError(LoadAdError.InternalError, "The network has not started.")));
        }
        else
        {
            _waitingForStart.Add(Start);
        }
        return request;
    }

    /// <summary>
    /// A replay's answer to load <paramref name="request"/> (of <paramref name="format"/>):
    /// filled, or the error; delivered in this frame. False when no such load waits.
    /// </summary>
    public bool Answer(int request, AdFormat format, LoadAdError? error)
    {
        if (!_scriptedLoads.TryGetValue(request, out var load) || load.Format != format)
        {
            return false;
        }
        _scriptedLoads.Remove(request);
        Post(0, () => load.Answer(error));
        return true;
    }

    /// <summary>A replay's viewer earns the reward of the advert on screen now; false when none can.</summary>
    public bool EarnRewardNow() => _overlay is { } overlay && overlay.Reward();

    /// <summary>A replay's viewer closes the advert on screen now; false when none is up.</summary>
    public bool CloseNow() => _overlay is { } overlay && overlay.CloseByViewer();

    internal ResponseInfo NextResponse()
    {
        int number = ++_responseCounter;
        return new($"house-{number}", "HouseAdapter") { Number = number };
    }

    /// <summary>Responses given so far; the next advert filled is the one after.</summary>
    public int ResponsesGiven => _responseCounter;

    /// <summary>A replay's network counts on from where its run's did, so that each advert it fills shows as it did.</summary>
    public void RestoreResponses(int given) => _responseCounter = given;

    /// <summary>Loads of <paramref name="format"/> asked for so far (within the recent history).</summary>
    public int LoadCount(AdFormat format)
    {
        int n = 0;
        foreach (var load in _loads)
        {
            if (load.Format == format)
            {
                n++;
            }
        }
        return n;
    }
}
