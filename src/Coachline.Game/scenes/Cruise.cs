using Coachline.Engine;

namespace Coachline.Game.Scenes;

/// <summary>Scenery traffic: drives its object straight ahead and starts again after a stretch of road.</summary>
public sealed class Cruise : Behaviour
{
    private System.Numerics.Vector3 _start;
    private float _travelled;

    /// <summary>Metres per second of game time.</summary>
    public float Speed { get; set; } = 6f;

    /// <summary>Metres after which the object goes back to where it started.</summary>
    public float Stretch { get; set; } = 120f;

    protected override void Start() => _start = Transform.Position;

    protected override void Update()
    {
        float step = Speed * Time.DeltaTime;
        _travelled += step;
        if (_travelled >= Stretch)
        {
            _travelled = 0f;
            Transform.Position = _start;
            return;
        }
        Transform.Position += Transform.Forward * step;
    }
}
