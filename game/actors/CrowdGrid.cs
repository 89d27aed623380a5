using Tessel.Physics;

namespace Wormfeed.Game.Actors;

/// <summary>
/// Keeps the humans of one host apart without the physics solving their contacts with each other.
/// Contacts between humans were most of a crowd's physics step (about 85 % of its solid pairs),
/// so humans on the humans' layer do not collide with each other. Instead, once per fixed step,
/// after every human has written its running velocity and before the world steps, the grid takes
/// where each runner would stand after the step and pushes overlapping pairs apart (a few passes
/// over the neighbours a hashed grid of cells gives), then turns the corrected places back into
/// velocities. Humans that do not run this step (waiting, lying, carried) hold their ground and
/// the others part round them; the player is such a fixed disc too, so a crowd never presses into
/// him. Humans stay physical against the ground, walls, the player, the bar, worms and traps.
/// Allocates only when the crowd outgrows its arrays (once, as a level's pools fill).
/// </summary>
public sealed class CrowdGrid
{
    /// <summary>Gap kept between two bodies on top of their radii.</summary>
    public const float Gap = 0.04f;
    /// <summary>Radius of the player's body as the crowd keeps clear of it.</summary>
    public const float PlayerRadius = 0.4f;
    /// <summary>Passes over the overlapping pairs per step (each pass parts every pair fully).</summary>
    public const int Passes = 3;
    /// <summary>No runner is made faster than this by the parting (metres per second).</summary>
    public const float MaxSpeed = 9f;
    /// <summary>A human this much beyond touching the player counts as at his side.</summary>
    private const float AtPlayerMargin = 0.3f;
    // Larger than the largest two radii and the gap plus what runners move in a step: neighbours lie in the 3 x 3 cells around.
    private const float CellSize = 1.5f;
    /// <summary>How much nearer than this two humans listed apart may be pushed in one step's passes (the parting moves them centimetres).</summary>
    private const float PairMargin = 0.3f;

    private readonly List<NPC> _members = new();
    private int[] _bucketStart = new int[4097];
    private int[] _order = new int[256];
    private Vector2[] _from = new Vector2[256], _to = new Vector2[256];
    private float[] _radius = new float[256];
    private int[] _bucketOf = new int[256];
    private bool[] _runs = new bool[256];
    private bool[] _atPlayer = new bool[256];
    private int[] _pairStart = new int[257];
    private int[] _pairs = new int[2048];
    private Vector2 _playerAt;
    private bool _hasPlayer;
    private int[] _cellX = new int[256], _cellZ = new int[256];
    private int _minX, _minZ, _width = 1, _height = 1;
    /// <summary>Cells of the dense grid at most (a crowd over 1.5 km across shares its border cells).</summary>
    private const int MaxCells = 1 << 20;
    private bool _attached;
    private SharedVariable<Vector3>? _player;
    private Action<float>? _solve;

    public int Count => _members.Count;
    /// <summary>Scratch for the humans' wall tests (one per host).</summary>
    internal readonly List<Collider> Overlaps = new();
    /// <summary>Pairs parted in the last step (diagnostics).</summary>
    public int LastParted { get; private set; }

    internal void Add(NPC npc, PhysicsSystem physics, SharedVariable<Vector3>? player)
    {
        if (npc.gridIndex >= 0) return;
        npc.gridIndex = _members.Count;
        _members.Add(npc);
        Room(_members.Count);
        _player ??= player;
        if (_attached) return;
        // Humans meet each other through the grid only; the first human of a host says so once.
        _attached = true;
        Physics.IgnoreLayerCollision(ActorLayers.Humans, ActorLayers.Humans);
        _solve = Solve;
        physics.BeforeStep += _solve;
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
    }

    private void Solve(float dt)
    {
        int n = _members.Count;
        LastParted = 0;
        if (n == 0 || !(dt > 0f)) return;
        _hasPlayer = _player != null;
        if (_hasPlayer) { var p = _player!.Value; _playerAt = new Vector2(p.X, p.Z); }
        Build(n, dt);
        bool any = false;
        for (int i = 0; i < n && !any; i++) any = _runs[i];
        if (!any) return;
        FindPairs(n);
        Vector2 player = _playerAt;
        bool hasPlayer = _hasPlayer;
        int parted = 0;
        for (int pass = 0; pass < Passes; pass++)
        {
            int before = parted;
            for (int i = 0; i < n; i++)
            {
                if (!_runs[i]) continue;
                if (hasPlayer) parted += PartFrom(i, player, PlayerRadius);
                for (int k = _pairStart[i], end = _pairStart[i + 1]; k < end; k++) parted += Part(i, _pairs[k]);
            }
            // A pass that parted nothing moved nothing: the next ones would find the same.
            if (parted == before) break;
        }
        LastParted = parted;
        float inv = 1f / dt;
        for (int i = 0; i < n; i++)
        {
            if (!_runs[i]) continue;
            var rb = _members[i].Rigidbody!;
            var v = rb.Velocity;
            var flat = (_to[i] - _from[i]) * inv;
            if (_atPlayer[i])
            {
                // Whatever the parting asked, a human at the player's side never moves into him.
                var n2 = _playerAt - _from[i];
                float l2 = n2.LengthSquared();
                if (l2 > 1e-8f)
                {
                    n2 /= MathF.Sqrt(l2);
                    float into = Vector2.Dot(flat, n2);
                    if (into > 0f) flat -= n2 * into;
                }
            }
            float len = flat.Length();
            if (len > MaxSpeed) flat *= MaxSpeed / len;
            if (flat.X != v.X || flat.Y != v.Z) rb.Velocity = new Vector3(flat.X, v.Y, flat.Y);
        }
    }

    /// <summary>
    /// Lists, once per step, the neighbours each runner may meet in the passes: those the hashed grid
    /// gives that stand within reach plus a margin of where the runner would go. The passes then walk
    /// flat lists instead of the grid three times over. A pair of runners is listed once, under the
    /// lower index; the grid's order is kept, so a run parts the same way every time.
    /// </summary>
    private void FindPairs(int n)
    {
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            _pairStart[i] = count;
            if (!_runs[i]) continue;
            var at = _to[i];
            float ri = _radius[i];
            int cx = Math.Clamp(_cellX[i] - _minX, 0, _width - 1), cz = Math.Clamp(_cellZ[i] - _minZ, 0, _height - 1);
            int x0 = Math.Max(cx - 1, 0), x1 = Math.Min(cx + 1, _width - 1);
            for (int dz = -1; dz <= 1; dz++)
            {
                int z = cz + dz;
                if ((uint)z >= (uint)_height) continue;
                for (int k = _bucketStart[Bucket(x0, z)], end = _bucketStart[Bucket(x1, z) + 1]; k < end; k++)
                {
                    int j = _order[k];
                    if (j == i || (_runs[j] && j < i)) continue;
                    float reach = ri + _radius[j] + Gap + PairMargin;
                    if (Vector2.DistanceSquared(at, _to[j]) >= reach * reach) continue;
                    if (count == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
                    _pairs[count++] = j;
                }
            }
        }
        _pairStart[n] = count;
    }

    /// <summary>Parts runner <paramref name="i"/> from human <paramref name="j"/> (half each when both run); 1 when they overlapped.</summary>
    private int Part(int i, int j)
    {
        var d = _to[i] - _to[j];
        float reach = _radius[i] + _radius[j] + Gap;
        float dd = d.LengthSquared();
        if (dd >= reach * reach) return 0;
        float dist = MathF.Sqrt(dd);
        // Two on one spot part along a direction fixed by their order, the same every run.
        var dir = dist > 1e-4f ? d / dist : (i < j ? Vector2.UnitX : -Vector2.UnitX);
        float c = reach - dist;
        if (_runs[j])
        {
            // One at the player's side holds and the one behind it gives way: the crowd's press
            // must not reach the player through the human between them.
            float share = _atPlayer[i] == _atPlayer[j] ? 0.5f : _atPlayer[i] ? 0f : 1f;
            _to[i] += dir * (share * c);
            _to[j] -= dir * ((1f - share) * c);
        }
        else _to[i] += dir * c;
        return 1;
    }

    /// <summary>Parts runner <paramref name="i"/> from a fixed disc (the player).</summary>
    private int PartFrom(int i, Vector2 at, float radius)
    {
        var d = _to[i] - at;
        float reach = _radius[i] + radius + Gap;
        float dd = d.LengthSquared();
        if (dd >= reach * reach || dd < 1e-8f) return 0;
        float dist = MathF.Sqrt(dd);
        _to[i] += d / dist * (reach - dist);
        return 1;
    }

    /// <summary>Close pairs a member may have, as room is made ahead: a crowd bunching up grows nothing in the step.</summary>
    private const int PairsPerMember = 8;

    // Room for n members is made as they join (a crowd switched on at a spawn or coming back), not
    // in the physics step the first time that many run.
    private void Room(int n)
    {
        if (_from.Length < n)
        {
            int cap = Math.Max(n, _from.Length * 2);
            _from = new Vector2[cap]; _to = new Vector2[cap]; _radius = new float[cap];
            _bucketOf = new int[cap]; _order = new int[cap]; _runs = new bool[cap]; _atPlayer = new bool[cap];
            _pairStart = new int[cap + 1]; _cellX = new int[cap]; _cellZ = new int[cap];
        }
        if (_pairs.Length < n * PairsPerMember) Array.Resize(ref _pairs, Math.Max(n * PairsPerMember, _pairs.Length * 2));
    }

    private void Build(int n, float dt)
    {
        Room(n);
        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        for (int i = 0; i < n; i++)
        {
            var npc = _members[i];
            var at = npc.Transform.Position;
            var p = new Vector2(at.X, at.Z);
            _from[i] = p;
            bool runs = npc.RanThisStep && npc.Rigidbody != null;
            _runs[i] = runs;
            if (runs) { var v = npc.Rigidbody!.Velocity; p += new Vector2(v.X, v.Z) * dt; }
            _to[i] = p;
            float r = npc.BodyRadius;
            _radius[i] = r;
            float touch = r + PlayerRadius + Gap + AtPlayerMargin;
            _atPlayer[i] = _hasPlayer && Vector2.DistanceSquared(_from[i], _playerAt) < touch * touch;
            // Cells by where the step starts: a runner moves less than a cell's slack in one step.
            int cx = Cell(at.X), cz = Cell(at.Z);
            _cellX[i] = cx; _cellZ[i] = cz;
            if (cx < minX) minX = cx;
            if (cx > maxX) maxX = cx;
            if (cz < minZ) minZ = cz;
            if (cz > maxZ) maxZ = cz;
        }
        // One bucket per cell of the rectangle the crowd covers, row by row: the three cells of a
        // row next to a runner are one run of the sorted members. A crowd spread wider than the
        // cap (somebody far off the level) shares the border cells; the distance test still holds.
        long w = (long)maxX - minX + 1, h = (long)maxZ - minZ + 1;
        if (w * h > MaxCells) { w = Math.Min(w, 1024); h = Math.Max(1, MaxCells / w); }
        _minX = minX; _minZ = minZ; _width = (int)w; _height = (int)h;
        int buckets = _width * _height;
        if (_bucketStart.Length < buckets + 1) _bucketStart = new int[Math.Max(buckets + 1, _bucketStart.Length * 2)];
        Array.Clear(_bucketStart, 0, buckets + 1);
        for (int i = 0; i < n; i++)
        {
            int b = Bucket(_cellX[i] - _minX, _cellZ[i] - _minZ);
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

    private int Bucket(int x, int z) => Math.Clamp(z, 0, _height - 1) * _width + Math.Clamp(x, 0, _width - 1);
}
