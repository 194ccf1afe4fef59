namespace Coachline.Engine;

/// <summary>
/// Something attached to a scene object. Plain components hold data that other parts of the
/// engine read (a mesh, a collider); behaviours add the lifecycle and per-frame callbacks.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public bool IsAttached => _sceneObject is not null;

    public GameHost Host => SceneObject.Scene.Host;

    /// <summary>True once the component, or the object it sits on, has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>A plain component has been told <see cref="OnActivated"/> and not yet <see cref="OnDeactivated"/>.</summary>
    internal bool Activated;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>Attached, not destroyed, and on an object active in a loaded scene: switching the component on or off must take effect now.</summary>
    protected bool OnLiveObject => IsAttached && !IsDestroyed && SceneObject.Scene.IsLoaded && SceneObject.ActiveInHierarchy;

    public bool CompareTag(string tag) => string.Equals(SceneObject.Tag, tag, StringComparison.Ordinal);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>Called once, right after the component is attached and before any lifecycle call.</summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>
    /// Called once for each component of a scene just built, switched on or not, before any of
    /// them wakes: the place to look up what it will need when it first plays mid-drive (a
    /// passenger shown at a stop), so that the look-up costs nothing then.
    /// </summary>
    protected internal virtual void OnSceneBuilt()
    {
    }

    /// <summary>
    /// A plain component's object became active in a loaded scene (or it was added to one
    /// that is); behaviours hear this as <c>OnEnable</c> instead.
    /// </summary>
    protected internal virtual void OnActivated()
    {
    }

    /// <summary>A plain component's object stopped being active in its hierarchy.</summary>
    protected internal virtual void OnDeactivated()
    {
    }

    /// <summary>Called once when the component goes away, after the behaviours' <c>OnDestroy</c>.</summary>
    protected internal virtual void OnDetached()
    {
    }

    /// <summary>True when <paramref name="component"/> exists and has not been destroyed.</summary>
    public static bool IsAlive(Component? component) => component is not null && !component.IsDestroyed;

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
