/*
 * Runs one authored callback by reflection. Invoke skips dead or missing targets, has Resolve pick
 * a public instance method or property setter by name, then calls it with no argument, the fixed
 * argument or the payload. The chosen method is cached with the target's runtime type, and the
 * one-slot argument array is reused across calls. Exceptions pass to the caller, which for the
 * callback lists is CallbackList.Run.
 */
using System.Reflection;
using Tessel.Core;

namespace Tessel.Data;

/// <summary>One authored callback: a target (object, component or asset), a method name and an optional fixed argument.</summary>
[Serializable]
public class CallbackEntry
{
    public object? target;
    public string method = "";
    /// <summary>Fixed argument; when absent, a method with one parameter gets the list's payload.</summary>
    public object? argument;
    public bool hasArgument;

    [NonSerialized] private MethodInfo? _resolved;
    [NonSerialized] private Type? _resolvedFor;
    [NonSerialized] private object?[]? _args;

    internal void Invoke(object? payload, bool hasPayload)
    {
        if (target == null || string.IsNullOrEmpty(method)) return;
        if (target is GameObject g && !g.IsAlive) return;
        if (target is Component c && !c.IsAlive) return;
        // A null payload and no payload both give a null type here, so hasPayload is passed too to
        // tell them apart.
        var mi = Resolve(hasPayload ? payload?.GetType() : null, hasPayload);
        if (mi == null)
        {
            Log.Warning($"Callback: '{target}' has no method '{method}' taking {(hasArgument ? "its argument" : hasPayload ? "the payload" : "no argument")}.");
            return;
        }
        var ps = mi.GetParameters();
        if (ps.Length == 0) { mi.Invoke(target, null); return; }
        _args ??= new object?[1];
        _args[0] = hasArgument ? Convert(argument, ps[0].ParameterType) : payload;
        mi.Invoke(target, _args);
        // Empties the slot so the reused array does not keep the last argument alive between
        // calls.
        _args[0] = null;
    }

    private static bool AcceptsNull(Type t) => !t.IsValueType || Nullable.GetUnderlyingType(t) != null;

    private static object? Convert(object? v, Type t)
    {
        if (v == null || t.IsInstanceOfType(v)) return v;
        // ChangeType cannot produce enums, so the value goes through Int32 first: a stored 2.0
        // becomes the member numbered 2.
        if (t.IsEnum) return Enum.ToObject(t, System.Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture));
        return System.Convert.ChangeType(v, t, System.Globalization.CultureInfo.InvariantCulture);
    }

    private MethodInfo? Resolve(Type? payloadType, bool hasPayload)
    {
        var tt = target!.GetType();
        if (_resolved != null && _resolvedFor == tt) return _resolved;
        MethodInfo? best = null;
        // Goes from the runtime type up through its bases and stops at the first class with a
        // match, so a derived method without parameters wins over a base method that takes the
        // payload.
        for (var t = tt; t != null && best == null; t = t.BaseType)
            foreach (var mi in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (mi.Name != method) continue;
                int n = mi.GetParameters().Length;
                if (hasArgument && n == 1) { best = mi; break; }
                if (!hasArgument && n == 1 && payloadType != null && mi.GetParameters()[0].ParameterType.IsAssignableFrom(payloadType)) { best = mi; break; }
                // A payload of none goes to a one-parameter method that can take it.
                if (!hasArgument && n == 1 && payloadType == null && hasPayload && AcceptsNull(mi.GetParameters()[0].ParameterType)) { best = mi; break; }
                // Only a fallback: the scan goes on, and a fitting one-parameter overload in the
                // same class replaces it.
                if (!hasArgument && n == 0) best ??= mi;
            }
        // With no method found, the name may be a property; its setter needs a value, so a fixed
        // argument or non-null payload is required.
        if (best == null)
            foreach (var prop in tt.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                if (prop.Name == method && prop.SetMethod != null && (hasArgument || payloadType != null)) { best = prop.SetMethod; break; }
        _resolved = best;
        _resolvedFor = tt;
        return best;
    }
}
