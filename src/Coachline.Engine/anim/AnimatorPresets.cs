using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Ready-made state machines for the animated things of a level. Each moves parts found by
/// name below the animated object, from the rest pose they were built in:
/// <list type="bullet">
/// <item><see cref="Door"/>: "DoorLeaf" (or a pair "DoorLeafL" and "DoorLeafR") swings about its local Y at its
/// hinge; the default angle swings a leaf on the right-hand side, hinged at its front edge, outwards.</item>
/// <item><see cref="Gate"/>: "Arm" lifts about its local Z (a boom along +X); "LeafL" and "LeafR" swing about Y.</item>
/// <item><see cref="Shutter"/>: "Shutter" rolls up into its top edge.</item>
/// <item><see cref="FadeCurtain"/>: the object's own image fades between clear and its colour.</item>
/// <item><see cref="Blink"/>: the object's meshes (or its image) flash on and off.</item>
/// <item><see cref="Figure"/>: "LegL", "LegR", "ArmL", "ArmR" (or "LegLeft", "LegRight", "ArmLeft", "ArmRight"):
/// pivots at hip and shoulder with the limb hanging along -Y, swung about X; "Head" if present: idle, walk and wave.</item>
/// </list>
/// Two-flag machines follow the flag set true last, so flags that are only ever set to true
/// ("open" then later "close", then "open" again) still drive them back and forth.
/// </summary>
public static class AnimatorPresets
{
    /// <summary>A door with "open" and "close" flags; the leaf swings <paramref name="angle"/> degrees.</summary>
    public static AnimatorController Door(string openFlag = "open", string closeFlag = "close", float seconds = 0.8f, float angle = 95f)
    {
        var rig = new PoseRig("DoorLeaf", "DoorLeafL", "DoorLeafR");
        void Pose(SceneObject target, float amount)
        {
            var parts = rig.For(target);
            float e = Easing.Apply(Ease.InOutSine, amount);
            PoseRig.Turn(parts, 0, Vector3.UnitY, angle * e);
            PoseRig.Turn(parts, 1, Vector3.UnitY, -angle * e);
            PoseRig.Turn(parts, 2, Vector3.UnitY, angle * e);
        }
        return TwoWay(openFlag, closeFlag, seconds, Pose, rig);
    }

    /// <summary>A barrier arm or a pair of gate leaves with "Open"/"Close" flags (or "open"/"close").</summary>
    public static AnimatorController Gate(string openFlag = "Open", string closeFlag = "Close", float seconds = 1.2f, float armAngle = 82f, float leafAngle = 95f)
    {
        var rig = new PoseRig("Arm", "LeafL|LeafLeft", "LeafR|LeafRight");
        void Pose(SceneObject target, float amount)
        {
            var parts = rig.For(target);
            float e = Easing.Apply(Ease.InOutQuad, amount);
            PoseRig.Turn(parts, 0, Vector3.UnitZ, armAngle * e);
            PoseRig.Turn(parts, 1, Vector3.UnitY, leafAngle * e);
            PoseRig.Turn(parts, 2, Vector3.UnitY, -leafAngle * e);
        }
        return TwoWay(openFlag, closeFlag, seconds, Pose, rig);
    }

    /// <summary>
    /// The service bay's roller shutter: up while <paramref name="flag"/> is true, down when it is
    /// false. The "Shutter" part is a box whose Y scale is its height.
    /// </summary>
    public static AnimatorController Shutter(string flag = "Open", float seconds = 1.6f)
    {
        var rig = new PoseRig("Shutter");
        void Pose(SceneObject target, float amount)
        {
            var parts = rig.For(target);
            if (parts.Bones[0] is not { } panel)
            {
                return;
            }
            float e = Easing.Apply(Ease.InOutSine, amount);
            var restScale = parts.RestScale[0];
            float height = restScale.Y;
            // Rolled up: 8 % of the panel stays showing as the roll at the top.
            panel.LocalScale = restScale with { Y = height * (1f - (0.92f * e)) };
            panel.LocalPosition = parts.RestPosition[0] + (Vector3.UnitY * (0.46f * height * e));
        }
        return new AnimatorController(rig.Prepare)
            .State("Closed", pose: (t, _, _) => Pose(t, 0f))
            .State("Opening", seconds, pose: (t, _, f) => Pose(t, f))
            .State("Open", pose: (t, _, _) => Pose(t, 1f))
            .State("Closing", seconds, pose: (t, _, f) => Pose(t, 1f - f))
            .Transition("Opening", "Closing", flag, value: false)
            .Transition("Open", "Closing", flag, value: false)
            .Transition("Opening", "Open", flag, afterStateEnds: true)
            .Transition("Closing", "Closed", flag, value: false, afterStateEnds: true)
            .Transition("Closed", "Opening", flag)
            .Transition("Closing", "Opening", flag);
    }

    /// <summary>
    /// The full-screen curtain: clear when shown, dark after <paramref name="closeFlag"/>,
    /// clear again after <paramref name="openFlag"/>. Fades the alpha of the object's image.
    /// </summary>
    public static AnimatorController FadeCurtain(string closeFlag = "Close", string openFlag = "Open", float seconds = 0.5f)
    {
        var rig = new PoseRig();
        void Pose(SceneObject target, float darkness)
        {
            if (rig.For(target).Graphic is { } graphic)
            {
                graphic.Color = graphic.Color with { A = Math.Clamp(darkness, 0f, 1f) };
            }
        }
        // The close flag darkens: it plays the part of "open" in the two-way machine.
        return TwoWay(closeFlag, openFlag, seconds, Pose, rig, ("Clear", "Darkening", "Dark", "Clearing"));
    }

    /// <summary>
    /// A person: "Idle" to stand and breathe, "walk" to walk (standing still when the figure's
    /// path mover is not moving), "Wave" to wave the right arm. The flag set true last wins;
    /// clearing "walk" or "Wave" goes back to idle.
    /// </summary>
    public static AnimatorController Figure(string walkFlag = "walk", string waveFlag = "Wave", string idleFlag = "Idle")
    {
        var rig = new PoseRig("LegL|LegLeft", "LegR|LegRight", "ArmL|ArmLeft", "ArmR|ArmRight", "Head");
        const int legL = 0, legR = 1, armL = 2, armR = 3, head = 4;

        void Idle(SceneObject target, float seconds, float _)
        {
            var p = rig.For(target);
            float breathe = MathF.Sin(seconds * 2.6f);
            PoseRig.Turn(p, legL, Vector3.UnitX, 0f);
            PoseRig.Turn(p, legR, Vector3.UnitX, 0f);
            PoseRig.Turn(p, armL, Vector3.UnitZ, -4f - (2f * breathe));
            PoseRig.Turn(p, armR, Vector3.UnitZ, 4f + (2f * breathe));
            PoseRig.Turn(p, head, Vector3.UnitY, 8f * MathF.Sin(seconds * 0.7f));
        }

        void Walk(SceneObject target, float seconds, float fraction)
        {
            var p = rig.For(target);
            bool moving = p.Mover is null || p.Mover.IsMoving;
            if (!moving)
            {
                Idle(target, seconds, fraction);
                return;
            }
            float swing = MathF.Sin(fraction * 2f * MathF.PI);
            PoseRig.Turn(p, legL, Vector3.UnitX, 30f * swing);
            PoseRig.Turn(p, legR, Vector3.UnitX, -30f * swing);
            PoseRig.Turn(p, armL, Vector3.UnitX, -24f * swing);
            PoseRig.Turn(p, armR, Vector3.UnitX, 24f * swing);
            PoseRig.Turn(p, head, Vector3.UnitY, 0f);
        }

        void Wave(SceneObject target, float seconds, float fraction)
        {
            var p = rig.For(target);
            float raise = MathF.Min(1f, seconds / 0.35f);
            float wave = MathF.Sin(fraction * 2f * MathF.PI);
            PoseRig.Turn(p, legL, Vector3.UnitX, 0f);
            PoseRig.Turn(p, legR, Vector3.UnitX, 0f);
            PoseRig.Turn(p, armL, Vector3.UnitZ, -4f);
            PoseRig.Turn(p, armR, Vector3.UnitZ, raise * (150f + (22f * wave)));
            PoseRig.Turn(p, head, Vector3.UnitZ, 5f * wave * raise);
        }

        return new AnimatorController(rig.Prepare)
            .State("Idle", 2.4f, loop: true, pose: Idle)
            .State("Walk", 0.9f, loop: true, pose: Walk)
            .State("Wave", 0.8f, loop: true, pose: Wave)
            .Latest(null, "Walk", walkFlag, waveFlag, idleFlag)
            .Latest(null, "Wave", waveFlag, walkFlag, idleFlag)
            .Latest(null, "Idle", idleFlag, walkFlag, waveFlag)
            .Transition("Walk", "Idle", walkFlag, value: false)
            .Transition("Wave", "Idle", waveFlag, value: false);
    }

    /// <summary>
    /// On and off every <paramref name="period"/> seconds, for as long as the object is active:
    /// a hazard light. Switches the mesh renderers on and below the object, and fades its own
    /// image if it has one.
    /// </summary>
    public static AnimatorController Blink(float period = 0.6f, float onFraction = 0.55f)
    {
        var renderers = new Dictionary<SceneObject, List<MeshRenderer>>();
        var rig = new PoseRig();
        List<MeshRenderer> RenderersOf(SceneObject target)
        {
            if (!renderers.TryGetValue(target, out var list))
            {
                list = [];
                target.GetComponentsInChildren(list, includeInactive: true);
                renderers[target] = list;
            }
            return list;
        }
        void Pose(SceneObject target, float fraction)
        {
            bool on = fraction < onFraction;
            var list = RenderersOf(target);
            for (int i = 0; i < list.Count; i++)
            {
                list[i].Enabled = on;
            }
            if (rig.For(target).Graphic is { } graphic)
            {
                graphic.Color = graphic.Color with { A = on ? 1f : 0.15f };
            }
        }
        void Prepare(SceneObject target)
        {
            RenderersOf(target);
            rig.Prepare(target);
        }
        return new AnimatorController(Prepare).State("Blink", MathF.Max(0.05f, period), loop: true, pose: (t, _, f) => Pose(t, f));
    }

    /// <summary>
    /// Closed, opening, open, closing (or the names given), following whichever of the two
    /// flags was set true last; the pose runs from 0 when closed to 1 when open.
    /// </summary>
    private static AnimatorController TwoWay(
        string openFlag, string closeFlag, float seconds, Action<SceneObject, float> pose, PoseRig rig,
        (string Closed, string Opening, string Open, string Closing)? names = null)
    {
        var (closed, opening, open, closing) = names ?? ("Closed", "Opening", "Open", "Closing");
        return new AnimatorController(rig.Prepare)
            .State(closed, pose: (t, _, _) => pose(t, 0f))
            .State(opening, seconds, pose: (t, _, f) => pose(t, f))
            .State(open, pose: (t, _, _) => pose(t, 1f))
            .State(closing, seconds, pose: (t, _, f) => pose(t, 1f - f))
            .Latest(opening, closing, closeFlag, openFlag)
            .Latest(open, closing, closeFlag, openFlag)
            .Latest(closing, opening, openFlag, closeFlag)
            .Latest(closed, opening, openFlag, closeFlag)
            .Transition(opening, open, openFlag, afterStateEnds: true)
            .Transition(closing, closed, closeFlag, afterStateEnds: true);
    }
}
