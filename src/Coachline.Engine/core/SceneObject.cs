namespace Coachline.Engine;

/// <summary>
/// A node of a scene: a name, a tag, a transform, components and children. Objects are made
/// through <see cref="Scene.CreateObject"/> or <see cref="CreateChild"/>; they take part in
/// the lifecycle only while their scene is loaded and they are active in the hierarchy.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private RectTransform? _rect;
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public int ChildCount => Transform.ChildCount;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents are active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued;

    internal List<Component> Components => _components;

    public SceneObject GetChild(int index) => Transform.GetChild(index).SceneObject;

    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(Scene, name);
        child.Transform.SetParent(Transform, keepWorldPose: false);
        return child;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        return AddComponent(new T());
    }

    /// <summary>Attaches a component made and filled by the caller, as a scene builder does.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' has been destroyed.");
        }
        component.Attach(this);
        _components.Add(component);
        if (component is RectTransform rect && _rect is null or { IsDestroyed: true })
        {
            _rect = rect;
        }
        component.OnAttached();
        if (Scene.IsLoaded && ActiveInHierarchy)
        {
            if (component is Behaviour behaviour)
            {
                Scene.Host.Lifecycle.Activate(behaviour);
            }
            else
            {
                Scene.Host.Lifecycle.ActivatePlain(component);
            }
        }
        return component;
    }

    /// <summary>
    /// The object's rect transform, or null: kept at hand, as the interface's layout asks every
    /// object on screen for it every frame.
    /// </summary>
    internal RectTransform? Rect
    {
        get
        {
            if (_rect is { IsDestroyed: true })
            {
                _rect = GetComponent<RectTransform>();
            }
            return _rect;
        }
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        for (int i = 0; i < ChildCount; i++)
        {
            var found = GetChild(i).GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        GetComponents(results);
        for (int i = 0; i < ChildCount; i++)
        {
            GetChild(i).GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// Finds a descendant by a slash-separated path of names, such as <c>MainPanel/Play</c>;
    /// inactive objects are found too.
    /// </summary>
    public SceneObject? Find(string path) => Find(path.AsSpan());

    // Walks the path a name at a time without cutting it up, so a lookup costs no garbage.
    internal SceneObject? Find(ReadOnlySpan<char> path)
    {
        var current = this;
        while (!path.IsEmpty)
        {
            int slash = path.IndexOf('/');
            var part = slash < 0 ? path : path[..slash];
            path = slash < 0 ? [] : path[(slash + 1)..];
            if (part.IsEmpty)
            {
                continue;
            }
            SceneObject? next = null;
            for (int i = 0; i < current.ChildCount; i++)
            {
                var child = current.GetChild(i);
                if (!child.IsDestroyed && part.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Names from the scene root down to this object, joined by slashes.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    internal void OnParentChanged()
    {
        if (Parent is null)
        {
            if (!Scene.Roots.Contains(this))
            {
                Scene.Roots.Add(this);
            }
        }
        else
        {
            Scene.Roots.Remove(this);
            if (Parent.Scene != Scene)
            {
                MoveToScene(Parent.Scene);
            }
        }
        RefreshActiveInHierarchy();
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        for (int i = 0; i < ChildCount; i++)
        {
            GetChild(i).MoveToScene(scene);
        }
    }

    private void RefreshActiveInHierarchy()
    {
        bool now = _activeSelf && (Parent is null || Parent.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
        {
            return;
        }
        SetActiveInHierarchy(now);
    }

    // Parents before children when waking, children before parents when going to sleep,
    // so that a child's OnEnable can rely on its parent's components being awake.
    private void SetActiveInHierarchy(bool now)
    {
        ActiveInHierarchy = now;
        bool live = Scene.IsLoaded && !IsDestroyed;
        if (now)
        {
            if (live)
            {
                ActivateComponents();
            }
            for (int i = 0; i < ChildCount; i++)
            {
                if (!ActiveInHierarchy)
                {
                    return; // an OnEnable switched this object off again
                }
                var child = GetChild(i);
                if (child._activeSelf)
                {
                    child.SetActiveInHierarchy(true);
                }
            }
        }
        else
        {
            for (int i = 0; i < ChildCount; i++)
            {
                var child = GetChild(i);
                if (child.ActiveInHierarchy)
                {
                    child.SetActiveInHierarchy(false);
                }
            }
            if (live)
            {
                DeactivateComponents();
            }
        }
    }

    internal void ActivateComponents()
    {
        var lifecycle = Scene.Host.Lifecycle;
        // Index loop: a component's Awake may add further components to this object.
        for (int i = 0; i < _components.Count; i++)
        {
            if (!ActiveInHierarchy || IsDestroyed)
            {
                return;
            }
            if (_components[i] is Behaviour behaviour)
            {
                lifecycle.Activate(behaviour);
            }
            else
            {
                lifecycle.ActivatePlain(_components[i]);
            }
        }
    }

    internal void DeactivateComponents()
    {
        var lifecycle = Scene.Host.Lifecycle;
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour behaviour)
            {
                lifecycle.Disable(behaviour);
            }
            else
            {
                lifecycle.DeactivatePlain(_components[i]);
            }
        }
        lifecycle.StopSequencesOf(this);
    }

    /// <summary>Wakes this object's subtree when its scene has just finished loading.</summary>
    /// <summary>Tells every component below, active or not, that its scene has just been built.</summary>
    internal void TellBuilt()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (!_components[i].IsDestroyed)
            {
                _components[i].OnSceneBuilt();
            }
        }
        for (int i = 0; i < ChildCount; i++)
        {
            GetChild(i).TellBuilt();
        }
    }

    internal void WakeTree()
    {
        if (!ActiveInHierarchy || IsDestroyed)
        {
            return;
        }
        ActivateComponents();
        for (int i = 0; i < ChildCount; i++)
        {
            GetChild(i).WakeTree();
        }
    }

    public override string ToString() => Path;
}
