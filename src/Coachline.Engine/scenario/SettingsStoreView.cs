using System.Globalization;

namespace Coachline.Engine;

/// <summary>How scenarios read saved values: as text, whatever their type.</summary>
internal static class SettingsStoreView
{
    public static string Describe(SettingsStore store, string key) =>
        store.TryGetEntry(key, out var e) ? $"{SettingsStore.TypeName(e.Type)} {e.Value}" : "absent";

    public static bool Matches(SettingsStore store, string key, string expected)
    {
        if (!store.TryGetEntry(key, out var entry))
        {
            return false;
        }
        if (entry.Type == SettingType.Float && float.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out float want))
        {
            return MathF.Abs(store.GetFloat(key) - want) <= 1e-5f;
        }
        return entry.Value == expected;
    }
}
