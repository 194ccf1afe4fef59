using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Scenes.Levels;
using Coachline.Game.Scenes.Props;
using Coachline.Game.Shell;

namespace Coachline.Game.Replays;

/// <summary>
/// The ghost: a see-through bus that drives the best completed run of this level with this
/// bus beside the player, started with the player's own start button. It only shows where
/// that run drove: nothing touches it and it touches nothing. Off unless the store's
/// "GhostBus" is 1 (`PlayerSettings.GhostBus`).
/// </summary>
public sealed class GhostBus : Behaviour
{
    public const string ObjectName = "GhostBus";

    private static readonly Color Tint = Color.Hex("#5CCBFF").WithAlpha(0.55f);

    private Material? _look;

    /// <summary>The run the ghost drives.</summary>
    public Replay? Run { get; set; }

    public RunRecorder? Recorder { get; set; }

    /// <summary>Steps since the ghost's start that it shows now, a share of a step included.</summary>
    public double ShownStep { get; private set; }

    /// <summary>
    /// Puts the ghost's object last in the scene (always there, so the scene reads the same
    /// with the ghost on or off); it is switched on when the switch is on and the level has a
    /// best run with this bus.
    /// </summary>
    public static void Place(Scene scene, int level, int vehicle, RunRecorder recorder)
    {
        var holder = scene.CreateObject(ObjectName);
        var host = scene.Host;
        Replay? best = null;
        if (PlayerSettings.GhostBus(host.Prefs) && RunInputs.Of(host).Playback is null && host.DataFolder is { } folder)
        {
            best = ReplayShelf.In(folder, host.Log).Best(level, vehicle);
        }
        if (best is null)
        {
            holder.SetActive(false);
            return;
        }
        var model = best.Vehicle == 0 ? VehicleModels.BuildCityBus(holder, "Shell", passengers: 0) : VehicleModels.BuildCoach(holder, "Shell", passengers: 0);
        var ghostLook = new Material("Ghost", Tint);
        var renderers = new List<MeshRenderer>();
        model.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var renderer in renderers)
        {
            renderer.Material = ghostLook;
        }
        holder.AddComponent(new GhostBus { Run = best, Recorder = recorder, _look = ghostLook });
        host.Log.Info($"Ghost: the best run of level {level + 1} ({RunRecorder.FormatTime(best.RunSeconds)}) drives beside the bus");
    }

    protected override void LateUpdate()
    {
        if (Run is null || Recorder is null)
        {
            return;
        }
        double since = 0;
        if (Recorder.StartStep >= 0)
        {
            // The bus is drawn between its last two steps, this far on: the ghost is drawn the same way.
            double share = Math.Clamp((Time.TotalTime - Time.FixedTime) / Time.FixedDeltaTime, 0, 1);
            since = Math.Max(0, Recorder.StepCount - 1 - Recorder.StartStep + share);
        }
        ShownStep = since;
        var pose = Run.PoseAt(since);
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        if (_look is not null && Recorder.Bus is { } bus)
        {
            // Right on the player's bus it all but fades, so it never veils it; it comes back as the two part.
            float apart = Vector3.Distance(pose.Position, bus.Transform.Position);
            _look.Color = Tint.WithAlpha(Tint.A * Math.Clamp((apart - 1.5f) / 6f, 0.15f, 1f));
        }
    }
}
