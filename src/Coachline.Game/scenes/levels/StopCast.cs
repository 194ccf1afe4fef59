using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Scenes.Props;
using Coachline.Game.Scenes.Town;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// The people of the level being played, placed at its stops: those waiting at the pick-up and
/// their walk to each bus's door, the group of the level-2 pick-up, the man who waves the bus
/// down in level 3, the ones getting off at a midway stop, and the crowds at the finishes and the
/// level-3 drop. Each stands where the level's layout puts its stop.
/// </summary>
public sealed class StopCast
{
    public required SceneObject?[] Waiting { get; init; }
    public required SceneObject?[] PickWaypoints { get; init; }
    public required SceneObject? WalkingGroup { get; init; }
    public required SceneObject? Waving { get; init; }
    public required SceneObject? MidDropL1 { get; init; }
    public required SceneObject? MidDropL4 { get; init; }
    public required SceneObject?[] DropPersons { get; init; }
    public required SceneObject?[] Leaving { get; init; }

    public static StopCast Build(Scene scene, BuiltLevel level, IReadOnlyList<BuiltLevel> levels, IReadOnlyList<PlayableBus> buses, int chosen)
    {
        var layout = level.Layout;
        var people = scene.CreateObject("People");
        var doorOffset = buses[chosen].DoorOffset;

        var waiting = new List<SceneObject?>();
        if (layout.PoseOf("Pick") is { } pick)
        {
            for (int n = 0; n < 3; n++)
            {
                var spot = pick.Kerbside + (pick.Direction * (n * 1.3f - 2.5f)) + (TownLayout.RightOf(pick.Direction) * 0.6f);
                waiting.Add(Person(people, $"picking_Person{n}", 10 + n, spot, pick.Heading + 90f, walker: new PathMover { Speed = 1.3f + (0.15f * n), SnapToStart = false, Enabled = false }));
            }
        }

        var boarding = layout.Boarding ?? layout.Start;
        var pickWaypoints = new SceneObject?[buses.Count];
        for (int v = 0; v < buses.Count; v++)
        {
            pickWaypoints[v] = WalkPath(scene, $"PickWaypoints{v}", boarding, buses[v].DoorOffset);
        }

        SceneObject? group = null;
        if (layout.PoseOf("PickL2") is { } pickL2)
        {
            group = people.CreateChild("Walking_PersonsL2");
            for (int n = 0; n < 4; n++)
            {
                var from = pickL2.Kerbside + (pickL2.Direction * (n * 1.4f - 3.5f)) + (TownLayout.RightOf(pickL2.Direction) * 0.5f);
                var person = Person(group, $"Walker{n}", 14 + n, from, pickL2.Heading + 90f, walker: new PathMover { Speed = 1.2f + (0.12f * n) });
                person.GetComponent<PathMover>()!.SetPath(WalkLine(pickL2, doorOffset, from));
                person.GetComponent<Walker>()!.WalkOnEnable = true;
            }
            group.SetActive(false);
        }

        SceneObject? waving = null;
        if (layout.PoseOf("Mid_CubeL3") is { } stand)
        {
            // On the pavement a little before the stop, facing the traffic he hails.
            var at = stand.Kerbside - (stand.Direction * 4f);
            waving = Person(people, "Waving_MaleL3", 19, at, stand.Heading + 150f, walker: new PathMover { Speed = 1.4f, SnapToStart = false, Enabled = false });
        }

        SceneObject? MidPerson(string tag, string name, int variety)
        {
            if (layout.PoseOf(tag) is not { } mid)
            {
                return null;
            }
            var person = Person(people, name, variety, mid.Kerbside + (mid.Direction * 3f), mid.Heading - 90f);
            person.SetActive(false);
            return person;
        }
        var midL1 = MidPerson("Mid_CubeL1", "MidDrop_PersonL1", 21);
        var midL4 = MidPerson("Mid_CubeL4", "MidDrop_PersonL4", 23);

        var drops = new SceneObject?[6];
        for (int n = 0; n < levels.Count; n++)
        {
            drops[n] = Crowd(people, $"Drop_Persons{n}", levels[n].Layout.Finish, 30 + (n * 3));
        }
        if (layout.PoseOf("Drop_CubeL3_1") is { } drop)
        {
            drops[5] = Crowd(people, "Drop_Persons5", drop, 45);
        }

        // One who gets off at the level's first drop and walks away along the pavement.
        var leaveAt = layout.Midway ?? layout.PoseOf("Drop_CubeL3_1") ?? layout.Finish;
        var leaving = Person(people, "Droping_Person0", 22, leaveAt.Position, leaveAt.Heading, walker: new PathMover { Speed = 1.4f, Enabled = false });
        leaving.AddComponent(new HiddenUntilWalking { Model = leaving.Find("Figure") });
        leaving.GetComponent<PathMover>()!.SetPath(LeavePath(leaveAt, doorOffset));

        return new StopCast
        {
            Waiting = [.. waiting],
            PickWaypoints = pickWaypoints,
            WalkingGroup = group,
            Waving = waving,
            MidDropL1 = midL1,
            MidDropL4 = midL4,
            DropPersons = drops,
            Leaving = [leaving],
        };
    }

    private static SceneObject Person(SceneObject parent, string name, int variety, Vector3 at, float heading, PathMover? walker = null)
    {
        var root = parent.CreateChild(name);
        root.Transform.SetPositionAndRotation(at, Rotations.Yaw(heading));
        FigureModel.Build(root, "Figure", variety);
        root.AddComponent(new Animator { Controller = AnimatorPresets.Figure() });
        if (walker is not null)
        {
            root.AddComponent(walker);
        }
        root.AddComponent(new Walker());
        return root;
    }

    /// <summary>A group who step off and stroll away along the pavement once shown.</summary>
    private static SceneObject Crowd(SceneObject parent, string name, TownPlace stop, int variety)
    {
        var crowd = parent.CreateChild(name);
        var right = TownLayout.RightOf(stop.Direction);
        for (int n = 0; n < 3; n++)
        {
            var from = stop.Kerbside - (right * 0.8f) + (stop.Direction * (-3.5f + n * 1.2f));
            var to = from + (stop.Direction * (12f + (n * 3f))) + (right * 0.4f * n);
            var person = Person(crowd, $"Passenger{n}", variety + n, from, stop.Heading, walker: new PathMover { Speed = 1.2f + (0.1f * n) });
            person.GetComponent<PathMover>()!.SetPath(new PathLine([from, to]));
            person.GetComponent<Walker>()!.WalkOnEnable = true;
        }
        crowd.SetActive(false);
        return crowd;
    }

    /// <summary>From the stop's pavement to the door of a bus standing at the stop, and in.</summary>
    private static SceneObject WalkPath(Scene scene, string name, TownPlace stop, Vector3 doorOffset)
    {
        var carrier = scene.CreateObject(name);
        var door = stop.Position + Vector3.Transform(doorOffset, stop.Rotation);
        carrier.AddComponent(new MoverPath { Path = WalkLine(stop, doorOffset, door + (TownLayout.RightOf(stop.Direction) * 1.6f)) });
        return carrier;
    }

    private static PathLine WalkLine(TownPlace stop, Vector3 doorOffset, Vector3 from)
    {
        var rotation = stop.Rotation;
        var door = stop.Position + Vector3.Transform(doorOffset, rotation);
        var outside = door + (TownLayout.RightOf(stop.Direction) * 1.6f);
        var inside = stop.Position + Vector3.Transform(doorOffset with { X = 0.3f, Z = doorOffset.Z + 1.2f }, rotation);
        return Vector3.Distance(from, outside) < 0.05f ? new PathLine([outside, door, inside]) : new PathLine([from, outside, door, inside]);
    }

    /// <summary>From the door of a bus at the stop out onto the pavement and away.</summary>
    private static PathLine LeavePath(TownPlace stop, Vector3 doorOffset)
    {
        var door = stop.Position + Vector3.Transform(doorOffset, stop.Rotation);
        var right = TownLayout.RightOf(stop.Direction);
        var kerb = door + (right * 2.2f);
        return new PathLine([door, kerb, kerb + (stop.Direction * 14f), kerb + (stop.Direction * 14f) + (right * 6f)]);
    }
}
