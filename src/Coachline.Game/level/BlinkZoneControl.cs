#pragma warning disable IDE1006, CA1707 // names the scenes and level scripts know
using Coachline.Engine;

namespace Coachline.Game.Level;

/// <summary>
/// A hazard zone: while the bus is inside, its warning object shows (blinking by its own
/// animation) and the traffic's horn sounds. Every hazard zone shares the one horn.
/// </summary>
public sealed class BlinkZoneControl : Behaviour
{
    /// <summary>Shown while the bus is inside.</summary>
    public SceneObject? currentBlinkingObject;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "Player")
        {
            return;
        }
        TrafficSystem.Instance?.Horn?.Play();
        currentBlinkingObject?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != "Player")
        {
            return;
        }
        TrafficSystem.Instance?.Horn?.Stop();
        currentBlinkingObject?.SetActive(false);
    }
}
