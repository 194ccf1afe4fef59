/*
 * Plays recorded runs again and checks that they end where they ended, bit for bit. Some tests go
 * through the replay command and judge its exit code and text; others call Play, which builds a
 * headless host with empty settings, steps the playback frame by frame until it is over and
 * returns it for inspection. A null Verdict means the replay kept to its run. Other tests edit a
 * decoded run first, to show that changed controls are noticed and that a changed seed alters the
 * paint but not the poses.
 */
using Coachline.Engine;
using Coachline.Game.Replays;
using Coachline.Game.Shell;
using Coachline.Game.Tests.Cli;

namespace Coachline.Game.Tests.Replay;

public sealed class ReplayPlaybackTests(RecordedLevels recorded) : IClassFixture<RecordedLevels>
{
    [Theory]
    [MemberData(nameof(Level.LevelRun.EveryLevel), MemberType = typeof(Level.LevelRun))]
    public void A_recorded_run_of_each_level_replayed_headless_ends_where_it_ended_to_the_bit(int level)
    {
        var run = recorded.Read(level);
        Assert.True(run.Completed);
        Assert.Equal(level, run.Level);
        // The fixture drives odd levels with vehicle 1 and even ones with vehicle 0.
        Assert.Equal(level % 2, run.Vehicle);
        Assert.InRange(run.StartStep, 0, run.EndStep);

        var playback = Play(run);

        Assert.Null(playback.Verdict());
        Assert.True(playback.EndedCompleted);
        Assert.Equal(run.EndStep, playback.StepCount);
        Assert.True(playback.EndPose.SameBits(run.FinalPose));
    }

    [Fact]
    public void The_command_replays_a_file_headless_and_says_it_ended_to_the_bit()
    {
        // File(2) is level index 2 with vehicle 0, which the output calls level 3 with the city
        // bus.
        var result = CliRun.Of("replay", recorded.File(2), "--headless", "--speed", "4");

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("replay of level 3 with the city bus, completed in ", result.Output, StringComparison.Ordinal);
        Assert.Contains("it ended where its run ended, to the bit", result.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_whose_controls_were_changed_exits_1_naming_the_first_step_where_it_parts()
    {
        var run = recorded.Read(0);
        // Counted from the start step, so the bus is under way when the wheel is turned.
        int changed = run.StartStep + 600;
        var step = run.Steps[changed];
        // Full lock to the side away from the recorded steering, or to the positive side if it was
        // 0; the value therefore differs from the recorded one whatever that was.
        run.Steps[changed] = step with { Steer = (short)(step.Steer > 0 ? -DriverControls.Resolution : DriverControls.Resolution) };
        string file = Path.Combine(recorded.NewFolder("changed"), "changed.clrp");
        // Written anew by the codec, the file has a valid checksum and is played rather than
        // refused.
        File.WriteAllBytes(file, ReplayCodec.Write(run));

        var result = CliRun.Of("replay", file, "--headless");

        Assert.Equal(1, result.ExitCode);
        // The wheel turns in this step; the body stands elsewhere from the next pose written down.
        int parts = ((changed / Replays.Replay.CheckpointSteps) + 1) * Replays.Replay.CheckpointSteps;
        Assert.Contains($"the replay parts from its run at step {parts}: the bus stood at (", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_run_driven_on_the_keys_with_the_pause_and_the_way_back_to_the_road_replays_to_the_bit()
    {
        string data = recorded.NewFolder("by-hand");
        var drive = CliRun.Scenario("""
            load GamePlay level 1 vehicle 0
            wait-until active @StartBtn within 5
            click @StartBtn
            wait-until active @Controlers within 20
            key W 4
            key D 0.8
            key Escape
            wait 1.5
            key P
            key W 2
            key A 0.5
            key R
            wait 3
            key S 1.2
            wait 0.5
            """, data);
        Assert.True(drive.ExitCode == 0, drive.Error + drive.Output);
        // The scenario keeps its game data in a "data" folder below the one it was given.
        string file = Assert.Single(Directory.GetFiles(Path.Combine(data, "data", ReplayShelf.FolderName)));
        var run = ReplayCodec.Read(File.ReadAllBytes(file), RunRecorder.GameVersion);
        Assert.False(run.Completed);
        // Escape pauses and P resumes, and both are recorded as the same Pause action; R gives the
        // one BackToRoad.
        Assert.Equal(2, run.Events.Count(e => e.Kind == ReplayEventKind.Action && e.Target == "Pause"));
        Assert.Single(run.Events, e => e.Kind == ReplayEventKind.Action && e.Target == "BackToRoad");
        // Without a steered step marked as coming from the keys, the replay below would prove
        // nothing about keyboard driving.
        Assert.Contains(run.Steps, s => s.Steer != 0 && (s.Flags & ReplayStep.KeysFlag) != 0);

        var result = CliRun.Of("replay", file, "--headless");

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("not completed: it ended where its run ended, to the bit", result.Output, StringComparison.Ordinal);
    }

    /// <summary>The repaint is drawn from the run's seed: the replay paints the bus as its run did, and another seed paints it otherwise, poses untouched.</summary>
    [Fact]
    public void The_service_bay_repaints_the_bus_in_its_run_s_livery_in_the_replay()
    {
        var run = recorded.Read(4);
        string key = PrefKeys.PlayerTexture(run.Vehicle);
        string painted;
        // These are the settings the recorded run itself saved; the store is closed again before
        // the replay starts.
        using (var saved = new SettingsStore(Path.Combine(recorded.DataFolders[4], "prefs.json"), new Log()))
        {
            painted = saved.GetString(key);
        }
        string replayed = "";

        // Play starts from empty settings, so a livery found at the end was painted during the
        // replay.
        var playback = Play(run, atEnd: host => replayed = host.Prefs.GetString(key));

        Assert.Null(playback.Verdict());
        Assert.NotEqual("", painted);
        Assert.Equal(painted, replayed);

        int liveries = playback.Bus!.availableTextures.Length;
        // The expected livery is the first number drawn from a Random made with the run's seed.
        int pick = new Random(run.Seed).Next(liveries);
        // Takes the lowest seed from 1 to 1000 whose first draw is another livery; First throws if
        // there is none, which would happen with a single livery.
        run.Seed = Enumerable.Range(1, 1000).First(seed => new Random(seed).Next(liveries) != pick);
        var reseeded = Play(run, atEnd: host => replayed = host.Prefs.GetString(key));
        // The playback still agrees with its run: the paint plays no part in the poses compared.
        Assert.Null(reseeded.Verdict());
        Assert.NotEqual(painted, replayed);
    }

    /// <param name="beforeFrame">Runs before each frame (a window's doings).</param>
    /// <param name="atEnd">Runs once the run is over, before the game shuts down.</param>
    internal static ReplayPlayback Play(Replays.Replay run, Action<GameHost, ReplayPlayback>? beforeFrame = null, Action<GameHost>? atEnd = null)
    {
        // The folder and the settings store are gone once this returns, so anything wanted from
        // the host's settings must be read in atEnd.
        using var temp = new TempFolder();
        var log = new Log();
        using var prefs = new SettingsStore(Path.Combine(temp.Path, "prefs.json"), log);
        var host = new GameHost(new HostOptions { Prefs = prefs, Log = log, Input = new ScriptedInput() });
        // The scenes must be known to the host before the playback starts and loads one.
        GameScenes.Register(host.Scenes);
        var playback = ReplayPlayback.Start(host, run);
        // The hook runs before the first frame too, and PlayFrame returns false once the run is
        // over.
        do
        {
            beforeFrame?.Invoke(host, playback);
        }
        while (playback.PlayFrame());
        atEnd?.Invoke(host);
        host.Shutdown();
        return playback;
    }
}
