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

    /// <summary>
    /// How long a lock found taken is tried again before the folder counts as in use. A copy
    /// that has just exited may still be named as its holder for a moment: a process another
    /// program was starting at that instant holds a copy of the lock between its fork and its
    /// exec, and the lock goes with the last copy.
    /// </summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMilliseconds(300);

    /// <summary>One line about something found in the lock's place and set aside, or null.</summary>
    public string? Warning { get; }

    /// <summary>The held lock; null, with a one-line reason, when another process has it or it cannot be made.</summary>
    public static DataFolderLock? TryOwn(string folder, out string problem) => TryOwn(folder, Patience, out problem);

    /// <summary>The held lock, trying again for up to <paramref name="patience"/> while another holder has it.</summary>
    public static DataFolderLock? TryOwn(string folder, TimeSpan patience, out string problem)
    {
        long deadline = Environment.TickCount64 + (long)patience.TotalMilliseconds;
        while (true)
        {
            var owner = TryOwnNow(folder, out problem, out bool taken);
            if (!taken || Environment.TickCount64 >= deadline)
            {
                return owner;
            }
            Thread.Sleep(10);
        }
    }

    private static DataFolderLock? TryOwnNow(string folder, out string problem, out bool heldByOther)
    {
        problem = "";
        heldByOther = false;
        string taken = $"the game is already running with the data folder {folder}; close it first, or give this one another --data-dir";
        // First the folder: a running copy refuses us before anything in its folder is moved.
        int held = Posix.LockFolder(folder, out bool heldElsewhere);
        if (heldElsewhere)
        {
            problem = taken;
            heldByOther = true;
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
                heldByOther = true;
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
