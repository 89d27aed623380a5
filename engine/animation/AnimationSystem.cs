/*
 * Keeps the list of enabled animators, which join and leave through their OnEnable and OnDisable,
 * and ticks each with the same frame delta.
 */
using Tessel.Core;

namespace Tessel.Animation;

/// <summary>Advances every enabled animator once per frame, after the late hooks, on scaled time.</summary>
public sealed class AnimationSystem : EngineSystem
{
    public override int Order => 800;
    private readonly List<Animator> _animators = new();

    public int Count => _animators.Count;

    internal void Add(Animator a)
    {
        if (a.RegistryIndex >= 0) return;
        a.RegistryIndex = _animators.Count;
        _animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        int i = a.RegistryIndex;
        if (i < 0 || i >= _animators.Count || !ReferenceEquals(_animators[i], a)) return;
        a.RegistryIndex = -1;
        int last = _animators.Count - 1;
        // Fills the gap with the last entry, so removal shifts nothing: taking B from A, B, C, D
        // leaves A, D, C. Tick order is therefore not the order of adding.
        if (i != last) { _animators[i] = _animators[last]; _animators[i].RegistryIndex = i; }
        _animators.RemoveAt(last);
    }

    protected internal override void OnAfterLateUpdate()
    {
        float dt = Host.Clock.DeltaTime;
        for (int i = 0; i < _animators.Count; i++) _animators[i].Tick(dt);
    }
}
