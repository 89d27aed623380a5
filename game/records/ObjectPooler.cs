namespace Wormfeed.Game.Records;

/// <summary>
/// Copies of a template made up front and switched on and off instead of created and destroyed.
/// When every copy is in use it grows by one; it never shrinks.
/// </summary>
public class ObjectPooler
{
    private readonly GameObject _pooledObject;
    private readonly List<GameObject> _pool;
    private readonly Transform? _poolParent;

    public ObjectPooler(GameObject objectToPool, int amountToPool, Transform? parent)
    {
        _pool = new List<GameObject>(Math.Max(amountToPool, 0));
        _pooledObject = objectToPool;
        _poolParent = parent;
        for (int i = 0; i < amountToPool; i++)
        {
            var copy = GameObject.Instantiate(_pooledObject, _poolParent);
            copy.SetActive(false);
            _pool.Add(copy);
        }
    }

    /// <summary>Copies not in use (inactive).</summary>
    public int FreeCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _pool.Count; i++)
                if (_pool[i] != null && !_pool[i].ActiveInHierarchy) n++;
            return n;
        }
    }

    /// <summary>
    /// Makes copies (switched off) until at least <paramref name="free"/> are not in use, so that
    /// what play will ask for is made now rather than mid-play.
    /// </summary>
    public void EnsureFree(int free)
    {
        for (int missing = free - FreeCount; missing > 0; missing--)
        {
            var copy = GameObject.Instantiate(_pooledObject, _poolParent);
            copy.SetActive(false);
            _pool.Add(copy);
        }
    }

    /// <summary>Every copy made, in creation order.</summary>
    public IReadOnlyList<GameObject> Pool => _pool;

    /// <summary>The first inactive copy, switched on; or a new copy (with the template's own active flag) when all are in use.</summary>
    public GameObject GetPooledObject()
    {
        for (int i = 0; i < _pool.Count; i++)
        {
            var go = _pool[i];
            if (go == null) continue;
            if (!go.ActiveInHierarchy)
            {
                go.SetActive(true);
                return go;
            }
        }
        var extra = GameObject.Instantiate(_pooledObject, _poolParent);
        _pool.Add(extra);
        return extra;
    }
}
