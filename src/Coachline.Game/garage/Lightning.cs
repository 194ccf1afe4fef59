#pragma warning disable IDE1006 // names the scenes know
using Coachline.Engine;

namespace Coachline.Game.Garage;

/// <summary>
/// A storm: after a dark pause the flash object lights up, thunder rolls shortly before it goes
/// dark again, and so on for as long as the object is on. Every wait is scaled game time.
/// </summary>
public sealed class Lightning : Behaviour
{
    public const float FlashMin = 0.25f;
    public const float FlashMax = 2f;

    public float offMin = 5f;

    public float offMax = 30f;

    public float onMin = 0.05f;

    public float onMax = 0.1f;

    public SceneObject? lightning;

    public List<AudioClip> Thunder = [];

    /// <summary>Where the random waits and clips come from; a test can hand in a seeded one.</summary>
    internal Random Dice { get; set; } = Random.Shared;

    protected override void OnEnable()
    {
        StartSequence(Cycle(), "Lightning");
    }

    private IEnumerator<Wait> Cycle()
    {
        yield return Wait.Seconds(Between(offMin, offMax));
        while (true)
        {
            lightning?.SetActive(true);
            yield return Wait.Seconds(Between(FlashMin, FlashMax));
            if (Thunder.Count > 0)
            {
                var clip = Thunder[Dice.Next(Thunder.Count)];
                GetComponent<AudioSource>()?.PlayOneShot(clip);
            }
            yield return Wait.Seconds(Between(onMin, onMax));
            lightning?.SetActive(false);
            yield return Wait.Seconds(Between(offMin, offMax));
        }
    }

    /// <summary>A uniformly drawn time in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    private double Between(float min, float max) => min + (Dice.NextDouble() * (max - min));
}
