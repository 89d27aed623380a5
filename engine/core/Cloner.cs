/*
 * Copies an object with its descendants and components in two passes. CloneTree first builds the
 * objects and bare components, recording each source and its copy in _map; CopyAllFields then
 * fills the component fields through CopyValue, which swaps any reference found in _map for its
 * copy. The split lets a field point to a part that comes later in the tree. No hooks are run
 * here. One instance holds one _map, so Clone calls on it must not overlap or nest.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tessel.Core;

/// <summary>
/// Deep copy of an object tree. References inside the tree point to the copy; data assets and
/// outside objects stay shared; serialisable records, arrays and lists are copied.
/// </summary>
internal sealed class Cloner
{
    private readonly Host _host;
    /// <summary>
    /// Reflection results are cached for each type, shared by all cloners; the weak keys do not
    /// keep a type loaded.
    /// </summary>
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> plans = new();
    /// <summary>
    /// Compares by reference because Component and GameObject override Equals, under which two
    /// destroyed ones count as equal.
    /// </summary>
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    public Cloner(Host host) => _host = host;

    public GameObject Clone(GameObject original, Transform? parent, Scene? scene)
    {
        _map.Clear();
        var copy = CloneTree(original, parent, scene);
        try { CopyAllFields(original); }
        finally { _map.Clear(); }
        return copy;
    }

    private GameObject CloneTree(GameObject src, Transform? parent, Scene? scene)
    {
        // The constructor adds an object with a scene to that scene's roots, so only a parentless
        // copy is given one.
        var go = new GameObject(_host, src.Name, parent == null ? scene : null, false)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        if (!src.ActiveSelf) go.SetActiveQuiet(false);
        if (parent != null) go.Transform.SetParentQuiet(parent);
        go.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        go.Transform.LocalScale = src.Transform.LocalScale;
        _map[src] = go;
        _map[src.Transform] = go.Transform;
        foreach (var c in src.components)
        {
            // CopyAllFields makes the same test; if the two differed, its _map lookup would throw
            // for a component that has no copy.
            if (c.Destroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.SetEnabledQuietly(c.Enabled);
            go.AttachQuietly(cc);
            _map[c] = cc;
        }
        foreach (var child in src.Transform.children) CloneTree(child.GameObject, go.Transform, scene);
        return go;
    }

    /// <summary>Lets the components of a copy's switched-off parts make their room now (see <see cref="Component.PrepareWhileOff"/>).</summary>
    public static void PrepareOff(GameObject go, bool on = true)
    {
        // Once one object on the path is switched off, this stays false for its whole subtree,
        // even for children whose own flag is on.
        on &= go.ActiveSelf;
        if (!on) foreach (var c in go.components) c.PrepareWhileOff();
        foreach (var child in go.Transform.children) PrepareOff(child.GameObject, on);
    }

    private void CopyAllFields(GameObject src)
    {
        foreach (var c in src.components)
        {
            if (c.Destroyed) continue;
            var cc = _map[c];
            foreach (var f in Plan(c.GetType())) f.SetValue(cc, CopyValue(f.GetValue(c)));
        }
        foreach (var child in src.Transform.children) CopyAllFields(child.GameObject);
    }

    /// <summary>Fields copied for a type: instance fields down to the engine base, minus readonly, delegates and runtime-only state.</summary>
    internal static FieldInfo[] Plan(Type type) => plans.GetValue(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Stops below Component, so owner, hook state and listeners stay those of the new
        // instance. Each level is read separately because GetFields on a derived type leaves out
        // the private fields of its bases.
        for (var b = t; b != null && b != typeof(Component) && b != typeof(object); b = b.BaseType)
            foreach (var f in b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A readonly field keeps what the copy's own constructor put there.
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(RuntimeOnlyAttribute), false)) continue;
                list.Add(f);
            }
        return list.ToArray();
    });

    private object? CopyValue(object? v)
    {
        if (v == null) return null;
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || v is string || v is decimal) return v;
        // A reference that leads out of the cloned tree is not in the map and stays as it is.
        if (v is GameObject || v is Transform || v is Component)
            return _map.TryGetValue(v, out var mapped) ? mapped : v;
        if (v is ISharedAsset || v is Delegate || v is Type) return v;
        if (t.IsValueType)
        {
            // A struct without references, such as a Vector3, is complete as it stands; others are
            // rebuilt field by field so that the references inside are remapped too.
            if (!HasReferences(t)) return v;
            return CopyFieldsOf(v, Activator.CreateInstance(t)!);
        }
        if (_map.TryGetValue(v, out var seen)) return seen;
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            // Recorded before the elements are copied, so an array that reaches itself ends here,
            // and two fields sharing one array share one copy. Lists and records below do the
            // same.
            _map[v] = copy;
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i)), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var copy = (IList)Activator.CreateInstance(t, src.Count)!;
            _map[v] = copy;
            foreach (var item in src) copy.Add(CopyValue(item));
            return copy;
        }
        if (t.IsDefined(typeof(SerializableAttribute), false) && t.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = Activator.CreateInstance(t)!;
            _map[v] = copy;
            return CopyFieldsOf(v, copy);
        }
        // Other classes, such as those without the attribute or a public parameterless
        // constructor, stay shared between source and copy.
        return v;
    }

    /// <summary>
    /// For a struct, dst must be the boxed instance: SetValue writes into that box, which is then
    /// returned. Unlike Plan, this copies readonly fields as well.
    /// </summary>
    private object CopyFieldsOf(object src, object dst)
    {
        for (var b = src.GetType(); b != null && b != typeof(object) && b != typeof(ValueType); b = b.BaseType)
            foreach (var f in b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                f.SetValue(dst, CopyValue(f.GetValue(src)));
            }
        return dst;
    }

    private static readonly ConditionalWeakTable<Type, object> refInfo = new();

    /// <summary>
    /// The runtime check is a generic method, so it must be closed over the type by reflection;
    /// caching makes that cost once per type.
    /// </summary>
    private static bool HasReferences(Type t) => (bool)refInfo.GetValue(t, static type =>
        (object)(bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(type).Invoke(null, null)!);
}
