using System.Diagnostics;

namespace Coachline.Game.Tests.Window;

public sealed class MenuWindowTests : IDisposable
{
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
        using var display = XServer.Start("2560x1080x24");
        // The three windows run side by side: each is its own process with its own data folder.
        var runs = new List<(int Width, int Height, string Folder, Process Game, Task<string> Output, Task<string> Error)>();
        foreach (var (width, height) in new[] { (1280, 720), (800, 600), (2560, 1080) })
        {
            string folder = Path.Combine(_temp.Path, $"{width}x{height}");
            Directory.CreateDirectory(folder);
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
            foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "coachline.dll"), "play", "--size", $"{width}x{height}", "--script", TourScript(), "--data-dir", Path.Combine(folder, "data")])
            {
                start.ArgumentList.Add(arg);
            }
            start.Environment["DISPLAY"] = display.Display;
            start.Environment["LP_NUM_THREADS"] = "4";
            var game = Process.Start(start)!;
            runs.Add((width, height, folder, game, game.StandardOutput.ReadToEndAsync(), game.StandardError.ReadToEndAsync()));
        }
        foreach (var (width, height, folder, game, output, error) in runs)
        {
            using var _ = game;
            Assert.True(game.WaitForExit(180_000), "the game did not finish within three minutes");
            Assert.True(game.ExitCode == 0, $"{width}x{height}: exit {game.ExitCode}\n{output.Result}\n{error.Result}");

            foreach (var shot in Shots)
            {
                var picture = PngPicture.Read(Path.Combine(folder, "shots", shot + ".png"));
                Assert.Equal((width, height), (picture.Width, picture.Height));
                var colours = new HashSet<(byte, byte, byte)>();
                for (int y = 0; y < picture.Height; y += 8)
                {
                    for (int x = 0; x < picture.Width; x += 8)
                    {
                        colours.Add(picture[x, y]);
                    }
                }
                Assert.True(colours.Count > 200, $"{width}x{height} {shot}: only {colours.Count} colours, not a real picture");
            }
        }
    }
}
