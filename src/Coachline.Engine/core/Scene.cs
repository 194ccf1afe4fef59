namespace Coachline.Engine;

/// <summary>
/// A set of root objects built by one scene builder. A scene is "loaded" once its builder
/// has run and its objects have woken; before that, adding components wakes nothing, so a
/// builder can fill every field first, as a level designer would.
/// </summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = [];

    internal Scene(GameHost host, string name, int buildIndex)
    {
        Host = host;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameHost Host { get; }

    public string Name { get; }

    /// <summary>Position in the build list; -1 for the scene of objects kept across loads.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>True once the scene has had its first frame: what it held when it loaded has had its <c>Start</c>.</summary>
    public bool HasStarted { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => Roots;

    /// <summary>Sky, fog and light settings used while this scene is the active one.</summary>
    public SceneLighting Lighting { get; } = new();

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent is not null)
        {
            return parent.CreateChild(name);
        }
        var created = new SceneObject(this, name);
        Roots.Add(created);
        return created;
    }

    /// <summary>Finds an object by its path from a root of this scene (<c>Canvas/MainPanel/Play</c>).</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
        foreach (var root in Roots)
        {
            if (root.IsDestroyed || !rootName.SequenceEqual(root.Name))
            {
                continue;
            }
            var found = slash < 0 ? root : root.Find(path.AsSpan(slash + 1));
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public override string ToString() => Name;
}
