
/*
 * Plays short scripts through the game in a real window and judges each run from outside, by exit
 * code, output and the files left behind. Each test writes its script to a temp folder, takes a
 * display from XServer, and blocks in Play until the game process has ended; only then are the
 * log, prefs and screenshot read. xUnit builds a new instance per test, so no folder is shared
 * between them.
 */
namespace Coachline.Game.Tests.Window;

[Collection(ChildProcessCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly TempFolder _temp = new();

    private string Folder => _temp.Path;

    public void Dispose() => _temp.Dispose();

    [WindowFact]
    public void The_window_opens_on_the_splash_reaches_the_main_menu_shows_a_real_picture_and_quits_cleanly()
    {
        string shot = Path.Combine(Folder, "menu.png");
        string script = Path.Combine(Folder, "window.txt");
        // The script leaves through the menu's own buttons, so the log must show the quit request
        // as well as exit code 0.
        File.WriteAllText(script, $"""
            wait-until scene MainMenu within 10
            wait 0.5
            screenshot "{shot}"
            click "Save & continue"
            wait-until active Canvas/Mainpanel within 4
            click "Quit"
            click "Leave"
            """);
        using var display = XServer.Start();

        // The game runs as its own process: raylib must own the main thread of whoever opens the window.
        var run = display.Play(script, Path.Combine(Folder, "data"), seconds: 120);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Contains("passed", run.Output, StringComparison.Ordinal);
        Assert.Contains("Quit requested", File.ReadAllText(Path.Combine(Folder, "data", "player.log")), StringComparison.Ordinal);
        // Without a sound card the game's own line says so; the sound library adds none of its own.
        Assert.DoesNotContain("ALSA lib", run.Error, StringComparison.Ordinal);

        var picture = PngPicture.Read(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // A window that drew nothing would still save a file of the right size; a plain black one
        // has 1 colour and fails here.
        int colours = picture.DistinctColours();
        Assert.True(colours > 200, $"the screenshot has only {colours} colours: not a real picture");
    }

    [WindowFact]
    public void A_screenshot_to_a_path_that_cannot_be_written_is_a_script_error_with_its_line()
    {
        // A regular file stands where the screenshot's folder should be, so the save fails
        // whatever the user's permissions.
        string blocker = Path.Combine(Folder, "a-file");
        File.WriteAllText(blocker, "");
        string shot = Path.Combine(blocker, "menu.png");
        string script = Path.Combine(Folder, "window.txt");
        File.WriteAllText(script, $"""
            wait-until pref HasStarted = 1 within 10
            screenshot "{shot}"
            """);
        using var display = XServer.Start();

        var run = display.Play(script, Path.Combine(Folder, "data"), seconds: 120);

        Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Contains($"script error: line 2: cannot save the screenshot '{shot}'", run.Error, StringComparison.Ordinal);
        // The failed script must still leave the prefs on disk.
        Assert.Contains("\"HasStarted\"", File.ReadAllText(Path.Combine(Folder, "data", "prefs.json")), StringComparison.Ordinal);
    }
}
