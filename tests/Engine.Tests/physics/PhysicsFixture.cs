using Tessel.Physics;

namespace Tessel.Tests.physics;

public enum Kind { Static, Kinematic, Dynamic }

/// <summary>Builds small physics scenes and records trigger callbacks as "self+other" / "self-other".</summary>
public static class PhysicsFixture
{
    public const float Dt = 0.02f;

    public static Host NewHost() => new() { RethrowHookExceptions = true };

    /// <summary>One frame of exactly one fixed step.</summary>
    public static void FixedStep(this Host host, int steps = 1)
    {
        for (int i = 0; i < steps; i++) host.Step(Dt);
    }

    /// <summary>Steps until the world has made room in the backend for the bodies it holds (a few dozen steps at most).</summary>
    public static void WarmUp(this Host host)
    {
        var physics = host.GetSystem<PhysicsSystem>();
        for (int i = 0; i < 200 && physics.Warming; i++) host.FixedStep();
        Assert.False(physics.Warming);
    }

    /// <summary>
    /// Bytes this thread allocates running <paramref name="window"/>; the least of three tries, so a
    /// one-off allocation (the backend growing a store once) is not blamed on the code under test,
    /// while a per-step allocation shows in every try.
    /// </summary>
    public static long AllocatedBy(Action window)
    {
        long least = long.MaxValue;
        for (int i = 0; i < 3 && least != 0; i++)
        {
            least = Math.Min(least, Allocated.By(window));
        }
        return least;
    }

    public static GameObject Box(string name, Vector3 pos, Vector3 size, Kind kind = Kind.Static, bool trigger = false, bool gravity = false, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, keepWorld: false);
        go.Transform.Position = pos;
        if (kind != Kind.Static)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = kind == Kind.Kinematic;
            rb.UseGravity = gravity;
        }
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return go;
    }

    public static GameObject Capsule(string name, Vector3 pos, float radius = 0.5f, float height = 2f, Kind kind = Kind.Dynamic, bool gravity = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        if (kind != Kind.Static)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = kind == Kind.Kinematic;
            rb.UseGravity = gravity;
        }
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        return go;
    }

    /// <summary>A 40 × 1 × 40 floor whose top is at y = 0.</summary>
    public static GameObject Ground(float x = 0f, float width = 40f) => Box("ground", new Vector3(x, -0.5f, 0f), new Vector3(width, 1f, 40f));

    public static TriggerLog Listen(this GameObject go, List<string> log, bool enabled = true)
    {
        var t = new TriggerLog { Log = log, Enabled = enabled };
        go.AddComponent(t);
        return t;
    }
}

public class TriggerLog : Component
{
    public List<string> Log = new();
    public bool Throw;
    protected override void OnTriggerEnter(Component other)
    {
        Log.Add($"{Name}+{other.Name}");
        if (Throw) throw new InvalidOperationException("boom");
    }
    protected override void OnTriggerExit(Component other) => Log.Add($"{Name}-{other.Name}");
}
