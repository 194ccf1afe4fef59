using System.Numerics;
using Coachline.Engine;
using Coachline.Engine.Ads;

namespace Coachline.Game.Replays;

/// <summary>Where the bus stood at one moment: its physics body's position and rotation.</summary>
public readonly record struct BusPose(Vector3 Position, Quaternion Rotation)
{
    public static BusPose Of(RigidBody body) => new(body.Position, body.Rotation);

    /// <summary>The same to the bit (NaN included), which is what a replay promises.</summary>
    public bool SameBits(BusPose other) =>
        Bits(Position.X) == Bits(other.Position.X) && Bits(Position.Y) == Bits(other.Position.Y) && Bits(Position.Z) == Bits(other.Position.Z)
        && Bits(Rotation.X) == Bits(other.Rotation.X) && Bits(Rotation.Y) == Bits(other.Rotation.Y)
        && Bits(Rotation.Z) == Bits(other.Rotation.Z) && Bits(Rotation.W) == Bits(other.Rotation.W);

    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);
}

/// <summary>What the player did at one frame besides driving: a button clicked, or a key's action.</summary>
public readonly record struct ReplayEvent(int Frame, ReplayEventKind Kind, string Target);

public enum ReplayEventKind : byte
{
    /// <summary>A button, named by its place in the scene (<see cref="ScenePath"/>).</summary>
    Click = 0,

    /// <summary>A named action of a key, as the game read it after the key mapping ("Pause", "BackToRoad").</summary>
    Action = 1,

    /// <summary>The window lost ("background") or regained ("foreground") the focus.</summary>
    Focus = 2,
}

/// <summary>
/// One thing the adverts did in a run, in the frame the game saw it: a load asked for, the
/// network's answer, an advert opened or not, the reward, the close. <see cref="Request"/>
/// counts the loads asked for in the run from 0; a load asked for before the run began is
/// -1 - its place in <see cref="ReplayAdStart.Waiting"/>.
/// </summary>
public readonly record struct ReplayAdvert(int Frame, AdNoteKind Kind, AdFormat Format, int Request, int Code, string Message)
{
    public string Describe() => Kind switch
    {
        AdNoteKind.Asked => $"asked for {An(Format)}",
        AdNoteKind.Answered => Code == 0 ? $"got {An(Format)} it asked for" : $"was told no {Name(Format)} advert came ({Log.Escape(Message, 120)})",
        AdNoteKind.Opened => $"showed {An(Format)}",
        AdNoteKind.OpenFailed => $"could not show {An(Format)} ({Log.Escape(Message, 120)})",
        AdNoteKind.Rewarded => $"earned the reward of {An(Format)}",
        AdNoteKind.Closed => $"closed {An(Format)}",
        _ => Code == 0 ? "started the advert network" : "failed to start the advert network",
    };

    private static string Name(AdFormat format) => AdFormats.NameOf(format);

    private static string An(AdFormat format) => (format is AdFormat.Interstitial or AdFormat.AppOpen ? "an " : "a ") + Name(format) + " advert";
}

/// <summary>A load on its way when a run began: its format and the game's slot that asked (the banner's place; 0 for the others).</summary>
public readonly record struct ReplayWaitingLoad(AdFormat Format, int Slot);

/// <summary>
/// The adverts as they stood when a run began: whether there were any (a game without its
/// advert objects has none), the network's start, the window's focus, which adverts were
/// loaded, on the screen or on their way, and the banners shown.
/// </summary>
public sealed class ReplayAdStart
{
    public bool Present { get; set; }

    public InitializationState Network { get; set; }

    public bool Background { get; set; }

    /// <summary>The adverts stayed off for a device short of memory.</summary>
    public bool LowMemory { get; set; }

    /// <summary>The game has seen the window's focus change once (the next return shows the app-open advert).</summary>
    public bool FocusSeen { get; set; }

    /// <summary>The full-screen formats (one bit each, by <see cref="AdFormat"/>) with an advert loaded and ready.</summary>
    public byte Loaded { get; set; }

    /// <summary>The full-screen advert on screen, if any.</summary>
    public AdFormat? Showing { get; set; }

    public bool ShowingRewardEarned { get; set; }

    /// <summary>Banner slots (one bit each) loaded, shown, and put away under a full-screen advert.</summary>
    public byte BannersLoaded { get; set; }

    public byte BannersShown { get; set; }

    public byte BannersUnderAdvert { get; set; }

    /// <summary>
    /// The network's response numbers (which pick the picture an advert shows): of each advert
    /// loaded at the start, the full-screen ones first by format, then the banners by slot;
    /// then the count given before the run.
    /// </summary>
    public List<int> Responses { get; init; } = [];

    /// <summary>Loads asked for before the run whose answers came in it, in the order their answers came.</summary>
    public List<ReplayWaitingLoad> Waiting { get; init; } = [];

    public static bool Has(byte bits, int index) => (bits & (1 << index)) != 0;
}

/// <summary>The controls of one fixed step, in whole steps of <see cref="DriverControls.Resolution"/>.</summary>
public readonly record struct ReplayStep(short Steer, short Throttle, short Brake, byte Flags)
{
    public const byte HandbrakeFlag = 1;
    public const byte KeysFlag = 2;

    public static ReplayStep Of(in DriverControls c) => new(
        (short)DriverControls.ToSteps(c.Steer),
        (short)DriverControls.ToSteps(c.Throttle),
        (short)DriverControls.ToSteps(c.Brake),
        (byte)((c.Handbrake ? HandbrakeFlag : 0) | (c.Keys ? KeysFlag : 0)));

    public DriverControls ToControls() => new()
    {
        Steer = DriverControls.FromSteps(Steer),
        Throttle = DriverControls.FromSteps(Throttle),
        Brake = DriverControls.FromSteps(Brake),
        Handbrake = (Flags & HandbrakeFlag) != 0,
        Keys = (Flags & KeysFlag) != 0,
    };
}

/// <summary>One saved value as it stood when the run started.</summary>
public readonly record struct ReplayPref(string Key, SettingType Type, int Bits, string Text);

/// <summary>
/// One level run, written down so that it can be played again to the bit: where it started
/// (level, bus, livery, tyres, the saved values, the clocks, the seed and the adverts), every
/// frame's length, the controls of every fixed step, every click, key action and change of
/// the window's focus, what the adverts did, the bus's pose every
/// <see cref="CheckpointSteps"/> steps (what a ghost drives by, and where a replay that parts
/// from its run is caught) and how it ended.
/// </summary>
public sealed class Replay
{
    /// <summary>A pose is written down every this many fixed steps (0.2 s).</summary>
    public const int CheckpointSteps = 10;

    public required string GameVersion { get; init; }

    public int Level { get; init; }

    public int Vehicle { get; init; }

    public string Livery { get; init; } = "";

    public int Tyre { get; init; }

    public int ControlMode { get; init; }

    public int ClickCounter { get; init; }

    public int MemoryMb { get; init; }

    public TimeState StartTime { get; init; }

    /// <summary>What the run's chances (the service bay's repaint, the storm's lightning) are drawn from.</summary>
    public int Seed { get; set; }

    public ReplayAdStart AdStart { get; init; } = new();

    /// <summary>What the adverts did during the run, in order.</summary>
    public List<ReplayAdvert> Adverts { get; init; } = [];

    public List<ReplayPref> Prefs { get; init; } = [];

    /// <summary>Every frame's real length in seconds, as the game was handed it.</summary>
    public List<float> Frames { get; init; } = [];

    public List<ReplayEvent> Events { get; init; } = [];

    public List<ReplayStep> Steps { get; init; } = [];

    /// <summary>The body's pose before step k x <see cref="CheckpointSteps"/>.</summary>
    public List<BusPose> Checkpoints { get; init; } = [];

    public bool Completed { get; set; }

    /// <summary>The step at which the start button was pressed; -1 if it never was.</summary>
    public int StartStep { get; set; } = -1;

    /// <summary>The step count when the run ended.</summary>
    public int EndStep { get; set; }

    public BusPose FinalPose { get; set; }

    /// <summary>Seconds from the start button to the end, in game time.</summary>
    public double RunSeconds => StartStep < 0 ? 0 : (EndStep - StartStep) * (double)Time.FixedDeltaTime;

    /// <summary>
    /// The ghost's pose <paramref name="sinceStart"/> steps after its start button: the written
    /// pose at a checkpoint, and a blend of the two around it between them.
    /// </summary>
    public BusPose PoseAt(double sinceStart)
    {
        if (Checkpoints.Count == 0)
        {
            return FinalPose;
        }
        double step = Math.Max(0, StartStep) + Math.Max(0, sinceStart);
        double at = step / CheckpointSteps;
        int k = (int)Math.Floor(at);
        if (k >= Checkpoints.Count - 1)
        {
            return Completed && step >= EndStep ? FinalPose : Checkpoints[^1];
        }
        float t = (float)(at - k);
        var a = Checkpoints[k];
        if (t <= 0f)
        {
            return a;
        }
        var b = Checkpoints[k + 1];
        return new BusPose(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
    }
}
