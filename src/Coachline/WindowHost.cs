using System.Diagnostics;
using System.Runtime;
using Coachline.Engine;
using Coachline.Engine.Raylib;
using Coachline.Game.Shell;

namespace Coachline;

/// <summary>The game in its window: the frame loop paced by the display, drawing after every frame.</summary>
internal static class WindowHost
{
    /// <param name="autopilot">The autopilot drives every level the player starts.</param>
    /// <param name="human">The autopilot drives on the keys, as a player would.</param>
    public static int Run(string dataDir, TextWriter error, bool autopilot = false, int width = 1280, int height = 720, bool human = false)
    {
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        var log = GameSession.ConsoleLog(error, LogLevel.Info); // playing from a terminal, every line is worth seeing
        JitWarmUp.Start();
        var (platform, session) = OpenWithGame(
            whileWindowOpens => new RaylibPlatform(log, width: width, height: height, whileWindowOpens: whileWindowOpens),
            (platform, facts) => GameSession.Open(dataDir, log, platform.Input, platform.Audio, platform.Fonts, facts, problems: error),
            host =>
            {
                host.Device.UrlOpener = OpenInBrowser;
                host.Start();
            });
        using (platform)
        using (var display = WatchDisplay(() => session, platform, error))
        using (session)
        {
            try
            {
                var host = session.Host;
                if (autopilot)
                {
                    Game.Autopilot.Autopilot.Enable(host, human ? Game.Autopilot.AutopilotStyle.Human : Game.Autopilot.AutopilotStyle.Smooth, seed: 1);
                }
                while (!platform.ShouldClose && !host.Device.QuitRequested && !session.StopRequested)
                {
                    platform.Step(host, platform.FrameDelta);
                }
            }
            catch (Exception e) when (session.ReportCrash(e))
            {
                throw;
            }
        }
        return session.FinalSaveFailed ? Cli.SaveFailed : Cli.Ok;
    }

    /// <param name="saveFailed">Set when the save at the end failed.</param>
    public static ScenarioResult RunScenario(IReadOnlyList<ScenarioLine> lines, ScenarioCommands commands, string dataDir, TextWriter output, TextWriter error, out bool saveFailed, int width = 1280, int height = 720)
    {
        var log = GameSession.ConsoleLog(error);
        JitWarmUp.Start();
        // The script is the player: its hands replace the mouse and keyboard.
        var input = new ScriptedInput();
        var (platform, session) = OpenWithGame(
            whileWindowOpens => new RaylibPlatform(log, width: width, height: height, whileWindowOpens: whileWindowOpens),
            (platform, facts) => GameSession.Open(dataDir, log, input, platform.Audio, platform.Fonts, facts, problems: error),
            host => host.Start());
        ScenarioResult result;
        using (platform)
        using (var display = WatchDisplay(() => session, platform, error))
        using (session)
        {
            try
            {
                var host = session.Host;
                var context = new ScenarioContext(host, input, session.Captured, output)
                {
                    StepFrame = delta => platform.Step(host, delta),
                    AfterFrame = session.ThrowIfStopRequested,
                    Screenshot = platform.SaveScreenshot,
                };
                result = ScenarioRunner.Run(lines, context, commands);
            }
            catch (Exception e) when (session.ReportCrash(e))
            {
                throw;
            }
        }
        saveFailed = session.FinalSaveFailed;
        return result;
    }

    /// <summary>
    /// Opens the window and, on a worker meanwhile, the game: its session and its first scene
    /// (<paramref name="start"/>), so the first frame waits for the longer of the two rather
    /// than for both. The scene is built as it would be after the window, and a failure on
    /// either side ends the start as it would have: the game is closed (its saves kept) when
    /// the window fails, the window when the game does.
    /// </summary>
    public static (RaylibPlatform Platform, GameSession Session) OpenWithGame(
        Func<Action<RaylibPlatform>, RaylibPlatform> openWindow, Func<RaylibPlatform, Func<DeviceFacts>, GameSession> openSession, Action<GameHost> start)
    {
        // Asking the machine about its network takes a while, and so does reading the music
        // the menu plays: both start first, beside everything else.
        var facts = Task.Run(DeviceFacts.FromMachine);
        Game.Scenes.MusicLibrary.Prefetch();
        Task<GameSession>? building = null;
        RaylibPlatform platform;
        try
        {
            // A thread of its own: the pool is busy then (fonts, music, warm-up), and the game's
            // start is what the first frame waits for.
            platform = openWindow(opening => building = Task.Factory.StartNew(
                () => StartGame(() => openSession(opening, () => facts.GetAwaiter().GetResult()), start),
                CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));
        }
        catch (Exception)
        {
            CloseBuilt(building);
            throw;
        }
        GameSession session;
        try
        {
            session = (building ?? throw new InvalidOperationException("The window opened without starting the game.")).GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            platform.Dispose();
            throw;
        }
        // From here on the game runs on this thread, the window's.
        session.Host.MakeCurrent();
        return (platform, session);
    }

    /// <summary>The window failed: the game built meanwhile (if it was) is closed in order, its saves flushed.</summary>
    private static void CloseBuilt(Task<GameSession>? building)
    {
        if (building is null)
        {
            return;
        }
        try
        {
            building.GetAwaiter().GetResult().Dispose();
        }
#pragma warning disable CA1031 // the window's failure is the one to report; the game's own was logged
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    private static GameSession StartGame(Func<GameSession> openSession, Action<GameHost> start)
    {
        var session = openSession();
        try
        {
            start(session.Host);
            return session;
        }
        catch (Exception e) when (session.ReportCrash(e))
        {
            throw;
        }
        catch (Exception)
        {
            session.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The display going away ends the game as a stop signal does: what was written is saved,
    /// one line says why, and the exit code says whether the save held.
    /// </summary>
    private static DisplayLoss WatchDisplay(Func<GameSession?> session, RaylibPlatform platform, TextWriter error) =>
        DisplayLoss.Watch(() =>
        {
            // Found while the window presents, the game's frame may be running beside it:
            // the save waits for it to end.
            platform.WaitForGameFrame();
            bool saved = session()?.StopForLostDisplay() ?? true;
            error.WriteLine(saved
                ? "coachline: the display went away; what was written is saved"
                : "coachline: the display went away, and the last save failed: what changed since the last good save is lost (player.log says what to do)");
            error.Flush();
            return saved ? Cli.Failed : Cli.SaveFailed;
        });

    private static void OpenInBrowser(Uri uri)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            // The link goes as one argument, never through a shell.
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var _ = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // No browser on this desktop: the game goes on.
        }
    }
}
