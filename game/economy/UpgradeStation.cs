using Tessel.Animation;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Economy;

/// <summary>
/// A pad in the level: the player walking onto it plays its opening animation and, after a delay,
/// asks for the upgrade panel. Leaving only closes the animation; a requested opening still happens.
/// </summary>
public class UpgradeStation : Component
{
    // The delayed call's delegate, made with the component: a named call's is made by reflection
    // at its first scheduling, in the middle of play.
    [RuntimeOnly] private readonly Action _openUpgradeUI;

    public UpgradeStation() => _openUpgradeUI = OpenUpgradeUI;

    internal PanelUIEvent? _onOpenPanelUI;
    internal Animator? _animator;
    internal float _openAnimSpeed;
    internal string _animParam = "Castle Open";

    // The player's body has a solid and a trigger collider, and each one sends its own enter and
    // leave: the station counts the player's colliders inside so that one arrival opens one panel.
    [RuntimeOnly] private readonly List<Component> _playerColliders = new(2);

    public bool PlayerInside => _playerColliders.Count > 0;

    protected override void OnTriggerEnter(Component other)
    {
        if (other.GetComponent<PlayerController>() == null) return;
        // A collider switched off or destroyed while inside sends no leave: forget it. An enter from
        // one still counted means its leave was missed that way, so the count starts again.
        for (int i = _playerColliders.Count - 1; i >= 0; i--)
            if (!_playerColliders[i].IsActiveAndEnabled) _playerColliders.RemoveAt(i);
        if (_playerColliders.Contains(other)) _playerColliders.Clear();
        _playerColliders.Add(other);
        if (_playerColliders.Count > 1) return;
        _animator?.SetBool(_animParam, true);
        Schedule(nameof(OpenUpgradeUI), _openUpgradeUI, _openAnimSpeed);
    }

    protected override void OnTriggerExit(Component other)
    {
        if (!_playerColliders.Remove(other) || _playerColliders.Count > 0) return;
        _animator?.SetBool(_animParam, false);
    }

    public void OpenUpgradeUI() => _onOpenPanelUI?.Raise(UIPanelID.upgradePanel);
}
