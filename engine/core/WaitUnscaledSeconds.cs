using System.Collections;

namespace Tessel.Core;

/// <summary>Waits this many seconds of unscaled time.</summary>
public sealed class WaitUnscaledSeconds
{
    public float Seconds;
    public WaitUnscaledSeconds(float seconds) => Seconds = seconds;
}
