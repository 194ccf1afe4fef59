using System.Numerics;
using Coachline.Engine;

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
/// (level, bus, livery, tyres, the saved values and the clocks), every frame's length, the
/// controls of every fixed step, every click and key action, the bus's pose every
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
