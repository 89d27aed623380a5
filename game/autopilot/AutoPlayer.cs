using Vellix.LevelManagement;
using Tessel.Navigation;
using Tessel.UI;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Autopilot;

/// <summary>
/// A bot that plays the way a finger does: it presses the joystick when a level waits for play,
/// writes the joystick's direction and speed variables, and lifts the finger to fire a charged
/// special, so the player, the weapon and everything else see ordinary input. It heads at the
/// nearest free human (they run at the player and onto the bar), carries a load to the worm of the
/// colour most of them wear, waits there while the worm eats, sweeps up the coins, buys upgrades at
/// the level's station when it can pay, and repeats; it presses the continue buttons of the
/// end-of-level panel and the win screen, and skips the rating prompt. Its choices depend only on
/// the host's state (no clock, no random numbers). It lives across scenes and levels.
/// </summary>
public class AutoPlayer : Component
{
    public const string ObjectName = "AutoPlayer";

    // Tuning of the bot itself, not of the game.
    internal int _loadToDeliver = 7;
    internal float _gatherPatience = 9f;
    internal float _deliverDistance = 1.5f;
    internal float _eatPatience = 3.5f;
    internal float _coinReach = 9f;
    internal float _continueDelay = 1.5f;
    internal float _panelDelay = 0.8f;
    internal float _deliverPatience = 15f;
    internal float _collectPatience = 5f;
    internal float _pathPeriod = 0.25f;

    internal SharedVariable<Vector2>? _joyVector;
    internal SharedVariable<float>? _joySpeed;
    internal EventChannel? _touchStarted;
    internal EventChannel? _touchFinished;
    internal VX_GameStateVariable? _gameState;
    internal SharedList<GameObject>? _activeNpcs;
    internal SharedVariable<float>? _specialValue;
    internal SharedVariable<float>? _humansToChargeSpecial;
    internal SharedVariable<bool>? _uiOpen;
    internal EventChannel? _onLevelStart;
    internal CurrencyData? _coins;
    internal UpgradeDataContainer? _upgrades;
    internal EventChannel? _onRatePrompt;
    internal EventChannel? _onRatePromptHidden;
    /// <summary>The joystick's speed value for a full drag.</summary>
    internal float _fullSpeed = 0.5f;

    public enum Phase { Waiting, Gathering, Delivering, Eating, Collecting, Shopping }

    [RuntimeOnly] private PlayerController? _player;
    [RuntimeOnly] private LevelHandler? _level;
    [RuntimeOnly] private UpgradeStation? _station;
    [RuntimeOnly] private UpgradesPanelUI? _upgradePanel;
    [RuntimeOnly] private readonly List<Worm> _worms = new();
    [RuntimeOnly] private readonly List<NPC> _humans = new();
    [RuntimeOnly] private readonly int[] _colourCounts = new int[3];
    [RuntimeOnly] private NavPath _path = new(32);
    [RuntimeOnly] private VX_GameState _lastState = VX_GameState.Loading;
    [RuntimeOnly] private bool _scanPending = true;
    [RuntimeOnly] private Phase _phase;
    [RuntimeOnly] private float _phaseTime, _pathTimer, _panelTime, _stuckTimer, _dodgeTime;
    [RuntimeOnly] private Vector3 _pathGoal, _stuckFrom, _dodge;
    [RuntimeOnly] private Worm? _targetWorm;
    [RuntimeOnly] private float _shopTimer;
    [RuntimeOnly] private float _rateTime = -1f;
    [RuntimeOnly] private float _scanTimer;

    public Phase CurrentPhase => _phase;
    public int Carried { get; private set; }
    public int Deliveries { get; private set; }
    public int Specials { get; private set; }
    public int Upgrades { get; private set; }

    /// <summary>Fills the wiring from the game's content names and keeps the bot across scenes.</summary>
    public static AutoPlayer Install(Host host)
    {
        var c = host.Content;
        var go = new GameObject(ObjectName);
        go.SetActive(false);
        var bot = go.AddComponent<AutoPlayer>();
        bot._joyVector = c.Asset<SharedVariable<Vector2>>("variables/input/JoyVector");
        bot._joySpeed = c.Asset<SharedVariable<float>>("variables/input/JoySpeed");
        bot._touchStarted = c.Asset<EventChannel>("channels/input/TouchStarted");
        bot._touchFinished = c.Asset<EventChannel>("channels/input/TouchFinished");
        bot._gameState = c.Asset<VX_GameStateVariable>("variables/GameState");
        bot._activeNpcs = c.Asset<SharedList<GameObject>>("humans/ActiveNpcs");
        bot._specialValue = c.Asset<SharedVariable<float>>("economy/weapon/SpecialValue");
        bot._humansToChargeSpecial = c.Asset<SharedVariable<float>>("economy/weapon/HumansToChargeSpecial");
        bot._uiOpen = c.Asset<SharedVariable<bool>>("ui/UIOpen");
        bot._onLevelStart = c.Asset<EventChannel>("channels/flow/OnLevelStart");
        bot._coins = c.Asset<CurrencyData>("economy/currencies/Coins");
        bot._upgrades = c.Asset<UpgradeDataContainer>("economy/upgrades/WeaponUpgrades");
        // Optional: the rating prompt's channels, when the game has one.
        if (c.HasAsset("services/rate/ShowRatePopup")) bot._onRatePrompt = c.Asset<EventChannel>("services/rate/ShowRatePopup");
        if (c.HasAsset("services/rate/HideRatePopup")) bot._onRatePromptHidden = c.Asset<EventChannel>("services/rate/HideRatePopup");
        go.KeepAcrossScenes();
        go.SetActive(true);
        return bot;
    }

    protected override void OnEnable()
    {
        Listen(_onLevelStart, OnLevelStarted);
        Listen(_onRatePrompt, () => _rateTime = 0f);
        Listen(_onRatePromptHidden, () => _rateTime = -1f);
    }

    private void OnLevelStarted() => _scanPending = true;

    /// <summary>Finds the level's player, worms and orchestrator: once per level, never per frame.</summary>
    private void Scan()
    {
        _scanPending = false;
        _scanTimer = 0.5f;
        _player = Host.Scenes.FindFirst<PlayerController>();
        _level = Host.Scenes.FindFirst<LevelHandler>();
        _station = Host.Scenes.FindFirst<UpgradeStation>();
        _upgradePanel = Host.Scenes.FindFirst<UpgradesPanelUI>();
        Host.Scenes.FindAll(_worms);
        var joystick = Host.Scenes.FindFirst<Joystick>();
        if (joystick != null && joystick.RADIUS > 0f) _fullSpeed = (joystick.RADIUS - joystick.SMALL_RADIUS) / joystick.RADIUS;
        _panelTime = 0f;
        SetPhase(Phase.Gathering);
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        DismissRatePrompt(Time.UnscaledDeltaTime);
        var state = _gameState != null ? _gameState.Value : VX_GameState.Loading;
        if (state == VX_GameState.Loading)
        {
            _lastState = state;
            _scanPending = true;
            Steer(Vector3.Zero);
            return;
        }
        // The finger goes down once a level waits for it; that press also starts gameplay.
        if (state == VX_GameState.Idle && _lastState != VX_GameState.Idle) Press();
        _lastState = state;
        // A scene without a player (a test scene) is looked at again twice a second, not every frame.
        _scanTimer -= dt;
        if (_scanPending || (_player == null && _scanTimer <= 0f)) Scan();
        if (_player == null) { Steer(Vector3.Zero); return; }
        if (state != VX_GameState.Playing || (_uiOpen != null && _uiOpen.Value))
        {
            Steer(Vector3.Zero);
            UsePanel(dt);
            return;
        }
        _panelTime = 0f;

        ReadHumans();
        _phaseTime += dt;
        var me = Flat(_player.Transform.Position);
        switch (_phase)
        {
            case Phase.Gathering: Gather(me, dt); break;
            case Phase.Delivering: Deliver(me, dt); break;
            case Phase.Eating: Eat(); break;
            case Phase.Collecting: Collect(me, dt); break;
            case Phase.Shopping: Shop(me, dt); break;
            default: SetPhase(Phase.Gathering); break;
        }
    }

    private void SetPhase(Phase phase)
    {
        _phase = phase;
        _phaseTime = 0f;
        _pathTimer = 0f;
    }

    /// <summary>The humans in play, and how many of each colour ride on the bar.</summary>
    private void ReadHumans()
    {
        _humans.Clear();
        Array.Clear(_colourCounts);
        int carried = 0;
        if (_activeNpcs != null)
            foreach (var go in _activeNpcs)
            {
                if (go == null || !go.ActiveInHierarchy) continue;
                var npc = go.GetComponent<NPC>();
                if (npc == null) continue;
                _humans.Add(npc);
                if (IsCarried(npc))
                {
                    carried++;
                    int c = (int)npc.ColorID;
                    if ((uint)c < (uint)_colourCounts.Length) _colourCounts[c]++;
                }
            }
        Carried = carried;
    }

    private static bool IsCarried(NPC npc) => npc.OriginalParent != null && npc.Transform.Parent != npc.OriginalParent;

    private void Gather(Vector3 me, float dt)
    {
        int free = _humans.Count - Carried;
        bool loaded = Carried >= Math.Min(_loadToDeliver, Math.Max(1, _humans.Count));
        bool impatient = Carried > 0 && (_phaseTime > _gatherPatience || free == 0);
        if ((loaded || impatient) && PickWorm() is { } worm)
        {
            _targetWorm = worm;
            SetPhase(Phase.Delivering);
            return;
        }
        if (Carried == 0 && _station != null && CheapestAffordable() != null)
        {
            SetPhase(Phase.Shopping);
            return;
        }
        // A coin close by first, then the nearest free human: they run at the player, so heading
        // at them brings them onto the bar.
        if (NearestCoin(me, 4f, out var coin)) { GoTo(me, coin, dt); return; }
        NPC? nearest = null;
        float best = float.MaxValue;
        foreach (var npc in _humans)
        {
            if (IsCarried(npc)) continue;
            float d = Vector3.DistanceSquared(me, Flat(npc.Transform.Position));
            if (d < best) { best = d; nearest = npc; }
        }
        if (nearest != null) GoTo(me, Flat(nearest.Transform.Position), dt);
        else if (NearestCoin(me, float.MaxValue, out coin)) GoTo(me, coin, dt);
        else Steer(Vector3.Zero);
    }

    /// <summary>The worm of the colour most carried humans wear (the nearer one on a tie).</summary>
    private Worm? PickWorm()
    {
        Worm? pick = null;
        int bestCount = 0;
        float bestDistance = float.MaxValue;
        var me = _player != null ? Flat(_player.Transform.Position) : Vector3.Zero;
        foreach (var worm in _worms)
        {
            if (worm == null) continue;
            int c = (int)worm.WormColor;
            int count = (uint)c < (uint)_colourCounts.Length ? _colourCounts[c] : 0;
            float d = Vector3.DistanceSquared(me, Flat(worm.Transform.Position));
            if (count > bestCount || (count == bestCount && count > 0 && d < bestDistance))
            {
                pick = worm;
                bestCount = count;
                bestDistance = d;
            }
        }
        return pick;
    }

    private void Deliver(Vector3 me, float dt)
    {
        if (_targetWorm == null || Carried == 0 || _phaseTime > _deliverPatience) { SetPhase(Phase.Gathering); return; }
        var hole = Flat(_targetWorm.Transform.Position);
        // There when the crowd on the bar (ahead of the player) is over the hole, not the player.
        var ahead = me + Flat(_player!.Transform.Forward) * _deliverDistance;
        if (Vector3.Distance(ahead, hole) <= 1.2f)
        {
            SetPhase(Phase.Eating);
            Steer(Vector3.Zero);
            return;
        }
        GoTo(me, hole, dt);
    }

    private void Eat()
    {
        // Face the hole and stand; the bar holds the crowd in the eat area until the worm bites.
        Steer(Vector3.Zero);
        if (Charged() && Carried > 0 && _phaseTime > 0.3f) FireSpecial();
        if (Carried == 0 || _phaseTime > _eatPatience)
        {
            Deliveries++;
            SetPhase(Phase.Collecting);
        }
    }

    private void Collect(Vector3 me, float dt)
    {
        if (_phaseTime > _collectPatience || Carried >= _loadToDeliver) { SetPhase(Phase.Gathering); return; }
        if (NearestCoin(me, _coinReach, out var coin)) { GoTo(me, coin, dt); return; }
        // Coins are spat after the chewing: wait for them by the spit area a little while.
        if (_phaseTime < 2.5f && _targetWorm?.EatArea?.SpitArea is { } spit)
        {
            var c = Flat(spit.Center);
            if (Vector3.Distance(me, c) > 1f) GoTo(me, c, dt);
            else Steer(Vector3.Zero);
            return;
        }
        SetPhase(Phase.Gathering);
    }

    private bool Charged() =>
        _specialValue != null && _humansToChargeSpecial != null && _humansToChargeSpecial.Value > 0f
        && _specialValue.Value >= _humansToChargeSpecial.Value;

    /// <summary>Lifts the finger (the weapon fires on the release) and puts it down again at once.</summary>
    private void FireSpecial()
    {
        Specials++;
        _touchFinished?.Raise();
        Press();
    }

    /// <summary>A finger landing: as on the joystick, it first hides a joystick hint that shows (the humans wait for that).</summary>
    private void Press()
    {
        var joystick = Host.Scenes.FindFirst<Joystick>();
        if (joystick != null && joystick.hasTutorial)
        {
            joystick.hasTutorial = false;
            joystick.hideTutorial?.Raise();
        }
        _touchStarted?.Raise();
    }

    /// <summary>The nearest coin lying ready within <paramref name="reach"/>, from the worms' and the player's pools.</summary>
    private bool NearestCoin(Vector3 me, float reach, out Vector3 at)
    {
        at = default;
        float best = reach * reach;
        bool found = false;
        foreach (var worm in _worms)
            if (worm != null && worm.CurrencyPool is { } pool) found |= Nearest(pool, me, ref best, ref at);
        if (_player != null && _player.CoinPool is { } dropped) found |= Nearest(dropped, me, ref best, ref at);
        return found;
    }

    private static bool Nearest(ObjectPooler pool, Vector3 me, ref float best, ref Vector3 at)
    {
        bool found = false;
        var copies = pool.Pool;
        for (int i = 0; i < copies.Count; i++)
        {
            var go = copies[i];
            if (go == null || !go.ActiveInHierarchy) continue;
            var coin = go.GetComponent<CurrencyObject>();
            if (coin == null || !coin.Collectable) continue;
            var p = Flat(go.Transform.Position);
            float d = Vector3.DistanceSquared(me, p);
            if (d < best) { best = d; at = p; found = true; }
        }
        return found;
    }

    /// <summary>Heads for a point along the navigation surface, sidestepping for a moment when stuck.</summary>
    private void GoTo(Vector3 me, Vector3 goal, float dt)
    {
        _pathTimer -= dt;
        if (_pathTimer <= 0f || Vector3.DistanceSquared(goal, _pathGoal) > 1f)
        {
            _pathTimer = _pathPeriod;
            _pathGoal = goal;
            if (!Navigation.CalculatePath(me, goal, _path)) _path.Clear();
        }
        var next = goal;
        if (_path.Count >= 2)
        {
            next = Flat(_path[1]);
            if (Vector3.DistanceSquared(me, next) < 0.09f && _path.Count >= 3) next = Flat(_path[2]);
        }

        // Stuck: the body has not moved for a while although the stick is pushed.
        _stuckTimer += dt;
        if (_stuckTimer >= 1f)
        {
            if (Vector3.DistanceSquared(me, _stuckFrom) < 0.04f && _dodgeTime <= 0f)
            {
                var away = VMath.Normalized(next - me);
                _dodge = new Vector3(-away.Z, 0f, away.X);
                _dodgeTime = 0.6f;
            }
            _stuckTimer = 0f;
            _stuckFrom = me;
        }
        if (_dodgeTime > 0f)
        {
            _dodgeTime -= dt;
            Steer(_dodge);
            return;
        }
        Steer(next - me);
    }

    /// <summary>Writes the joystick variables as a drag in that direction would (zero: the finger rests).</summary>
    private void Steer(Vector3 direction)
    {
        var d = VMath.Normalized(new Vector2(direction.X, direction.Z));
        if (_joyVector != null) _joyVector.Value = d;
        if (_joySpeed != null) _joySpeed.Value = d == Vector2.Zero ? 0f : _fullSpeed;
    }

    /// <summary>Walks onto the upgrade station; the panel it opens is used by <see cref="UsePanel"/>.</summary>
    private void Shop(Vector3 me, float dt)
    {
        if (_station == null || Carried > 0 || _phaseTime > 10f || CheapestAffordable() == null) { SetPhase(Phase.Gathering); return; }
        GoTo(me, Flat(_station.Transform.Position), dt);
    }

    /// <summary>
    /// Screens and panels (found by their names in the main scene): on the end-of-level panel and
    /// on the win screen, their continue button
    /// after a short look (again every half second while it stays); on the upgrade panel, the
    /// cheapest step the coins pay for, one at a time, then its close button.
    /// </summary>
    private void UsePanel(float dt)
    {
        bool over = _gameState != null && _gameState.Value == VX_GameState.GameOver;
        bool open = _uiOpen != null && _uiOpen.Value;
        if (!over && !open) return;
        _panelTime += dt;
        if (over || (_level != null && _level.ProgressionReached))
        {
            if (_panelTime < _continueDelay) return;
            _shopTimer -= dt;
            if (_shopTimer > 0f) return;
            _shopTimer = 0.5f;
            var screen = Host.Scenes.FindByName(over ? "WinScreen" : "EndLevelPanel");
            if (screen != null) Press(FindButton(screen, "ContinueButton"));
            return;
        }
        if (_upgradePanel == null || _panelTime < _panelDelay) return;
        _shopTimer -= dt;
        if (_shopTimer > 0f) return;
        _shopTimer = 0.4f;
        var wanted = CheapestAffordable();
        var label = wanted != null ? LabelOf(wanted) : null;
        if (label != null)
        {
            var buy = label._standardPanelImage != null ? label._standardPanelImage.GetComponent<Button>() : null;
            if (buy != null) Press(buy);
            else label.OnUpgradeButton();
            Upgrades++;
            return;
        }
        Press(FindButton(_upgradePanel.GameObject, "CloseButton"));
        SetPhase(Phase.Gathering);
    }

    /// <summary>The rating prompt, a while after it shows: its skip button.</summary>
    private void DismissRatePrompt(float dt)
    {
        if (_rateTime < 0f) return;
        _rateTime += dt;
        if (_rateTime < _continueDelay) return;
        _rateTime = -1f;
        var card = Host.Scenes.FindByName("RateCard");
        if (card != null) Press(FindButton(card, "SkipButton"));
    }

    /// <summary>The weapon upgrade whose next step costs least among those the coins pay for.</summary>
    private UpgradeData? CheapestAffordable()
    {
        if (_upgrades == null || _coins?.ValueVariable == null) return null;
        int balance = _coins.ValueVariable.Value;
        UpgradeData? best = null;
        int bestPrice = int.MaxValue;
        foreach (var data in _upgrades.UpgradeDataList)
        {
            if (data == null || data.IsMaxed) continue;
            int price = data.GetCurrentUpgradeCost();
            if (price <= balance && price < bestPrice) { best = data; bestPrice = price; }
        }
        return best;
    }

    private UpgradeLabel? LabelOf(UpgradeData data)
    {
        if (_upgradePanel == null) return null;
        var labels = _upgradePanel.Labels;
        for (int i = 0; i < labels.Count; i++)
            if (labels[i].UpgradeData == data) return labels[i];
        return null;
    }

    private static void Press(Button? button)
    {
        if (button != null && button.IsInteractable) button.Click();
    }

    private static Button? FindButton(GameObject root, string name)
    {
        foreach (var t in root.Transform.Children)
        {
            if (t.GameObject.Name == name && t.GameObject.GetComponent<Button>() is { } b) return b;
            if (FindButton(t.GameObject, name) is { } inner) return inner;
        }
        return null;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
