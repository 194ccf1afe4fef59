using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Coachline.Engine;
using Coachline.Engine.Ads;

namespace Coachline.Game.Replays;

/// <summary>A replay file that cannot be played: the message says why in the player's words.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>
/// The replay file: "CLRP", the format's number, the game version that wrote it, then the
/// run compressed with Brotli, then a SHA-256 of all that came before it. A file edited by
/// one byte or cut short fails the hash; a file of another game version is named as such.
/// Numbers that move little from one step to the next are written as the change from the
/// last one, so a long run is a few tens of kilobytes. Format 2 added the run's seed and what
/// the adverts and the window's focus did.
/// </summary>
public static class ReplayCodec
{
    public const int FormatVersion = 2;

    /// <summary>The oldest format still read for its times and poses (best times and ghosts), never to play back.</summary>
    public const int OldestKeptFormat = 1;

    /// <summary>An hour's drive stays far below this; a file above it is not a replay of ours.</summary>
    public const int MaxFileBytes = 2 * 1024 * 1024;

    /// <summary>What the body may unpack to at most: a file cannot make the game fill its memory.</summary>
    public const int MaxBodyBytes = 32 * 1024 * 1024;

    private const int HashBytes = 32;
    private static readonly byte[] Magic = "CLRP"u8.ToArray();

    public static byte[] Write(Replay replay) => Write(replay, FormatVersion);

    private static int _primed;

    /// <summary>
    /// Writes an empty run once, on a worker thread, so that the first real file does not load
    /// the compressor and the hash (native libraries, some 20 ms) on the frame the finish shows.
    /// </summary>
    public static void PrimeAside()
    {
        if (Interlocked.Exchange(ref _primed, 1) != 0)
        {
            return;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                Write(new Replay { GameVersion = "" });
            }
            catch (Exception)
            {
                // Only a head start: the run's own file says what is wrong, where it is shown.
            }
        }, null);
    }

    /// <summary>Writes <paramref name="replay"/> in <paramref name="format"/>: format 1 leaves out the seed and the adverts.</summary>
    internal static byte[] Write(Replay replay, int format)
    {
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            WriteBody(w, replay, format);
        }
        var packed = new MemoryStream();
        // The file is written as the run ends, on the frame the finish shows: the smallest
        // setting took half a second for a few minutes' drive and three for an hour's, to save
        // a tenth of the size. This one takes a few milliseconds for either.
        using (var brotli = new BrotliStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            brotli.Write(body.GetBuffer(), 0, (int)body.Length);
        }
        var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((ushort)format);
            w.Write(replay.GameVersion);
            w.Write((int)body.Length);
            w.Write((int)packed.Length);
            w.Write(packed.GetBuffer(), 0, (int)packed.Length);
        }
        file.Write(SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length)));
        return file.ToArray();
    }

    /// <summary>
    /// Reads a replay written by this version of the game (or by any, with <paramref name="anyVersion"/>:
    /// its time and poses still count as a best and a ghost, in the older formats too).
    /// </summary>
    /// <exception cref="ReplayFileException">It is damaged, cut short, too big, not a replay, or of another version.</exception>
    public static Replay Read(ReadOnlySpan<byte> bytes, string gameVersion, bool anyVersion = false)
    {
        if (bytes.Length > MaxFileBytes)
        {
            throw new ReplayFileException($"it is {bytes.Length} bytes, larger than any replay ({MaxFileBytes} at most)");
        }
        if (bytes.Length < Magic.Length + 2 || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            throw new ReplayFileException(bytes.Length < Magic.Length + 2 && Magic.AsSpan().StartsWith(bytes) ? "it is cut short" : "it is not a Coachline replay");
        }
        var reader = new BinaryReader(new MemoryStream(bytes.ToArray()), Encoding.UTF8);
        reader.BaseStream.Position = Magic.Length;
        int format = reader.ReadUInt16();
        string version;
        try
        {
            version = reader.ReadString();
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or DecoderFallbackException)
        {
            throw new ReplayFileException("it is cut short or damaged");
        }
        bool keptOlder = anyVersion && format is >= OldestKeptFormat and < FormatVersion;
        if (format != FormatVersion && !keptOlder)
        {
            throw new ReplayFileException($"it was recorded by another version of the game ({Log.Escape(version, 80)}, replay format {format}); this is {gameVersion}, which plays format {FormatVersion}");
        }
        if (bytes.Length < HashBytes || !SHA256.HashData(bytes[..^HashBytes]).AsSpan().SequenceEqual(bytes[^HashBytes..]))
        {
            throw new ReplayFileException("it is damaged or cut short (its checksum does not match)");
        }
        if (version != gameVersion && !anyVersion)
        {
            throw new ReplayFileException($"it was recorded by another version of the game ({Log.Escape(version, 80)}); this is {gameVersion}, and a run plays back the same only on the version that drove it");
        }
        try
        {
            int bodyLength = reader.ReadInt32();
            int packedLength = reader.ReadInt32();
            if (bodyLength < 0 || bodyLength > MaxBodyBytes || packedLength < 0 || packedLength > bytes.Length)
            {
                throw new ReplayFileException("it is damaged (its sizes make no sense)");
            }
            var packed = reader.ReadBytes(packedLength);
            var body = new byte[bodyLength];
            using (var brotli = new BrotliStream(new MemoryStream(packed), CompressionMode.Decompress))
            {
                brotli.ReadExactly(body);
            }
            using var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
            return ReadBody(r, version, format);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or InvalidDataException or DecoderFallbackException or ArgumentOutOfRangeException or OverflowException)
        {
            throw new ReplayFileException("it is damaged (its contents do not read as a run)");
        }
    }

    private static void WriteBody(BinaryWriter w, Replay r, int format)
    {
        w.Write(r.Level);
        w.Write(r.Vehicle);
        w.Write(r.Livery);
        w.Write(r.Tyre);
        w.Write(r.ControlMode);
        w.Write(r.ClickCounter);
        w.Write(r.MemoryMb);
        var t = r.StartTime;
        w.Write(t.TimeScale);
        w.Write(t.TotalTime);
        w.Write(t.UnscaledTotalTime);
        w.Write(t.FixedTime);
        w.Write(t.FixedAccumulator);
        w.Write(t.FrameCount);
        if (format >= 2)
        {
            w.Write(r.Seed);
        }

        w.Write7BitEncodedInt(r.Prefs.Count);
        foreach (var p in r.Prefs)
        {
            w.Write(p.Key);
            w.Write((byte)p.Type);
            w.Write(p.Bits);
            w.Write(p.Text);
        }

        w.Write(r.Completed);
        w.Write(r.StartStep);
        w.Write(r.EndStep);
        WritePose(w, r.FinalPose);

        // Frame lengths: the bits' change from the frame before, which is nothing at a steady rate.
        w.Write7BitEncodedInt(r.Frames.Count);
        uint last = 0;
        foreach (float f in r.Frames)
        {
            uint bits = BitConverter.SingleToUInt32Bits(f);
            w.Write7BitEncodedInt((int)(bits ^ last));
            last = bits;
        }

        w.Write7BitEncodedInt(r.Events.Count);
        int lastFrame = 0;
        foreach (var e in r.Events)
        {
            w.Write7BitEncodedInt(e.Frame - lastFrame);
            lastFrame = e.Frame;
            w.Write((byte)e.Kind);
            w.Write(e.Target);
        }
        if (format >= 2)
        {
            WriteAdverts(w, r);
        }

        // The steps column by column, each as its change from the step before.
        w.Write7BitEncodedInt(r.Steps.Count);
        WriteColumn(w, r.Steps, s => s.Steer);
        WriteColumn(w, r.Steps, s => s.Throttle);
        WriteColumn(w, r.Steps, s => s.Brake);
        foreach (var s in r.Steps)
        {
            w.Write(s.Flags);
        }

        w.Write7BitEncodedInt(r.Checkpoints.Count);
        var previous = new uint[7];
        foreach (var pose in r.Checkpoints)
        {
            Span<float> values = [pose.Position.X, pose.Position.Y, pose.Position.Z, pose.Rotation.X, pose.Rotation.Y, pose.Rotation.Z, pose.Rotation.W];
            for (int i = 0; i < 7; i++)
            {
                uint bits = BitConverter.SingleToUInt32Bits(values[i]);
                w.Write7BitEncodedInt((int)(bits ^ previous[i]));
                previous[i] = bits;
            }
        }
    }

    private static Replay ReadBody(BinaryReader r, string version, int format)
    {
        var replay = new Replay
        {
            GameVersion = version,
            Level = r.ReadInt32(),
            Vehicle = r.ReadInt32(),
            Livery = r.ReadString(),
            Tyre = r.ReadInt32(),
            ControlMode = r.ReadInt32(),
            ClickCounter = r.ReadInt32(),
            MemoryMb = r.ReadInt32(),
            StartTime = new TimeState(r.ReadSingle(), r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadInt64()),
            Seed = format >= 2 ? r.ReadInt32() : 0,
        };
        int prefs = Count(r, 100_000);
        for (int i = 0; i < prefs; i++)
        {
            replay.Prefs.Add(new ReplayPref(r.ReadString(), (SettingType)r.ReadByte(), r.ReadInt32(), r.ReadString()));
        }
        replay.Completed = r.ReadBoolean();
        replay.StartStep = r.ReadInt32();
        replay.EndStep = r.ReadInt32();
        replay.FinalPose = ReadPose(r);

        int frames = Count(r, MaxBodyBytes);
        uint last = 0;
        for (int i = 0; i < frames; i++)
        {
            last ^= (uint)r.Read7BitEncodedInt();
            replay.Frames.Add(BitConverter.UInt32BitsToSingle(last));
        }

        int events = Count(r, MaxBodyBytes);
        int frame = 0;
        for (int i = 0; i < events; i++)
        {
            frame += r.Read7BitEncodedInt();
            replay.Events.Add(new ReplayEvent(frame, (ReplayEventKind)r.ReadByte(), r.ReadString()));
        }
        if (format >= 2)
        {
            ReadAdverts(r, replay);
        }

        int steps = Count(r, MaxBodyBytes);
        var steer = ReadColumn(r, steps);
        var throttle = ReadColumn(r, steps);
        var brake = ReadColumn(r, steps);
        for (int i = 0; i < steps; i++)
        {
            replay.Steps.Add(new ReplayStep(steer[i], throttle[i], brake[i], r.ReadByte()));
        }

        int checkpoints = Count(r, MaxBodyBytes);
        var previous = new uint[7];
        Span<float> values = stackalloc float[7];
        for (int k = 0; k < checkpoints; k++)
        {
            for (int i = 0; i < 7; i++)
            {
                previous[i] ^= (uint)r.Read7BitEncodedInt();
                values[i] = BitConverter.UInt32BitsToSingle(previous[i]);
            }
            replay.Checkpoints.Add(new BusPose(new Vector3(values[0], values[1], values[2]), new Quaternion(values[3], values[4], values[5], values[6])));
        }
        if (r.BaseStream.Position != r.BaseStream.Length)
        {
            throw new InvalidDataException("bytes after the run");
        }
        return Sane(replay) ? replay : throw new ReplayFileException("it is damaged (it names a level, a bus or controls the game does not have)");
    }

    // A file whose checksum holds may still have been made by hand: it must describe a run this game can play.
    private static bool Sane(Replay r)
    {
        const int most = DriverControls.Resolution;
        bool clocks = float.IsFinite(r.StartTime.TimeScale) && r.StartTime.TimeScale >= 0 && double.IsFinite(r.StartTime.TotalTime)
            && double.IsFinite(r.StartTime.UnscaledTotalTime) && double.IsFinite(r.StartTime.FixedTime) && double.IsFinite(r.StartTime.FixedAccumulator)
            && r.StartTime.FrameCount >= 0;
        return r.Level is >= 0 and < 5 && r.Vehicle is 0 or 1 && r.ControlMode is >= 0 and <= 2 && r.MemoryMb >= 0 && clocks
            && r.StartStep >= -1 && r.EndStep >= 0 && r.StartStep <= r.EndStep
            && r.Frames.TrueForAll(f => float.IsFinite(f) && f >= 0f)
            && r.Steps.TrueForAll(s => s.Steer is >= -most and <= most && s.Throttle is >= 0 and <= most && s.Brake is >= 0 and <= most)
            && r.Events.TrueForAll(e => e.Frame >= 0 && e.Frame < r.Frames.Count && Enum.IsDefined(e.Kind)
                && (e.Kind != ReplayEventKind.Focus || e.Target is FocusLost or FocusRegained))
            && SaneAdverts(r);
    }

    /// <summary>The focus events' two targets.</summary>
    public const string FocusLost = "background";

    public const string FocusRegained = "foreground";

    private static bool FullScreen(AdFormat format) => Enum.IsDefined(format) && format != AdFormat.Banner;

    private static bool SaneAdverts(Replay r)
    {
        var start = r.AdStart;
        return Enum.IsDefined(start.Network) && (start.Showing is not { } showing || FullScreen(showing))
            && start.Waiting.TrueForAll(w => Enum.IsDefined(w.Format) && w.Slot is >= 0 and < 8)
            && r.Adverts.TrueForAll(a => a.Frame >= 0 && a.Frame < r.Frames.Count && Enum.IsDefined(a.Kind) && Enum.IsDefined(a.Format)
                && a.Kind switch
                {
                    AdNoteKind.Asked => a.Request >= 0,
                    AdNoteKind.Answered => a.Request >= -start.Waiting.Count,
                    _ => a.Request == -1,
                });
    }

    private const byte NoneShowing = 255;

    private static void WriteAdverts(BinaryWriter w, Replay r)
    {
        var start = r.AdStart;
        w.Write(start.Present);
        w.Write((byte)start.Network);
        w.Write(start.Background);
        w.Write(start.LowMemory);
        w.Write(start.FocusSeen);
        w.Write(start.Loaded);
        w.Write(start.Showing is { } showing ? (byte)showing : NoneShowing);
        w.Write(start.ShowingRewardEarned);
        w.Write(start.BannersLoaded);
        w.Write(start.BannersShown);
        w.Write(start.BannersUnderAdvert);
        w.Write7BitEncodedInt(start.Responses.Count);
        foreach (int number in start.Responses)
        {
            w.Write7BitEncodedInt(number);
        }
        w.Write7BitEncodedInt(start.Waiting.Count);
        foreach (var load in start.Waiting)
        {
            w.Write((byte)load.Format);
            w.Write((byte)load.Slot);
        }
        w.Write7BitEncodedInt(r.Adverts.Count);
        int lastFrame = 0;
        foreach (var a in r.Adverts)
        {
            w.Write7BitEncodedInt(a.Frame - lastFrame);
            lastFrame = a.Frame;
            w.Write((byte)a.Kind);
            w.Write((byte)a.Format);
            WriteSigned(w, a.Request);
            WriteSigned(w, a.Code);
            w.Write(a.Message);
        }
    }

    private static void ReadAdverts(BinaryReader r, Replay replay)
    {
        var start = replay.AdStart;
        start.Present = r.ReadBoolean();
        start.Network = (InitializationState)r.ReadByte();
        start.Background = r.ReadBoolean();
        start.LowMemory = r.ReadBoolean();
        start.FocusSeen = r.ReadBoolean();
        start.Loaded = r.ReadByte();
        byte showing = r.ReadByte();
        start.Showing = showing == NoneShowing ? null : (AdFormat)showing;
        start.ShowingRewardEarned = r.ReadBoolean();
        start.BannersLoaded = r.ReadByte();
        start.BannersShown = r.ReadByte();
        start.BannersUnderAdvert = r.ReadByte();
        int responses = Count(r, 100);
        for (int i = 0; i < responses; i++)
        {
            start.Responses.Add(Count(r, int.MaxValue));
        }
        int waiting = Count(r, 1000);
        for (int i = 0; i < waiting; i++)
        {
            start.Waiting.Add(new ReplayWaitingLoad((AdFormat)r.ReadByte(), r.ReadByte()));
        }
        int adverts = Count(r, MaxBodyBytes);
        int frame = 0;
        for (int i = 0; i < adverts; i++)
        {
            frame += r.Read7BitEncodedInt();
            replay.Adverts.Add(new ReplayAdvert(frame, (AdNoteKind)r.ReadByte(), (AdFormat)r.ReadByte(), ReadSigned(r), ReadSigned(r), r.ReadString()));
        }
    }

    private static void WriteSigned(BinaryWriter w, int value) => w.Write7BitEncodedInt((value << 1) ^ (value >> 31));

    private static int ReadSigned(BinaryReader r)
    {
        uint zigzag = (uint)r.Read7BitEncodedInt();
        return (int)(zigzag >> 1) ^ -(int)(zigzag & 1);
    }

    private static int Count(BinaryReader r, int most)
    {
        int n = r.Read7BitEncodedInt();
        return n < 0 || n > most ? throw new InvalidDataException("a count out of range") : n;
    }

    private static void WriteColumn(BinaryWriter w, List<ReplayStep> steps, Func<ReplayStep, short> pick)
    {
        int last = 0;
        foreach (var s in steps)
        {
            int value = pick(s);
            WriteSigned(w, value - last);
            last = value;
        }
    }

    private static short[] ReadColumn(BinaryReader r, int count)
    {
        var column = new short[count];
        int last = 0;
        for (int i = 0; i < count; i++)
        {
            last += ReadSigned(r);
            column[i] = checked((short)last);
        }
        return column;
    }

    private static void WritePose(BinaryWriter w, BusPose pose)
    {
        w.Write(pose.Position.X);
        w.Write(pose.Position.Y);
        w.Write(pose.Position.Z);
        w.Write(pose.Rotation.X);
        w.Write(pose.Rotation.Y);
        w.Write(pose.Rotation.Z);
        w.Write(pose.Rotation.W);
    }

    private static BusPose ReadPose(BinaryReader r) =>
        new(new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()), new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
}
