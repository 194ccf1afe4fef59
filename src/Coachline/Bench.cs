using System.Diagnostics;
using System.Globalization;
using Coachline.Engine;
using Coachline.Engine.Raylib;

namespace Coachline;

/// <summary>
/// <c>coachline bench</c>: loads a scene, warms up, then measures frames. Headless it times
/// the game frame alone; in the window it times the frame and the drawing. Prints one line
/// a figure, in the form the closing notes quote.
/// </summary>
internal static class Bench
{
    private const int WarmUpFrames = 240;

    public static int Run(CommandLine line, string dataDir, TextWriter output, TextWriter error)
    {
        var log = GameSession.ConsoleLog(error);
        RaylibPlatform? platform = line.Headless ? null : new RaylibPlatform(log, vsync: false);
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
            host.Start(index);
            var frameMs = new double[line.Frames];
            var drawMs = new double[line.Frames];
            for (int i = 0; i < WarmUpFrames; i++)
            {
                session.ThrowIfStopRequested();
                Step(host, platform);
            }
            int gen0 = GC.CollectionCount(0);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < line.Frames; i++)
            {
                session.ThrowIfStopRequested();
                long start = Stopwatch.GetTimestamp();
                host.Frame(1f / 60f);
                if (platform is null)
                {
                    // Headless, the interface still builds what it would draw, so its cost counts.
                    host.Ui.BuildDrawList();
                }
                frameMs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (platform is not null)
                {
                    platform.PollWindow(host);
                    platform.Draw(host);
                    drawMs[i] = platform.LastDrawMilliseconds;
                }
            }
            double seconds = clock.Elapsed.TotalSeconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            string mode = platform is null ? "headless" : "window";
            var inv = CultureInfo.InvariantCulture;
            output.WriteLine(string.Create(inv, $"bench {line.Scene} {mode}: {line.Frames} frames in {seconds:0.000} s, {line.Frames / seconds:0} frames/s"));
            output.WriteLine(string.Create(inv, $"bench {line.Scene} {mode}: game frame p50 {Percentile(frameMs, 0.5):0.000} ms, p99 {Percentile(frameMs, 0.99):0.000} ms"));
            if (platform is not null)
            {
                output.WriteLine(string.Create(inv, $"bench {line.Scene} {mode}: draw p50 {Percentile(drawMs, 0.5):0.000} ms, p99 {Percentile(drawMs, 0.99):0.000} ms"));
            }
            output.WriteLine(string.Create(inv, $"bench {line.Scene} {mode}: allocated {bytes / (double)line.Frames:0.0} B/frame, gen0 collections {GC.CollectionCount(0) - gen0}, working set {Environment.WorkingSet / (1024 * 1024)} MB"));
            return Cli.Ok;
        }
        finally
        {
            platform?.Dispose();
        }
    }

    private static void Step(GameHost host, RaylibPlatform? platform)
    {
        host.Frame(1f / 60f);
        if (platform is not null)
        {
            platform.PollWindow(host);
            platform.Draw(host);
        }
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
