namespace Coachline.Engine;

/// <summary>
/// The town's traffic: keeps the shared horn that hazard zones sound, and knows the cars
/// driving and the obstacles they stop for. One a scene; the newest one is
/// <see cref="Instance"/>, and a destroyed one counts as none.
/// </summary>
public sealed class TrafficSystem : Behaviour
{
    private static TrafficSystem? _instance;

    public static TrafficSystem? Instance => _instance is { IsDestroyed: false } ? _instance : null;

    /// <summary>The one horn every hazard zone plays and stops; made on this object when the scene gives none.</summary>
    public AudioSource? Horn { get; set; }

    /// <summary>The clip the made horn plays; the game's own <see cref="HornSound"/> when not given.</summary>
    public AudioClip? HornClip { get; set; }

    public IReadOnlyList<TrafficCar> Cars => TrafficRegistry.For(Host).Cars;

    public IReadOnlyList<TrafficObstacle> Obstacles => TrafficRegistry.For(Host).Obstacles;

    protected internal override void Awake()
    {
        _instance = this;
        if (Horn is null)
        {
            Horn = SceneObject.AddComponent(new AudioSource { Clip = HornClip ?? HornSound.Clip, Loop = true, Volume = 0.8f });
        }
    }

    protected internal override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
