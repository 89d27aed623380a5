namespace Wormfeed.Game.Presentation;

/// <summary>A note left on an object for whoever edits the scene; no behaviour.</summary>
public class DevCommentary : Component
{
    public string commentary = "";
}
