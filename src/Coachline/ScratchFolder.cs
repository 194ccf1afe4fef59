namespace Coachline;

/// <summary>
/// A fresh folder in the system's temporary folder for a command that must not touch the
/// player's saves (a bench, a replay), removed again when disposed.
/// </summary>
internal sealed class ScratchFolder : IDisposable
{
    public ScratchFolder(string prefix) => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in the temporary folder for the system to clear; it harms nothing.
        }
    }
}
