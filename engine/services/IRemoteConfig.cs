namespace Tessel.Services;

/// <summary>Remote configuration: text values by key, available once <see cref="IsReady"/> is true.</summary>
public interface IRemoteConfig
{
    /// <summary>Starts fetching (once); later calls do nothing.</summary>
    void Initialize();
    /// <summary>True once a configuration has arrived (possibly an empty one).</summary>
    bool IsReady { get; }
    /// <summary>The configured text for <paramref name="key"/>, or <paramref name="defaultValue"/> when none is configured or not ready.</summary>
    string GetValueAsString(string key, string defaultValue);
}
