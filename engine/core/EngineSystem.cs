namespace Wormfeed.Engine.Core;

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
    protected internal virtual void OnShutdown() { }
}
