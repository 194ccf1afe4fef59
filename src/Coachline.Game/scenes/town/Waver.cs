using Coachline.Engine;

namespace Coachline.Game.Scenes.Town;

/// <summary>Someone waiting about who waves for a moment every few seconds and stands at ease between.</summary>
public sealed class Waver : Behaviour
{
    /// <summary>Seconds from one wave to the next.</summary>
    public float Period { get; set; } = 6f;

    /// <summary>Seconds of each wave.</summary>
    public float Wave { get; set; } = 2.2f;

    /// <summary>Shifts this one's waves so neighbours do not wave together.</summary>
    public float Offset { get; set; }

    private Animator? _animator;
    private bool _waving;
    private float _clock;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _animator?.SetBool("Idle", true);
    }

    protected override void Update()
    {
        if (_animator is null)
        {
            return;
        }
        _clock = (_clock + Time.DeltaTime) % Period;
        bool waving = ((_clock + Offset) % Period) < Wave;
        if (waving != _waving)
        {
            _waving = waving;
            _animator.SetBool("Wave", waving);
        }
    }
}
