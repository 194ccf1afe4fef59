using Coachline.Engine;
using Coachline.Engine.Ads;

namespace Coachline.Game.Ads;

/// <summary>
/// The consent step in front of the advert network: updates the consent information and,
/// when the player's choice is still needed, shows the network's consent form. Its
/// completion runs once, with an error text or none.
/// </summary>
public sealed class ConsentController : Behaviour
{
    /// <summary>True when consent is obtained or not required.</summary>
    public bool CanRequestAds => MobileAds.Of(Host).Consent.CanRequestAds();

    public void GatherConsent(Action<string?> onComplete)
    {
        var consent = MobileAds.Of(Host).Consent;
        bool done = false;
        void Complete(string? error)
        {
            if (done)
            {
                return;
            }
            done = true;
            onComplete(error);
        }
        consent.Update(new ConsentRequestParameters(TagForUnderAgeOfConsent: false), updateError =>
        {
            if (updateError is not null)
            {
                Complete(updateError.Message);
                return;
            }
            if (consent.CanRequestAds())
            {
                Complete(null);
                return;
            }
            consent.LoadAndShowConsentFormIfRequired(formError => Complete(formError?.Message));
        });
    }
}
