using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Scenes.Town;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// What the service bay's cut-scene moves: the shutter and its sound, the way in from the lane
/// to inside the hall, the pose inside from which the bus reverses, and the way back out onto
/// the lane, the bus facing along the road again.
/// </summary>
public sealed class ServiceBayRig
{
    /// <summary>Radius of the turn between the lane and the hall's door.</summary>
    public const float TurnRadius = 7f;

    public required SceneObject Shelter { get; init; }
    public required AudioSource Door { get; init; }
    public required SceneObject ReversePosition { get; init; }
    public required PathLine DriveIn { get; init; }
    public required PathLine ReverseOut { get; init; }

    public static ServiceBayRig Build(Scene scene, SceneObject town)
    {
        var bay = TownLayout.Places["ServiceBay"];
        var shelter = town.Find("ServiceBay/Shutter") ?? throw new InvalidOperationException("the town has no service bay shutter");
        shelter.AddComponent(new Animator { Controller = AnimatorPresets.Shutter() });
        var door = shelter.AddComponent(new AudioSource { Clip = LevelSounds.Shutter, Volume = 0.8f });

        var a = bay.Direction;
        var right = TownLayout.RightOf(a);
        Vector3 At(float along, float side) => bay.Road.CentreAt(bay.Forward ? along : bay.Road.Length - along) + (right * side);
        float d = bay.Forward ? bay.Distance : bay.Road.Length - bay.Distance;
        float lane = TownLayout.LaneWidth / 2f;
        var inside = TownLayout.ServiceBayInsidePosition;
        float insideSide = Vector3.Dot(inside - At(d, 0f), right);

        // In: a right turn from the lane onto the hall's axis, then straight in.
        var drive = new List<Vector3>();
        var centre = At(d - TurnRadius, lane + TurnRadius);
        for (int s = 0; s <= 8; s++)
        {
            float angle = MathF.PI / 2f * s / 8;
            drive.Add(centre - (right * TurnRadius * MathF.Cos(angle)) + (a * TurnRadius * MathF.Sin(angle)));
        }
        drive.Add(At(d, insideSide));

        // Out, backwards: straight out of the door, then a turn that swings the tail the way
        // the bus came, so it ends in the lane facing along the road.
        var reverse = new List<Vector3> { At(d, insideSide) };
        var back = At(d - TurnRadius, lane + TurnRadius);
        for (int s = 0; s <= 8; s++)
        {
            float angle = MathF.PI / 2f * s / 8;
            reverse.Add(back + (a * TurnRadius * MathF.Cos(angle)) - (right * TurnRadius * MathF.Sin(angle)));
        }
        reverse.Add(At(d - TurnRadius - 10f, lane));

        var poses = scene.CreateObject("ServiceBayPoses");
        var reversePose = poses.CreateChild("Reverse_Position");
        reversePose.Transform.SetPositionAndRotation(At(d, insideSide), Rotations.Yaw(TownLayout.ServiceBayInsideHeading));
        return new ServiceBayRig
        {
            Shelter = shelter,
            Door = door,
            ReversePosition = reversePose,
            DriveIn = new PathLine(drive),
            ReverseOut = new PathLine(reverse) { Facing = PathFacing.Backward },
        };
    }
}
