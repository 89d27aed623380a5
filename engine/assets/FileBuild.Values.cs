/*
 * Converts parsed content values to the types that fields hold and writes them by reflection.
 * ApplyFields starts the work for components and assets: it matches each key to a field from
 * ContentFields, and Read picks a conversion by the field's type, calling itself for list entries
 * and record fields. A string in a field that takes no plain text is a reference, which
 * ReadReference resolves through the loader, a registered scheme or the Ids that BuildNode
 * collected, so those ids must be complete first. A Where is handed down and extended on the way,
 * so a failure can name the owner and the exact field path.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Tessel.Core;
using Tessel.Data;

namespace Tessel.Assets;

/// <summary>Where a value goes, for error messages: the owner (a type or an object) and the field path.</summary>
internal readonly record struct Where(string Owner, string Field)
{
    /// <summary>
    /// Both return a longer path and leave this one as it is: "lights" with Index(2) and then
    /// Sub("color") reads "lights[2].color".
    /// </summary>
    public Where Sub(string name) => new(Owner, Field + "." + name);
    public Where Index(int i) => new(Owner, $"{Field}[{i}]");
}

internal sealed partial class FileBuild
{
    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Field(...)" after
    /// ?? or inside a conditional expression.
    /// </summary>
    private ContentException Field(ContentNode n, string owner, string field, string problem) => new(Display, n.Line, field, problem, owner);
    private ContentException Field(ContentNode n, in Where w, string problem) => new(Display, n.Line, w.Field, problem, w.Owner);
    /// <summary>A layer mask: its bits as a number, or a list of layer names or numbers.</summary>
    private object ReadLayerMask(ContentNode n, in Where w)
    {
        // A bare number is the bit pattern itself, not a layer: 5 means layers 0 and 2, whereas
        // the list [5] means layer 5 alone and gives 32. An empty list gives 0, and a layer named
        // twice counts once.
        if (n.Kind == NodeKind.Number) return new Tessel.Physics.LayerMask((int)ReadNumber(n, typeof(int), w));
        if (n.Kind != NodeKind.Array) throw Field(n, w, $"expected a layer mask (a number, or a list of layer names), found {n.Describe()}");
        int mask = 0;
        foreach (var item in n.Items!)
        {
            int layer;
            if (item.Kind == NodeKind.Number) layer = (int)ReadNumber(item, typeof(int), w);
            else if (item.Kind == NodeKind.String) layer = ContentLoader.ResolveLayer(item.Text!) ?? throw Field(item, w, $"unknown layer name '{item.Text}'");
            else throw Field(item, w, $"expected a layer name or number, found {item.Describe()}");
            // Needed before the shift: C# uses only the low five bits of the count, so layer 32
            // would silently become layer 0.
            if (layer is < 0 or > 31) throw Field(item, w, $"layers are 0 to 31, found {layer}");
            mask |= 1 << layer;
        }
        return new Tessel.Physics.LayerMask(mask);
    }

    /// <summary>
    /// The usual type mismatch message; Expect supplies the wording for the wanted type.
    /// </summary>
    private ContentException Expected(ContentNode n, Type t, in Where w) => Field(n, w, $"expected {Expect(t)}, found {n.Describe()}");

    /// <summary>Sets the fields named in <paramref name="node"/> on <paramref name="target"/>, skipping the reserved keys.</summary>
    private void ApplyFields(object target, ContentNode node, string owner, HashSet<string>? reserved)
    {
        // Uses the run-time type, so fields of the concrete component or asset are found although
        // the parameter is only an object.
        var type = target.GetType();
        var fields = ContentFields.For(type);
        foreach (var p in node.Props!)
        {
            // Reserved keys were already handled by the caller; without the skip they would fail
            // below as unknown fields.
            if (reserved != null && reserved.Contains(p.Key)) continue;
            if (!fields.TryGetValue(p.Key, out var f))
                throw new ContentException(Display, p.Line, p.Key, $"no such field on {type.Name}{FieldList(fields)}", owner);
            var w = new Where(owner, p.Key);
            // A plain int marked as layer bits accepts the same forms as a LayerMask field,
            // including layer names. Other fields take three steps, innermost first: refuse null
            // entries, convert with the field's present value as the default to merge into, then
            // check the bounds before storing.
            if (f.FieldType == typeof(int) && f.IsDefined(typeof(LayerBitsAttribute), false))
                f.SetValue(target, ((Tessel.Physics.LayerMask)ReadLayerMask(p.Value, w)).Value);
            else f.SetValue(target, WithinBounds(f, Read(NoNullEntries(f, p.Value, w), f.FieldType, f.GetValue(target), w), p.Value, w));
        }
    }

    // Checked before the list is read: a later entry's own trouble must not hide the empty one.
    private ContentNode NoNullEntries(FieldInfo f, ContentNode n, in Where w)
    {
        // Only null entries inside the list are refused. An empty list passes, and so does null in
        // place of the whole list.
        if (n.Kind == NodeKind.Array && f.IsDefined(typeof(NoNullEntriesAttribute), false))
            for (int i = 0; i < n.Items!.Count; i++)
                if (n.Items[i].Kind == NodeKind.Null) throw Field(n.Items[i], w.Index(i), "is empty: every entry must name one");
        // Handed back unchanged, so that the check can wrap the argument of Read.
        return n;
    }

    // A field marked with bounds refuses a number beyond them (a negative price would pay the
    // buyer, a crowd of a billion would hang the level's start).
    private object? WithinBounds(FieldInfo f, object? value, ContentNode n, in Where w)
    {
        if (value is not IConvertible c || value is string) return value;
        // Both bounds are inclusive: with a minimum of 0, 0 is accepted and -0.5 is refused.
        if (f.GetCustomAttribute<MinimumAttribute>() is { } min && c.ToDouble(CultureInfo.InvariantCulture) < min.Value)
            throw Field(n, w, $"must be at least {min.Value.ToString(CultureInfo.InvariantCulture)}, found {n.Describe()}");
        if (f.GetCustomAttribute<MaximumAttribute>() is { } max && c.ToDouble(CultureInfo.InvariantCulture) > max.Value)
            throw Field(n, w, $"must be at most {max.Value.ToString(CultureInfo.InvariantCulture)}, found {n.Describe()}");
        return value;
    }

    private static string FieldList(Dictionary<string, FieldInfo> fields)
    {
        if (fields.Count == 0) return " (it has no authorable fields)";
        var names = new List<string>();
        // At most 16 names are listed, followed by an ellipsis if there are more.
        foreach (var k in fields.Keys) { if (names.Count == 16) { names.Add("…"); break; } names.Add(k); }
        return $" (fields: {string.Join(", ", names)})";
    }

    /// <summary>Converts a JSON value to <paramref name="t"/>. Records found in <paramref name="existing"/> are filled in place, so authored values merge over code defaults.</summary>
    public object? Read(ContentNode n, Type t, object? existing, in Where w)
    {
        // Null is fine for reference types and nullable values, and it replaces a default set in
        // code. A plain struct, number or enum cannot hold it.
        if (n.Kind == NodeKind.Null)
        {
            if (t.IsValueType && Nullable.GetUnderlyingType(t) == null) throw Expected(n, t, w);
            return null;
        }
        // From here on int? is handled as int; reflection stores the plain value in a nullable
        // field.
        t = Nullable.GetUnderlyingType(t) ?? t;

        if (t == typeof(string)) return n.Kind == NodeKind.String ? n.Text : throw Expected(n, t, w);
        if (t == typeof(bool)) return n.Kind == NodeKind.Bool ? n.Bool : throw Expected(n, t, w);
        if (t.IsEnum) return ReadEnum(n, t, w);
        // Has to precede the primitive test: char is a primitive type, and ReadNumber would refuse
        // the string.
        if (t == typeof(char))
            return n.Kind == NodeKind.String && n.Text!.Length == 1 ? n.Text[0] : throw Expected(n, t, w);
        // Bool and char are dealt with above. Decimal is not a primitive type in .NET, so it is
        // named separately.
        if (t.IsPrimitive || t == typeof(decimal)) return ReadNumber(n, t, w);
        if (t == typeof(Vector2)) { var v = Floats(n, t, w, 2, 2); return new Vector2(v[0], v[1]); }
        if (t == typeof(Vector3)) { var v = Floats(n, t, w, 3, 3); return new Vector3(v[0], v[1], v[2]); }
        if (t == typeof(Vector4)) { var v = Floats(n, t, w, 4, 4); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (t == typeof(Quaternion))
        {
            // Three numbers are Euler angles, four are the quaternion's x, y, z and w, brought to
            // unit length.
            var v = Floats(n, t, w, 3, 4);
            return v.Length == 3 ? VMath.Euler(v[0], v[1], v[2]) : Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3]));
        }
        if (t == typeof(Color)) return ReadColor(n, w);
        if (t == typeof(Tessel.Physics.LayerMask)) return ReadLayerMask(n, w);
        if (t == typeof(object)) return ReadLoose(n, w);
        // Must come before the string test below, or the text "hello" for a reference to a string
        // value would be read as a malformed reference. An object node falls through and is read
        // as an ordinary record.
        if (IsValueReference(t, out var valueType) && n.Kind != NodeKind.Object) return ReadValueReferenceShort(n, t, valueType!, existing, w);
        // The types that accept plain text have been handled by now, so a string here has to be a
        // reference, even for a list or record field.
        if (n.Kind == NodeKind.String) return ReadReference(n, t, w);

        if (t.IsArray)
        {
            // Only one-dimensional arrays can be written.
            if (t.GetArrayRank() != 1 || n.Kind != NodeKind.Array) throw Expected(n, t, w);
            var et = t.GetElementType()!;
            var arr = Array.CreateInstance(et, n.Items!.Count);
            // Entries are read without an existing value, so a written list replaces the default
            // list as a whole instead of merging entry by entry.
            for (int i = 0; i < arr.Length; i++) arr.SetValue(Read(n.Items[i], et, null, w.Index(i)), i);
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (n.Kind != NodeKind.Array) throw Expected(n, t, w);
            var et = t.GetGenericArguments()[0];
            // The count is passed as the list's capacity; the list starts out empty and is filled
            // by Add.
            var list = (IList)Activator.CreateInstance(t, n.Items!.Count)!;
            for (int i = 0; i < n.Items.Count; i++) list.Add(Read(n.Items[i], et, null, w.Index(i)));
            return list;
        }
        if (t == typeof(CallbackEntry)) return ReadCallbackEntry(n, w);
        // Lets [ {...} ] stand for { "entries": [ {...} ] }. An existing list object of exactly
        // this type is kept and only its entries are replaced.
        if (n.Kind == NodeKind.Array && IsCallbackList(t))
        {
            // Shorthand: the entries alone.
            var target = existing?.GetType() == t ? existing : Construct(t, n.Line);
            var entriesField = ContentFields.For(t)["entries"];
            entriesField.SetValue(target, Read(n, entriesField.FieldType, null, w.Sub("entries")));
            return target;
        }
        // Reached by object nodes whose type no earlier test claimed. A class that is neither
        // serializable nor abstract ends in the error below.
        if (n.Kind == NodeKind.Object && IsRecord(t)) return ReadRecord(n, t, existing, w);
        throw Expected(n, t, w);
    }

    /// <summary>
    /// Abstract types and interfaces count as records because a "type" key can name a concrete
    /// kind; ReadRecord then checks the kind that was chosen.
    /// </summary>
    private static bool IsRecord(Type t) =>
        (t.IsValueType && !t.IsPrimitive && !t.IsEnum) || t.IsDefined(typeof(SerializableAttribute), false) || t.IsAbstract || t.IsInterface;

    /// <summary>
    /// Covers classes derived from the plain list as well as from a generic one, whatever its type
    /// argument.
    /// </summary>
    private static bool IsCallbackList(Type t) =>
        t == typeof(CallbackList) || typeof(CallbackList).IsAssignableFrom(t) || FindGenericBase(t, typeof(CallbackList<>)) != null;

    /// <summary>
    /// Walks from the type itself up its base classes, since IsAssignableFrom does not match an
    /// open generic against a closed one. It returns the closed type, from which a caller can read
    /// the type argument; interfaces are not searched.
    /// </summary>
    private static Type? FindGenericBase(Type t, Type generic)
    {
        for (var b = t; b != null && b != typeof(object); b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == generic) return b;
        return null;
    }

    private object ReadRecord(ContentNode n, Type t, object? existing, in Where w)
    {
        var fields = ContentFields.For(t);
        var chosen = t;
        // If the declared type has a field of its own called "type", the key fills that field and
        // cannot choose a derived kind.
        bool typeIsField = fields.ContainsKey("type");
        if (!typeIsField && n.Get("type") is { } typeNode)
        {
            if (typeNode.Kind != NodeKind.String) throw Field(typeNode, w.Sub("type"), $"expected a type name, found {typeNode.Describe()}");
            // Find accepts only concrete types that fit the declared one, so content cannot put an
            // unrelated type in the field.
            chosen = ContentTypes.Find(typeNode.Text!, t, out string? error) ?? throw Field(typeNode, w.Sub("type"), error!);
            fields = ContentFields.For(chosen);
        }
        // Stops an abstract or interface field whose node names no kind.
        if (chosen.IsAbstract || chosen.IsInterface)
            throw Field(n, w, $"{t.Name} is abstract: name the kind with \"type\"");
        // Tested on the chosen type, so a derived kind needs the attribute itself; having it on
        // the base is not enough here.
        if (!chosen.IsValueType && !chosen.IsDefined(typeof(SerializableAttribute), false))
            throw Field(n, w, $"{chosen.Name} is not a [Serializable] record, so content cannot write it");
        // Merging needs exactly the same type. If content picks another kind than the default
        // holds, the default is dropped and a new instance is made.
        bool merged = existing != null && existing.GetType() == chosen;
        // For a struct the target is a boxed copy: SetValue changes the box, and the change takes
        // effect only when the caller stores the returned object.
        object target = merged ? existing! : Construct(chosen, n.Line);
        foreach (var p in n.Props!)
        {
            if (p.Key == "type" && !typeIsField) continue;
            if (!fields.TryGetValue(p.Key, out var f))
                throw new ContentException(Display, p.Line, w.Field + "." + p.Key, $"no such field on {chosen.Name}{FieldList(fields)}", w.Owner);
            var fw = w.Sub(p.Key);
            // Passing the field's present value down makes nested records merge too: writing one
            // inner field leaves its siblings at their defaults.
            f.SetValue(target, WithinBounds(f, Read(NoNullEntries(f, p.Value, fw), f.FieldType, f.GetValue(target), fw), p.Value, fw));
        }
        // Required fields are checked only on a new instance. A merged one was made by code, which
        // may have filled them already.
        if (!merged)
            foreach (var (name, f) in fields)
                if (n.Get(name) == null && f.IsDefined(typeof(RequiredAttribute), false))
                    throw Field(n, w.Sub(name), $"is missing: every {chosen.Name} needs it");
        return target;
    }

    // ---- value references: a plain value or an asset stand for the whole record ----

    private static bool IsValueReference(Type t, out Type? valueType)
    {
        // A subclass counts too: one derived from ValueReference<float> gives float as the value
        // type.
        var b = FindGenericBase(t, typeof(ValueReference<>));
        valueType = b?.GetGenericArguments()[0];
        return b != null;
    }

    private object ReadValueReferenceShort(ContentNode n, Type t, Type valueType, object? existing, in Where w)
    {
        // Reused when the type matches exactly, so fields this form does not touch keep their
        // values.
        var target = existing != null && existing.GetType() == t ? existing : Construct(t, n.Line);
        // The fields below are looked up by name; renaming "constant", "variable", "value" or
        // "mode" in the record would break these lookups.
        var fields = ContentFields.For(t);
        // The prefix decides, even if the value type is string: text starting with "asset:" is
        // loaded as an asset and not kept as the value.
        if (n.Kind == NodeKind.String && n.Text!.StartsWith("asset:", StringComparison.Ordinal))
        {
            var asset = ReadReference(n, typeof(DataAsset), w)!;
            // The value type is known only at run time, so the closed generic type has to be built
            // before the asset can be tested against it.
            if (typeof(SharedConstant<>).MakeGenericType(valueType).IsInstanceOfType(asset))
            {
                // The mode is set along with the asset, so the record uses what content wrote and
                // not the source its default named.
                fields["constant"].SetValue(target, asset);
                fields["mode"].SetValue(target, ReferenceMode.Constant);
            }
            else if (typeof(SharedVariable<>).MakeGenericType(valueType).IsInstanceOfType(asset))
            {
                fields["variable"].SetValue(target, asset);
                fields["mode"].SetValue(target, ReferenceMode.Variable);
            }
            else throw Field(n, w, $"{n.Text} is a {asset.GetType().Name}, not a constant or variable of {TypeName(valueType)}");
            return target;
        }
        // The current value is passed on, so a value that is itself a record merges over its
        // default.
        fields["value"].SetValue(target, Read(n, valueType, fields["value"].GetValue(target), w));
        fields["mode"].SetValue(target, ReferenceMode.Value);
        return target;
    }

    // ---- callbacks ----

    private CallbackEntry ReadCallbackEntry(ContentNode n, in Where w)
    {
        if (n.Kind != NodeKind.Object) throw Field(n, w, $"expected a callback {{ \"target\", \"method\", \"argument\" }}, found {n.Describe()}");
        var e = new CallbackEntry();
        // The argument is held back until the loop ends, because its type comes from the method,
        // and keys may stand in any order.
        ContentNode? argNode = null, hasArgNode = null;
        foreach (var p in n.Props!)
            switch (p.Key)
            {
                // Read as object, so the target stays whatever the reference names. Null is
                // allowed and leaves the callback without a target.
                case "target": e.target = p.Value.Kind == NodeKind.String ? ReadReference(p.Value, typeof(object), w.Sub("target")) : p.Value.Kind == NodeKind.Null ? null : throw Field(p.Value, w.Sub("target"), $"expected a reference, found {p.Value.Describe()}"); break;
                case "method": e.method = p.Value.Kind == NodeKind.String ? p.Value.Text! : throw Field(p.Value, w.Sub("method"), $"expected a method name, found {p.Value.Describe()}"); break;
                case "argument": argNode = p.Value; break;
                case "hasArgument": hasArgNode = p.Value; e.hasArgument = p.Value.Kind == NodeKind.Bool ? p.Value.Bool : throw Field(p.Value, w.Sub("hasArgument"), $"expected true or false, found {p.Value.Describe()}"); break;
                default: throw new ContentException(Display, p.Line, w.Field + "." + p.Key, "no such field on a callback (target, method, argument, hasArgument)", w.Owner);
            }
        // When "hasArgument" is left out, the presence of "argument" decides, whatever its value.
        if (hasArgNode == null) e.hasArgument = argNode != null;
        // With no target there is no type to search, so the entry is returned with its method name
        // unchecked and its argument unread.
        if (e.target == null) return e;
        if (e.method.Length == 0) throw Field(n, w.Sub("method"), "a callback with a target needs a \"method\"");

        var tt = e.target.GetType();
        Type? argType = null;
        bool any = false;
        // Goes from the target's own class towards its bases and stops at the first class with a
        // one-parameter match. With Play() and Play(int) the argument type is int; with Play()
        // alone it stays null while any becomes true. Static methods, and those with two or more
        // parameters, are passed over.
        for (var b = tt; b != null && argType == null; b = b.BaseType)
            foreach (var mi in b.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (mi.Name != e.method) continue;
                int count = mi.GetParameters().Length;
                if (count > 1) continue;
                any = true;
                if (count == 1) { argType = mi.GetParameters()[0].ParameterType; break; }
            }
        // A settable property can stand in for a one-argument method, its value being the
        // argument. It is tried only if no such method was found.
        if (argType == null)
            foreach (var prop in tt.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                if (prop.Name == e.method && prop.SetMethod != null) { argType = prop.PropertyType; any = true; break; }
        if (!any) throw Field(n, w.Sub("method"), $"{tt.Name} has no public method or settable property '{e.method}' taking at most one argument");
        if (e.hasArgument)
        {
            // Here the name matched only a method without parameters, so there is no type to
            // convert an argument to.
            if (argType == null) throw Field(argNode ?? n, w.Sub("argument"), $"{tt.Name}.{e.method} takes no argument");
            // "hasArgument": true without an "argument" passes null to the method.
            e.argument = argNode == null ? null : Read(argNode, argType, null, w.Sub("argument"));
        }
        else if (argNode != null) throw Field(argNode, w.Sub("argument"), "an argument given with \"hasArgument\": false");
        return e;
    }

    // ---- references ----

    private object? ReadReference(ContentNode n, Type t, in Where w)
    {
        string s = n.Text!;
        // Only the first colon separates the scheme, so the rest may contain more of them. Zero or
        // less means that the scheme is empty or that there is no colon at all.
        int colon = s.IndexOf(':');
        if (colon <= 0 || !ContentLoader.IsSchemeText(s.AsSpan(0, colon)))
            throw Field(n, w, $"expected {Expect(t)}, found {n.Describe()}");
        string scheme = s[..colon], rest = s[(colon + 1)..];
        switch (scheme)
        {
            // "asset:ui/title" loads the path "ui/title". The asset must fit the field as it is;
            // unlike objects, it does not go through Adapt.
            case "asset":
            {
                if (ContentLoader.PathProblem(rest) is { } problem) throw Field(n, w, problem);
                var asset = _loader.LoadAsset(rest) ?? throw Field(n, w, $"no asset file {ContentLoader.AssetDisplay(rest)}");
                if (!t.IsInstanceOfType(asset)) throw Field(n, w, $"{s} is a {asset.GetType().Name}, the field needs {Expect(t)}");
                return asset;
            }
            case "template":
            {
                if (ContentLoader.PathProblem(rest) is { } problem) throw Field(n, w, problem);
                var entry = _loader.LoadTemplateEntry(rest) ?? throw Field(n, w, $"no template file {ContentLoader.TemplateDisplay(rest)}");
                // A root is enough here, even if the template is still being built, so a
                // template's field may refer to the template itself. BuildNode is stricter because
                // it has to copy the finished tree.
                if (entry.Root == null) throw Field(n, w, $"template '{rest}' refers to itself before its root object exists");
                return Adapt(entry.Root, t, n, w, s);
            }
            case "ref":
                // Looks only in this file's Ids; Adapt then picks the part of the object that the
                // field wants.
                return Adapt(FindRef(n, rest, w), t, n, w, s);
        }
        // The three names above are matched first, so a registered scheme cannot replace them.
        var resolve = _loader.FindScheme(scheme)
            ?? throw Field(n, w, $"unknown reference scheme '{scheme}:' (known: {string.Join(", ", _loader.SchemeNames())})");
        object? result;
        // A resolver's own exception is turned into a content error with file and line. A
        // ContentException passes through, as it already carries its own place.
        try { result = resolve(rest, t); }
        catch (Exception ex) when (ex is not ContentException) { throw Field(n, w, ex.Message); }
        if (result == null) throw Field(n, w, $"{s} was not found");
        // Checked here because the resolver is only handed the wanted type; a result that does not
        // fit would otherwise fail inside SetValue without a line number.
        if (!t.IsInstanceOfType(result)) throw Field(n, w, $"{s} is a {result.GetType().Name}, the field needs {Expect(t)}");
        return result;
    }

    private object FindRef(ContentNode n, string rest, in Where w)
    {
        if (_inAsset) throw Field(n, w, "\"ref:\" names objects of the same template or scene; an asset has none");
        // A lone "#" is refused as well, since it leaves no id to look for.
        if (!rest.StartsWith('#') || rest.Length < 2) throw Field(n, w, $"expected \"ref:#id\" or \"ref:#id/ComponentType\", found {n.Describe()}");
        string body = rest[1..];
        // The whole text is tried first because ids of placed templates contain slashes:
        // "#car/wheel" may be an id of its own. Only if it is not one does the last slash split
        // off a component type, as in "#car/Light".
        if (Ids.TryGetValue(body, out var hit)) return hit;
        int slash = body.LastIndexOf('/');
        if (slash > 0 && Ids.TryGetValue(body[..slash], out var owner))
        {
            // The id before the slash may belong to a component, in which case its object is
            // searched for the other type.
            var go = owner as GameObject ?? ((Component)owner).GameObject;
            var type = ContentTypes.Find(body[(slash + 1)..], typeof(Component), out string? error) ?? throw Field(n, w, error!);
            return go.GetComponent(type) ?? throw Field(n, w, $"object '{go.Name}' (#{body[..slash]}) has no {type.Name}");
        }
        throw Field(n, w, $"unknown id '#{(slash > 0 ? body[..slash] : body)}'{IdList(Ids)}");
    }

    /// <summary>Turns a named object or component into what the field holds (its transform, one of its components…).</summary>
    private object Adapt(object target, Type t, ContentNode n, in Where w, string text)
    {
        // A direct fit wins, so an object-typed field keeps exactly what was named, be it a
        // GameObject or a component.
        if (t.IsInstanceOfType(target)) return target;
        // A component leads to its object, so a reference to one component can fill a field that
        // needs another on the same object.
        var go = target as GameObject ?? (target as Component)?.GameObject;
        if (go != null)
        {
            if (t == typeof(Transform)) return go.Transform;
            if (t == typeof(GameObject)) return go;
            // An interface field accepts a component that implements it. If several fit, the first
            // in the object's list is taken.
            if (typeof(Component).IsAssignableFrom(t) || t.IsInterface)
            {
                foreach (var c in go.components) if (t.IsInstanceOfType(c)) return c;
                throw Field(n, w, $"{text} names object '{go.Name}', which has no {t.Name}");
            }
        }
        throw Field(n, w, $"{text} is a {target.GetType().Name}, the field needs {Expect(t)}");
    }

    // ---- scalars ----

    private object? ReadLoose(ContentNode n, in Where w)
    {
        // For fields typed as object, where the value alone decides the type. Null does not get
        // this far, because Read returns it earlier.
        switch (n.Kind)
        {
            case NodeKind.Bool: return n.Bool;
            case NodeKind.Number:
                // 3 becomes an int, 3000000000 a long, and 2.5 or 1e3 a double. Whole numbers
                // beyond long also end up as doubles.
                return long.TryParse(n.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l)
                    ? (l is >= int.MinValue and <= int.MaxValue ? (object)(int)l : l)
                    : ReadNumber(n, typeof(double), w);
            case NodeKind.String:
            {
                // Plain text may contain a colon, so a string is a reference only when its scheme
                // is known; "Note: hello" stays text unless a scheme called "Note" is registered.
                int colon = n.Text!.IndexOf(':');
                if (colon > 0 && ContentLoader.IsSchemeText(n.Text.AsSpan(0, colon)))
                {
                    string scheme = n.Text[..colon];
                    if (scheme is "asset" or "template" or "ref" || _loader.FindScheme(scheme) != null) return ReadReference(n, typeof(object), w);
                }
                return n.Text;
            }
            default: throw Field(n, w, $"expected a number, a string, true/false, null or a reference, found {n.Describe()}");
        }
    }

    private object ReadNumber(ContentNode n, Type t, in Where w)
    {
        if (n.Kind != NodeKind.Number) throw Expected(n, t, w);
        var ci = CultureInfo.InvariantCulture;
        if (t == typeof(float) || t == typeof(double))
        {
            // Invariant culture, so the decimal point is read the same on every machine.
            double d = double.Parse(n.Text!, NumberStyles.Float, ci);
            if (t == typeof(float))
            {
                float f = (float)d;
                // The cast turns a value beyond float's range, such as 1e39, into infinity, which
                // is reported instead of stored.
                if (float.IsInfinity(f)) throw Field(n, w, $"{n.Text} is too large for a float");
                return f;
            }
            return d;
        }
        // Whole numbers go through decimal, which holds every long and ulong exactly where a
        // double would round. It also lets 2.0 and 1e3 pass as 2 and 1000.
        if (!decimal.TryParse(n.Text, NumberStyles.Float, ci, out decimal m))
            throw Field(n, w, $"{n.Text} is out of range for {TypeName(t)}");
        if (t == typeof(decimal)) return m;
        if (m != decimal.Truncate(m)) throw Field(n, w, $"expected a whole number, found {n.Text}");
        try
        {
            // The conversions throw on overflow instead of wrapping, so 300 for a byte is reported
            // as out of range. The cast to object lets each arm box its own type, as the field
            // needs. Primitive types without an arm, such as nint, give the usual mismatch error.
            return Type.GetTypeCode(t) switch
            {
                TypeCode.Int32 => (object)decimal.ToInt32(m),
                TypeCode.Int64 => decimal.ToInt64(m),
                TypeCode.Int16 => decimal.ToInt16(m),
                TypeCode.Byte => decimal.ToByte(m),
                TypeCode.SByte => decimal.ToSByte(m),
                TypeCode.UInt16 => decimal.ToUInt16(m),
                TypeCode.UInt32 => decimal.ToUInt32(m),
                TypeCode.UInt64 => decimal.ToUInt64(m),
                _ => throw Expected(n, t, w),
            };
        }
        catch (OverflowException) { throw Field(n, w, $"{n.Text} is out of range for {TypeName(t)}"); }
    }

    private float ReadFloat(ContentNode n, in Where w) => (float)ReadNumber(n, typeof(float), w);

    /// <summary>
    /// Reads an array of numbers whose length lies between min and max, both included; the caller
    /// tells the forms apart by the length of the result.
    /// </summary>
    private float[] Floats(ContentNode n, Type t, in Where w, int min, int max)
    {
        if (n.Kind != NodeKind.Array || n.Items!.Count < min || n.Items.Count > max) throw Expected(n, t, w);
        var v = new float[n.Items.Count];
        for (int i = 0; i < v.Length; i++)
        {
            var item = n.Items[i];
            // Reported at the entry's own line, but with the wording for the whole value, such as
            // [x, y, z].
            if (item.Kind != NodeKind.Number) throw Field(item, w, $"expected {Expect(t)}, found {item.Describe()} in it");
            v[i] = ReadFloat(item, w);
        }
        return v;
    }

    private Color ReadColor(ContentNode n, in Where w)
    {
        // The '#' is required here separately, whatever else the hex parser may accept.
        if (n.Kind == NodeKind.String)
            return Color.TryParseHex(n.Text!, out var c) && n.Text!.StartsWith('#') ? c : throw Expected(n, typeof(Color), w);
        var v = Floats(n, typeof(Color), w, 3, 4);
        // Alpha is 1 when only three numbers are given.
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private object ReadEnum(ContentNode n, Type t, in Where w)
    {
        bool flags = t.IsDefined(typeof(FlagsAttribute), false);
        if (n.Kind == NodeKind.String)
        {
            // Parts must match a declared name exactly, case included. Checking first matters
            // because Enum.Parse would also accept digits such as "3".
            var names = Enum.GetNames(t);
            ulong bits = 0;
            // A flags enum takes several names: "A, B" is split, trimmed and combined with or. For
            // other enums the text stays whole, so a comma makes it fail.
            foreach (var part in flags ? n.Text!.Split(',', StringSplitOptions.TrimEntries) : new[] { n.Text! })
            {
                if (Array.IndexOf(names, part) < 0) throw Expected(n, t, w);
                bits |= Convert.ToUInt64(Enum.Parse(t, part), CultureInfo.InvariantCulture) ;
            }
            return Enum.ToObject(t, bits);
        }
        if (n.Kind == NodeKind.Number)
        {
            // Read as the enum's underlying type, so a number too large for a byte enum is refused
            // before the conversion.
            var raw = ReadNumber(n, Enum.GetUnderlyingType(t), w);
            var value = Enum.ToObject(t, raw);
            // A flags value is not checked against the names, because combinations such as 3 often
            // have none of their own.
            if (!flags && !Enum.IsDefined(t, value)) throw Field(n, w, $"{n.Text} is not a value of {t.Name} ({EnumNames(t)})");
            return value;
        }
        throw Expected(n, t, w);
    }

    private static string EnumNames(Type t)
    {
        var names = Enum.GetNames(t);
        // Up to 12 names are shown in full; longer enums are cut there and end in an ellipsis.
        return names.Length <= 12 ? string.Join(", ", names) : string.Join(", ", names[..12]) + ", …";
    }

    // ---- wording ----

    private static string Expect(Type t)
    {
        // Describes a type in the words of content, for error texts. The order matters as in Read:
        // bool, char and the fractional types must come before the primitive test, which calls
        // everything left a whole number.
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(string)) return "a string";
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(char)) return "a one-character string";
        if (t.IsEnum) return $"one of {EnumNames(t)}";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "a number";
        if (t.IsPrimitive) return "a whole number";
        if (t == typeof(Vector2)) return "[x, y]";
        if (t == typeof(Vector3)) return "[x, y, z]";
        if (t == typeof(Vector4)) return "[x, y, z, w]";
        if (t == typeof(Quaternion)) return "Euler angles [x, y, z]";
        if (t == typeof(Color)) return "a colour (\"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a])";
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))) return "an array";
        if (t == typeof(GameObject) || t == typeof(Transform)) return "an object reference (\"ref:#id\" or \"template:path\")";
        if (typeof(Component).IsAssignableFrom(t)) return $"a {t.Name} reference (\"ref:#id/{t.Name}\" or \"template:path\")";
        if (typeof(DataAsset).IsAssignableFrom(t)) return $"a {t.Name} asset (\"asset:path\")";
        if (t == typeof(object)) return "a value or a reference";
        // Comes after the engine types, so an abstract component type is still described as a
        // reference and not as a record.
        if (IsRecord(t)) return $"an object with the fields of {t.Name}";
        // What is left is a class that content can only point to, not write out.
        return $"a {TypeName(t)} reference";
    }

    private static string TypeName(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var args = t.GetGenericArguments();
        var names = new string[args.Length];
        for (int i = 0; i < args.Length; i++) names[i] = TypeName(args[i]);
        // Reflection names a generic type with a backtick and an argument count, as in "List`1".
        // The name is cut at the backtick and the arguments are written out, nested ones included,
        // giving "List<Int32>".
        return $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", names)}>";
    }
}
