namespace Coachline.Engine;

/// <summary>
/// The town's traffic: keeps the shared horn that hazard zones sound, and knows the cars
/// driving and the obstacles they stop for. One a scene; the newest one is
/// <see cref="Instance"/>, and a destroyed one counts as none.
/// </summary>
public sealed class TrafficSystem : Behaviour
{
    public static TrafficSystem? Instance =>
        GameHost.Current?.Local<Newest>().System is { IsDestroyed: false } system ? system : null;

    /// <summary>The one horn every hazard zone plays and stops; made on this object when the scene gives none.</summary>
    public AudioSource? Horn { get; set; }

    /// <summary>The clip the made horn plays; the game's own <see cref="HornSound"/> when not given.</summary>
    public AudioClip? HornClip { get; set; }

    public IReadOnlyList<TrafficCar> Cars => TrafficRegistry.For(Host).Cars;

    public IReadOnlyList<TrafficObstacle> Obstacles => TrafficRegistry.For(Host).Obstacles;

    protected internal override void Awake()
    {
        Host.Local<Newest>().System = this;
        if (Horn is null)
        {
            Horn = SceneObject.AddComponent(new AudioSource { Clip = HornClip ?? HornSound.Clip, Loop = true, Volume = 0.8f });
        }
    }

    protected internal override void OnDestroy()
    {
        var newest = Host.Local<Newest>();
        if (newest.System == this)
        {
            newest.System = null;
        }
    }

    private sealed class Newest
    {
        public TrafficSystem? System;
    }
}
