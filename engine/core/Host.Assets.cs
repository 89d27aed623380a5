using Tessel.Data;

namespace Tessel.Core;

public sealed partial class Host
{
    private readonly List<DataAsset> _assets = new();

    /// <summary>Every data asset this host loaded or created, in load order.</summary>
    public IReadOnlyList<DataAsset> LoadedAssets => _assets;

    internal void TrackAsset(DataAsset a) => _assets.Add(a);

    /// <summary>Registers an asset built by a loader, then runs its enable hook.</summary>
    public void AddLoadedAsset(DataAsset a)
    {
        _assets.Add(a);
        a.EnableLoaded();
    }

    /// <summary>The first loaded asset of type T, or null.</summary>
    public T? FirstAsset<T>() where T : DataAsset
    {
        foreach (var a in _assets) if (a is T t && a.IsAlive) return t;
        return null;
    }

    /// <summary>Disables every asset so far (as at shutdown) and drops them from <see cref="LoadedAssets"/>.</summary>
    internal void RetireAssets()
    {
        OnShutdownParts();
        foreach (var a in _assets) a.IsAlive = false;
        _assets.Clear();
    }

    partial void OnShutdownParts()
    {
        foreach (var a in _assets)
        {
            try { a.Disable(); }
            catch (Exception ex) { Log.Error($"Disable of asset '{a.Name}' failed: {ex.Message}"); }
        }
    }
}
