namespace Coachline.Engine;

/// <summary>
/// An advisory lock: a file held open for exclusive use. On Linux and macOS .NET takes a
/// flock on it, which the system drops when the process ends however it ends, so a killed
/// game never leaves a stale lock behind; on Windows the file cannot be opened twice.
/// </summary>
public static class ExclusiveFile
{
    /// <summary>
    /// The held lock, or null when another holder has it. Throws when the file cannot be made,
    /// and when what is there is not a regular file (a link, a FIFO, a folder): a lock is never
    /// taken through a link on someone else's file. <see cref="SideFile.MakeWay"/> clears the way.
    /// </summary>
    public static FileStream? TryTake(string path)
    {
        if (SideFile.Refusal(path, long.MaxValue) is string why)
        {
            throw new IOException($"cannot use the lock {path}: {why}");
        }
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        }
        try
        {
            return new FileStream(path, options);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
    }

    /// <summary>Waits up to <paramref name="patience"/> for the lock; null when it stayed taken.</summary>
    public static FileStream? Take(string path, TimeSpan patience)
    {
        var deadline = Environment.TickCount64 + (long)patience.TotalMilliseconds;
        while (true)
        {
            var held = TryTake(path);
            if (held is not null || Environment.TickCount64 >= deadline)
            {
                return held;
            }
            Thread.Sleep(2);
        }
    }

    // .NET reports the flock's EWOULDBLOCK (11 on Linux, 35 on macOS) or Windows' sharing
    // violation as a plain IOException; missing folders and the like have types of their own.
    private static bool IsHeldElsewhere(IOException e) =>
        e.GetType() == typeof(IOException) && (e.HResult & 0xFFFF) is 11 or 35 or 32 or 33;
}
