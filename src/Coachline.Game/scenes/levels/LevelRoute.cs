using Coachline.Engine;

namespace Coachline.Game.Scenes.Levels;

/// <summary>On a built level's root: the route line its zones lie on, for whoever drives or draws it.</summary>
public sealed class LevelRoute : Component
{
    public PathLine? Route { get; set; }
}
