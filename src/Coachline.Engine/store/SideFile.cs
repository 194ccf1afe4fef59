using System.Globalization;

namespace Coachline.Engine;

/// <summary>
/// The files the game keeps in its data folder beside prefs.json (the consent answer,
/// analytics, the locks, the backups) are read and written in place only when they are what
/// the game makes: a regular file of sane size, not a link. Anything else found at such a
/// name (a FIFO that would block the game for ever, a link to a device or to a file of the
/// player's elsewhere, a folder) is set aside the way a damaged save is, so the game goes on
/// with a fresh file and never touches what lies outside its folder.
/// </summary>
public static class SideFile
{
    public const string LinkProblem = "it is a link the game did not make";

    /// <summary>
    /// Why what is at <paramref name="path"/> may not be used in place, or null when it is a
    /// regular file of at most <paramref name="maxBytes"/> or nothing is there yet. Links are
    /// not followed; nothing is opened.
    /// </summary>
    public static string? Refusal(string path, long maxBytes)
    {
        try
        {
            switch (Posix.KindOf(path, followLinks: false))
            {
                case FileKind.Missing:
                    return null;
                case FileKind.Link:
                    return LinkProblem;
                case FileKind.Folder:
                    return "it is a folder, not a regular file";
                case FileKind.Special:
                    return "it is a FIFO, a device or a socket, not a regular file";
            }
            long length = new FileInfo(path).Length;
            return length > maxBytes ? $"it is larger than {Size(maxBytes)}" : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable metadata: whatever opens it next reports the failure itself.
            return null;
        }
    }

    /// <summary>
    /// Makes <paramref name="path"/> fit for the game's own use: anything that may not be used
    /// in place (see <see cref="Refusal"/>) is moved aside. True when the path is now free or
    /// a usable file; <paramref name="warning"/> is the one line for the log when something
    /// was found, saying where it went or that it could not be moved.
    /// </summary>
    public static bool MakeWay(string path, long maxBytes, TimeProvider clock, out string? warning)
    {
        warning = null;
        if (Refusal(path, maxBytes) is not string why)
        {
            return true;
        }
        var aside = SetAside(path, clock);
        warning = aside is null
            ? $"{path}: {why}; it could not be moved aside, so the game leaves it as it is and does without it"
            : $"{path}: {why}; moved it to {aside}";
        return aside is not null;
    }

    /// <summary>
    /// Renames what is at <paramref name="path"/> (a file, a link, a folder) to
    /// <c>name.corrupt-yyyyMMddTHHmmssZ</c> (UTC), adding -1, -2... when that exists, so that the
    /// player or support can still look at it. A link is renamed, never followed. Null when the
    /// folder refuses the rename.
    /// </summary>
    public static string? SetAside(string path, TimeProvider clock)
    {
        var stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var baseName = path + SettingsStore.CorruptSuffix + stamp;
        for (var attempt = 0; attempt < 1000; attempt++)
        {
            var candidate = attempt == 0 ? baseName : baseName + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            if (Exists(candidate))
            {
                continue;
            }
            try
            {
                if (Posix.KindOf(path, followLinks: false) == FileKind.Folder)
                {
                    Directory.Move(path, candidate);
                }
                else
                {
                    // Moves the entry itself: a link stays a link and its target is not touched.
                    File.Move(path, candidate, overwrite: false);
                }
                return candidate;
            }
            catch (IOException) when (Exists(candidate))
            {
                // Taken between the check and the move; try the next number.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    private static bool Exists(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    internal static string Size(long bytes) =>
        bytes >= 1024 * 1024 ? $"{bytes / (1024 * 1024)} MB" : bytes >= 1024 ? $"{bytes / 1024} KB" : $"{bytes} bytes";
}
