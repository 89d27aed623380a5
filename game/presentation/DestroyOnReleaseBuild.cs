namespace Wormfeed.Game.Presentation;

/// <summary>Removes a development-only object from release builds as soon as it is created.</summary>
public class DestroyOnReleaseBuild : Component
{
    protected override void OnCreate()
    {
        if (!BuildFlavour.Of(Host).IsDebugBuild) GameObject.Destroy(GameObject);
    }
}
