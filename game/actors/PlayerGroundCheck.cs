using Tessel.Physics;

namespace Wormfeed.Game.Actors;

/// <summary>
/// A probe point on the player: every physics step a 1-unit ray straight down from it says
/// whether there is ground below that may be walked on. The player moves only while all of its
/// movement probes agree; other probes serve as landing points for a dropped coin.
/// </summary>
public class PlayerGroundCheck : Component
{
    public const float ProbeLength = 1f;

    // Layer masks as plain bit sets (content writes 256 for the ground layer, 8).
    internal int _whatIsGround;
    internal int _stopGround;
    [RuntimeOnly] internal bool _groundCheck;

    /// <summary>Result of the last physics step's probe.</summary>
    public bool GroundCheck => _groundCheck;

    protected override void OnFixedUpdate() => Probe();

    internal void Probe()
    {
        var origin = Transform.Position;
        // A trigger is never ground to stand on, but a trigger may mark ground that must not be walked on.
        if (!Physics.Raycast(origin, VMath.Down, ProbeLength, _whatIsGround, includeTriggers: false)) { _groundCheck = false; return; }
        _groundCheck = _stopGround == 0 || !Physics.Raycast(origin, VMath.Down, ProbeLength, _stopGround);
    }
}
