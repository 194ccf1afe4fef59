namespace Coachline.Engine;

/// <summary>
/// One copy of the game owns a data folder at a time: two would save over each other and
/// the later exit would drop the other's progress. The owner holds instance.lock open with an
/// advisory lock for as long as it runs; the system drops it when the process ends, however
/// it ends. On Linux and macOS it also locks the folder itself, so a cleaner that deletes
/// instance.lock while the game runs does not let a second copy in. Readers such as
/// <c>coachline prefs</c> take no lock.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream _file;
    private int _folder;

    private DataFolderLock(FileStream file, int folder, string? warning)
    {
        _file = file;
        _folder = folder;
        Warning = warning;
    }

    /// <summary>One line about something found in the lock's place and set aside, or null.</summary>
    public string? Warning { get; }

    /// <summary>The held lock; null, with a one-line reason, when another process has it or it cannot be made.</summary>
    public static DataFolderLock? TryOwn(string folder, out string problem)
    {
        problem = "";
        string taken = $"the game is already running with the data folder {folder}; close it first, or give this one another --data-dir";
        // First the folder: a running copy refuses us before anything in its folder is moved.
        int held = Posix.LockFolder(folder, out bool heldElsewhere);
        if (heldElsewhere)
        {
            problem = taken;
            return null;
        }
        try
        {
            string path = Path.Combine(folder, FileName);
            SideFile.MakeWay(path, long.MaxValue, TimeProvider.System, out var warning);
            var file = ExclusiveFile.TryTake(path);
            if (file is null)
            {
                problem = taken;
                Release(held);
                return null;
            }
            return new DataFolderLock(file, held, warning);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot lock the data folder {folder}: {e.Message}";
            Release(held);
            return null;
        }
    }

    public void Dispose()
    {
        _file.Dispose();
        Release(_folder);
        _folder = -1;
    }

    private static void Release(int descriptor)
    {
        if (descriptor >= 0)
        {
            Posix.Close(descriptor);
        }
    }
}
