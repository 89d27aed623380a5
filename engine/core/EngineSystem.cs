namespace Tessel.Core;

/// <summary>
/// An engine facility that takes part in the frame (physics, tweens, input, rendering). One
/// instance per host, created on first use; systems run in ascending <see cref="Order"/>.
/// </summary>
public abstract class EngineSystem
{
    public Host Host { get; internal set; } = null!;
    public virtual int Order => 0;
    protected internal virtual void OnAttached() { }
    /// <summary>Step 1: read input.</summary>
    protected internal virtual void OnFrameStart() { }
    /// <summary>After the fixed hooks of each fixed step (the physics step and its trigger callbacks).</summary>
    protected internal virtual void OnFixedStep(float dt) { }
    /// <summary>Step 6, after delayed calls and routines (tweens).</summary>
    protected internal virtual void OnAfterUpdate() { }
    /// <summary>After the late hooks (camera rig).</summary>
    protected internal virtual void OnAfterLateUpdate() { }
    /// <summary>After deferred destruction, before drawing.</summary>
    protected internal virtual void OnFrameEnd() { }
    /// <summary>Windowed mode only: draw the 3-D world (between the backend's begin and end of the 3-D pass).</summary>
    protected internal virtual void OnDraw3D() { }
    /// <summary>Windowed mode only: draw 2-D overlays (UI canvases, fader) after the 3-D pass.</summary>
    protected internal virtual void OnDrawOverlay() { }
    protected internal virtual void OnShutdown() { }
}
