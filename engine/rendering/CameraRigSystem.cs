using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>Moves the virtual cameras and their noise, then lets the brain show the live one; after the late hooks, scaled time.</summary>
public sealed class CameraRigSystem : EngineSystem
{
    public override int Order => 850;
    private readonly List<VirtualCamera> _cameras = new();
    private long _order;
    internal CameraBrain? Brain;
    internal readonly RandomGenerator NoiseRandom = new(0xc0ffeeUL);

    internal long NextOrder() => ++_order;
    internal void Add(VirtualCamera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(VirtualCamera c) { _cameras.Remove(c); c.Live = false; c.ResetSnap(); }

    /// <summary>The enabled virtual camera with the highest priority (latest enabled on a tie).</summary>
    public VirtualCamera? Best
    {
        get
        {
            VirtualCamera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.EnabledOrder > best.EnabledOrder)) best = c;
            }
            return best;
        }
    }

    protected internal override void OnAfterLateUpdate()
    {
        float dt = Host.Clock.DeltaTime;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            c.Advance(dt);
            var n = c.GetComponent<CameraNoise>();
            if (n != null && n.IsActiveAndEnabled) n.Advance(dt);
        }
        Brain?.Advance(Best, dt);
    }
}
