namespace Tessel.Data;

/// <summary>An event without payload.</summary>
public class EventChannel : EventChannelBase
{
    public void Raise() => RaisePlain();
}
