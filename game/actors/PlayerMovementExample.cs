namespace Wormfeed.Game.Actors;

/// <summary>
/// A sample mover: turns and moves its own transform straight from the joystick's variables,
/// without physics or ground probes. The game does not use it.
/// </summary>
public class PlayerMovementExample : Component
{
    public SharedVariable<float>? joySpeed;
    public SharedVariable<Vector2>? joyVector;
    public float playerSpeed = 5f;

    protected override void OnUpdate()
    {
        if (joyVector == null) return;
        var j = joyVector.Value;
        var position = Transform.Position;
        var dir = new Vector3(j.X, 0f, j.Y);
        if (!VMath.IsZero(dir)) Transform.LookAt(position + dir);
        float speed = joySpeed != null ? joySpeed.Value : 0f;
        var step = dir * speed * Time.DeltaTime * playerSpeed;
        Transform.Position = position + new Vector3(step.X, 0f, step.Z);
    }
}
