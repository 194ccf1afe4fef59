/*
 * Tests the replay file format at its limits: how small real runs are, whether the longest run
 * fits and survives a round trip, and how the replay command refuses a bad file. The refusal test
 * takes a good recorded file, has Spoil damage it in one way, runs the command on it and compares
 * exit code, message and folder contents. Several expected messages also pin the order of the
 * reader's checks, since a spoiled file can be wrong in more than one respect.
 */
using Coachline.Engine;
using Coachline.Game.Replays;
using Coachline.Game.Tests.Cli;

namespace Coachline.Game.Tests.Replay;

public sealed class ReplayFileTests(RecordedLevels recorded) : IClassFixture<RecordedLevels>
{
    /// <summary>Levels of about two and a half minutes: far below the 100 KB a three-minute level may take.</summary>
    [Fact]
    public void A_level_s_replay_is_small()
    {
        for (int level = 0; level < RecordedLevels.Levels; level++)
        {
            // 30 * 1024 is 30720 bytes; the lower bound of 1 rules out an empty file.
            Assert.InRange(recorded.Bytes(level).Length, 1, 30 * 1024);
        }
    }

    /// <summary>
    /// The longest run the game records: an hour of a player on the keys, frame lengths as a
    /// busy window hands them over. It must stay within the cap every replay is read under.
    /// </summary>
    [Fact]
    public void An_hour_s_drive_fits_the_replay_cap_and_reads_back_step_for_step()
    {
        var run = HourOnTheKeys();

        byte[] bytes = ReplayCodec.Write(run);
        var back = ReplayCodec.Read(bytes, RunRecorder.GameVersion);

        Assert.InRange(bytes.Length, 1, ReplayCodec.MaxFileBytes);
        // Steps and frames are compared in full, in order; for the checkpoints the count and the
        // last pose stand for the rest.
        Assert.Equal(run.Steps, back.Steps);
        Assert.Equal(run.Frames, back.Frames);
        Assert.Equal(run.Checkpoints.Count, back.Checkpoints.Count);
        Assert.True(run.Checkpoints[^1].SameBits(back.Checkpoints[^1]));
        Assert.Equal(run.RunSeconds, back.RunSeconds);
    }

    private static Replays.Replay HourOnTheKeys()
    {
        // The fixed seed gives the same run each time, so the size measured does not vary between
        // test runs.
        var random = new Random(7);
        var run = new Replays.Replay { GameVersion = RunRecorder.GameVersion, Completed = true, StartStep = 0, EndStep = RunRecorder.MaxSteps };
        // Six frames to five steps: at about 1/60 s a frame, a step spans about 0.02 s.
        // Multiplying first matters, as 6 / 5 alone would be 1 in whole numbers.
        for (int f = 0; f < RunRecorder.MaxSteps * 6 / 5; f++)
        {
            // The jitter is at most 0.002 s either way, so frames last from about 14.7 to 18.7 ms.
            run.Frames.Add(1f / 60f + (float)(random.NextDouble() - 0.5) * 0.004f);
        }
        float steer = 0f, towards = 0f, throttle = 0f;
        var position = new System.Numerics.Vector3(0f, 0.5f, 0f);
        float heading = 0f;
        for (int k = 0; k < RunRecorder.MaxSteps; k++)
        {
            // About once in 40 steps a new direction is drawn: -1, 0 or 1, possibly the same as
            // before.
            if (random.Next(40) == 0)
            {
                towards = random.Next(3) - 1;
            }
            // Keys ease the wheel over; the throttle is held most of the way.
            steer += Math.Clamp(towards - steer, -0.06f, 0.06f);
            // One step in ten aims at 0, the others at 1, and the change is held to 0.1 a step:
            // from 1.0 a single release gives 0.9, and the next press brings it back.
            throttle += Math.Clamp((random.Next(10) == 0 ? 0f : 1f) - throttle, -0.1f, 0.1f);
            var controls = new DriverControls { Steer = steer, Throttle = throttle, Brake = towards == 0f ? 0f : 0.2f, Keys = true };
            // The controls are turned into the stored step form here, before writing, so the steps
            // read back can be compared for exact equality.
            run.Steps.Add(ReplayStep.Of(controls));
            heading += steer * 0.01f;
            position += new System.Numerics.Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * throttle * 0.2f;
            // Step 0 writes a pose too, and the pose is taken after the step's movement has been
            // added.
            if (k % Replays.Replay.CheckpointSteps == 0)
            {
                run.Checkpoints.Add(new BusPose(position, System.Numerics.Quaternion.CreateFromYawPitchRoll(heading, 0f, 0f)));
            }
        }
        run.FinalPose = run.Checkpoints[^1];
        return run;
    }

    /// <summary>
    /// NotAReplay has no case of its own in Spoil and is served by the default; a new member
    /// without a case would silently get the same bytes.
    /// </summary>
    public enum Damage
    {
        FlipInVersion,
        FlipInBody,
        FlipInChecksum,
        CutToHalf,
        CutToThreeBytes,
        CutByOneByte,
        Empty,
        OtherVersion,
        OtherFormat,
        OlderFormat,
        OverTheCap,
        NotAReplay,
        NoSuchLevel,
        NaNFrame,
    }

    /// <summary>
    /// The message is matched as a part of the error text, so the expected strings may stop short,
    /// as with the older format.
    /// </summary>
    [Theory]
    [InlineData(Damage.FlipInVersion, "it is damaged or cut short (its checksum does not match)")]
    [InlineData(Damage.FlipInBody, "it is damaged or cut short (its checksum does not match)")]
    [InlineData(Damage.FlipInChecksum, "it is damaged or cut short (its checksum does not match)")]
    [InlineData(Damage.CutToHalf, "it is damaged or cut short (its checksum does not match)")]
    [InlineData(Damage.CutByOneByte, "it is damaged or cut short (its checksum does not match)")]
    [InlineData(Damage.CutToThreeBytes, "it is cut short")]
    [InlineData(Damage.Empty, "it is cut short")]
    [InlineData(Damage.OtherVersion, "it was recorded by another version of the game (0.0.1+0123456789ab)")]
    [InlineData(Damage.OtherFormat, "replay format 9")]
    [InlineData(Damage.OlderFormat, "replay format 1); this is ")]
    [InlineData(Damage.OverTheCap, "it is larger than any replay (2097152 bytes at most)")]
    [InlineData(Damage.NotAReplay, "it is not a Coachline replay")]
    [InlineData(Damage.NoSuchLevel, "it names a level, a bus or controls the game does not have")]
    [InlineData(Damage.NaNFrame, "it names a level, a bus or controls the game does not have")]
    public void A_damaged_cut_foreign_or_oversized_replay_is_refused_with_a_clear_message_and_nothing_is_touched(Damage damage, string message)
    {
        // The damage is part of the folder name, which keeps the cases from seeing each other's
        // files.
        string folder = recorded.NewFolder("refused-" + damage);
        string file = Path.Combine(folder, "run.clrp");
        File.WriteAllBytes(file, Spoil(recorded.Bytes(0), damage));
        // A neighbouring file lets the snapshot show that the refusal leaves the player's other
        // data alone.
        string beside = Path.Combine(folder, "prefs.json");
        File.WriteAllText(beside, "{}");
        var before = Snapshot(folder);

        var result = CliRun.Of("replay", file, "--headless");

        // Exit code 2 means the file could not be played at all; a replay that plays but parts
        // from its run exits with 1.
        Assert.Equal(2, result.ExitCode);
        Assert.Contains($"coachline: cannot play the replay {file}: ", result.Error, StringComparison.Ordinal);
        Assert.Contains(message, result.Error, StringComparison.Ordinal);
        // The refusal must be a single line: a stack trace or a second message would split into
        // more.
        Assert.Single(result.Error.TrimEnd().Split('\n'));
        Assert.Equal(before, Snapshot(folder));
    }

    [Fact]
    public void A_replay_file_that_is_not_there_is_named_and_exits_2()
    {
        // The folder exists but the file does not, and the message says "cannot read" where a
        // refused file gets "cannot play".
        string file = Path.Combine(recorded.NewFolder("missing"), "gone.clrp");

        var result = CliRun.Of("replay", file, "--headless");

        Assert.Equal(2, result.ExitCode);
        Assert.Contains($"coachline: cannot read the replay {file}: ", result.Error, StringComparison.Ordinal);
    }

    private static byte[] Spoil(byte[] good, Damage damage)
    {
        // Working on a copy leaves the good bytes whole for the cases that decode them again.
        var bytes = (byte[])good.Clone();
        switch (damage)
        {
            case Damage.FlipInVersion:
                // An XOR with a bit set always changes the byte. The checksum message is expected
                // here, so the checksum has to be tested before the version text is compared.
                bytes[8] ^= 0x01;
                return bytes;
            case Damage.FlipInBody:
                bytes[bytes.Length / 2] ^= 0x40;
                return bytes;
            case Damage.FlipInChecksum:
                bytes[^1] ^= 0x80;
                return bytes;
            case Damage.CutToHalf:
                return bytes[..(bytes.Length / 2)];
            case Damage.CutByOneByte:
                return bytes[..^1];
            case Damage.CutToThreeBytes:
                return bytes[..3];
            case Damage.Empty:
                return [];
            case Damage.OtherVersion:
                {
                    var run = ReplayCodec.Read(good, RunRecorder.GameVersion);
                    // Writing through the codec gives a matching checksum, which leaves the
                    // version as the reason to refuse.
                    return ReplayCodec.Write(new Replays.Replay
                    {
                        GameVersion = "0.0.1+0123456789ab",
                        Level = run.Level,
                        Frames = run.Frames,
                        Steps = run.Steps,
                    });
                }
            case Damage.NoSuchLevel:
                {
                    // Made by hand, checksum and all: sound as a file, not as a run.
                    var run = ReplayCodec.Read(good, RunRecorder.GameVersion);
                    return ReplayCodec.Write(new Replays.Replay { GameVersion = run.GameVersion, Level = 9, Frames = run.Frames, Steps = run.Steps });
                }
            case Damage.NaNFrame:
                {
                    var run = ReplayCodec.Read(good, RunRecorder.GameVersion);
                    // The run was decoded afresh for this case, so changing it in place reaches no
                    // other test.
                    run.Frames[10] = float.NaN;
                    return ReplayCodec.Write(run);
                }
            case Damage.OtherFormat:
                // The checksum is not brought up to date, yet the message must name the format:
                // the format byte has to be judged before the checksum.
                bytes[4] = 9;
                return bytes;
            case Damage.OlderFormat:
                // Written before runs kept their seed and what the adverts did.
                bytes[4] = 1;
                return bytes;
            case Damage.OverTheCap:
                {
                    // One byte over the cap, with the good replay in front and zeros behind; the
                    // size has to be the complaint, not the checksum.
                    var big = new byte[ReplayCodec.MaxFileBytes + 1];
                    bytes.CopyTo(big, 0);
                    return big;
                }
            default:
                // Fourteen bytes of JSON: long enough not to be reported as cut short, but without
                // a replay's opening bytes.
                return "{\"version\": 1}"u8.ToArray();
        }
    }

    /// <summary>
    /// One line per file, path and SHA-256, sorted because the order of GetFiles is not guaranteed.
    /// A file added, removed or changed alters the text; subfolders are not looked into.
    /// </summary>
    private static string Snapshot(string folder) => string.Join('\n', Directory.GetFiles(folder).Order(StringComparer.Ordinal)
        .Select(f => f + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))));
}
