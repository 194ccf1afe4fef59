namespace Coachline.Engine;

/// <summary>Which way a mover's object looks while it travels.</summary>
public enum PathFacing
{
    /// <summary>Its forward along the way it goes.</summary>
    Forward,

    /// <summary>Its back along the way it goes: a bus reversing out of a bay.</summary>
    Backward,

    /// <summary>Its rotation is left alone.</summary>
    Keep,
}
