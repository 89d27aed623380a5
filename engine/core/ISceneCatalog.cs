namespace Tessel.Core;

/// <summary>A scene source that can say which names it has.</summary>
public interface ISceneCatalog : ISceneSource
{
    bool HasScene(string name);
}
