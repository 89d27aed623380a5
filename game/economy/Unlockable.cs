namespace Wormfeed.Game.Economy;

/// <summary>
/// Something a pad sells: a gate or a trap. A pad unlocks it once (bought or restored) and, once
/// unlocked, activates it each time the player steps on the pad.
/// </summary>
public class Unlockable : Component
{
    internal bool _unlocked;

    public bool Unlocked => _unlocked;

    protected override void OnStart() { }

    /// <summary><paramref name="loaded"/> is true when the stored state is restored, false for a purchase.</summary>
    public virtual void Unlock(bool loaded) => _unlocked = true;

    public virtual void Activate() { }
}
