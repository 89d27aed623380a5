namespace Tessel.Core;

/// <summary>Something that calls back listeners with a payload of type <typeparamref name="T"/>.</summary>
public interface IListenable<T>
{
    void Register(Action<T> callback);
    void Unregister(Action<T> callback);
}
