/*
 * Checks how RenderSystem sorts a scene into its queue, and that doing so allocates nothing once
 * room has been made. The tests place renderers, step the host, call BuildFrame, and then read the
 * batches, late list, see-through list and counters of the queue. Each BuildFrame fills the queue
 * anew, so settings such as BigLast and NearFirst must be set before it and counts read after it.
 * A smaller test in between checks which meshes count as faceted.
 */
using Tessel.Rendering;

namespace Tessel.Tests.rendering;

public class DrawOrderTests
{
    /// <summary>
    /// Puts an unrotated object in the scene, so the scale and position can later be read straight
    /// from its model matrix: M11 is the X scale and M43 the Z position.
    /// </summary>
    private static MeshRenderer Place(Mesh mesh, Vector3 at, Vector3 scale, Material material)
    {
        var go = new GameObject("thing");
        go.Transform.Position = at;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Big_opaque_meshes_wait_for_the_rest_unless_turned_off(bool bigLast)
    {
        using var host = TestHost.Create();
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 30, -20);
        cam.Transform.Rotation = VMath.Euler(55f, 0, 0);
        var box = Meshes.Box();
        var grass = new Material("grass", Color.White);
        Place(box, new Vector3(0, -0.5f, 0), new Vector3(56, 1, 56), grass);               // the ground
        Place(box, new Vector3(0, 1, 28), new Vector3(56, 2, 1), grass);                   // an outer wall
        Place(box, new Vector3(0, 1, 0), new Vector3(2, 2, 1), grass);                     // a block
        Place(box, new Vector3(1, 0.9f, 0), new Vector3(0.5f, 1.8f, 0.5f), grass);         // someone standing
        Place(box, new Vector3(0, 0, 5), new Vector3(40, 0.1f, 40), new Material("water", new Color(1, 1, 1, 0.5f)));
        host.Step();
        var rs = host.GetSystem<RenderSystem>();
        rs.Queue.BigLast = bigLast;
        rs.BuildFrame(out _);
        var q = rs.Queue;

        int batched = q.Batches.Sum(b => b.Count);
        // All four opaque boxes share a mesh and material. With BigLast the two that are 56 wide,
        // ground and wall, move to the late list and leave the block and the standing figure;
        // without it all four stay batched.
        Assert.Equal(bigLast ? 2 : 4, batched);
        Assert.Equal(bigLast ? 2 : 0, q.LateCount);
        // A big see-through mesh keeps to the see-through pass, which needs what is behind it drawn.
        Assert.Equal(1, q.TransparentCount);
        // The late list is read only up to LateCount, as entries past the count are not part of
        // this frame.
        if (bigLast)
            Assert.All(q.Late.Take(q.LateCount), l => Assert.True(l.Instance.Model.M11 >= 56f));

        // The frame built above has already grown the lists, so these 50 repeats measure a steady
        // scene only.
        Assert.Equal(0, Allocated.By(() => { for (int i = 0; i < 50; i++) rs.BuildFrame(out _); }));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_batch_draws_its_nearest_instances_first_when_sorting(bool nearFirst)
    {
        using var host = TestHost.Create();
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var box = Meshes.Box();
        var red = new Material("red", Color.White);
        // Given out of order on purpose. The camera stands at the origin looking along +Z, so z is
        // also the depth, and near-first drawing has to visit these as 4, 8, 12, 20.
        float[] zs = { 12f, 4f, 20f, 8f };
        foreach (float z in zs) Place(box, new Vector3(0, 0, z), Vector3.One, red);
        host.Step();
        var rs = host.GetSystem<RenderSystem>();
        rs.NearFirst = nearFirst;
        rs.BuildFrame(out _);
        var batch = Assert.Single(rs.Queue.Batches);
        // Order holds indices into Items, and the draw sequence is Items[Order[k]]; reading Items
        // alone would not show what is drawn first.
        var drawn = Enumerable.Range(0, batch.Count).Select(k => batch.Items[batch.Order[k]].Model.M43).ToArray();
        Assert.Equal(nearFirst ? new[] { 4f, 8f, 12f, 20f } : zs, drawn);
    }
}

public class FacetedMeshTests
{
    public static TheoryData<string, bool> Cases => new()
    {
        { "box", true },
        { "plane", true },
        { "checker", true },
        { "sphere", false },
        { "capsule", false },
        { "empty", false },
    };

    /// <summary>
    /// A box or a flat shape has the same normal at all three corners of a triangle, so one normal
    /// can light it whole. The normals of a sphere or capsule vary between corners, and a mesh
    /// without triangles counts as not faceted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_meshes_with_one_normal_per_triangle_are_lit_per_triangle(string kind, bool faceted)
    {
        var mesh = kind switch
        {
            "box" => Meshes.Box(),
            "plane" => new MeshBuilder().Plane(4, 4).Build("plane"),
            "checker" => new MeshBuilder().Checker(8, 8, 2, Color32.Tinted, Color32.Tinted).Build("checker"),
            "sphere" => new MeshBuilder().Sphere(0.5f, 8, 5).Build("sphere"),
            "capsule" => new MeshBuilder().Capsule(0.3f, 1.2f, 8, 2).Build("capsule"),
            _ => new MeshBuilder().Build("empty"),
        };
        Assert.Equal(faceted, Tessel.Rendering.Backend.RaylibBackend.IsFaceted(mesh));
    }
}

/// <summary>
/// Guards the room that batches reserve for renderers that exist but have not been drawn yet. Both
/// tests make the objects first, then measure the frame in which many of them appear at once.
/// </summary>
public class BatchRoomTests
{
    [Fact]
    public void A_crowd_coming_into_view_and_changing_detail_draws_without_allocating()
    {
        using var host = TestHost.Create();
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        // Looking away from the crowd: every human is culled on the first frame.
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.Rotation = VMath.Euler(0, 180f, 0);
        var near = new Model("walker", new ModelPart("Body", Meshes.Capsule(), Vector3.Zero), new ModelPart("Hat", Meshes.Box(), Vector3.UnitY));
        // The coarse model has parts of its own, so the switch of detail draws meshes that the
        // close view did not.
        near.Lod = new Model("walker.far", new ModelPart("Body", Meshes.Box(), Vector3.Zero), new ModelPart("Hat", Meshes.Box(0.5f, 0.5f, 0.5f), Vector3.UnitY));
        var mat = new Material("red", Color.White);
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("human");
            // Lays the crowd out in 20 columns, x from -10 to 9, and 15 rows, z from 0 to 14.
            go.Transform.Position = new Vector3(i % 20 - 10, 0, i / 20);
            var r = go.AddComponent<ModelRenderer>();
            r.Model = near;
            r.SharedMaterial = mat;
            go.AddComponent<BlobShadow>();
        }
        host.Step();
        var rs = host.GetSystem<RenderSystem>();
        rs.BuildFrame(out _);
        Assert.Equal(0, rs.LastDrawnInstances);
        // The runtime's sort helper is made on first use, once per process.
        Array.Sort(new float[2], new int[2], 0, 2);

        int close = 0;
        long bytes = Allocated.By(() =>
        {
            // Turned to the crowd close up (the full models), then far off (the coarse ones).
            cam.Transform.Rotation = VMath.Euler(45f, 0, 0);
            cam.Transform.Position = new Vector3(0, 12, -12);
            rs.BuildFrame(out _);
            // Only copied out here; the assertions wait until after the measurement, because they
            // could allocate and spoil the byte count.
            close = rs.LastDrawnInstances;
            cam.Transform.Position = new Vector3(0, 70, -70);
            rs.BuildFrame(out _);
        });
        Assert.Equal(0, bytes);
        Assert.True(close > 100, $"{close} drawn close up");
        // From far off the whole crowd is in view: 300 humans of two parts each make 600
        // instances, and one blob shadow each makes the 300 sprites below.
        Assert.Equal(600, rs.LastDrawnInstances);
        Assert.All(rs.Queue.Batches, b => Assert.Contains(near.Lod!.Parts, p => p.Mesh == b.Mesh));
        Assert.Equal(300, rs.Queue.SpriteCount);
    }

    /// <summary>
    /// A backend that draws nothing, so a frame's cost in the test using it is that of stepping and
    /// filling the queue.
    /// </summary>
    private sealed class NoDrawing : IRenderBackend
    {
        public void Draw(RenderSystem system, Camera camera, RenderQueue queue) { }
        public bool CanDrawBigLast => false;
        public void Release() { }
    }

    /// <summary>
    /// Pooled copies (a worm's coins spat at once, a crowd put back) come on in play, more at once than
    /// the level ever drew: the batches they draw into made room when the pool made them.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(64)]
    [InlineData(300)]
    public void As_many_pooled_copies_again_as_the_level_drew_come_on_and_draw_without_allocating(int level)
    {
        using var host = new Host();
        var rs = host.GetSystem<RenderSystem>();
        rs.Backend = new NoDrawing();
        var cam = new GameObject("cam");
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 30, -30);
        cam.Transform.Rotation = VMath.Euler(45f, 0, 0);
        var coin = Meshes.Cylinder(0.3f, 0.1f);
        // Takes a running index so that pooled coins, starting at level, continue the 40-wide grid
        // behind the coins of the level instead of lying on top of them.
        GameObject Coin(int i)
        {
            // Its mesh set before it comes on, as a template's copy has it.
            var go = new GameObject("coin");
            go.SetActive(false);
            go.Transform.Position = new Vector3(i % 40 - 20, 0, i / 40);
            go.AddComponent<MeshRenderer>().Mesh = coin;
            go.SetActive(true);
            return go;
        }
        for (int i = 0; i < level; i++) Coin(i);
        var pool = new List<GameObject>();
        for (int i = 0; i < level; i++)
        {
            // Made on and switched off at once, as a pool makes its copies.
            var go = Coin(level + i);
            go.SetActive(false);
            pool.Add(go);
        }
        host.Step();
        rs.BuildFrame(out _);
        // Taken before the pool comes on, as the next BuildFrame overwrites the counter.
        int before = rs.Queue.Drawn;

        long bytes = Allocated.By(() =>
        {
            foreach (var go in pool) go.SetActive(true);
            host.Step();
            rs.BuildFrame(out _);
        });
        Assert.Equal(0, bytes);
        // Asks only for more than before, not for double, so the test holds even if some of the
        // coins lie outside the view.
        Assert.True(rs.Queue.Drawn > before, $"{rs.Queue.Drawn} coins drawn, {before} before");

        // Destroyed copies give their room back: a level after this one does not keep it.
        foreach (var go in pool) GameObject.Destroy(go);
        // The step lets the destruction take effect before the reserve is read. With a level of
        // 64, the 64 pooled copies must be gone from the count and the 64 standing coins still in
        // it.
        host.Step();
        Assert.Equal(level, rs.Queue.ReservedInstances);
    }
}
