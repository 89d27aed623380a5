using System.Collections;
using Tessel.Animation;
using Tessel.Rendering;
using Tessel.Tweening;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Actors;

/// <summary>
/// A worm in its hole. Humans that walk into its eat area wait for the next meal: the worm bites,
/// pulls them into its mouth, chews, then spits one coin per human of its own colour (worth that
/// human's selling value) and, at the same time, the humans of other colours back out alive.
/// One meal at a time: humans that arrive after the swallowing wait for the next meal, which
/// starts once both spit sequences are over. Main thread; meals run on scaled time.
/// </summary>
public class Worm : Component
{
    public const int CoinPoolSize = 20;
    public const float SpitJumpHeight = 2f;
    public const float SpitJumpDuration = 0.5f;
    /// <summary>How far from its worm a spit area may lie before the worm warns that it was probably left unplaced.</summary>
    public const float SpitAreaReach = 12f;

    // ---- authored ----
    /// <summary>Debug switch: a log line for every human that reaches the eat area.</summary>
    internal bool _showLogs;
    internal MaterialColorDataContainer? _mainColorsContainer;
    internal MaterialColorDataContainer? _eatAreaColorsContainer;
    internal MaterialColorDataContainer? _holeColorsContainer;
    internal ColorID _wormColor;
    internal EatArea? _eatArea;
    internal CurrencyObject? _currencyTemplate;
    internal Transform? _spitOriginPosition;
    internal Transform? _mouthDestination;
    internal float _moveToMouthDuration = 0.15f;
    internal float _jumpToMouthPower = 2f;
    internal WormMoveType _moveType;
    internal ParticleSystem? _bloodVFX;
    internal Animator? _animator;
    internal Renderer? _mainRenderer;
    internal Renderer? _eatAreaRenderer;
    internal Renderer? _holeRenderer;
    internal FloatReference _eatAnimationWaitTime = new();
    internal FloatReference _chewingTime = new();
    internal FloatReference _spitWaitTime = new();
    internal WormIndicatorEvent? _onSpawWormIndicator;
    internal EventChannel? _onWormStartEating;
    /// <summary>Optional: raised with the worm's position at every bite (the camera shakes when the player is near).</summary>
    internal EventChannel<Vector3>? _onWormBite;

    // ---- state ----
    [RuntimeOnly] internal WormState _currentState;
    [RuntimeOnly] internal List<NPC> _ateNPCs = new();
    [RuntimeOnly] internal ObjectPooler? _currencyTemplatePool;
    internal string _eatAnimParam = "Eat";
    internal string _chewingAnimParam = "Chewing";

    // The current meal's swallowed humans. Reused: there is never more than one meal.
    [RuntimeOnly] private readonly List<NPC> _validNPCs = new();
    [RuntimeOnly] private readonly List<NPC> _invalidNPCs = new();
    // Selling values taken at the swallowing: an eaten human is free for its pool at once, and
    // may be re-armed with another value before its coin is spat.
    [RuntimeOnly] private readonly List<int> _validValues = new();
    [RuntimeOnly] private int _spitsRunning;
    [RuntimeOnly] private int _eatId = -1, _chewingId = -1;
    [RuntimeOnly] private bool _subscribed;
    [RuntimeOnly] private Action<NPC>? _onEnter, _onExit;
    // Waits reused meal after meal: a routine reads the seconds when it yields the wait.
    [RuntimeOnly] private readonly WaitSeconds _biteWait = new(0f), _chewWait = new(0f), _spitWait = new(0f);

    public ColorID WormColor => _wormColor;
    public WormState CurrentState => _currentState;
    /// <summary>Humans waiting in the eat area for the next swallowing.</summary>
    public IReadOnlyList<NPC> WaitingNPCs => _ateNPCs;
    public EatArea? EatArea => _eatArea;
    /// <summary>The coin copies this worm spits (made on its first frame).</summary>
    public ObjectPooler? CurrencyPool => _currencyTemplatePool;

    // ---- lifecycle ----

    protected override void OnStart()
    {
        if (_eatArea != null)
        {
            _onEnter ??= OnNPCAreaEnter;
            _onExit ??= OnNPCAreaExit;
            _eatArea.OnNPCAreaEnter += _onEnter;
            _eatArea.OnNPCAreaExit += _onExit;
            _subscribed = true;
        }
        else Log.Warning($"Worm '{Name}': no eat area; it will never eat.");
        WarnIfSpitAreaFar();

        if (_currencyTemplate != null) _currencyTemplatePool = new ObjectPooler(_currencyTemplate.GameObject, CoinPoolSize, Transform);
        else Log.Warning($"Worm '{Name}': no coin template; eaten humans pay nothing.");

        Dress(_mainRenderer, _mainColorsContainer);
        Dress(_eatAreaRenderer, _eatAreaColorsContainer);
        Dress(_holeRenderer, _holeColorsContainer);

        if (_animator != null)
        {
            _eatId = AnimatorId(_eatAnimParam);
            _chewingId = AnimatorId(_chewingAnimParam);
        }

        _onSpawWormIndicator?.Raise(this);
        UpdateState(WormState.idle);
    }

    // The spit area is a world-space box: a worm template placed elsewhere without moving it
    // would throw its coins across the level.
    private void WarnIfSpitAreaFar()
    {
        var area = _eatArea != null ? _eatArea.SpitArea : null;
        if (area == null) return;
        var d = area.Center - Transform.Position;
        if (d.X * d.X + d.Z * d.Z > SpitAreaReach * SpitAreaReach)
            Log.Warning($"Worm '{Name}': its spit area is centred at {area.Center}, far from the worm at {Transform.Position}; the centre is a world position.");
    }

    private int AnimatorId(string name)
    {
        int id = _animator!.ParameterId(name);
        if (id < 0) Log.Warning($"Worm '{Name}': its animator has no parameter '{name}'.");
        return id;
    }

    /// <summary>The colour's materials on a renderer; a colour without materials keeps the authored ones.</summary>
    private void Dress(Renderer? renderer, MaterialColorDataContainer? container)
    {
        if (renderer == null || container == null) return;
        var found = container.GetMaterials(_wormColor);
        int n = 0;
        foreach (var m in found) if (m != null) n++;
        if (n == 0)
        {
            Log.Warning($"Worm '{Name}': no materials for colour {_wormColor} in {container.Name}; '{renderer.Name}' keeps its authored look.");
            return;
        }
        var materials = new Material[n];
        int k = 0;
        foreach (var m in found) if (m != null) materials[k++] = m;
        renderer.SharedMaterials = materials;
    }

    protected override void OnDisable()
    {
        // Deactivation stops the meal's routines for good; a worm switched on again starts afresh.
        // Its eat area re-reports the humans still inside when it is switched on.
        _currentState = WormState.idle;
        _spitsRunning = 0;
        _ateNPCs.Clear();
    }

    protected override void OnDestroyed()
    {
        if (!_subscribed || _eatArea == null) return;
        _subscribed = false;
        _eatArea.OnNPCAreaEnter -= _onEnter;
        _eatArea.OnNPCAreaExit -= _onExit;
    }

    // ---- arrivals ----

    private void OnNPCAreaEnter(NPC npc)
    {
        if (_showLogs) Log.Info("Worm - OnNPCAreaEnter");
        if (_ateNPCs.Contains(npc)) return;
        _ateNPCs.Add(npc);
        if (_currentState != WormState.eating) StartEatBehaviour();
    }

    /// <summary>A human that walks out before the swallowing escapes it.</summary>
    private void OnNPCAreaExit(NPC npc) => _ateNPCs.Remove(npc);

    private void StartEatBehaviour()
    {
        if (_animator != null) _animator.SetTrigger(_eatId);
        _currentState = WormState.eating;
        StartRoutine(Eat(_ateNPCs));
    }

    // ---- the meal ----

    /// <summary>
    /// Bite wait, swallowing of everyone in <paramref name="npcsToEat"/> (the worm's own waiting
    /// list: humans arriving during the bite are swallowed too), chew wait, then both spit sequences.
    /// </summary>
    public virtual IEnumerator Eat(List<NPC> npcsToEat)
    {
        _biteWait.Seconds = _eatAnimationWaitTime.Value;
        yield return _biteWait;

        _onWormStartEating?.Raise();
        _onWormBite?.Raise(Transform.Position);
        SetChewing(true);
        _validNPCs.Clear();
        _invalidNPCs.Clear();
        _validValues.Clear();
        for (int i = 0; i < npcsToEat.Count; i++)
        {
            var npc = npcsToEat[i];
            // Removed meanwhile (another worm, the ground timer, its pool): eating it again
            // would announce a second death and pay a second coin.
            if (npc == null || !npc.GameObject.ActiveInHierarchy) continue;
            if (npc.ColorID == _wormColor)
            {
                if (_validNPCs.Contains(npc)) continue;
                _validNPCs.Add(npc);
                _validValues.Add(npc.SellingValue);
                MoveToMouth(npc, npc.HandleWormEat);
            }
            else
            {
                if (_invalidNPCs.Contains(npc)) continue;
                _invalidNPCs.Add(npc);
                MoveToMouth(npc, npc.PrepareToBeSpit);
            }
        }
        if (_validNPCs.Count > 0 && _bloodVFX != null) _bloodVFX.Play();
        npcsToEat.Clear();

        _chewWait.Seconds = _chewingTime.Value;
        yield return _chewWait;

        _spitsRunning = 2;
        StartRoutine(SpitCurrency(_validNPCs));
        StartRoutine(SpitNPCs(_invalidNPCs));
    }

    /// <summary>Pulls a human to the mouth (gliding or jumping), then runs <paramref name="moveToMouthAction"/>.</summary>
    public virtual void MoveToMouth(NPC npc, Action moveToMouthAction)
    {
        var mouth = _mouthDestination != null ? _mouthDestination.Position : Transform.Position;
        var tween = _moveType == WormMoveType.jump
            ? npc.Transform.TweenJump(mouth, _jumpToMouthPower, 1, _moveToMouthDuration)
            : npc.Transform.TweenMove(mouth, _moveToMouthDuration);
        tween.OnComplete(moveToMouthAction);
    }

    /// <summary>One coin per eaten human, worth its selling value, <c>_spitWaitTime</c> apart.</summary>
    public virtual IEnumerator SpitCurrency(List<NPC> validNPCs)
    {
        for (int i = 0; i < validNPCs.Count; i++)
        {
            int value = i < _validValues.Count ? _validValues[i] : validNPCs[i].SellingValue;
            SpitCoin(value);
            _spitWait.Seconds = _spitWaitTime.Value;
            yield return _spitWait;
        }
        validNPCs.Clear();
        _validValues.Clear();
        SpitFinished();
    }

    private void SpitCoin(int value)
    {
        if (_currencyTemplatePool == null) return;
        var coin = _currencyTemplatePool.GetPooledObject().GetComponent<CurrencyObject>();
        if (coin == null) return;
        coin.Transform.Position = SpitOrigin;
        coin.InitCurrencyObject(value, SpitTarget(), true);
    }

    /// <summary>The humans of other colours, back out alive, <c>_spitWaitTime</c> apart.</summary>
    public virtual IEnumerator SpitNPCs(List<NPC> invalidNPCs)
    {
        for (int i = 0; i < invalidNPCs.Count; i++)
        {
            var npc = invalidNPCs[i];
            if (npc != null)
            {
                npc.GameObject.SetActive(true);
                npc.Transform.Position = SpitOrigin;
                npc.Transform.KillTweens();
                npc.Transform.TweenJump(SpitTarget(), SpitJumpHeight, 1, SpitJumpDuration).OnComplete(npc.EnableAI);
            }
            _spitWait.Seconds = _spitWaitTime.Value;
            yield return _spitWait;
        }
        invalidNPCs.Clear();
        SpitFinished();
    }

    private Vector3 SpitOrigin => _spitOriginPosition != null ? _spitOriginPosition.Position : Transform.Position;

    private Vector3 SpitTarget()
    {
        var area = _eatArea != null ? _eatArea.SpitArea : null;
        return area != null ? area.GetRandomPositionInArea() : SpitOrigin;
    }

    // Both spit sequences end here; the meal ends with the second, so it ends once.
    private void SpitFinished()
    {
        if (--_spitsRunning > 0) return;
        _spitsRunning = 0;
        SetChewing(false);
        UpdateState(WormState.idle);
    }

    private void SetChewing(bool chewing)
    {
        if (_animator != null) _animator.SetBool(_chewingId, chewing);
    }

    /// <summary>
    /// Back to idle when nobody waits; otherwise the humans that were removed meanwhile leave the
    /// list and the next meal starts at once.
    /// </summary>
    internal void UpdateState(WormState state)
    {
        if (state != WormState.idle) { _currentState = state; return; }
        if (_ateNPCs.Count == 0)
        {
            _currentState = WormState.idle;
            return;
        }
        _ateNPCs.RemoveAll(static n => n == null || !n.GameObject.ActiveInHierarchy);
        StartEatBehaviour();
    }
}
