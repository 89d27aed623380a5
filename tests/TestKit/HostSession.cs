namespace TestKit;

/// <summary>
/// A host on a data folder of its own that can be quit and started again on the same folder, as
/// a player closes and reopens the game: what the last run saved is what the next one reads.
/// </summary>
public sealed class HostSession : IDisposable
{
    private readonly ulong _seed;
    public string DataFolder { get; } = TestHost.NewFolder("session");
    public Host Host { get; private set; }

    public HostSession(ulong seed = 1)
    {
        _seed = seed;
        Host = TestHost.Create(seed, dataFolder: DataFolder);
    }

    /// <summary>Quits the running host (its store is written) and starts another on the same folder.</summary>
    public Host Restart()
    {
        Host.Dispose();
        return Host = TestHost.Create(_seed, dataFolder: DataFolder);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, true); }
        catch (IOException) { }
    }
}
