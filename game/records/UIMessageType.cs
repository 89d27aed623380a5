namespace Wormfeed.Game.Records;

/// <summary>The kind of toast message.</summary>
public enum UIMessageType
{
    money = 0,
    tutorial = 1,
}
