using Coachline.Engine;
using Coachline.Engine.Ads;
using Coachline.Game.Replays;
using Coachline.Game.Tests.Cli;

namespace Coachline.Game.Tests.Replay;

/// <summary>
/// One run of level 2 driven on the keys with the adverts on: a rewarded advert from the
/// advert test panel (its countdown holds the game for five seconds, then the advert plays
/// until its reward and is closed), the window losing and regaining the focus (the app-open
/// advert comes up and is closed), and the pause's interstitial. The tests share this run.
/// </summary>
public sealed class AdvertRun : IDisposable
{
    private readonly TempFolder _temp = new();

    public AdvertRun()
    {
        string folder = Path.Combine(_temp.Path, "run");
        var run = CliRun.Scenario("""
            consent obtained
            wait 6
            load GamePlay level 1 vehicle 0
            wait-until active @StartBtn within 15
            click @StartBtn
            wait-until active @Controlers within 20
            key W 3
            key F8
            click "Rewarded, countdown"
            wait 11
            expect log "REWARDED"
            remember-advert
            click AdsOverlay/FullScreenAd/Close
            key F8
            key W 2
            background
            wait 2
            foreground
            expect active AdsOverlay/FullScreenAd
            wait 4
            click AdsOverlay/FullScreenAd/Close
            key W 3
            key Escape
            wait 1
            """, folder, commands => commands.Add("remember-advert", (ctx, _) => RewardedPicture = MobileAds.Of(ctx.Host).Showing?.ResponseInfo.Number));
        Assert.True(run.ExitCode == 0, run.Error + run.Output);
        File = Assert.Single(Directory.GetFiles(Path.Combine(folder, "data", ReplayShelf.FolderName)));
    }

    public string File { get; }

    /// <summary>The response number (which picks the picture) of the rewarded advert on the screen.</summary>
    public int? RewardedPicture { get; private set; }

    public Replays.Replay Read() => ReplayCodec.Read(System.IO.File.ReadAllBytes(File), RunRecorder.GameVersion);

    /// <summary>The run with <paramref name="edit"/> made to it, written to a file of its own.</summary>
    public string Edited(string name, Action<Replays.Replay> edit)
    {
        var run = Read();
        edit(run);
        string file = Path.Combine(_temp.Path, name + ".clrp");
        System.IO.File.WriteAllBytes(file, ReplayCodec.Write(run));
        return file;
    }

    public void Dispose() => _temp.Dispose();
}

public sealed class AdvertReplayTests(AdvertRun recorded) : IClassFixture<AdvertRun>
{
    [Fact]
    public void A_run_with_a_rewarded_advert_and_a_lost_focus_keeps_what_the_adverts_did_and_replays_headless_to_the_bit()
    {
        var run = recorded.Read();
        Assert.True(run.AdStart.Present);
        Assert.Equal(InitializationState.Ready, run.AdStart.Network);
        Assert.True(ReplayAdStart.Has(run.AdStart.Loaded, (int)AdFormat.Rewarded));
        var adverts = run.Adverts;
        int opened = adverts.FindIndex(a => a is { Kind: AdNoteKind.Opened, Format: AdFormat.Rewarded });
        int rewarded = adverts.FindIndex(a => a is { Kind: AdNoteKind.Rewarded, Format: AdFormat.Rewarded });
        int closed = adverts.FindIndex(a => a is { Kind: AdNoteKind.Closed, Format: AdFormat.Rewarded });
        Assert.True(opened >= 0 && opened < rewarded && rewarded < closed, string.Join("\n", adverts));
        // The countdown holds the game five real seconds before the advert, which earns its reward five seconds on.
        Assert.Equal(300, adverts[rewarded].Frame - adverts[opened].Frame);
        var lost = Assert.Single(run.Events, e => e is { Kind: ReplayEventKind.Focus, Target: ReplayCodec.FocusLost });
        var back = Assert.Single(run.Events, e => e is { Kind: ReplayEventKind.Focus, Target: ReplayCodec.FocusRegained });
        Assert.Contains(adverts, a => a is { Kind: AdNoteKind.Opened, Format: AdFormat.AppOpen } && a.Frame == back.Frame);
        Assert.True(lost.Frame < back.Frame);

        var result = CliRun.Of("replay", recorded.File, "--headless");

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("not completed: it ended where its run ended, to the bit", result.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The game gets the reward again, once, in the frame its run got it, from an advert showing
    /// the run's picture, while the replay's network is asked nothing and its window loses the
    /// focus all along: that changes nothing.
    /// </summary>
    [Fact]
    public void The_replay_hands_the_game_the_run_s_answers_whatever_its_own_window_s_focus_does()
    {
        var run = recorded.Read();
        int rewardFrame = run.Adverts.Single(a => a.Kind == AdNoteKind.Rewarded).Frame;
        var rewards = new List<int>();
        int? picture = null;

        var playback = ReplayPlaybackTests.Play(run, (host, p) =>
        {
            host.Device.ReportFocus(false);
            if (p.FrameIndex == rewardFrame)
            {
                picture = MobileAds.Of(host).Showing?.ResponseInfo.Number;
            }
            if (p.FrameIndex == 0)
            {
                host.Log.AddSink(new LineSink(line =>
                {
                    if (line.Contains("REWARDED", StringComparison.Ordinal))
                    {
                        rewards.Add(p.FrameIndex);
                    }
                }));
            }
        });

        Assert.Null(playback.Verdict());
        Assert.Equal([rewardFrame], rewards);
        Assert.NotNull(recorded.RewardedPicture);
        Assert.Equal(recorded.RewardedPicture, picture);
    }

    /// <summary>Next on the completion panel covers the move with an interstitial, still up as the next level's run begins.</summary>
    [Fact]
    public void A_run_that_begins_under_the_last_level_s_interstitial_replays_with_it_up_until_it_was_closed()
    {
        using var temp = new TempFolder();
        var drive = CliRun.Scenario("""
            consent obtained
            wait 6
            load GamePlay level 1 vehicle 0
            wait-until active @StartBtn within 15
            click Canvas/Hud/Skip
            wait-until active @Complete_Panel within 20
            wait 1
            click "Next"
            wait-until active AdsOverlay/FullScreenAd within 10
            wait 3
            click AdsOverlay/FullScreenAd/Close
            wait-until active @StartBtn within 15
            click @StartBtn
            wait-until active @Controlers within 20
            key W 3
            wait 1
            """, temp.Path);
        Assert.True(drive.ExitCode == 0, drive.Error + drive.Output);
        var runs = Directory.GetFiles(Path.Combine(temp.Path, "data", ReplayShelf.FolderName))
            .Select(f => ReplayCodec.Read(File.ReadAllBytes(f), RunRecorder.GameVersion)).ToArray();
        var run = Assert.Single(runs, r => r.Level == 2);
        Assert.Equal(AdFormat.Interstitial, run.AdStart.Showing);
        int closed = run.Adverts.Single(a => a.Kind == AdNoteKind.Closed).Frame;
        var up = new List<bool>();

        var playback = ReplayPlaybackTests.Play(run, (host, p) =>
        {
            if (p.FrameIndex is 0 || p.FrameIndex == closed || p.FrameIndex == closed + 1)
            {
                up.Add(MobileAds.Of(host).Showing is InterstitialAd);
            }
        });

        Assert.Null(playback.Verdict());
        // Before the first frame, before the close's frame, and after it.
        Assert.Equal([true, true, false], up);
    }

    public enum Edit
    {
        RewardLater,
        NoClose,
        RewardedNotLoadedAtStart,
        NoFocusLoss,
        AnswerToNoLoad,
    }

    [Theory]
    [InlineData(Edit.RewardLater, "the run earned the reward of a rewarded advert, but in the replay there was no such advert")]
    [InlineData(Edit.NoClose, "the run asked for a rewarded advert, which the replay did not")]
    [InlineData(Edit.RewardedNotLoadedAtStart, "the replay asked for a rewarded advert, where in frame ")]
    [InlineData(Edit.NoFocusLoss, "the run showed an app-open advert, which the replay did not")]
    [InlineData(Edit.AnswerToNoLoad, "the run got a rewarded advert it asked for, but in the replay there was no such advert")]
    public void A_replay_whose_advert_record_was_edited_parts_naming_the_step_and_what_the_adverts_did(Edit edit, string message)
    {
        string file = recorded.Edited("edited-" + edit, run =>
        {
            var adverts = run.Adverts;
            int Find(AdNoteKind kind, AdFormat format) => adverts.FindIndex(a => a.Kind == kind && a.Format == format);
            switch (edit)
            {
                case Edit.RewardLater:
                    {
                        int i = Find(AdNoteKind.Rewarded, AdFormat.Rewarded);
                        var moved = adverts[i] with { Frame = adverts[i].Frame + 120 };
                        adverts.RemoveAt(i);
                        adverts.Insert(adverts.FindIndex(a => a.Frame > moved.Frame), moved);
                        break;
                    }
                case Edit.NoClose:
                    adverts.RemoveAt(Find(AdNoteKind.Closed, AdFormat.Rewarded));
                    break;
                case Edit.RewardedNotLoadedAtStart:
                    run.AdStart.Loaded &= unchecked((byte)~(1 << (int)AdFormat.Rewarded));
                    break;
                case Edit.NoFocusLoss:
                    run.Events.RemoveAll(e => e.Kind == ReplayEventKind.Focus);
                    break;
                default:
                    {
                        // The answer to the reload after the close goes to a load no one asked for.
                        int i = Find(AdNoteKind.Answered, AdFormat.Rewarded);
                        adverts[i] = adverts[i] with { Request = adverts[i].Request + 50 };
                        break;
                    }
            }
        });

        var result = CliRun.Of("replay", file, "--headless");

        Assert.Equal(1, result.ExitCode);
        Assert.Matches(@"the replay parts from its run at step \d+: in frame \d+ ", result.Error);
        Assert.Contains(message, result.Error, StringComparison.Ordinal);
    }

    private sealed class LineSink(Action<string> line) : ILogSink
    {
        public void Write(LogLevel level, string message) => line(message);
    }
}
