/*
 * Turns script text into checked ScenarioLine objects. Parse splits the text at newlines, has
 * Tokenize cut each line into words and quoted texts, then looks up the first token in the command
 * table and runs that command's own argument check. The first bad line throws
 * ScenarioSyntaxException, so a caller gets the whole script or nothing.
 */
using System.Text;

namespace Coachline.Engine;

/// <summary>
/// Reads a scenario: one command a line, <c>#</c> starts a comment (outside quotes), texts in
/// double quotes may hold spaces and <c>\"</c>. Every line is checked against the command
/// table before anything runs, so a typo on line 40 fails at once, not after a minute.
/// </summary>
public static class ScenarioParser
{
    public static IReadOnlyList<ScenarioLine> Parse(string script, ScenarioCommands commands)
    {
        var lines = new List<ScenarioLine>();
        int number = 0;
        foreach (var raw in script.Split('\n'))
        {
            // Counted before blank and comment lines are skipped, so messages give the line's
            // place in the script, starting at 1.
            number++;
            var tokens = Tokenize(raw.TrimEnd('\r'), number);
            if (tokens.Count == 0)
            {
                continue;
            }
            var line = new ScenarioLine(number, raw.Trim(), tokens);
            // A quoted first word is refused even if it spells a known command. This test must
            // come before Check, which indexes the table and would throw KeyNotFoundException for
            // an unknown name.
            if (tokens[0].Quoted || !commands.Has(tokens[0].Text))
            {
                throw new ScenarioSyntaxException(number, $"unknown command '{tokens[0].Shown}' (known: {string.Join(", ", commands.Names)})");
            }
            commands.Check(line);
            lines.Add(line);
        }
        return lines;
    }

    public static List<ScenarioToken> Tokenize(string text, int lineNumber)
    {
        var tokens = new List<ScenarioToken>();
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
            }
            else if (c == '#')
            {
                break;
            }
            else if (c == '"')
            {
                var quoted = new StringBuilder();
                i++;
                bool closed = false;
                while (i < text.Length)
                {
                    // A backslash escapes only a quote or another backslash; before anything else
                    // it stays as text, so "a\b" keeps all three characters.
                    if (text[i] == '\\' && i + 1 < text.Length && (text[i + 1] == '"' || text[i + 1] == '\\'))
                    {
                        quoted.Append(text[i + 1]);
                        i += 2;
                    }
                    else if (text[i] == '"')
                    {
                        closed = true;
                        i++;
                        break;
                    }
                    else
                    {
                        quoted.Append(text[i++]);
                    }
                }
                if (!closed)
                {
                    throw new ScenarioSyntaxException(lineNumber, "a quoted text is not closed");
                }
                // An empty pair of quotes still adds a token, so it counts as an argument.
                tokens.Add(new ScenarioToken(quoted.ToString(), true));
            }
            else
            {
                int start = i;
                // A quote or # ends a word even without a space: go"x"#y gives go and the quoted
                // x, and the rest is comment.
                while (i < text.Length && !char.IsWhiteSpace(text[i]) && text[i] != '"' && text[i] != '#')
                {
                    i++;
                }
                tokens.Add(new ScenarioToken(text[start..i], false));
            }
        }
        return tokens;
    }
}
