namespace Coachline.Engine;

/// <summary>
/// A path kept on a scene object, for movers to follow: set outright, or made from this
/// object's children (the markers) the first time it is asked for.
/// </summary>
public sealed class MoverPath : Component
{
    private PathLine? _path;

    /// <summary>Used when the path is made from the children.</summary>
    public bool Closed { get; set; }

    public PathLine Path
    {
        get => _path ??= PathLine.FromChildren(SceneObject, Closed);
        set => _path = value;
    }
}
