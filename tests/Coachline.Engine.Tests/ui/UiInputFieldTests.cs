/*
 * Works text fields through the pointer, the keys, typed text and the clipboard, and checks the
 * text, the events and the drawn caret. A field takes input only while focused, so tests that type
 * click the field first. Type runs one frame; Tap runs one with the key held and one after it is
 * let go. Two helpers at the end read the drawn texts and the caret back from the draw commands.
 */
using System.Numerics;

namespace Coachline.Engine.Tests;

public class UiInputFieldTests
{
    [Fact]
    public void Pressing_the_field_focuses_it_and_pressing_elsewhere_ends_the_editing()
    {
        InputField field = null!;
        var ended = new List<string>();
        using var ui = new UiFixture(canvas =>
        {
            field = UiObjects.InputField(canvas, "Name", "Your name");
            field.OnEndEdit.AddListener(ended.Add);
        });
        // Typed before any field has focus. The text must be thrown away and not kept for later,
        // or it would turn up in front of "Ana".
        ui.Type("ignored");
        Assert.Equal("", field.Text);

        ui.Click(field.SceneObject);
        Assert.True(field.IsFocused);
        Assert.Same(field, ui.Ui.Focused);
        ui.Type("Ana");
        ui.Press(new Vector2(10, 10));
        ui.Release();

        Assert.False(field.IsFocused);
        Assert.Equal("Ana", field.Text);
        // Losing focus raises the event once, with the final text.
        Assert.Equal(["Ana"], ended);
    }

    /// <summary>
    /// A limit of 0 means no limit. Lengths count UTF-16 units, so the emoji takes two and "ab😀"
    /// just fits a limit of 4, while "ü" takes one.
    /// </summary>
    [Theory]
    [InlineData(0, "Driver Ivanka", "Driver Ivanka")]
    [InlineData(5, "abcdefg", "abcde")]
    // The pair would take characters 3 and 4 of a limit of 3: left out whole.
    [InlineData(3, "ab😀", "ab")]
    [InlineData(4, "ab😀c", "ab😀")]
    [InlineData(6, "Jürgen Ørsted", "Jürgen")]
    public void Typing_stops_at_the_character_limit(int limit, string typed, string expected)
    {
        InputField field = null!;
        using var ui = new UiFixture(canvas => field = UiObjects.InputField(canvas, "Name", characterLimit: limit));
        ui.Click(field.SceneObject);

        ui.Type(typed);

        Assert.Equal(expected, field.Text);
        // The text component that draws the value must hold the shortened text too.
        Assert.Equal(expected, field.TextComponent!.Value);
    }

    [Fact]
    public void Keys_edit_at_the_caret()
    {
        InputField field = null!;
        using var ui = new UiFixture(canvas => field = UiObjects.InputField(canvas, "Name"));
        ui.Click(field.SceneObject);
        ui.Type("Bus😀");

        // One press removes both halves of the emoji's surrogate pair. Taking just one would leave
        // a broken character behind.
        ui.Tap(Key.Backspace);
        Assert.Equal("Bus", field.Text);
        // Moves the caret from 3 to 2, so "ee" goes in between "Bu" and "s".
        ui.Tap(Key.Left);
        ui.Type("ee");
        Assert.Equal("Buees", field.Text);
        ui.Tap(Key.Home);
        ui.Tap(Key.Delete);
        Assert.Equal("uees", field.Text);
        ui.Tap(Key.End);
        ui.Type("!");
        Assert.Equal("uees!", field.Text);
        // The caret counts characters from the start and sits after the "!", at the full length of
        // the text.
        Assert.Equal(5, field.CaretPosition);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_pause()
    {
        InputField field = null!;
        using var ui = new UiFixture(canvas => field = UiObjects.InputField(canvas, "Name"));
        ui.Click(field.SceneObject);
        ui.Type("abcdefghij");

        ui.Input.HoldKey(Key.Backspace);
        // A third of a second with the key held removes one character, on the first frame, and the
        // repeat has not begun.
        ui.Step(20);
        Assert.Equal("abcdefghi", field.Text);
        ui.Step(20);
        ui.Input.ReleaseKey(Key.Backspace);
        ui.Step(20);

        // At most 8 left means at least one repeat after the first deletion, and at least 1 left
        // means it did not race through the text. The exact rate is left open.
        Assert.InRange(field.Text.Length, 1, 8);
    }

    [Fact]
    public void Paste_and_typing_leave_out_control_characters()
    {
        InputField field = null!;
        var changes = new List<string>();
        using var ui = new UiFixture(canvas =>
        {
            field = UiObjects.InputField(canvas, "Name");
            field.OnValueChanged.AddListener(changes.Add);
        });
        ui.Click(field.SceneObject);
        ui.Input.ClipboardText = "Hello\r\nWorld\t!";

        // The modifier is held during the frame that sees V, which makes it a paste and not a
        // typed letter.
        ui.Tap(Key.V, Key.LeftControl);
        ui.Type("\b?\u0001");

        Assert.Equal("HelloWorld!?", field.Text);
        // One change is raised for each paste or batch of typing, not for each character, and it
        // carries the text after filtering.
        Assert.Equal(["HelloWorld!", "HelloWorld!?"], changes);
    }

    [Fact]
    public void Enter_ends_the_editing_and_text_set_from_code_notifies()
    {
        InputField field = null!;
        var ended = new List<string>();
        var changes = new List<string>();
        using var ui = new UiFixture(canvas =>
        {
            field = UiObjects.InputField(canvas, "Name", characterLimit: 4);
            field.OnEndEdit.AddListener(ended.Add);
            field.OnValueChanged.AddListener(changes.Add);
        });
        ui.Click(field.SceneObject);
        ui.Type("Mia");

        ui.Tap(Key.Enter);
        // Text set from code obeys the limit of 4 as well, so listeners are told "Maxi". It needs
        // no focus, and it does not raise the end of editing.
        field.Text = "Maximilian";
        // Changes the text but adds nothing to the list of changes.
        field.SetTextWithoutNotify("Leo");

        Assert.False(field.IsFocused);
        Assert.Equal(["Mia"], ended);
        Assert.Equal(["Mia", "Maxi"], changes);
        Assert.Equal("Leo", field.Text);
    }

    [Fact]
    public void The_placeholder_shows_only_while_the_field_is_empty()
    {
        InputField field = null!;
        using var ui = new UiFixture(canvas => field = UiObjects.InputField(canvas, "Name", "Your name"));

        Assert.Contains("Your name", DrawnTexts(ui));
        field.Text = "Zoë";
        Assert.DoesNotContain("Your name", DrawnTexts(ui));
        Assert.Contains("Zoë", DrawnTexts(ui));
        field.Text = "";
        Assert.Contains("Your name", DrawnTexts(ui));
    }

    [Fact]
    public void The_caret_blinks_after_the_last_character_while_focused()
    {
        InputField field = null!;
        using var ui = new UiFixture(canvas => field = UiObjects.InputField(canvas, "Name"));
        ui.Click(field.SceneObject);
        ui.Type("Sam");

        int shown = 0;
        // Sixty frames are one second. Accepting 20 to 40 frames with a caret proves that it
        // blinks without fixing where in its cycle it starts.
        for (int i = 0; i < 60; i++)
        {
            var draw = ui.Draw();
            var caret = Caret(draw);
            if (caret is { } rect)
            {
                shown++;
                var line = draw.Last(c => c.Kind == UiDrawKind.Text);
                // The caret is centred on the right edge of the text, whichever frames it shows
                // in.
                Assert.Equal(line.Rect.Right, rect.Center.X, 2);
            }
            ui.Step();
        }
        Assert.InRange(shown, 20, 40);

        ui.Press(new Vector2(5, 5));
        ui.Release();
        // Looks through a full second, because a single frame without a caret could just be the
        // dark half of a blink.
        for (int i = 0; i < 60; i++)
        {
            Assert.Null(Caret(ui.Draw()));
            ui.Step();
        }
    }

    [Fact]
    public void A_long_value_scrolls_so_the_caret_stays_in_the_field()
    {
        InputField field = null!;
        using var ui = new UiFixture(canvas => field = UiObjects.InputField(canvas, "Name", size: new Vector2(400, 100)));
        ui.Click(field.SceneObject);

        // Forty characters at half the font size each are 20 font sizes wide, more than the 400
        // wide field can show at any size above 20.
        ui.Type("A name far too long for this small field");
        ui.Step(10);

        var area = field.TextComponent!.RectTransform.ScreenRect;
        Assert.InRange(field.CaretScreenPosition.X, area.X, area.Right);
        var draw = ui.Draw();
        int push = Array.FindIndex(draw, c => c.Kind == UiDrawKind.PushClip);
        int text = Array.FindIndex(draw, c => c.Kind == UiDrawKind.Text);
        int pop = Array.FindIndex(draw, c => c.Kind == UiDrawKind.PopClip);
        // Scrolling moves part of the text out of the field, so it has to be drawn between the
        // push and the pop to be cut off at the edge.
        Assert.True(push < text && text < pop, "the value is drawn inside the field's clip");
        Assert.Equal(area, draw[push].Rect);
    }

    /// <summary>
    /// A command carries a string and the range of it to draw, so the range is cut out before
    /// comparing.
    /// </summary>
    private static List<string> DrawnTexts(UiFixture ui) =>
        [.. ui.Draw().Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text!.Substring(c.TextStart, c.TextLength))];

    /// <summary>The thin rect drawn after the field's texts: the caret.</summary>
    private static RectF? Caret(UiDrawCommand[] draw)
    {
        // With no text at all the index is -1 and the search starts at the first command. The
        // width limit of 10 keeps ordinary filled boxes from being taken for the caret.
        int lastText = Array.FindLastIndex(draw, c => c.Kind == UiDrawKind.Text);
        for (int i = lastText + 1; i < draw.Length; i++)
        {
            if (draw[i].Kind == UiDrawKind.Rect && draw[i].Rect.Width < 10f)
            {
                return draw[i].Rect;
            }
        }
        return null;
    }
}
