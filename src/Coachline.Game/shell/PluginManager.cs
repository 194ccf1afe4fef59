using Coachline.Engine;

namespace Coachline.Game.Shell;

/// <summary>Keeps its own object, and everything under it, across every scene load.</summary>
public sealed class PluginManager : Behaviour
{
    protected override void Awake() => Scenes.KeepAcrossLoads(SceneObject);
}
