namespace Wormfeed.Game.Economy;

/// <summary>
/// Marks the component whose collider picks up coins on contact: the player controller carries it,
/// so a coin recognises the player without knowing the player's type.
/// </summary>
public interface ICurrencyCollector { }
