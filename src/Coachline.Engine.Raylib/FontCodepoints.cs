namespace Coachline.Engine.Raylib;

/// <summary>
/// The characters every loaded font carries. raylib loads only ASCII unless told otherwise,
/// and draws anything missing as '?', so this list decides which names and places the game
/// can show (Zoë, Ελλάδα, Москва).
/// </summary>
internal static class FontCodepoints
{
    /// <summary>Code points above this are never in the list, so a flat table can map them.</summary>
    public const int TableSize = 0x2800;

    public static readonly int[] All = Build();

    private static int[] Build()
    {
        var list = new List<int>();
        AddRange(list, 0x20, 0x7E);   // ASCII
        AddRange(list, 0xA0, 0xFF);   // Latin-1
        AddRange(list, 0x100, 0x17F); // Latin Extended-A
        AddRange(list, 0x180, 0x24F); // Latin Extended-B
        AddRange(list, 0x370, 0x3FF); // Greek
        AddRange(list, 0x400, 0x4FF); // Cyrillic
        AddRange(list, 0x2010, 0x205E); // General Punctuation (dashes, quotes, bullet, ellipsis)
        AddRange(list, 0x20A0, 0x20BF); // currency signs (euro, rouble...)
        AddRange(list, 0x2190, 0x21FF); // arrows
        list.AddRange([0x2605, 0x2713, 0x2715, 0x266A, 0x25B6, 0x25C0, 0x25CF, 0x2122]); // ★ ✓ ✕ ♪ ▶ ◀ ● ™
        return [.. list];
    }

    private static void AddRange(List<int> list, int first, int last)
    {
        for (int c = first; c <= last; c++)
        {
            list.Add(c);
        }
    }
}
