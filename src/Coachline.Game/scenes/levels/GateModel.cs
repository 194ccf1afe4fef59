using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Scenes.Town;
using PropKit = Coachline.Game.Scenes.Props.Props;

namespace Coachline.Game.Scenes.Levels;

/// <summary>A boom barrier across one lane: a post on the kerb and a striped arm that lifts when its animator opens it.</summary>
public static class GateModel
{
    private static readonly Color Red = Color.Hex("#E0332F");
    private static readonly Color White = Color.Hex("#F4F4F4");
    private static readonly Color Post = Color.Hex("#3A3F47");

    /// <param name="oncoming">Across the other lane, facing the other way.</param>
    public static SceneObject Build(SceneObject parent, string name, TownPlace place, AnimatorController controller, bool oncoming = false)
    {
        var gate = parent.CreateChild(name);
        var right = TownLayout.RightOf(place.Direction);
        var position = oncoming ? place.Position - (right * TownLayout.LaneWidth) : place.Position;
        gate.Transform.SetPositionAndRotation(position, Rotations.Yaw(place.Heading + (oncoming ? 180f : 0f)));
        float kerb = TownLayout.LaneWidth / 2f + 0.5f;
        PropKit.Box(gate, "Post", Post, new Vector3(kerb, 0.6f, 0f), new Vector3(0.45f, 1.2f, 0.45f));
        PropKit.Box(gate, "Cap", Red, new Vector3(kerb, 1.25f, 0f), new Vector3(0.5f, 0.1f, 0.5f));
        // The arm turns about its own Z; it is built pointing across the lane from the post.
        var arm = gate.CreateChild("Arm");
        arm.Transform.LocalPosition = new Vector3(kerb, 1.05f, 0f);
        arm.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        const float length = 4.4f;
        const int stripes = 6;
        for (int n = 0; n < stripes; n++)
        {
            float piece = length / stripes;
            PropKit.Box(arm, "Stripe" + n, n % 2 == 0 ? Red : White, new Vector3(0.3f + (piece * (n + 0.5f)), 0f, 0f), new Vector3(piece, 0.14f, 0.12f));
        }
        PropKit.Box(arm, "Counterweight", Post, new Vector3(-0.35f, 0f, 0f), new Vector3(0.5f, 0.3f, 0.3f));
        gate.AddComponent(new Animator { Controller = controller });
        return gate;
    }
}
