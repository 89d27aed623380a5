namespace Wormfeed.Game.Economy;

/// <summary>
/// A timed spring pickup: it holds a coin-like currency object worth its springs, armed in place on
/// the first frame and shown after the delay; the spring is picked up and credited as a coin is.
/// </summary>
public class SpringCollectible : TimeCollectible
{
    internal int _valueToAdd = 1;
    internal CurrencyObject? _currencyObject;

    protected override void OnStart()
    {
        base.OnStart();
        if (_currencyObject != null) _currencyObject.InitCurrencyObject(_valueToAdd, Transform.Position, true);
        else Log.Warning($"SpringCollectible '{Name}': no currency object; it gives nothing.");
    }
}
