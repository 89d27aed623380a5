using Tessel.Core;

namespace Tessel.Assets;

/// <summary>Where an object or component sits inside a template (child indices from the root, then a component index or -1), so the same spot can be found in a copy.</summary>
internal readonly record struct IdPath(int[] Children, int Component)
{
    public static IdPath Of(object target, GameObject root)
    {
        var go = target as GameObject ?? ((Component)target).GameObject;
        int comp = target is Component c ? go.components.IndexOf(c) : -1;
        var path = new List<int>();
        for (var t = go.Transform; t != root.Transform; t = t.Parent!) path.Add(t.Parent!.children.IndexOf(t));
        path.Reverse();
        return new IdPath(path.ToArray(), comp);
    }

    public object Find(GameObject root)
    {
        var t = root.Transform;
        foreach (int i in Children) t = t.children[i];
        return Component >= 0 ? t.GameObject.components[Component] : t.GameObject;
    }
}
