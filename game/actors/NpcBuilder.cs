using Tessel.Animation;
using Tessel.Physics;
using Tessel.Rendering;
using Wormfeed.Game.Art;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Actors;

/// <summary>
/// Builds a human template in code with the layout content uses: the root carries the body,
/// the solid capsule and the <see cref="NPC"/>; children are the turning body, the blob shadow
/// and the ground probe origin. For benchmarks and tests; the game loads its templates from content.
/// </summary>
public static class NpcBuilder
{
    /// <summary>Height of the ground probe origin above the feet.</summary>
    public const float ProbeHeight = 0.3f;

    /// <summary>
    /// A template of a human of <paramref name="radius"/> and <paramref name="height"/>; the object
    /// fields of <paramref name="setup"/> are filled in, the rest is taken as given.
    /// </summary>
    public static GameObject BuildTemplate(Host host, string name, NPCSetup setup, float radius = 0.35f, float height = 1.8f, float friction = 0.4f, Model? model = null)
    {
        host.MakeCurrent();
        var root = new GameObject(name);
        root.SetActive(false);
        root.Layer = ActorLayers.Humans;

        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, keepWorld: false);
        // The model faces +Z; the body turns to look against the run, so the model is turned back.
        var look = new GameObject("Model");
        look.Transform.SetParent(body.Transform, keepWorld: false);
        look.Transform.LocalRotation = VMath.Euler(0f, 180f, 0f);
        var renderer = look.AddComponent<ModelRenderer>();
        renderer.Model = model ?? Models.Human();
        var animator = look.AddComponent<Animator>();
        animator.ControllerName = "human";
        animator.Renderer = renderer;
        var shadow = new GameObject("Shadow");
        shadow.Transform.SetParent(root.Transform, keepWorld: false);
        shadow.AddComponent<BlobShadow>().Radius = radius * 1.3f;
        var probe = new GameObject("GroundCheck");
        probe.Transform.SetParent(root.Transform, keepWorld: false);
        probe.Transform.LocalPosition = new Vector3(0f, ProbeHeight, 0f);

        var rb = root.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Center = new Vector3(0f, height / 2f, 0f);
        // Some friction so that a knocked-down human, whose velocity is no longer written, stops.
        capsule.Friction = friction;

        setup.Rigidbody = rb;
        setup.Collider = capsule;
        setup.BodyParent = body.Transform;
        setup.Shadow = shadow;
        setup.Animator = animator;
        setup.MainRenderer = renderer;
        setup.GroundCheck = probe.Transform;
        if (setup.GroundMask.Value == 0) setup.GroundMask = LayerMask.Of(ActorLayers.Ground);
        root.AddComponent<NPC>().Configure(setup);

        var template = host.MakeTemplate(root);
        template.SetActive(true);
        GameObject.Destroy(root);
        return template;
    }

    /// <summary>Red, pink and violet materials for humans, one entry per colour.</summary>
    public static MaterialColorDataContainer Colors()
    {
        var container = DataAsset.Create<MaterialColorDataContainer>("HumanColors");
        container._materialColorDataList = new MaterialColorData?[]
        {
            Entry(ColorID.red, "#e5484d"),
            Entry(ColorID.pink, "#ff8cc6"),
            Entry(ColorID.violet, "#8b5cf6"),
        };
        return container;
    }

    private static MaterialColorData Entry(ColorID color, string hex)
    {
        var m = DataAsset.Create<Material>("human-" + color);
        m.Color = Color.Hex(hex);
        var d = DataAsset.Create<MaterialColorData>("Human" + color);
        d._colorID = color;
        d._materials = new Material?[] { m };
        return d;
    }
}
