using System.Globalization;

namespace Coachline.Engine;

/// <summary>What a command does when it runs; it may advance frames through the context.</summary>
public delegate void ScenarioAction(ScenarioContext context, ScenarioLine line);

/// <summary>A condition's value now: whether it holds, and what was found, for the failure message.</summary>
public delegate (bool Holds, string Found) ScenarioCondition(ScenarioContext context, IReadOnlyList<ScenarioToken> args, int lineNumber);

/// <summary>
/// The commands and conditions a scenario may use. The engine registers the generic ones;
/// the game adds its own (choosing a level, the autopilot) with <see cref="Add"/>.
/// </summary>
public sealed class ScenarioCommands
{
    private readonly Dictionary<string, (ScenarioAction Run, Action<ScenarioLine>? Check)> _commands = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (ScenarioCondition Evaluate, Action<IReadOnlyList<ScenarioToken>, int>? Check, string Describe)> _conditions = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _commands.Keys.Order(StringComparer.Ordinal);

    public IEnumerable<string> ConditionNames => _conditions.Keys.Order(StringComparer.Ordinal);

    public bool Has(string name) => _commands.ContainsKey(name);

    /// <param name="check">Validates the arguments before the script runs; throws <see cref="ScenarioSyntaxException"/>.</param>
    public void Add(string name, ScenarioAction run, Action<ScenarioLine>? check = null) => _commands[name] = (run, check);

    public void AddCondition(string name, ScenarioCondition evaluate, string describe, Action<IReadOnlyList<ScenarioToken>, int>? check = null) =>
        _conditions[name] = (evaluate, check, describe);

    internal void Check(ScenarioLine line) => _commands[line.Command].Check?.Invoke(line);

    internal void Run(ScenarioContext context, ScenarioLine line) => _commands[line.Command].Run(context, line);

    public void CheckCondition(IReadOnlyList<ScenarioToken> condition, int lineNumber)
    {
        if (condition.Count == 0)
        {
            throw new ScenarioSyntaxException(lineNumber, $"a condition is missing (one of: {string.Join(", ", ConditionNames)})");
        }
        if (!_conditions.TryGetValue(condition[0].Text, out var entry))
        {
            throw new ScenarioSyntaxException(lineNumber, $"unknown condition '{condition[0].Shown}' (known: {string.Join(", ", ConditionNames)})");
        }
        entry.Check?.Invoke(condition.Skip(1).ToArray(), lineNumber);
    }

    /// <summary>The condition ready to be asked again and again (every frame of a <c>wait-until</c>).</summary>
    public Func<(bool Holds, string Found)> Bind(ScenarioContext context, IReadOnlyList<ScenarioToken> condition, int lineNumber)
    {
        var evaluate = _conditions[condition[0].Text].Evaluate;
        var args = condition.Skip(1).ToArray();
        return () => evaluate(context, args, lineNumber);
    }

    public string Describe(IReadOnlyList<ScenarioToken> condition) =>
        string.Join(' ', condition.Select(t => t.ToString()));

    public static float ParseNumber(ScenarioToken token, int line, string what)
    {
        if (token.Quoted || !float.TryParse(token.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
        {
            throw new ScenarioSyntaxException(line, $"{what} must be a number, not {token}");
        }
        return value;
    }

    public static void Expect(IReadOnlyList<ScenarioToken> args, int line, int min, int max, string usage)
    {
        if (args.Count < min || args.Count > max)
        {
            throw new ScenarioSyntaxException(line, "usage: " + usage);
        }
    }
}
