using Tessel.Assets;
using Vellix.LevelManagement;
using Tessel.Animation;
using Tessel.Navigation;
using Tessel.Physics;
using Tessel.Rendering;
using Tessel.Tweening;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Actors;

/// <summary>
/// A human of the crowd. It waits after it is placed, then runs along navigation paths towards
/// the player; the weapon knocks it down or carries it, traps shove it, portals teleport it, worms
/// swallow it or spit it back. Off the ground for 3 s, or eaten, it leaves the active list and is
/// announced dead. Main thread only; the path is computed in the frame hook and followed in the
/// physics step.
/// </summary>
public class NPC : Component
{
    public const string EnableAIMethod = nameof(EnableAI);
    public const string GetUpMethod = nameof(GetUp);
    public const string SetFallingMethod = nameof(SetFalling);
    public const string WeaponTag = "Weapon";
    public const string ResistanceHitTag = "ResistanceHit";
    private const float PathPeriod = 0.5f;
    private const float GroundProbeLength = 1f;
    private const float RemoveAfterOffGround = 3f;
    /// <summary>Within this much of its own radius from the player a human stops pressing into him (his body is 0.4 across the middle).</summary>
    public const float PlayerClearance = 0.5f;
    /// <summary>
    /// Fastest a human's body moves across the ground (m/s): a glove's push as authored. Nothing
    /// else bleeds a shoved one's speed (a push locks its height, so the ground gives no friction),
    /// so pushes, and a fast player's body running into it, would otherwise add up step after step.
    /// </summary>
    public const float MaxShovedSpeed = 20f;

    // ---- authored ----
    private NPCType _npcType;
    private ColorID _colorID;
    private MaterialColorDataContainer? _colorContainer;
    private GameObject? _shadowObj;
    private Rigidbody? _rigidbody;
    private Collider? _collider;
    private Transform? _bodyParent;
    private Animator? _animator;
    private Renderer? _mainRenderer;
    private Transform? _groundCheck;
    /// <summary>Layers that count as ground, as bits (content writes the number: 256 is layer 8).</summary>
    [LayerBits] private int _groundMask;
    private FloatReference _npcMovementSpeed = new();
    private FloatReference _npcRotationSpeed = new();
    private FloatReference _getUpWaitTime = new();
    private FloatReference _fallAnimationDuration = new();
    private FloatReference _getUpAnimationDuration = new();
    private FloatReference _fallenGroundHeight = new();
    private FloatReference _enableAIWaitTime = new();
    private SharedVariable<Vector3>? _playerPosition;
    private VX_GameStateVariable? _gameState;
    private SharedList<GameObject>? _activeNpcs;
    private SharedVariable<bool>? _tutorialActive;
    private NPCEvent? _onNPCDead;
    private VX_GameStateEvent? _onGameStateUpdate;
    private WeaponPushEvent? _onWeaponPushStart;
    private WeaponPushEvent? _onWeaponPushEnd;
    private PanelUIEvent? _onOpenPanelUI;
    private PanelUIEvent? _onClosePanelUI;
    private EventChannel? _onHideTutorial;

    // ---- state ----
    [RuntimeOnly] private bool _grounded;
    [RuntimeOnly] private bool _hit;
    [RuntimeOnly] private bool _isInGate;
    [RuntimeOnly] private bool _falling;
    [RuntimeOnly] private bool _enabled;
    [RuntimeOnly] private Vector3 _movementDirection;
    [RuntimeOnly] private int _sellingValue;
    [RuntimeOnly] private WeaponPushEventData? _weaponPushEventData;
    [RuntimeOnly] private RigidbodyConstraints _defaultRigidbodyConstraints;
    private string _movingAnimParam = "Moving";
    private string _groundedAnimParam = "Grounded";
    private string _hitAnimParam = "Hit";
    [RuntimeOnly] private NavPath? currentPath;
    [RuntimeOnly] private float _pathCalculationDelay;
    [RuntimeOnly] private float _currentSpeed;
    [RuntimeOnly] private float _groundedTimerCheck;
    [RuntimeOnly] private RigidbodyConstraints _constraints;
    [RuntimeOnly] private bool _movingAnim, _groundedAnim, _hitAnim;
    [RuntimeOnly] private int _movingId = -1, _groundedId = -1, _hitId = -1;
    [RuntimeOnly] private Vector3 _portalExit;
    [RuntimeOnly] internal int gridIndex = -1;
    [RuntimeOnly] private CrowdGrid? _grid;
    [RuntimeOnly] private float _bodyRadius = -1f;
    [RuntimeOnly] private long _ranStep = -1;
    [RuntimeOnly] private Vector3 _clearOfWalls;
    [RuntimeOnly] private bool _hasClear;

    /// <summary>The parent the human had on its first frame (its pool container).</summary>
    [RuntimeOnly] public Transform? OriginalParent;

    public NPCType NPCType => _npcType;
    public ColorID ColorID => _colorID;
    public Rigidbody? Rigidbody => _rigidbody;
    public int SellingValue => _sellingValue;
    public WeaponPushEventData? WeaponPushEventData => _weaponPushEventData;
    /// <summary>Set 0.5 s after a trap push or 1 s after being held by a worm; cleared on landing.</summary>
    public bool Falling => _falling;

    // Read-only views of the state for other actors, the presentation and tests.
    public bool Grounded => _grounded;
    public bool IsHit => _hit;
    public bool IsInGate => _isInGate;
    public bool AIEnabled => _enabled;
    public float CurrentSpeed => _currentSpeed;
    public Vector3 MovementDirection => _movementDirection;
    public float OffGroundTime => _groundedTimerCheck;
    public NavPath? CurrentPath => currentPath;
    public Transform? BodyParent => _bodyParent;
    public Collider? Collider => _collider;
    /// <summary>It wrote its running velocity in this fixed step (the crowd's grid parts runners only).</summary>
    public bool RanThisStep => _ranStep == Host.Clock.FixedStepCount;
    /// <summary>Horizontal radius of the solid body, as the crowd's separation keeps it (0.35 without a capsule or sphere).</summary>
    public float BodyRadius
    {
        get
        {
            if (_bodyRadius > 0f) return _bodyRadius;
            float r = _collider switch
            {
                CapsuleCollider c => c.Radius * MathF.Abs(c.Transform.LossyScale.X),
                SphereCollider c => c.Radius * MathF.Abs(c.Transform.LossyScale.X),
                _ => 0.35f,
            };
            // Not kept while shrunk to nothing (a portal's tween): it would stay nothing.
            if (r > 1e-3f) _bodyRadius = r;
            return r;
        }
    }
    public GameObject? ShadowObject => _shadowObj;
    /// <summary>The animator bools as last set ("Moving", "Grounded", "Hit").</summary>
    public bool MovingAnimation => _movingAnim;
    public bool GroundedAnimation => _groundedAnim;
    public bool HitAnimation => _hitAnim;

    /// <summary>Fills the authored fields of a human built in code (templates are normally content).</summary>
    public void Configure(in NPCSetup s)
    {
        _npcType = s.NpcType; _colorID = s.ColorID; _colorContainer = s.ColorContainer;
        _shadowObj = s.Shadow; _rigidbody = s.Rigidbody; _collider = s.Collider;
        _bodyParent = s.BodyParent; _animator = s.Animator; _mainRenderer = s.MainRenderer;
        _groundCheck = s.GroundCheck; _groundMask = s.GroundMask.Value;
        _npcMovementSpeed = new FloatReference(s.MovementSpeed);
        _npcRotationSpeed = new FloatReference(s.RotationSpeed);
        _getUpWaitTime = new FloatReference(s.GetUpWaitTime);
        _fallAnimationDuration = new FloatReference(s.FallAnimationDuration);
        _getUpAnimationDuration = new FloatReference(s.GetUpAnimationDuration);
        _fallenGroundHeight = new FloatReference(s.FallenGroundHeight);
        _enableAIWaitTime = new FloatReference(s.EnableAIWaitTime);
        _playerPosition = s.PlayerPosition; _gameState = s.GameState; _activeNpcs = s.ActiveNpcs;
        _tutorialActive = s.TutorialActive; _onNPCDead = s.OnNPCDead; _onGameStateUpdate = s.OnGameStateUpdate;
        _onWeaponPushStart = s.OnWeaponPushStart; _onWeaponPushEnd = s.OnWeaponPushEnd;
        _onOpenPanelUI = s.OnOpenPanelUI; _onClosePanelUI = s.OnClosePanelUI; _onHideTutorial = s.OnHideTutorial;
    }

    // ---- lifecycle ----

    protected override void OnStart()
    {
        currentPath = new NavPath(16);
        _pathCalculationDelay = Host.Local<NpcPathPhase>().NextOffset(PathPeriod);
        ListenUntilDestroyed(_onGameStateUpdate, OnGameStateUpdate);
        ListenUntilDestroyed(_onOpenPanelUI, OnPanelOpened);
        ListenUntilDestroyed(_onClosePanelUI, OnPanelClosed);
        ListenUntilDestroyed(_onHideTutorial, OnHintHidden);

        Schedule(EnableAIMethod, _enableAIAction, _enableAIWaitTime.Value);

        if (_rigidbody != null)
        {
            _rigidbody.IsKinematic = true;
            _constraints = _defaultRigidbodyConstraints = _rigidbody.Constraints;
        }
        if (_collider != null) _collider.Enabled = false;
        Dress();
        Transform.LocalRotation = VMath.Euler(0f, 180f, 0f);
        OriginalParent = Transform.Parent;

        if (_animator != null)
        {
            _movingId = AnimatorId(_movingAnimParam);
            _groundedId = AnimatorId(_groundedAnimParam);
            _hitId = AnimatorId(_hitAnimParam);
            _animator.SetBool(_groundedId, _groundedAnim);
        }
    }

    private int AnimatorId(string name)
    {
        int id = _animator!.ParameterId(name);
        if (id < 0) _animator.SetBool(name, false);   // the animator reports the unknown name once
        return id;
    }

    /// <summary>The colour's materials on the main renderer; a colour without materials keeps the authored ones.</summary>
    private void Dress()
    {
        if (_mainRenderer == null || _colorContainer == null) return;
        var found = _colorContainer.GetMaterials(_colorID);
        int n = 0;
        foreach (var m in found) if (m != null) n++;
        if (n == 0)
        {
            Log.Warning($"NPC '{Name}': no materials for colour {_colorID}; it keeps its authored look.");
            return;
        }
        var materials = new Material[n];
        int k = 0;
        foreach (var m in found) if (m != null) materials[k++] = m;
        _mainRenderer.SharedMaterials = materials;
    }

    protected override void OnEnable()
    {
        _grid ??= Host.Local<CrowdGrid>();
        _grid.Add(this, Host.GetSystem<PhysicsSystem>(), _playerPosition);
    }

    protected override void OnDisable()
    {
        _grid?.Remove(this);
        if (_rigidbody != null) _rigidbody.Velocity = Vector3.Zero;
    }

    protected override void OnUpdate()
    {
        SetGroundedAnimation(_grounded);

        _pathCalculationDelay += Time.DeltaTime;
        if (_pathCalculationDelay > PathPeriod)
        {
            _pathCalculationDelay = 0f;
            if (_playerPosition != null && currentPath != null)
                Navigation.CalculatePath(Transform.Position, _playerPosition.Value, currentPath);
        }

        if (!_enabled) return;
        if (_collider != null) _collider.Enabled = _grounded;
        if (_shadowObj != null) _shadowObj.SetActive(_grounded);
        if (_grounded && _falling)
        {
            if (_rigidbody != null) _rigidbody.Constraints = _defaultRigidbodyConstraints;
            _falling = false;
        }
        if (_grounded) _groundedTimerCheck = 0f;
        else
        {
            _groundedTimerCheck += Time.DeltaTime;
            if (_groundedTimerCheck >= RemoveAfterOffGround) HandleWormEat();
        }
    }

    protected override void OnFixedUpdate()
    {
        var origin = _groundCheck != null ? _groundCheck.Position : Transform.Position;
        _grounded = Physics.Raycast(origin, VMath.Down, GroundProbeLength, _groundMask);
        if (!_enabled) { _hasClear = false; return; }
        LimitSpeed();
        KeepOutOfWalls();
        Move();
        Turn();
    }

    private void Move()
    {
        if (!GameObject.ActiveInHierarchy || !_grounded || _hit || _falling)
        {
            SetMovingAnimation(false);
            return;
        }
        var path = currentPath;
        if (path == null || path.Count < 2) return;
        var at = Transform.Position;
        var d = VMath.Normalized(path[1] - at);
        _movementDirection = d * _currentSpeed;
        if (_rigidbody == null) return;
        var v = d * _currentSpeed * Time.DeltaTime;
        if (_playerPosition != null)
        {
            // At the player's side a human stops pressing into him, so a crowd cannot pin him:
            // he shoves through it at his own pace. It still touches him (his hit area reaches farther).
            var toPlayer = _playerPosition.Value - at;
            toPlayer.Y = 0f;
            float reach = BodyRadius + PlayerClearance;
            float dd = toPlayer.LengthSquared();
            if (dd < reach * reach && dd > 1e-8f)
            {
                var n = toPlayer / MathF.Sqrt(dd);
                float into = v.X * n.X + v.Z * n.Z;
                if (into > 0f) v -= n * into;
            }
        }
        _rigidbody.Velocity = v;
        // Humans do not collide with each other: the crowd's grid parts the runners after this.
        // One riding on the bar is not a runner (its locks drop what it writes): others part round it.
        if (Transform.Parent == OriginalParent) _ranStep = Host.Clock.FixedStepCount;
    }

    private void LimitSpeed()
    {
        var rb = _rigidbody;
        if (rb == null || rb.IsKinematic) return;
        var v = rb.Velocity;
        float flat = v.X * v.X + v.Z * v.Z;
        if (flat <= MaxShovedSpeed * MaxShovedSpeed) return;
        float k = MaxShovedSpeed / MathF.Sqrt(flat);
        rb.Velocity = new Vector3(v.X * k, v.Y, v.Z * k);
    }

    /// <summary>Humans this close to the player are watched for walls every step (his bar reaches about 3 m).</summary>
    private const float WallWatchReach = 6f;

    /// <summary>
    /// Walls hold a human through the physics, but not always: a carried one rides frozen with the
    /// bar through whatever the bar sweeps it into, and one the bar squeezes into a wall or a corner
    /// is pushed out of whichever face is nearer, the far one too. So near the player, and while off
    /// its feet, a human that sinks into a solid without a body (a wall) is put back where it last
    /// stood clear, and a carried one is let go there. Elsewhere nothing pushes hard enough.
    /// </summary>
    private void KeepOutOfWalls()
    {
        var t = Transform;
        var at = t.Position;
        bool carried = OriginalParent != null && t.Parent != OriginalParent;
        bool near = _playerPosition != null && Vector3.DistanceSquared(_playerPosition.Value, at) < WallWatchReach * WallWatchReach;
        // Walls are cut out of the navigation surface with a margin: standing where a path may
        // run, a human is clear of every wall, and only the few beside one need the exact test.
        // One faster than any runner was shoved: it may be sliding into a wall far from the player.
        bool fast = false;
        if (_rigidbody != null && !near)
        {
            var v = _rigidbody.Velocity;
            fast = v.X * v.X + v.Z * v.Z > CrowdGrid.MaxSpeed * CrowdGrid.MaxSpeed;
        }
        if (!carried && !fast && (!near || Navigation.SamplePosition(at, 0.05f, out _)) && _grounded)
        {
            _clearOfWalls = at;
            _hasClear = true;
            return;
        }
        float r = BodyRadius;
        // Carried: any touch lets go. Free: sinking past half its radius (a human pressed on a wall is fine).
        float probe = carried ? r : r * 0.5f;
        var centre = at + new Vector3(0f, r + 0.45f, 0f);
        int mask = ~(_groundMask | (1 << GameObject.Layer));
        // One list per host: hosts may step on threads of their own.
        var found = (_grid ??= Host.Local<CrowdGrid>()).Overlaps;
        int n = Physics.OverlapSphere(centre, probe, found, mask, includeTriggers: false);
        bool inWall = false;
        for (int i = 0; i < n && !inWall; i++) inWall = found[i].AttachedRigidbody == null;
        found.Clear();
        if (!inWall)
        {
            _clearOfWalls = at;
            _hasClear = true;
            return;
        }
        if (carried) ResetParent();
        if (_hasClear) t.Position = _clearOfWalls;
        if (_rigidbody != null) _rigidbody.Velocity = Vector3.Zero;
    }

    private void Turn()
    {
        if (!_grounded || _hit || VMath.IsZero(_movementDirection) || _bodyParent == null) return;
        var m = _movementDirection;
        var target = VMath.LookRotation(new Vector3(-m.X, 0f, -m.Z));
        var now = _bodyParent.Rotation;
        // Turned to its run already (within a twentieth of a degree): nothing to write, and its
        // model's transforms stay as they are.
        if (MathF.Abs(Quaternion.Dot(now, target)) > 1f - 1e-7f) return;
        float t = VMath.Clamp01(Time.DeltaTime * _npcRotationSpeed.Value);
        _bodyParent.Rotation = Quaternion.Slerp(now, target, t);
    }

    // ---- operations ----

    /// <summary>Registers the human in the active list (once) and takes its selling value and push record.</summary>
    public void InitNPCSpawnData(NPCData npcData)
    {
        if (_activeNpcs != null && !_activeNpcs.Contains(GameObject)) _activeNpcs.Add(GameObject);
        _sellingValue = npcData.SellingValue;
        _weaponPushEventData = npcData.WeaponPushEventData;
    }

    /// <summary>Starts running, unless held in a locked gate or by the tutorial.</summary>
    public void EnableAI()
    {
        if (_isInGate || (_tutorialActive != null && _tutorialActive.Value)) return;
        _enabled = true;
        if (_rigidbody != null) _rigidbody.IsKinematic = false;
        if (_collider != null) _collider.Enabled = true;
        if (GameObject.ActiveInHierarchy) SetMovingAnimation(true);
    }

    public void DisableAI()
    {
        _enabled = false;
        if (_rigidbody != null) _rigidbody.IsKinematic = true;
        if (_collider != null) _collider.Enabled = false;
        SetMovingAnimation(false);
    }

    public void FreeNPCFromGate()
    {
        SetMovingAnimation(true);
        _isInGate = false;
        EnableAI();
    }

    public void SetMovingAnimation(bool moving)
    {
        _movingAnim = moving;
        _animator?.SetBool(_movingId, moving);
    }

    private void SetGroundedAnimation(bool grounded)
    {
        if (_groundedAnim == grounded) return;
        _groundedAnim = grounded;
        _animator?.SetBool(_groundedId, grounded);
    }

    private void SetHitAnimation(bool hit)
    {
        _hitAnim = hit;
        _animator?.SetBool(_hitId, hit);
    }

    /// <summary>Back under the pool container (world pose kept) with the constraints it had on its first frame.</summary>
    public void ResetParent()
    {
        Transform.SetParent(OriginalParent, keepWorld: true);
        if (_rigidbody != null) _rigidbody.Constraints = _constraints;
    }

    /// <summary>Removal: out of the active list, switched off, announced dead.</summary>
    public void HandleWormEat()
    {
        _activeNpcs?.Remove(GameObject);
        GameObject.SetActive(false);
        _onNPCDead?.Raise(this);
    }

    // The worm's tween callbacks and the human's own delayed calls, made with the human (its first
    // meal, fall or knock is in the middle of play): a method group would be a new delegate each time.
    [RuntimeOnly] private readonly Action _eatenAction, _heldAction, _enableAIAction, _setFallingAction, _getUpAction, _placeAtPortalExit;
    /// <summary><see cref="HandleWormEat"/> as a callback.</summary>
    public Action EatenAction => _eatenAction;
    /// <summary><see cref="PrepareToBeSpit"/> as a callback.</summary>
    public Action HeldAction => _heldAction;
    /// <summary><see cref="EnableAI"/> as a callback.</summary>
    public Action EnableAIAction => _enableAIAction;

    // Lists of humans (a worm's waiting list, a trap's, the bar's heavy ones) search with the
    // type's default comparer, which the runtime makes at its first use: with the first human,
    // at a level's load, rather than at the first meal.
    static NPC() => _ = EqualityComparer<NPC>.Default;

    public NPC()
    {
        _eatenAction = HandleWormEat;
        _heldAction = PrepareToBeSpit;
        _enableAIAction = EnableAI;
        _setFallingAction = SetFalling;
        _getUpAction = GetUp;
        _placeAtPortalExit = PlaceAtPortalExit;
    }

    /// <summary>Held inside a worm of another colour until it is spat out.</summary>
    public void PrepareToBeSpit()
    {
        Schedule(SetFallingMethod, _setFallingAction, 1f);
        DisableAI();
        GameObject.SetActive(false);
    }

    /// <summary>Shoved by a force: height and rotation locked until it lands, falling from 0.5 s on.</summary>
    public void TrapPush(Vector3 pushDirection, ForceMode forceMode)
    {
        if (_rigidbody != null) _rigidbody.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        Schedule(SetFallingMethod, _setFallingAction, 0.5f);
        _rigidbody?.AddForce(pushDirection, forceMode);
    }

    /// <summary>Moved by the trap itself (a jump tween): only marked falling 0.5 s later.</summary>
    public void TrapPush() => Schedule(SetFallingMethod, _setFallingAction, 0.5f);

    public void EnterPortal(Vector3 inPortalSouce, Vector3 outPortalSource, float inDuration)
    {
        DisableAI();
        _portalExit = outPortalSource;
        Transform.TweenScale(0f, 0.15f);
        Transform.TweenMove(inPortalSouce, inDuration).OnComplete(_placeAtPortalExit);
    }

    public void ExitPortal(Vector3 landDestination, float outDuration)
    {
        Transform.TweenScale(1f, 0.15f);
        Transform.TweenMove(landDestination, outDuration).OnComplete(_enableAIAction);
    }

    private void PlaceAtPortalExit() => Transform.Position = _portalExit;

    public void SetFalling() => _falling = true;

    public void GetUp()
    {
        _hit = false;
        _currentSpeed = _npcMovementSpeed.Value;
        SetHitAnimation(false);
        if (_bodyParent != null)
        {
            var e = _bodyParent.LocalEulerAngles;
            _bodyParent.KillTweens();
            _bodyParent.TweenLocalRotate(new Vector3(0f, e.Y, 0f), _getUpAnimationDuration.Value);
            _bodyParent.TweenLocalMoveY(0f, 0.1f);
        }
        EnableAI();
    }

    private void KnockDown()
    {
        _hit = true;
        _currentSpeed = 0f;
        SetHitAnimation(true);
        if (_bodyParent != null)
        {
            var e = _bodyParent.LocalEulerAngles;
            _bodyParent.KillTweens();
            _bodyParent.TweenLocalRotate(new Vector3(90f, e.Y, e.Z), _fallAnimationDuration.Value);
            _bodyParent.TweenLocalMoveY(_fallenGroundHeight.Value, 0.1f);
        }
        Schedule(GetUpMethod, _getUpAction, _getUpWaitTime.Value);
    }

    // ---- reactions ----

    private void OnGameStateUpdate()
    {
        bool over = _gameState != null && _gameState.Value == VX_GameState.GameOver;
        // Entering Idle gives speed too: the crowd moves before the first touch on purpose.
        _currentSpeed = over ? 0f : _npcMovementSpeed.Value;
    }

    private void OnPanelOpened() => _currentSpeed = 0f;
    private void OnPanelClosed() => _currentSpeed = _npcMovementSpeed.Value;
    private void OnHintHidden() => Schedule(EnableAIMethod, _enableAIAction, _enableAIWaitTime.Value);

    protected override void OnTriggerEnter(Component other)
    {
        var gate = other.GetComponent<GateArea>();
        if (gate != null)
        {
            _isInGate = true;
            if (gate.Unlocked)
            {
                _isInGate = false;
                Schedule(EnableAIMethod, _enableAIAction, _enableAIWaitTime.Value);
            }
        }
        if (!_enabled) return;
        if (other.CompareTag(WeaponTag) && !_hit) KnockDown();
        if (other.CompareTag(ResistanceHitTag) && _weaponPushEventData != null && _weaponPushEventData.HitResistance > 1f)
            _onWeaponPushStart?.Raise(_weaponPushEventData);
    }

    protected override void OnTriggerExit(Component other)
    {
        if (other.CompareTag(ResistanceHitTag) && _weaponPushEventData != null && _weaponPushEventData.HitResistance > 1f)
            _onWeaponPushEnd?.Raise(null!);
    }
}
