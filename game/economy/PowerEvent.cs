namespace Wormfeed.Game.Economy;

/// <summary>A channel whose payload is a power: one asset announces starts, one announces ends.</summary>
public class PowerEvent : EventChannel<PowerData> { }
