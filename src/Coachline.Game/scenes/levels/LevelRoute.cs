using Coachline.Engine;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// The route line of a built level, kept on the level's root. Everything that guides the
/// player along the route (the arrow, the next-stop distance, the minimap's line, the way
/// back to the road) reads it through <see cref="Of"/>.
/// </summary>
public sealed class LevelRoute : Component
{
    public PathLine? Line { get; set; }

    /// <summary>The route of the level whose root is <paramref name="levelRoot"/>; null for a level without one.</summary>
    public static PathLine? Of(SceneObject? levelRoot) => levelRoot?.GetComponent<LevelRoute>()?.Line;
}
