namespace Tessel.Core;

/// <summary>Creates objects in a scene under construction without running their hooks yet.</summary>
public sealed class SceneBuilder
{
    internal readonly Host Host;
    internal readonly Scene Scene;
    internal SceneBuilder(Host host, Scene scene) { Host = host; Scene = scene; }

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(Host, name, Scene, false);
        if (parent != null)
        {
            Scene.roots.Remove(go);
            go.Transform.SetParentQuiet(parent);
        }
        return go;
    }

    /// <summary>Adds a component whose hooks run when the scene starts.</summary>
    public T Add<T>(GameObject go) where T : Component, new()
    {
        var c = new T();
        go.AttachQuietly(c);
        return c;
    }

    public void Add(GameObject go, Component c) => go.AttachQuietly(c);

    /// <summary>Instantiates a template into the scene without running hooks (they run when the scene starts).</summary>
    public GameObject Place(GameObject template, Transform? parent = null)
    {
        var copy = Host.Cloner.Clone(template, parent, Scene);
        Cloner.PrepareOff(copy, parent == null || parent.GameObject.ActiveSelf);
        return copy;
    }
}
