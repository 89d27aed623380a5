namespace Wormfeed.Game.Economy;

/// <summary>
/// Rides on each flying icon of a counter: holds the amount the icon carries, taken when its coin
/// was picked up, so a coin re-armed during the flight cannot change what is credited.
/// </summary>
public sealed class FlyingCurrencyIcon : Component
{
    [RuntimeOnly] internal CurrencyUI? Counter;
    [RuntimeOnly] internal int Amount;
    // Made with the icon: a pooled icon first flies in the middle of play.
    [RuntimeOnly] private readonly Action _arrived;

    public FlyingCurrencyIcon() => _arrived = OnArrived;

    internal Action Arrived => _arrived;

    private void OnArrived()
    {
        GameObject.SetActive(false);
        var counter = Counter;
        int amount = Amount;
        Counter = null;
        Amount = 0;
        counter?.Credit(amount);
    }
}
