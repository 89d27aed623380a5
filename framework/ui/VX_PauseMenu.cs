using Vellix.Utility;
using Tessel.Input;

namespace Vellix.UI;

/// <summary>
/// The pause menu and its pop-in pause button. Opening it asks the game to pause (when
/// <see cref="PauseGameWithMenuOpen"/>), closing it to resume; where the game takes no pause
/// (before the first touch) the menu stops game time itself while it is open. The button is hidden from creation
/// until a level starts, and again from each level end (or gameplay end, with
/// <see cref="HideOnEndScreen"/>). While the button shows, <see cref="toggleKey"/> opens and closes the menu.
/// </summary>
public class VX_PauseMenu : VX_UI_Panel
{
    public VX_UISettings? settings;
    public BoolReference pauseGameWithMenuOpen = new();
    public BoolReference hideOnEndScreen = new();
    public VX_UtilityAnimations? pauseButton;
    public EventChannel<bool>? showHidePauseButtonRequest;
    public EventChannel? onLevelStartEvent;
    public EventChannel? onLevelEndEvent;
    public EventChannel? onGameplayEndEvent;
    public EventChannel<bool>? gamePauseRequest;
    /// <summary>The keyboard's pause key; <see cref="Key.None"/> turns it off.</summary>
    public Key toggleKey = Key.Escape;
    /// <summary>
    /// Cards drawn above the menu (the rating card): while one of them shows, the key does nothing,
    /// so the menu never opens half hidden under a card that has the screen.
    /// </summary>
    public SharedVariable<GameObject?>?[] keyBlockers = Array.Empty<SharedVariable<GameObject?>?>();

    [RuntimeOnly] private bool _buttonShown, _open, _holdingTime;
    [RuntimeOnly] private float _timeScaleBefore = 1f;

    public bool PauseGameWithMenuOpen => settings != null ? settings.pauseGameWithMenuOpen : pauseGameWithMenuOpen.Value;
    public bool HideOnEndScreen => settings != null ? settings.hidePauseMenuOnEndScreen : hideOnEndScreen.Value;

    /// <summary>Between an open and the next close (the key needs to know which way to go).</summary>
    public bool IsOpen => _open;
    public bool ButtonShown => _buttonShown;

    protected override void OnCreate() => HideButton();

    protected override void OnEnable()
    {
        base.OnEnable();
        Listen(onLevelStartEvent, ShowButton);
        Listen(onLevelEndEvent, HideButton);
        Listen(onGameplayEndEvent, OnGameOver);
        Listen<bool>(showHidePauseButtonRequest, OnShowHide);
    }

    protected override void OnUpdate()
    {
        if (toggleKey == Key.None || !_buttonShown || !Input.WasKeyPressed(toggleKey) || KeyBlocked()) return;
        if (_open) Close();
        else Open();
    }

    /// <summary>
    /// A rewarded video holds game time itself and puts it back when it ends, which would run the game
    /// under a menu opened meanwhile; a blocking card shows above the menu.
    /// </summary>
    private bool KeyBlocked()
    {
        if (Host.Device.RewardedVideo.IsShowing) return true;
        var blockers = keyBlockers;
        for (int i = 0; i < blockers.Length; i++)
            if (blockers[i]?.Value is { } go && go.ActiveInHierarchy) return true;
        return false;
    }

    public void ShowButton()
    {
        _buttonShown = true;
        pauseButton?.PopIn();
    }

    public void HideButton()
    {
        Close();
        _buttonShown = false;
        pauseButton?.PopOut();
    }

    private void OnGameOver()
    {
        if (HideOnEndScreen) HideButton();
    }

    private void OnShowHide(bool show)
    {
        if (show) ShowButton();
        else HideButton();
    }

    protected override void OnOpen()
    {
        _open = true;
        if (!PauseGameWithMenuOpen) return;
        gamePauseRequest?.Raise(true);
        // The game takes a pause only while playing: before the first touch it stays running, and
        // a menu that says "paused" would leave the crowd walking under it. It holds time itself.
        if (!_holdingTime && Host.Clock.PendingTimeScale != 0f)
        {
            _holdingTime = true;
            _timeScaleBefore = Host.Clock.PendingTimeScale;
            Host.Clock.TimeScale = 0f;
        }
    }

    protected override void OnClose()
    {
        _open = false;
        if (!PauseGameWithMenuOpen) return;
        gamePauseRequest?.Raise(false);
        ReleaseTime();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ReleaseTime();
    }

    // Left alone if something else set the time scale meanwhile (a level load puts it back to 1).
    private void ReleaseTime()
    {
        if (!_holdingTime) return;
        _holdingTime = false;
        if (Host.Clock.PendingTimeScale == 0f) Host.Clock.TimeScale = _timeScaleBefore;
    }
}
