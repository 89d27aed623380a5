using System.Collections.Concurrent;
using System.Reflection;

namespace Tessel.Core;

[Flags]
internal enum HookMask
{
    None = 0,
    Fixed = 1,
    Update = 2,
    Late = 4,
    Contact = 8,
}

/// <summary>Per component type: which per-step hooks it overrides, and its named methods for delayed calls.</summary>
internal static class HookCache
{
    private static readonly ConcurrentDictionary<Type, HookMask> masks = new();
    // With a comparer of its own: the default one for a tuple key is made at the first lookup that hits.
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>> methods = new(new TypeAndName());

    private sealed class TypeAndName : IEqualityComparer<(Type, string)>
    {
        public bool Equals((Type, string) a, (Type, string) b) => ReferenceEquals(a.Item1, b.Item1) && string.Equals(a.Item2, b.Item2);
        public int GetHashCode((Type, string) k) => HashCode.Combine(k.Item1, k.Item2);
    }

    public static HookMask Mask(Type t) => masks.GetOrAdd(t, static type =>
    {
        HookMask m = HookMask.None;
        if (Overrides(type, "OnFixedUpdate")) m |= HookMask.Fixed;
        if (Overrides(type, "OnUpdate")) m |= HookMask.Update;
        if (Overrides(type, "OnLateUpdate")) m |= HookMask.Late;
        if (Overrides(type, "OnCollisionEnter", ContactArgs) || Overrides(type, "OnCollisionStay", ContactArgs) || Overrides(type, "OnCollisionExit", ContactArgs))
            m |= HookMask.Contact;
        return m;
    });

    private static readonly Type[] ContactArgs = { typeof(Tessel.Physics.Collision) };

    private static bool Overrides(Type type, string name, Type[]? args = null)
    {
        var mi = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, args ?? Type.EmptyTypes);
        return mi != null && mi.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// A call of the named parameterless method on a component of the type. A delegate rather than
    /// reflection: the runtime's reflected call allocates on its first calls and emits an invoker
    /// on its second, in the middle of play.
    /// </summary>
    public static Action<Component> Method(Type type, string name) => methods.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t != null; t = t.BaseType)
        {
            var mi = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (mi == null) continue;
            if (mi.ReturnType != typeof(void) || mi.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(mi.DeclaringType)) return c => mi.Invoke(c, null);
            return (Action<Component>)CallerOf.MakeGenericMethod(mi.DeclaringType!).Invoke(null, new object[] { mi })!;
        }
        throw new MissingMethodException($"{key.Item1.Name} has no parameterless method '{key.Item2}' to schedule.");
    });

    private static readonly MethodInfo CallerOf = typeof(HookCache).GetMethod(nameof(Caller), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static Action<Component> Caller<T>(MethodInfo mi) where T : Component
    {
        var call = mi.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }
}
