namespace Wormfeed.Game.Records;

/// <summary>A value that can be reset to its start and copied from another of its kind.</summary>
public interface ILoadable
{
    void InitValue();
    void Load(ILoadable ILoadable);
}
