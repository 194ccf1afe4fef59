using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime;
using Coachline.Engine;
using Coachline.Engine.Raylib;
using Coachline.Game.Shell;

namespace Coachline;

/// <summary>The game in its window: the frame loop paced by the display, drawing after every frame.</summary>
internal static class WindowHost
{
    /// <param name="autopilot">The autopilot drives every level the player starts.</param>
    public static int Run(string dataDir, TextWriter error, bool autopilot = false, int width = 1280, int height = 720)
    {
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        var log = GameSession.ConsoleLog(error, LogLevel.Info); // playing from a terminal, every line is worth seeing
        using var platform = new RaylibPlatform(log, width: width, height: height);
        using var session = GameSession.Open(dataDir, log, platform.Input, platform.Audio, platform.Fonts);
        var host = session.Host;
        host.Device.UrlOpener = OpenInBrowser;
        using var stop = new StopSignals();
        host.Start();
        if (autopilot)
        {
            Game.Autopilot.Autopilot.Enable(host);
        }
        while (!platform.ShouldClose && !host.Device.QuitRequested && !stop.Requested)
        {
            platform.PollWindow(host);
            host.Frame(platform.FrameDelta);
            platform.Draw(host);
        }
        return Cli.Ok;
    }

    public static ScenarioResult RunScenario(IReadOnlyList<ScenarioLine> lines, ScenarioCommands commands, string dataDir, TextWriter output, TextWriter error, int width = 1280, int height = 720)
    {
        var log = GameSession.ConsoleLog(error);
        using var platform = new RaylibPlatform(log, width: width, height: height);
        // The script is the player: its hands replace the mouse and keyboard.
        var input = new ScriptedInput();
        using var session = GameSession.Open(dataDir, log, input, platform.Audio, platform.Fonts);
        var host = session.Host;
        host.Start();
        var context = new ScenarioContext(host, input, session.Captured, output)
        {
            AfterFrame = () =>
            {
                platform.PollWindow(host);
                platform.Draw(host);
            },
            Screenshot = platform.SaveScreenshot,
        };
        return ScenarioRunner.Run(lines, context, commands);
    }

    /// <summary>
    /// Ctrl+C in the terminal, the desktop logging out, a kill without -9: all end the loop
    /// like the close button does, so the last writes are saved.
    /// </summary>
    private sealed class StopSignals : IDisposable
    {
        private readonly PosixSignalRegistration[] _registrations;
        private volatile bool _requested;

        public StopSignals()
        {
            _registrations =
            [
                .. ((PosixSignal[])[PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP])
                    .Select(signal => PosixSignalRegistration.Create(signal, context =>
                    {
                        context.Cancel = true;
                        _requested = true;
                    })),
            ];
        }

        public bool Requested => _requested;

        public void Dispose()
        {
            foreach (var registration in _registrations)
            {
                registration.Dispose();
            }
        }
    }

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
