using Vellix.LevelManagement;

namespace Wormfeed.Bench.Sim;

/// <summary>
/// Drives the player as a finger on the joystick would: it asks for gameplay once the level is
/// idle, then writes the joystick's direction and speed towards the next corner of a loop.
/// </summary>
public sealed class SimPilot : Component
{
    public SharedVariable<Vector2>? JoyVector;
    public SharedVariable<float>? JoySpeed;
    public SharedVariable<Vector3>? PlayerPosition;
    public VX_GameStateVariable? GameState;
    public EventChannel? TouchStarted;
    public Vector3[] Route = Array.Empty<Vector3>();
    /// <summary>Joystick deflection, 0 to 1 (the player's speed factor makes 1 about 12 m/s).</summary>
    public float Deflection = 0.38f;
    private int _next;

    public int Laps { get; private set; }

    protected override void OnUpdate()
    {
        if (GameState != null && GameState.Value == VX_GameState.Idle) TouchStarted?.Raise();
        if (Route.Length == 0 || PlayerPosition == null) return;
        var p = PlayerPosition.Value;
        var d = Route[_next] - p;
        d.Y = 0f;
        if (d.LengthSquared() < 1f)
        {
            _next = (_next + 1) % Route.Length;
            if (_next == 0) Laps++;
            d = Route[_next] - p;
            d.Y = 0f;
        }
        float len = d.Length();
        if (JoyVector != null) JoyVector.Value = len > 1e-5f ? new Vector2(d.X, d.Z) / len : Vector2.Zero;
        if (JoySpeed != null) JoySpeed.Value = Deflection;
    }
}
