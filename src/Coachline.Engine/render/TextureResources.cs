namespace Coachline.Engine;

/// <summary>
/// The game's loadable pictures by path ("Textures/CityBus_Sunrise"), as a level or the garage
/// asks for them by a saved name. The game registers what its own code paints; nothing is read from disk.
/// </summary>
public static class TextureResources
{
    private static readonly Dictionary<string, Texture> ByPath = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>Makes <paramref name="texture"/> loadable as <paramref name="path"/>; a second registration of a path keeps the first.</summary>
    public static Texture Register(string path, Texture texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        lock (Gate)
        {
            if (ByPath.TryGetValue(path, out var existing))
            {
                return existing;
            }
            ByPath[path] = texture;
            return texture;
        }
    }

    /// <summary>The picture registered as <paramref name="path"/>, or null when there is none.</summary>
    public static Texture? Load(string path)
    {
        lock (Gate)
        {
            return ByPath.GetValueOrDefault(path);
        }
    }

    public static bool Contains(string path)
    {
        lock (Gate)
        {
            return ByPath.ContainsKey(path);
        }
    }
}
