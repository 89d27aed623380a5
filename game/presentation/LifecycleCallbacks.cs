/*
 * Pairs each lifecycle hook with one callback list that takes no argument and runs it inside that
 * hook; nothing is remembered between calls, so a list runs as often as its hook does.
 */
namespace Wormfeed.Game.Presentation;

/// <summary>Invokes authored callbacks at its object's creation, enabling, first frame, disabling and destruction.</summary>
public class LifecycleCallbacks : Component
{
    public CallbackList OnCreatedCallback = new();
    public CallbackList OnEnabledCallback = new();
    public CallbackList OnFirstFrameCallback = new();
    public CallbackList OnDisabledCallback = new();
    public CallbackList OnDestroyedCallback = new();

    protected override void OnCreate() => OnCreatedCallback?.Invoke();
    /// <summary>
    /// An object can be switched on and off repeatedly, so callbacks here and in OnDisable must
    /// tolerate running more than once.
    /// </summary>
    protected override void OnEnable() => OnEnabledCallback?.Invoke();
    protected override void OnStart() => OnFirstFrameCallback?.Invoke();
    protected override void OnDisable() => OnDisabledCallback?.Invoke();
    protected override void OnDestroyed() => OnDestroyedCallback?.Invoke();
}
