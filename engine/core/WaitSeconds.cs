using System.Collections;

namespace Tessel.Core;

/// <summary>Waits this many seconds of scaled time (never ends at time scale 0).</summary>
public sealed class WaitSeconds
{
    public float Seconds;
    public WaitSeconds(float seconds) => Seconds = seconds;
}
