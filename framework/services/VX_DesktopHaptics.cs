namespace Vellix.Vibration;

/// <summary>
/// Haptics on a desktop: there is nothing to vibrate, so every call is counted and, with
/// <see cref="Debug"/> on, written to the log as a debug line.
/// </summary>
public sealed class VX_DesktopHaptics : IVX_Haptics
{
    private readonly Host _host;

    public VX_DesktopHaptics(Host host) => _host = host;

    /// <summary>Write a "[debug]" line per call (off by default).</summary>
    public bool Debug { get; set; }
    public bool Enabled { get; private set; }
    public int PlayCount { get; private set; }
    public VX_HapticType LastPlayed { get; private set; } = VX_HapticType.None;
    public bool ContinuousRunning { get; private set; }

    public void Enable()
    {
        Enabled = true;
        if (Debug) _host.Log.Info("[debug] <color=#ffb8e0>Haptics: switched on (desktop, no device)</color>");
    }

    public void Play(VX_HapticType type)
    {
        PlayCount++;
        LastPlayed = type;
        if (Debug) _host.Log.Info("[debug] <color=#ffb8e0>Haptics: " + type.ToString() + " (desktop, no device)</color>");
    }

    public void StartContinuous(float intensity, float sharpness, float duration)
    {
        ContinuousRunning = true;
        if (Debug) _host.Log.Info("[debug] <color=#ffb8e0>Haptics: continuous start (desktop, no device)</color>");
    }

    public void StopContinuous()
    {
        ContinuousRunning = false;
        if (Debug) _host.Log.Info("[debug] <color=#ffb8e0>Haptics: continuous stop (desktop, no device)</color>");
    }
}
