using System.Numerics;
using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>
/// Bursts and streams of small soft discs (or meshes) with colour and size over their life.
/// Particles live in a fixed pool of <see cref="MaxParticles"/>; a full pool emits no more.
/// Simulated every frame on scaled time, headless too; drawn only in a window.
/// </summary>
public sealed class ParticleSystem : Component, IRegistryItem
{
    public bool PlayOnEnable = true;
    public bool Looping;
    /// <summary>Seconds of emission per cycle.</summary>
    public float Duration = 1f;
    /// <summary>Particles emitted at once when a cycle starts.</summary>
    public int Burst = 20;
    /// <summary>Particles per second during a cycle.</summary>
    public float EmissionRate;
    public int MaxParticles = 128;
    public float LifetimeMin = 0.5f, LifetimeMax = 0.9f;
    public float SpeedMin = 2f, SpeedMax = 4f;
    /// <summary>Speed over life: how fast a particle moves at the end of its life, as a share of its speed (1: unchanged).</summary>
    public float EndSpeed = 1f;
    public float StartSize = 0.18f, EndSize = 0.04f;
    public Color StartColor = Color.Hex("#ffe066");
    public Color EndColor = Color.Hex("#ff8c42").WithAlpha(0f);
    /// <summary>Multiplies gravity (−9.81 on Y).</summary>
    public float GravityScale = 1f;
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag = 0.5f;
    public ParticleShape Shape = ParticleShape.Hemisphere;
    public float ShapeRadius = 0.2f;
    /// <summary>Half-angle of the cone shape, degrees, around the object's +Y.</summary>
    public float ConeAngle = 30f;
    /// <summary>Particles stay where they were emitted when the object moves (else they follow it).</summary>
    public bool WorldSpace = true;
    /// <summary>Draw each particle as this mesh (tinted by the particle colour) instead of a disc.</summary>
    public Mesh? Mesh;
    /// <summary>Edge softness of disc particles, 0 (hard) to 1.</summary>
    public float Softness = 0.35f;

    private struct Particle { public Vector3 Pos, Vel; public float Age, Life; public float Spin; }

    [RuntimeOnly] private Particle[]? _pool;
    [RuntimeOnly] private int _alive;
    [RuntimeOnly] private bool _emitting;
    [RuntimeOnly] private float _cycleTime, _emitCarry;
    [RuntimeOnly] private int _registryIndex = -1;
    int IRegistryItem.RegistryIndex { get => _registryIndex; set => _registryIndex = value; }
    // Counted in the render system's room (see RenderSystem.KnowParticles).
    [RuntimeOnly] internal bool known;
    [RuntimeOnly] internal int knownSlots;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot cycle has ended and its particles have died.</summary>
    public bool IsPlaying => _emitting || (_alive > 0 && !_stopped);
    public bool IsEmitting => _emitting;
    public int ParticleCount => _alive;
    [RuntimeOnly] private bool _stopped = true;

    // Part of a template switched off (a power's trail): its store and the frame's room for its
    // particles are made with the copy, not when it first comes on in play.
    internal override void PrepareWhileOff()
    {
        EnsurePool();
        Host.GetSystem<RenderSystem>().KnowParticles(this);
    }

    protected override void OnEnable()
    {
        // Made with the system, not at its first play in the middle of a level.
        EnsurePool();
        Host.GetSystem<RenderSystem>().AddParticles(this);
        if (PlayOnEnable) Play();
    }

    internal override void Removed() => Host.GetSystem<RenderSystem>().ForgetParticles(this);

    protected override void OnDisable()
    {
        Host.GetSystem<RenderSystem>().RemoveParticles(this);
        _emitting = false;
        _stopped = true;
        _alive = 0;
    }

    /// <summary>Starts a cycle: the burst now, then the rate for <see cref="Duration"/> (repeating when looping).</summary>
    public void Play()
    {
        EnsurePool();
        _emitting = true;
        _stopped = false;
        _cycleTime = 0;
        _emitCarry = 0;
        Emit(Burst);
    }

    /// <summary>Stops emitting; live particles finish their life.</summary>
    public void Stop() { _emitting = false; _stopped = true; }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _alive = 0;

    /// <summary>Emits <paramref name="count"/> particles now (as many as the pool has room for).</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var rng = Host.GetSystem<RenderSystem>().ParticleRandom;
        var origin = WorldSpace ? Transform.Position : Vector3.Zero;
        var rot = WorldSpace ? Transform.Rotation : Quaternion.Identity;
        for (int i = 0; i < count && _alive < _pool!.Length; i++)
        {
            Vector3 dir = Direction(rng);
            ref var p = ref _pool[_alive++];
            p.Pos = origin + Vector3.Transform(dir * ShapeRadius * rng.Value(), rot);
            p.Vel = Vector3.Transform(dir, rot) * rng.Range(SpeedMin, SpeedMax);
            p.Age = 0;
            p.Life = MathF.Max(0.01f, rng.Range(LifetimeMin, LifetimeMax));
            p.Spin = rng.Range(0f, MathF.Tau);
        }
    }

    private Vector3 Direction(RandomGenerator rng)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere: return rng.OnUnitSphere();
            case ParticleShape.Hemisphere:
            {
                var d = rng.OnUnitSphere();
                return d.Y < 0 ? new Vector3(d.X, -d.Y, d.Z) : d;
            }
            default:
            {
                float a = ConeAngle * VMath.Deg2Rad * MathF.Sqrt(rng.Value());
                float phi = rng.Range(0f, MathF.Tau);
                return new Vector3(MathF.Sin(a) * MathF.Cos(phi), MathF.Cos(a), MathF.Sin(a) * MathF.Sin(phi));
            }
        }
    }

    private void EnsurePool()
    {
        int n = Math.Max(1, MaxParticles);
        if (_pool == null || _pool.Length != n) { _pool = new Particle[n]; _alive = 0; }
    }

    internal void Simulate(float dt)
    {
        if (_pool == null || dt <= 0) return;
        if (_emitting)
        {
            _cycleTime += dt;
            if (EmissionRate > 0)
            {
                _emitCarry += EmissionRate * dt;
                int n = (int)_emitCarry;
                _emitCarry -= n;
                if (n > 0) Emit(n);
            }
            if (_cycleTime >= Duration)
            {
                if (Looping) { _cycleTime -= Duration; if (Burst > 0) Emit(Burst); }
                else _emitting = false;
            }
        }
        var g = new Vector3(0, -9.81f * GravityScale * dt, 0);
        float keep = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < _alive; )
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _pool[i] = _pool[--_alive]; continue; }
            p.Vel = (p.Vel + g) * keep;
            p.Pos += p.Vel * (dt * (1f + (EndSpeed - 1f) * (p.Age / p.Life)));
            i++;
        }
        if (!_emitting && _alive == 0) _stopped = true;
    }

    internal void Collect(RenderQueue q)
    {
        if (_pool == null || _alive == 0) return;
        var world = WorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _pool[i];
            float t = p.Age / p.Life;
            float size = StartSize + (EndSize - StartSize) * t;
            var col = Color.Lerp(StartColor, EndColor, t);
            var pos = WorldSpace ? p.Pos : Vector3.Transform(p.Pos, world);
            if (Mesh != null)
            {
                var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(p.Spin + p.Age * 3f) * Matrix4x4.CreateTranslation(pos);
                q.AddColored(Mesh, m, col);
            }
            else q.AddSprite(pos, size, col, billboard: true, Softness);
        }
    }
}
