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

    /// <summary>The line as a message quotes it: cut to <see cref="ScenarioToken.ShownLength"/> characters, controls escaped.</summary>
    public string Shown => Log.Escape(Text, ScenarioToken.ShownLength);

    public IReadOnlyList<ScenarioToken> Tokens { get; }

    public string Command => Tokens[0].Text;

    /// <summary>Everything after the command word.</summary>
    public IReadOnlyList<ScenarioToken> Args { get; }

    public override string ToString() => $"line {Number}: {Shown}";
}

/// <summary>A word, or a text that stood in double quotes in the script.</summary>
public readonly record struct ScenarioToken(string Text, bool Quoted)
{
    /// <summary>How much of the script's own text an error message quotes: a line of a megabyte is not echoed whole.</summary>
    public const int ShownLength = 200;

    /// <summary>The text as a message quotes it: cut to <see cref="ShownLength"/> characters, controls escaped.</summary>
    public string Shown => Log.Escape(Text, ShownLength);

    public override string ToString() => Quoted ? $"\"{Shown}\"" : Shown;
}

/// <summary>A script that cannot run as written: the exit code is 2.</summary>
public sealed class ScenarioSyntaxException(int line, string message) : Exception($"line {line}: {message}")
{
    public int Line { get; } = line;
}

/// <summary>An expectation that did not hold: the exit code is 1.</summary>
public sealed class ScenarioFailure(ScenarioLine line, string expected, string found)
    : Exception($"line {line.Number}: {line.Shown}\n  expected: {expected}\n  found:    {found}")
{
    public ScenarioLine Line { get; } = line;

    public string Expected { get; } = expected;

    public string Found { get; } = found;
}
