using System.Numerics;
using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>
/// The host's rendering state: the enabled cameras, lights, renderers, shadows and particle
/// systems. Particle systems advance every frame in both modes (after the frame hooks, on scaled
/// time); drawing happens only when a window backend is attached.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    public override int Order => 900;

    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<BlobShadow> _shadows = new();
    private readonly List<ParticleSystem> _particles = new();
    internal readonly RenderQueue Queue = new();
    internal IRenderBackend? Backend;
    /// <summary>Particles draw from their own generator so effects never shift the game's random sequence.</summary>
    internal readonly RandomGenerator ParticleRandom = new(0x5eed_fa11UL);

    /// <summary>Draw coarser models (<see cref="Model.Lod"/>) when they are small on screen.</summary>
    public bool UseLods { get => Queue.UseLods; set => Queue.UseLods = value; }

    /// <summary>Draw the big opaque meshes (the ground) after the rest (see <see cref="RenderQueue.BigLast"/>).</summary>
    public bool BigLast { get; set; } = true;

    /// <summary>Draw each batch's instances nearest first (see <see cref="RenderQueue.SortOpaque"/>).</summary>
    public bool NearFirst { get => Queue.NearFirst; set => Queue.NearFirst = value; }

    /// <summary>Draw the blob shadows (off: the benches' look at what they cost).</summary>
    public bool DrawShadows { get; set; } = true;

    /// <summary>Draw statistics of the last frame drawn.</summary>
    public int LastDrawnInstances { get; private set; }
    public int LastCulled { get; private set; }

    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].GameObject.Tag == Camera.MainCameraTag) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The light that lights the scene (the first enabled one), or null for the default light.</summary>
    public Light? MainLight => _lights.Count > 0 ? _lights[0] : null;

    internal void AddCamera(Camera c) => Add(_cameras, c);
    internal void RemoveCamera(Camera c) => Remove(_cameras, c, ordered: true);
    internal void AddLight(Light l) => Add(_lights, l);
    internal void RemoveLight(Light l) => Remove(_lights, l, ordered: true);
    // A renderer keeps its room in the batches while it is switched off, and gives it back when it
    // is destroyed: pooled copies (a worm's coins, a crowd put back) switched on in play, more at
    // once than ever before, then find it made when the pool made them (while the level loads).
    // Without a window nothing is drawn and no room is made.
    // The list of renderers gets the same rule as the shadows' below.
    private int _knownRenderers;

    internal void AddRenderer(Renderer r)
    {
        if (Known.Add(ref r.known, ref _knownRenderers)) Known.Room(_renderers, _knownRenderers);
        Add(_renderers, r);
        if (Backend != null) r.Reserve(Queue);
    }

    internal void RemoveRenderer(Renderer r) => Remove(_renderers, r, ordered: false);

    internal void ForgetRenderer(Renderer r)
    {
        r.Unreserve(Queue);
        Known.Remove(ref r.known, ref _knownRenderers);
    }
    // Shadows and particles size the frame's disc list when they come into play. Shadows of pooled
    // copies (a crowd put back, a human landing) come on in play above the most shown at once so
    // far: the room follows every shadow that has been on and still exists, so a level's pools
    // get theirs while it loads.
    private int _knownShadows;

    internal void AddShadow(BlobShadow s)
    {
        if (Known.Add(ref s.known, ref _knownShadows))
        {
            Known.Room(_shadows, _knownShadows);
            ReserveSprites();
        }
        Add(_shadows, s);
    }
    internal void RemoveShadow(BlobShadow s) => Remove(_shadows, s, ordered: false);
    internal void ForgetShadow(BlobShadow s) => Known.Remove(ref s.known, ref _knownShadows);
    internal void AddParticles(ParticleSystem p)
    {
        KnowParticles(p);
        Add(_particles, p);
        ReserveSprites();
    }

    // Particle systems made and not destroyed, on or off, and the particles they may show at once:
    // the list and the frame's sprites have room for all of them.
    private int _knownParticles, _knownParticleSlots;
    internal int KnownParticleSlots => _knownParticleSlots;

    internal void KnowParticles(ParticleSystem p)
    {
        if (!Known.Add(ref p.known, ref _knownParticles)) return;
        p.knownSlots = Math.Max(1, p.MaxParticles);
        _knownParticleSlots += p.knownSlots;
        _particles.EnsureCapacity(_knownParticles);
        ReserveSprites();
    }

    internal void ForgetParticles(ParticleSystem p)
    {
        if (Known.Remove(ref p.known, ref _knownParticles)) _knownParticleSlots -= p.knownSlots;
    }

    private void ReserveSprites()
    {
        int n = Math.Max(_shadows.Count, _knownShadows);
        int slots = 0;
        for (int i = 0; i < _particles.Count; i++) slots += Math.Max(1, _particles[i].MaxParticles);
        Queue.ReserveSprites(n + Math.Max(slots, _knownParticleSlots));
    }

    internal void RemoveParticles(ParticleSystem p) => Remove(_particles, p, ordered: false);

    private static void Add<T>(List<T> list, T item) where T : class, IRegistryItem
    {
        if (item.RegistryIndex >= 0) return;
        item.RegistryIndex = list.Count;
        list.Add(item);
    }

    // Unordered lists swap the last item into the hole; ordered ones (cameras, lights: first wins) shift.
    private static void Remove<T>(List<T> list, T item, bool ordered) where T : class, IRegistryItem
    {
        int i = item.RegistryIndex;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item)) return;
        item.RegistryIndex = -1;
        if (ordered)
        {
            list.RemoveAt(i);
            for (int k = i; k < list.Count; k++) list[k].RegistryIndex = k;
        }
        else
        {
            int last = list.Count - 1;
            if (i != last) { list[i] = list[last]; list[i].RegistryIndex = i; }
            list.RemoveAt(last);
        }
    }

    protected internal override void OnAfterUpdate()
    {
        float dt = Host.Clock.DeltaTime;
        for (int i = 0; i < _particles.Count; i++) _particles[i].Simulate(dt);
    }

    /// <summary>The clear colour of the main camera (or a light sky blue).</summary>
    public Color ClearColor => MainCamera?.ClearColor ?? Color.Hex("#9fd8f2");

    /// <summary>Fills the queue for the main camera; false when there is nothing to look through.</summary>
    internal bool BuildFrame(out Camera camera)
    {
        camera = MainCamera!;
        if (camera == null) return false;
        var q = Queue;
        float focal = camera.ScreenSize.Y / (2f * MathF.Tan(camera.FieldOfView * VMath.Deg2Rad * 0.5f));
        q.Begin(camera.ViewProjection, camera.Transform.Position, camera.Transform.Forward, camera.FrustumCulling, focal);
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.Visible) r.Collect(q);
        }
        if (DrawShadows)
            for (int i = 0; i < _shadows.Count; i++)
                if (_shadows[i].Resolve(out var c, out float radius, out float opacity))
                    q.AddSprite(c, radius, new Color(0.08f, 0.06f, 0.14f, opacity), billboard: false, softness: 0.75f);
        for (int i = 0; i < _particles.Count; i++) _particles[i].Collect(q);
        q.SortTransparent();
        q.SortOpaque();
        LastDrawnInstances = q.Drawn;
        LastCulled = q.Culled;
        return true;
    }

    protected internal override void OnDraw3D()
    {
        if (Backend == null) return;
        Queue.BigLast = BigLast && Backend.CanDrawBigLast;
        if (!BuildFrame(out var cam)) return;
        Backend.Draw(this, cam, Queue);
    }

    protected internal override void OnShutdown()
    {
        Backend?.Release();
    }
}

/// <summary>An item of one of the render system's lists, knowing its slot.</summary>
internal interface IRegistryItem
{
    int RegistryIndex { get; set; }
}
