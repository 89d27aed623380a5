namespace Wormfeed.Game.Presentation;

/// <summary>Development aid: turns its object (a camera rig) about its own up axis at 120° per second of game time.</summary>
public class DevCameraRotator : Component
{
    public const float DegreesPerSecond = 120f;

    protected override void OnUpdate() => Transform.Rotation = Transform.Rotation * VMath.Euler(0f, DegreesPerSecond * Time.DeltaTime, 0f);
}
