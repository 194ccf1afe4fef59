#pragma warning disable IDE1006, CA1707 // names the scenes and level scripts know
using Coachline.Engine;

namespace Coachline.Game.Level;

/// <summary>
/// A pedestrian the bus can run into: once, the figure cries out and freezes in its pose, and
/// the bus takes no dents for the next 5 s of game time (so the collision is not punished twice).
/// </summary>
public sealed class Char_Triger : Behaviour
{
    /// <summary>Seconds of game time before the bus takes dents again.</summary>
    public const float DamageOffFor = 5f;

    /// <summary>Played when the bus hits the character.</summary>
    public AudioSource? DyingSound;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "Player")
        {
            return;
        }
        DyingSound?.Play();
        if (GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = false;
        }
        if (GetComponent<Collider>() is { } own)
        {
            own.Enabled = false;
        }
        SetDamage(false);
        StartSequence(DamageBackOn(), nameof(DamageBackOn));
    }

    private IEnumerator<Wait> DamageBackOn()
    {
        yield return Wait.Seconds(DamageOffFor);
        SetDamage(true);
    }

    private static void SetDamage(bool on)
    {
        if (Player.INSTANCE is { IsDestroyed: false } player && player.player?.GetComponent<CarController>() is { } car)
        {
            car.CollisionDamage = on;
        }
    }
}
