using Coachline.Engine;

namespace Coachline.Game.Shell;

/// <summary>
/// The two ways a component publishes itself in a static field. A field that still points
/// at a destroyed component counts as empty, so after a scene load the copy in the new
/// scene takes over.
/// </summary>
public static class Singleton
{
    /// <summary>Newest wins: the candidate always takes the field.</summary>
    public static void Publish<T>(ref T? field, T candidate) where T : Component => field = candidate;

    /// <summary>
    /// First wins: true when <paramref name="candidate"/> now holds the field. False when a
    /// live one was there first; the caller then destroys its own object.
    /// </summary>
    public static bool Claim<T>(ref T? field, T candidate) where T : Component
    {
        if (Component.IsAlive(field) && !ReferenceEquals(field, candidate))
        {
            return false;
        }
        field = candidate;
        return true;
    }

    /// <summary>The field's component, or null when it is empty or destroyed.</summary>
    public static T? Live<T>(T? field) where T : Component => Component.IsAlive(field) ? field : null;
}
