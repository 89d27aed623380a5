namespace Wormfeed.Game.Actors;

/// <summary>
/// Per-host counter that gives each new human a different starting phase of its 0.5 s path
/// timer, so a crowd placed in one frame does not recompute all its paths in one frame.
/// </summary>
internal sealed class NpcPathPhase
{
    private const int Slots = 30;
    private int _next;

    public float NextOffset(float period)
    {
        int slot = _next++ % Slots;
        return period * slot / Slots;
    }
}
