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
        using var platform = new RaylibPlatform(log, width: width, height: height);
        GameSession? session = null;
        using var display = WatchDisplay(() => session, error);
        session = GameSession.Open(dataDir, log, platform.Input, platform.Audio, platform.Fonts, problems: error);
        using (session)
        {
            try
            {
                var host = session.Host;
                host.Device.UrlOpener = OpenInBrowser;
                host.Start();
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
        using var platform = new RaylibPlatform(log, width: width, height: height);
        GameSession? session = null;
        using var display = WatchDisplay(() => session, error);
        // The script is the player: its hands replace the mouse and keyboard.
        var input = new ScriptedInput();
        session = GameSession.Open(dataDir, log, input, platform.Audio, platform.Fonts, problems: error);
        ScenarioResult result;
        using (session)
        {
            try
            {
                var host = session.Host;
                host.Start();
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
    /// The display going away ends the game as a stop signal does: what was written is saved,
    /// one line says why, and the exit code says whether the save held.
    /// </summary>
    private static DisplayLoss WatchDisplay(Func<GameSession?> session, TextWriter error) =>
        DisplayLoss.Watch(() =>
        {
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
