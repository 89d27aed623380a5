using Tessel.Tweening;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Economy;

/// <summary>
/// Money lying in the level. Armed by <see cref="InitCurrencyObject"/> with a short jump into place,
/// pulled towards a nearby player, picked up on contact; the pickup announcement carries it to the
/// counter that credits it. An inactive coin is free for its pool again.
/// </summary>
public class CurrencyObject : Component
{
    public const float AttractionRadius = 3f;
    public const float PickupRadius = 0.5f;
    public const float AttractionSpeed = 10f;
    public const float JumpHeight = 2f;
    public const float JumpDuration = 0.35f;

    internal bool _attractedByPlayer;
    internal CurrencyData? _currencyData;
    internal SharedVariable<Vector3>? _playerPosition;
    internal CurrencyObjectEvent? _onCurrencyObjectPickup;
    internal EventChannel? _onLevelWin;
    [RuntimeOnly] internal int _value;
    [RuntimeOnly] internal bool _enabled;
    // Made with the coin: a pool's coin jumps for the first time in the middle of play.
    [RuntimeOnly] private readonly Action _onJumpComplete;
    [RuntimeOnly] private Tween _jump;

    public CurrencyObject() => _onJumpComplete = Enable;

    public CurrencyData? CurrencyData => _currencyData;
    public int Value => _value;
    public bool Collectable => _enabled;

    /// <summary>Arms a coin just taken from a pool: it jumps to the drop point, then contact picks it up.</summary>
    public void InitCurrencyObject(int value, Vector3 dropPosition, bool doJump)
    {
        _value = value;
        _enabled = false;
        // doJump is kept for its callers; the jump always plays.
        StartJump(dropPosition);
    }

    public void Enable() => _enabled = true;

    public void Collect()
    {
        _onCurrencyObjectPickup?.Raise(this);
        _enabled = false;
        StopJump();
        GameObject.SetActive(false);
    }

    [RuntimeOnly] private bool _listening;

    // Counted under this currency (the census of coins the counters make icons for).
    [RuntimeOnly] private CurrencyData? _counted;

    // At creation (pools make their coins switched off, and a coin's first use in play must not be
    // where its listening is set up), or on the first frame for a coin built in code.
    protected override void OnCreate() { ListenToLevel(); Count(); }
    protected override void OnStart() { ListenToLevel(); Count(); }

    private void Count()
    {
        if (_counted != null || _currencyData == null) return;
        _counted = _currencyData;
        Host.Local<CoinCensus>().Add(_counted, 1);
    }

    protected override void OnDestroyed()
    {
        if (_counted == null) return;
        Host.Local<CoinCensus>().Add(_counted, -1);
        _counted = null;
    }

    private void ListenToLevel()
    {
        if (_listening || _onLevelWin == null) return;
        _listening = true;
        ListenUntilDestroyed(_onLevelWin, OnLevelWin);
    }

    protected override void OnUpdate() => HandlePlayerAttraction();

    private void HandlePlayerAttraction()
    {
        if (_playerPosition == null) return;
        Vector3 target = _playerPosition.Value;
        Vector3 position = Transform.Position;
        float d = Vector3.Distance(position, target);
        if (d <= AttractionRadius && _attractedByPlayer)
            Transform.Position = VMath.MoveTowards(position, target, AttractionSpeed * Time.DeltaTime);
        if (d <= PickupRadius) Collect();
    }

    protected override void OnTriggerEnter(Component other)
    {
        if (_enabled && other.GetComponent<ICurrencyCollector>() != null) Collect();
    }

    private void OnLevelWin()
    {
        StopJump();
        GameObject.SetActive(false);
    }

    private void StartJump(Vector3 dropPosition)
    {
        // A coin re-armed before its last jump ended must not be made collectable by that old jump.
        _jump.Kill();
        _jump = Transform.TweenJump(dropPosition, JumpHeight, 1, JumpDuration).OnComplete(_onJumpComplete);
    }

    private void StopJump() => _jump.Kill();
}
