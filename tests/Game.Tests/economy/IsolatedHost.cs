namespace Wormfeed.Game.Tests.economy;

/// <summary>A host with a data folder of its own, so the preference store never touches the player's.</summary>
internal sealed class IsolatedHost : IDisposable
{
    public readonly string DataFolder = Path.Combine(Path.GetTempPath(), "wf-economy-" + Guid.NewGuid().ToString("N"));
    public Host Host { get; private set; }

    public IsolatedHost() => Host = NewHost();

    /// <summary>Quits the running host (its store is written) and starts another on the same folder.</summary>
    public Host Restart()
    {
        Host.Dispose();
        return Host = NewHost();
    }

    private Host NewHost() => new(1, DataFolder) { RethrowHookExceptions = true };

    public void Dispose()
    {
        Host.Dispose();
        try { if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}
