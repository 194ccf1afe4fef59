namespace Coachline.Game.Scenes.Town;

/// <summary>The kinds of building along the streets.</summary>
public enum BuildingStyle
{
    /// <summary>One or two floors, a pitched roof, a wooden door.</summary>
    House,

    /// <summary>Shops on the ground floor under an awning, flats above, a flat roof.</summary>
    Shops,

    /// <summary>Tall, glass window bands, a roof plant box.</summary>
    Office,

    /// <summary>Brick-coloured flats of three to five floors.</summary>
    Flats,
}
