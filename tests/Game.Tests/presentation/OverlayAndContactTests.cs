/*
 * Checks two components that link objects to the engine: WorldSpaceOverlayUI, which swaps the
 * materials of graphics below it for copies that ignore depth, and CollisionCallbacks, which
 * passes physics contacts on to listeners. Both tests build a small scene, step the host and read
 * what the component left behind: materials, a mapping table and log entries in one, a list of
 * received events in the other.
 */
using Tessel.Physics;
using Tessel.Rendering;
using Tessel.UI;
using Wormfeed.Game.Presentation;

namespace Wormfeed.Game.Tests.presentation;

public class WorldSpaceOverlayUITests
{
    [Fact]
    public void Graphics_below_get_one_overlay_copy_per_material_text_is_left_and_a_missing_material_is_named()
    {
        using var host = TestHost.Create();
        var shared = new Material("ui", Color.White);
        var root = new GameObject("Panel");
        // Sets the material while the object is still active and only then applies the active
        // flag, so a hidden child differs from a visible one in nothing else.
        Image Child(string name, Material? m, bool active = true)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform);
            var img = go.AddComponent<Image>();
            img.material = m;
            go.SetActive(active);
            return img;
        }
        var a = Child("Icon", shared);
        var b = Child("Hidden", shared, active: false);   // inactive graphics count too
        var bare = Child("Bare", null);
        var labelGo = new GameObject("Label");
        labelGo.Transform.SetParent(root.Transform);
        var label = labelGo.AddComponent<Text>();
        label.material = shared;
        var overlay = root.AddComponent<WorldSpaceOverlayUI>();
        host.Step();

        Assert.NotSame(shared, a.material);
        // Two images with one source must share one copy; a copy for each would multiply
        // materials.
        Assert.Same(a.material, b.material);
        Assert.Equal((float)DepthCompare.Always, a.material!.GetFloat(UiMaterial.DepthTestProperty));
        Assert.False(shared.HasProperty(UiMaterial.DepthTestProperty));   // the source is untouched
        Assert.Same(shared, label.material);
        Assert.Null(bare.material);
        // Four graphics leave one mapping: the two icons share it, while the bare image and the
        // text add none.
        Assert.Single(overlay.materialMappings);
        Assert.True(host.Log.Contains("WorldSpaceOverlayUI: skipping target without material Bare.Image", LogLevel.Error));
    }
}

public class CollisionCallbacksTests
{
    [Fact]
    public void Contacts_reach_the_callbacks_with_the_other_side()
    {
        using var host = TestHost.Create();
        var ground = new GameObject("Floor");
        // The floor is 1 high and centred at -0.5, so its top lies at y = 0 and the crate starts
        // just above it.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(0, 0.55f, 0);
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<BoxCollider>();
        var cb = crate.AddComponent<CollisionCallbacks>();
        var log = new List<string>();
        cb.OnContactEnterCallback.AddListener(c => log.Add("enter " + c.GameObject.Name));
        cb.OnContactStayCallback.AddListener(c => log.Add("stay"));
        cb.OnContactExitCallback.AddListener(c => log.Add("exit " + c.GameObject.Name));
        // Waits for a stay, at most 30 steps, because the frame of landing depends on the fall.
        // The first log entry must still be the enter.
        host.StepUntil(() => log.Contains("stay"), 30);
        Assert.Equal("enter Floor", log[0]);
        // Lifting the crate clear of the floor ends the contact, and one physics-sized step must
        // report it.
        crate.Transform.Position = new Vector3(0, 4, 0);
        host.Step(0.02f);
        Assert.Equal("exit Floor", log[^1]);
    }
}
