namespace Wormfeed.Game.Presentation;

/// <summary>Late in each frame, points its forward axis at the referenced object, then turns by <see cref="postRotation"/>.</summary>
public class LookAtTargetObject : Component
{
    public GameObjectReference target = new();
    public Vector3 worldUp = new(0f, 1f, 0f);
    public Vector3 postRotation;

    protected override void OnLateUpdate()
    {
        var t = target?.Value;
        if (t == null) return;
        var up = worldUp.LengthSquared() == 0f ? VMath.Up : worldUp;
        Transform.Rotation = VMath.LookRotation(t.Transform.Position - Transform.Position, up) * VMath.Euler(postRotation);
    }
}
