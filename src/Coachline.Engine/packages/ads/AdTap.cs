namespace Coachline.Engine.Ads;

/// <summary>What passed between the game and the network, as a run's record keeps it.</summary>
public enum AdNoteKind : byte
{
    /// <summary>The game asked for an advert to load.</summary>
    Asked = 0,

    /// <summary>A load's answer reached the game: <see cref="AdNote.Code"/> 0 filled, else the error's code plus one.</summary>
    Answered = 1,

    /// <summary>A full-screen advert opened on the screen.</summary>
    Opened = 2,

    /// <summary>A full-screen advert could not open: <see cref="AdNote.Code"/> is the error's code.</summary>
    OpenFailed = 3,

    /// <summary>The viewer earned the reward of a rewarded advert.</summary>
    Rewarded = 4,

    /// <summary>The viewer closed (or skipped) a full-screen advert.</summary>
    Closed = 5,

    /// <summary>The network's start reached the game: <see cref="AdNote.Code"/> 0 started, 1 failed.</summary>
    Started = 6,
}

/// <summary>
/// One thing the network was asked or answered. <see cref="Request"/> numbers the loads of
/// one network in the order they were asked for (-1 where no load is meant).
/// </summary>
public readonly record struct AdNote(AdNoteKind Kind, AdFormat Format, int Request, int Code, string Message);

/// <summary>Told of everything the game asks of the network and everything it answers, at the moment the game sees it.</summary>
public interface IAdTap
{
    void Noted(in AdNote note);
}

/// <summary>
/// Answers the network gives while a recorded run plays again: it asks no one and times
/// nothing of its own. Loads, the start, rewards and closing wait for <see cref="MobileAds.Answer"/>
/// and its siblings; whether an advert opens comes from here.
/// </summary>
public interface IAdScript
{
    /// <summary>Null when the advert of <paramref name="format"/> opens, else why it does not.</summary>
    AdError? OpenAnswer(AdFormat format);
}
