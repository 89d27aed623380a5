namespace Tessel.Core;

/// <summary>Builds a scene's objects by name. Content scenes come from the asset loader; code can register its own.</summary>
public interface ISceneSource
{
    /// <summary>Fills <paramref name="scene"/> with inactive-hook objects (created through <see cref="SceneBuilder"/>); false when the name is unknown.</summary>
    bool TryBuild(string name, SceneBuilder builder);
}
