namespace Wormfeed.Game.Presentation;

/// <summary>
/// Trails its target by exactly one frame: detached from its parent at the first frame, it takes
/// each frame the pose the target had late in the previous frame (its authored local rotation kept
/// as an offset). When the target is gone it destroys its own object.
/// </summary>
public class FollowLastFrame : Component
{
    public Transform? target;
    [RuntimeOnly] public Quaternion rotationOffset = Quaternion.Identity;
    [RuntimeOnly] public Vector3 lastFramePos;
    [RuntimeOnly] public Quaternion lastFrameRot = Quaternion.Identity;

    private bool TargetAlive => target != null && target.GameObject.IsAlive;

    protected override void OnStart()
    {
        if (!TargetAlive) { Enabled = false; return; }
        rotationOffset = Transform.LocalRotation;
        Transform.SetParent(null, keepWorld: true);
        // Start from the target's pose, not the origin, so the first frame does not jump.
        Record();
    }

    protected override void OnUpdate() => Transform.SetPositionAndRotation(lastFramePos, lastFrameRot * rotationOffset);

    protected override void OnLateUpdate()
    {
        if (!TargetAlive) { GameObject.Destroy(GameObject); return; }
        Record();
    }

    private void Record()
    {
        lastFramePos = target!.Position;
        lastFrameRot = target.Rotation;
    }
}
