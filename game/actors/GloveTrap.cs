using Tessel.Rendering;

namespace Wormfeed.Game.Actors;

/// <summary>
/// A glove that punches the humans on the trap sideways: the punch animation starts at once and the
/// force is applied when the glove reaches them, to whoever is on the trap at that moment.
/// </summary>
public class GloveTrap : Trap
{
    // The delayed call's delegate, made with the component: a named call's is made by reflection
    // at its first scheduling, in the middle of play.
    [RuntimeOnly] private readonly Action _handlePush;

    public GloveTrap() => _handlePush = HandlePush;

    internal string _punchAnimParam = "Punch";
    internal float _animationWaitTime = 0.15f;
    internal ParticleSystem? _pushVFX;

    public override void Activate()
    {
        _animator?.SetTrigger(_punchAnimParam);
        Schedule(nameof(HandlePush), _handlePush, _animationWaitTime);
    }

    public void HandlePush()
    {
        Push();
        if (_trapCollider != null && _trapCollider.NpcsOnTrap.Count > 0) _pushVFX?.Play();
    }
}
