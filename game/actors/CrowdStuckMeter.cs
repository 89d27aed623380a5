using Tessel.Navigation;
using Tessel.Physics;

namespace Wormfeed.Game.Actors;

/// <summary>
/// Measures how long humans stay stuck against walls (benchmarks and crowd tests). Every window
/// (0.5 s) it looks at each active human: one that runs with a complete path towards a target
/// more than <see cref="ArriveDistance"/> away but moved less than <see cref="MinMove"/> since the
/// last look is stalled; stalled while the way to its next path corner runs into a wall within
/// <see cref="WallReach"/> of its side it is stuck, and its stuck time grows by the window until
/// it moves again. (A human held up by other humans beside a wall is stalled, not stuck.)
/// Allocates only when it first sees a human.
/// </summary>
public sealed class CrowdStuckMeter
{
    public float Window = 0.5f;
    public float MinMove = 0.25f;
    public float ArriveDistance = 6f;
    public float WallReach = 0.35f;

    private readonly SharedList<GameObject> _active;
    private readonly int _wallMask;
    private readonly Dictionary<GameObject, int> _index = new();
    private readonly List<NPC> _npcs = new();
    private readonly List<Vector3> _last = new();
    private readonly List<float> _stuck = new();
    private readonly List<float> _worst = new();
    private float _clock;

    public CrowdStuckMeter(SharedList<GameObject> active, int wallMask)
    {
        _active = active;
        _wallMask = wallMask;
    }

    /// <summary>Longest time any human has been stuck against a wall so far.</summary>
    public float MaxStuckSeconds { get; private set; }
    /// <summary>Stalled looks with a complete path, anywhere (congestion included).</summary>
    public int StalledLooks { get; private set; }
    /// <summary>Looks at humans that were running with a complete path.</summary>
    public int RunningLooks { get; private set; }
    public int Looks { get; private set; }

    /// <summary>Humans whose longest stuck time exceeded <paramref name="seconds"/>.</summary>
    public int CountStuckLongerThan(float seconds)
    {
        int n = 0;
        foreach (var w in _worst) if (w > seconds) n++;
        return n;
    }

    /// <summary>Call once per frame with the frame time and the target the crowd chases.</summary>
    public void Tick(float dt, Vector3 target)
    {
        _clock += dt;
        if (_clock < Window) return;
        _clock -= Window;
        for (int k = 0; k < _active.Count; k++)
        {
            var go = _active[k];
            if (!_index.TryGetValue(go, out int i))
            {
                var npc = go.GetComponent<NPC>();
                if (npc == null) continue;
                i = _npcs.Count;
                _index[go] = i;
                _npcs.Add(npc);
                _last.Add(go.Transform.Position);
                _stuck.Add(0f);
                _worst.Add(0f);
                continue;
            }
            Look(i, target);
        }
    }

    private void Look(int i, Vector3 target)
    {
        var npc = _npcs[i];
        var pos = npc.Transform.Position;
        var moved = pos - _last[i];
        moved.Y = 0f;
        _last[i] = pos;
        Looks++;
        var path = npc.CurrentPath;
        var toTarget = target - pos;
        toTarget.Y = 0f;
        bool running = npc.AIEnabled && npc.GameObject.ActiveInHierarchy && !npc.IsHit && !npc.Falling && npc.Grounded && npc.CurrentSpeed > 0f
            && path != null && path.Count >= 2 && path.Status == NavPathStatus.Complete && toTarget.Length() > ArriveDistance;
        if (!running) { _stuck[i] = 0f; return; }
        RunningLooks++;
        bool stalled = moved.Length() < MinMove;
        if (stalled) StalledLooks++;
        bool intoWall = false;
        if (stalled)
        {
            var way = path![1] - pos;
            way.Y = 0f;
            float radius = npc.Collider is CapsuleCollider c ? c.Radius : 0.5f;
            intoWall = !VMath.IsZero(way)
                && Physics.Raycast(pos + new Vector3(0f, 1f, 0f), VMath.Normalized(way), radius + WallReach, _wallMask, includeTriggers: false);
        }
        _stuck[i] = stalled && intoWall ? _stuck[i] + Window : 0f;
        if (_stuck[i] > _worst[i]) _worst[i] = _stuck[i];
        if (_stuck[i] > MaxStuckSeconds) MaxStuckSeconds = _stuck[i];
    }
}
