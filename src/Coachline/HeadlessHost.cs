using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline;

/// <summary>The game without a window: scripted input, no sound, a fixed 1280x720 screen, 60 frames a second as fast as the machine goes.</summary>
internal static class HeadlessHost
{
    /// <param name="saveFailed">Set when the save at the end failed.</param>
    public static ScenarioResult RunScenario(IReadOnlyList<ScenarioLine> lines, ScenarioCommands commands, string dataDir, TextWriter output, TextWriter error, out bool saveFailed)
    {
        var log = GameSession.ConsoleLog(error);
        var input = new ScriptedInput();
        var session = GameSession.Open(dataDir, log, input, problems: error);
        ScenarioResult result;
        using (session)
        {
            try
            {
                session.Host.Start();
                var context = new ScenarioContext(session.Host, input, session.Captured, output)
                {
                    AfterFrame = session.ThrowIfStopRequested,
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
}
