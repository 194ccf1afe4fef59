namespace Coachline.Engine;

/// <summary>
/// One copy of the game owns a data folder at a time: two would save over each other and
/// the later exit would drop the other's progress. The owner holds instance.lock open with an
/// advisory lock for as long as it runs; the system drops it when the process ends, however
/// it ends. Readers such as <c>coachline prefs</c> take no lock.
/// </summary>
public static class DataFolderLock
{
    public const string FileName = "instance.lock";

    /// <summary>The held lock; null, with a one-line reason, when another process has it or it cannot be made.</summary>
    public static FileStream? TryOwn(string folder, out string problem)
    {
        problem = "";
        try
        {
            var held = ExclusiveFile.TryTake(Path.Combine(folder, FileName));
            if (held is null)
            {
                problem = $"the game is already running with the data folder {folder}; close it first, or give this one another --data-dir";
            }
            return held;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot lock the data folder {folder}: {e.Message}";
            return null;
        }
    }
}
