using Wormfeed.Game.Actors;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.UI;

/// <summary>
/// Gives every announced worm an indicator from a pool of copies kept as its children; hides them
/// all while a panel is open and forgets their worms when the level is won or reset.
/// </summary>
public class WormIndicatorHandler : Component
{
    public const int PoolSize = 5;

    internal WormIndicator? _wormIndicatorTemplate;
    internal WormIndicatorEvent? _onSpawWormIndicator;
    internal EventChannel? _onLevelWin;
    internal EventChannel? _onLevelReset;
    internal PanelUIEvent? _onOpenPanelUI;
    internal PanelUIEvent? _onClosePanelUI;
    [RuntimeOnly] internal ObjectPooler? _wormIndicatorsPool;
    [RuntimeOnly] private Action<Worm>? _onSpawn;
    [RuntimeOnly] private Action? _onLevelOver, _onPanelOpened, _onPanelClosed;
    [RuntimeOnly] private bool _subscribed;

    public ObjectPooler? IndicatorPool => _wormIndicatorsPool;

    protected override void OnStart()
    {
        HideChilds();
        _onSpawn ??= OnSpawnWormIndicator;
        _onLevelOver ??= OnLevelOver;
        _onPanelOpened ??= HideChilds;
        _onPanelClosed ??= ShowChilds;
        _onSpawWormIndicator?.Register(_onSpawn);
        _onLevelWin?.Register(_onLevelOver);
        _onLevelReset?.Register(_onLevelOver);
        _onOpenPanelUI?.Register(_onPanelOpened);
        _onClosePanelUI?.Register(_onPanelClosed);
        _subscribed = true;
        if (_wormIndicatorTemplate != null) _wormIndicatorsPool = new ObjectPooler(_wormIndicatorTemplate.GameObject, PoolSize, Transform);
        else Log.Warning($"WormIndicatorHandler '{Name}': no indicator template; worms get no indicator.");
    }

    protected override void OnDestroyed()
    {
        if (!_subscribed) return;
        _subscribed = false;
        _onSpawWormIndicator?.Unregister(_onSpawn!);
        _onLevelWin?.Unregister(_onLevelOver!);
        _onLevelReset?.Unregister(_onLevelOver!);
        _onOpenPanelUI?.Unregister(_onPanelOpened!);
        _onClosePanelUI?.Unregister(_onPanelClosed!);
    }

    public void OnSpawnWormIndicator(Worm wormReference)
    {
        if (_wormIndicatorsPool == null || wormReference == null) return;
        var indicator = _wormIndicatorsPool.GetPooledObject().GetComponent<WormIndicator>();
        indicator?.InitIndicator(wormReference.Transform, wormReference.WormColor);
    }

    public void HideChilds() => ShowIndicators(false);

    private void ShowChilds() => ShowIndicators(true);

    /// <summary>Switches every child on or off; a copy without a worm stays invisible.</summary>
    public void ShowIndicators(bool show)
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(show);
    }

    // The level's worms go with it: a copy switched on later by a panel closing must not point
    // at a worm that is gone.
    private void OnLevelOver()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.GetComponent<WormIndicator>()?.ClearTarget();
        HideChilds();
    }
}
