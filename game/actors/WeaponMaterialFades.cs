using Tessel.Rendering;

namespace Wormfeed.Game.Actors;

/// <summary>
/// Frame-by-frame fades of one material float on scaled game time, several at once. Each fade
/// moves the float's current value towards its target by the share of its duration elapsed, one
/// step per frame (the first when it starts, with nothing elapsed); a fade ends the frame after it
/// reached its target, and a looping one then starts the opposite fade (target 1 after 0, else 0).
/// Fades are structs in a list that only grows, so running fades allocate nothing.
/// </summary>
internal sealed class WeaponMaterialFades
{
    private struct Fade
    {
        public float Target, Start, Elapsed;
        public long StartFrame;
        public bool Loops;
    }

    private readonly List<Fade> _fades = new(64);
    private readonly float _duration;

    public WeaponMaterialFades(float duration) => _duration = duration;

    /// <summary>Room for <paramref name="fades"/> at once, so that starting them allocates nothing.</summary>
    public void Reserve(int fades) => _fades.EnsureCapacity(fades);

    /// <summary>Fades under way.</summary>
    public int Count => _fades.Count;

    public void Start(Material? material, string property, float target, bool loops)
    {
        var f = new Fade { Target = target, Start = Time.Now, StartFrame = Time.FrameCount, Loops = loops };
        if (f.Elapsed < _duration) Step(material, property, ref f);
        _fades.Add(f);
    }

    public void Clear() => _fades.Clear();

    /// <summary>Advances every fade started before this frame; <paramref name="keepLooping"/> lets ending looping fades start their opposite.</summary>
    public void Update(Material? material, string property, bool keepLooping)
    {
        long frame = Time.FrameCount;
        for (int i = 0; i < _fades.Count; i++)
        {
            var f = _fades[i];
            if (f.StartFrame == frame) continue;
            if (f.Elapsed < _duration)
            {
                f.Elapsed = Time.Now - f.Start;
                Step(material, property, ref f);
                _fades[i] = f;
                continue;
            }
            _fades.RemoveAt(i);
            i--;
            if (f.Loops && keepLooping) Start(material, property, f.Target == 0f ? 1f : 0f, true);
        }
    }

    private void Step(Material? material, string property, ref Fade f)
    {
        if (material == null) return;
        float t = VMath.Clamp01(f.Elapsed / _duration);
        float v = material.GetFloat(property);
        material.SetFloat(property, v + (f.Target - v) * t);
    }
}
