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
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo> methods = new();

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

    public static MethodInfo Method(Type type, string name) => methods.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t != null; t = t.BaseType)
        {
            var mi = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (mi != null) return mi;
        }
        throw new MissingMethodException($"{key.Item1.Name} has no parameterless method '{key.Item2}' to schedule.");
    });
}
