using System.Diagnostics;

namespace Coachline.Game.Tests.Window;

public sealed class LevelWindowTests : IDisposable
{
    private readonly TempFolder _temp = new();

    private string Folder => _temp.Path;

    public void Dispose() => _temp.Dispose();

    [WindowFact]
    public void In_the_window_the_autopilot_drives_level_1_to_its_first_pick_up()
    {
        string drive = Path.Combine(Folder, "drive.png");
        string pick = Path.Combine(Folder, "pick.png");
        string script = Path.Combine(Folder, "level.txt");
        File.WriteAllText(script, $"""
            load GamePlay level 0 vehicle 0
            autopilot on
            wait-until active @StartBtn within 14
            wait-until speed > 25 within 15
            wait 3
            screenshot "{drive}"
            wait-until sequence PickL running within 60
            wait 9
            screenshot "{pick}"
            expect inactive @Controlers
            """);
        using var display = XServer.Start();

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "coachline.dll"), "play", "--script", script, "--data-dir", Path.Combine(Folder, "data")])
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DISPLAY"] = display.Display;
        start.Environment["LP_NUM_THREADS"] = "8";
        using var game = Process.Start(start)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(240_000), "the game did not reach the pick-up within four minutes");
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{output.Result}\n{error.Result}");

        foreach (var shot in (string[])[drive, pick])
        {
            var picture = PngPicture.Read(shot);
            var colours = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < picture.Height; y += 8)
            {
                for (int x = 0; x < picture.Width; x += 8)
                {
                    colours.Add(picture[x, y]);
                }
            }
            Assert.True(colours.Count > 300, $"{Path.GetFileName(shot)} has only {colours.Count} colours: not the town");
        }
    }
}
