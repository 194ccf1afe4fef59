namespace Coachline.Engine;

/// <summary>One command of a scenario script: its line number, its words, and quoted texts kept whole.</summary>
public sealed class ScenarioLine
{
    public ScenarioLine(int number, string text, IReadOnlyList<ScenarioToken> tokens)
    {
        Number = number;
        Text = text;
        Tokens = tokens;
        Args = tokens.Skip(1).ToArray();
    }

    public int Number { get; }

    public string Text { get; }

    public IReadOnlyList<ScenarioToken> Tokens { get; }

    public string Command => Tokens[0].Text;

    /// <summary>Everything after the command word.</summary>
    public IReadOnlyList<ScenarioToken> Args { get; }

    public override string ToString() => $"line {Number}: {Text}";
}

/// <summary>A word, or a text that stood in double quotes in the script.</summary>
public readonly record struct ScenarioToken(string Text, bool Quoted)
{
    public override string ToString() => Quoted ? $"\"{Text}\"" : Text;
}

/// <summary>A script that cannot run as written: the exit code is 2.</summary>
public sealed class ScenarioSyntaxException(int line, string message) : Exception($"line {line}: {message}")
{
    public int Line { get; } = line;
}

/// <summary>An expectation that did not hold: the exit code is 1.</summary>
public sealed class ScenarioFailure(ScenarioLine line, string expected, string found)
    : Exception($"line {line.Number}: {line.Text}\n  expected: {expected}\n  found:    {found}")
{
    public ScenarioLine Line { get; } = line;

    public string Expected { get; } = expected;

    public string Found { get; } = found;
}
