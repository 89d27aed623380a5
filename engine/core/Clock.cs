namespace Tessel.Core;

/// <summary>The host's clocks. Scaled values are constant within a frame; a new time scale applies from the next frame.</summary>
public sealed class Clock
{
    public const float DefaultFixedStep = 0.02f;
    public const float MaxFrameTime = 1f / 3f;

    public long FrameCount { get; internal set; }
    public double ScaledTime { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedStep { get; set; } = DefaultFixedStep;
    public bool InFixedStep { get; internal set; }
    internal double FixedAccumulator;

    /// <summary>
    /// At most this many fixed steps per frame (0: no cap beyond <see cref="MaxFrameTime"/>). A
    /// longer frame counts only the scaled time those steps cover: game time falls behind wall
    /// time instead of asking for ever more steps from frames that the steps themselves made long.
    /// </summary>
    public int MaxFixedStepsPerFrame { get; set; }

    /// <summary>Scaled seconds dropped by the step cap since start (time the game fell behind).</summary>
    public double DroppedTime { get; private set; }

    /// <summary>Fixed steps run since start; a step's hooks and the physics step that follows share one number.</summary>
    public long FixedStepCount { get; internal set; }

    private float _timeScale = 1f, _pendingScale = 1f;

    /// <summary>The current frame's scale; a write takes effect from the next frame.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _pendingScale = value < 0f ? 0f : value;
    }

    /// <summary>The scale that the next frame will use.</summary>
    public float PendingTimeScale => _pendingScale;

    internal void BeginFrame(float unscaledDelta)
    {
        _timeScale = _pendingScale;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        float counted = Math.Min(unscaledDelta, MaxFrameTime);
        float scaled = counted * _timeScale;
        if (MaxFixedStepsPerFrame > 0)
        {
            // The accumulator may reach the cap exactly, never beyond it.
            float room = (float)Math.Max(0.0, MaxFixedStepsPerFrame * (double)FixedStep - FixedAccumulator);
            if (scaled > room) { DroppedTime += scaled - room; scaled = room; }
        }
        DeltaTime = scaled;
        ScaledTime += DeltaTime;
        FixedAccumulator += DeltaTime;
    }
}
