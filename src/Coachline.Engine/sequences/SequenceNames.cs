using System.Collections.Concurrent;

namespace Coachline.Engine;

/// <summary>Names sequences after the iterator method that made them.</summary>
internal static class SequenceNames
{
    private static readonly ConcurrentDictionary<Type, string> Names = new();

    /// <summary>"PickL" for the compiler's "&lt;PickL&gt;d__12"; "sequence" for a hand-written enumerator.</summary>
    public static string Of(IEnumerator<Wait> routine) => Names.GetOrAdd(routine.GetType(), static type =>
    {
        string name = type.Name;
        int open = name.IndexOf('<');
        int close = name.IndexOf('>');
        if (open < 0 || close <= open + 1)
        {
            return "sequence";
        }
        string method = name[(open + 1)..close];
        // A local function's iterator is named "<Outer>g__Inner|3_0".
        int local = name.IndexOf("g__", close, StringComparison.Ordinal);
        if (local >= 0)
        {
            int end = name.IndexOf('|', local);
            if (end > local + 3)
            {
                return name[(local + 3)..end];
            }
        }
        return method;
    });
}
