using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Scenes.Town;

/// <summary>
/// Lifts a barrier for the town's cars: up when a car comes within <see cref="Reach"/> of it,
/// down again once none is near and no bus is about (a bus's own zone opens and closes it for
/// the bus). While the arm is down a stop line in the cars' lane holds them short of it, so a
/// car never drives through a closed arm. Works the barrier's animator when it has one, and
/// turns the arm itself when it has none.
/// </summary>
public sealed class CarBarrier : Behaviour
{
    /// <summary>Metres from the barrier at which a car has it lifted.</summary>
    public float Reach { get; set; } = 24f;

    /// <summary>A bus this near keeps the barrier as the bus's zone left it.</summary>
    public float BusReach { get; set; } = 45f;

    public float Seconds { get; set; } = 1.2f;

    /// <summary>How far the arm turns up, in degrees about the post.</summary>
    public float ArmAngle { get; set; } = -90f;

    private Animator? _animator;
    private Transform? _arm;
    private Quaternion _armRest;
    private SceneObject? _stopLine;
    private bool _lifted;
    private float _lift;

    /// <summary>True while this barrier is held up for cars.</summary>
    public bool IsLifted => _lifted;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _arm = SceneObject.Find("Arm")?.Transform;
        if (_arm is not null)
        {
            _armRest = _arm.LocalRotation;
        }
        var place = TownLayout.Places[SceneObject.Name];
        _stopLine = SceneObject.CreateChild("CarStopLine");
        _stopLine.Transform.Position = place.Road.LaneCentreAt(place.Distance, forward: false);
        _stopLine.Transform.Rotation = place.Rotation;
        _stopLine.AddComponent(new TrafficObstacle { HalfSize = new Vector2(TownLayout.LaneWidth / 2f, 0.3f) });
    }

    protected override void Update()
    {
        var traffic = TrafficSystem.Instance;
        if (traffic is null)
        {
            return;
        }
        var at = Transform.Position;
        bool carNear = AnyWithin(traffic.Cars, at, Reach);
        if (carNear)
        {
            // Asked again while a car waits: a bus leaving its zone may have shut it meanwhile.
            if (!_lifted || (_animator is not null && !_animator.GetBool("Open")))
            {
                _animator?.SetBool("Close", false);
                _animator?.SetBool("Open", true);
            }
            _lifted = true;
        }
        else if (_lifted && !AnyWithin(traffic.Obstacles, at, BusReach))
        {
            _lifted = false;
            _animator?.SetBool("Open", false);
            _animator?.SetBool("Close", true);
        }
        float step = Time.DeltaTime / Seconds;
        _lift = Math.Clamp(_lift + (_lifted ? step : -step), 0f, 1f);
        bool up;
        if (_animator is null)
        {
            if (_arm is not null)
            {
                _arm.LocalRotation = _armRest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ArmAngle * _lift * (MathF.PI / 180f));
            }
            up = _lift >= 1f;
        }
        else
        {
            up = _animator.CurrentStateName == "Open";
        }
        // The cars may pass once the arm is all the way up.
        _stopLine?.SetActive(!up);
    }

    private bool AnyWithin<T>(IReadOnlyList<T> items, Vector3 at, float reach)
        where T : Component
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.SceneObject == _stopLine)
            {
                continue;
            }
            var d = item.Transform.Position - at;
            if ((d.X * d.X) + (d.Z * d.Z) < reach * reach)
            {
                return true;
            }
        }
        return false;
    }
}
