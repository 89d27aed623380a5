namespace Wormfeed.Game.Presentation;

/// <summary>Stores its own object in a shared variable whenever it is enabled.</summary>
public class SceneObjectVariableSetter : Component
{
    public GameObjectVariable? sceneObjectVariable;

    protected override void OnEnable()
    {
        if (sceneObjectVariable != null) sceneObjectVariable.Value = GameObject;
    }
}
