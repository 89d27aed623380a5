using Tessel.Physics;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Actors;

/// <summary>
/// The area behind a locked gate where humans gather. Its box colliders sit on the area's own
/// object: on the first frame they take the authored world box (the centre made relative to the
/// parent's position, turned back against the parent's Y angle). Unlocking frees every human it
/// recorded and switches the area off 0.1 s later.
/// </summary>
public class GateArea : GizmoArea
{
    // The delayed call's delegate, made with the component: a named call's is made by reflection
    // at its first scheduling, in the middle of play.
    [RuntimeOnly] private readonly Action _disableArea;

    public GateArea() => _disableArea = DisableArea;

    public const string DisableAreaMethod = nameof(DisableArea);

    private bool _unlocked;
    private BoxCollider? _areaCollider;
    private BoxCollider? _groundCheckCollider;
    private List<NPC> _npcsInGate = new();

    public bool Unlocked => _unlocked;
    public IReadOnlyList<NPC> NpcsInGate => _npcsInGate;

    /// <summary>Fills the authored fields of an area built in code.</summary>
    public void Configure(Vector3 center, Vector3 size, BoxCollider? areaCollider, BoxCollider? groundCheckCollider)
    {
        _center = center;
        _size = size;
        _areaCollider = areaCollider;
        _groundCheckCollider = groundCheckCollider;
    }

    protected override void OnStart()
    {
        var parent = Transform.Parent;
        var parentPos = parent != null ? parent.LocalPosition : Vector3.Zero;
        float parentY = parent != null ? parent.LocalEulerAngles.Y : 0f;
        Place(_areaCollider, parentPos, parentY);
        Place(_groundCheckCollider, parentPos, parentY);
    }

    private void Place(BoxCollider? c, Vector3 parentPos, float parentY)
    {
        if (c == null) return;
        c.Center = _center - parentPos;
        c.Size = _size;
        c.Transform.LocalRotation = VMath.Euler(0f, 360f - parentY, 0f);
    }

    protected override void OnTriggerEnter(Component other)
    {
        var npc = other.GetComponent<NPC>();
        if (npc != null) _npcsInGate.Add(npc);
    }

    /// <summary>Frees the recorded humans in order and switches the area off 0.1 s later.</summary>
    public void UnlockArea()
    {
        _unlocked = true;
        for (int i = 0; i < _npcsInGate.Count; i++)
        {
            var npc = _npcsInGate[i];
            if (npc == null) continue;
            npc.FreeNPCFromGate();
        }
        Schedule(DisableAreaMethod, _disableArea, 0.1f);
    }

    public void DisableArea() => GameObject.SetActive(false);
}
