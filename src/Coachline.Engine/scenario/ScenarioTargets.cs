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
                $"{token.Text} names {matches.Count} objects: {List(matches)}; use a path to pick one");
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
            return $"no object at {token.Text}";
        }
        string name = token.Text[1..];
        var similar = new List<SceneObject>();
        host.Scenes.ForEachObject(o =>
        {
            if (!o.IsDestroyed && (o.Name.Equals(name, StringComparison.OrdinalIgnoreCase)
                || o.Name.Contains(name, StringComparison.OrdinalIgnoreCase)
                || (o.Name.Length >= 3 && name.Contains(o.Name, StringComparison.OrdinalIgnoreCase))))
            {
                similar.Add(o);
            }
        });
        return similar.Count == 0
            ? $"no object named {name}"
            : $"no object named {name}; similar: {List(similar)}";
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
