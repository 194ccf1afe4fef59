namespace Coachline.Engine;

/// <summary>
/// What a scenario's TARGET names: a button's label in quotes, an object path, or
/// <c>@NAME</c>, the one object of that name anywhere in the loaded scenes (inactive ones
/// too). A name that several objects carry cannot run as written: the script error lists
/// their paths. A name nobody carries is simply not found (yet), and the message lists
/// objects with a name like it.
/// </summary>
public static class ScenarioTargets
{
    private const int MaxListed = 8;

    public static bool IsByName(ScenarioToken token) => !token.Quoted && token.Text.Length > 1 && token.Text[0] == '@';

    public static SceneObject? Find(GameHost host, ScenarioToken token, int line)
    {
        if (token.Quoted)
        {
            return ScenarioUi.FindButton(host, token.Text);
        }
        if (!IsByName(token))
        {
            return host.Scenes.Find(token.Text);
        }
        var matches = Named(host, token.Text[1..]);
        if (matches.Count > 1)
        {
            throw new ScenarioSyntaxException(line,
                $"{token.Shown} names {matches.Count} objects: {List(matches)}; use a path to pick one");
        }
        return matches.Count == 1 ? matches[0] : null;
    }

    /// <summary>What to say when <paramref name="token"/> found nothing.</summary>
    public static string DescribeMissing(GameHost host, ScenarioToken token)
    {
        if (token.Quoted)
        {
            return $"no active button labelled {token}";
        }
        if (!IsByName(token))
        {
            return $"no object at {token.Shown}";
        }
        string name = token.Text[1..];
        var similar = new List<SceneObject>();
        host.Scenes.ForEachObject(o =>
        {
            if (!o.IsDestroyed && IsLike(o.Name, name))
            {
                similar.Add(o);
            }
        });
        return similar.Count == 0
            ? $"no object named {Log.Escape(name, ScenarioToken.ShownLength)}"
            : $"no object named {Log.Escape(name, ScenarioToken.ShownLength)}; similar: {List(similar)}";
    }

    /// <summary>The same but for case, one inside the other, the same first five letters, or two typing slips apart.</summary>
    private static bool IsLike(string candidate, string wanted)
    {
        if (candidate.Length < 3)
        {
            return false;
        }
        if (candidate.Contains(wanted, StringComparison.OrdinalIgnoreCase) || wanted.Contains(candidate, StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        int prefix = 0;
        while (prefix < candidate.Length && prefix < wanted.Length && char.ToLowerInvariant(candidate[prefix]) == char.ToLowerInvariant(wanted[prefix]))
        {
            prefix++;
        }
        // Names whose lengths differ by more than two are never two slips apart; skipping them
        // keeps a long mistyped name from costing its length times every name in the scenes.
        return prefix >= 5
            || (Math.Abs(candidate.Length - wanted.Length) <= 2 && EditDistance(candidate.ToLowerInvariant(), wanted.ToLowerInvariant()) <= 2);
    }

    private static int EditDistance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++)
        {
            row[j] = j;
        }
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    private static List<SceneObject> Named(GameHost host, string name)
    {
        var found = new List<SceneObject>();
        host.Scenes.ForEachObject(o =>
        {
            if (!o.IsDestroyed && string.Equals(o.Name, name, StringComparison.Ordinal))
            {
                found.Add(o);
            }
        });
        return found;
    }

    private static string List(List<SceneObject> objects)
    {
        var paths = objects.Take(MaxListed).Select(o => o.Path);
        string more = objects.Count > MaxListed ? $" and {objects.Count - MaxListed} more" : "";
        return string.Join(", ", paths) + more;
    }
}
