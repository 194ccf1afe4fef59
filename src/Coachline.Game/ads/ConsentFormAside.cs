using Coachline.Engine;
using Coachline.Engine.Ads;

namespace Coachline.Game.Ads;

/// <summary>
/// Keeps the advert partner's consent card out of sight while it is enabled. On the drive's
/// screen the card, shown along the top until the player answers it, would lie over the level's
/// own bar there: the level, the next stop, the mirror and half of Back to the road. It comes
/// back, still unanswered, on the next screen that has no such bar.
/// </summary>
public sealed class ConsentFormAside : Behaviour
{
    protected override void OnEnable() => MobileAds.Of(Host).ConsentFormHeld = true;

    protected override void OnDisable() => MobileAds.Of(Host).ConsentFormHeld = false;
}
