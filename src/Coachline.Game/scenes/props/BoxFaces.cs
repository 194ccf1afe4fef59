namespace Coachline.Game.Scenes.Props;

/// <summary>Which faces of a box to build; Front is the -Z face, the way models face.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    Top = 1,
    Bottom = 2,
    Front = 4,
    Back = 8,
    Left = 16,
    Right = 32,
    Sides = Front | Back | Left | Right,
    AllButBottom = Top | Sides,
    All = AllButBottom | Bottom,
}
