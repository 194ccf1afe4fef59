namespace Coachline.Engine;

public enum SmallFileResult
{
    Read,
    Missing,
    /// <summary>A folder, a FIFO, a device or a socket.</summary>
    NotRegular,
    TooLarge,
    /// <summary>The file or its folder may not be read by this user.</summary>
    Denied,
    /// <summary>Any other error of the disk or the system.</summary>
    Failed,
}

/// <summary>
/// Reads a file the player or a tool handed us (a script, prefs.json) whole, and only when it
/// is a regular file of sane size: a FIFO would block the game for ever and a link to
/// /dev/zero would fill the memory.
/// </summary>
public static class SmallFile
{
    /// <param name="refuseLinks">A link at <paramref name="path"/> is refused as not a regular
    /// file: for the files the game makes itself, where a link was put there by someone else.</param>
    public static SmallFileResult Read(string path, long maxBytes, out byte[] bytes, out string problem, bool refuseLinks = false)
    {
        bytes = [];
        problem = "";
        try
        {
            switch (Posix.KindOf(path, followLinks: !refuseLinks))
            {
                case FileKind.Link:
                    problem = SideFile.LinkProblem;
                    return SmallFileResult.NotRegular;
                case FileKind.Missing:
                    problem = "there is no such file";
                    return SmallFileResult.Missing;
                case FileKind.Folder:
                    problem = "it is a folder, not a regular file";
                    return SmallFileResult.NotRegular;
                case FileKind.Special:
                    problem = "it is a FIFO, a device or a socket, not a regular file";
                    return SmallFileResult.NotRegular;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                buffer.Write(chunk, 0, read);
                if (buffer.Length > maxBytes)
                {
                    problem = $"it is larger than {Size(maxBytes)}";
                    return SmallFileResult.TooLarge;
                }
            }
            bytes = buffer.ToArray();
            return SmallFileResult.Read;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = e.Message;
            return SmallFileResult.Denied;
        }
        catch (FileNotFoundException e)
        {
            problem = e.Message;
            return SmallFileResult.Missing;
        }
        catch (IOException e)
        {
            problem = e.Message;
            return SmallFileResult.Failed;
        }
    }

    private static string Size(long bytes) =>
        bytes >= 1024 * 1024 ? $"{bytes / (1024 * 1024)} MB" : bytes >= 1024 ? $"{bytes / 1024} KB" : $"{bytes} bytes";
}
