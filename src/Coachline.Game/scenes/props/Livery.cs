using Coachline.Engine;

namespace Coachline.Game.Scenes.Props;

/// <summary>One paint scheme of a vehicle: the body colour, a sweeping stripe in two colours and the round emblem.</summary>
public sealed record Livery(string Name, Color Body, Color Stripe, Color Accent, Color Emblem);
