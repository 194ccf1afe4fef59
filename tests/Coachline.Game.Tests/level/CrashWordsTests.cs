/*
 * Takes one level 0 run past its start button, forces a crash by calling Crashed, and checks that
 * the subtitle and voice clip at index 6 depend on whether a seated passenger object is active.
 */
using Coachline.Engine;

namespace Coachline.Game.Tests.Level;

public sealed class CrashWordsTests
{
    [Fact]
    public void The_crash_warning_speaks_of_passengers_only_once_someone_has_boarded()
    {
        using var run = new LevelRun(level: 0);
        run.Run(13.5);
        run.Find("Canvas/StartBtn").GetComponent<Button>()!.OnClick.Invoke();
        run.Run(0.5);

        run.Player.Crashed();
        run.Run(3.5);
        var subtitle = run.Gm.AnnouncementText[6]!;
        var voice = run.Gm.MDrop_Voices[6]!;
        Assert.True(subtitle.ActiveInHierarchy);
        Assert.DoesNotContain("passengers", subtitle.GetComponent<Text>()!.Value, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("crash-empty", voice.Clip!.Name);
        run.Run(6);

        // Passengers in their seats: the next level run's warning (or a later one) is about them.
        run.Player.SitPerson[0]!.SetActive(true);
        // Crashed is not called again: switching on one seat object has to change both the words
        // and the clip within 0.2 s.
        run.Run(0.2);
        Assert.Contains("passengers on board", subtitle.GetComponent<Text>()!.Value, StringComparison.Ordinal);
        Assert.Equal("crash", voice.Clip!.Name);
    }
}
