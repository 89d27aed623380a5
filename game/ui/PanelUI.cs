using Tessel.Tweening;
using Tessel.UI;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.UI;

/// <summary>
/// Base of every game panel. It opens itself when the shared open request carries its identifier,
/// raises the closed notice with its identifier when closed, and keeps the shared "a panel is open"
/// flag true from the opening until the close animation has finished (the pop-up and slider panels
/// clear it when their close tween ends).
/// </summary>
public class PanelUI : Component
{
    internal UIPanelID _panelID;
    internal RectTransform? _mainPanel;
    internal FloatReference _openPanelDuration = new(0.25f);
    internal FloatReference _closePanelDuration = new(0.2f);
    internal SharedVariable<bool>? _UIOpen;
    internal PanelUIEvent? _onOpenPanelUI;
    internal PanelUIEvent? _onClosePanelUI;
    /// <summary>Optional: a full-screen graphic behind the body, shown while the panel is open, so that nothing under the panel takes a press.</summary>
    internal GameObject? _blocker;
    /// <summary>Optional: the loader's level-end notice. The HUD outlives levels; a panel left open
    /// over a restart or the next level (its station, chest or goal gone) closes then.</summary>
    internal EventChannel? _onLevelEnd;

    [RuntimeOnly] private Action? _clearOpenFlag;
    [RuntimeOnly] private bool _isOpen;

    /// <summary>Between an opening and the next close.</summary>
    public bool IsOpen => _isOpen;

    public UIPanelID PanelID => _panelID;

    protected override void OnStart()
    {
        _blocker?.SetActive(false);
        InitPanel();
        ListenUntilDestroyed<UIPanelID>(_onOpenPanelUI, OnOpenPanelUI);
        ListenUntilDestroyed(_onLevelEnd, OnLevelEnd);
    }

    private void OnLevelEnd()
    {
        if (_isOpen) Close();
    }

    public virtual void OnOpenPanelUI(UIPanelID id)
    {
        if (id == _panelID) Open();
    }

    public virtual void Open()
    {
        _isOpen = true;
        if (_UIOpen != null) _UIOpen.Value = true;
        _blocker?.SetActive(true);
        OpenAnimation();
    }

    public virtual void Close()
    {
        // The HUD takes presses again as soon as the panel starts to go.
        _isOpen = false;
        _blocker?.SetActive(false);
        CloseAnimation();
        _onClosePanelUI?.Raise(_panelID);
    }

    protected virtual void OpenAnimation() { }
    protected virtual void CloseAnimation() { }
    protected virtual void InitPanel() { }

    /// <summary>The body's running open or close tween is stopped first: two tweens on one body would
    /// fight, and a stale close completion would clear the flag of a panel that was opened again.</summary>
    protected Transform? StopBody()
    {
        if (_mainPanel == null) return null;
        var body = _mainPanel.Transform;
        body.KillTweens(false);
        return body;
    }

    /// <summary>Completion of the close tween: only now may the player move again.</summary>
    protected Action ClearOpenFlag => _clearOpenFlag ??= () => { if (_UIOpen != null) _UIOpen.Value = false; };
}
