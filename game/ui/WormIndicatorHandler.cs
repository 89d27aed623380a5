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

    public ObjectPooler? IndicatorPool => _wormIndicatorsPool;

    protected override void OnStart()
    {
        HideChilds();
        ListenUntilDestroyed<Worm>(_onSpawWormIndicator, OnSpawnWormIndicator);
        ListenUntilDestroyed(_onLevelWin, OnLevelOver);
        ListenUntilDestroyed(_onLevelReset, OnLevelOver);
        ListenUntilDestroyed(_onOpenPanelUI, HideChilds);
        ListenUntilDestroyed(_onClosePanelUI, ShowChilds);
        if (_wormIndicatorTemplate != null) _wormIndicatorsPool = new ObjectPooler(_wormIndicatorTemplate.GameObject, PoolSize, Transform);
        else Log.Warning($"WormIndicatorHandler '{Name}': no indicator template; worms get no indicator.");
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
