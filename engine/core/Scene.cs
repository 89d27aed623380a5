namespace Tessel.Core;

/// <summary>A named set of root objects. The host keeps one active scene plus the persistent one for survivors.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    public string Name { get; }
    public IReadOnlyList<GameObject> Roots => roots;
    internal Scene(string name) => Name = name;
    public override string ToString() => $"Scene({Name})";
}
