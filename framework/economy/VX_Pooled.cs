namespace Vellix.Utility.Pools;

/// <summary>
/// Marks a copy made by a <see cref="VX_PoolObject"/>: deactivating it returns it to its pool,
/// destroying it takes it out of the pool without a second destroy.
/// </summary>
public class VX_Pooled : Component
{
    [field: RuntimeOnly] public bool IsBeeingDestroyed { get; private set; }
    [field: RuntimeOnly] public VX_PoolObject? Pooler { get; internal set; }

    protected override void OnDisable()
    {
        // The pool's own deactivation finds the copy already free: nothing happens then.
        if (!IsBeeingDestroyed) Pooler?.Recycle(this);
    }

    protected override void OnDestroyed()
    {
        IsBeeingDestroyed = true;
        Pooler?.Remove(this);
    }
}
