namespace Wormfeed.Game.Actors;

/// <summary>One end of a portal pair: shows the look of its kind and gives the point humans move into or out of.</summary>
public class Portal : Component
{
    internal PortalType _portalType;
    internal Transform? _portalMovementPoint;
    internal GameObject? _outPortalVisual;
    internal GameObject? _inPortalVisual;

    public PortalType PortalType => _portalType;
    public Transform? PortalMovementPoint => _portalMovementPoint;

    protected override void OnStart()
    {
        _outPortalVisual?.SetActive(false);
        _inPortalVisual?.SetActive(false);
        if (_portalType == PortalType.out_portal) _outPortalVisual?.SetActive(true);
        else if (_portalType == PortalType.in_portal) _inPortalVisual?.SetActive(true);
    }

    /// <summary>The movement point's world position (the portal's own when it has none).</summary>
    public Vector3 MovementPosition => _portalMovementPoint != null ? _portalMovementPoint.Position : Transform.Position;
}
