using Vellix.LevelManagement;
using Tessel.Navigation;
using Tessel.Physics;
using Tessel.UI;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;
using Wormfeed.Game.UI;
using Vellix.Rate;

namespace Wormfeed.Game.Autopilot;

/// <summary>
/// A bot that plays the way a finger does: it presses the joystick when a level waits for play,
/// writes the joystick's direction and speed variables, and lifts the finger to fire a charged
/// special, so the player, the weapon and everything else see ordinary input. It heads at the
/// nearest free human (they run at the player and onto the bar), carries a load to the worm of the
/// colour most of them wear, waits there while the worm eats, sweeps up the coins, and repeats; with
/// nothing on the bar it opens a chest that shows (and picks a power on the panel), picks up a spring
/// that shows, buys the pads it can pay for (gates first, since their crowds count towards the goal),
/// fires a bought trap that has humans on it, and buys upgrades at the level's station with what the
/// locked gates leave over. It presses the continue buttons of the end-of-level panel and the win
/// screen, and skips the rating prompt; every button is found by what it does (the request its
/// callbacks raise, the component they call), not by its object's name. Its choices depend only on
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
    internal SharedVariable<float>? _barWidth;
    /// <summary>The joystick's speed value for a full drag.</summary>
    internal float _fullSpeed = 0.5f;

    public enum Phase { Waiting, Gathering, Delivering, Eating, Collecting, Shopping, Fetching, Buying, Firing }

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
    [RuntimeOnly] private readonly List<UnlockArea> _pads = new();
    [RuntimeOnly] private readonly List<Chest> _chests = new();
    [RuntimeOnly] private readonly List<SpringCollectible> _springs = new();
    [RuntimeOnly] private readonly List<GateArea> _rooms = new();
    [RuntimeOnly] private readonly List<Component> _givenUp = new();
    [RuntimeOnly] private float _givenUpTimer, _deliverTime, _chaseTime, _sinceDelivery;
    [RuntimeOnly] private int _chaseCarried;
    [RuntimeOnly] private CurrencyObject? _coinChase;
    [RuntimeOnly] private float _coinChaseTime;
    [RuntimeOnly] private int _dodges = 2;
    [RuntimeOnly] private Worm? _avoidWorm;
    [RuntimeOnly] private float _avoidWormTime;
    [RuntimeOnly] private readonly List<Button> _buttons = new();
    [RuntimeOnly] private readonly List<UIButton> _gameButtons = new();
    [RuntimeOnly] private readonly List<PowerButtonUI> _powerButtons = new();
    [RuntimeOnly] private UnlockButtonUI? _unlockButton;
    [RuntimeOnly] private VX_GameManager? _gameManager;
    [RuntimeOnly] private Component? _target;
    [RuntimeOnly] private float _targetTime, _fireCooldown;
    [RuntimeOnly] private bool _expectPowerPanel, _pressedUnlock;

    public Phase CurrentPhase => _phase;
    /// <summary>Where the bot is heading and the next corner of its path, for diagnostics.</summary>
    public string Heading => $"goal ({_pathGoal.X:F1},{_pathGoal.Z:F1}) path {_path.Count}" + (_path.Count >= 2 ? $" next ({_path[1].X:F1},{_path[1].Z:F1})" : "") + (_target != null ? " target " + _target.Name : "");
    public int Carried { get; private set; }
    public int Deliveries { get; private set; }
    public int Specials { get; private set; }
    public int Upgrades { get; private set; }
    public int Purchases { get; private set; }
    public int ChestsOpened { get; private set; }
    public int PowersStarted { get; private set; }
    public int SpringsTaken { get; private set; }
    public int TrapShots { get; private set; }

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
        bot._barWidth = c.Asset<SharedVariable<float>>("economy/weapon/Width");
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

    /// <summary>Finds the level's player, worms, furniture and the screens' buttons: once per level, never per frame.</summary>
    private void Scan()
    {
        _scanPending = false;
        _scanTimer = 0.5f;
        _player = Host.Scenes.FindFirst<PlayerController>();
        _level = Host.Scenes.FindFirst<LevelHandler>();
        _station = Host.Scenes.FindFirst<UpgradeStation>();
        _upgradePanel = Host.Scenes.FindFirst<UpgradesPanelUI>();
        _unlockButton = Host.Scenes.FindFirst<UnlockButtonUI>();
        _gameManager = Host.Scenes.FindFirst<VX_GameManager>();
        Host.Scenes.FindAll(_worms);
        Host.Scenes.FindAll(_pads);
        Host.Scenes.FindAll(_chests);
        Host.Scenes.FindAll(_springs);
        Host.Scenes.FindAll(_rooms, includeInactive: true);
        // Screens and panels wait hidden: their buttons are looked for among inactive objects too.
        Host.Scenes.FindAll(_buttons, includeInactive: true);
        Host.Scenes.FindAll(_gameButtons, includeInactive: true);
        Host.Scenes.FindAll(_powerButtons, includeInactive: true);
        // The level just left may still be in the scene behind the fade: keep only what is alive and not leaving.
        _pads.RemoveAll(p => !p.IsAlive || !InLevel(p));
        _chests.RemoveAll(c => !c.IsAlive || !InLevel(c));
        _springs.RemoveAll(c => !c.IsAlive || !InLevel(c));
        _givenUp.Clear();
        _target = null;
        _expectPowerPanel = false;
        var joystick = Host.Scenes.FindFirst<Joystick>();
        if (joystick != null && joystick.RADIUS > 0f) _fullSpeed = (joystick.RADIUS - joystick.SMALL_RADIUS) / joystick.RADIUS;
        _panelTime = 0f;
        SetPhase(Phase.Gathering);
    }

    /// <summary>Whether a component belongs to the level whose handler the bot plays (same root object).</summary>
    private bool InLevel(Component c)
    {
        if (_level == null) return true;
        return Root(c.Transform) == Root(_level.Transform);
    }

    private static Transform Root(Transform t)
    {
        while (t.Parent != null) t = t.Parent;
        return t;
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
        // The end-of-level panel is answered even when the shared open flag says no panel is open
        // (a second panel closing clears it while the end-of-level panel still shows).
        bool goal = _level != null && _level.IsAlive && _level.ProgressionReached;
        if (state != VX_GameState.Playing || (_uiOpen != null && _uiOpen.Value) || goal)
        {
            Steer(Vector3.Zero);
            UsePanel(dt);
            return;
        }
        _panelTime = 0f;

        ReadHumans();
        _phaseTime += dt;
        _avoidWormTime -= dt;
        var me = Flat(_player.Transform.Position);
        switch (_phase)
        {
            case Phase.Gathering: Gather(me, dt); break;
            case Phase.Delivering: Deliver(me, dt); break;
            case Phase.Eating: Eat(); break;
            case Phase.Collecting: Collect(me, dt); break;
            case Phase.Shopping: Shop(me, dt); break;
            case Phase.Fetching: Fetch(me, dt); break;
            case Phase.Buying: Buy(me, dt); break;
            case Phase.Firing: Fire(me, dt); break;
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

    private GateArea? RoomHolding(NPC npc)
    {
        var p = npc.Transform.Position;
        foreach (var room in _rooms)
        {
            if (room == null || !room.IsAlive) continue;
            var c = room.Center;
            var h = room.Size / 2f;
            if (MathF.Abs(p.X - c.X) <= h.X && MathF.Abs(p.Z - c.Z) <= h.Z) return room;
        }
        return null;
    }

    private static bool IsCarried(NPC npc) => npc.OriginalParent != null && npc.Transform.Parent != npc.OriginalParent;

    private void Gather(Vector3 me, float dt)
    {
        int free = 0;
        foreach (var npc in _humans) if (!IsCarried(npc) && !npc.IsInGate) free++;
        bool loaded = Carried >= Math.Min(_loadToDeliver, Math.Max(1, _humans.Count));
        // Patience counts from the last delivery, not from the last errand (each one restarts the phase).
        _sinceDelivery += dt;
        bool impatient = Carried > 0 && (_sinceDelivery > _gatherPatience || free == 0);
        if ((loaded || impatient) && (PickWorm() ?? NearestWorm(me)) is { } worm)
        {
            _sinceDelivery = 0f;
            _targetWorm = worm;
            SetPhase(Phase.Delivering);
            // Time to get there loaded (walls and lanes make the way longer than the straight line).
            _deliverTime = 8f + 3f * Vector3.Distance(me, Flat(worm.Transform.Position)) / 4f;
            return;
        }
        _fireCooldown -= dt;
        // Errands given up on are tried again after a while: a crowd in the way moves on.
        _givenUpTimer += dt;
        if (_givenUpTimer > 20f) { _givenUpTimer = 0f; _givenUp.Clear(); }
        // Errands with (nearly) nothing on the bar: on a crowded level a human or two always ride on it.
        if (Carried <= 2 && PickErrand()) return;
        // A chest or a spring close by is worth the detour even with a load on the bar.
        if (Carried > 2 && NearPickup(me, 8f) is { } pickup) { Take(pickup, Phase.Fetching); return; }
        if (Carried == 0 && _station != null && CheapestAffordable() != null)
        {
            SetPhase(Phase.Shopping);
            return;
        }
        // A coin close by first, then the nearest free human: they run at the player, so heading
        // at them brings them onto the bar.
        if (NearestCoin(me, 4f, out var coin)) { GoTo(me, coin, dt); return; }
        NPC? nearest = null;
        GateArea? roomWaiting = null;
        float best = float.MaxValue;
        foreach (var npc in _humans)
        {
            // Humans held behind a locked gate cannot be reached: the gate's pad opens the way.
            if (IsCarried(npc) || npc.IsInGate || _givenUp.Contains(npc)) continue;
            // A room's door is no wider than a loaded bar: its crowd comes out to the player instead.
            if (RoomHolding(npc) is { } room) { roomWaiting ??= room; continue; }
            float d = Vector3.DistanceSquared(me, Flat(npc.Transform.Position));
            if (d < best) { best = d; nearest = npc; }
        }
        if (nearest != null)
        {
            // One that will not come onto the bar (stuck behind a worm, in a corner) is left for a while.
            // The time counts while nothing new comes onto the bar, so two stuck side by side, nearest
            // in turn, are left one after the other.
            if (Carried > _chaseCarried) _chaseTime = 0f;
            else _chaseTime += dt;
            _chaseCarried = Carried;
            if (_chaseTime > 8f) { _givenUp.Add(nearest); _chaseTime = 0f; }
            GoTo(me, Flat(nearest.Transform.Position), dt);
        }
        else if (roomWaiting != null)
        {
            // Wait in front of the room's door, where its crowd comes out.
            var c = roomWaiting.Center;
            GoTo(me, new Vector3(c.X, 0f, c.Z - roomWaiting.Size.Z / 2f - 4f), dt);
        }
        else if (NearestCoin(me, float.MaxValue, out coin)) GoTo(me, coin, dt);
        else Steer(Vector3.Zero);
    }

    /// <summary>
    /// With nothing on the bar: a chest or a spring that shows, a pad the coins pay for (gates
    /// first), or a bought trap with humans on it. Sets the phase and returns true when one is taken.
    /// </summary>
    private bool PickErrand()
    {
        var me = Flat(_player!.Transform.Position);
        foreach (var chest in _chests)
            if (chest.IsAlive && chest.Spawned && !chest.Collected && !_givenUp.Contains(chest)) return Take(chest, Phase.Fetching);
        foreach (var spring in _springs)
            if (spring.IsAlive && spring.Spawned && SpringReady(spring) && !_givenUp.Contains(spring)) return Take(spring, Phase.Fetching);
        if (PadToBuy() is { } pad) return Take(pad, Phase.Buying);
        if (_fireCooldown <= 0f)
            foreach (var p in _pads)
            {
                if (!p.IsAlive || !p.Unlocked || p.Unlockable is not Trap trap || trap.TrapCollider == null || p.PlayerOnPad) continue;
                if (trap.TrapCollider.NpcsOnTrap.Count < 3) continue;
                if (Vector3.DistanceSquared(me, Flat(p.Transform.Position)) > 100f) continue;
                return Take(p, Phase.Firing);
            }
        return false;
    }

    private Component? NearPickup(Vector3 me, float reach)
    {
        float r2 = reach * reach;
        foreach (var chest in _chests)
            if (chest.IsAlive && chest.Spawned && !chest.Collected && !_givenUp.Contains(chest) && Vector3.DistanceSquared(me, Flat(chest.Transform.Position)) < r2) return chest;
        foreach (var spring in _springs)
            if (spring.IsAlive && spring.Spawned && SpringReady(spring) && !_givenUp.Contains(spring) && Vector3.DistanceSquared(me, Flat(spring.Transform.Position)) < r2) return spring;
        return null;
    }

    private bool Take(Component target, Phase phase)
    {
        _target = target;
        _targetTime = 0f;
        _pressedUnlock = false;
        SetPhase(phase);
        return true;
    }

    private static bool SpringReady(SpringCollectible spring) =>
        spring._currencyObject is { } coin && coin.GameObject.ActiveInHierarchy && coin.Collectable;

    /// <summary>Coins held back for the locked gates: their crowds count towards the goal.</summary>
    private int GateReserve()
    {
        int cheapest = 0;
        foreach (var p in _pads)
            if (p.IsAlive && p.IsActiveAndEnabled && !p.Unlocked && p.UnlockAreaType == UnlockAreaType.gate && (cheapest == 0 || p.PurchaseCost < cheapest))
                cheapest = p.PurchaseCost;
        return cheapest;
    }

    /// <summary>The cheapest locked gate the coins pay for; else the cheapest trap that leaves the gates' reserve.</summary>
    private UnlockArea? PadToBuy()
    {
        if (_coins?.ValueVariable == null) return null;
        int balance = _coins.ValueVariable.Value;
        int reserve = GateReserve();
        UnlockArea? best = null;
        foreach (var p in _pads)
        {
            if (!p.IsAlive || p.Unlocked || !p.IsActiveAndEnabled || _givenUp.Contains(p) || p.PurchaseCost > balance) continue;
            bool gate = p.UnlockAreaType == UnlockAreaType.gate;
            if (!gate && balance - p.PurchaseCost < reserve) continue;
            if (best == null) { best = p; continue; }
            bool bestGate = best.UnlockAreaType == UnlockAreaType.gate;
            if (gate != bestGate ? gate : p.PurchaseCost < best.PurchaseCost) best = p;
        }
        return best;
    }

    /// <summary>Walks to a chest or a spring until it is taken (the chest opens the power panel).</summary>
    private void Fetch(Vector3 me, float dt)
    {
        bool done = _target switch
        {
            Chest chest => !chest.IsAlive || chest.Collected,
            SpringCollectible spring => !spring.IsAlive || !SpringReady(spring),
            _ => true,
        };
        if (done)
        {
            if (_target is SpringCollectible) SpringsTaken++;
            _target = null;
            SetPhase(Phase.Gathering);
            return;
        }
        if (_phaseTime > 25f) { GiveUp(); return; }
        GoTo(me, Flat(_target!.Transform.Position), dt);
    }

    /// <summary>Walks onto the pad, then presses the unlock button once it offers this pad.</summary>
    private void Buy(Vector3 me, float dt)
    {
        if (_target is not UnlockArea pad || !pad.IsAlive || pad.Unlocked)
        {
            if (_target is UnlockArea { Unlocked: true }) Purchases++;
            _target = null;
            SetPhase(Phase.Gathering);
            return;
        }
        if (_coins?.ValueVariable == null || _coins.ValueVariable.Value < pad.PurchaseCost || _phaseTime > 25f) { GiveUp(); return; }
        // A trap can wait while a load rides on the bar; a gate is on the way to the goal.
        if (pad.UnlockAreaType != UnlockAreaType.gate && Carried >= _loadToDeliver) { _target = null; SetPhase(Phase.Gathering); return; }
        if (!pad.PlayerOnPad)
        {
            GoTo(me, Flat(pad.Transform.Position), dt);
            return;
        }
        Steer(Vector3.Zero);
        _targetTime += dt;
        // As a finger would: a short look at the offer, then one press.
        if (!_pressedUnlock && _targetTime > 0.3f && _unlockButton != null && _unlockButton.UnlockAreaReference == pad && _unlockButton.PushButton is { } button)
        {
            Press(button);
            _pressedUnlock = true;
        }
        if (_targetTime > 2f) GiveUp();
    }

    /// <summary>Steps onto a bought trap's pad: the trap fires on the humans standing on it.</summary>
    private void Fire(Vector3 me, float dt)
    {
        if (_target is not UnlockArea pad || !pad.IsAlive || Carried > 0 || _phaseTime > 6f) { _target = null; SetPhase(Phase.Gathering); return; }
        if (pad.PlayerOnPad)
        {
            TrapShots++;
            _fireCooldown = 6f;
            _target = null;
            SetPhase(Phase.Gathering);
            return;
        }
        GoTo(me, Flat(pad.Transform.Position), dt);
    }

    /// <summary>An errand that could not be done (out of reach, not paid for) is not tried again in this level.</summary>
    private void GiveUp()
    {
        if (_target != null && !_givenUp.Contains(_target)) _givenUp.Add(_target);
        _target = null;
        SetPhase(Phase.Gathering);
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
            if (worm == null || (worm == _avoidWorm && _avoidWormTime > 0f && _worms.Count > 1)) continue;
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

    /// <summary>The nearest worm (a load of colours that no worm here wears, or only the one avoided for now).</summary>
    private Worm? NearestWorm(Vector3 me)
    {
        Worm? pick = null;
        float best = float.MaxValue;
        foreach (var worm in _worms)
        {
            if (worm == null || !worm.IsAlive) continue;
            float d = Vector3.DistanceSquared(me, Flat(worm.Transform.Position));
            if (d < best) { best = d; pick = worm; }
        }
        return pick;
    }

    private void Deliver(Vector3 me, float dt)
    {
        if (_targetWorm == null || Carried == 0) { SetPhase(Phase.Gathering); return; }
        if (_phaseTime > Math.Max(_deliverPatience, _deliverTime))
        {
            // Not there in time (a crowd or a narrow way in between): another worm for a while.
            _avoidWorm = _targetWorm;
            _avoidWormTime = 10f;
            SetPhase(Phase.Gathering);
            return;
        }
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
        CurrencyObject? pick = null;
        foreach (var worm in _worms)
            if (worm != null && worm.CurrencyPool is { } pool) Nearest(pool, me, ref best, ref pick);
        if (_player != null && _player.CoinPool is { } dropped) Nearest(dropped, me, ref best, ref pick);
        if (pick == null) return false;
        at = Flat(pick.Transform.Position);
        // One that will not come to the player (lodged against a worm or a wall) is left for a while.
        if (pick == _coinChase) _coinChaseTime += Time.DeltaTime;
        else { _coinChase = pick; _coinChaseTime = 0f; }
        if (_coinChaseTime > 5f) { _givenUp.Add(pick); _coinChase = null; }
        return true;
    }

    private void Nearest(ObjectPooler pool, Vector3 me, ref float best, ref CurrencyObject? pick)
    {
        var copies = pool.Pool;
        for (int i = 0; i < copies.Count; i++)
        {
            var go = copies[i];
            if (go == null || !go.ActiveInHierarchy) continue;
            var coin = go.GetComponent<CurrencyObject>();
            if (coin == null || !coin.Collectable || _givenUp.Contains(coin)) continue;
            float d = Vector3.DistanceSquared(me, Flat(go.Transform.Position));
            if (d < best) { best = d; pick = coin; }
        }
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
            int i = 1;
            if (Vector3.DistanceSquared(me, Flat(_path[1])) < 0.09f && _path.Count >= 3) i = 2;
            next = Flat(_path[i]);
            if (i + 1 < _path.Count)
            {
                var wide = WideCorner(i == 1 ? me : Flat(_path[i - 1]), _path[i], Flat(_path[i + 1]));
                // At the wide corner already: on to the next one.
                next = Vector3.DistanceSquared(me, wide) < 0.25f ? Flat(_path[i + 1]) : wide;
            }
        }

        // Stuck: the body has not moved for a while although the stick is pushed.
        _stuckTimer += dt;
        if (_stuckTimer >= 1f)
        {
            if (Vector3.DistanceSquared(me, _stuckFrom) < 0.04f && _dodgeTime <= 0f)
            {
                // In turn: back off, then one side, then the other (a loaded bar jammed at a wall's end
                // frees by backing off; a body against a crowd by stepping aside).
                var toward = VMath.Normalized(next - me);
                _dodges++;
                _dodge = (_dodges % 3) switch
                {
                    0 => -toward,
                    1 => new Vector3(-toward.Z, 0f, toward.X),
                    _ => new Vector3(toward.Z, 0f, -toward.X),
                };
                _dodgeTime = _dodges % 3 == 0 ? 1.2f : 0.8f;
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

    /// <summary>
    /// A path corner moved out, away from what the path turns round: the path keeps a body's width
    /// off walls and pillars, and a bar (with a crowd riding on it) reaches far wider; taken tight,
    /// its end meets the wall's corner and the load jams there. Never further than half the free
    /// way on that side, so the corner stays in the middle of a narrow passage.
    /// </summary>
    private Vector3 WideCorner(Vector3 from, Vector3 corner, Vector3 after)
    {
        var flat = Flat(corner);
        var inside = VMath.Normalized(after - flat) - VMath.Normalized(flat - from);
        if (inside.LengthSquared() < 0.01f) return flat;
        float half = (_barWidth != null && _barWidth.Value > 0f ? _barWidth.Value : 3f) / 2f;
        float margin = Carried > 0 ? half + 1.2f : 0.3f;
        var to = corner - VMath.Normalized(inside) * margin;
        if (Navigation.Raycast(corner, to, out var hit)) to = corner + (hit.Position - corner) * 0.5f;
        return Flat(to);
    }

    /// <summary>Writes the joystick variables as a drag in that direction would (zero: the finger rests).</summary>
    private void Steer(Vector3 direction)
    {
        if (direction.LengthSquared() > 1e-10f) direction = AlongWalls(direction);
        var d = VMath.Normalized(new Vector2(direction.X, direction.Z));
        if (_joyVector != null) _joyVector.Value = d;
        if (_joySpeed != null) _joySpeed.Value = d == Vector2.Zero ? 0f : _fullSpeed;
    }

    /// <summary>
    /// Keeps the bar off the walls, as a player watching it would: the bar reaches ahead of the body
    /// and wider than it, and a crowd riding on it pressed into a wall is pushed out on the wrong side.
    /// Rays from the body and from both ends of the bar, ahead and to the sides; a wall met turns the
    /// heading along it and a little away from it.
    /// </summary>
    private Vector3 AlongWalls(Vector3 direction)
    {
        if (_player == null) return direction;
        var d = VMath.Normalized(new Vector3(direction.X, 0f, direction.Z));
        var p = _player.Transform.Position + new Vector3(0f, 0.6f, 0f);
        var forward = VMath.Normalized(Flat(_player.Transform.Forward));
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float half = (_barWidth != null && _barWidth.Value > 0f ? _barWidth.Value : 3f) / 2f;
        float reach = Carried > 0 ? 2.8f : 1.6f;
        var away = Vector3.Zero;
        Probe(p, d, reach, ref d, ref away);
        Probe(p + right * half, d, reach, ref d, ref away);
        Probe(p - right * half, d, reach, ref d, ref away);
        Probe(p, right, half + 0.8f, ref d, ref away);
        Probe(p, -right, half + 0.8f, ref d, ref away);
        var turned = d + away * 0.6f;
        return turned.LengthSquared() < 1e-6f ? direction : turned;
    }

    private static void Probe(Vector3 from, Vector3 along, float length, ref Vector3 heading, ref Vector3 away)
    {
        if (!Physics.Raycast(from, along, length, out var hit, WallLayers, includeTriggers: false)) return;
        if (hit.Rigidbody != null && !hit.Rigidbody.IsKinematic) return;   // a body that moves (the player, a human) is no wall
        var n = VMath.Normalized(new Vector3(hit.Normal.X, 0f, hit.Normal.Z));
        if (n == Vector3.Zero) return;
        float into = Vector3.Dot(heading, n);
        if (into < 0f) heading -= n * into;
        away += n * (1f - hit.Distance / length);
    }

    /// <summary>Walls, pillars and gates stand on the default layer.</summary>
    private const int WallLayers = 1;

    /// <summary>Walks onto the upgrade station; the panel it opens is used by <see cref="UsePanel"/>.</summary>
    private void Shop(Vector3 me, float dt)
    {
        if (_station == null || Carried > 0 || _phaseTime > 10f || CheapestAffordable() == null) { SetPhase(Phase.Gathering); return; }
        GoTo(me, Flat(_station.Transform.Position), dt);
    }

    /// <summary>
    /// Screens and panels: on the end-of-level panel and on the win screen, their continue button
    /// after a short look (again every half second while it stays); on the power panel a chest
    /// opened, one of its powers; on the upgrade panel, the cheapest step the coins pay for, one at
    /// a time, then its close button.
    /// </summary>
    private void UsePanel(float dt)
    {
        bool over = _gameState != null && _gameState.Value == VX_GameState.GameOver;
        bool open = _uiOpen != null && _uiOpen.Value;
        bool goal = _level != null && _level.IsAlive && _level.ProgressionReached;
        if (!over && !open && !goal) return;
        _panelTime += dt;
        if (over || goal)
        {
            if (_panelTime < _continueDelay) return;
            _shopTimer -= dt;
            if (_shopTimer > 0f) return;
            _shopTimer = 0.5f;
            // The win screen's continue asks for the next level; the end-of-level panel's asks for the win.
            var request = over ? _gameManager?.requestNextLevelEvent : _gameManager?.requestLevelWinEvent;
            Press(ButtonRaising(request));
            return;
        }
        if (_panelTime < _panelDelay) return;
        _shopTimer -= dt;
        if (_shopTimer > 0f) return;
        _shopTimer = 0.4f;
        // The chest just touched opened the power panel.
        if (_target is Chest { Collected: true } && _phase == Phase.Fetching)
        {
            _expectPowerPanel = true;
            ChestsOpened++;
            _target = null;
            SetPhase(Phase.Gathering);
        }
        if (_expectPowerPanel || _panelTime > 6f)
        {
            if (PressShownPower()) return;
            if (_expectPowerPanel && _panelTime < 6f) return;
        }
        if (_upgradePanel == null) return;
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
        Press(GameButtonCalling(_upgradePanel, nameof(UpgradesPanelUI.Close)));
        SetPhase(Phase.Gathering);
    }

    /// <summary>The powers in turn, one per chest: a shown power button is pressed (it starts its power and closes the panel).</summary>
    private bool PressShownPower()
    {
        for (int i = 0; i < _powerButtons.Count; i++)
        {
            var power = _powerButtons[(ChestsOpened + i) % _powerButtons.Count];
            // Only on a panel that is open: a closed one's buttons may stay active, and pressing one
            // closes that panel again, which clears the flag of the panel that is really open.
            if (power.IsAlive && power.GetComponentInParent<PanelUI>() is { IsOpen: true }
                && power.PushButton is { } b && b.GameObject.ActiveInHierarchy && b.IsInteractable)
            {
                Press(b);
                PowersStarted++;
                _expectPowerPanel = false;
                _panelTime = 0f;
                return true;
            }
        }
        return false;
    }

    /// <summary>The rating prompt, a while after it shows: the button that skips it.</summary>
    private void DismissRatePrompt(float dt)
    {
        if (_rateTime < 0f) return;
        _rateTime += dt;
        if (_rateTime < _continueDelay) return;
        _rateTime = -1f;
        var rate = Host.Scenes.FindFirst<RateManager>();
        if (rate == null) return;
        foreach (var b in _buttons)
            if (b.IsAlive && b.GameObject.ActiveInHierarchy && Calls(b.onClick.entries, rate, nameof(RateManager.SkipPressed))) { Press(b); return; }
    }

    /// <summary>A shown push-button whose callbacks, or whose game button's, raise the request.</summary>
    private Button? ButtonRaising(EventChannel? request)
    {
        if (request == null) return null;
        foreach (var b in _buttons)
            if (b.IsAlive && b.GameObject.ActiveInHierarchy && Calls(b.onClick.entries, request, nameof(EventChannel.Raise))) return b;
        foreach (var g in _gameButtons)
            if (g.IsAlive && g.GameObject.ActiveInHierarchy && Calls(g.Event.entries, request, nameof(EventChannel.Raise))) return g.PushButton;
        return null;
    }

    /// <summary>A shown game button whose callbacks call the method on the component.</summary>
    private Button? GameButtonCalling(Component target, string method)
    {
        foreach (var g in _gameButtons)
            if (g.IsAlive && g.GameObject.ActiveInHierarchy && Calls(g.Event.entries, target, method)) return g.PushButton;
        return null;
    }

    private static bool Calls(List<CallbackEntry> entries, object target, string method)
    {
        for (int i = 0; i < entries.Count; i++)
            if (ReferenceEquals(entries[i].target, target) && entries[i].method == method) return true;
        return false;
    }

    /// <summary>The weapon upgrade whose next step costs least among those the coins pay for, keeping the locked gates' reserve.</summary>
    private UpgradeData? CheapestAffordable()
    {
        if (_upgrades == null || _coins?.ValueVariable == null) return null;
        int balance = _coins.ValueVariable.Value - GateReserve();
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

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
