namespace Coachline.Game.Scenes.Town;

/// <summary>The draw order within a merged chunk: what hides most first.</summary>
public enum ChunkLayer
{
    /// <summary>Buildings, trees, street furniture.</summary>
    Solid,

    /// <summary>Asphalt, markings and pavements.</summary>
    Road,

    /// <summary>The grass under everything.</summary>
    Ground,
}
