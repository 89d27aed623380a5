using System.Collections;
using Tessel.Rendering;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Actors;

/// <summary>
/// Joins an in and an out portal: every human that walks into the in area shrinks into the in
/// portal, waits, and comes out of the out portal onto a random point of the out area. Each human
/// has its own exit routine, so several can be on their way at once.
/// </summary>
public class PortalHandler : Component
{
    internal Portal? _inPortal;
    internal Portal? _outPortal;
    internal PortalInArea? _inArea;
    internal GizmoArea? _outArea;
    internal ParticleSystem? _inActivationVFX;
    internal ParticleSystem? _outActivationVFX;
    internal FloatReference _teleportTime = new(1f);
    internal FloatReference _portalInDuration = new(0.3f);
    internal FloatReference _portalOutDuration = new(0.3f);

    [RuntimeOnly] private Action<NPC>? _onInArea;
    [RuntimeOnly] private bool _warnedShortTeleport;

    protected override void OnStart()
    {
        // A pair placed from two portal templates may leave the pieces inside the portals unnamed.
        if (_inPortal != null)
        {
            _inArea ??= _inPortal.GetComponentInChildren<PortalInArea>();
            _inActivationVFX ??= _inPortal.GetComponentInChildren<ParticleSystem>();
        }
        if (_outPortal != null) _outActivationVFX ??= _outPortal.GetComponentInChildren<ParticleSystem>();
        if (_inArea != null)
        {
            _onInArea ??= Teleport;
            _inArea.OnInAreaInteraction += _onInArea;
        }
        else Log.Warning($"PortalHandler '{Name}': no in area; nobody is teleported.");
    }

    protected override void OnDestroyed()
    {
        if (_inArea != null && _onInArea != null) _inArea.OnInAreaInteraction -= _onInArea;
    }

    public void Teleport(NPC npc)
    {
        if (_inPortal == null || _outPortal == null) return;
        _inActivationVFX?.Play();
        npc.EnterPortal(_inPortal.MovementPosition, _outPortal.MovementPosition, _portalInDuration.Value);
        StartRoutine(Exit(npc));
    }

    /// <summary>
    /// The wait before the exit. An exit started while the entry move still runs would let that move
    /// finish later and drop the human back at the out portal, so the wait is never shorter than it.
    /// </summary>
    public float ExitWait
    {
        get
        {
            float teleport = _teleportTime.Value, entry = _portalInDuration.Value;
            if (teleport >= entry) return teleport;
            if (!_warnedShortTeleport)
            {
                _warnedShortTeleport = true;
                Log.Warning($"PortalHandler '{Name}': teleport time {teleport} s is shorter than the entry move ({entry} s); waiting for the move.");
            }
            return entry;
        }
    }

    private IEnumerator Exit(NPC npc)
    {
        yield return new WaitSeconds(ExitWait);
        _outActivationVFX?.Play();
        var land = _outArea != null ? _outArea.GetRandomPositionInArea() : _outPortal!.MovementPosition;
        npc.ExitPortal(land, _portalOutDuration.Value);
    }
}
