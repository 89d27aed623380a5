namespace Wormfeed.Game.Economy;

/// <summary>A channel whose payload is a coin: the pickup announcement.</summary>
public class CurrencyObjectEvent : EventChannel<CurrencyObject> { }
