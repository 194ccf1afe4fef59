/*
 * Compares the built scene with the layout it came from. For each zone in a level's layout, the
 * test finds the scene object by name, looks up the zone's tag in ByTag and gets back a list of
 * named values, some with a distance limit. PositionOf turns a value into a place where it has
 * one, and the checks then look for missing, silent, unplaced or distant pieces. Faults are
 * gathered in a list and reported together, so one run shows everything wrong with a level. A
 * second test checks that the layouts between them use every known tag.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Garage;
using Coachline.Game.Level;
using Coachline.Game.Scenes.Levels;

namespace Coachline.Game.Tests.Level;

/// <summary>
/// Each level as the scene builds it: every zone it places has every reference its tag's
/// actions and sequence read, set to a real object where the level's stop is. Nothing is
/// patched in, and a missing piece is named.
/// </summary>
public sealed class LevelWiringTests
{
    /// <summary>How far from its stop's zone a pose, a figure or a path may stand.</summary>
    private const float Near = 30f;

    /// <summary>
    /// What names the piece in the fault message, a null Value means it is missing, and Within is a
    /// limit in metres, or null where the place does not matter. The lookups run against the live
    /// scene when a zone is checked. The level counts from 0 and picks the slot in arrays kept per
    /// level, so one row can serve several levels.
    /// </summary>
    private delegate IEnumerable<(string What, object? Value, float? Within)> Needs(LevelRun run, Player p, Game_Manager gm, int level);

    /// <summary>
    /// Lets a row be written as a plain list of tuples. The values are all worked out before this
    /// is called, so an index outside its array throws at once and does not become a fault in the
    /// list.
    /// </summary>
    private static IEnumerable<(string, object?, float?)> Say(params (string, object?, float?)[] needs) => needs;

    /// <summary>What each tag's row and sequence read; a distance means it must stand that near the zone.</summary>
    private static readonly Dictionary<string, Needs> ByTag = new()
    {
        ["poles"] = (_, _, _, _) => [],
        ["CP"] = (_, _, _, _) => [],
        ["Pick"] = (run, p, gm, l) => Say(
            ("AnnouncRing", gm.AnnouncRing, null), ($"Pick_Announcement[{l}]", gm.Pick_Announcement[l], null), ($"Pick_AnnouncementText[{l}]", gm.Pick_AnnouncementText[l], null),
            ("Black_Screen", p.Black_Screen?.GetComponent<Animator>(), null), ("CamP_D", p.CamP_D, null), ($"PickPosition[{l}]", p.PickPosition[l], 10f),
            ("Busgate", p.Busgate?.GetComponent<Animator>(), null), ("BusgateSound", p.BusgateSound, null), ("SitPerson[0]", p.SitPerson[0], null),
            ($"Arrows[{l}]", Zones(p.Arrows[l]), null), ("picking_Person", p.picking_Person.Length > 0 ? p.picking_Person : null, null),
            ("picking_Person[0]", p.picking_Person.FirstOrDefault()?.GetComponent<PathMover>(), Near), ("picking_Person[0] animator", p.picking_Person.FirstOrDefault()?.GetComponent<Animator>(), null),
            ("PickWaypoints[_index]", Start(p.PickWaypoints[VehicleSelectionAfterAd._index]?.GetComponent<MoverPath>()?.Path), Near)),
        ["PickL2"] = (run, p, gm, l) => Say(
            ($"Pick_Announcement[{l}]", gm.Pick_Announcement[l], null), ($"Pick_AnnouncementText[{l}]", gm.Pick_AnnouncementText[l], null), ("CamP_D", p.CamP_D, null),
            ($"PickPosition[{l}]", p.PickPosition[l], 10f), ("Busgate", p.Busgate?.GetComponent<Animator>(), null), ("Walking_PersonsL2", First(p.Walking_PersonsL2), Near),
            ("SitPerson[1]", p.SitPerson[1], null), ($"Arrows[{l}]", Zones(p.Arrows[l]), null), ("Announcement[5]", gm.Announcement[5], null), ("AnnouncementText[5]", gm.AnnouncementText[5], null),
            ("FuelBarL2's animator", gm.FuelBarL2?.GetComponent<Animator>(), null), ("RedFuel", gm.RedFuel, null), ("Drop_Announcement[6]", gm.Drop_Announcement[6], null), ("Drop_AnnouncementText[6]", gm.Drop_AnnouncementText[6], null)),
        ["FuelTriggerL2"] = (run, p, gm, l) => Say(
            ("FuelPositionL2", p.FuelPositionL2, 10f), ("GreenFuelL2", gm.GreenFuelL2, null), ("RedFuel", gm.RedFuel, null), ("FuelBarL2", gm.FuelBarL2, null), ("Arrows[5]", Zones(p.Arrows[5]), null)),
        ["Ani_Change"] = (run, p, gm, l) => Say(("MDrop_Voices[5]", gm.MDrop_Voices[5], null), ("Waving_MaleL3's animator", p.Waving_MaleL3?.GetComponent<Animator>(), 90f)),
        ["Ani_Change2"] = (run, p, gm, l) => Say(("Pick_Announcement[5]", gm.Pick_Announcement[5], null), ("Pick_AnnouncementText[5]", gm.Pick_AnnouncementText[5], null), ("Waving_MaleL3's animator", p.Waving_MaleL3?.GetComponent<Animator>(), 45f)),
        ["Mid_CubeL1"] = (run, p, gm, l) => MidDrop(p, gm, 5, p.MDPositionL1, p.MidDrop_PersonL1, p.EndTrigerL1),
        ["Mid_CubeL4"] = (run, p, gm, l) => MidDrop(p, gm, 7, p.MDPositionL4, p.MidDrop_PersonL4, p.EndTrigerL4),
        ["Mid_CubeL3"] = (run, p, gm, l) => Say(
            ("MDPositionL3", p.MDPositionL3, 10f), ("Pick_AnnouncementText[5]", gm.Pick_AnnouncementText[5], null), ("CamP_D", p.CamP_D, null),
            ("Waving_MaleL3's mover", p.Waving_MaleL3?.GetComponent<PathMover>(), Near), ("Waving_MaleL3's animator", p.Waving_MaleL3?.GetComponent<Animator>(), null),
            ("PickWaypoints[_index]", Start(p.PickWaypoints[VehicleSelectionAfterAd._index]?.GetComponent<MoverPath>()?.Path), Near), ("EndTrigerL3", Zones(p.EndTrigerL3), null)),
        ["Drop_CubeL3_1"] = (run, p, gm, l) => Say(
            ("Pick_Announcement[6]", gm.Pick_Announcement[6], null), ("Pick_AnnouncementText[6]", gm.Pick_AnnouncementText[6], null), ("EndPositions[5]", p.EndPositions[5], 10f),
            ("Drop_Persons[5]", First(p.Drop_Persons[5]), Near), ("CamD_D", p.CamD_D, null), ("CamL3", p.CamL3, 80f), ("Arrows[7]", Zones(p.Arrows[7]), null)),
        ["TextureChange"] = (run, p, gm, l) => Say(
            ("Service_Cam", p.Service_Cam, 40f), ("Start_Position", p.Start_Position, 10f), ("Shelter's animator", p.Shelter?.GetComponent<Animator>(), Near), ("Garage_Door", p.Garage_Door?.Clip, null),
            ("waypoint_Start", Start(p.waypoint_Start), 10f), ("Reverse_Position", p.Reverse_Position, Near), ("waypoint_reverse", Start(p.waypoint_reverse), Near),
            ("the bus's path mover", p.GetComponent<PathMover>(), null), ("availableTextures", p.availableTextures.Length > 0 ? p.availableTextures : null, null), ("Arrows[6]", Zones(p.Arrows[6]), null)),
        ["Finish_CubeL2"] = (run, p, gm, l) => Say(
            ($"Drop_Announcement[{l}]", gm.Drop_Announcement[l], null), ($"Drop_AnnouncementText[{l}]", gm.Drop_AnnouncementText[l], null), ($"EndPositions[{l}]", p.EndPositions[l], 10f),
            ($"Drop_Persons[{l}]", First(p.Drop_Persons[l]), Near), ("CamD_D", p.CamD_D, null), ("Complete_Panel", p.Complete_Panel, null), ("coins", p.coins, null), ("Droping_Person[0]", p.Droping_Person.FirstOrDefault()?.GetComponent<PathMover>()?.Path, null)),
        ["Voice_MidTrigger"] = (run, p, gm, l) => Say(($"MDrop_Voices[{l}]", gm.MDrop_Voices[l]?.Clip, null)),
        ["E_VoiceTrigger"] = (run, p, gm, l) => Say(($"EDrop_Voices[{l}]", gm.EDrop_Voices[l]?.Clip, null)),
        ["Barrier1"] = (run, p, gm, l) => Say(("Barrier1[0]'s animator", gm.Barrier1.FirstOrDefault()?.GetComponent<Animator>(), 40f)),
        ["Barrier2"] = (run, p, gm, l) => Say(("Barrier2[0]'s animator", gm.Barrier2.FirstOrDefault()?.GetComponent<Animator>(), 40f)),
        ["Barrier3"] = (run, p, gm, l) => Say(("Gate3's animator", gm.Gate3?.GetComponent<Animator>(), 40f)),
    };

    /// <summary>
    /// Shared by the midway stops of two levels, which differ only in the announcement slot (5 or
    /// 7), the pose, the passenger and the group opened next. The pose must be within 10 m because
    /// the bus is put there; people may stand up to Near away.
    /// </summary>
    private static IEnumerable<(string, object?, float?)> MidDrop(Player p, Game_Manager gm, int slot, SceneObject? pose, SceneObject? person, SceneObject? next) => Say(
        ($"Drop_Announcement[{slot}]", gm.Drop_Announcement[slot], null), ($"Drop_AnnouncementText[{slot}]", gm.Drop_AnnouncementText[slot], null), ("CamD_D", p.CamD_D, null),
        ("the midway pose", pose, 10f), ("the passenger getting off", person, Near), ("Droping_Person[0]", p.Droping_Person.FirstOrDefault()?.GetComponent<PathMover>(), Near),
        ("the finish group", Zones(next), null));

    /// <summary>A group that holds at least one zone, else nothing.</summary>
    private static SceneObject? Zones(SceneObject? group)
    {
        // A null group is passed on as null, so the caller reports it as missing in the same way
        // as a group without zones.
        if (group is null)
        {
            return null;
        }
        var colliders = new List<Collider>();
        // Inactive children must be included: these groups stay switched off until an earlier stop
        // opens them, and the level has only just been built here.
        group.GetComponentsInChildren(colliders, includeInactive: true);
        // Gives back the group itself and not a yes or no, so the result fits the null test that
        // the other values go through. Colliders that are not triggers do not count, as the bus
        // could not enter them as a zone.
        return colliders.Any(c => c.IsTrigger) ? group : null;
    }

    /// <summary>
    /// The first child stands for the whole group in the distance check, because a group's own
    /// position need not be where its figures are. A null or childless group gives null.
    /// </summary>
    private static SceneObject? First(SceneObject? group) => group is { ChildCount: > 0 } ? group.GetChild(0) : null;

    /// <summary>
    /// The first point of the path, where a walker or the bus joins it. For a missing or empty path
    /// the result has no value and turns into a plain null once it is stored as object, so it is
    /// reported as missing.
    /// </summary>
    private static Vector3? Start(PathLine? path) => path is { Count: > 0 } ? path[0] : null;

    [Theory]
    [MemberData(nameof(LevelRun.EveryLevel), MemberType = typeof(LevelRun))]
    public void Every_zone_of_the_level_has_what_its_tag_reads_where_its_stop_is(int level)
    {
        using var run = new LevelRun(level);
        var p = run.Player;
        var gm = run.Gm;
        var layout = LevelLayouts.All[level];
        // Collects the faults instead of asserting on each, so that one broken zone does not hide
        // the next.
        var faults = new List<string>();
        foreach (var plan in layout.Zones)
        {
            var zone = run.Find(plan.Name);
            // The pattern also fails when there is no collider at all, so a missing collider and a
            // solid one give the same fault.
            if (zone.Tag != plan.Tag || zone.GetComponent<Collider>() is not { IsTrigger: true })
            {
                faults.Add($"{plan.Name} is not a trigger zone tagged {plan.Tag}");
            }
            if (plan.Kind!.HasMarker && zone.GetComponent<MinimapMarker>()?.IconData is null)
            {
                faults.Add($"{plan.Name} has no minimap marker");
            }
            // The CP row in ByTag is empty, so this is the one check made for that tag alone.
            if (plan.Tag == "CP" && zone.ChildCount < 2)
            {
                faults.Add($"{plan.Name} has fewer than two children");
            }
            // Stops the test at once, unlike the faults around it. A new tag therefore needs a row
            // in ByTag as soon as a layout uses it, even an empty one such as that of "poles".
            Assert.True(ByTag.TryGetValue(plan.Tag, out var needs), $"no needs listed for {plan.Tag}");
            foreach (var (what, value, within) in needs(run, p, gm, level))
            {
                string where = $"level {level + 1}'s {plan.Tag} zone {plan.Name}: {what}";
                // Null for values without a place, such as arrays, which then skip both position
                // checks below.
                var at = PositionOf(value);
                // The branches run from worst to mildest and a value yields at most one fault. A
                // destroyed object is still a non-null reference, so it has to be asked for
                // separately.
                if (value is null || value is SceneObject { IsDestroyed: true } || (value is Component c && c.IsDestroyed))
                {
                    faults.Add($"{where} is missing");
                }
                else if (value is AudioSource { Clip: null })
                {
                    // Reached by rows that hand over the AudioSource itself. Rows that hand over
                    // its Clip report a lacking clip as missing instead.
                    faults.Add($"{where} has no clip");
                }
                else if (within is not null && at is { } position && position.LengthSquared() < 1f)
                {
                    // Less than 1 m from the world's origin is taken as never having been placed.
                    // Testing it before the distance gives the clearer message; pieces without a
                    // limit are not tested.
                    faults.Add($"{where} sits at the origin");
                }
                else if (within is { } metres && at is { } near && Vector3.Distance(Flat(near), Flat(plan.Pose?.Position ?? plan.Position)) > metres)
                {
                    // The distance is taken from the zone's planned pose if it has one, else from
                    // the zone itself, and height is ignored. With a stop at (100, 0, 40), a
                    // figure at (118, 5, 64) is 18 and 24 m off along the two axes, so 30 m away.
                    // That just passes a limit of 30, since only more than the limit is a fault.
                    faults.Add($"{where} stands {Vector3.Distance(Flat(near), Flat(plan.Pose?.Position ?? plan.Position)):0} m from the stop, more than {metres:0}");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Reads only the layouts and the list of zone kinds, so no scene is built. One level placing a
    /// tag is enough. Without this, a tag that no level used would never have its needs checked by
    /// the test above.
    /// </summary>
    [Fact]
    public void The_five_levels_together_place_every_tag_the_mission_controller_knows()
    {
        var placed = LevelLayouts.All.SelectMany(l => l.Zones).Select(z => z.Tag).ToHashSet();
        // Looks in one direction only: known tags that are not placed. A placed tag without a row
        // in ByTag is caught by the other test.
        string[] missing = [.. ZoneKinds.All.Select(k => k.Tag).Where(t => !placed.Contains(t))];
        Assert.True(missing.Length == 0, "no level places " + string.Join(", ", missing));
    }

    /// <summary>
    /// Drops the height, so that a piece on a step or a slope is judged by its distance over the
    /// ground.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    /// <summary>
    /// A component counts as being where its scene object is, and a bare vector, as Start returns,
    /// is its own position. Anything else, null included, has none.
    /// </summary>
    private static Vector3? PositionOf(object? value) => value switch
    {
        SceneObject o => o.Transform.Position,
        Component c => c.SceneObject.Transform.Position,
        Vector3 v => v,
        _ => null,
    };
}
