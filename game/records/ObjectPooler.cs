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
