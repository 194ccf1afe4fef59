using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Scenes.Town;

/// <summary>Moves its camera from one fixed view to the next every few seconds: a look round the town's landmarks.</summary>
public sealed class ViewCycler : Behaviour
{
    private float _clock;
    private int _shown = -1;

    public List<(Vector3 Eye, Vector3 Focus)> Views { get; init; } = [];

    public float SecondsEach { get; set; } = 3f;

    protected override void LateUpdate()
    {
        if (Views.Count == 0)
        {
            return;
        }
        _clock += Time.DeltaTime;
        int index = (int)(_clock / SecondsEach) % Views.Count;
        if (index != _shown)
        {
            _shown = index;
            var (eye, focus) = Views[index];
            Transform.SetPositionAndRotation(eye, Rotations.LookRotation(focus - eye, Vector3.UnitY));
        }
    }
}
