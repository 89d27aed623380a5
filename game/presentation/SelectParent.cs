namespace Wormfeed.Game.Presentation;

/// <summary>
/// Marks an object whose selection in editing tools should go to its parent. There is no object
/// picking in the running game, so it does nothing at run time.
/// </summary>
public class SelectParent : Component
{
}
