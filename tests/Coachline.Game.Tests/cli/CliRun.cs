namespace Coachline.Game.Tests.Cli;

/// <summary>Runs the command line in this process and keeps what it printed.</summary>
internal sealed record CliRun(int ExitCode, string Output, string Error)
{
    public static CliRun Of(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Coachline.Cli.Run(args, output, error);
        return new CliRun(code, output.ToString(), error.ToString());
    }

    /// <summary>Runs a scenario headless on a fresh data folder.</summary>
    public static CliRun Scenario(string script, string dataDir)
    {
        string file = Path.Combine(dataDir, "scenario.txt");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(file, script);
        GameState.Reset();
        return Of("play", "--headless", "--script", file, "--data-dir", Path.Combine(dataDir, "data"));
    }
}
