namespace Wormfeed.Game.UI;

/// <summary>Marks the object that holds the game's panels; it has no behaviour of its own.</summary>
public class UIManager : Component { }
