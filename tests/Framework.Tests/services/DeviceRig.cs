using Tessel.Services;

namespace Wormfeed.Framework.Tests.services;

/// <summary>A host on a private data folder (the stored keys and service files start absent), deleted afterwards.</summary>
public sealed class DeviceRig : IDisposable
{
    public readonly string Folder = TestHost.NewFolder("wf-device");
    public readonly Host Host;

    public DeviceRig()
    {
        Host = new Host(1, Folder) { RethrowHookExceptions = true };
        Host.Services.ProductName = "Wormfeed";
    }

    /// <summary>An inactive object with a component; activate it once its fields are set.</summary>
    public T Add<T>(string name = "Object") where T : Component, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go.AddComponent<T>();
    }

    public string[] Lines(string file)
    {
        string path = Path.Combine(Folder, file);
        return File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { if (Directory.Exists(Folder)) Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

/// <summary>Reachability the test switches by hand.</summary>
public sealed class SwitchedReachability : IReachability
{
    public bool Online = true;
    public NetworkReachability Status => Online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
}
