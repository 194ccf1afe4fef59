namespace Coachline.Engine.Raylib;

/// <summary>The OpenGL version a driver reports, read from its version string.</summary>
public static class GlVersion
{
    /// <summary>Whether an OpenGL version string ("4.5 (Core Profile) Mesa 22.3.6", "OpenGL ES 3.2 …") is at least <paramref name="major"/>.<paramref name="minor"/> of desktop OpenGL.</summary>
    public static bool AtLeast(string version, int major, int minor)
    {
        if (version.StartsWith("OpenGL ES", StringComparison.Ordinal))
        {
            return false;
        }
        int end = 0;
        while (end < version.Length && (char.IsDigit(version[end]) || version[end] == '.'))
        {
            end++;
        }
        var parts = version[..end].Split('.');
        return parts.Length >= 2 && int.TryParse(parts[0], out int have) && int.TryParse(parts[1], out int haveMinor)
            && (have > major || (have == major && haveMinor >= minor));
    }
}
