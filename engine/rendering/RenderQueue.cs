using System.Numerics;
using System.Runtime.InteropServices;
using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>One instance of a mesh as the shader reads it (128 bytes).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct MeshInstance
{
    public Matrix4x4 Model;
    public Vector4 Color;
    /// <summary>blink, flash, fill, rim</summary>
    public Vector4 Props;
    /// <summary>rgb fill colour, w = 1 for unlit</summary>
    public Vector4 FillColor;
    public Vector4 FlashColor;
}

/// <summary>A soft disc: on the ground (shadows) or facing the camera (particles). 48 bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct SpriteInstance
{
    /// <summary>xyz centre, w radius</summary>
    public Vector4 PosSize;
    public Vector4 Color;
    /// <summary>x: 0 ground disc, 1 billboard; y: softness (0 hard edge … 1 soft throughout)</summary>
    public Vector4 Params;
}

internal sealed class MeshBatch
{
    public readonly Mesh Mesh;
    public readonly Texture? Texture;
    public MeshInstance[] Items = new MeshInstance[16];
    /// <summary>Each item's depth along the camera's view, and the items' drawing order (nearest first once sorted).</summary>
    public float[] Depths = new float[16];
    public int[] Order = new int[16];
    public int Count;
    /// <summary>Renderers that may draw into this batch, switched-off ones too until they are destroyed (its arrays hold at least as many).</summary>
    public int Registered;

    /// <summary>Grows the arrays to hold <paramref name="count"/> instances (when renderers come into play, not while drawing).</summary>
    public void Reserve(int count)
    {
        if (count <= Items.Length) return;
        int size = Items.Length;
        while (size < count) size *= 2;
        Array.Resize(ref Items, size);
        Array.Resize(ref Depths, size);
        Array.Resize(ref Order, size);
    }

    public void Add(in MeshInstance inst, float depth)
    {
        if (Count == Items.Length)
        {
            Array.Resize(ref Items, Items.Length * 2);
            Array.Resize(ref Depths, Items.Length);
            Array.Resize(ref Order, Items.Length);
        }
        Depths[Count] = depth;
        Order[Count] = Count;
        Items[Count++] = inst;
    }
    public MeshBatch(Mesh mesh, Texture? texture) { Mesh = mesh; Texture = texture; }
}

internal struct TransparentItem
{
    public Mesh Mesh;
    public Texture? Texture;
    public MeshInstance Instance;
    public float Depth;
}

/// <summary>
/// What one frame draws, gathered from the renderers: opaque instances batched by mesh, big opaque
/// ones (the ground, long walls) kept for after them, see-through ones kept for a back-to-front
/// pass, and soft discs. Culls by the camera's frustum with bounding spheres. Reused every frame:
/// its arrays only grow, so steady frames allocate nothing.
/// </summary>
internal sealed class RenderQueue
{
    private readonly List<MeshBatch> _table = new();
    private readonly Dictionary<(Mesh, Texture), MeshBatch> _textured = new();
    private readonly List<MeshBatch> _active = new();
    private TransparentItem[] _late = new TransparentItem[16];
    private int _lateCount;
    private TransparentItem[] _transparent = new TransparentItem[16];
    private int _transparentCount;
    private SpriteInstance[] _sprites = new SpriteInstance[64];
    private int _spriteCount;
    private readonly Vector4[] _planes = new Vector4[6];
    private Vector3 _cameraPos, _cameraForward;
    private float _focalPixels;
    /// <summary>Draw coarser models when they are small on screen.</summary>
    public bool UseLods = true;
    /// <summary>
    /// Opaque meshes at least <see cref="LateRadius"/> big draw after the others. The ground lies
    /// under everything: drawn last, the depth test spares shading it wherever something stands
    /// on it, which on software GL is most of a frame's pixel work. Ties at equal depth go to
    /// what was drawn first, so a mark flush with the ground stays on top of it.
    /// </summary>
    public bool BigLast = true;
    public float LateRadius = 12f;

    public IReadOnlyList<MeshBatch> Batches => _active;
    /// <summary>The most instances the enabled renderers could draw at once, as reserved (see <see cref="Reserve"/>).</summary>
    public int ReservedInstances { get; private set; }
    /// <summary>Big opaque instances, drawn after the batches (see <see cref="BigLast"/>).</summary>
    public int LateCount => _lateCount;
    public TransparentItem[] Late => _late;
    public int TransparentCount => _transparentCount;
    public TransparentItem[] Transparent => _transparent;
    public int SpriteCount => _spriteCount;
    public SpriteInstance[] Sprites => _sprites;
    public int Culled { get; private set; }
    public int Drawn { get; private set; }

    public void Begin(Matrix4x4 viewProjection, Vector3 cameraPos, Vector3 cameraForward, bool cull = true, float focalPixels = 0f)
    {
        _focalPixels = focalPixels;
        for (int i = 0; i < _active.Count; i++) _active[i].Count = 0;
        _active.Clear();
        _transparentCount = 0;
        _lateCount = 0;
        _spriteCount = 0;
        Culled = 0; Drawn = 0;
        _cameraPos = cameraPos; _cameraForward = cameraForward;
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = Norm(c4 + c1); _planes[1] = Norm(c4 - c1);
        _planes[2] = Norm(c4 + c2); _planes[3] = Norm(c4 - c2);
        _planes[4] = Norm(c4 + c3); _planes[5] = Norm(c4 - c3);
        if (!cull) for (int i = 0; i < 6; i++) _planes[i] = new Vector4(0, 0, 0, float.MaxValue);
    }

    private static Vector4 Norm(Vector4 p)
    {
        float l = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
        return l > 0 ? p / l : p;
    }

    /// <summary>How many pixels tall something of this height at this point stands on screen (infinite when LODs are off).</summary>
    public float ScreenHeight(Vector3 at, float height)
    {
        if (!UseLods || _focalPixels <= 0f) return float.PositiveInfinity;
        float depth = Vector3.Dot(at - _cameraPos, _cameraForward);
        return depth <= 1e-3f ? float.PositiveInfinity : height * _focalPixels / depth;
    }

    /// <summary>False when the sphere lies wholly outside the camera's frustum.</summary>
    public bool IsVisible(Vector3 centre, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) { Culled++; return false; }
        }
        return true;
    }

    public void Add(Mesh mesh, in Matrix4x4 world, Material? material)
    {
        var c = Vector3.Transform(mesh.BoundsCenter, world);
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        float radius = mesh.BoundsRadius * MathF.Max(sx, MathF.Max(sy, sz));
        if (!IsVisible(c, radius)) return;
        AddUnculled(mesh, world, material, BigLast && radius >= LateRadius);
    }

    public void AddUnculled(Mesh mesh, in Matrix4x4 world, Material? material, bool late = false)
    {
        if (mesh.TriangleCount == 0) return;
        Drawn++;
        var inst = new MeshInstance { Model = world };
        if (material != null)
        {
            var col = material.Color;
            inst.Color = new Vector4(col.R, col.G, col.B, col.A);
            inst.Props = new Vector4(material.Blink, material.Flash, material.Fill, material.Rim);
            var f = material.FillColor;
            inst.FillColor = new Vector4(f.R, f.G, f.B, material.Unlit ? 1f : 0f);
            var fl = material.FlashColor;
            inst.FlashColor = new Vector4(fl.R, fl.G, fl.B, 1f);
        }
        else
        {
            inst.Color = Vector4.One;
            inst.Props = new Vector4(0, 0, 0, 1);
            inst.FlashColor = new Vector4(1, 0.16f, 0.16f, 1);
        }
        if (inst.Color.W < 0.999f)
        {
            if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
            ref var t = ref _transparent[_transparentCount++];
            t.Mesh = mesh; t.Texture = material?.Texture; t.Instance = inst;
            t.Depth = Vector3.Dot(world.Translation - _cameraPos, _cameraForward);
            return;
        }
        if (late)
        {
            if (_lateCount == _late.Length) Array.Resize(ref _late, _late.Length * 2);
            ref var l = ref _late[_lateCount++];
            l.Mesh = mesh; l.Texture = material?.Texture; l.Instance = inst;
            return;
        }
        var batch = material?.Texture is { } tex ? TexturedBatch(mesh, tex) : BatchFor(mesh);
        if (batch.Count == 0) _active.Add(batch);
        batch.Add(inst, Vector3.Dot(world.Translation - _cameraPos, _cameraForward));
    }

    private MeshBatch TexturedBatch(Mesh mesh, Texture tex)
    {
        if (!_textured.TryGetValue((mesh, tex), out var b)) _textured[(mesh, tex)] = b = new MeshBatch(mesh, tex);
        return b;
    }

    /// <summary>A mesh tinted by a plain colour, culled by its bounds (particles).</summary>
    public void AddColored(Mesh mesh, in Matrix4x4 world, Color color)
    {
        if (!IsVisible(Vector3.Transform(mesh.BoundsCenter, world), mesh.BoundsRadius * new Vector3(world.M11, world.M12, world.M13).Length())) return;
        Drawn++;
        var inst = new MeshInstance
        {
            Model = world,
            Color = new Vector4(color.R, color.G, color.B, 1f),
            Props = new Vector4(0, 0, 0, 1),
            FlashColor = new Vector4(1, 0.16f, 0.16f, 1),
        };
        var batch = BatchFor(mesh);
        if (batch.Count == 0) _active.Add(batch);
        batch.Add(inst, Vector3.Dot(world.Translation - _cameraPos, _cameraForward));
    }

    /// <summary>
    /// Counts a renderer that may draw <paramref name="mesh"/> (<paramref name="delta"/> −1 when
    /// it leaves) and sizes the mesh's batch for all of them now, so that a crowd that comes into
    /// view or switches detail level mid-play finds room already made.
    /// </summary>
    public void Reserve(Mesh mesh, int delta)
    {
        var b = BatchFor(mesh);
        b.Registered = Math.Max(0, b.Registered + delta);
        ReservedInstances = Math.Max(0, ReservedInstances + delta);
        b.Reserve(b.Registered);
        if (_active.Capacity < _table.Count) _active.Capacity = _table.Count * 2;
    }

    /// <summary>Room for <paramref name="count"/> soft discs a frame (shadows, particles).</summary>
    public void ReserveSprites(int count)
    {
        if (count <= _sprites.Length) return;
        int size = _sprites.Length;
        while (size < count) size *= 2;
        Array.Resize(ref _sprites, size);
    }

    private MeshBatch BatchFor(Mesh mesh)
    {
        if (mesh.BatchOwner != this || mesh.BatchSlot < 0)
        {
            mesh.BatchOwner = this;
            mesh.BatchSlot = _table.Count;
            _table.Add(new MeshBatch(mesh, null));
        }
        return _table[mesh.BatchSlot];
    }

    public void AddSprite(Vector3 centre, float radius, Color color, bool billboard, float softness)
    {
        if (!IsVisible(centre, radius)) return;
        if (_spriteCount == _sprites.Length) Array.Resize(ref _sprites, _sprites.Length * 2);
        _sprites[_spriteCount++] = new SpriteInstance
        {
            PosSize = new Vector4(centre, radius),
            Color = new Vector4(color.R, color.G, color.B, color.A),
            Params = new Vector4(billboard ? 1 : 0, softness, 0, 0),
        };
    }

    // A cached delegate: sorting an array with a comparer object makes a new delegate per call.
    private static readonly Comparison<TransparentItem> FarFirst = static (a, b) => b.Depth.CompareTo(a.Depth);

    /// <summary>Sorts the see-through draws back to front.</summary>
    public void SortTransparent() => _transparent.AsSpan(0, _transparentCount).Sort(FarFirst);

    /// <summary>
    /// Orders each batch's instances nearest first (<see cref="MeshBatch.Order"/>): in a crowd the
    /// humans in front then hide the ones behind from the pixel shader by the depth test, where
    /// drawn in any order most of them would be shaded and then covered.
    /// </summary>
    public bool NearFirst = true;

    public void SortOpaque()
    {
        if (!NearFirst) return;
        for (int i = 0; i < _active.Count; i++)
        {
            var b = _active[i];
            if (b.Count > 1) Array.Sort(b.Depths, b.Order, 0, b.Count);
        }
    }
}
