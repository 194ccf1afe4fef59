using System.Text;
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

    /// <summary>The game ran, but its last save did not reach the disk.</summary>
    public const int SaveFailed = 3;

    /// <summary>Something escaped the game loop; what was written was still saved on the way out.</summary>
    public const int Crashed = 4;

    /// <summary>A scenario is a page of commands; a file far larger is a mistake, not a script.</summary>
    public const long MaxScriptBytes = 1024 * 1024;

    /// <param name="extraCommands">Tests add scenario commands of their own here.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Action<ScenarioCommands>? extraCommands = null)
    {
        try
        {
            return Dispatch(args, output, error, extraCommands);
        }
        catch (GameStoppedException stopped)
        {
            // Asked here, not in a filter: the session's save on the way out has run only by now.
            if (GameSession.LostTheSave(stopped))
            {
                error.WriteLine($"coachline: {stopped.Message}, but the last save failed: what changed since the last good save is lost (player.log says what to do)");
                return SaveFailed;
            }
            error.WriteLine($"coachline: {stopped.Message}; what was written is saved");
            return Failed;
        }
#pragma warning disable CA1031 // the last line of defence: say what happened and exit with a code that says so
        catch (Exception e)
#pragma warning restore CA1031
        {
            string saved = GameSession.LostTheSave(e)
                ? "the save on the way out failed as well, so what changed since the last good save is lost"
                : "what was written was saved on the way out";
            error.WriteLine($"coachline: the game crashed ({e.GetType().Name}: {Log.Escape(e.Message, 500)}); {saved}, and player.log has the details");
            return Crashed;
        }
    }

    private static int Dispatch(IReadOnlyList<string> args, TextWriter output, TextWriter error, Action<ScenarioCommands>? extraCommands)
    {
        var (line, problem) = CommandLine.Parse(args);
        if (line is null)
        {
            error.WriteLine($"coachline: {Log.Escape(problem ?? "", 300)}");
            error.WriteLine(CommandLine.Usage);
            return Usage;
        }
        if (line.Kind == CommandKind.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return Ok;
        }
        if (line.Kind == CommandKind.Version)
        {
            output.WriteLine(BuildInfo.Describe);
            return Ok;
        }
        if (line.Kind == CommandKind.RenderMusic)
        {
            return RenderMusic(line.OutDir!, output, error);
        }
        if (line.Kind == CommandKind.Replay)
        {
            // A replay reads its one file and writes nothing: no data folder, no lock, no saved game touched.
            RaylibPlatform.Antialias = line.Msaa;
            return ReplayCommand.Run(line, output, error);
        }
        if (line.Kind == CommandKind.Bench && line.DataDir is null)
        {
            // A measurement plays a level to its end under the autopilot: it must never move the
            // player's coins, levels or best runs, nor wait for the game they have open. Without
            // a folder of its own it gets a fresh one, gone again afterwards.
            using var scratch = new ScratchFolder("coachline-bench-");
            return Launch(line with { DataDir = scratch.Path }, output, error, extraCommands);
        }
        return Launch(line, output, error, extraCommands);
    }

    private static int Launch(CommandLine line, TextWriter output, TextWriter error, Action<ScenarioCommands>? extraCommands)
    {
        string noHome = "";
        string? folder = line.DataDir ?? DataFolder.Default(out noHome);
        if (folder is null)
        {
            error.WriteLine($"coachline: there is no folder to keep the saved game in: {noHome}; name one with --data-dir DIR");
            return Usage;
        }
        string dataDir = Path.GetFullPath(folder);
        if (line.Kind == CommandKind.Prefs)
        {
            // Only reads: creates, moves and deletes nothing, so it is safe while the game runs.
            if (DataFolder.CheckReadable(dataDir) is string unreadable)
            {
                error.WriteLine($"coachline: cannot use the data folder {Log.Escape(dataDir)}: {unreadable}");
                return Usage;
            }
            return PrintPrefs(dataDir, output, error);
        }
        if (DataFolder.Prepare(dataDir) is string reason)
        {
            error.WriteLine($"coachline: cannot use the data folder {Log.Escape(dataDir)}: {Log.Escape(reason)}");
            return Usage;
        }
        // Before any window opens: a second copy of the game says so and leaves at once.
        using var owner = DataFolderLock.TryOwn(dataDir, out string taken);
        if (owner is null)
        {
            error.WriteLine($"coachline: {Log.Escape(taken)}");
            return Usage;
        }
        if (owner.Warning is string setAside)
        {
            error.WriteLine($"coachline: warning: {Log.Escape(setAside)}");
        }
        // Also before the window: saves this user may not read are left alone and named.
        try
        {
            _ = SettingsStore.Peek(Path.Combine(dataDir, GameSession.PrefsFileName));
        }
        catch (PrefsAccessException e)
        {
            error.WriteLine($"coachline: {Log.Escape(e.Message)}; fix its permissions, or run the game as the user it belongs to (it was left as it is)");
            return Usage;
        }

        Game.Ads.AdsSetup.DebugFromCommandLine = line.AdsDebug;

        RaylibPlatform.Antialias = line.Msaa;
        bool needsWindow = line.Kind == CommandKind.Window || (line.Kind is CommandKind.Play or CommandKind.Bench && !line.Headless);
        if (needsWindow && RaylibPlatform.DisplayProblem() is string noDisplay)
        {
            error.WriteLine(noDisplay);
            return Usage;
        }
        try
        {
            return line.Kind switch
            {
                CommandKind.Play => Play(line, dataDir, output, error, extraCommands),
                CommandKind.Bench => Bench.Run(line, dataDir, output, error),
                _ => WindowHost.Run(dataDir, error, line.Autopilot, line.Width, line.Height, line.HumanAutopilot),
            };
        }
        catch (PrefsAccessException e)
        {
            error.WriteLine($"coachline: {Log.Escape(e.Message)}; fix its permissions, or run the game as the user it belongs to (it was left as it is)");
            return Usage;
        }
    }

    private static int PrintPrefs(string dataDir, TextWriter output, TextWriter error)
    {
        PrefsView view;
        try
        {
            view = SettingsStore.Peek(Path.Combine(dataDir, GameSession.PrefsFileName));
        }
        catch (PrefsAccessException e)
        {
            error.WriteLine($"coachline: prefs: {Log.Escape(e.Message)}");
            return Usage;
        }
        if (view.Damage is not null)
        {
            error.WriteLine($"coachline: prefs: {Log.Escape(view.Damage)}");
            return Failed;
        }
        if (view.Note is not null)
        {
            error.WriteLine($"coachline: prefs: {Log.Escape(view.Note)}");
        }
        foreach (var entry in view.Entries)
        {
            // A typed name is the player's text: a control character in it must not reach the terminal.
            output.WriteLine(Log.Escape(SettingsStore.FormatLine(entry)));
        }
        return Ok;
    }

    private static int Play(CommandLine line, string dataDir, TextWriter output, TextWriter error, Action<ScenarioCommands>? extraCommands)
    {
        string shown = Log.Escape(line.Script!, 300);
        var read = SmallFile.Read(line.Script!, MaxScriptBytes, out var bytes, out var why);
        if (read != SmallFileResult.Read)
        {
            error.WriteLine($"coachline: cannot read the script {shown}: {Log.Escape(why)}");
            return Usage;
        }
        string script = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(bytes).TrimStart('\uFEFF');
        var commands = GameScenarioCommands.Create();
        extraCommands?.Invoke(commands);
        var (lines, scriptError) = ScenarioRunner.Parse(script, commands);
        bool saveFailed = false;
        var result = scriptError
            ?? (line.Headless
                ? HeadlessHost.RunScenario(lines!, commands, dataDir, output, error, out saveFailed)
                : WindowHost.RunScenario(lines!, commands, dataDir, output, error, out saveFailed, line.Width, line.Height));
        (result.Outcome == ScenarioOutcome.Passed ? output : error).WriteLine(Log.Escape(result.Message, keepNewlines: true));
        if (result.Outcome == ScenarioOutcome.Passed && saveFailed)
        {
            error.WriteLine("coachline: the scenario passed, but the last save failed (see the lines above)");
            return SaveFailed;
        }
        return (int)result.Outcome;
    }

    private static int RenderMusic(string folder, TextWriter output, TextWriter error)
    {
        if (DataFolder.Prepare(folder) is string reason)
        {
            error.WriteLine($"coachline: cannot write to {Log.Escape(folder)}: {Log.Escape(reason)}");
            return Usage;
        }
        foreach (var track in MusicSynth.Tracks)
        {
            string path = Path.Combine(folder, MusicLibrary.FileName(track) + ".wav");
            try
            {
                // A full disk leaves the old file or none, never half a WAV.
                DurableFile.Write(path, MusicSynth.ToWav(MusicSynth.Render(track, MusicLibrary.SampleRate), MusicLibrary.SampleRate));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"coachline: cannot write {Log.Escape(path)}: {Log.Escape(e.Message)}");
                return Failed;
            }
            output.WriteLine(path);
        }
        return Ok;
    }
}
