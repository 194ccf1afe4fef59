/*
 * Polls for a rewarded advert and unlocks its button once the first rewarded slot holds one that
 * can be shown. Enabling the component locks the button, gathers the objects below it and hides
 * them, then starts the polling sequence. On success the sequence shows them again and ends, so
 * the next check comes only with the next enable.
 */
#pragma warning disable IDE1006 // the scene's own names
using Coachline.Engine;

namespace Coachline.Game.Ads;

/// <summary>
/// Keeps a watch-an-advert button disabled, its decorations hidden, until a rewarded advert
/// is loaded and can be shown; checks again every <see cref="RecheckTime"/> real seconds.
/// </summary>
public sealed class RewardReadyCheck : Behaviour
{
    public Button? RewardedBtn;
    public float RecheckTime = 2f;
    public List<SceneObject> heirarchy = [];

    protected override void Awake() => RewardedBtn ??= GetComponent<Button>();

    protected override void OnEnable()
    {
        if (RewardedBtn is null)
        {
            return;
        }
        RewardedBtn.Interactable = false;
        var own = RewardedBtn.SceneObject;
        if (own.ChildCount > 0)
        {
            heirarchy.Clear();
            Collect(own);
            // Collect adds a parent before its children, so index 0 is the button itself; starting
            // at 1 hides its descendants and leaves it active.
            for (int i = 1; i < heirarchy.Count; i++)
            {
                heirarchy[i].SetActive(false);
            }
        }
        StartSequence(CheckIfRewardReady(), nameof(CheckIfRewardReady));
    }

    private void Collect(SceneObject node)
    {
        heirarchy.Add(node);
        for (int i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i));
        }
    }

    private IEnumerator<Wait> CheckIfRewardReady()
    {
        while (true)
        {
            var manager = AdsController.Instance?._admobManager;
            // No controller, no manager, an empty array or an empty first slot all count as not
            // ready and lead to another wait.
            if (manager is not null && manager._rewardedAd.Length > 0 && manager._rewardedAd[0] is { } ad && ad.CanShowAd())
            {
                RewardedBtn!.Interactable = true;
                if (RewardedBtn.SceneObject.ChildCount > 0)
                {
                    foreach (var item in heirarchy)
                    {
                        item.SetActive(true);
                    }
                }
                yield break;
            }
            yield return Wait.RealSeconds(RecheckTime);
        }
    }
}
