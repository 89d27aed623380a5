using Tessel.Core;

namespace Tessel.Input;

/// <summary>
/// Plays a recording back into a host: before each frame the driver asks <see cref="BeginFrame"/>
/// for the recorded frame time (the recorded pauses are applied there, between frames, as they
/// happened), the input step takes the recorded input, and at the end of every frame that the
/// recording hashed the state hash is compared. The first frame whose hash differs is kept and
/// reported once through <see cref="Diverged"/>; the replay goes on.
/// </summary>
public sealed class InputReplay : EngineSystem, IInputPlayback
{
    // Where the recorder sits, so both hash at the same point of the frame's end.
    public override int Order => -999;

    private InputRecording? _recording;
    private int _next, _nextPause, _nextCap;

    /// <summary>The first frame whose state hash differed from the recording's (-1: none so far).</summary>
    public long FirstDivergence { get; private set; } = -1;
    public ulong RecordedHash { get; private set; }
    public ulong ReplayedHash { get; private set; }
    /// <summary>State hashes compared so far, and how many of them matched.</summary>
    public int HashesChecked { get; private set; }
    public int HashesMatched { get; private set; }
    /// <summary>The per-second hashes this replay computed, by frame (for comparing two replays).</summary>
    public List<(long frame, ulong hash)> Trace { get; } = new();
    public bool Finished => _recording == null || _next >= _recording.Steps.Count;
    public int FramesPlayed => _next;

    /// <summary>Frame, recorded hash, replayed hash: raised once, at the first divergence.</summary>
    public event Action<long, ulong, ulong>? Diverged;

    public void Start(InputRecording recording)
    {
        _recording = recording;
        _next = _nextPause = _nextCap = 0;
        Trace.Clear();
        Trace.Capacity = Math.Max(Trace.Capacity, recording.Hashes.Count);
        Host.Input.Playback = this;
    }

    /// <summary>
    /// Call before stepping each frame: applies the pauses recorded before it and the recorded cap on
    /// fixed steps, and gives the time to step. False once the recording has no more frames (live input then resumes).
    /// </summary>
    public bool BeginFrame(out float delta)
    {
        delta = 0f;
        if (_recording == null || _next >= _recording.Steps.Count) return false;
        long frame = Host.Clock.FrameCount + 1;
        var pauses = _recording.Pauses;
        while (_nextPause < pauses.Count && pauses[_nextPause].frame <= frame)
        {
            Host.SetPaused(pauses[_nextPause].paused);
            _nextPause++;
        }
        var caps = _recording.StepCaps;
        while (_nextCap < caps.Count && caps[_nextCap].frame <= frame)
        {
            Host.Clock.MaxFixedStepsPerFrame = caps[_nextCap].steps;
            _nextCap++;
        }
        delta = _recording.Steps[_next].Delta;
        return true;
    }

    bool IInputPlayback.Next(ref InputFrame frame)
    {
        if (_recording == null || _next >= _recording.Steps.Count) return false;
        var step = _recording.Steps[_next];
        // A host that is not at the recorded frame is not replaying that run.
        if (step.FrameNumber != Host.Clock.FrameCount) Diverge(Host.Clock.FrameCount, 0, 0);
        frame = step.Input;
        _next++;
        return true;
    }

    protected internal override void OnFrameEnd()
    {
        if (_recording == null) return;
        long frame = Host.Clock.FrameCount;
        if (frame % InputRecorder.HashPeriod != 0 || _next > _recording.Steps.Count) return;
        if (!_recording.Hashes.TryGetValue(frame, out ulong recorded)) return;
        ulong replayed = StateHash.Compute(Host);
        Trace.Add((frame, replayed));
        HashesChecked++;
        if (replayed == recorded) HashesMatched++;
        else Diverge(frame, recorded, replayed);
    }

    private void Diverge(long frame, ulong recorded, ulong replayed)
    {
        if (FirstDivergence >= 0) return;
        FirstDivergence = frame;
        RecordedHash = recorded;
        ReplayedHash = replayed;
        Diverged?.Invoke(frame, recorded, replayed);
    }
}
