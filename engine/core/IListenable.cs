namespace Tessel.Core;

/// <summary>Something that calls back parameterless listeners (an event channel, a variable's change channel).</summary>
public interface IListenable
{
    void Register(Action callback);
    void Unregister(Action callback);
}
