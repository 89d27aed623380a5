/*
 * Checks how objects are copied from templates and how a scene load swaps one set of objects for
 * another. Each test creates its own host before any game object and disposes it at the end.
 * Linked carries fields that copying must treat differently, and its created flag tells whether
 * the create hook has run. The scene test instead has Recorder components write to one shared
 * list.
 */
namespace Tessel.Tests.core;

public class InstantiationTests
{
    [Serializable]
    public class Stats { public int hp = 1; public List<int> marks = new(); }

    private sealed class Linked : Component
    {
        public GameObject? other;
        public Linked? peer;
        public IntVariable? shared;
        public Stats stats = new();
        public int[] values = { 1, 2 };
        public bool created;
        protected override void OnCreate() => created = true;
    }

    [Fact]
    public void Copy_remaps_inner_references_keeps_outer_and_assets_and_copies_records()
    {
        using var host = TestHost.Create();
        var outside = new GameObject("outside");
        var asset = DataAsset.Create<IntVariable>("hp");
        var template = GameObject.CreateTemplate("t");
        var child = GameObject.CreateTemplate("child");
        child.Transform.SetParent(template.Transform);
        var a = template.AddComponent<Linked>();
        var b = child.AddComponent<Linked>();
        // a.other and a.peer point inside the template's hierarchy, so the copy must get its own
        // child and component there. The asset and the outside object are not part of the
        // template, so those references must stay the same.
        a.other = child; a.peer = b; a.shared = asset;
        b.other = outside;
        Assert.False(a.created);   // templates never run hooks

        var copy = GameObject.Instantiate(template);
        var ca = copy.GetComponent<Linked>()!;
        var cb = copy.Transform.GetChild(0).GameObject.GetComponent<Linked>()!;
        Assert.True(ca.created && cb.created);
        Assert.Same(copy.Transform.GetChild(0).GameObject, ca.other);
        Assert.Same(cb, ca.peer);
        Assert.Same(asset, ca.shared);
        Assert.Same(outside, cb.other);
        Assert.NotSame(a.stats, ca.stats);
        Assert.NotSame(a.values, ca.values);
        // Adding to the copy's list while the template's stays empty shows that marks was
        // duplicated too, not just the Stats object around it.
        ca.stats.marks.Add(3);
        Assert.Empty(a.stats.marks);
    }

    [Fact]
    public void Inactive_template_copies_stay_inactive_and_hook_on_first_activation()
    {
        using var host = TestHost.Create(rethrow: false);
        var template = GameObject.CreateTemplate("t");
        template.SetActive(false);
        template.AddComponent<Linked>();
        var copy = GameObject.Instantiate(template);
        Assert.False(copy.ActiveSelf);
        Assert.False(copy.GetComponent<Linked>()!.created);
        copy.SetActive(true);
        Assert.True(copy.GetComponent<Linked>()!.created);
    }

    [Fact]
    public void Scene_load_replaces_objects_next_frame_and_keeps_survivors()
    {
        using var host = TestHost.Create();
        var log = new List<string>();
        host.Scenes.Register("A", b => b.Add(b.CreateObject("a"), new Recorder { Tag = "a", Log = log }));
        host.Scenes.Register("B", b => b.Add(b.CreateObject("b"), new Recorder { Tag = "b", Log = log }));
        host.Scenes.LoadNow("A");
        var keeper = new GameObject("keeper");
        keeper.AddComponent(new Recorder { Tag = "k", Log = log });
        keeper.KeepAcrossScenes();
        host.Step(0.001f);
        log.Clear();
        host.Scenes.Load("B");
        // Load leaves the old scene in place until the next Step, so "a" can still be found here.
        Assert.NotNull(GameObject.Find("a"));
        host.Step(0.001f);
        // The filter drops the keeper's entries other than update and late; its survival is
        // checked by the Find below.
        Assert.Equal(new[] { "a.disable", "a.destroy", "b.create", "b.enable", "b.start", "k.update", "b.update", "k.late", "b.late" },
            log.Where(s => !s.StartsWith("k.") || s is "k.update" or "k.late").ToArray());
        Assert.Null(GameObject.Find("a"));
        Assert.NotNull(GameObject.Find("keeper"));
    }
}
