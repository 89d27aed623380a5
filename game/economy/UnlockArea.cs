using System.Globalization;
using Tessel.Animation;
using Tessel.Rendering;
using Tessel.Storage;
using Tessel.UI;
using Wormfeed.Game.Actors;

namespace Wormfeed.Game.Economy;

/// <summary>
/// A pad on the ground in front of a gate or a trap. Stepping on it while locked offers the thing
/// for sale (the pressed channel); stepping off withdraws the offer. Once unlocked, a gate pad
/// vanishes and a trap pad fires its trap each time it is stepped on. The state is kept per pad
/// position and per level index.
/// </summary>
public class UnlockArea : Component
{
    public const string SaveKeyPrefix = "UnlockArea";

    internal GameObject? _lockedMesh;
    internal GameObject? _unlockedMesh;
    internal Text? _unlockCostText;
    internal ParticleSystem? _unlockVFX;
    internal Animator? _animator;
    internal UnlockAreaType _unlockAreaType;
    internal Unlockable? _unlockable;
    internal UnlockAreaEvent? _onUnlockAreaPressed;
    internal UnlockAreaEvent? _onUnlockAreaReleased;
    internal IntReference _purchaseCost = new();
    internal IntVariable? _currentLevel;
    internal string _unlockAreaID = "";
    internal string _unlockAreaSaveKey = SaveKeyPrefix;
    internal string _pressedAnimParam = "Pressed";
    internal bool _unlocked;

    // The player's body and its trigger both touch the pad: the pad reacts to the first in and the last out.
    [RuntimeOnly] private int _playerContacts;
    [RuntimeOnly] private bool _keyBuilt;

    public UnlockAreaType UnlockAreaType => _unlockAreaType;
    public Unlockable? Unlockable => _unlockable;
    public int PurchaseCost => _purchaseCost.Value;
    public bool Unlocked => _unlocked;
    public string SaveKey => _unlockAreaSaveKey;
    public bool PlayerOnPad => _playerContacts > 0;

    /// <summary>"trap_3": the kind and the sibling index of the pad's parent.</summary>
    public static string AreaId(UnlockAreaType type, int siblingIndex) =>
        type.ToString() + "_" + siblingIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The store key of a pad. The level index is set off by "_" so that no two pads of different
    /// levels can meet on one key (sibling 1 of level 23 and sibling 12 of level 3 would otherwise both be "…_123").
    /// </summary>
    public static string SaveKeyOf(string areaId, int levelIndex) =>
        SaveKeyPrefix + areaId + "_" + levelIndex.ToString(CultureInfo.InvariantCulture);

    protected override void OnStart()
    {
        BuildKey();
        if (_unlockCostText != null) _unlockCostText.text = PurchaseCost.ToString(CultureInfo.InvariantCulture);
        if (_unlockAreaType == UnlockAreaType.trap) ShowUnlockedLook(false);
        LoadState();
    }

    private void BuildKey()
    {
        if (_keyBuilt) return;
        _keyBuilt = true;
        var parent = Transform.Parent;
        _unlockAreaID = AreaId(_unlockAreaType, parent != null ? parent.SiblingIndex : Transform.SiblingIndex);
        int level = 0;
        if (_currentLevel != null) level = _currentLevel.Value;
        else Log.Warning($"UnlockArea '{Name}': no current level variable; its state is kept as level 0's.");
        _unlockAreaSaveKey = SaveKeyOf(_unlockAreaID, level);

        var keys = Host.Local<LiveKeys>().Keys;
        if (!keys.Add(_unlockAreaSaveKey))
            Log.Warning($"UnlockArea '{Name}': another pad already uses the key {_unlockAreaSaveKey}; give each pad's parent its own position under one parent.");
    }

    protected override void OnDisable()
    {
        // A pad that goes away under the player (level unloaded) withdraws its offer.
        if (_playerContacts > 0 && !_unlocked) _onUnlockAreaReleased?.Raise(this);
        _playerContacts = 0;
    }

    protected override void OnDestroyed()
    {
        if (!_keyBuilt) return;
        SaveState();
        Host.Local<LiveKeys>().Keys.Remove(_unlockAreaSaveKey);
    }

    protected override void OnQuit() => SaveState();

    /// <summary>Stores 1 when unlocked, 0 when not.</summary>
    public void SaveState()
    {
        if (!_keyBuilt) return;
        Prefs.SetInt(_unlockAreaSaveKey, _unlocked ? 1 : 0);
    }

    public void LoadState()
    {
        Prefs.RejectOutOfRange(_unlockAreaSaveKey, 0, 1);
        if (Prefs.GetInt(_unlockAreaSaveKey, 0) == 1) Unlock(true);
    }

    /// <summary>Unlocks the pad and its thing; <paramref name="loaded"/> is true when the stored state is restored.</summary>
    public void Unlock(bool loaded)
    {
        _unlocked = true;
        _unlockable?.Unlock(loaded);
        // A purchase is stored at once: the coins it cost are already gone from the balance.
        if (!loaded)
        {
            SaveState();
            Prefs.FlushSoon();   // coins were paid for it: on disk by the end of the frame
        }
        if (_unlockable is Gate)
        {
            Transform.LocalScale = Vector3.Zero;
            Enabled = false;
            return;
        }
        ShowUnlockedLook(true);
        if (!loaded) _unlockVFX?.Play();
    }

    private void ShowUnlockedLook(bool unlocked)
    {
        _lockedMesh?.SetActive(!unlocked);
        _unlockedMesh?.SetActive(unlocked);
    }

    protected override void OnTriggerEnter(Component other)
    {
        if (other.GetComponent<PlayerController>() == null) return;
        if (++_playerContacts > 1 || !Enabled) return;
        if (_unlocked) _unlockable?.Activate();
        else
        {
            Log.Info("UnlockButton - Pressed");
            _onUnlockAreaPressed?.Raise(this);
        }
        if (_animator != null && _unlockAreaType != UnlockAreaType.gate && _unlocked)
            _animator.SetBool(_pressedAnimParam, true);
    }

    protected override void OnTriggerExit(Component other)
    {
        if (other.GetComponent<PlayerController>() == null || _playerContacts == 0) return;
        if (--_playerContacts > 0 || !Enabled) return;
        if (!_unlocked)
        {
            Log.Info("UnlockButton - Released");
            _onUnlockAreaReleased?.Raise(this);
        }
        _animator?.SetBool(_pressedAnimParam, false);
    }

    /// <summary>The keys of the host's live pads, to catch two pads on one key.</summary>
    private sealed class LiveKeys
    {
        public readonly HashSet<string> Keys = new();
    }
}
