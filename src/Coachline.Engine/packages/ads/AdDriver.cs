namespace Coachline.Engine.Ads;

/// <summary>Delivers the network's queued events during the frame, on the game's own thread.</summary>
internal sealed class AdDriver : Behaviour
{
    public MobileAds? Sdk { get; set; }

    protected internal override void Update() => Sdk?.Pump();
}
