/*
 * Runs each drop through one cycle: a request takes a drop from the pool, a trigger starts its
 * collection, and completion announces it and recycles it. The pool exists only between OnEnable
 * and OnDisable, and the methods that spawn or collect return early when it is null. The timer,
 * tap and proximity paths all meet in Collect, which plays the optional animation and hands over
 * to CompleteCollect. Delay timers run as routines of the manager, while animations are played
 * with the drop as caller, so stopping one kind does not stop the other.
 */
using System.Collections;
using Vellix.Utility;
using Vellix.Utility.Pools;
using Tessel.Rendering;

namespace Vellix.Economy;

/// <summary>
/// Spawns world drops on request, plays their spawn animation, and collects them after a delay, on
/// a tap or when a collector comes near; each collected drop is announced with its data and returns
/// to the pool. A request beyond the pool's capacity takes over the oldest drop.
/// </summary>
public class VX_DropManager : Component
{
    public enum CollectMode { Delay = 0, Tap = 1, Proximity = 2 }

    /// <summary>
    /// Read once, when OnEnable builds the pool; a later change takes effect at the next enable.
    /// </summary>
    public IntReference maxObjects = new(100);
    public VX_Drop? dropTemplate;
    public FloatReference objectRadius = new(0.5f);
    public CollectMode collectMode = CollectMode.Delay;
    public FloatReference delay = new(1f);
    /// <summary>Tap radius in pixels.</summary>
    public FloatReference screenRadius = new(50f);
    public FloatReference collectRadius = new(0.5f);
    public GameObject? collector;
    public bool pickableDuringSpawnAnimation = true;
    public VX_DropAnimation? spawnAnimation;
    public VX_DropAnimation? collectAnimation;
    public EventChannel<VX_DropData>? requestSpawn;
    public bool useInstancer;
    public EventChannel<VX_DropData>? onDropCollectedEvent;
    public EventChannel<VX_DropData>? onDropCollectedEventInstancer;

    [RuntimeOnly] private VX_DynamicPool<VX_Drop>? pool;
    /// <summary>
    /// Snapshot of the active drops for one frame's checks. Without a collect animation, Collect
    /// recycles at once and would change the pool's active set during the loop.
    /// </summary>
    [RuntimeOnly] private readonly List<VX_Drop> frameDrops = new();
    [RuntimeOnly] private Func<VX_Drop>? create;
    [RuntimeOnly] private Action<VX_Drop>? destroy, show, hide;

    public float DropRadius => objectRadius.Value;
    public VX_DynamicPool<VX_Drop>? Pool => pool;

    protected override void OnEnable()
    {
        if (dropTemplate == null) Host.Log.Warning($"VX_DropManager on '{Name}': no drop template; spawn requests are dropped.");
        create ??= CreateDrop;
        destroy ??= static d => GameObject.Destroy(d.GameObject);
        show ??= static d => d.GameObject.SetActive(true);
        hide ??= static d => d.GameObject.SetActive(false);
        pool = new VX_DynamicPool<VX_Drop>(Math.Max(0, maxObjects.Value), 0, create, destroy, show, hide);
        Listen<VX_DropData>(requestSpawn, SpawnNew);
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        var p = pool;
        // Cleared before the pool empties, so a Collect or SpawnNew reached during Clear returns
        // at once.
        pool = null;
        p?.Clear();
    }

    private VX_Drop CreateDrop() => GameObject.Instantiate(dropTemplate!, Transform);

    public void SpawnNew(VX_DropData data)
    {
        if (pool == null || dropTemplate == null) return;
        // Resolved before the pool is touched, so a rejected request neither takes a drop nor
        // displaces the oldest.
        if (!WorldPoint(data, out var position)) return;
        // A full pool takes over its oldest drop: one already being collected is finished first,
        // so a drop the player picked up is never lost to the takeover.
        if (pool.InactivesCount == 0 && pool.Count >= pool.Capacity)
        {
            var oldest = pool.OldestActive;
            if (oldest != null && oldest.BeingCollected) CompleteCollect(oldest);
        }
        var drop = pool.Get();
        if (drop == null) return;

        // A drop taken over drops whatever it was doing for its previous spawn.
        drop.StopAllRoutines();
        // This timer belongs to the manager, so the drop's StopAllRoutines does not reach it; left
        // running, it would collect the new spawn on the old schedule.
        if (drop.delayRoutine != null) { StopRoutine(drop.delayRoutine); drop.delayRoutine = null; }
        drop.BeingCollected = false;
        drop.Pickable = true;

        // Position and value are set before the animation is played, because the bounce takes its
        // start point from the current position.
        drop.Transform.Position = position;
        drop.SetValue(data.value);
        if (spawnAnimation != null)
        {
            if (pickableDuringSpawnAnimation) spawnAnimation.PlayRoutine(drop, drop, null);
            else
            {
                // Holds off taps and proximity only; Collect does not test Pickable, so a delay
                // can still collect the drop during its animation.
                drop.Pickable = false;
                spawnAnimation.PlayRoutine(drop, drop, () => drop.Pickable = true);
            }
        }
        // The delay counts from the spawn, not from the end of the animation: with a delay of 1 s
        // and a 0.5 s bounce, the drop rests for about 0.5 s.
        if (collectMode == CollectMode.Delay) drop.delayRoutine = StartRoutine(WaitForDelay(drop));
    }

    // Requests are world points; a screen point is taken to the ground plane at the manager's height.
    private bool WorldPoint(in VX_DropData data, out Vector3 position)
    {
        position = data.position;
        if (!data.screenPosition) return true;
        var cam = Camera.Main;
        if (cam != null)
        {
            var ray = cam.ScreenPointToRay(new Vector2(data.position.X, data.position.Y));
            float y = Transform.Position.Y;
            // A ray almost parallel to the ground would make the division below blow up.
            if (MathF.Abs(ray.Direction.Y) > 1e-6f)
            {
                // Steps along the ray to the manager's height: from Y 10 down to 0 with direction
                // Y -0.5, d is 20. With direction Y +0.5, d is -20, so the plane lies behind the
                // ray and the request is refused.
                float d = (y - ray.Origin.Y) / ray.Direction.Y;
                if (d > 0f) { position = ray.Origin + ray.Direction * d; return true; }
            }
        }
        Host.Log.Warning($"VX_DropManager on '{Name}': the screen point {data.position} of a drop request meets no ground; request dropped.");
        return false;
    }

    public IEnumerator WaitForDelay(VX_Drop o)
    {
        yield return new WaitSeconds(delay.Value);
        // Cleared first, or Collect would try to stop the very routine that is calling it.
        o.delayRoutine = null;
        Collect(o);
    }

    protected override void OnUpdate()
    {
        if (pool == null || pool.ActivesCount == 0) return;
        switch (collectMode)
        {
            case CollectMode.Tap:
            {
                var touches = VX_InputHelper.GetTouches();
                if (touches.Count == 0) return;
                var cam = Camera.Main;
                if (cam == null) return;
                var position = touches[0].Position;
                pool.CopyActives(frameDrops);
                for (int i = 0; i < frameDrops.Count; i++) CheckTap(frameDrops[i], position, cam);
                frameDrops.Clear();
                break;
            }
            case CollectMode.Proximity:
            {
                if (collector is null || !collector.IsAlive) return;
                var at = collector.Transform.Position;
                pool.CopyActives(frameDrops);
                for (int i = 0; i < frameDrops.Count; i++) CheckProximity(frameDrops[i], at);
                frameDrops.Clear();
                break;
            }
        }
    }

    public void CheckTap(VX_Drop o, Vector2 position, Camera cam)
    {
        if (!o.Pickable || o.BeingCollected) return;
        var p = cam.WorldToScreenPoint(o.Transform.Position);
        if (p.Z <= 0f) return;   // behind the camera
        float r = screenRadius.Value;
        // Squared distances avoid a root, and the edge is excluded: at radius 50, a drop 30 by 40
        // pixels away gives 2500 < 2500 and is not collected.
        if (Vector2.DistanceSquared(new Vector2(p.X, p.Y), position) < r * r)
        {
            Collect(o);
            VX_InputHelper.MarkUsed();   // later readers lose the touch; other drops under it still count
        }
    }

    public void CheckProximity(VX_Drop o, Vector3 collectorPosition)
    {
        if (!o.Pickable || o.BeingCollected) return;
        float r = collectRadius.Value;
        if (Vector3.DistanceSquared(o.Transform.Position, collectorPosition) < r * r) Collect(o);
    }

    /// <summary>
    /// Repeated calls and drops no longer active in the pool are ignored, so one spawn starts at
    /// most one collection.
    /// </summary>
    public void Collect(VX_Drop o)
    {
        if (pool == null || o == null || o.BeingCollected || !pool.IsActive(o)) return;
        o.BeingCollected = true;
        if (o.delayRoutine != null) { StopRoutine(o.delayRoutine); o.delayRoutine = null; }
        if (collectAnimation == null) { CompleteCollect(o); return; }
        o.StopAllRoutines();   // a running spawn animation ends without its completion
        // A null result is taken to mean that no animation started, so the collection is completed
        // here instead of waiting for a callback.
        if (collectAnimation.PlayRoutine(o, o, () => CompleteCollect(o)) == null) CompleteCollect(o);
    }

    public void CompleteCollect(VX_Drop o)
    {
        // A drop already recycled is not announced twice, for instance when a takeover completed
        // it before its animation ended.
        if (pool == null || !pool.IsActive(o)) return;
        o.BeingCollected = false;
        var channel = useInstancer ? onDropCollectedEventInstancer : onDropCollectedEvent;
        // The data is read and raised before Recycle, while position and value still belong to
        // this spawn.
        channel?.Raise(o.GetData());
        pool.Recycle(o);
    }
}
