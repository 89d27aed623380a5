namespace Vellix.LevelManagement;

/// <summary>
/// The shared current game state. Besides the library's channels it raises
/// <see cref="changedWithHistoryPair"/> with a <see cref="VX_GameStatePair"/> (new, previous) when assigned.
/// </summary>
public class VX_GameStateVariable : SharedVariable<VX_GameState>
{
    public VX_GameStatePairEvent? changedWithHistoryPair;

    [NonSerialized] private Action<ValuePair<VX_GameState>>? _forward;
    [NonSerialized] private EventChannel<ValuePair<VX_GameState>>? _forwardedFrom;

    public bool ValueEquals(VX_GameState other) => Value == other;

    protected override void OnEnable()
    {
        base.OnEnable();
        _forward ??= ForwardPair;
        if (_forwardedFrom != null) _forwardedFrom.Unregister(_forward);
        _forwardedFrom = ChangedWithHistory;
        _forwardedFrom?.Register(_forward);
    }

    protected override void OnDisable()
    {
        if (_forward != null) _forwardedFrom?.Unregister(_forward);
        _forwardedFrom = null;
    }

    private void ForwardPair(ValuePair<VX_GameState> p) => changedWithHistoryPair?.Raise(new VX_GameStatePair(p.Item1, p.Item2));
}
