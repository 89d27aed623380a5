using Tessel.Animation;

namespace Wormfeed.App.Showcase;

/// <summary>Keeps a showcase actor busy: sets its animator's bools once, and spins or bobs the object.</summary>
public sealed class ShowcaseMotion : Component
{
    public string[] Bools = Array.Empty<string>();
    public float RunSpeed = 1f;
    /// <summary>Degrees per second about Y.</summary>
    public float Spin;
    public float BobHeight;
    public float Phase;
    /// <summary>Seconds between worm bites (0: none).</summary>
    public float BiteEvery;

    private Vector3 _base;
    private float _nextBite;

    protected override void OnStart()
    {
        _base = Transform.LocalPosition;
        var a = GetComponent<Animator>();
        if (a == null) return;
        foreach (var b in Bools) a.SetBool(b, true);
        if (a.HasParameter("Speed")) a.SetFloat("Speed", RunSpeed);
        _nextBite = BiteEvery * 0.3f;
    }

    protected override void OnUpdate()
    {
        if (Spin != 0) Transform.Rotate(new Vector3(0, Spin * Time.DeltaTime, 0));
        if (BobHeight != 0) Transform.LocalPosition = _base + new Vector3(0, BobHeight * (0.5f + 0.5f * MathF.Sin(Time.Now * 3f + Phase)), 0);
        if (BiteEvery > 0 && Time.Now >= _nextBite)
        {
            _nextBite += BiteEvery;
            GetComponent<Animator>()?.SetTrigger("Eat");
        }
    }
}
