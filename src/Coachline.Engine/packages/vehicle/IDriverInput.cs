namespace Coachline.Engine;

/// <summary>Hands on the wheel and pedals: what a car controller drives by.</summary>
public interface IDriverInput
{
    /// <summary>-1 full left to 1 full right.</summary>
    float Steer { get; }

    /// <summary>0 to 1.</summary>
    float Throttle { get; }

    /// <summary>0 to 1. Held at a standstill it engages reverse, and then drives backwards.</summary>
    float Brake { get; }

    bool Handbrake => false;

    /// <summary>True when these hands work keys (each on or off): the controller eases them as it eases the keyboard.</summary>
    bool Digital => false;
}
