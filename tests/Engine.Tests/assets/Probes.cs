/*
 * Supplies the components and value types that the content tests name in their JSON and inspect
 * afterwards. Their member names and declaration order are part of the tests, because expected
 * error messages list them.
 */
using Tessel.Assets;

namespace Tessel.Tests.assets;

public enum ProbeMood { Calm, Angry, Sleepy }
[Flags] public enum ProbeBits { None = 0, A = 1, B = 2, C = 4 }

[Serializable]
public class ProbeGear
{
    /// <summary>
    /// Differs from the 5 that KindProbe sets, so a merge into the existing object can be told from
    /// a freshly made one.
    /// </summary>
    public int level = 1;
    public List<float> steps = new();
    public ProbeMood mood;
}

[Serializable] public class ProbeShape { public float size = 1; }
[Serializable] public class ProbeBall : ProbeShape { public float bounce; }

/// <summary>One field of every kind content can write.</summary>
public class KindProbe : Component
{
    /// <summary>
    /// The unknown-field message lists the members from i to path in this order, so new fields
    /// belong after them.
    /// </summary>
    public int i; public float f; public double d; public long l; public byte b; public bool flag; public string? text = "default";
    public ProbeMood mood; public ProbeBits bits;
    public Vector2 v2; public Vector3 v3; public Quaternion q; public Color color;
    public int[]? ints; public List<string> names = new(); public Vector3[]? path;
    public ProbeGear gear = new() { level = 5 };
    public ProbeGear? spare;
    public ProbeShape? shape;
    public IntReference count = new();
    public FloatReference rate = new();
    public CallbackList onHit = new();
    public IntVariable? variable;
    [LayerBits] public int hitLayers;
    public GameObject? prefab;
    public KindProbe? prefabProbe;
    public Transform? anchor;
    public LinkProbe? link;
    public object? loose;
    private float _secret;
    public float Secret => _secret;
    public float Auto { get; set; }
    /// <summary>
    /// Content may not write this field: the loader answers as if it did not exist and leaves it
    /// out of the field list.
    /// </summary>
    [RuntimeOnly] public int runtimeOnly;
}

public class LinkProbe : Component
{
    public GameObject? target;
    public LinkProbe? peer;
    public Transform? child;
    public IntVariable? shared;
    public int hits;
    public ProbeMood lastMood;
    public void Hit(int n) => hits += n;
    public void Ping() => hits++;
    public void Feel(ProbeMood m) => lastMood = m;
}

/// <summary>Writes hook names to a per-host log, with the authored label, and checks fields are set before any hook.</summary>
public class OrderProbe : Component
{
    public string label = "";
    /// <summary>
    /// A hook that ran before the label was set would log "?" in its place, which makes a wrong
    /// order visible in the log.
    /// </summary>
    private void Add(string s) => Host.Local<List<string>>().Add($"{(label.Length > 0 ? label : "?")}.{s}");
    protected override void OnCreate() => Add("create");
    protected override void OnEnable() => Add("enable");
    protected override void OnStart() => Add("start");
    protected override void OnDisable() => Add("disable");
}

