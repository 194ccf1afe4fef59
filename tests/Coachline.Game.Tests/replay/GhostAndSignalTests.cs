/*
 * Checks the ghost bus against the run it follows, and the replay left behind when a signal stops
 * the game. The pose test reads a recorded run directly, and the two ghost tests play a script
 * through CliRun. The signal test starts the game as a process, waits for its log to say that
 * recording has begun, signals it, then decodes and replays the file it left. Recorded runs come
 * from the shared fixture, and the tests that play the game take a new folder from it, so their
 * saves stay apart.
 */
using System.Globalization;
using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Level;
using Coachline.Game.Replays;
using Coachline.Game.Shell;
using Coachline.Game.Tests.Cli;

namespace Coachline.Game.Tests.Replay;

public sealed class GhostAndSignalTests(RecordedLevels recorded) : IClassFixture<RecordedLevels>
{
    [Fact]
    public void The_ghost_s_pose_at_a_written_step_is_the_recorded_one_and_between_them_it_blends()
    {
        var run = recorded.Read(3);
        // The first pick is the checkpoint after the start step: with a spacing of 50 and a start
        // at step 130 it would be 130 / 50 + 1 = 3, at step 150. The last pick is Count - 2
        // because the blend below also reads checkpoint k + 1.
        foreach (int k in (int[])[run.StartStep / Replays.Replay.CheckpointSteps + 1, 200, run.Checkpoints.Count - 2])
        {
            // PoseAt counts steps from the start step, checkpoints count from step 0, hence the
            // subtraction.
            double since = (k * Replays.Replay.CheckpointSteps) - run.StartStep;
            Assert.True(run.PoseAt(since).SameBits(run.Checkpoints[k]), $"checkpoint {k}");
            var half = run.PoseAt(since + (Replays.Replay.CheckpointSteps / 2.0)).Position;
            var a = run.Checkpoints[k].Position;
            var b = run.Checkpoints[k + 1].Position;
            Assert.True(Vector3.Distance(half, (a + b) / 2f) < 1e-3f, $"between {k} and {k + 1}");
        }
        // Outside the run the pose is held: a negative time gives the starting pose, a time past
        // the end the final one.
        Assert.True(run.PoseAt(0).SameBits(run.PoseAt(-50)));
        Assert.True(run.PoseAt(1e9).SameBits(run.FinalPose));
    }

    /// <summary>The autopilot drives the level as it drove the ghost's run: the ghost stays on the bus all the way.</summary>
    [Fact]
    public void Switched_on_the_ghost_drives_the_level_s_best_run_beside_the_bus()
    {
        string folder = recorded.NewFolder("ghost");
        string data = Path.Combine(folder, "data");
        string shelf = Path.Combine(data, ReplayShelf.FolderName);
        Directory.CreateDirectory(shelf);
        // The ghost follows the best run on the shelf, so the recorded file must lie there under
        // that name before the game loads the level.
        File.Copy(recorded.File(0), Path.Combine(shelf, ReplayShelf.BestName(0, 0)));
        double worst = 0;
        int seen = 0;
        var run = CliRun.Scenario("""
            ghost on
            load GamePlay level 0 vehicle 0
            autopilot on
            expect active GhostBus
            wait-until inactive @StartBtn within 20
            wait-until ghost-checked 400 within 200
            """, folder, commands =>
        {
            commands.Add("ghost", (ctx, line) => ctx.Host.Prefs.SetInt(PrefKeys.GhostBus, 1));
            // Polled until it has been asked N times; each poll also keeps the largest gap seen so
            // far, which is judged after the run.
            commands.AddCondition("ghost-checked", (ctx, args, _) =>
            {
                var ghost = ctx.Host.Scenes.Find(GhostBus.ObjectName)!.GetComponent<GhostBus>()!;
                var bus = Player.INSTANCE!.Transform;
                worst = Math.Max(worst, Vector3.Distance(ghost.Transform.Position, bus.Position));
                seen++;
                return (seen >= int.Parse(args[0].Text, CultureInfo.InvariantCulture), seen.ToString(CultureInfo.InvariantCulture));
            }, "the ghost checked N frames");
        });

        Assert.True(run.ExitCode == 0, run.Error + run.Output);
        // Drawn where the bus is drawn, to within the blend between two written poses: a step behind or ahead is 0.3 m at speed.
        Assert.InRange(worst, 0, 0.2);
    }

    [Fact]
    public void The_ghost_is_off_by_default()
    {
        var run = CliRun.Scenario("""
            load GamePlay level 0 vehicle 0
            expect inactive GhostBus
            """, recorded.NewFolder("no-ghost"));
        Assert.True(run.ExitCode == 0, run.Error + run.Output);
    }

    [Fact]
    public void A_run_stopped_by_a_signal_still_leaves_a_replay_that_plays_to_the_bit()
    {
        string folder = recorded.NewFolder("signal");
        string data = Path.Combine(folder, "data");
        string script = Path.Combine(folder, "drive.txt");
        // On the keys, never to finish: the run is under way whenever the signal comes.
        File.WriteAllText(script, "load GamePlay level 2 vehicle 0\nwait-until active @StartBtn within 5\nclick @StartBtn\nkey W 3000\n");
        using var game = GameProcess.Start(["play", "--headless", "--script", script, "--data-dir", data]);
        string log = Path.Combine(data, "player.log");
        var until = DateTime.UtcNow.AddSeconds(60);
        // The log counts levels from 1, so level index 2 reads as level 3. If the line does not
        // come within 60 seconds the loop ends anyway and the checks below decide.
        while (DateTime.UtcNow < until && !(File.Exists(log) && File.ReadAllText(log).Contains("Recording the run of level 3", StringComparison.Ordinal)))
        {
            Thread.Sleep(20);
        }
        // Some way into the drive.
        Thread.Sleep(800);
        game.Signal("TERM");
        var end = game.WaitForExit(30);
        Assert.Contains("stopped by SIGTERM", end.Error, StringComparison.Ordinal);

        string file = Assert.Single(Directory.GetFiles(Path.Combine(data, ReplayShelf.FolderName)));
        var stopped = ReplayCodec.Read(File.ReadAllBytes(file), RunRecorder.GameVersion);
        Assert.False(stopped.Completed);
        // Steps are kept from step 0, not from the start button, so their count must equal the end
        // step.
        Assert.True(stopped.EndStep > 0 && stopped.Steps.Count == stopped.EndStep, $"{stopped.EndStep} steps");
        var replay = CliRun.Of("replay", file, "--headless");
        Assert.True(replay.ExitCode == 0, replay.Error);
    }
}
