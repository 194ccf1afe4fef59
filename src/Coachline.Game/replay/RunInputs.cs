using System.Globalization;
using System.Text;
using Coachline.Engine;

namespace Coachline.Game.Replays;

/// <summary>
/// The one game's channel between its level run and a replay: the recorder of the run under
/// way, or the replay being played back. A key's action (pause, back to the road) is asked
/// for here by its name, after the key mapping: a run records the action, never the key, so
/// a key mapped anew plays an old replay the same.
/// </summary>
public sealed class RunInputs
{
    public static RunInputs Of(GameHost host) => host.Local<RunInputs>();

    /// <summary>The run being recorded now, if any.</summary>
    public RunRecorder? Recorder { get; internal set; }

    /// <summary>The replay being played back, if any: no run is recorded then.</summary>
    public ReplayPlayback? Playback { get; internal set; }

    /// <summary>
    /// True when the action <paramref name="action"/> happens this frame: what the keys said
    /// (<paramref name="live"/>) in a run, which is recorded, or what the replay says.
    /// </summary>
    public static bool Pressed(GameHost host, string action, bool live)
    {
        var inputs = Of(host);
        if (inputs.Playback is { } playback)
        {
            return playback.ActionThisFrame(action);
        }
        if (live)
        {
            inputs.Recorder?.NoteAction(action);
        }
        return live;
    }

    /// <summary>The seed of the run about to begin: the replay's own while one plays back, else a fresh one.</summary>
    public static int DrawSeed(GameHost host) => Of(host).Playback?.Recorded.Seed ?? Random.Shared.Next();

    /// <summary>Notes an action done by other means than a key (the autopilot asking for the road) for the replay.</summary>
    public static void Note(GameHost host, string action) => Of(host).Recorder?.NoteAction(action);
}

/// <summary>
/// Names an object by its place: the scene ("a" active, "k" kept), then each index from the
/// root down. The adverts' own objects are named from their root ("ads"), which stands in a
/// different place of the kept scene in a replay's game than in the game that ran.
/// </summary>
public static class ScenePath
{
    public const string AdsRoot = "ads";

    public static string Of(SceneObject target)
    {
        var indices = new List<int>();
        var node = target;
        var ads = Ads.AdsController.Instance?.SceneObject;
        while (node.Parent is { } parent && node != ads)
        {
            indices.Add(IndexIn(parent, node));
            node = parent;
        }
        if (node == ads)
        {
            var under = new StringBuilder(AdsRoot);
            for (int i = indices.Count - 1; i >= 0; i--)
            {
                under.Append('/').Append(indices[i].ToString(CultureInfo.InvariantCulture));
            }
            return under.ToString();
        }
        var scene = node.Scene;
        var roots = scene.RootObjects;
        int rootIndex = -1;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i] == node)
            {
                rootIndex = i;
                break;
            }
        }
        var text = new StringBuilder(scene == scene.Host.Scenes.Kept ? "k" : "a");
        text.Append('/').Append(rootIndex.ToString(CultureInfo.InvariantCulture));
        for (int i = indices.Count - 1; i >= 0; i--)
        {
            text.Append('/').Append(indices[i].ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    public static SceneObject? Find(GameHost host, string path)
    {
        var parts = path.Split('/');
        SceneObject node;
        int first;
        if (parts[0] == AdsRoot)
        {
            if (Ads.AdsController.Instance?.SceneObject is not { } ads)
            {
                return null;
            }
            node = ads;
            first = 1;
        }
        else
        {
            if (parts.Length < 2 || parts[0] is not ("a" or "k"))
            {
                return null;
            }
            var scene = parts[0] == "k" ? host.Scenes.Kept : host.Scenes.Active;
            if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int root) || root >= scene.RootObjects.Count)
            {
                return null;
            }
            node = scene.RootObjects[root];
            first = 2;
        }
        for (int i = first; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out int child) || child >= node.ChildCount)
            {
                return null;
            }
            node = node.GetChild(child);
        }
        return node;
    }

    private static int IndexIn(SceneObject parent, SceneObject child)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i) == child)
            {
                return i;
            }
        }
        return -1;
    }
}
