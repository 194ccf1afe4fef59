namespace Coachline.Game.Tests.Cli;

/// <summary>Runs the command line in this process and keeps what it printed.</summary>
internal sealed record CliRun(int ExitCode, string Output, string Error)
{
    public static CliRun Of(params string[] args) => With(null, args);

    /// <summary>Runs the command line with scenario commands of the test's own added.</summary>
    public static CliRun With(Action<Engine.ScenarioCommands>? extraCommands, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Coachline.Cli.Run(args, output, error, extraCommands);
        return new CliRun(code, output.ToString(), error.ToString());
    }

    /// <summary>Runs a scenario headless on a fresh data folder.</summary>
    public static CliRun Scenario(string script, string dataDir, Action<Engine.ScenarioCommands>? extraCommands = null)
    {
        string file = Path.Combine(dataDir, "scenario.txt");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(file, script);
        return With(extraCommands, "play", "--headless", "--script", file, "--data-dir", Path.Combine(dataDir, "data"));
    }
}
