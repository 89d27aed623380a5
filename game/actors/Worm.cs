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
    /// <summary>Optional: the level's humans in play; the coin pool is sized from it as the crowd arrives.</summary>
    internal SharedList<GameObject>? _activeNpcs;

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
    // The meal's routines, reused meal after meal (made on first use).
    // Kept and re-armed: one is made only when every one kept is still running (meals overlap).
    [RuntimeOnly] private readonly List<MealSteps> _meals = new(2);
    [RuntimeOnly] private readonly List<SpitSteps> _coinSpits = new(2), _humanSpits = new(2);
    // The most humans seen in play at once: more than ever before means the coin pool may be short.
    [RuntimeOnly] private int _crowdSeen;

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
        // The first meal's records now: it comes in the middle of play. Two meals: one whose
        // swallowed humans all left meanwhile ends its spits inside its own last step, and the next
        // meal, for humans that came during the chewing, starts there.
        while (_meals.Count < 2) _meals.Add(new MealSteps(this));
        if (_coinSpits.Count == 0) _coinSpits.Add(new SpitSteps(this, coins: true));
        if (_humanSpits.Count == 0) _humanSpits.Add(new SpitSteps(this, coins: false));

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
        foreach (var m in _meals) m.Running = false;
        foreach (var s in _coinSpits) s.Running = false;
        foreach (var s in _humanSpits) s.Running = false;
    }

    protected override void OnUpdate()
    {
        var crowd = _activeNpcs;
        if (crowd == null || crowd.Count <= _crowdSeen) return;
        _crowdSeen = crowd.Count;
        ReserveCoins(crowd);
    }

    /// <summary>
    /// Every human of this worm's colour in play may end up in its mouth, and every coin waiting to
    /// be spat needs a copy: those are made as the crowd arrives (the level's start), not as coins
    /// are spat, where each new copy would be a new body and collider in the middle of play.
    /// </summary>
    private void ReserveCoins(SharedList<GameObject> crowd)
    {
        if (_currencyTemplatePool == null) return;
        int mine = 0;
        for (int i = 0; i < crowd.Count; i++)
        {
            var go = crowd[i];
            var npc = go != null ? go.GetComponent<NPC>() : null;
            if (npc != null && npc.ColorID == _wormColor) mine++;
        }
        _currencyTemplatePool.EnsureFree(mine + _validValues.Count);
        // A meal may swallow the whole crowd: its lists are sized for it now.
        _ateNPCs.EnsureCapacity(crowd.Count);
        _invalidNPCs.EnsureCapacity(crowd.Count);
        _validNPCs.EnsureCapacity(mine);
        _validValues.EnsureCapacity(mine);
        // Every human may be pulled to a mouth at once, and every coin jumps out.
        int pulls = crowd.Count, jumps = crowd.Count + _currencyTemplatePool.Pool.Count;
        if (_moveType == WormMoveType.jump) Tweens.Reserve(0, pulls + jumps);
        else Tweens.Reserve(pulls, jumps);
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
        RunRoutine(Eat(_ateNPCs));
    }

    // ---- the meal ----

    /// <summary>
    /// Bite wait, swallowing of everyone in <paramref name="npcsToEat"/> (the worm's own waiting
    /// list: humans arriving during the bite are swallowed too), chew wait, then both spit sequences.
    /// </summary>
    public virtual IEnumerator Eat(List<NPC> npcsToEat)
    {
        MealSteps? meal = null;
        foreach (var m in _meals) if (!m.Running) { meal = m; break; }
        if (meal == null) _meals.Add(meal = new MealSteps(this));
        return meal.Begin(npcsToEat);
    }

    private WaitSeconds BiteWait()
    {
        _biteWait.Seconds = _eatAnimationWaitTime.Value;
        return _biteWait;
    }

    private WaitSeconds Swallow(List<NPC> npcsToEat)
    {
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
                MoveToMouth(npc, npc.EatenAction);
            }
            else
            {
                if (_invalidNPCs.Contains(npc)) continue;
                _invalidNPCs.Add(npc);
                MoveToMouth(npc, npc.HeldAction);
            }
        }
        if (_validNPCs.Count > 0 && _bloodVFX != null) _bloodVFX.Play();
        npcsToEat.Clear();

        _chewWait.Seconds = _chewingTime.Value;
        return _chewWait;
    }

    private void StartSpits()
    {
        _spitsRunning = 2;
        RunRoutine(SpitCurrency(_validNPCs));
        RunRoutine(SpitNPCs(_invalidNPCs));
    }

    /// <summary>The meal as a routine: bite wait, swallowing and chew wait, then the spits start.</summary>
    private sealed class MealSteps : IEnumerator
    {
        private readonly Worm _worm;
        private List<NPC>? _list;
        private int _step;
        /// <summary>Between <see cref="Begin"/> and the end of the routine running it.</summary>
        public bool Running;

        public MealSteps(Worm worm) => _worm = worm;

        public MealSteps Begin(List<NPC> list)
        {
            _list = list;
            _step = 0;
            Current = null;
            Running = true;
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0: Current = _worm.BiteWait(); return true;
                case 1: Current = _worm.Swallow(_list!); return true;
                case 2: _worm.StartSpits(); break;
            }
            Running = false;
            Current = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>A spit sequence as a routine: one item, then the spit wait, until the list is done.</summary>
    private sealed class SpitSteps : IEnumerator
    {
        private readonly Worm _worm;
        private readonly bool _coins;
        private List<NPC>? _list;
        private int _next;
        public bool Running;

        public SpitSteps(Worm worm, bool coins)
        {
            _worm = worm;
            _coins = coins;
        }

        public SpitSteps Begin(List<NPC> list)
        {
            _list = list;
            _next = 0;
            Current = null;
            Running = true;
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (!Running) return false;
            var list = _list!;
            if (_next < list.Count)
            {
                int i = _next++;
                if (_coins) _worm.SpitCoin(i < _worm._validValues.Count ? _worm._validValues[i] : list[i].SellingValue);
                else _worm.SpitHuman(list[i]);
                _worm._spitWait.Seconds = _worm._spitWaitTime.Value;
                Current = _worm._spitWait;
                return true;
            }
            Running = false;
            Current = null;
            list.Clear();
            if (_coins) _worm._validValues.Clear();
            _worm.SpitFinished();
            return false;
        }

        public void Reset() => throw new NotSupportedException();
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
        return Idle(_coinSpits, coins: true).Begin(validNPCs);
    }

    private SpitSteps Idle(List<SpitSteps> kept, bool coins)
    {
        foreach (var s in kept) if (!s.Running) return s;
        var made = new SpitSteps(this, coins);
        kept.Add(made);
        return made;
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
        return Idle(_humanSpits, coins: false).Begin(invalidNPCs);
    }

    private void SpitHuman(NPC npc)
    {
        if (npc == null) return;
        npc.GameObject.SetActive(true);
        npc.Transform.Position = SpitOrigin;
        npc.Transform.KillTweens();
        npc.Transform.TweenJump(SpitTarget(), SpitJumpHeight, 1, SpitJumpDuration).OnComplete(npc.EnableAIAction);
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
        // By hand: a predicate for RemoveAll would be a delegate made at its first use, in play.
        int w = 0;
        for (int i = 0; i < _ateNPCs.Count; i++)
        {
            var n = _ateNPCs[i];
            if (n != null && n.GameObject.ActiveInHierarchy) _ateNPCs[w++] = n;
        }
        _ateNPCs.RemoveRange(w, _ateNPCs.Count - w);
        StartEatBehaviour();
    }
}
