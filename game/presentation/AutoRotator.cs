namespace Wormfeed.Game.Presentation;

/// <summary>
/// Turns its object about <see cref="axis"/> at <see cref="angularSpeed"/> degrees per second of
/// game time, composing the turn with the object's own axes. Random speed and axis are drawn
/// from the host's generator at the first frame.
/// </summary>
public class AutoRotator : Component
{
    public bool randomSpeed;
    public float angularSpeed = 90f;
    public float angularSpeedMin = 45f;
    public float angularSpeedMax = 180f;
    public bool randomAxis;
    public Vector3 axis = new(0f, 1f, 0f);
    public RotationSpace space = RotationSpace.Self;

    protected override void OnStart()
    {
        var rng = Host.Random;
        if (randomSpeed)
        {
            float max = MathF.Max(angularSpeedMin, angularSpeedMax);
            angularSpeed = rng.Range(angularSpeedMin, max);
        }
        if (randomAxis) axis = rng.OnUnitSphere();
    }

    protected override void OnUpdate()
    {
        var turn = VMath.Euler(axis * (angularSpeed * Time.DeltaTime));
        if (space == RotationSpace.World) Transform.Rotation = Transform.Rotation * turn;
        else Transform.LocalRotation = Transform.LocalRotation * turn;
    }
}
