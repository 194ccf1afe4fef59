/*
 * Covers two jobs of the host's Device: opening links and passing on focus changes. OpenUrl hands
 * web links to UrlOpener, which a test replaces with a list so that no browser starts, and refuses
 * the others with a log line. ReportFocus takes effect at the next Step, where behaviours hear it
 * as a pause.
 */
using Coachline.Engine;

namespace Coachline.Engine.Tests.Device;

public sealed class DeviceTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/games", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_web_links_are_opened(string url, bool opened)
    {
        using var game = new TestGame().WithScenes(("One", _ => { }));
        var seen = new List<Uri>();
        game.Host.Device.UrlOpener = seen.Add;
        Assert.Equal(opened, game.Host.Device.OpenUrl(url));
        // Checked apart from the return value, so a link that is refused but still handed to the
        // opener would fail.
        Assert.Equal(opened ? 1 : 0, seen.Count);
    }

    [Fact]
    public void A_refused_link_is_logged_escaped_and_cut_to_a_sane_length()
    {
        using var game = new TestGame().WithScenes(("One", _ => { }));
        // Terminal escape sequences come first and the bulk after them, so the line has to be both
        // escaped and cut to pass.
        string url = "javascript:\u001B[2J\u001B]0;owned\u0007" + new string('x', 100_000);

        Assert.False(game.Host.Device.OpenUrl(url));

        var line = Assert.Single(game.Captured.Entries, e => e.Message.StartsWith("Refused", StringComparison.Ordinal)).Message;
        Assert.DoesNotContain('\u001B', line);
        Assert.Contains("javascript:\\u001B[2J", line, StringComparison.Ordinal);
        Assert.True(line.Length < 400, $"{line.Length} characters");
    }

    [Fact]
    public void Focus_changes_reach_behaviours_once_at_the_next_frame()
    {
        var pauses = new List<bool>();
        using var game = new TestGame().WithScenes(("One", s => s.CreateObject("a").AddComponent(new PauseProbe { Seen = pauses })));
        game.Host.Device.ReportFocus(false);
        // Reporting lost focus must not call into behaviours straight away, outside a frame.
        Assert.Empty(pauses);
        game.Step();
        game.Host.Device.ReportFocus(false);
        game.Step();
        game.Host.Device.ReportFocus(true);
        game.Step();
        // Focus lost arrives as true and focus regained as false. The second ReportFocus(false)
        // repeats the known state and adds nothing.
        Assert.Equal([true, false], pauses);
    }

    private sealed class PauseProbe : Behaviour
    {
        public List<bool> Seen { get; set; } = [];

        protected internal override void OnApplicationPause(bool paused) => Seen.Add(paused);
    }
}
