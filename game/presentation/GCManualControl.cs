using System.Runtime;

namespace Wormfeed.Game.Presentation;

/// <summary>
/// Development aid: keeps the collector from blocking full collections during play and asks for
/// a quick, non-blocking young-generation collection once every <see cref="collectInterval"/>
/// seconds of game time. Puts the collector's mode back when destroyed.
/// </summary>
public class GCManualControl : Component
{
    public float collectInterval = 5f;
    [RuntimeOnly] private int _collections;
    [RuntimeOnly] private GCLatencyMode _previousMode;
    [RuntimeOnly] private bool _modeSet;
    [RuntimeOnly] private double _lastTime = -1;

    /// <summary>Collections asked for since creation.</summary>
    public int CollectionsRequested => _collections;

    protected override void OnCreate()
    {
        _previousMode = GCSettings.LatencyMode;
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        _modeSet = true;
    }

    protected override void OnUpdate()
    {
        if (collectInterval <= 0f) return;
        double now = Host.Clock.ScaledTime;
        // Game time is a sum of frame times and almost never lands exactly on a multiple of the
        // interval, so collect in the frame that crosses (or starts on) a multiple.
        bool due = _lastTime < 0 ? now % collectInterval == 0 : Math.Floor(now / collectInterval) > Math.Floor(_lastTime / collectInterval);
        _lastTime = now;
        if (!due) return;
        _collections++;
        GC.Collect(0, GCCollectionMode.Optimized, blocking: false);
    }

    protected override void OnDestroyed()
    {
        if (_modeSet) GCSettings.LatencyMode = _previousMode;
        _modeSet = false;
    }
}
