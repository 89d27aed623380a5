namespace Wormfeed.Game.Presentation;

/// <summary>Keeps the world rotation its object had when created, whatever its parents do (restored late in each frame).</summary>
public class LockRotation : Component
{
    [RuntimeOnly] public Quaternion initialRotation = Quaternion.Identity;

    protected override void OnCreate() => initialRotation = Transform.Rotation;

    protected override void OnLateUpdate() => Transform.Rotation = initialRotation;
}
