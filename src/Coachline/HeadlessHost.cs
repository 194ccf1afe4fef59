using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline;

/// <summary>The game without a window: scripted input, no sound, a fixed 1280x720 screen, 60 frames a second as fast as the machine goes.</summary>
internal static class HeadlessHost
{
    public static ScenarioResult RunScenario(IReadOnlyList<ScenarioLine> lines, ScenarioCommands commands, string dataDir, TextWriter output, TextWriter error)
    {
        var log = GameSession.ConsoleLog(error);
        var input = new ScriptedInput();
        using var session = GameSession.Open(dataDir, log, input);
        session.Host.Start();
        var context = new ScenarioContext(session.Host, input, session.Captured, output);
        return ScenarioRunner.Run(lines, context, commands);
    }
}
