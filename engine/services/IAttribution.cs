namespace Tessel.Services;

/// <summary>The attribution service's event call: a name and a map of values.</summary>
public interface IAttribution
{
    void SendEvent(string name, IReadOnlyDictionary<string, string> values);
}
