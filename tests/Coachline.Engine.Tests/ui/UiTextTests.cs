/*
 * Checks how a text is split into lines, measured, fitted to its rect and turned into draw
 * commands. MakeText builds a text of known size at the canvas's top-left corner, and a UiFixture
 * hosts it. Tests then read the layout from the text itself, often through Lines, or from the
 * commands returned by Draw. Expected numbers follow from the fixed character and line sizes of
 * MonoFont, so a change to its metrics or to MakeText's font size shifts most of them.
 */
using System.Numerics;

namespace Coachline.Engine.Tests;

// MonoFont: at font size 20 every character is 10 units wide and a line is 25 high, so a
// 100-unit-wide text holds ten characters a line.
public class UiTextTests
{
    /// <summary>
    /// Expected lines are joined with "|", so the empty line of "a\n\nb" shows as "a||b". A line
    /// that fills the width exactly still fits: "a b c" is 50 wide in 50. Spaces at a break belong
    /// to neither line, and a word longer than a line starts on a new one before it is cut, as
    /// "supercalif|ragilistic" shows.
    /// </summary>
    [Theory]
    [InlineData("Next stop", 100f, "Next stop")]
    [InlineData("hello world", 100f, "hello|world")]
    [InlineData("hi there you", 100f, "hi there|you")]
    [InlineData("a b c d e f g h", 50f, "a b c|d e f|g h")]
    [InlineData("ab   cd", 30f, "ab|cd")]
    [InlineData("abcdefghijklmnopqrstuvwxy", 100f, "abcdefghij|klmnopqrst|uvwxy")]
    [InlineData("go supercalifragilistic", 100f, "go|supercalif|ragilistic")]
    [InlineData("one\ntwo", 1000f, "one|two")]
    [InlineData("a\n\nb", 1000f, "a||b")]
    [InlineData("windows\r\nline", 1000f, "windows|line")]
    [InlineData("Привет мир", 100f, "Привет мир")]
    [InlineData("Привет мир", 60f, "Привет|мир")]
    [InlineData("Καλημέρα κόσμε", 100f, "Καλημέρα|κόσμε")]
    [InlineData("Café crème brûlée", 100f, "Café crème|brûlée")]
    [InlineData("你好世界你好世界你好世界", 100f, "你好世界你好世界你好|世界")]
    // Each emoji is a surrogate pair, two characters wide here: never split between lines.
    [InlineData("😀😀😀", 50f, "😀😀|😀")]
    [InlineData("😀😀😀", 30f, "😀|😀|😀")]
    public void Text_wraps_at_spaces_breaks_long_words_and_keeps_characters_whole(string value, float width, string expected)
    {
        Text text = null!;
        using var ui = new UiFixture(canvas => text = MakeText(canvas, value, width, 1000f));

        Assert.Equal(expected, Lines(text));
    }

    /// <summary>
    /// The rect is 10 high, less than one line, which shows that the preferred height comes from
    /// the wrapped lines and not from the rect. "three four" is exactly 100 wide and stays whole,
    /// so the last case has four lines: 4 x 25 = 100.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("Ticket", 1)]
    [InlineData("a long ride home", 2)]
    [InlineData("a long ride home today", 3)]
    [InlineData("one\ntwo\nthree four five six", 4)]
    public void Preferred_height_grows_with_the_lines(string value, int lines)
    {
        Text text = null!;
        using var ui = new UiFixture(canvas => text = MakeText(canvas, value, 100f, 10f));

        Assert.Equal(lines * 25f, text.PreferredHeight, 3);
    }

    [Fact]
    public void Preferred_height_follows_a_new_width_at_once_and_preferred_width_ignores_wrapping()
    {
        Text text = null!;
        using var ui = new UiFixture(canvas => text = MakeText(canvas, "the bus is late today", 1000f, 10f));
        Assert.Equal(25f, text.PreferredHeight, 3);

        // No Step or Draw follows, so the next read must itself notice the new width. The 21
        // characters now wrap as "the bus is|late today", while the preferred width stays that of
        // the unwrapped text, 21 x 10 = 210.
        text.RectTransform.SetSize(100f, 10f);

        Assert.Equal(2 * 25f, text.PreferredHeight, 3);
        Assert.Equal(210f, text.PreferredWidth, 3);
    }

    [Fact]
    public void Each_line_is_drawn_as_a_range_of_the_same_string()
    {
        const string value = "Ça roule,\nпоехали! 出発";
        Text text = null!;
        using var ui = new UiFixture(canvas => text = MakeText(canvas, value, 1000f, 1000f), width: 960, height: 540);

        var lines = ui.Draw().Where(c => c.Kind == UiDrawKind.Text).ToArray();

        Assert.Equal(2, lines.Length);
        // Commands share the text's own string and mark their line by start and length, so drawing
        // needs no substring for each line. The newline falls in neither range.
        Assert.All(lines, line => Assert.Same(text.Value, line.Text));
        Assert.Equal("Ça roule,", value.AsSpan(lines[0].TextStart, lines[0].TextLength).ToString());
        Assert.Equal("поехали! 出発", value.AsSpan(lines[1].TextStart, lines[1].TextLength).ToString());
        // Half-size screen: 20-unit text at 10 pixels, the second line 25 units (12.5 px) lower.
        Assert.Equal(10f, lines[0].FontSize, 3);
        Assert.Equal(12.5f, lines[1].Rect.Y - lines[0].Rect.Y, 3);
    }

    /// <summary>
    /// The free space is 200 - 40 = 160 across and 100 - 25 = 75 down; centre and middle take half
    /// of it, right and lower take it all.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    [InlineData(TextAlignment.UpperRight, 160f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, 80f, 37.5f)]
    [InlineData(TextAlignment.LowerCenter, 80f, 75f)]
    [InlineData(TextAlignment.LowerRight, 160f, 75f)]
    public void Alignment_places_the_line_in_the_rect(TextAlignment alignment, float x, float top)
    {
        // "Stop" is 40 wide and one line 25 high in a 200 x 100 rect at (0, 0); glyphs sit
        // 2.5 units down in their line.
        Text text = null!;
        using var ui = new UiFixture(canvas =>
        {
            text = MakeText(canvas, "Stop", 200f, 100f);
            text.Alignment = alignment;
        });

        var line = ui.Draw().Single(c => c.Kind == UiDrawKind.Text);

        Assert.Equal(x, line.Rect.X, 3);
        Assert.Equal(top + 2.5f, line.Rect.Y, 3);
    }

    /// <summary>
    /// At 80 wide the text wraps into three lines, 75 high. With Ellipsis, "three" (50) and the
    /// mark (30) fill the width exactly, so no letter is cut.
    /// </summary>
    [Theory]
    [InlineData(TextOverflow.Overflow, "one two|three|four", false)]
    [InlineData(TextOverflow.Truncate, "one two|three", false)]
    [InlineData(TextOverflow.Ellipsis, "one two|three", true)]
    public void Overflow_decides_what_happens_to_lines_that_do_not_fit(TextOverflow overflow, string expected, bool ellipsis)
    {
        // Two lines fit in 55 units of height.
        Text text = null!;
        using var ui = new UiFixture(canvas =>
        {
            text = MakeText(canvas, "one two three four", 80f, 55f);
            text.Overflow = overflow;
        });

        Assert.Equal(expected, Lines(text));
        Assert.Equal(ellipsis, text.LineHasEllipsis(text.LineCount - 1));
        var drawn = ui.Draw().Where(c => c.Kind == UiDrawKind.Text).ToArray();
        // The mark is drawn by a command of its own with the text "...", which is why the expected
        // lines do not contain it.
        Assert.Equal(ellipsis, drawn.Any(c => c.Text == "..."));
    }

    [Fact]
    public void Ellipsis_cuts_a_line_that_is_too_wide_to_make_room_for_the_mark()
    {
        Text text = null!;
        using var ui = new UiFixture(canvas =>
        {
            text = MakeText(canvas, "Downtown Terminal", 100f, 30f);
            text.WordWrap = false;
            text.Overflow = TextOverflow.Ellipsis;
        });

        // The mark takes 30 of the 100 units, which leaves room for seven characters.
        Assert.Equal("Downtow", text.GetLine(0).ToString());
        Assert.True(text.LineHasEllipsis(0));
    }

    /// <summary>
    /// Sizes go in whole steps: the third label would still fit in two lines at 16.5, but resolves
    /// to 16, since at 17 it needs three lines, 63.75 high. At the smallest size, 10, four lines of
    /// forty characters fit, too few for the last text.
    /// </summary>
    [Theory]
    // Limited by the height: 1.25 x 48 = 60.
    [InlineData("Go", 48f)]
    // One line at 25 (16 characters of 12.5) beats two lines, which fit only up to 24.
    [InlineData("Go to the garage", 25f)]
    [InlineData("A very long label that cannot fit however small", 16f)]
    // Does not fit even at the smallest size: drawn at the smallest.
    [InlineData("All aboard the number nine bus to the harbour, the old market, the station and the long road home past the fields All aboard the number nine bus to the harbour, the old market, the station and the long road home past the fields", 10f)]
    public void Best_fit_picks_the_largest_size_at_which_the_text_fits(string value, float size)
    {
        // 200 x 60 units, sizes 10 to 60.
        Text text = null!;
        using var ui = new UiFixture(canvas =>
        {
            text = MakeText(canvas, value, 200f, 60f);
            text.BestFit = true;
            text.MinFontSize = 10f;
            text.MaxFontSize = 60f;
        });

        Assert.Equal(size, text.ResolvedFontSize);
        Assert.Equal(size, ui.Draw().First(c => c.Kind == UiDrawKind.Text).FontSize);
    }

    [Fact]
    public void Lines_are_laid_out_again_only_when_something_changed()
    {
        // The test keeps its own font so that it can read MeasureCalls, which stands in for layout
        // work.
        var font = new MonoFont();
        Text text = null!;
        using var ui = new UiFixture(canvas => text = MakeText(canvas, "a few words to wrap here", 100f, 100f), fonts: font);
        ui.Draw();
        // Taken after the first draw, so the initial layout is not counted against the idle frames
        // below.
        int settled = font.MeasureCalls;

        for (int i = 0; i < 30; i++)
        {
            ui.Step();
            ui.Draw();
        }
        Assert.Equal(settled, font.MeasureCalls);

        text.Value = "other words";
        ui.Draw();
        Assert.True(font.MeasureCalls > settled);
        int afterText = font.MeasureCalls;

        // The text stays the same here, so the new width alone must trigger the layout. At 50
        // units "other" and "words" each fill a line.
        text.RectTransform.SetSize(50f, 100f);
        ui.Draw();
        Assert.True(font.MeasureCalls > afterText);
        Assert.Equal("other|words", Lines(text));
    }

    [Fact]
    public void Disabled_transparent_and_inactive_texts_draw_nothing()
    {
        Text disabled = null!;
        using var ui = new UiFixture(canvas =>
        {
            disabled = MakeText(canvas, "disabled", 200f, 30f);
            disabled.Enabled = false;
            MakeText(canvas, "clear", 200f, 30f).Color = Color.Clear;
            MakeText(canvas, "hidden", 200f, 30f).SceneObject.SetActive(false);
            MakeText(canvas, "shown", 200f, 30f);
        });

        // A command's Text is the whole string, so the drawn part has to be cut out by its range
        // before comparing.
        var drawn = ui.Draw().Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text!.Substring(c.TextStart, c.TextLength));

        Assert.Equal(["shown"], drawn);
    }

    private static Text MakeText(SceneObject canvas, string value, float width, float height)
    {
        var created = UiObjects.Create(canvas, "Text");
        // With no offset given, the rect starts at (0, 0), so the alignment test can compare draw
        // positions directly with offsets inside the rect.
        created.Rect().SetAnchored(UiAnchor.TopLeft, new Vector2(width, height));
        var text = created.AddComponent<Text>();
        text.FontSize = 20f;
        text.Value = value;
        return text;
    }

    /// <summary>
    /// Joins the laid-out lines with "|" to compare a whole layout as one string; a text without
    /// lines gives an empty string.
    /// </summary>
    private static string Lines(Text text)
    {
        var lines = new string[text.LineCount];
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = text.GetLine(i).ToString();
        }
        return string.Join('|', lines);
    }
}
