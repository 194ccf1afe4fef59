namespace Coachline.Engine;

/// <summary>
/// A scripted component. The engine calls, in this order over its life:
/// <list type="number">
/// <item><c>Awake</c> once, when its object is first active in a loaded scene;</item>
/// <item><c>OnEnable</c> each time it becomes enabled on an active object;</item>
/// <item><c>Start</c> once, before its first <c>Update</c> (in the frame after it was enabled, at the latest);</item>
/// <item>each frame <c>FixedUpdate</c> (zero or more times, with physics), <c>Update</c>, then <c>LateUpdate</c>;</item>
/// <item><c>OnDisable</c> when it is disabled or its object deactivated, which also stops its sequences;</item>
/// <item><c>OnDestroy</c> at the end of the frame in which it was destroyed, if it ever woke.</item>
/// </list>
/// Trigger and collision callbacks arrive after the fixed steps.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool Live;
    internal int LiveIndex = -1;

    /// <summary>Place on the fixed-update, update and late-update lists; -1 when not on one.</summary>
    internal readonly int[] PhaseIndex = [-1, -1, -1];

    /// <summary>A disabled behaviour gets no per-frame calls; its object stays as it is.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (OnLiveObject)
            {
                if (value)
                {
                    Host.Lifecycle.Enable(this);
                }
                else
                {
                    Host.Lifecycle.Disable(this);
                }
            }
        }
    }

    /// <summary>Enabled, on an object active in its hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => Live;

    protected Time Time => Host.Time;

    protected Log Log => Host.Log;

    protected SettingsStore Prefs => Host.Prefs;

    protected SceneManager Scenes => Host.Scenes;

    protected Device Device => Host.Device;

    protected AudioSystem Audio => Host.Audio;

    protected IInput Input => Host.Input;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Marks <paramref name="target"/> for destruction at the end of this frame.</summary>
    protected void Destroy(SceneObject target) => Host.Destroy(target);
}
