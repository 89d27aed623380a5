using Tessel.Physics;

namespace Wormfeed.Game.Actors;

/// <summary>
/// Keeps the humans of one host apart without the physics solving their contacts with each other.
/// Contacts between humans were most of a crowd's physics step (about 85 % of its solid pairs),
/// so humans on the humans' layer do not collide with each other; instead each running human
/// steers away from the neighbours it overlaps, found through a hashed grid of cells rebuilt once
/// per fixed step from where the last step left everyone. Humans stay physical against the
/// ground, walls, the player, the bar, worms and traps. Allocates only when the crowd outgrows
/// its arrays (once, as a level's pools fill).
/// </summary>
public sealed class CrowdGrid
{
    /// <summary>Metres per second of push per unit of overlap (overlap over the two radii).</summary>
    public const float Strength = 12f;
    /// <summary>The push never exceeds this (metres per second).</summary>
    public const float MaxPush = 6f;
    /// <summary>Gap kept between two bodies on top of their radii.</summary>
    public const float Gap = 0.04f;
    private const float CellSize = 1.1f;   // at least the largest two radii and the gap: neighbours lie in the 3 x 3 cells around

    private readonly List<NPC> _members = new();
    private int[] _bucketStart = new int[1025];
    private int[] _order = new int[256];
    private Vector2[] _pos = new Vector2[256];
    private float[] _radius = new float[256];
    private int[] _bucketOf = new int[256];
    private int _mask = 1023;
    private long _builtAt = -1;
    private bool _layerSet;

    public int Count => _members.Count;

    internal void Add(NPC npc)
    {
        if (npc.gridIndex >= 0) return;
        npc.gridIndex = _members.Count;
        _members.Add(npc);
        _builtAt = -1;
        if (!_layerSet)
        {
            // Humans meet each other through the grid only; the first human of a host says so once.
            _layerSet = true;
            Physics.IgnoreLayerCollision(ActorLayers.Humans, ActorLayers.Humans);
        }
    }

    internal void Remove(NPC npc)
    {
        int i = npc.gridIndex;
        if (i < 0) return;
        int last = _members.Count - 1;
        var moved = _members[last];
        _members[i] = moved;
        moved.gridIndex = i;
        _members.RemoveAt(last);
        npc.gridIndex = -1;
        _builtAt = -1;
    }

    /// <summary>
    /// The steering velocity (horizontal, metres per second) that moves <paramref name="npc"/> out
    /// of the humans it overlaps, as they stood after the last physics step.
    /// </summary>
    public Vector3 Separation(NPC npc, long step)
    {
        if (npc.gridIndex < 0) return Vector3.Zero;
        if (_builtAt != step) Build(step);
        int self = npc.gridIndex;
        var p = _pos[self];
        float r = _radius[self];
        int cx = Cell(p.X), cz = Cell(p.Y);
        Vector2 push = Vector2.Zero;
        Span<int> seen = stackalloc int[9];
        int seenCount = 0;
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int b = Hash(cx + dx, cz + dz);
                // Two cells may share a bucket: visit each bucket once.
                if (seen[..seenCount].Contains(b)) continue;
                seen[seenCount++] = b;
                for (int k = _bucketStart[b], end = _bucketStart[b + 1]; k < end; k++)
                {
                    int j = _order[k];
                    if (j == self) continue;
                    var d = p - _pos[j];
                    float reach = r + _radius[j] + Gap;
                    float dd = d.LengthSquared();
                    if (dd >= reach * reach) continue;
                    float dist = MathF.Sqrt(dd);
                    // Two at one point part along a direction fixed by their order, the same every run.
                    Vector2 dir = dist > 1e-4f ? d / dist : (self < j ? Vector2.UnitX : -Vector2.UnitX);
                    push += dir * ((reach - dist) / reach);
                }
            }
        var v = push * Strength;
        float len = v.Length();
        if (len > MaxPush) v *= MaxPush / len;
        return new Vector3(v.X, 0f, v.Y);
    }

    private void Build(long step)
    {
        _builtAt = step;
        int n = _members.Count;
        if (_pos.Length < n)
        {
            int cap = Math.Max(n, _pos.Length * 2);
            _pos = new Vector2[cap]; _radius = new float[cap]; _bucketOf = new int[cap]; _order = new int[cap];
        }
        int buckets = 1024;
        while (buckets < 2 * n) buckets *= 2;
        if (_bucketStart.Length != buckets + 1) _bucketStart = new int[buckets + 1];
        _mask = buckets - 1;
        Array.Clear(_bucketStart);
        for (int i = 0; i < n; i++)
        {
            var npc = _members[i];
            var at = npc.Transform.Position;
            _pos[i] = new Vector2(at.X, at.Z);
            _radius[i] = npc.BodyRadius;
            int b = Hash(Cell(at.X), Cell(at.Z));
            _bucketOf[i] = b;
            _bucketStart[b + 1]++;
        }
        for (int b = 0; b < buckets; b++) _bucketStart[b + 1] += _bucketStart[b];
        // Fill each bucket from its end so members keep their order inside it (a stable sort).
        for (int i = n - 1; i >= 0; i--) _order[--_bucketStart[_bucketOf[i] + 1]] = i;
        // The fill moved each bucket's end (kept one slot on) back to its start: shift the starts down.
        for (int b = 0; b < buckets; b++) _bucketStart[b] = _bucketStart[b + 1];
        _bucketStart[buckets] = n;
    }

    private static int Cell(float x) => (int)MathF.Floor(x / CellSize);

    private int Hash(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & _mask;
}
