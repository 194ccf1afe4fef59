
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

        // A smaller window than usual: the drive is what is tested, and it draws sooner. The
        // longest test of the suite: its game asks for its full share of the processor.
        var run = display.Play(script, Path.Combine(Folder, "data"), renderThreads: 4, niceness: 0, seconds: 240, "--size", "640x360");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");

        foreach (var shot in (string[])[drive, pick])
        {
            var picture = PngPicture.Read(shot);
            int colours = picture.DistinctColours();
            Assert.True(colours > 300, $"{Path.GetFileName(shot)} has only {colours} colours: not the town");
        }
    }
}
