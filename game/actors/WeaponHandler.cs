using Vellix.LevelManagement;
using Tessel.Rendering;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Actors;

/// <summary>
/// The pushing weapon. Its upgrades drive the bar's width, its strength and the removals needed for
/// a special push. Heavy humans in the pushing zone blink the bar; a push that no heavy human keeps
/// open any more is ended by a safety check one second after it started. Every removed human
/// charges the special; with a full charge, lifting the finger lets the carried humans go and fires
/// the special (its motion is the concrete weapon's). Main thread only; fades, the safety check and
/// tween completions run on scaled game time.
/// </summary>
public class WeaponHandler : Upgradable
{
    // The delayed call's delegate, made with the component: a named call's is made by reflection
    // at its first scheduling, in the middle of play.
    [RuntimeOnly] private readonly Action _safeCheck;

    public WeaponHandler() => _safeCheck = ResistanceHitSafeCheck;

    public const string SafeCheckMethod = nameof(ResistanceHitSafeCheck);
    public const float SpecialFadeDuration = 0.5f;
    public const float ResistanceFadeDuration = 0.1f;
    public const float SafeCheckDelay = 1f;

    // ---- authored ----
    internal WeaponID _weaponID;
    internal WeaponBaseStats _baseStats;
    internal GameObject? _weaponTemplate;
    internal Transform? _playerHandParent;
    internal ResistanceHitCollider? _resistanceHitColliderScript;
    internal EventChannel? _onTouchStarted;
    internal EventChannel? _onTouchFinished;
    internal SharedVariable<float>? _weaponWidth;
    internal SharedVariable<float>? _humansToChargeSpecial;
    internal SharedVariable<float>? _weaponStrength;
    internal SharedVariable<float>? _specialValue;
    internal SharedVariable<bool>? _specialAlwaysActive;
    internal Renderer? _weaponRenderer;
    internal float _specialAnimationDuration;
    internal float _specialResetDuration;
    internal float _fullFillValue;
    internal float _emptyFillValue;
    internal ParticleSystem? _specialVFX;
    internal ParticleSystem? _resistanceVFX;
    internal VX_GameStateVariable? _gameState;
    internal NPCEvent? _onNPCDead;
    internal EventChannel<float>? _onHumansToChargeSpecialChanged;
    internal EventChannel<float>? _onWeaponWidthChanged;
    internal EventChannel<float>? _onSpecialValueChanged;
    internal VX_GameStateEvent? _onGameStateChanged;
    internal PowerEvent? _onStartPower;
    internal PowerEvent? _onEndPower;
    internal WeaponPushEvent? _onWeaponPushStart;
    internal WeaponPushEvent? _onWeaponPushEnd;
    internal EventChannel? _onWeaponSpecialUsed;

    // ---- state ----
    [RuntimeOnly] internal bool _specialActive;
    internal string _resistanceMatValue = "Struggling_Color_Activation_Ref";
    internal string _specialMatValue = "Fill_Value_Ref";
    [RuntimeOnly] internal float _specialMaterialFillUnit;
    [RuntimeOnly] internal bool _resistanceFillLoop;

    [RuntimeOnly] private readonly WeaponMaterialFades _specialFades = new(SpecialFadeDuration);
    [RuntimeOnly] private readonly WeaponMaterialFades _resistanceFades = new(ResistanceFadeDuration);
    [RuntimeOnly] private CrowdGrid? _grid;
    [RuntimeOnly] private int _fadeRoom;
    [RuntimeOnly] private readonly List<NPC> _carried = new(32);
    // The zone's heavy-human event is a C# event, not a channel: kept to be left at destruction.
    [RuntimeOnly] private Action? _heavyLost;
    [RuntimeOnly] private ResistanceHitCollider? _heavyLostSource;

    public WeaponID WeaponID => _weaponID;
    public WeaponBaseStats BaseStats => _baseStats;
    /// <summary>A special push is under way (from the finger's lift to the end of the return).</summary>
    public bool SpecialActive => _specialActive;
    /// <summary>Gauge step per removed human, as last computed.</summary>
    public float SpecialMaterialFillUnit => _specialMaterialFillUnit;
    /// <summary>The heavy-push blink keeps toggling.</summary>
    public bool ResistanceFillLoop => _resistanceFillLoop;
    /// <summary>Blink fades under way (each too-heavy push start begins a chain).</summary>
    public int ResistanceFadeCount => _resistanceFades.Count;
    public ResistanceHitCollider? ResistanceHitColliderScript => _resistanceHitColliderScript;

    /// <summary>The weapon renderer's own material (carrying the gauge and blink floats), or null.</summary>
    protected Material? WeaponMaterial => _weaponRenderer != null ? _weaponRenderer.Material : null;

    // ---- lifecycle ----

    protected override void OnCreate()
    {
        if (_weaponWidth != null) _weaponWidth.Value = 0f;
        // A gauge float never set reads 0, which means full: start it empty.
        var m = WeaponMaterial;
        if (m != null && !m.HasProperty(_specialMatValue)) m.SetFloat(_specialMatValue, _emptyFillValue);
        ListenToChanges();
    }

    protected override void OnStart()
    {
        base.OnStart();
        ListenToPlay();
        BindChangeChannel<float>(_weaponWidth, _onWeaponWidthChanged, OnWeaponWidthChanged);
        BindChangeChannel<VX_GameState>(_gameState, _onGameStateChanged, OnGameStateChanged);
        if (_specialValue != null) _specialValue.Value = 0f;
        if (_specialAlwaysActive != null) _specialAlwaysActive.Value = false;
        UpdateResistanceMatValue(0f);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_heavyLostSource != null) _heavyLostSource.HeavyHumanLost -= _heavyLost;
    }

    protected override void OnUpdate()
    {
        // Every meal starts a fade of the gauge, and the special lets go of everyone on the bar:
        // room for the whole crowd's, made as it grows. Every push start and every safety check's
        // end starts a blink fade: a crowd of heavy humans swept up at once starts one each.
        int crowd = (_grid ??= Host.Local<CrowdGrid>()).Count;
        if (crowd > _fadeRoom)
        {
            _fadeRoom = crowd;
            _specialFades.Reserve(crowd);
            _resistanceFades.Reserve(2 * crowd);
            _carried.EnsureCapacity(crowd);
        }
        var m = WeaponMaterial;
        _specialFades.Update(m, _specialMatValue, false);
        _resistanceFades.Update(m, _resistanceMatValue, _resistanceFillLoop);
    }

    private void ListenToChanges()
    {
        ListenUntilDestroyed(_onHumansToChargeSpecialChanged, OnHumansToChargeSpecialChanged);
        ListenUntilDestroyed<float>(_onWeaponWidthChanged, OnWeaponWidthChanged);
        ListenUntilDestroyed(_onSpecialValueChanged, OnSpecialValueChanged);
    }

    private void ListenToPlay()
    {
        ListenUntilDestroyed(_onTouchStarted, OnTouchStarted);
        ListenUntilDestroyed(_onTouchFinished, OnTouchFinished);
        ListenUntilDestroyed<NPC>(_onNPCDead, OnNPCDead);
        ListenUntilDestroyed<VX_GameState>(_onGameStateChanged, OnGameStateChanged);
        ListenUntilDestroyed<PowerData>(_onStartPower, OnStartPower);
        ListenUntilDestroyed<PowerData>(_onEndPower, OnEndPower);
        ListenUntilDestroyed<WeaponPushEventData>(_onWeaponPushStart, OnWeaponPushStart);
        ListenUntilDestroyed(_onWeaponPushEnd, OnWeaponPushEnd);
        _heavyLost ??= OnHeavyHumanLost;
        _heavyLostSource = _resistanceHitColliderScript;
        if (_heavyLostSource != null) _heavyLostSource.HeavyHumanLost += _heavyLost;
    }

    /// <summary>
    /// Makes <paramref name="channel"/> the variable's change channel. A variable that already
    /// raises another channel keeps it (others listen to it); the weapon then listens there too.
    /// </summary>
    private void BindChangeChannel<T>(SharedVariable<T>? variable, EventChannel<T>? channel, Action<T> callback)
    {
        if (variable == null || channel == null) return;
        var current = variable.Changed;
        if (current == null || current == channel) { variable.Changed = channel; return; }
        Host.Log.Warning($"{GetType().Name} on '{Name}': {variable.Name} raises {current.Name}, not {channel.Name}; listening to both.");
        ListenUntilDestroyed(current, callback);
    }

    // ---- material fades ----

    /// <summary>Fades the gauge float to <paramref name="newFillValue"/> over 0.5 s.</summary>
    public void UpdateSpecialMatValue(float newFillValue) => _specialFades.Start(WeaponMaterial, _specialMatValue, newFillValue, loops: false);

    /// <summary>Fades the blink float to <paramref name="newValue"/> over 0.1 s; while the blink loops it then fades back.</summary>
    public void UpdateResistanceMatValue(float newValue) => _resistanceFades.Start(WeaponMaterial, _resistanceMatValue, newValue, loops: true);

    // ---- reactions ----

    public virtual void OnTouchStarted() { }

    /// <summary>The finger lifts: with a full charge and no special under way, the carried humans go and the special fires.</summary>
    public virtual void OnTouchFinished()
    {
        if (_specialValue == null || _humansToChargeSpecial == null) return;
        if (_specialValue.Value < _humansToChargeSpecial.Value || _specialActive) return;
        _specialActive = true;
        if (_resistanceHitColliderScript != null) _resistanceHitColliderScript.stopAttach = true;
        GameObject.GetComponentsInChildren(_carried);
        for (int i = 0; i < _carried.Count; i++) _carried[i].ResetParent();
        _carried.Clear();
        HandleSpecial();
    }

    /// <summary>A removal (the human is switched off) charges the special by one.</summary>
    public virtual void OnNPCDead(NPC npc)
    {
        if (npc == null || _specialValue == null) return;
        if (!npc.GameObject.ActiveSelf) _specialValue.Value += 1f;
    }

    public virtual void OnHumansToChargeSpecialChanged() => UpdateSpecialFillMaterial();

    public virtual void OnWeaponWidthChanged(float newWidth) { }

    public virtual void OnSpecialValueChanged()
    {
        UpdateSpecialFillMaterial();
        if (_specialVFX == null || _specialValue == null || _humansToChargeSpecial == null) return;
        if (_specialValue.Value >= _humansToChargeSpecial.Value) _specialVFX.Play();
        else _specialVFX.Stop();
    }

    /// <summary>At game over the visible weapon goes into the hand (keeping its world placement).</summary>
    public virtual void OnGameStateChanged(VX_GameState gameState)
    {
        if (_gameState == null || _gameState.Value != VX_GameState.GameOver) return;
        if (_weaponTemplate != null && _playerHandParent != null) _weaponTemplate.Transform.SetParent(_playerHandParent, keepWorld: true);
    }

    /// <summary>Lets the zone's heavy humans go, announces the special and uses up the charge (unless it is kept).</summary>
    public virtual void HandleSpecial()
    {
        Host.Log.Info("WeaponHandler - HandleSpecial");
        if (_resistanceHitColliderScript != null)
        {
            var heavy = _resistanceHitColliderScript.HitNpcs;
            for (int i = 0; i < heavy.Count; i++) heavy[i].ResetParent();
        }
        _onWeaponSpecialUsed?.Raise();
        if (_specialValue != null && !(_specialAlwaysActive != null && _specialAlwaysActive.Value)) _specialValue.Value = 0f;
    }

    /// <summary>
    /// The gauge moves down from the empty value by one step per removal; the step is the empty
    /// value over the removals needed, rounded to one decimal (halves to even).
    /// </summary>
    public void UpdateSpecialFillMaterial()
    {
        if (_humansToChargeSpecial == null) return;
        float needed = _humansToChargeSpecial.Value;
        float charge = _specialValue != null ? _specialValue.Value : 0f;
        if (!(needed > 0f))
        {
            // Nothing is needed: always charged (and no division by zero).
            _specialMaterialFillUnit = 0f;
            UpdateSpecialMatValue(_fullFillValue);
            return;
        }
        float unit = VMath.RoundToInt(_emptyFillValue / needed * 10f) / 10f;
        _specialMaterialFillUnit = unit;
        UpdateSpecialMatValue(_emptyFillValue - unit * charge);
    }

    private void OnStartPower(PowerData power)
    {
        if (power is SpecialPowerData) UpdateSpecialMatValue(_fullFillValue);
    }

    private void OnEndPower(PowerData power)
    {
        Host.Log.Info("WEAPON HANDLER - ONENDPOWER");
        if (power is SpecialPowerData) UpdateSpecialFillMaterial();
    }

    // ---- heavy push ----

    private void OnWeaponPushStart(WeaponPushEventData data)
    {
        if (data != null && _weaponStrength != null && data.HitResistance > _weaponStrength.Value)
        {
            _resistanceFillLoop = true;
            UpdateResistanceMatValue(1f);
            _resistanceVFX?.Play();
        }
        Schedule(SafeCheckMethod, _safeCheck, SafeCheckDelay);
    }

    private void OnWeaponPushEnd()
    {
        _resistanceFillLoop = false;
        UpdateResistanceMatValue(0f);
        _resistanceVFX?.Stop();
        WeaponMaterial?.SetFloat(_resistanceMatValue, 0f);
    }

    /// <summary>Ends the push when no heavy human is left in the zone, even if none reported leaving.</summary>
    public void ResistanceHitSafeCheck()
    {
        if (_resistanceHitColliderScript != null && _resistanceHitColliderScript.HitNpcs.Count > 0) return;
        _onWeaponPushEnd?.Raise(null!);
        WeaponMaterial?.SetFloat(_resistanceMatValue, 0f);
    }

    // A heavy human switched off inside the zone never reports leaving: check at once, not only after a push start.
    private void OnHeavyHumanLost() => ResistanceHitSafeCheck();
}
