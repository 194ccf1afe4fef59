namespace Coachline.Game.Tests.Window;

/// <summary>
/// The X display going away under a running game (a logout, a crashed X server, a dropped
/// forwarded display), shown with a real Xvfb that the test ends: the game saves what was
/// written, logs that it stopped, and exits 1 with one line saying the display went away.
/// </summary>
public sealed class DisplayLossTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public enum Run
    {
        Window,
        ScenarioInTheWindow,
    }

    private string Data => Path.Combine(_temp.Path, "data");

    public void Dispose() => _temp.Dispose();

    [XvfbTheory]
    [InlineData(Run.Window)]
    [InlineData(Run.ScenarioInTheWindow)]
    public void The_display_going_away_saves_logs_the_stop_and_says_so_in_one_line(Run run)
    {
        string shot = Path.Combine(_temp.Path, "picked.png");
        string script = Path.Combine(_temp.Path, "pick.txt");
        // An avatar picked on the profile screen is written without a save of its own; the
        // screenshot after it tells the test the pick has happened.
        File.WriteAllText(script, $"""
            wait-until scene MainMenu within 30
            click Canvas/profilepnl/Card/Select_penel/Avatar3
            screenshot "{shot}"
            wait-until scene Nowhere within 86400
            """);
        string[] args = run == Run.Window ? ["--data-dir", Data] : ["play", "--script", script, "--data-dir", Data];
        using var display = XServer.Start(own: true);
        using var game = display.Launch(args);
        WaitFor(() => run == Run.Window ? Log().Contains("Now playing", StringComparison.Ordinal) : File.Exists(shot), "the game to reach the menu");
        // First-run values only reach the disk at the exit: none has been saved yet.
        Assert.False(File.Exists(Path.Combine(Data, "prefs.json")));

        display.Crash();
        var end = game.WaitForExit(30);

        Assert.True(end.ExitCode == 1, $"exit {end.ExitCode}\n{end.Output}\n{end.Error}");
        var line = Assert.Single(end.Error.Split('\n'), l => l.Contains("display went away", StringComparison.Ordinal));
        Assert.Equal("coachline: the display went away; what was written is saved", line);
        Assert.DoesNotContain("X connection", end.Error, StringComparison.Ordinal);
        Assert.Contains("Stopping: the connection to the display was lost", Log(), StringComparison.Ordinal);
        Assert.EndsWith("Coachline stopped", Log().TrimEnd(), StringComparison.Ordinal);
        var prefs = Cli.CliRun.Of("prefs", "--data-dir", Data);
        Assert.Contains("HasStarted int 1", prefs.Output, StringComparison.Ordinal);
        if (run == Run.ScenarioInTheWindow)
        {
            Assert.Contains("UserProfile int 3", prefs.Output, StringComparison.Ordinal);
        }
    }

    private string Log()
    {
        string path = Path.Combine(Data, "player.log");
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    private static void WaitFor(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, $"waited 60 s for {what}");
            Thread.Sleep(50);
        }
    }
}
