using Coachline.Engine;

namespace Coachline.Game.Scenes.Props;

/// <summary>
/// Sits on the root of a vehicle model and names its working parts, so the car controller,
/// the door animator, the garage and the level need not search the hierarchy.
/// </summary>
public sealed class VehicleParts : Component
{
    /// <summary>The shared material of every body panel: the livery textures go on it.</summary>
    public required Material BodyMaterial { get; init; }

    /// <summary>The pictures this vehicle can be painted with, registered under "Textures/" by their names.</summary>
    public required IReadOnlyList<Texture> BodyTextures { get; init; }

    /// <summary>The wheels, each a separate object the controller can spin about its X axis and steer about Y; children are the tyre variants.</summary>
    public required Transform FrontLeft { get; init; }

    public required Transform FrontRight { get; init; }

    public required Transform RearLeft { get; init; }

    public required Transform RearRight { get; init; }

    /// <summary>The front door: <see cref="Door"/> is the hinge, <see cref="DoorLeaf"/> the panel that swings out.</summary>
    public required SceneObject Door { get; init; }

    public required SceneObject DoorLeaf { get; init; }

    /// <summary>Where a following camera looks from, behind and above the vehicle.</summary>
    public required Transform CameraMount { get; init; }

    /// <summary>Front lights, brake lights and the seated passengers, to switch as a group.</summary>
    public required SceneObject Headlights { get; init; }

    public required SceneObject BrakeLights { get; init; }

    public required SceneObject Passengers { get; init; }

    public float WheelRadius { get; init; }

    public float Length { get; init; }

    /// <summary>The four wheel groups in the order the tyre switches walk them: rear right, rear left, front left, front right.</summary>
    public Transform[] TyreGroups => [RearRight, RearLeft, FrontLeft, FrontRight];
}
