namespace Coachline.Game.Scenes.Levels;

/// <summary>One spoken line: the clip's file name (without ".wav") and its subtitle.</summary>
public sealed record VoiceLine(string Clip, string Subtitle);

/// <summary>
/// What the dispatcher, the passengers and the town say, slot by slot as the level
/// controller's voice arrays hold them. The clips are made from these texts by
/// tools/make-voices.sh; a slot's subtitle is shown while its clip plays.
/// </summary>
public static class LevelLines
{
    /// <summary>The level briefings (slots 0 to 4), the level-2 line after the pick-up (5) and the crash warning (6).</summary>
    public static readonly VoiceLine?[] Announcement =
    [
        new("briefing-1", "Good morning, driver! Follow the arrows to Maple Street and pick up the passengers."),
        new("briefing-2", "Level two. A group waits at Canal Side. Keep an eye on your fuel."),
        new("briefing-3", "Level three. Down the centre road, someone will wave you down."),
        new("briefing-4", "Level four. Maple Street first, then Station Road. Drive carefully."),
        new("briefing-5", "Level five. A storm is coming. Pick up, get the bus serviced, and bring everyone home."),
        new("fuel-check", "All aboard. The tank is low, head for the fuel station."),
        new("crash", "Careful! You have passengers on board. Drive gently."),
    ];

    /// <summary>The pick-up lines (0 to 4), the waving pedestrian's stop (5) and the level-3 drop (6).</summary>
    public static readonly VoiceLine?[] PickAnnouncement =
    [
        new("pick-1", "Maple Street. Open the doors and let the passengers board."),
        new("pick-2", "Canal Side. Doors open, the group is boarding."),
        new("pick-3", "Next stop, Market Square."),
        new("pick-4", "Maple Street. Passengers are boarding."),
        new("pick-5", "Station Road. The last passengers of the day."),
        new("waving-stop", "Someone is waving. Pull over beside him."),
        new("drop-3", "Canal Street. Our passengers get off here."),
    ];

    /// <summary>The finish lines (0 to 4), the level-1 midway drop (5), the fuel warning (6) and the level-4 midway drop (7).</summary>
    public static readonly VoiceLine?[] DropAnnouncement =
    [
        new("finish-1", "Last stop, Canal Street. Thank you for riding with us!"),
        new("finish-2", "Hill Street, the terminus. Thank you for travelling with Coachline."),
        new("finish-3", "Riverside, the terminus. Everybody off, and have a lovely day."),
        new("finish-4", "Canal Bridge, the terminus. That was a busy one. Well driven!"),
        new("finish-5", "Back at the depot. That's the end of the day's service."),
        new("middrop-1", "Market Square. One passenger gets off here."),
        new("fuel-low", "Fuel is running low! Find the fuel station."),
        new("middrop-4", "Station Road. A passenger gets off here."),
    ];

    /// <summary>A passenger's voice (0 to 4), the waving pedestrian's call (5) and the crash voice (6).</summary>
    public static readonly VoiceLine?[] MidDropVoices =
    [
        new("passenger-1", "Driver, could you let me off at the market, please?"),
        new("passenger-2", "Is this the bus to Hill Street?"),
        new("passenger-3", "Lovely day for a ride, isn't it?"),
        new("passenger-4", "I'm getting off at Station Road, thanks."),
        new("passenger-5", "Home before the storm, I hope."),
        new("waving-call", "Hey! Wait for me, bus!"),
        new("crash", "Careful! You have passengers on board. Drive gently."),
    ];

    /// <summary>The crash warning while nobody is on board yet: the bus is empty, so no word of passengers.</summary>
    public static readonly VoiceLine CrashEmpty = new("crash-empty", "Careful! Mind the kerbs and drive gently.");

    /// <summary>A second passenger's voice, one a level.</summary>
    public static readonly VoiceLine?[] EndDropVoices =
    [
        new("passenger-end-1", "Nearly there. The terminus is just past the junction."),
        new("passenger-end-2", "Thank you for the smooth ride."),
        new("passenger-end-3", "Could you drive a little faster?"),
        new("passenger-end-4", "We're almost at the bridge."),
        new("passenger-end-5", "What a long day. Thank you, driver."),
    ];

    /// <summary>The instruction panel of each level.</summary>
    public static readonly string[] Instructions =
    [
        "Pick the passengers up at Maple Street, drop one at Market Square, then drive everyone to Canal Street.",
        "Pick up the group at Canal Side, fill up at the fuel station, then drive to Hill Street.",
        "Stop for the man who waves at Market Square, drop your passengers at Canal Street, then drive to Riverside.",
        "Pick up at Maple Street, drop a passenger at Station Road, then drive to Canal Bridge.",
        "Pick up at Station Road, get the bus serviced at the service bay, then drive home to the depot.",
    ];

    public const string DrivingHint = "W or ↑ to drive, S or ↓ to brake and reverse, A D or ← → to steer, Space for the hand brake. Follow the yellow arrows.";

    /// <summary>Every distinct clip the levels play, each once.</summary>
    public static IEnumerable<VoiceLine> All =>
        Announcement.Concat(PickAnnouncement).Concat(DropAnnouncement).Concat(MidDropVoices).Concat(EndDropVoices)
            .OfType<VoiceLine>().DistinctBy(l => l.Clip);
}
