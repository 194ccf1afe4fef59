namespace Coachline.Engine;

public delegate void SceneBuilder(Scene scene);

/// <summary>
/// The build list and the one active scene. Loads requested during a frame happen at its
/// end: every object of the active scene is destroyed, the next scene is built and woken,
/// and its behaviours start on the following frame. Objects kept across loads live in a
/// scene of their own that is never unloaded.
/// </summary>
public sealed class SceneManager
{
    public const string KeptSceneName = "KeptAcrossLoads";

    private readonly GameHost _host;
    private readonly List<(string Name, SceneBuilder Builder)> _build = [];
    private int _pendingIndex = -1;

    internal SceneManager(GameHost host)
    {
        _host = host;
        Kept = new Scene(host, KeptSceneName, -1) { IsLoaded = true };
        Active = new Scene(host, "Empty", -1) { IsLoaded = true };
    }

    /// <summary>The scene that was loaded last.</summary>
    public Scene Active { get; private set; }

    public Scene Kept { get; }

    public int BuildCount => _build.Count;

    /// <summary>Number of scene loads performed so far.</summary>
    public int LoadCount { get; private set; }

    public event Action<Scene>? Loaded;

    public void Add(string name, SceneBuilder builder) => _build.Add((name, builder));

    public int IndexOf(string name) => _build.FindIndex(b => b.Name == name);

    public string NameOf(int index) => _build[index].Name;

    public bool IsLoadPending => _pendingIndex >= 0;

    /// <summary>Asks for the scene at <paramref name="buildIndex"/> at the end of this frame; the last request wins.</summary>
    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
        {
            _host.Log.Error($"Scene load: there is no scene at build index {buildIndex}.");
            return;
        }
        _pendingIndex = buildIndex;
    }

    public void Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            _host.Log.Error($"Scene load: there is no scene named '{name}' in the build list.");
            return;
        }
        _pendingIndex = index;
    }

    /// <summary>Moves a root object, with all below it, into the scene that is never unloaded.</summary>
    public void KeepAcrossLoads(SceneObject sceneObject)
    {
        if (sceneObject.Parent is not null)
        {
            _host.Log.Warning($"Only root objects can be kept across loads: '{sceneObject.Path}' has a parent.");
            return;
        }
        if (sceneObject.Scene == Kept)
        {
            return;
        }
        sceneObject.Scene.Roots.Remove(sceneObject);
        sceneObject.MoveToScene(Kept);
        Kept.Roots.Add(sceneObject);
    }

    /// <summary>Finds an object by path in the active scene, then among the kept objects; inactive ones too.</summary>
    public SceneObject? Find(string path) => Active.Find(path) ?? Kept.Find(path);

    /// <summary>The first active object with this tag, in the active scene, then among the kept objects.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        return FindWithTag(Active.Roots, tag) ?? FindWithTag(Kept.Roots, tag);
    }

    private static SceneObject? FindWithTag(List<SceneObject> roots, string tag)
    {
        foreach (var root in roots)
        {
            var found = FindWithTag(root, tag);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject? FindWithTag(SceneObject node, string tag)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed)
        {
            return null;
        }
        if (node.Tag == tag)
        {
            return node;
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            var found = FindWithTag(node.GetChild(i), tag);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Visits every object of the active and kept scenes, parents before children.</summary>
    public void ForEachObject(Action<SceneObject> visit, bool includeInactive = true)
    {
        Visit(Kept.Roots, visit, includeInactive);
        Visit(Active.Roots, visit, includeInactive);
    }

    private static void Visit(List<SceneObject> nodes, Action<SceneObject> visit, bool includeInactive)
    {
        for (int i = 0; i < nodes.Count; i++)
        {
            Visit(nodes[i], visit, includeInactive);
        }
    }

    private static void Visit(SceneObject node, Action<SceneObject> visit, bool includeInactive)
    {
        if (node.IsDestroyed || (!includeInactive && !node.ActiveInHierarchy))
        {
            return;
        }
        visit(node);
        for (int i = 0; i < node.ChildCount; i++)
        {
            Visit(node.GetChild(i), visit, includeInactive);
        }
    }

    /// <summary>Loads a scene right now; only the host calls this, at the end of a frame or at start-up.</summary>
    internal void PerformPendingLoad()
    {
        if (_pendingIndex < 0)
        {
            return;
        }
        int index = _pendingIndex;
        _pendingIndex = -1;
        var old = Active;
        foreach (var root in old.Roots.ToArray())
        {
            _host.DestroyNow(root);
        }
        old.Roots.Clear();
        old.IsLoaded = false;

        var (name, builder) = _build[index];
        var scene = new Scene(_host, name, index);
        Active = scene;
        builder(scene);
        scene.IsLoaded = true;
        LoadCount++;
        _host.Log.Info($"Scene loaded: {name}");
        _host.Lifecycle.Reserve(scene);
        var roots = scene.Roots.ToArray();
        foreach (var root in roots)
        {
            root.TellBuilt();
        }
        foreach (var root in roots)
        {
            root.WakeTree();
        }
        _host.Physics.ParkSwitchedOff(scene);
        Loaded?.Invoke(scene);
    }
}
