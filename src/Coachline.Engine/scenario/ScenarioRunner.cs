/*
 * Turns a script into a ScenarioResult in two steps: Parse yields either the lines or an error
 * result, and Run executes those lines against a context. Run looks each command up by name again,
 * so it needs a table that still holds the commands Parse checked. Exceptions other than the two
 * scenario ones pass through to the caller.
 */
namespace Coachline.Engine;

public enum ScenarioOutcome
{
    Passed = 0,
    Failed = 1,
    ScriptError = 2,
}

public sealed record ScenarioResult(ScenarioOutcome Outcome, string Message, int LinesRun);

/// <summary>Runs a scenario's lines in order and stops at the first that fails.</summary>
public static class ScenarioRunner
{
    /// <summary>Reads the whole script first; null and a script-error result when it cannot run as written.</summary>
    public static (IReadOnlyList<ScenarioLine>? Lines, ScenarioResult? Error) Parse(string script, ScenarioCommands commands)
    {
        try
        {
            return (ScenarioParser.Parse(script, commands), null);
        }
        catch (ScenarioSyntaxException e)
        {
            return (null, new ScenarioResult(ScenarioOutcome.ScriptError, "script error: " + e.Message, 0));
        }
    }

    public static ScenarioResult Run(IReadOnlyList<ScenarioLine> lines, ScenarioContext context, ScenarioCommands commands)
    {
        int run = 0;
        foreach (var line in lines)
        {
            try
            {
                commands.Run(context, line);
            }
            catch (ScenarioFailure failure)
            {
                return new ScenarioResult(ScenarioOutcome.Failed, "failed: " + failure.Message, run);
            }
            catch (ScenarioSyntaxException e)
            {
                return new ScenarioResult(ScenarioOutcome.ScriptError, "script error: " + e.Message, run);
            }
            run++;
            // Errors the game collected are looked at once the line has returned, after it was
            // counted: on the third line this reports 3 lines run, while a ScenarioFailure there
            // reports 2.
            if (context.Host.ScriptErrors.Count > 0)
            {
                return new ScenarioResult(ScenarioOutcome.Failed,
                    $"failed: line {line.Number}: {line.Shown}\n  the game threw: {context.Host.ScriptErrors[0]}", run);
            }
        }
        return new ScenarioResult(ScenarioOutcome.Passed, $"passed: {run} lines, {context.FramesRun} frames", run);
    }
}
