
/*
 * Plays one scripted tour of the menus in three real windows of different sizes and checks the
 * screenshots it leaves behind. All three games are launched on one shared display before the
 * first is waited for, and each writes to a folder of its own. The pictures are then read with
 * PngPicture, which gives their size and a count of colours.
 */
namespace Coachline.Game.Tests.Window;

public sealed class MenuWindowTests : IDisposable
{
    /// <summary>
    /// File names, without extension, of the screenshots expected in each run's shots folder. They
    /// have to match what the tour's script writes; a name without a picture fails the test.
    /// </summary>
    private static readonly string[] Shots = ["profile", "main", "settings", "garage", "garage-locked", "paint", "modes", "levels"];

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>The tour's script, found in the source tree above the test's output folder.</summary>
    private static string TourScript()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tests", "Coachline.Game.Tests", "window", "MenuTour.scenario");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException("MenuTour.scenario is not in the source tree");
    }

    [WindowFact]
    public void Every_menu_screen_draws_a_full_picture_at_a_small_a_usual_and_an_ultra_wide_window()
    {
        // As large as the widest and the tallest of the windows below, so that each one fits.
        using var display = XServer.Start("2560x1080x24");
        // The three windows run side by side: each is its own process with its own data folder.
        var runs = new List<(int Width, int Height, string Folder, Cli.GameProcess Game)>();
        foreach (var (width, height) in new[] { (1280, 720), (800, 600), (2560, 1080) })
        {
            string folder = Path.Combine(_temp.Path, $"{width}x{height}");
            Directory.CreateDirectory(folder);
            runs.Add((width, height, folder, display.Launch(
                ["play", "--size", $"{width}x{height}", "--script", TourScript(), "--data-dir", Path.Combine(folder, "data")],
                workingFolder: folder, renderThreads: 4, niceness: 10)));
        }
        foreach (var (width, height, folder, game) in runs)
        {
            using var _ = game;
            // The limit applies to each wait in turn. The later games keep running while an
            // earlier one is waited for, so they have often used up part of their work by then.
            var run = game.WaitForExit(180);
            Assert.True(run.ExitCode == 0, $"{width}x{height}: exit {run.ExitCode}\n{run.Output}\n{run.Error}");

            foreach (var shot in Shots)
            {
                var picture = PngPicture.Read(Path.Combine(folder, "shots", shot + ".png"));
                Assert.Equal((width, height), (picture.Width, picture.Height));
                int colours = picture.DistinctColours();
                Assert.True(colours > 200, $"{width}x{height} {shot}: only {colours} colours, not a real picture");
            }
        }
    }
}
