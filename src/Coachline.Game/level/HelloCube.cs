using Coachline.Engine;

namespace Coachline.Game.Level;

/// <summary>A test zone: something tagged "HelloCube" entering it switches on its sound (which plays when switched on).</summary>
public sealed class HelloCube : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == "HelloCube" && GetComponent<AudioSource>() is { } sound)
        {
            sound.Enabled = true;
        }
    }
}
