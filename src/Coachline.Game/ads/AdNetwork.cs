namespace Coachline.Game.Ads;

/// <summary>The ad networks the priority requests can try; only the first is part of the game.</summary>
public enum AdNetwork
{
    AdMob = 0,
}
