using System.ComponentModel;
using System.Diagnostics;

namespace Coachline.Engine.Raylib;

/// <summary>
/// Finds TrueType fonts on this machine: whatever fontconfig picks for a (bold) sans-serif,
/// then the usual places of DejaVu, Liberation, Arial and Segoe UI.
/// </summary>
public static class FontLocator
{
    private static readonly TimeSpan FcMatchTimeout = TimeSpan.FromSeconds(2);
    private static readonly Dictionary<string, string?> Matches = [];

    private static readonly string[] KnownBold =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    private static readonly string[] KnownRegular =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    private static readonly string[] WindowsBold = ["segoeuib.ttf", "arialbd.ttf"];

    private static readonly string[] WindowsRegular = ["segoeui.ttf", "arial.ttf"];

    /// <summary>
    /// Font files to try for the regular or the bold face, best first; every one exists and
    /// is a .ttf or .otf file. The bold list ends with the regular files, so a machine
    /// without a bold face still gets text.
    /// </summary>
    public static IReadOnlyList<string> Candidates(bool bold)
    {
        var found = new List<string>();
        if (bold)
        {
            AddIfUsable(found, FcMatch("sans-serif:bold"));
            AddKnown(found, KnownBold, WindowsBold);
        }
        AddIfUsable(found, FcMatch("sans-serif"));
        AddKnown(found, KnownRegular, WindowsRegular);
        return found;
    }

    private static void AddKnown(List<string> found, string[] paths, string[] windowsFiles)
    {
        foreach (var path in paths)
        {
            AddIfUsable(found, path);
        }
        var windowsFonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windowsFonts))
        {
            foreach (var file in windowsFiles)
            {
                AddIfUsable(found, Path.Combine(windowsFonts, file));
            }
        }
    }

    private static void AddIfUsable(List<string> found, string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || found.Contains(path) || !IsTrueType(path) || !File.Exists(path))
        {
            return;
        }
        found.Add(path);
    }

    /// <summary>raylib reads TrueType outlines from .ttf and .otf files only (not collections, not bitmaps).</summary>
    public static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>The file fontconfig would use for <paramref name="pattern"/>; null when fc-match is missing, slow or silent.</summary>
    public static string? FcMatch(string pattern)
    {
        // Asked once per pattern: both faces want the regular answer, and each run costs a process start.
        lock (Matches)
        {
            if (Matches.TryGetValue(pattern, out var known))
            {
                return known;
            }
        }
        var found = RunFcMatch(pattern);
        lock (Matches)
        {
            Matches[pattern] = found;
        }
        return found;
    }

    private static string? RunFcMatch(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(FcMatchTimeout))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }
            if (process.ExitCode != 0 || !output.Wait(FcMatchTimeout))
            {
                return null;
            }
            var path = output.Result.Trim();
            return path.Length == 0 ? null : path;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
