/*
 * Loads JSON content through a real host and checks the objects, references, hook order and error
 * texts that come out. Each test puts files into a ContentFixture, gets a host from NewHost, then
 * asks host.Content or host.Scenes to load by name. The names carry no folder root or extension:
 * "coin" is templates/coin.json and "variables/Hp" is assets/variables/Hp.json. The JSON names
 * component types by their simple names, mostly the probes of this namespace, so renaming a probe
 * or one of its fields breaks the content here as well as the assertions.
 */
using Tessel.Assets;

namespace Tessel.Tests.assets;

public class ContentLoaderTests
{
    /// <summary>
    /// Three tests share this asset. The 7 has to agree with the Value assertion in the first of
    /// them, where the variable is expected to start from initialValue.
    /// </summary>
    private const string HpVariable = """{ "type": "IntVariable", "initialValue": 7 }""";

    /// <summary>
    /// One object carries all the value kinds, so a single load covers them together. Where a
    /// default exists, the authored value mostly differs from it, so a field that was skipped shows
    /// up as a failed assertion.
    /// </summary>
    [Fact]
    public void Every_value_kind_reads_into_its_field()
    {
        // The probe file mixes plain values with four prefixed strings: "asset:" and "template:"
        // point to other files, while "ref:#id" and "ref:#id/Type" point to an object or a
        // component inside the same file. The coin template and the two assets exist to be the
        // targets of such strings. "gear" leaves out "level" on purpose, so that the code default
        // can be seen to survive.
        using var fx = new ContentFixture(
            ("assets/variables/Hp.json", HpVariable),
            ("assets/constants/Rate.json", """{ "type": "FloatConstant", "value": 0.25 }"""),
            ("templates/coin.json", """{ "components": [ { "type": "KindProbe", "i": 9 } ] }"""),
            ("templates/probe.json", """
            {
              "name": "Probe", "id": "self", "tag": "Player", "layer": 3, "active": false,
              "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
              "components": [
                { "type": "LinkProbe", "id": "link" },
                { "type": "KindProbe", "enabled": false,
                  "i": -4, "f": 1.5, "d": 1e-3, "l": 9000000000, "b": 255, "flag": true, "text": null,
                  "mood": "Angry", "bits": "A, C",
                  "v2": [1, 2], "v3": [1, 2, 3], "q": [90, 0, 0], "color": "#ff000080",
                  "ints": [1, 2, 3], "names": ["a", "b"], "path": [[0, 0, 0], [1, 1, 1]],
                  "gear": { "steps": [0.5, 1] }, "spare": { "level": 2, "mood": 2 },
                  "shape": { "type": "ProbeBall", "bounce": 0.5 },
                  "count": 3, "rate": "asset:constants/Rate",
                  "onHit": [ { "target": "ref:#link", "method": "Hit", "argument": 2 },
                             { "target": "ref:#self/LinkProbe", "method": "Ping" },
                             { "target": "ref:#link", "method": "Feel", "argument": "Sleepy" } ],
                  "variable": "asset:variables/Hp",
                  "prefab": "template:coin", "prefabProbe": "template:coin",
                  "anchor": "ref:#self", "link": "ref:#link", "loose": 12,
                  "_secret": 4.5, "Auto": 6
                }
              ]
            }
            """));
        // Declared after the fixture, so it is disposed before it: using declarations unwind in
        // reverse order.
        using var host = fx.NewHost();
        var t = host.Content.LoadTemplate("probe");
        var p = t.GetComponent<KindProbe>()!;
        var link = t.GetComponent<LinkProbe>()!;

        Assert.Equal(("Probe", "Player", 3, false), (t.Name, t.Tag, t.Layer, t.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), t.Transform.LocalPosition);
        Assert.Equal(new Vector3(2), t.Transform.LocalScale);
        // Rotations are compared by dot product because the components carry float rounding. Two
        // equal unit quaternions give a value near 1; a quaternion with opposite sign is the same
        // rotation but gives about -1 and would fail here.
        Assert.True(Quaternion.Dot(VMath.Euler(0, 90, 0), t.Transform.LocalRotation) > 0.9999f);
        Assert.False(p.Enabled);
        // The numbers sit where a narrower conversion would fail: 9000000000 does not fit in an
        // int, and 255 is the largest byte. The null has to replace the "default" that the text
        // field starts with.
        Assert.Equal((-4, 1.5f, 1e-3, 9000000000L, (byte)255, true, (string?)null), (p.i, p.f, p.d, p.l, p.b, p.flag, p.text));
        // A comma-separated string combines flags: "A, C" is 1 | 4, which is 5.
        Assert.Equal((ProbeMood.Angry, ProbeBits.A | ProbeBits.C), (p.mood, p.bits));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3)), (p.v2, p.v3));
        Assert.True(Quaternion.Dot(VMath.Euler(90, 0, 0), p.q) > 0.9999f);
        // The hex digits read as red, green, blue, alpha, so the trailing 80 is 128 and not a full
        // 255.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), p.color);
        Assert.Equal(new[] { 1, 2, 3 }, p.ints);
        Assert.Equal(new[] { "a", "b" }, p.names);
        Assert.Equal(new[] { Vector3.Zero, Vector3.One }, p.path);
        Assert.Equal(5, p.gear.level);   // authored fields merge over the code default
        Assert.Equal(new[] { 0.5f, 1 }, p.gear.steps);
        // The spare field starts as null, so the loader has to create the ProbeGear itself. Its
        // mood is written as the number 2, which is Sleepy when counting from Calm at 0.
        Assert.Equal((2, ProbeMood.Sleepy), (p.spare!.level, p.spare.mood));
        // The field is declared as ProbeShape, and the "type" key inside the value picks the
        // derived class. IsType demands exactly ProbeBall, so a plain ProbeShape would fail.
        Assert.Equal(0.5f, Assert.IsType<ProbeBall>(p.shape).bounce);
        // The form of the JSON value selects the mode of a reference: a bare 3 gives Value mode,
        // while the "asset:" string naming a FloatConstant gives Constant mode and reads 0.25
        // through it.
        Assert.Equal((ReferenceMode.Value, 3), (p.count.Mode, p.count.Value));
        Assert.Equal((ReferenceMode.Constant, 0.25f), (p.rate.Mode, p.rate.Value));
        Assert.Same(host.Content.Asset("variables/Hp"), p.variable);
        Assert.Equal(7, p.variable!.Value);   // enable hook ran after the fields
        // Loading coin here returns the instance that the probe's reference already resolved to,
        // which is why identity can be checked after the fact.
        var coin = host.Content.LoadTemplate("coin");
        Assert.Same(coin, p.prefab);
        // The same text "template:coin" fills both fields. The field type decides whether the
        // template object itself or its component of that type is stored.
        Assert.Same(coin.GetComponent<KindProbe>(), p.prefabProbe);
        // A "ref:" follows the field type too: "#self" names an object, and a Transform field
        // receives that object's transform.
        Assert.Same(t.Transform, p.anchor);
        Assert.Same(link, p.link);
        Assert.Equal(12, p.loose);
        // The private field is written under its own name "_secret" and read back through the
        // Secret property. Auto shows that a settable property takes a value as well, here a whole
        // number going into a float.
        Assert.Equal((4.5f, 6f), (p.Secret, p.Auto));

        // The three entries reach the same LinkProbe by two routes, its own id and the object id
        // plus type name. Hit(2) adds 2 and Ping adds 1, giving 3; Feel needs the string "Sleepy"
        // turned into the enum type of its parameter.
        p.onHit.Invoke();
        Assert.Equal((3, ProbeMood.Sleepy), (link.hits, link.lastMood));
    }

    /// <summary>
    /// Copying a template has to treat two sorts of reference differently: those to objects inside
    /// the tree move to the copy's own objects, while those to assets keep pointing at the one
    /// loaded asset.
    /// </summary>
    [Fact]
    public void Template_copies_get_their_own_inner_references_and_share_assets()
    {
        // The root refers to "#body" before that object appears in the file, and the body refers
        // back to "#root". An id must therefore resolve whatever the order of definition, and
        // cycles must be allowed.
        using var fx = new ContentFixture(
            ("assets/variables/Hp.json", HpVariable),
            ("templates/humans/normal.json", """
            { "id": "root", "components": [ { "type": "LinkProbe", "target": "ref:#body", "peer": "ref:#body/LinkProbe",
                                              "child": "ref:#body", "shared": "asset:variables/Hp" } ],
              "children": [ { "name": "Body", "id": "body",
                              "components": [ { "type": "LinkProbe", "peer": "ref:#root/LinkProbe", "shared": "asset:variables/Hp" } ] } ] }
            """));
        using var host = fx.NewHost();
        var template = host.Content.LoadTemplate("humans/normal");
        // The file has no "name" key, so the object is named after the last segment of its path.
        Assert.Equal("normal", template.Name);
        Assert.Same(template, host.Content.LoadTemplate("humans/normal"));   // built once

        // Two copies are needed: comparing one with its own tree shows that references moved, and
        // comparing the two with each other shows that they did not move to a common object.
        var a = GameObject.Instantiate(template);
        var b = GameObject.Instantiate(template);
        foreach (var copy in new[] { a, b })
        {
            var top = copy.GetComponent<LinkProbe>()!;
            var body = copy.Transform.GetChild(0);
            Assert.Same(body.GameObject, top.target);
            Assert.Same(body, top.child);
            Assert.Same(body.GameObject.GetComponent<LinkProbe>(), top.peer);
            // Going from the root to the body and back must end at the same root component. A body
            // still pointing at the template's root would fail here.
            Assert.Same(top, top.peer!.peer);
            Assert.Same(host.Content.Asset("variables/Hp"), top.shared);
            Assert.Same(top.shared, top.peer.shared);
        }
        Assert.NotSame(a.GetComponent<LinkProbe>()!.peer, b.GetComponent<LinkProbe>()!.peer);
        // Two components name this asset and two copies were made, yet it is loaded once.
        // AssetPath keeps the folder, while Name is the last segment alone.
        Assert.Single(host.LoadedAssets, x => x.AssetPath == "variables/Hp");
        Assert.Equal("Hp", host.LoadedAssets[0].Name);
    }

    /// <summary>
    /// Keys under "set" address parts of the placed template: "KindProbe" is a component on its
    /// root, "#mouth" an inner object, and "#mouth/LinkProbe" a component on that object. From
    /// outside, the same inner object is reached through the id of the placement, as in
    /// "ref:#w2/mouth".
    /// </summary>
    [Fact]
    public void Placed_templates_take_overrides_and_expose_their_inner_ids()
    {
        // Both placements contain an object with the id "mouth", so the w1 and w2 prefixes are
        // what tell them apart. The second placement also writes the template as "template:worm",
        // which must mean the same as the bare "worm".
        using var fx = new ContentFixture(
            ("templates/worm.json", """
            { "components": [ { "type": "KindProbe", "i": 1 } ],
              "children": [ { "id": "mouth", "name": "Mouth", "components": [ { "type": "LinkProbe" } ] } ] }
            """),
            ("templates/worms/big.json", """{ "template": "worm", "scale": 3, "set": { "KindProbe": { "i": 5 }, "#mouth": { "position": [0, 2, 0], "scale": 0.5, "active": false } } }"""),
            ("templates/level.json", """
            { "children": [
                { "template": "worm", "id": "w1", "name": "Left", "position": [-5, 0, 0],
                  "set": { "KindProbe": { "i": 2, "enabled": false }, "#mouth/LinkProbe": { "hits": 10 } } },
                { "template": "template:worm", "id": "w2", "scale": [1, 2, 1], "active": false },
                { "name": "Judge", "components": [ { "type": "LinkProbe", "target": "ref:#w2/mouth", "peer": "ref:#w1/mouth/LinkProbe" } ] }
            ] }
            """));
        using var host = fx.NewHost();
        var level = host.Content.LoadTemplate("level");
        var left = level.Transform.GetChild(0).GameObject;
        var right = level.Transform.GetChild(1).GameObject;
        var judge = level.Transform.GetChild(2).GameObject.GetComponent<LinkProbe>()!;

        Assert.Equal(("Left", new Vector3(-5, 0, 0), 2), (left.Name, left.Transform.LocalPosition, left.GetComponent<KindProbe>()!.i));
        Assert.False(left.GetComponent<KindProbe>()!.Enabled);
        Assert.Equal(10, left.Transform.GetChild(0).GameObject.GetComponent<LinkProbe>()!.hits);
        // This placement gives no name and no "set", so both come from the source: the name is
        // "worm" and i stays 1, although the sibling placed before it changed its own i to 2.
        Assert.Equal(("worm", new Vector3(1, 2, 1), false, 1), (right.Name, right.Transform.LocalScale, right.ActiveSelf, right.GetComponent<KindProbe>()!.i));
        Assert.Equal(1, host.Content.LoadTemplate("worm").GetComponent<KindProbe>()!.i);   // the source is untouched
        Assert.Same(right.Transform.GetChild(0).GameObject, judge.target);
        Assert.Same(left.Transform.GetChild(0).GameObject.GetComponent<LinkProbe>(), judge.peer);

        var big = host.Content.LoadTemplate("worms/big");   // a variant: a template whose root places another
        // The variant takes its name from its own file and not from the template it places, and
        // its override turns i from 1 into 5.
        Assert.Equal(("big", 5, new Vector3(3)), (big.Name, big.GetComponent<KindProbe>()!.i, big.Transform.LocalScale));
        var mouth = big.Transform.GetChild(0);                 // "#mouth" moves and switches the inner object
        Assert.Equal(("Mouth", new Vector3(0, 2, 0), new Vector3(0.5f), false), (mouth.GameObject.Name, mouth.LocalPosition, mouth.LocalScale, mouth.GameObject.ActiveSelf));
        // Moving the mouth in the variant must leave the worm template's own mouth at the origin.
        Assert.Equal(Vector3.Zero, host.Content.LoadTemplate("worm").Transform.GetChild(0).LocalPosition);
        fx.Write("templates/worms/bad.json", """{ "template": "worm", "set": { "#mouth": { "colour": "red" } } }""");
        Assert.StartsWith("content/templates/worms/bad.json:1: unknown key 'colour' for '#mouth'", Assert.Throws<ContentException>(() => host.Content.LoadTemplate("worms/bad")).Message);

        // A copy of the level points into itself, ids of nested copies included.
        var copy = GameObject.Instantiate(level);
        // The judge in the copy must point at the mouth inside the copied w2. That takes remapping
        // across a nested placement, not just among the objects that the level file lists itself.
        var cj = copy.Transform.GetChild(2).GameObject.GetComponent<LinkProbe>()!;
        Assert.Same(copy.Transform.GetChild(1).GetChild(0).GameObject, cj.target);
    }

    /// <summary>
    /// Hooks run parent before child and siblings in file order, with create directly followed by
    /// enable for each component. A disabled component still gets create but no enable, and one on
    /// an inactive object gets neither.
    /// </summary>
    [Fact]
    public void Scene_loads_by_name_with_fields_set_before_hooks_in_contract_order()
    {
        using var fx = new ContentFixture(
            ("templates/pickup.json", """{ "components": [ { "type": "OrderProbe", "label": "pickup" } ] }"""),
            ("scenes/Level.json", """
            { "objects": [
                { "name": "A", "components": [ { "type": "OrderProbe", "label": "a" }, { "type": "OrderProbe", "label": "off", "enabled": false } ],
                  "children": [ { "name": "B", "components": [ { "type": "OrderProbe", "label": "b" } ] },
                                { "name": "Hidden", "active": false, "components": [ { "type": "OrderProbe", "label": "hidden" } ] } ] },
                { "template": "pickup" }
            ] }
            """));
        using var host = fx.NewHost();
        // The scene manager looks names up in its sources, so the loader has to be added before
        // Exists or LoadNow can find a content scene.
        host.Scenes.AddSource(host.Content);
        Assert.True(host.Scenes.Exists("Level"));
        Assert.False(host.Scenes.Exists("Nope"));
        // Taken as a relative path from the scenes folder, this name would lead back to the
        // existing Level file. It must still count as unknown, since scenes go by name and not by
        // path.
        Assert.False(host.Scenes.Exists("../scenes/Level"));
        // This is the same per-host list that OrderProbe writes to, so later hooks appear in it
        // without fetching it again. It has to be cleared between phases.
        var log = host.Local<List<string>>();

        host.Content.LoadTemplate("pickup");
        Assert.Empty(log);   // templates never hook

        host.Scenes.LoadNow("Level");
        // "off" appears with create alone and "hidden" not at all. The start hooks are missing as
        // well, since they wait for the next Step.
        Assert.Equal(new[] { "a.create", "a.enable", "off.create", "b.create", "b.enable", "pickup.create", "pickup.enable" }, log);
        log.Clear();
        host.Step();
        Assert.Equal(new[] { "a.start", "b.start", "pickup.start" }, log);
        // Roots holds the top-level objects A and pickup; B and Hidden are children and do not
        // count.
        Assert.Equal(2, host.Scenes.Active.Roots.Count);

        log.Clear();
        host.Scenes.LoadNow("Level");   // each load builds fresh objects
        // The old scene is disabled in full before the new one creates anything. There is no
        // "off.disable", because a component that was never enabled has nothing to undo.
        Assert.Equal(new[] { "a.disable", "b.disable", "pickup.disable", "a.create" }, log.Take(4));
    }

    /// <summary>
    /// LoadAll works as a check of the whole content folder: it has to read scene files too, so
    /// that their mistakes surface, without putting objects into the active scene or firing hooks.
    /// </summary>
    [Fact]
    public void LoadAll_checks_every_file_without_running_scene_hooks()
    {
        using var fx = new ContentFixture(
            ("assets/variables/Hp.json", HpVariable),
            ("assets/channels/Died.json", """{ "type": "VoidEvent" }"""),
            ("templates/a.json", """{ "components": [ { "type": "OrderProbe", "label": "t" } ] }"""),
            ("scenes/Main.json", """[ { "components": [ { "type": "OrderProbe", "label": "s" } ] } ]"""),
            ("scenes/Broken.json", """[ { "components": [ { "type": "OrderProbe", "lable": "s" } ] } ]"""));
        using var host = fx.NewHost();
        // Both lists come back sorted, not in the order the files were written above: Main was
        // written before Broken, and Hp before Died.
        Assert.Equal(new[] { "Broken", "Main" }, host.Content.SceneNames());
        Assert.Equal(new[] { "channels/Died", "variables/Hp" }, host.Content.AssetPaths());
        var ex = Assert.Throws<ContentException>(() => host.Content.LoadAll());
        Assert.StartsWith("content/scenes/Broken.json:1: field 'lable' of OrderProbe: no such field on OrderProbe (fields: label", ex.Message);
        // The second LoadAll has to look at the folder again; had it kept the earlier listing, the
        // deleted scene would still stop it.
        File.Delete(Path.Combine(fx.Root, "scenes/Broken.json"));
        host.Content.LoadAll();
        // LoadAll has now run twice, once ending in an exception, and the two assets are still
        // counted once each.
        Assert.Equal(2, host.LoadedAssets.Count);
        Assert.Empty(host.Local<List<string>>());
        Assert.Empty(host.Scenes.Active.Roots);
    }

    [Fact]
    public void Schemes_and_layer_names_plug_in()
    {
        // A static registration, not tied to a host, so the name and number used here should not
        // clash with layers that other tests rely on.
        ContentLoader.RegisterLayer("ProbeLayer", 9);
        using var fx = new ContentFixture(
            ("templates/t.json", """{ "layer": "ProbeLayer", "components": [ { "type": "KindProbe", "text": "x", "loose": "probe:hello", "hitLayers": ["ProbeLayer", 2] } ] }"""),
            ("templates/bits.json", """{ "components": [ { "type": "KindProbe", "hitLayers": 12 } ] }"""));
        using var host = fx.NewHost();
        // The resolver gets the text after "probe:" and the type of the field being filled. The
        // loose field is declared as object, so it receives "resolved hello"; for another field
        // type this resolver returns null.
        host.Content.AddScheme("probe", (path, type) => type == typeof(object) ? "resolved " + path : null);
        var t = host.Content.LoadTemplate("t");
        Assert.Equal(9, t.Layer);
        Assert.Equal("resolved hello", t.GetComponent<KindProbe>()!.loose);
        // An array lists layers, by name or by number, and each sets one bit: 512 for layer 9 plus
        // 4 for layer 2 makes 516.
        Assert.Equal((1 << 9) | (1 << 2), t.GetComponent<KindProbe>()!.hitLayers);           // layer names or numbers
        // A bare number is the mask itself. 12 is 8 + 4, so it selects layers 2 and 3 and not
        // layer 12.
        Assert.Equal(12, host.Content.LoadTemplate("bits").GetComponent<KindProbe>()!.hitLayers);   // or the bits themselves
        // The built-in scheme names are taken, so registering "asset" again has to throw instead
        // of replacing how assets resolve.
        Assert.Throws<ArgumentException>(() => ContentLoader.RegisterScheme("asset", (_, _) => null));
    }

    // ---- broken content: one message naming file, line and field ----

    public static TheoryData<string, string, string> Broken => new()
    {
        { "templates/t.json", "{\n  \"name\": \"x\",\n  \"components\": [\n}", "content/templates/t.json:4: JSON syntax error: " },
        { "templates/t.json", "{ \"name\": \"a\", \"name\": \"b\" }", "content/templates/t.json:1: key 'name' appears twice in one object" },
        { "templates/t.json", "{\n \"components\": [ { \"type\": \"KindProbe\",\n   \"f\": \"fast\" } ] }", "content/templates/t.json:3: field 'f' of KindProbe: expected a number, found \"fast\"" },
        { "templates/t.json", "{ \"components\": [\n { \"type\": \"NoSuchThing\" } ] }", "content/templates/t.json:2: unknown component type 'NoSuchThing'" },
        { "templates/t.json", "{ \"components\": [ { \"type\": \"IntVariable\" } ] }", "content/templates/t.json:1: 'IntVariable' is not a component type (it is Tessel.Data.IntVariable)" },
        { "assets/x.json", "{ \"type\": \"EventChannelBase\" }", "content/assets/x.json:1: 'EventChannelBase' is abstract: name one of its concrete kinds" },
        { "templates/t.json", "{ \"components\": [ { \"type\": \"Twin\" } ] }", "content/templates/t.json:1: type name 'Twin' is ambiguous (Tessel.Tests.assets.TwinA.Twin, Tessel.Tests.assets.TwinB.Twin); write the full name" },
        { "templates/t.json", "{ \"components\": [ { \"type\": \"KindProbe\",\n \"hitLayers\": [\"Nowhere\"] } ] }", "content/templates/t.json:2: field 'hitLayers' of KindProbe: unknown layer name 'Nowhere'" },
        { "templates/t.json", "{ \"postion\": [0, 0, 0] }", "content/templates/t.json:1: unknown key 'postion' in an object (known: name, id, tag, layer, active, position, rotation, scale, components, children, template, set)" },
        { "templates/t.json", "{ \"position\": [0, 0] }", "content/templates/t.json:1: field 'position' of object 't': expected [x, y, z], found an array" },
        { "templates/t.json", "{ \"layer\": 40 }", "content/templates/t.json:1: field 'layer' of object 't': layers are 0 to 31, found 40" },
        { "templates/t.json", "{ \"components\": [ { \"type\": \"KindProbe\", \"i\": 1.5 } ] }", "content/templates/t.json:1: field 'i' of KindProbe: expected a whole number, found 1.5" },
        { "templates/t.json", "{ \"components\": [ { \"type\": \"KindProbe\", \"b\": 256 } ] }", "content/templates/t.json:1: field 'b' of KindProbe: 256 is out of range for Byte" },
        { "templates/t.json", "{ \"components\": [ { \"type\": \"KindProbe\", \"mood\": \"Happy\" } ] }", "content/templates/t.json:1: field 'mood' of KindProbe: expected one of Calm, Angry, Sleepy, found \"Happy\"" },
        { "templates/t.json", "{ \"components\": [ { \"type\": \"KindProbe\", \"runtimeOnly\": 1 } ] }", "content/templates/t.json:1: field 'runtimeOnly' of KindProbe: no such field on KindProbe (fields: i, f, d, l, b, flag, text, mood, bits, v2, v3, q, color, ints, names, path, …)" },
        { "templates/t.json", "{ \"components\": [ { \"type\": \"KindProbe\", \"gear\": { \"levl\": 1 } } ] }", "content/templates/t.json:1: field 'gear.levl' of KindProbe: no such field on ProbeGear (fields: level, steps, mood)" },
        { "templates/t.json", "{ \"components\": [ { \"type\": \"KindProbe\", \"names\": [\"a\", 2] } ] }", "content/templates/t.json:1: field 'names[1]' of KindProbe: expected a string, found 2" },
        { "templates/t.json", "{ \"components\": [ { \"type\": \"KindProbe\", \"variable\": \"asset:variables/Nope\" } ] }", "content/templates/t.json:1: field 'variable' of KindProbe: no asset file content/assets/variables/Nope.json" },
        { "templates/t.json", "{ \"components\": [ { \"type\": \"KindProbe\", \"variable\": \"asset:variables/Speed\" } ] }", "content/templates/t.json:1: field 'variable' of KindProbe: asset:variables/Speed is a FloatVariable, the field needs a IntVariable asset (\"asset:path\")" },
        { "templates/t.json", "{ \"components\": [ { \"type\": \"KindProbe\", \"variable\": \"variables/Speed\" } ] }", "content/templates/t.json:1: field 'variable' of KindProbe: expected a IntVariable asset (\"asset:path\"), found \"variables/Speed\"" },
        { "templates/t.json", "{ \"components\": [ { \"type\": \"KindProbe\", \"prefab\": \"nosuch:coin\" } ] }", "content/templates/t.json:1: field 'prefab' of KindProbe: unknown reference scheme 'nosuch:' (known: " },
        { "templates/t.json", "{ \"components\": [ { \"type\": \"KindProbe\", \"link\": \"ref:#nobody\" } ] }", "content/templates/t.json:1: field 'link' of KindProbe: unknown id '#nobody' (it has no ids)" },
        { "templates/t.json", "{ \"id\": \"me\", \"components\": [ { \"type\": \"KindProbe\", \"link\": \"ref:#me\" } ] }", "content/templates/t.json:1: field 'link' of KindProbe: ref:#me names object 't', which has no LinkProbe" },
        { "templates/t.json", "{ \"id\": \"me\", \"children\": [ { \"id\": \"me\" } ] }", "content/templates/t.json:1: id 'me' is used twice in this file" },
        { "templates/t.json", "{ \"children\": [ { \"template\": \"t\" } ] }", "content/templates/t.json:1: field 'template' of object: template 't' would be placed inside itself" },
        { "templates/t.json", "{ \"children\": [ { \"template\": \"missing\" } ] }", "content/templates/t.json:1: field 'template' of object: no template file content/templates/missing.json" },
        { "templates/t.json", "{ \"id\": \"me\", \"components\": [ { \"type\": \"LinkProbe\" }, { \"type\": \"KindProbe\", \"onHit\": [ { \"target\": \"ref:#me/LinkProbe\", \"method\": \"Explode\" } ] } ] }", "content/templates/t.json:1: field 'onHit.entries[0].method' of KindProbe: LinkProbe has no public method or settable property 'Explode' taking at most one argument" },
        { "templates/t.json", "{ \"id\": \"me\", \"components\": [ { \"type\": \"LinkProbe\" }, { \"type\": \"KindProbe\", \"onHit\": [ { \"target\": \"ref:#me/LinkProbe\", \"method\": \"Hit\", \"argument\": \"two\" } ] } ] }", "content/templates/t.json:1: field 'onHit.entries[0].argument' of KindProbe: expected a whole number, found \"two\"" },
        { "templates/t.json", "{ \"components\": [ { \"type\": \"KindProbe\", \"variable\": \"asset:variables/Bad\" } ] }", "content/assets/variables/Bad.json:2: field 'initialValue' of IntVariable: expected a whole number, found \"seven\"" },
        { "assets/x.json", "{ \"type\": \"GameObjectVariable\", \"initialValue\": \"ref:#a\" }", "content/assets/x.json:1: field 'initialValue' of GameObjectVariable: \"ref:\" names objects of the same template or scene; an asset has none" },
        { "assets/x.json", "{ \"initialValue\": 1 }", "content/assets/x.json:1: an asset needs a \"type\"" },
        { "scenes/S.json", "[ { \"name\": 5 } ]", "content/scenes/S.json:1: field 'name' of object: expected a string" },
        { "scenes/S.json", "{ \"roots\": [] }", "content/scenes/S.json:1: unknown key 'roots' in a scene (a scene is an array of objects, or { \"objects\": [ ... ] })" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_content_stops_with_one_located_message(string file, string json, string expected)
    {
        // The Speed asset is present for all rows, though few refer to it. It is valid, so it adds
        // no error of its own, and being a FloatVariable it is the wrong kind for an IntVariable
        // field.
        using var fx = new ContentFixture(("assets/variables/Speed.json", """{ "type": "FloatVariable" }"""), (file, json));
        // Written just for the row that refers to it. LoadAll reads all content, so a permanent
        // Bad file could stop the other rows with its own error in place of theirs.
        if (json.Contains("variables/Bad")) fx.Write("assets/variables/Bad.json", "{ \"type\": \"IntVariable\",\n  \"initialValue\": \"seven\" }");
        using var host = fx.NewHost();
        // LoadAll is used because the rows put their broken file under assets, templates or
        // scenes, and one call covers the three folders.
        var ex = Assert.Throws<ContentException>(() => host.Content.LoadAll());
        // An expected text ending in a colon and a space is a prefix, for messages that go on with
        // parser wording or the list of known schemes. Other rows must match in full, so a new row
        // should end that way only if its tail may vary.
        if (expected.EndsWith(": ")) Assert.StartsWith(expected, ex.Message);
        else Assert.Equal(expected, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
    }
}
