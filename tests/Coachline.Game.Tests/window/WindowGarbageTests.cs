using System.Globalization;

namespace Coachline.Game.Tests.Window;

/// <summary>
/// What the window's own drawing allocates while the town goes by: the headless tests never run
/// the renderer, so a renderer that made garbage every frame (once, the minimap uploading what it
/// drew mid-drive) would show only here.
/// </summary>
public sealed class WindowGarbageTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [WindowFact]
    public void In_the_window_the_flight_over_the_town_and_the_drive_make_garbage_in_hardly_any_frame()
    {
        using var display = XServer.Start();
        // 600 frames of the flight over the town, then the drive with the minimap on; the first
        // pick-up's cut-scene and the runtime's own first uses are the few frames allowed.
        using var game = display.Launch(["bench", "--level", "0", "--frames", "1500", "--size", "426x240", "--data-dir", _temp.Path]);
        var run = game.WaitForExit(180);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");

        var figures = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(' '))
            .Where(f => f.Length == 3)
            .ToDictionary(f => f[0], f => double.Parse(f[1], CultureInfo.InvariantCulture));
        Assert.Equal(1500, figures["frames"]);
        Assert.True(figures["alloc_frames"] <= 30, $"{figures["alloc_frames"]} of 1500 frames made garbage ({figures["alloc_per_frame"]} B a frame)\n{run.Output}");
        Assert.Equal(0, figures["gen0"]);
    }
}
