using Tessel.UI;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.UI;

/// <summary>
/// The level progress bar: empty and shown at level start, hidden on a win; each eaten human adds
/// one share of the crowd counted 0.15 s after the spawn request (so the spawned humans are listed).
/// </summary>
public class ProgressBarUI : Component
{
    public const float CountDelay = 0.15f;

    internal GameObject? _barPanel;
    internal Image? _fillImage;
    internal SharedList<GameObject>? _activeNpcs;
    internal EventChannel? _onLevelStart;
    internal EventChannel? _onLevelWin;
    internal SpawnEvent? _onNPCSpawn;
    internal NPCEvent? _onNPCDead;
    [RuntimeOnly] internal float _fillIncreaseUnit;

    public float FillIncreaseUnit => _fillIncreaseUnit;

    protected override void OnStart()
    {
        ListenUntilDestroyed(_onLevelStart, OnLevelStart);
        ListenUntilDestroyed(_onLevelWin, OnLevelWin);
        ListenUntilDestroyed(_onNPCSpawn, OnNPCSpawn);
        ListenUntilDestroyed(_onNPCDead, OnNPCDead);
    }

    private void OnLevelStart()
    {
        if (_fillImage != null) _fillImage.FillAmount = 0f;
        _barPanel?.SetActive(true);
    }

    private void OnLevelWin() => _barPanel?.SetActive(false);

    private void OnNPCSpawn() => Schedule(nameof(InitFill), CountDelay);

    public void InitFill()
    {
        int count = _activeNpcs?.Count ?? 0;
        // With nobody counted an eaten human cannot be a share of anything: the bar stays where it is.
        _fillIncreaseUnit = count > 0 ? 1f / count : 0f;
    }

    private void OnNPCDead()
    {
        if (_fillImage != null) _fillImage.FillAmount = _fillImage.FillAmount + _fillIncreaseUnit;
    }
}
