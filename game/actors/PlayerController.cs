using Vellix.LevelManagement;
using Tessel.Animation;
using Tessel.Physics;
using Tessel.Rendering;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Actors;

/// <summary>
/// The player character. Every frame it reads the joystick's direction and speed and publishes
/// its position; every physics step it faces the drag direction and writes its body's velocity,
/// unless a movement probe finds no ground. A human touching its trigger costs coins, dropped
/// beside it as a collectable coin, and starts a blinking grace period. A heavy human on the
/// weapon slows it by at most half. Main thread only; the frame update's input is read by the
/// next physics step.
/// </summary>
public class PlayerController : Component, ICurrencyCollector
{
    // The delayed call's delegate, made with the component: a named call's is made by reflection
    // at its first scheduling, in the middle of play.
    [RuntimeOnly] private readonly Action _resetHit;

    public PlayerController() => _resetHit = ResetHitByNPCDetection;

    public const string ResetHitMethod = nameof(ResetHitByNPCDetection);
    public const float BlinkFade = 0.1f;
    /// <summary>
    /// Lost coins lie until picked up and a hit comes at most once a grace period, so a crowd can
    /// leave many lying at once (13 in 45 s of the autopilot among 300 humans): made at the
    /// level's start rather than one new coin, body and collider a hit in the middle of play.
    /// </summary>
    public const int CoinPoolSize = 32;
    /// <summary>
    /// The lost coin falls out at this height above the player's feet: placed at his feet, it
    /// would lie within a coin's 0.5 pickup reach of his position and be picked up again at once.
    /// </summary>
    public const float DroppedCoinHeight = 1f;

    // ---- authored ----
    internal FloatReference _playerMovementSpeed = new();
    internal FloatReference _playerRotationSpeed = new();
    internal Animator? _animator;
    internal Rigidbody? _rigidbody;
    internal Renderer? _renderer;
    internal SharedVariable<float>? _joySpeed;
    internal SharedVariable<Vector2>? _joyVector;
    internal SharedVariable<Vector3>? _playerPosition;
    internal PlayerGroundCheck[] _movementGroundChecks = Array.Empty<PlayerGroundCheck>();
    internal CurrencyObject? _currencyTemplate;
    internal PlayerGroundCheck[] _droppedCoinsTargets = Array.Empty<PlayerGroundCheck>();
    internal CurrencyData? _currencyToLose;
    internal float _hitByNPCDetectionCooldown = 1f;
    internal GameObject? _speedTrailVFX;
    internal VX_GameStateVariable? _gameState;
    internal SharedVariable<float>? _weaponStrength;
    internal SharedVariable<int>? _moneyLostPerHit;
    internal SharedVariable<bool>? _UIOpen;
    internal EventChannel? _onLevelLoaded;
    internal EventChannel? _onLevelWin;
    internal WeaponPushEvent? _onWeaponPushStart;
    internal WeaponPushEvent? _onWeaponPushEnd;
    internal EventChannel<GameObject>? _onSetFollowCamera;
    internal PowerEvent? _onStartPower;
    internal PowerEvent? _onEndPower;
    internal EventChannel<float>? _onMovementSpeedChanged;

    // ---- state ----
    [RuntimeOnly] internal Vector3 _joyInputDirection;
    [RuntimeOnly] internal Vector3 _movementInput;
    internal string _movingAnimParam = "Moving";
    internal string _winAnimParam = "Win";
    [RuntimeOnly] internal float _startingMovementSpeed;
    [RuntimeOnly] internal bool _hitNPCEventStarted;
    [RuntimeOnly] internal bool _hitByNPC;
    [RuntimeOnly] internal ObjectPooler? _hitCurrencyPooler;
    [RuntimeOnly] internal bool _enabled = true;
    internal string _blinkMatParam = "Blink_Activation_Ref";

    // A heavy human's slow-down, as a share of the speed, kept here rather than written into the
    // shared speed: others write that speed during a push (a power's start and end, a win's
    // reset), and undoing a slow-down there left boosts behind that the next level started from.
    [RuntimeOnly] private float _pushShare = 1f;
    [RuntimeOnly] private int _movingId = -1, _winId = -1;
    [RuntimeOnly] private bool _movingAnim, _winAnim;

    // The blink runs as a frame-by-frame fade on scaled time, one frame between steps.
    [RuntimeOnly] private bool _blinking;
    [RuntimeOnly] private float _blinkTarget, _blinkStart, _blinkElapsed;
    [RuntimeOnly] private long _blinkFrame = -1;

    /// <summary>Input is accepted and the body may move (false after a level win).</summary>
    public bool InputEnabled => _enabled;
    public bool InGracePeriod => _hitByNPC;
    public bool PushOpen => _hitNPCEventStarted;
    public float StartingMovementSpeed => _startingMovementSpeed;
    /// <summary>The speed factor the player runs at now: the shared speed, times a heavy human's slow-down while a push is open.</summary>
    public float CurrentMovementSpeed => (_playerMovementSpeed?.Value ?? 0f) * _pushShare;
    public Vector3 MovementInput => _movementInput;
    /// <summary>The animator bools as last set ("Moving", "Win").</summary>
    public bool IsMoving => _movingAnim;
    public bool IsWinning => _winAnim;
    internal ObjectPooler? CoinPool => _hitCurrencyPooler;

    protected override void OnStart()
    {
        ListenToPlay();
        if (_currencyTemplate != null)
            _hitCurrencyPooler = new ObjectPooler(_currencyTemplate.GameObject, CoinPoolSize, null);
        else
            Host.Log.Error($"PlayerController on '{Name}': no coin template; a hit drops no coin.");
        if (_droppedCoinsTargets.Length == 0)
            Host.Log.Error($"PlayerController on '{Name}': no dropped-coin targets; lost coins land at the player.");
        _onSetFollowCamera?.Raise(GameObject);
        _speedTrailVFX?.SetActive(false);
        _startingMovementSpeed = _playerMovementSpeed.Value;
        // The hit blink's own copy of the material (and its float) now: the first hit of a level
        // comes in the middle of play.
        if (_renderer != null)
        {
            var m = _renderer.Material;
            m.SetFloat(_blinkMatParam, m.GetFloat(_blinkMatParam));
        }
        if (_animator != null)
        {
            _movingId = _animator.ParameterId(_movingAnimParam);
            _winId = _animator.ParameterId(_winAnimParam);
        }
    }

    private void ListenToPlay()
    {
        ListenUntilDestroyed(_onLevelLoaded, OnLevelLoaded);
        ListenUntilDestroyed(_onLevelWin, OnLevelWin);
        ListenUntilDestroyed<WeaponPushEventData>(_onWeaponPushStart, OnWeaponPushStart);
        ListenUntilDestroyed(_onWeaponPushEnd, OnWeaponPushEnd);
        ListenUntilDestroyed<PowerData>(_onStartPower, OnStartPower);
        ListenUntilDestroyed<PowerData>(_onEndPower, OnEndPower);
        ListenUntilDestroyed<float>(_onMovementSpeedChanged, OnMovementSpeedChanged);
    }

    private bool Halted => (_UIOpen != null && _UIOpen.Value) || (_gameState != null && _gameState.Value == VX_GameState.GameOver);

    protected override void OnUpdate()
    {
        if (Halted)
        {
            Halt();
            return;
        }
        if (_enabled)
        {
            var j = _joyVector != null ? _joyVector.Value : Vector2.Zero;
            _joyInputDirection = new Vector3(j.X, 0f, j.Y);
            float joySpeed = _joySpeed != null ? _joySpeed.Value : 0f;
            _movementInput = _joyInputDirection * joySpeed * CurrentMovementSpeed;
        }
        if (_playerPosition != null) _playerPosition.Value = Transform.Position;
        // The animation follows the stick, not the velocity: at an edge the character runs on the spot.
        SetMoving(!VMath.IsZero(_joyInputDirection));
    }

    private void SetMoving(bool on)
    {
        _movingAnim = on;
        _animator?.SetBool(_movingId, on);
    }

    private void SetWin(bool on)
    {
        _winAnim = on;
        _animator?.SetBool(_winId, on);
    }

    private void Halt()
    {
        _movementInput = Vector3.Zero;
        if (_rigidbody != null) _rigidbody.Velocity = Vector3.Zero;
        SetMoving(false);
    }

    protected override void OnFixedUpdate()
    {
        // A panel opened since the last frame stops the body before the next frame update sees it.
        if (Halted) _movementInput = Vector3.Zero;
        Rotate();
        Move();
    }

    private void Rotate()
    {
        if (_rigidbody == null || VMath.IsZero(_joyInputDirection) || VMath.IsZero(_movementInput)) return;
        var look = VMath.LookRotation(VMath.Normalized(_movementInput), VMath.Up);
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.DeltaTime * _playerRotationSpeed.Value * VMath.Deg2Rad);
        var facing = look * yaw;
        // The body's rotation is locked against contacts, and the physics step keeps a locked
        // body from turning; the facing is therefore written as a turn of the body's transform,
        // which the next step takes as it is (velocity kept). Unchanged facings are not rewritten.
        if (MathF.Abs(Quaternion.Dot(_rigidbody.Transform.Rotation, facing)) < 0.9999999f)
            _rigidbody.Transform.Rotation = facing;
    }

    private void Move()
    {
        if (_rigidbody == null) return;
        if (VMath.IsZero(_movementInput) || !_enabled || !OnGround())
        {
            _rigidbody.Velocity = Vector3.Zero;
            return;
        }
        var v = _movementInput * Time.DeltaTime;
        _rigidbody.Velocity = new Vector3(v.X, 0f, v.Z);
    }

    private bool OnGround()
    {
        var checks = _movementGroundChecks;
        for (int i = 0; i < checks.Length; i++)
            if (checks[i] == null || !checks[i].GroundCheck) return false;
        return true;
    }

    // ---- hit by a human ----

    protected override void OnTriggerEnter(Component other)
    {
        if (_hitByNPC || other.GetComponent<NPC>() == null) return;
        // A level won is over: a human spat out or landing after the win costs nothing (its dropped
        // coin would be unloaded with the level before it could be picked up again).
        if (_gameState != null && _gameState.Value is VX_GameState.GameOver or VX_GameState.Loading) return;
        _hitByNPC = true;
        HitBlink(1f);
        int lost = _moneyLostPerHit != null ? _moneyLostPerHit.Value : 0;
        if (_hitCurrencyPooler != null)
        {
            var coinObject = _hitCurrencyPooler.GetPooledObject();
            coinObject.Transform.Position = Transform.Position + new Vector3(0f, DroppedCoinHeight, 0f);
            var coin = coinObject.GetComponent<CurrencyObject>();
            coin?.InitCurrencyObject(lost, LostCoinPosition(), false);
        }
        // No lower bound here: the economy manager turns a negative balance into 0 and stores it.
        var balance = _currencyToLose?.ValueVariable;
        if (balance != null) balance.Value -= lost;
        Schedule(ResetHitMethod, _resetHit, _hitByNPCDetectionCooldown);
    }

    public void ResetHitByNPCDetection() => _hitByNPC = false;

    /// <summary>
    /// A uniformly random dropped-coin target among those on ground right now, or null when none
    /// is (then the coin lands at the player's feet).
    /// </summary>
    public PlayerGroundCheck? GetLostCoinTarget()
    {
        var targets = _droppedCoinsTargets;
        int grounded = 0;
        for (int i = 0; i < targets.Length; i++)
            if (targets[i] != null && targets[i].GroundCheck) grounded++;
        if (grounded == 0) return null;
        // Drawing among the grounded ones directly gives what repeated picks over all of them would.
        int pick = Host.Random.Range(0, grounded);
        for (int i = 0; i < targets.Length; i++)
        {
            if (targets[i] == null || !targets[i].GroundCheck) continue;
            if (pick-- == 0) return targets[i];
        }
        return null;
    }

    private Vector3 LostCoinPosition()
    {
        var target = GetLostCoinTarget();
        return target != null ? target.Transform.Position : Transform.Position;
    }

    // ---- blink ----

    /// <summary>Fades the blink float towards <paramref name="target"/> over 0.1 s, then back, for as long as the grace period runs.</summary>
    private void HitBlink(float target)
    {
        _blinking = true;
        _blinkTarget = target;
        _blinkStart = Time.Now;
        _blinkElapsed = 0f;
        BlinkStep();
    }

    private void BlinkStep()
    {
        _blinkFrame = Time.FrameCount;
        _blinkElapsed = Time.Now - _blinkStart;
        float t = VMath.Clamp01(_blinkElapsed / BlinkFade);
        if (_renderer == null) return;
        var m = _renderer.Material;
        float v = m.GetFloat(_blinkMatParam);
        m.SetFloat(_blinkMatParam, v + (_blinkTarget - v) * t);
    }

    protected override void OnLateUpdate()
    {
        if (!_blinking || _blinkFrame == Time.FrameCount) return;
        if (_blinkElapsed < BlinkFade)
        {
            BlinkStep();
            return;
        }
        if (_hitByNPC)
        {
            HitBlink(_blinkTarget == 0f ? 1f : 0f);
            return;
        }
        _blinking = false;
        _renderer?.Material.SetFloat(_blinkMatParam, 0f);
    }

    protected override void OnDisable()
    {
        // Like a routine, the blink ends for good when the object goes inactive.
        if (!GameObject.ActiveInHierarchy) _blinking = false;
    }

    // ---- weapon push ----

    private void OnWeaponPushStart(WeaponPushEventData data)
    {
        if (_hitNPCEventStarted) return;
        _hitNPCEventStarted = true;
        _pushShare = 1f;
        if (data != null && _weaponStrength != null && data.HitResistance > _weaponStrength.Value)
            // At most half the speed, never a speed-up.
            _pushShare = Math.Clamp(1f - data.SlowPercentage / 100f, 0.5f, 1f);
    }

    private void OnWeaponPushEnd()
    {
        _hitNPCEventStarted = false;
        _pushShare = 1f;
    }

    private void OnMovementSpeedChanged(float _)
    {
        if (_playerMovementSpeed.Value <= 0f) _playerMovementSpeed.Value = _startingMovementSpeed;
    }

    // ---- powers ----

    private void OnStartPower(PowerData power)
    {
        if (power is SpeedPowerData) _speedTrailVFX?.SetActive(true);
    }

    private void OnEndPower(PowerData power)
    {
        if (power is SpeedPowerData) _speedTrailVFX?.SetActive(false);
    }

    // ---- level ----

    private void OnLevelLoaded()
    {
        Host.Log.Info("PlayerController - OnLevelLoaded");
        SetWin(false);
    }

    private void OnLevelWin()
    {
        _enabled = false;
        SetMoving(false);
        SetWin(true);
        _playerMovementSpeed.Value = _startingMovementSpeed;
    }
}
