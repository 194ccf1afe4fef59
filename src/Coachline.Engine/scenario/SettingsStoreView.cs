using System.Globalization;

namespace Coachline.Engine;

/// <summary>How scenarios read saved values: as text, whatever their type.</summary>
internal static class SettingsStoreView
{
    public static string Describe(SettingsStore store, string key) =>
        store.TryGetEntry(key, out var e) ? $"{SettingsStore.TypeName(e.Type)} {e.Value}" : "absent";

    public static bool Matches(SettingsStore store, string key, string expected) =>
        store.TryGetEntry(key, out var entry) && Matches(entry, expected);

    /// <summary>Whether a saved entry reads as <paramref name="expected"/>; floats within a rounding of it.</summary>
    public static bool Matches(SettingEntry entry, string expected)
    {
        if (entry.Type == SettingType.Float
            && float.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out float want)
            && float.TryParse(entry.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float have))
        {
            return MathF.Abs(have - want) <= 1e-5f;
        }
        return entry.Value == expected;
    }

    /// <summary>What the save file on disk holds for <paramref name="key"/>, read afresh: null when it holds none.</summary>
    public static SettingEntry? OnDisk(SettingsStore store, string key, out string found)
    {
        var view = SettingsStore.Peek(store.FilePath);
        if (view.Damage is string damage)
        {
            found = damage;
            return null;
        }
        foreach (var entry in view.Entries)
        {
            if (entry.Key == key)
            {
                found = $"{SettingsStore.TypeName(entry.Type)} {entry.Value} on disk";
                return entry;
            }
        }
        found = "absent on disk";
        return null;
    }
}
