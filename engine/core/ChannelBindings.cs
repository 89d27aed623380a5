namespace Tessel.Core;

/// <summary>
/// Listeners registered as a group and released together, so no handler outlives its owner.
/// Components get two for free (<see cref="Component.Listen(IListenable?, Action)"/> and
/// <see cref="Component.ListenUntilDestroyed(IListenable?, Action)"/>); hold one of your own for
/// listening that switches on and off with some state.
/// </summary>
public sealed class ChannelBindings
{
    private readonly struct Entry(object channel, Delegate handler, Action<object, Delegate> release)
    {
        public readonly object Channel = channel;
        public readonly Delegate Handler = handler;
        public readonly Action<object, Delegate> Release = release;
    }

    private static class Typed<T>
    {
        public static readonly Action<object, Delegate> Release = static (c, h) => ((IListenable<T>)c).Unregister((Action<T>)h);
    }

    private static readonly Action<object, Delegate> PlainRelease = static (c, h) => ((IListenable)c).Unregister((Action)h);

    private readonly List<Entry> _entries = new();

    public int Count => _entries.Count;

    /// <summary>Registers <paramref name="handler"/> on <paramref name="channel"/> until <see cref="ReleaseAll"/>; a null channel is ignored.</summary>
    public void Listen(IListenable? channel, Action handler)
    {
        if (channel == null) return;
        channel.Register(handler);
        _entries.Add(new Entry(channel, handler, PlainRelease));
    }

    public void Listen<T>(IListenable<T>? channel, Action<T> handler)
    {
        if (channel == null) return;
        channel.Register(handler);
        _entries.Add(new Entry(channel, handler, Typed<T>.Release));
    }

    /// <summary>Unregisters every handler registered here, in registration order.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _entries.Count; i++) _entries[i].Release(_entries[i].Channel, _entries[i].Handler);
        _entries.Clear();
    }
}
