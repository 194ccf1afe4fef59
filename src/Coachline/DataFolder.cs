namespace Coachline;

/// <summary>Where saved state, player.log and analytics live.</summary>
internal static class DataFolder
{
    public const string AppFolder = "coachline";

    /// <summary>The folder's name under Application Support (macOS) and %LOCALAPPDATA% (Windows), as apps there name theirs.</summary>
    public const string AppFolderTitle = "Coachline";

    /// <summary>
    /// The folder each desktop expects an app's data in. Linux (and any other Unix):
    /// <c>$XDG_DATA_HOME/coachline</c> when that is an absolute path, else
    /// <c>~/.local/share/coachline</c>. macOS: <c>~/Library/Application Support/Coachline</c>.
    /// Windows: <c>%LOCALAPPDATA%\Coachline</c>. Null, with the reason, when there is no usable
    /// home folder: a relative or missing one would put the saves wherever the game was started.
    /// </summary>
    public static string? Default(out string problem) =>
        Default(OperatingSystem.IsWindows() ? Desktop.Windows : OperatingSystem.IsMacOS() ? Desktop.MacOS : Desktop.Xdg, out problem);

    public enum Desktop
    {
        Xdg,
        MacOS,
        Windows,
    }

    /// <summary>The data folder by <paramref name="desktop"/>'s convention, read from this process's environment.</summary>
    public static string? Default(Desktop desktop, out string problem)
    {
        problem = "";
        if (desktop == Desktop.Windows)
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (Path.IsPathFullyQualified(local))
            {
                return Path.Combine(local, AppFolderTitle);
            }
            problem = "there is no local application-data folder";
            return null;
        }
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (desktop == Desktop.Xdg && !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(xdg, AppFolder);
        }

        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        if (string.IsNullOrEmpty(home))
        {
            problem = desktop == Desktop.Xdg ? "HOME is not set and XDG_DATA_HOME is not an absolute path" : "HOME is not set";
            return null;
        }
        if (!Path.IsPathFullyQualified(home))
        {
            problem = $"the home folder '{Engine.Log.Escape(home, 200)}' is not an absolute path";
            return null;
        }
        if (!Directory.Exists(home))
        {
            problem = File.Exists(home)
                ? $"the home folder {Engine.Log.Escape(home, 200)} is not a folder"
                : $"the home folder {Engine.Log.Escape(home, 200)} does not exist";
            return null;
        }
        return desktop == Desktop.MacOS
            ? Path.Combine(home, "Library", "Application Support", AppFolderTitle)
            : Path.Combine(home, ".local", "share", AppFolder);
    }

    /// <summary>Creates the folder when needed and proves it can be written; the reason when not.</summary>
    public static string? Prepare(string folder)
    {
        if (NameTooLong(folder) is string tooLong)
        {
            return tooLong;
        }
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            // Made new (O_EXCL): a link left at this name is removed, never written through.
            if (File.Exists(probe) || new FileInfo(probe).LinkTarget is not null)
            {
                File.Delete(probe);
            }
            new FileStream(probe, FileMode.CreateNew, FileAccess.Write).Dispose();
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// For commands that only read: a folder that is not there yet holds nothing, which is
    /// fine; a path that runs through a file is not. Creates and writes nothing.
    /// </summary>
    public static string? CheckReadable(string folder)
    {
        if (NameTooLong(folder) is string tooLong)
        {
            return tooLong;
        }
        if (Directory.Exists(folder))
        {
            return null;
        }
        for (string? part = folder; !string.IsNullOrEmpty(part); part = Path.GetDirectoryName(part))
        {
            if (File.Exists(part))
            {
                return part == folder ? "it is a file, not a folder" : $"{part} is a file, not a folder";
            }
            if (Directory.Exists(part))
            {
                break;
            }
        }
        return null;
    }

    /// <summary>Most file systems take names of up to 255 bytes and paths of up to 4095.</summary>
    private const int MaxNameBytes = 255;

    private const int MaxPathBytes = 4095;

    /// <summary>
    /// Why <paramref name="folder"/> cannot name a folder on this system because a name in it
    /// (or the whole path) is too long, or null. Said plainly, so that nobody looks for damage.
    /// </summary>
    private static string? NameTooLong(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }
        if (System.Text.Encoding.UTF8.GetByteCount(folder) > MaxPathBytes)
        {
            return $"the path is too long: at most {MaxPathBytes} bytes";
        }
        foreach (var name in folder.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            int bytes = System.Text.Encoding.UTF8.GetByteCount(name);
            if (bytes > MaxNameBytes)
            {
                return $"the folder name '{Engine.Log.Escape(name, 40)}' is too long ({bytes} bytes; a name may have at most {MaxNameBytes})";
            }
        }
        return null;
    }
}
