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
/// <c>coachline bench</c>: plays a level under the autopilot and measures it, one figure a
/// line as <c>name value unit</c>. In the window a frame is the whole of it (game, drawing,
/// present); headless it is the game frame and the interface it would draw, and
/// <c>sim_speed</c> says how much faster than real time the game runs. <c>--bare</c> draws
/// the same camera path and the same meshes straight through raylib, without the engine:
/// the baseline the game's own drawing is measured against.
/// </summary>
internal static class Bench
{
    /// <summary>Frames run before measuring: the first frames build atlases and caches.</summary>
    public const int WarmUpFrames = 120;

    private const float Step = 1f / 60f;

    public static int Run(CommandLine line, string dataDir, TextWriter output, TextWriter error)
    {
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        var log = GameSession.ConsoleLog(error);
        if (!line.Headless)
        {
            JitWarmUp.Start();
        }
        RaylibPlatform? platform = line.Headless ? null : new RaylibPlatform(log, width: line.Width, height: line.Height, vsync: false);
        try
        {
            var input = new ScriptedInput();
            using var session = GameSession.Open(dataDir, log, input, platform?.Audio, platform?.Fonts);
            var host = session.Host;
            int index = host.Scenes.IndexOf(line.Scene);
            if (index < 0)
            {
                error.WriteLine($"coachline: bench: no scene named '{line.Scene}'");
                return Cli.Usage;
            }
            levels_Selection.LevelNO = line.Level;
            VehicleSelectionAfterAd._index = line.Vehicle;
            if (line.Scene == GameScenes.GamePlay)
            {
                Game.Autopilot.Autopilot.Enable(host);
            }
            host.Start(index);
            var figures = line.Bare && platform is not null
                ? BareRun(session, platform, line.Frames)
                : GameRun(session, platform, line.Frames);
            Print(output, figures, platform is null);
            return Cli.Ok;
        }
        finally
        {
            platform?.Dispose();
        }
    }

    private sealed record Figures(double[] FrameMs, long Bytes, int Gen0, int Gen1, int Gen2, double StartupMs, double Simulated, double Wall);

    private static Figures GameRun(GameSession session, RaylibPlatform? platform, int frames)
    {
        var host = session.Host;
        double startup = 0;
        for (int i = 0; i < WarmUpFrames; i++)
        {
            session.ThrowIfStopRequested();
            Frame(host, platform);
            if (i == 0)
            {
                startup = SinceProcessStart();
            }
        }
        var frameMs = new double[frames];
        var (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        double simulatedFrom = host.Time.TotalTime;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            session.ThrowIfStopRequested();
            long start = Stopwatch.GetTimestamp();
            Frame(host, platform);
            frameMs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        double wall = clock.Elapsed.TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        return new Figures(frameMs, bytes, GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2,
            startup, host.Time.TotalTime - simulatedFrom, wall);
    }

    /// <summary>Records the camera's path through the level with the game, then draws it again with raylib alone.</summary>
    private static Figures BareRun(GameSession session, RaylibPlatform platform, int frames)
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
                startup = SinceProcessStart() - recordingMs;
            }
        }
        var frameMs = new double[frames];
        var (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            session.ThrowIfStopRequested();
            long start = Stopwatch.GetTimestamp();
            bare.Draw(path[WarmUpFrames + i]);
            frameMs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        double wall = clock.Elapsed.TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        return new Figures(frameMs, bytes, GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2,
            startup, frames * Step, wall);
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
        Line("gen0", f.Gen0, "collections", "0");
        Line("gen1", f.Gen1, "collections", "0");
        Line("gen2", f.Gen2, "collections", "0");
        using (var process = Process.GetCurrentProcess())
        {
            Line("peak_mb", process.PeakWorkingSet64 / (1024.0 * 1024.0), "MB", "0.0");
        }
        Line("startup_ms", f.StartupMs, "ms", "0");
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
