using Coachline.Engine;
using Coachline.Engine.Raylib;
using Coachline.Game.Scenes;
using Coachline.Game.Scenes.Audio;
using Coachline.Game.Shell;

namespace Coachline;

/// <summary>The command line: which host runs, on which data folder, and what the exit code says.</summary>
internal static class Cli
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int Usage = 2;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var (line, problem) = CommandLine.Parse(args);
        if (line is null)
        {
            error.WriteLine($"coachline: {problem}");
            error.WriteLine(CommandLine.Usage);
            return Usage;
        }
        if (line.Kind == CommandKind.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return Ok;
        }
        if (line.Kind == CommandKind.RenderMusic)
        {
            return RenderMusic(line.OutDir!, output, error);
        }

        RaylibPlatform.Antialias = line.Msaa;
        bool needsWindow = line.Kind == CommandKind.Window || (line.Kind is CommandKind.Play or CommandKind.Bench && !line.Headless);
        if (needsWindow && RaylibPlatform.DisplayProblem() is string noDisplay)
        {
            error.WriteLine(noDisplay);
            return Usage;
        }

        string dataDir = Path.GetFullPath(line.DataDir ?? DataFolder.Default());
        if (DataFolder.Prepare(dataDir) is string reason)
        {
            error.WriteLine($"coachline: cannot use the data folder {dataDir}: {reason}");
            return Usage;
        }

        return line.Kind switch
        {
            CommandKind.Prefs => PrintPrefs(dataDir, output, error),
            CommandKind.Play => Play(line, dataDir, output, error),
            CommandKind.Bench => Bench.Run(line, dataDir, output, error),
            _ => WindowHost.Run(dataDir, error, line.Autopilot),
        };
    }

    private static int PrintPrefs(string dataDir, TextWriter output, TextWriter error)
    {
        var log = GameSession.ConsoleLog(error);
        // Read-only: nothing here writes, so Dispose would flush nothing, but be explicit.
        var store = new SettingsStore(Path.Combine(dataDir, GameSession.PrefsFileName), log);
        foreach (var entry in store.Entries())
        {
            output.WriteLine(SettingsStore.FormatLine(entry));
        }
        return Ok;
    }

    private static int Play(CommandLine line, string dataDir, TextWriter output, TextWriter error)
    {
        string script;
        try
        {
            script = File.ReadAllText(line.Script!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"coachline: cannot read the script {line.Script}: {e.Message}");
            return Usage;
        }
        var commands = GameScenarioCommands.Create();
        var (lines, scriptError) = ScenarioRunner.Parse(script, commands);
        var result = scriptError
            ?? (line.Headless
                ? HeadlessHost.RunScenario(lines!, commands, dataDir, output, error)
                : WindowHost.RunScenario(lines!, commands, dataDir, output, error));
        (result.Outcome == ScenarioOutcome.Passed ? output : error).WriteLine(result.Message);
        return (int)result.Outcome;
    }

    private static int RenderMusic(string folder, TextWriter output, TextWriter error)
    {
        if (DataFolder.Prepare(folder) is string reason)
        {
            error.WriteLine($"coachline: cannot write to {folder}: {reason}");
            return Usage;
        }
        foreach (var track in MusicSynth.Tracks)
        {
            string path = Path.Combine(folder, MusicLibrary.FileName(track) + ".wav");
            File.WriteAllBytes(path, MusicSynth.ToWav(MusicSynth.Render(track, MusicLibrary.SampleRate), MusicLibrary.SampleRate));
            output.WriteLine(path);
        }
        return Ok;
    }
}
