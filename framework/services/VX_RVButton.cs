using Vellix.Atoms;
using Tessel.UI;

namespace Vellix.RV;

/// <summary>
/// A button that asks for a rewarded video at its placement and runs the reward (with the
/// placement) or the failure callbacks when the answer comes. It waits from the click until a
/// completion for its own placement (ordinal), any failure, or being disabled.
/// </summary>
public class VX_RVButton : Component
{
    public VX_RVManager? manager;
    public VX_AtomStringReference rvPlacement = new("");
    public CallbackList<string> onRvEnd = new();
    public CallbackList onRvFail = new();
    public Button? button;
    public bool registeredToEvents;

    [RuntimeOnly] private Action? _click;
    [RuntimeOnly] private Action<string>? _completed;
    [RuntimeOnly] private Action? _failed;

    public Button? Button => button ??= GetComponent<Button>();

    protected override void OnEnable()
    {
        _click ??= OnClick;
        Button?.onClick.AddListener(_click);
    }

    protected override void OnDisable()
    {
        if (_click != null) button?.onClick.RemoveListener(_click);
        StopWaiting();
    }

    public void OnClick()
    {
        StartWaiting();
        if (manager != null) manager.RequestRV(rvPlacement.Value ?? "");
    }

    private void OnCompleted(string placement)
    {
        if (!string.Equals(placement, rvPlacement.Value, StringComparison.Ordinal)) return;
        StopWaiting();
        onRvEnd.Invoke(placement);
    }

    private void OnFailed()
    {
        StopWaiting();
        onRvFail.Invoke();
    }

    private void StartWaiting()
    {
        if (registeredToEvents) return;
        _completed ??= OnCompleted;
        _failed ??= OnFailed;
        manager?.RegisterToCallbacks(_completed, _failed);
        registeredToEvents = true;
    }

    private void StopWaiting()
    {
        if (!registeredToEvents) return;
        manager?.UnregisterFromCallbacks(_completed, _failed);
        registeredToEvents = false;
    }
}
