/*
 * Puts together a demo scene in code. Register gives the host Build under the scene's name, and
 * Build fills the SceneBuilder it receives with camera, light, ground, humans, player, worm, gate,
 * coins and sparkles, then passes the same builder to ShowcaseUi for the interface. Nothing is
 * moved from here: Build only configures the Animator and ShowcaseMotion components. Speckles
 * makes the ground texture in memory from a fixed seed, so it comes out the same on each call.
 */
using Tessel.Animation;
using Tessel.Audio;
using Tessel.Rendering;
using Wormfeed.Game.Art;

namespace Wormfeed.App.Showcase;

/// <summary>
/// A scene that shows what the renderer draws: ground, humans of each colour and kind running in
/// place, a worm at its hole, coins, a gate, the player with the bar, and particles.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>
    /// The order Red, Pink, Violet sets the human rows from near to far. Pink also colours the worm
    /// and its ring, and Violet the gate, so a change here shows there too.
    /// </summary>
    public static readonly Color Red = Color.Hex("#ef4b4b");
    public static readonly Color Pink = Color.Hex("#ff86c2");
    public static readonly Color Violet = Color.Hex("#9a63f2");

    public static void Register(Host host) => host.Scenes.Register(Name, Build);

    /// <summary>A tile of faint grass speckles: near-white with a few light and dark flecks (multiplies the ground colour).</summary>
    public static Texture Speckles(int size = 64)
    {
        var px = new Color32[size * size];
        uint seed = 2024;
        for (int i = 0; i < px.Length; i++)
        {
            // A linear congruential step that relies on uint overflow wrapping round. The top
            // eight bits are used because the low bits of such a generator repeat quickly.
            seed = seed * 1664525u + 1013904223u;
            int r = (int)(seed >> 24);
            // Of 256 values of r, 14 give a dark fleck and 9 a white one; the rest land in 244 to
            // 251. The first step gives r = 5, so 218; r = 100 would give 244 + 4 = 248.
            byte v = r < 14 ? (byte)218 : r > 246 ? (byte)255 : (byte)(244 + r % 8);
            px[i] = new Color32(v, v, v, 255);
        }
        return new Texture("speckles", size, size, px);
    }

    public static void Build(SceneBuilder b)
    {
        var camGo = b.CreateObject("Main Camera");
        camGo.Tag = Camera.MainCameraTag;
        var cam = b.Add<Camera>(camGo);
        cam.FieldOfView = 60f;
        // From 15 up and pitched 54 degrees, the view axis meets y = 0 about 15 / tan 54 = 10.9
        // ahead, near z = 0.4, just before the first row of humans.
        camGo.Transform.Position = new Vector3(0, 15f, -10.5f);
        camGo.Transform.Rotation = VMath.Euler(54f, 0, 0);

        var lightGo = b.CreateObject("Sun");
        b.Add<Light>(lightGo);
        lightGo.Transform.Rotation = VMath.Euler(55f, -35f, 0);

        var ground = b.CreateObject("Ground");
        var gr = b.Add<MeshRenderer>(ground);
        gr.Mesh = new MeshBuilder().Checker(40, 60, 2f, Color32.From(Color.Hex("#bfe3a1")), Color32.From(Color.Hex("#b3db93"))).Build("ground");
        gr.SharedMaterial = new Material("ground", Color.White) { Texture = Speckles() };
        ground.Transform.Position = new Vector3(0, 0, 10);

        // The order matters: k picks the model, and the tests on k == 1 and k == 2 below give the
        // matching speed and shadow size.
        var models = new[] { Models.Human(1f, 1f, "human"), Models.Human(0.78f, 1.04f, "human-speedy"), Models.Human(1.5f, 0.96f, "human-fatty") };
        var colours = new[] { Red, Pink, Violet };
        for (int c = 0; c < 3; c++)
        {
            // One material serves the three humans of a row, so changing it recolours all three.
            var mat = new Material("human-" + c, colours[c]);
            for (int k = 0; k < 3; k++)
            {
                var h = b.CreateObject($"Human {c}.{k}");
                var mr = b.Add<ModelRenderer>(h);
                mr.Model = models[k];
                mr.SharedMaterial = mat;
                // Each row stands 2 further back and shifts 0.35 to the right, so the columns
                // slant. For c = 2, k = 0: x = -2.1 + 0.35 = -1.75 and z = 4.6.
                h.Transform.Position = new Vector3((k - 1) * 2.1f + (c - 1) * 0.35f, 0, 0.6f + c * 2f);
                h.Transform.Rotation = VMath.Euler(0, 180f + (k - 1) * 20f, 0);
                var sh = b.CreateObject("Shadow", h.Transform);
                b.Add<BlobShadow>(sh).Radius = k == 2 ? 0.62f : 0.45f;
                b.Add<Animator>(h).ControllerName = "human";
                var m = b.Add<ShowcaseMotion>(h);
                m.Bools = new[] { "Moving" };
                // Kind sets the base speed and row scales it by 0.92, 1 or 1.08, so no two humans
                // share a speed: k = 1, c = 2 gives 1.35 * 1.08 = 1.458.
                m.RunSpeed = (k == 1 ? 1.35f : k == 2 ? 0.8f : 1f) * (0.92f + 0.08f * c);
            }
        }

        var player = b.CreateObject("Player");
        var pr = b.Add<ModelRenderer>(player);
        pr.Model = Models.Human(1.1f, 1.1f, "player");
        pr.SharedMaterial = new Material("player", Color.Hex("#3d8bff"));
        player.Transform.Position = new Vector3(0, 0, -4.2f);
        b.Add<BlobShadow>(b.CreateObject("Shadow", player.Transform)).Radius = 0.55f;
        b.Add<Animator>(player).Renderer = pr;
        b.Add<ShowcaseMotion>(player).Bools = new[] { "Moving" };
        var bar = b.CreateObject("Bar", player.Transform);
        var br = b.Add<ModelRenderer>(bar);
        br.Model = Models.Bar();
        var barMat = new Material("bar", Color.Hex("#f5f0e6"));
        barMat.SetFloat(Material.FillProperty, 0.6f);
        br.SharedMaterial = barMat;
        // Relative to the player, which stands unrotated at z = -4.2, so the bar lies at z = -3,
        // between the player and the humans.
        bar.Transform.LocalPosition = new Vector3(0, 0.35f, 1.2f);
        bar.Transform.LocalScale = new Vector3(3.6f, 1f, 1f);

        var worm = b.CreateObject("Worm");
        var wr = b.Add<ModelRenderer>(worm);
        wr.Model = Models.Worm();
        wr.SharedMaterial = new Material("worm", Pink);
        worm.Transform.Position = new Vector3(-3.4f, 0, 8.2f);
        worm.Transform.Rotation = VMath.Euler(0, 165f, 0);
        b.Add<Animator>(worm).ControllerName = "worm";
        b.Add<ShowcaseMotion>(worm).BiteEvery = 2.5f;
        var hole = b.CreateObject("Hole", worm.Transform);
        var hr = b.Add<MeshRenderer>(hole);
        hr.Mesh = Meshes.Disc(1.1f, 24);
        hr.SharedMaterial = new Material("hole", Color.Hex("#3a2340"));
        hole.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        var ring = b.CreateObject("Eat area", worm.Transform);
        var rr = b.Add<MeshRenderer>(ring);
        rr.Mesh = Meshes.Torus(2.3f, 0.08f, 32, 6);
        rr.SharedMaterial = new Material("eat-area", Pink) { Unlit = true };
        // The ring sits 0.02 above the worm's origin and the hole 0.01, so neither shares a plane
        // with the other or with y = 0, where flat surfaces would flicker.
        ring.Transform.LocalPosition = new Vector3(0, 0.02f, 0);

        var gate = b.CreateObject("Gate");
        var gt = b.Add<ModelRenderer>(gate);
        gt.Model = Models.Gate();
        gt.SharedMaterial = new Material("gate", Violet);
        gate.Transform.Position = new Vector3(2.2f, 0, 12f);

        for (int i = 0; i < 5; i++)
        {
            var coin = b.CreateObject("Coin " + i);
            var cr = b.Add<ModelRenderer>(coin);
            cr.Model = Models.Coin();
            cr.SharedMaterial = new Material("coin", Color.Hex("#ffd23f"));
            // Coins zigzag between x = 2.6 and 3.6 while z rises by 0.8: i = 3 lands at x = 3.6, z
            // = 0.2.
            coin.Transform.Position = new Vector3(2.6f + (i % 2) * 1.0f, 0.25f, -2.2f + i * 0.8f);
            coin.Transform.LocalScale = new Vector3(0.6f);
            coin.Transform.Rotation = VMath.Euler(0, i * 35f, 0);
            var cs = b.Add<BlobShadow>(b.CreateObject("Shadow", coin.Transform));
            cs.Radius = 0.45f;
            cs.StickToGround = true;
            var sm = b.Add<ShowcaseMotion>(coin);
            sm.Spin = 140f;
            sm.BobHeight = 0.25f;
            // A different phase for each coin, from 0 to 5.2, keeps them from bobbing in step.
            sm.Phase = i * 1.3f;
        }

        var sparkle = b.CreateObject("Sparkles");
        var ps = b.Add<ParticleSystem>(sparkle);
        ps.Looping = true;
        ps.Burst = 0;
        // With lifetimes of 0.6 to 1 second, this rate keeps roughly 18 to 30 particles alive.
        ps.EmissionRate = 30f;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 25f;
        ps.SpeedMin = 3f; ps.SpeedMax = 5f;
        ps.GravityScale = 0.6f;
        ps.StartSize = 0.22f; ps.EndSize = 0.06f;
        ps.LifetimeMin = 0.6f; ps.LifetimeMax = 1f;
        sparkle.Transform.Position = new Vector3(3.1f, 0.3f, -0.4f);

        ShowcaseUi.Build(b);
    }
}
