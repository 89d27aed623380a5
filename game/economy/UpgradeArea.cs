using Wormfeed.Game.Actors;

namespace Wormfeed.Game.Economy;

/// <summary>
/// A trigger area that remembers the upgradable standing inside it and, when the finger is lifted,
/// announces that upgradable's upgrades on its channel (for a panel that shows them, if one listens).
/// </summary>
public class UpgradeArea : InteractableArea
{
    internal UpgradePanelEvent? _onOpenUpgradePanel;
    [RuntimeOnly] internal Upgradable? _upgradableTrigger;

    public Upgradable? UpgradableInside => _upgradableTrigger;

    protected override void OnTriggerEnter(Component other)
    {
        var upgradable = other.GetComponent<Upgradable>();
        if (upgradable != null) _upgradableTrigger = upgradable;
    }

    protected override void OnTriggerExit(Component other)
    {
        var upgradable = other.GetComponent<Upgradable>();
        if (upgradable != null && upgradable == _upgradableTrigger) _upgradableTrigger = null;
    }

    protected override void OnUpdate()
    {
        if (!Host.Input.PointerReleased || _upgradableTrigger == null) return;
        if (!_upgradableTrigger.IsAlive) { _upgradableTrigger = null; return; }
        var container = _upgradableTrigger.UpgradeDataContainer;
        if (container != null) _onOpenUpgradePanel?.Raise(container);
    }
}
