namespace Coachline;

/// <summary>Where saved state, player.log and analytics live.</summary>
internal static class DataFolder
{
    public const string AppFolder = "coachline";

    /// <summary><c>$XDG_DATA_HOME/coachline</c> when that is an absolute path, else <c>~/.local/share/coachline</c>.</summary>
    public static string Default()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(xdg, AppFolder);
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()
            ? Path.Combine(home, ".local", "share", AppFolder)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolder);
    }

    /// <summary>Creates the folder when needed and proves it can be written; the reason when not.</summary>
    public static string? Prepare(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }
}
