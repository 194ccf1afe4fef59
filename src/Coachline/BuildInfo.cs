using System.Reflection;

namespace Coachline;

/// <summary>
/// Which build of the game this is: the version and the commit it was built from, as the
/// build stamped them into the executable's informational version ("0.1.0+COMMIT").
/// </summary>
internal static class BuildInfo
{
    /// <summary>A commit is shown by its first twelve hex digits, which is unambiguous in practice.</summary>
    public const int CommitDigits = 12;

    public const string UnknownCommit = "unknown";

    private static readonly (string Version, string Commit) Stamp =
        Parse(typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    public static string Version => Stamp.Version;

    /// <summary>The commit's hash, shortened, or <see cref="UnknownCommit"/> when the build had no git.</summary>
    public static string Commit => Stamp.Commit;

    /// <summary>"Coachline 0.1.0 (commit 62ff516affb1)": the line --version prints and the log starts with.</summary>
    public static string Describe => $"Coachline {Version} (commit {Commit})";

    /// <summary>Splits an informational version such as "0.1.0+62ff516…" into its version and short commit.</summary>
    public static (string Version, string Commit) Parse(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational))
        {
            return ("0.0.0", UnknownCommit);
        }
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
        {
            return (informational, UnknownCommit);
        }
        string version = informational[..plus];
        // Only a hex run counts as a commit; anything else after '+' is build metadata of another kind.
        string metadata = informational[(plus + 1)..];
        int hex = 0;
        while (hex < metadata.Length && char.IsAsciiHexDigit(metadata[hex]))
        {
            hex++;
        }
        string commit = hex >= 7 ? metadata[..Math.Min(hex, CommitDigits)].ToLowerInvariant() : UnknownCommit;
        return (version.Length > 0 ? version : "0.0.0", commit);
    }
}
