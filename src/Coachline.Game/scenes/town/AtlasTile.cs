namespace Coachline.Game.Scenes.Town;

/// <summary>The pictures of the town's one atlas, so the whole town draws with a single texture.</summary>
public enum AtlasTile
{
    /// <summary>Plain white: the face shows its own colour.</summary>
    Plain,
    HouseWindow,
    OfficeWindow,
    ShopWindow,
    WoodDoor,
    GlassDoor,
    Shutter,
    RoofTiles,
    Brick,
    BusSign,
    FuelSign,
    ServiceSign,
    Awning,
    Leaves,
    Planks,
    Paving,
}
