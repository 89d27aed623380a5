using Wormfeed.Game.Actors;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.UI;

/// <summary>
/// Development aid for the HUD test scene: starts a pretend level with a listed crowd of empty
/// objects, "eats" one at a steady rate, shows a toast, announces the goal and opens the
/// end-of-level panel with some coins left, so every HUD piece can be seen without a real level.
/// </summary>
public class HudTestDriver : Component
{
    internal EventChannel? _onLevelStart;
    internal SpawnEvent? _onNPCSpawn;
    internal NPCEvent? _onNPCDead;
    internal SharedList<GameObject>? _activeNpcs;
    internal int _crowd = 20;
    internal float _eatEvery = 0.25f;
    internal int _eatCount = 16;
    internal MessageEvent? _onShowMessage;
    internal float _messageAt = 1f;
    internal EventChannel? _onProgressionGoalReached;
    internal PanelUIEvent? _onOpenPanelUI;
    internal SharedVariable<int>? _leftCoins;
    internal int _coinsLeft = 45;
    internal float _openPanelAt = 7f;
    internal UIPanelID _panelToOpen = UIPanelID.endLevelPanel;

    [RuntimeOnly] private int _eaten;

    protected override void OnStart()
    {
        _onLevelStart?.Raise();
        if (_activeNpcs != null)
            for (int i = 0; i < _crowd; i++)
            {
                var h = new GameObject("Pretend human " + i);
                h.Transform.SetParent(Transform, false);
                _activeNpcs.Add(h);
            }
        _onNPCSpawn?.Raise(Array.Empty<SpawnData>());
        ScheduleRepeating(nameof(EatOne), 0.5f, _eatEvery);
        Schedule(nameof(ShowMessage), _messageAt);
        Schedule(nameof(OpenPanel), _openPanelAt);
    }

    public void EatOne()
    {
        if (_eaten >= _eatCount || _activeNpcs == null || _activeNpcs.Count == 0) { CancelScheduled(nameof(EatOne)); return; }
        _eaten++;
        var h = _activeNpcs[_activeNpcs.Count - 1];
        _activeNpcs.Remove(h);
        h.SetActive(false);
        _onNPCDead?.Raise(null!);
        if (_eaten == _eatCount) _onProgressionGoalReached?.Raise();
    }

    public void ShowMessage() => _onShowMessage?.Raise(UIMessageType.money);

    public void OpenPanel()
    {
        if (_leftCoins != null) _leftCoins.Value = _coinsLeft;
        _onOpenPanelUI?.Raise(_panelToOpen);
    }
}
