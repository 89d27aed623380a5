namespace Wormfeed.Game.Records;

/// <summary>The kind of human; kinds differ only in authored data.</summary>
public enum NPCType
{
    normal = 0,
    speedy = 1,
    fatty = 2,
}
