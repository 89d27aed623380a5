namespace Wormfeed.Game.Economy;

/// <summary>A channel whose payload is a pad: the pad-pressed and pad-released channels are two.</summary>
public class UnlockAreaEvent : EventChannel<UnlockArea> { }
