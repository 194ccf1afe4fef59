/*
 * Checks the ordinary life of a settings file: typed values are set in memory, reach the disk
 * through Flush or Dispose, and are read back by another store. A restart is played by two stores
 * on the same path, the first closed by its block before the second opens, so the second knows
 * only what is on disk. Write and AssertHoldsOnly work as a pair built on the same sample value
 * for each type. Other tests look at the file's JSON directly, plant a file edited by hand, or
 * check how entries are sorted and printed.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Coachline.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AbsentKeysGiveTheDefaults()
    {
        using var store = _folder.Open();

        Assert.False(store.HasKey("TotalCash"));
        Assert.Equal(0, store.GetInt("TotalCash"));
        Assert.Equal(0f, store.GetFloat("musicvolume"));
        Assert.Equal("", store.GetString("UserName"));
        Assert.Equal(7, store.GetInt("TotalCash", 7));
        Assert.Equal(0.5f, store.GetFloat("musicvolume", 0.5f));
        Assert.Equal("Driver", store.GetString("UserName", "Driver"));
        // Reading with a default must not store that default, so the store is still empty after
        // all the reads above.
        Assert.Empty(store.Entries());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(500)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void IntsSurviveARestart(int value)
    {
        using (var first = _folder.Open())
        {
            first.SetInt("TotalCash", value);
            first.Flush();
        }

        using var second = _folder.Open();
        // The fallback 12345 is none of the rows. Without it a lost key would read as 0 and the
        // row with 0 would pass by mistake.
        Assert.Equal(value, second.GetInt("TotalCash", 12345));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(-2.75f)]
    [InlineData(-0f)]
    [InlineData(1f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void FloatsSurviveARestartBitForBit(float value)
    {
        using (var first = _folder.Open())
        {
            first.SetFloat("musicvolume", value);
            first.Flush();
        }

        using var second = _folder.Open();
        // Bits are compared because -0f equals 0f as a number, and only the sign bit tells them
        // apart. The fallback 42 is not among the rows, so a missing key cannot pass.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(second.GetFloat("musicvolume", 42f)));
        // JSON has no number for NaN or the infinities, so this also shows that whatever form the
        // store wrote for them loads without being taken for damage.
        Assert.Empty(_folder.Capture.Entries);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Zoë")]
    [InlineData("Ærøskøbing Ğüşiöç")]
    [InlineData("Шофёр 司机 운전사 سائق")]
    [InlineData("🚌 emoji 👩🏽‍✈️")]
    [InlineData("say \"hi\" \\ 'there'")]
    [InlineData("two\nlines\r\nand\ttab \u0001 \u007f")]
    [InlineData("</script> & <b>")]
    [InlineData("{\"int\": 5}")]
    public void StringsSurviveARestart(string value)
    {
        using (var first = _folder.Open())
        {
            first.SetString("UserName", value);
            first.Flush();
        }

        using var second = _folder.Open();
        // The fallback differs from each row, which separates a stored empty string from a missing
        // key; the implicit default is an empty string too.
        Assert.Equal(value, second.GetString("UserName", "unset"));
        Assert.True(second.HasKey("UserName"));
    }

    /// <summary>
    /// The rows version and values are also property names at the top of the file, so they check
    /// that a setting's key cannot be confused with the file's own structure.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("with space")]
    [InlineData("dots.in.the.key")]
    [InlineData("quote\"key")]
    [InlineData("back\\slash")]
    [InlineData("Ünïcödé-鍵")]
    [InlineData("🚏")]
    [InlineData("version")]
    [InlineData("values")]
    public void AnyKeySurvivesARestart(string key)
    {
        using (var first = _folder.Open())
        {
            first.SetInt(key, 99);
            first.Flush();
        }

        using var second = _folder.Open();
        Assert.Equal(99, second.GetInt(key));
        // Exactly one entry with the unchanged key: a key with dots must not be split, nor one
        // with quotes or backslashes come back altered.
        Assert.Equal([key], second.Entries().Select(e => e.Key));
    }

    [Fact]
    public void KeysAreCaseSensitive()
    {
        using (var first = _folder.Open())
        {
            first.SetInt("Level", 3);
            first.SetInt("level", 8);
            first.Flush();
        }

        using var second = _folder.Open();
        Assert.Equal(3, second.GetInt("Level"));
        Assert.Equal(8, second.GetInt("level"));
        // A third spelling that was never written, so a lookup ignoring case would be caught here.
        Assert.False(second.HasKey("LEVEL"));
    }

    /// <summary>
    /// Pairs each type with each type, itself included, so overwriting with the same type is
    /// covered too. New members of SettingType get their rows without a change here.
    /// </summary>
    public static TheoryData<SettingType, SettingType> TypeChanges()
    {
        var data = new TheoryData<SettingType, SettingType>();
        foreach (var before in Enum.GetValues<SettingType>())
        {
            foreach (var after in Enum.GetValues<SettingType>())
            {
                data.Add(before, after);
            }
        }
        return data;
    }

    // A key holds only the type it was last written with; reading it as any other type gives
    // the default, both before and after a restart.
    [Theory]
    [MemberData(nameof(TypeChanges))]
    public void TheLastWriteDecidesTheType(SettingType before, SettingType after)
    {
        using (var first = _folder.Open())
        {
            Write(first, "Best", before);
            Write(first, "Best", after);
            // Checked before the flush as well, since the old type has to be gone from memory and
            // not just from the file.
            AssertHoldsOnly(first, "Best", after);
            first.Flush();
        }

        using var second = _folder.Open();
        AssertHoldsOnly(second, "Best", after);
        // A single entry shows that the second write replaced the first instead of standing beside
        // it under the same key.
        Assert.Equal(after, Assert.Single(second.Entries()).Type);
    }

    [Fact]
    public void DisposingSavesWritesThatWereNeverFlushed()
    {
        // No Flush in this block: the closing brace disposes the store, and that alone has to
        // write the file.
        using (var first = _folder.Open())
        {
            first.SetInt("TotalCash", 500);
            first.SetString("UserName", "Zoë");
        }

        using var second = _folder.Open();
        Assert.Equal(500, second.GetInt("TotalCash"));
        Assert.Equal("Zoë", second.GetString("UserName"));
    }

    [Fact]
    public void WritesReachTheDiskOnlyAtAFlush()
    {
        // Left without using, because disposing would save the later writes and the second store
        // would then find 200 instead of 100.
        var first = _folder.Open();
        first.SetInt("TotalCash", 100);
        first.Flush();
        first.SetInt("TotalCash", 200);
        first.SetInt("Stops", 4);
        // The store's own reads see a write at once, before it is on disk.
        Assert.Equal(200, first.GetInt("TotalCash"));

        // A crash now: the second run sees the last flush, not the later writes.
        using var second = _folder.Open();
        Assert.Equal(100, second.GetInt("TotalCash"));
        Assert.False(second.HasKey("Stops"));
    }

    // Someone edits prefs.json while the game runs. A flush with nothing new since the last
    // load or save, even after writing a value the store already holds, leaves the edit alone.
    [Fact]
    public void FlushWritesNothingWhenNothingChanged()
    {
        var store = _folder.Open();
        // Flushing a store that was never written to must not even create the file.
        store.Flush();
        Assert.False(File.Exists(_folder.Prefs));

        store.SetInt("TotalCash", 500);
        store.Flush();
        // From here the disk says 900 while the store still holds 500. If setting 500 again
        // counted as a change, the flush would overwrite the edit and the bytes would differ.
        var edited = EditBehindTheGame(900);
        store.SetInt("TotalCash", 500);
        store.Flush();
        Assert.Equal(edited, File.ReadAllBytes(_folder.Prefs));

        // The same check for values that came from loading: this store read 900, the file then
        // becomes 901, and setting 900 again must not write.
        var reloaded = _folder.Open();
        edited = EditBehindTheGame(901);
        reloaded.SetInt("TotalCash", 900);
        reloaded.Flush();
        Assert.Equal(edited, File.ReadAllBytes(_folder.Prefs));
    }

    /// <summary>
    /// Saves through a separate store, so the one under test learns nothing of it. The amount has
    /// to differ from the one on disk, or that save would itself write nothing. The bytes are
    /// returned for an exact comparison.
    /// </summary>
    private byte[] EditBehindTheGame(int cash)
    {
        _folder.Save(_folder.Prefs, ("TotalCash", cash));
        return File.ReadAllBytes(_folder.Prefs);
    }

    [Fact]
    public void TheFileIsIndentedJsonThatKeepsTypesAndReadableText()
    {
        using (var store = _folder.Open())
        {
            store.SetInt("TotalCash", 500);
            store.SetFloat("musicvolume", 0.3f);
            store.SetString("UserName", "Zoë 司机");
        }

        var text = File.ReadAllText(_folder.Prefs, Encoding.UTF8);
        // Searches the raw text, because a parser would also accept escaped characters and hide
        // that the name is unreadable in an editor.
        Assert.Contains("Zoë 司机", text, StringComparison.Ordinal);
        // Four spaces put the key two levels deep, inside the values object inside the root, at
        // two spaces a level.
        Assert.Contains("\n    \"TotalCash\"", text, StringComparison.Ordinal);

        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        var values = root.GetProperty("values");
        // GetRawText shows the digits as written. For the float that matters: 0.3f widened to a
        // double would appear as 0.30000001192092896.
        Assert.Equal("500", values.GetProperty("TotalCash").GetProperty("int").GetRawText());
        Assert.Equal("0.3", values.GetProperty("musicvolume").GetProperty("float").GetRawText());
        Assert.Equal("Zoë 司机", values.GetProperty("UserName").GetProperty("string").GetString());
    }

    [Fact]
    public void AFileEditedByHandLoads()
    {
        // Compact, saved with a byte-order mark, a whole number for a float.
        var text = "\uFEFF{\"values\":{\"musicvolume\":{\"float\":1},\"UserName\":{\"string\":\"Zo\\u00EB\"}},\"version\":1}";
        // The text already starts with the mark, so the encoder is told to add none of its own and
        // the file begins with exactly one.
        File.WriteAllText(_folder.Prefs, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

        using var store = _folder.Open();
        Assert.Equal(1f, store.GetFloat("musicvolume"));
        Assert.Equal("Zoë", store.GetString("UserName"));
        Assert.Empty(_folder.Capture.Entries);
    }

    [Fact]
    public void EntriesAreSortedOrdinallyAndPrintAsThePrefsCommandShowsThem()
    {
        using var store = _folder.Open();
        store.SetString("UserName", "Zoë");
        store.SetFloat("musicvolume", 0.3f);
        store.SetInt("TotalCash", 500);
        store.SetInt("Level", 2);

        // Ordinal order compares character codes, so capitals come before small letters and
        // musicvolume is last; an alphabetical sort would put it right after Level.
        Assert.Equal(
            ["Level int 2", "TotalCash int 500", "UserName string Zoë", "musicvolume float 0.3"],
            store.Entries().Select(SettingsStore.FormatLine));
    }

    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(-2.75f, "-2.75")]
    [InlineData(1f, "1")]
    [InlineData(16777216f, "16777216")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    [InlineData(float.Epsilon, "1E-45")]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    public void FloatsPrintShortestAndReadBackExactly(float value, string expected)
    {
        using var store = _folder.Open();
        store.SetFloat("f", value);

        var printed = Assert.Single(store.Entries()).Value;
        Assert.Equal(expected, printed);
        // The printed text must lead back to the very same float, so nothing is lost by showing
        // the shortest form.
        Assert.Equal(
            BitConverter.SingleToInt32Bits(value),
            BitConverter.SingleToInt32Bits(float.Parse(printed, CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Each type gets its own sample value, so one read through the wrong type cannot look right by
    /// chance.
    /// </summary>
    private static void Write(SettingsStore store, string key, SettingType type)
    {
        switch (type)
        {
            case SettingType.Int:
                store.SetInt(key, 42);
                break;
            case SettingType.Float:
                store.SetFloat(key, 4.5f);
                break;
            default:
                // String lands here, and so would a new member of SettingType. AssertHoldsOnly
                // would then fail, since it expects the fallback from GetString for any type but
                // String.
                store.SetString(key, "forty-two");
                break;
        }
    }

    /// <summary>
    /// Asks all three getters. The one matching the type must return the sample from Write and the
    /// other two their fallbacks, which differ from every sample.
    /// </summary>
    private static void AssertHoldsOnly(SettingsStore store, string key, SettingType type)
    {
        Assert.Equal(type == SettingType.Int ? 42 : -1, store.GetInt(key, -1));
        Assert.Equal(type == SettingType.Float ? 4.5f : -1f, store.GetFloat(key, -1f));
        Assert.Equal(type == SettingType.String ? "forty-two" : "none", store.GetString(key, "none"));
    }
}
