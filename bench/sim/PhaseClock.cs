using System.Diagnostics;
using Tessel.Physics;

namespace Wormfeed.Bench.Sim;

/// <summary>
/// Splits a frame into its stages with timestamps taken by three probe systems that run first,
/// between the order-0 systems (physics, tweens) and the later ones, and last in each stage.
/// Milliseconds are summed from the last <see cref="Reset"/>.
/// </summary>
public sealed class PhaseClock
{
    /// <summary>Fixed, frame and late hooks, delayed calls and routines, first-frame hooks (navigation included).</summary>
    public double Hooks;
    /// <summary>Our physics step (backend world and our layer, as the system times itself).</summary>
    public double PhysicsWorld, PhysicsLayer;
    /// <summary>Our layer's part of the physics step, by phase.</summary>
    public double SyncIn, SyncOut, Triggers, Callbacks;
    /// <summary>The physics step's before-step handlers (the crowd's parting), run ahead of the world step.</summary>
    public double BeforeStep;
    public double Tweens;
    /// <summary>Everything else between the stages: input and UI, animators, camera rig, render queue, audio, destruction.</summary>
    public double Systems;
    public int PhysicsSteps;
    /// <summary>The whole step (first probe at frame start to last probe at frame end) of the last frame, and summed.</summary>
    public double LastStepMs, StepMs;
    private long _frameStart;
    /// <summary>Bytes allocated on this thread in each stage.</summary>
    public long HooksBytes, PhysicsBytes, TweensBytes, SystemsBytes;

    private long _mark, _markBytes;
    private PhysicsSystem? _physics;

    public static PhaseClock Attach(Host host)
    {
        var clock = new PhaseClock { _physics = host.GetSystem<PhysicsSystem>() };
        host.GetSystem<First>().Clock = clock;
        host.GetSystem<Middle>().Clock = clock;
        host.GetSystem<Last>().Clock = clock;
        return clock;
    }

    public void Reset()
    {
        Hooks = PhysicsWorld = PhysicsLayer = Tweens = Systems = StepMs = 0;
        SyncIn = SyncOut = Triggers = Callbacks = BeforeStep = 0;
        PhysicsSteps = 0;
        HooksBytes = PhysicsBytes = TweensBytes = SystemsBytes = 0;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private void Lap(ref double into, ref long bytes)
    {
        long now = Stopwatch.GetTimestamp();
        long b = GC.GetAllocatedBytesForCurrentThread();
        into += Ms(now - _mark);
        bytes += b - _markBytes;
        _mark = now;
        _markBytes = b;
    }

    private void Start()
    {
        _mark = Stopwatch.GetTimestamp();
        _frameStart = _mark;
        _markBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public abstract class Probe : EngineSystem
    {
        public PhaseClock? Clock;
    }

    public sealed class First : Probe
    {
        public override int Order => int.MinValue;
        protected internal override void OnFrameStart() => Clock?.Start();
        protected internal override void OnFixedStep(float dt) => Clock?.Lap(ref Clock.Hooks, ref Clock.HooksBytes);
        protected internal override void OnAfterUpdate() => Clock?.Lap(ref Clock.Hooks, ref Clock.HooksBytes);
        protected internal override void OnAfterLateUpdate() => Clock?.Lap(ref Clock.Hooks, ref Clock.HooksBytes);
        protected internal override void OnFrameEnd() => Clock?.Lap(ref Clock.Systems, ref Clock.SystemsBytes);
    }

    public sealed class Middle : Probe
    {
        public override int Order => 1;
        protected internal override void OnFixedStep(float dt)
        {
            if (Clock == null) return;
            // The physics system times itself (and leaves the bench's mirror out); the rest of the span is the mirror.
            var t = Clock._physics!.LastTimings;
            Clock.PhysicsWorld += t.World;
            Clock.PhysicsLayer += t.Layer;
            Clock.SyncIn += t.SyncIn;
            Clock.SyncOut += t.SyncOut;
            Clock.Triggers += t.Triggers;
            Clock.Callbacks += t.Callbacks;
            Clock.BeforeStep += t.Before;
            Clock.PhysicsSteps++;
            // The span since the first probe is the physics step and the mirror; the mirror counts its own bytes.
            long b = GC.GetAllocatedBytesForCurrentThread();
            Clock.PhysicsBytes += b - Clock._markBytes;
            Clock._mark = Stopwatch.GetTimestamp();
            Clock._markBytes = b;
        }
        protected internal override void OnAfterUpdate() => Clock?.Lap(ref Clock.Tweens, ref Clock.TweensBytes);
    }

    public sealed class Last : Probe
    {
        public override int Order => int.MaxValue;
        protected internal override void OnFrameStart() => Clock?.Lap(ref Clock.Systems, ref Clock.SystemsBytes);
        protected internal override void OnFixedStep(float dt) => Clock?.Lap(ref Clock.Systems, ref Clock.SystemsBytes);
        protected internal override void OnAfterUpdate() => Clock?.Lap(ref Clock.Systems, ref Clock.SystemsBytes);
        protected internal override void OnAfterLateUpdate() => Clock?.Lap(ref Clock.Systems, ref Clock.SystemsBytes);
        protected internal override void OnFrameEnd()
        {
            if (Clock == null) return;
            Clock.Lap(ref Clock.Systems, ref Clock.SystemsBytes);
            Clock.LastStepMs = Ms(Clock._mark - Clock._frameStart);
            Clock.StepMs += Clock.LastStepMs;
        }
    }
}
