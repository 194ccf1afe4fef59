using System.Numerics;

namespace Coachline.Engine;

/// <summary>What the primary pointer did, in screen pixels; a value, so delivering one allocates nothing.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition, Graphic? Hit);
