namespace Coachline.Engine.Analytics;

/// <summary>One named text value of an event.</summary>
public sealed record Parameter(string Name, string Value);
