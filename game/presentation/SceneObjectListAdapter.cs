namespace Wormfeed.Game.Presentation;

/// <summary>Lets authored callbacks add objects to and remove them from a shared list.</summary>
public class SceneObjectListAdapter : Component
{
    public GameObjectList? sceneObjectList;

    public void Add(GameObject obj) { if (sceneObjectList != null) sceneObjectList.Add(obj); }
    public void Remove(GameObject obj) { if (sceneObjectList != null) sceneObjectList.Remove(obj); }
}
