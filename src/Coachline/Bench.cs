using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Coachline.Engine;
using Coachline.Engine.Raylib;
using Coachline.Game.Garage;
using Coachline.Game.Level;
using Coachline.Game.Shell;

namespace Coachline;

/// <summary>
/// <c>coachline bench</c>: plays a level under the autopilot and measures its drive, one figure
/// a line as <c>name value unit</c>. The level's intro flight is played through undrawn (its
/// first frame is drawn, for <c>startup_ms</c>), so the frames measured are the ones a player
/// drives through; <c>--intro</c> measures from the level's start instead. In the window a frame
/// is the whole of it (game, drawing, present); headless it is the game frame and the interface
/// it would draw, and <c>sim_speed</c> says how much faster than real time the game runs.
/// <c>--bare</c> draws the same camera path and the same meshes straight through raylib, without
/// the engine, the sky, the fog, the interface or culling: the floor the game's own drawing is
/// measured against. Its <c>startup_ms</c> is the bare program's own: the runtime, the window
/// and sound device, the meshes handed to raylib and the first frame; it leaves out the game's
/// start (opened after the window, not beside it, to be left out exactly) and the bench's own
/// work before its first frame (playing the intro, recording the camera path).
/// </summary>
internal static class Bench
{
    /// <summary>Frames run before measuring: the first frames build atlases and caches.</summary>
    public const int WarmUpFrames = 120;

    private const float Step = 1f / 60f;

    /// <summary>Game time the intro may take before the bench gives up waiting for the drive.</summary>
    private const int MostIntroFrames = 60 * 90;

    /// <summary>The drive has begun once the autopilot has the bus moving this fast.</summary>
    private const float DrivingKmh = 10f;

    public static int Run(CommandLine line, string dataDir, TextWriter output, TextWriter error)
    {
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        var log = GameSession.ConsoleLog(error);
        var input = new ScriptedInput();
        GameSession OpenSession(RaylibPlatform? platform, Func<DeviceFacts>? facts) => GameSession.Open(dataDir, log, input, platform?.Audio, platform?.Fonts, facts);
        // Only the scene asked for is built; a name that is none builds nothing and is told.
        bool known = false;
        void Start(GameHost host)
        {
            int index = host.Scenes.IndexOf(line.Scene);
            known = index >= 0;
            if (!known)
            {
                return;
            }
            levels_Selection.LevelNO = line.Level;
            VehicleSelectionAfterAd._index = line.Vehicle;
            if (line.Scene == GameScenes.GamePlay)
            {
                Game.Autopilot.Autopilot.Enable(host);
            }
            host.Start(index);
        }
        GameSession OpenAndStart(RaylibPlatform? platform)
        {
            var opened = OpenSession(platform, null);
            try
            {
                Start(opened.Host);
                return opened;
            }
            catch (Exception)
            {
                opened.Dispose();
                throw;
            }
        }
        RaylibPlatform? platform = null;
        GameSession session;
        // The game's own start (its session and first scene), left out of the bare program's.
        double gameStartMs = 0;
        if (line.Headless)
        {
            session = OpenAndStart(null);
        }
        else if (line.Bare)
        {
            // The window first and the game after, not side by side: so the game's start can be
            // left out of the bare program's exactly.
            JitWarmUp.Start();
            platform = new RaylibPlatform(log, width: line.Width, height: line.Height, vsync: false);
            long gameStart = Stopwatch.GetTimestamp();
            try
            {
                session = OpenAndStart(platform);
            }
            catch (Exception)
            {
                platform.Dispose();
                throw;
            }
            gameStartMs = Stopwatch.GetElapsedTime(gameStart).TotalMilliseconds;
        }
        else
        {
            JitWarmUp.Start();
            (platform, session) = WindowHost.OpenWithGame(
                whileWindowOpens => new RaylibPlatform(log, width: line.Width, height: line.Height, vsync: false, whileWindowOpens: whileWindowOpens),
                OpenSession,
                Start);
        }
        try
        {
            using var _ = session;
            var host = session.Host;
            if (!known)
            {
                error.WriteLine($"coachline: bench: no scene named '{line.Scene}'");
                return Cli.Usage;
            }
            bool bare = line.Bare && platform is not null;
            // The first frame is drawn as a player would see it, so startup_ms means the same
            // whether or not the intro is measured.
            double startup = 0;
            // Playing the intro for bare is the bench's own work too: bare's start-up leaves it out.
            long benchWork = Stopwatch.GetTimestamp();
            if (bare)
            {
                host.Frame(Step);
            }
            else
            {
                Frame(host, platform);
                startup = SinceProcessStart();
            }
            if (line.Cars is int cars && TrafficSystem.Instance is { } traffic)
            {
                Game.Scenes.Town.TownTraffic.ReplaceCars(host, traffic.SceneObject, cars);
            }
            if (!line.Intro && line.Scene == GameScenes.GamePlay && !SkipIntro(session))
            {
                error.WriteLine($"coachline: bench: the bus was not driving after {MostIntroFrames / 60} s of the level");
                return Cli.Failed;
            }
            var figures = bare
                ? BareRun(session, platform!, line.Frames, gameStartMs + Stopwatch.GetElapsedTime(benchWork).TotalMilliseconds)
                : GameRun(session, platform, line.Frames) with { StartupMs = startup };
            Print(output, figures, platform is null);
            if (line.Cars is not null)
            {
                // How many were driving at the end, so a figure is never read for a town it was not.
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cars {TrafficSystem.Instance?.Cars.Count ?? 0} cars"));
            }
            return Cli.Ok;
        }
        finally
        {
            platform?.Dispose();
        }
    }

    private sealed record Figures(double[] FrameMs, long Bytes, int AllocFrames, int Gen0, int Gen1, int Gen2, double? StartupMs, double Simulated, double Wall, double CpuMs);

    /// <summary>Plays the level undrawn until the autopilot has the bus under way; false if it never gets going.</summary>
    private static bool SkipIntro(GameSession session)
    {
        var host = session.Host;
        for (int i = 0; i < MostIntroFrames; i++)
        {
            session.ThrowIfStopRequested();
            if (Singleton.Live(Player.INSTANCE)?.Car is { } car && car.SceneObject.ActiveInHierarchy && MathF.Abs(car.SpeedKmh) > DrivingKmh)
            {
                return true;
            }
            host.Frame(Step);
        }
        return false;
    }

    private static Figures GameRun(GameSession session, RaylibPlatform? platform, int frames)
    {
        var host = session.Host;
        for (int i = 0; i < WarmUpFrames; i++)
        {
            session.ThrowIfStopRequested();
            Frame(host, platform);
        }
        if (platform is null)
        {
            return Measure(session, frames, _ => Frame(host, null), () => host.Time.TotalTime, startupMs: 0, GC.GetAllocatedBytesForCurrentThread);
        }
        // In a window the game's work for a frame runs on the platform's worker while the frame
        // before is presented: its garbage counts too, and a frame is timed from one present to
        // the next, as the player sees it, not by the call that spans parts of two of them.
        return Measure(session, frames, _ => Frame(host, platform), () => host.Time.TotalTime, startupMs: 0,
            () => platform.AllocatedBytes, () => platform.LastPresentTimestamp);
    }

    /// <summary>Records the camera's path through the level with the game, then draws it again with raylib alone.</summary>
    private static Figures BareRun(GameSession session, RaylibPlatform platform, int frames, double benchWorkMs)
    {
        var host = session.Host;
        var path = new List<BareScene.View>(WarmUpFrames + frames);
        // Recording the path is the bench's own work, not the bare program's: its start-up leaves it out.
        long recording = Stopwatch.GetTimestamp();
        for (int i = 0; i < WarmUpFrames + frames; i++)
        {
            session.ThrowIfStopRequested();
            host.Frame(Step);
            path.Add(BareScene.ViewOf(host));
        }
        double recordingMs = Stopwatch.GetElapsedTime(recording).TotalMilliseconds;
        using var bare = BareScene.Capture(host);
        double startup = 0;
        for (int i = 0; i < WarmUpFrames; i++)
        {
            session.ThrowIfStopRequested();
            bare.Draw(path[i]);
            if (i == 0)
            {
                startup = SinceProcessStart() - benchWorkMs - recordingMs;
            }
        }
        // Bare draws play no game time: each frame stands for one step of it.
        return Measure(session, frames, i => bare.Draw(path[WarmUpFrames + i]), static () => 0, startup, GC.GetAllocatedBytesForCurrentThread) with { Simulated = frames * Step };
    }

    /// <summary>
    /// Times <paramref name="frames"/> calls of <paramref name="frame"/> and counts what they
    /// allocate (in all, and in how many frames) and collect; <paramref name="gameTime"/> gives
    /// the game time they played, <paramref name="allocatedBytes"/> the bytes allocated so far by
    /// the threads that run a frame. With <paramref name="presentedAt"/> (when the last picture
    /// was shown), a frame's time is from one picture to the next; without it, the call's own.
    /// </summary>
    private static Figures Measure(GameSession session, int frames, Action<int> frame, Func<double> gameTime, double? startupMs, Func<long> allocatedBytes, Func<long>? presentedAt = null)
    {
        var frameMs = new double[frames];
        var (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        // Read before the allocation count starts and after it ends: the reading (and the clock) make garbage of their own.
        var cpuFrom = ProcessorTime();
        var clock = new Stopwatch();
        long allocated = allocatedBytes();
        double playedFrom = gameTime();
        clock.Start();
        int allocFrames = 0;
        long shown = presentedAt?.Invoke() ?? 0;
        for (int i = 0; i < frames; i++)
        {
            session.ThrowIfStopRequested();
            long start = Stopwatch.GetTimestamp();
            long before = allocatedBytes();
            frame(i);
            allocFrames += allocatedBytes() > before ? 1 : 0;
            if (presentedAt is null)
            {
                frameMs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                continue;
            }
            long next = presentedAt();
            frameMs[i] = Stopwatch.GetElapsedTime(shown, next).TotalMilliseconds;
            shown = next;
        }
        double wall = clock.Elapsed.TotalSeconds;
        long bytes = allocatedBytes() - allocated;
        return new Figures(frameMs, bytes, allocFrames, GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2,
            startupMs, gameTime() - playedFrom, wall, (ProcessorTime() - cpuFrom).TotalMilliseconds);
    }

    private static void Frame(GameHost host, RaylibPlatform? platform)
    {
        if (platform is null)
        {
            // Headless play draws nothing, so neither does a headless bench.
            host.Frame(Step);
            return;
        }
        platform.Step(host, Step);
    }

    /// <summary>Processor time of the whole process, every thread (the software renderer's too).</summary>
    private static TimeSpan ProcessorTime()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }

    private static double SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }

    private static void Print(TextWriter output, Figures f, bool headless)
    {
        var inv = CultureInfo.InvariantCulture;
        void Line(string name, double value, string unit, string format = "0.000") =>
            output.WriteLine(string.Create(inv, $"{name} {value.ToString(format, inv)} {unit}"));
        Line("frames", f.FrameMs.Length, "frames", "0");
        Line("p50", Percentile(f.FrameMs, 0.50), "ms");
        Line("p95", Percentile(f.FrameMs, 0.95), "ms");
        Line("p99", Percentile(f.FrameMs, 0.99), "ms");
        Line("max", f.FrameMs.Max(), "ms");
        Line("alloc_per_frame", f.Bytes / (double)f.FrameMs.Length, "bytes", "0.0");
        // Steady frames make nothing; what is made comes at the level's events (a stop's
        // cut-scene starting, a zone switched on), and this says in how few frames.
        Line("alloc_frames", f.AllocFrames, "frames", "0");
        // Work done, whatever else the machine runs meanwhile: steadier than wall time on a busy host.
        Line("cpu_per_frame", f.CpuMs / f.FrameMs.Length, "ms");
        Line("gen0", f.Gen0, "collections", "0");
        Line("gen1", f.Gen1, "collections", "0");
        Line("gen2", f.Gen2, "collections", "0");
        using (var process = Process.GetCurrentProcess())
        {
            Line("peak_mb", process.PeakWorkingSet64 / (1024.0 * 1024.0), "MB", "0.0");
        }
        if (f.StartupMs is double startup)
        {
            Line("startup_ms", startup, "ms", "0");
        }
        if (headless)
        {
            Line("sim_speed", f.Simulated / Math.Max(1e-9, f.Wall), "x", "0.0");
        }
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
