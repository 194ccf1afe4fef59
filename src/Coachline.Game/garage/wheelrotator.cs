#pragma warning disable IDE1006, CS8981 // names the scenes know
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Garage;

/// <summary>Spins its object about its own axes: the display wheels of the garage and the town.</summary>
public sealed class wheelrotator : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed;

    public bool x;

    public bool y;

    public bool z;

    protected override void Update()
    {
        float radians = speed * Time.DeltaTime * (MathF.PI / 180f);
        // Three separate turns, each about the object's own axis as it stands after the one before.
        if (x)
        {
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);
        }
        if (y)
        {
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians);
        }
        if (z)
        {
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
        }
    }
}
