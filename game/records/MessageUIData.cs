namespace Wormfeed.Game.Records;

/// <summary>A toast the display can show: which request it answers, for how long, with which text.</summary>
[Serializable]
public class MessageUIData
{
    public UIMessageType MessageType;
    /// <summary>Seconds the message stays before it is hidden.</summary>
    public float MessageDuration;
    public string MessageText = "";
}
