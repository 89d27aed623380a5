using Tessel.Core;

namespace Tessel.Data;

/// <summary>
/// An authored data object outside any scene, loaded once per host and shared by reference.
/// Its enable hook runs when loaded, its disable hook when the host shuts down. Values changed
/// at run time belong to the host; content on disk is never written back.
/// </summary>
public abstract class DataAsset : ISharedAsset
{
    /// <summary>The asset's name (the last part of its path).</summary>
    public string Name { get; set; } = "";
    /// <summary>The content path, e.g. "channels/LevelWon"; empty for assets made in code.</summary>
    public string AssetPath { get; set; } = "";
    internal bool Enabled;
    public bool IsAlive { get; internal set; } = true;

    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }

    /// <summary>Creates an asset in code and runs its enable hook (tests, generated content).</summary>
    public static T Create<T>(string name = "") where T : DataAsset, new()
    {
        var a = new T { Name = name };
        a.Enabled = true;
        a.OnEnable();
        Host.CurrentOrNull?.TrackAsset(a);
        return a;
    }

    internal void Disable()
    {
        if (!Enabled) return;
        Enabled = false;
        OnDisable();
    }

    /// <summary>Runs the enable hook of an asset built by a loader (once).</summary>
    public void EnableLoaded()
    {
        if (Enabled) return;
        Enabled = true;
        OnEnable();
    }

    public override string ToString() => string.IsNullOrEmpty(Name) ? GetType().Name : Name;
}
