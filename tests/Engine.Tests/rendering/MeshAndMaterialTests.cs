/*
 * Checks the geometry of the built-in meshes and the rules for sharing and naming material values.
 * The mesh tests walk the index array three at a time and take the cross product of two edges,
 * whose direction gives the facing and whose length is twice the triangle's area. The material
 * tests check that a renderer's own copy stays apart from the shared material, and that aliases
 * write to the built-in shader values.
 */
using Tessel.Rendering;

namespace Tessel.Tests.rendering;

public class MeshAndMaterialTests
{
    /// <summary>
    /// The last two cases go through a builder transform. Scaling by -1 along one axis turns the
    /// winding of each triangle inside out, so the mirrored sphere passes only if the builder turns
    /// it back.
    /// </summary>
    public static TheoryData<string, Mesh> ClosedPrimitives => new()
    {
        { "box", Meshes.Box(1, 2, 3) },
        { "sphere", Meshes.Sphere() },
        { "capsule", Meshes.Capsule() },
        { "cylinder", Meshes.Cylinder() },
        { "cone", Meshes.Cone() },
        { "rotated box", new MeshBuilder().At(new Vector3(1, 2, 3), VMath.Euler(30, 40, 50), new Vector3(1, 2, 1)).Box(Vector3.One).Build("b") },
        { "mirrored sphere", new MeshBuilder().At(Vector3.Zero, Quaternion.Identity, new Vector3(-1, 1, 1)).Sphere(1).Build("m") },
    };

    // Culling and lighting both rely on it: every triangle of a convex shape faces away from its centre, as do its normals.
    [Theory]
    [MemberData(nameof(ClosedPrimitives))]
    public void Primitives_wind_outward_and_their_normals_agree(string _, Mesh mesh)
    {
        var centre = mesh.BoundsCenter;
        Assert.True(mesh.TriangleCount > 0);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[i]], b = mesh.Positions[mesh.Indices[i + 1]], c = mesh.Positions[mesh.Indices[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // The centre of the bounds lies inside these shapes, so the way from it to a
            // triangle's middle must agree with the outward normal. The comparison is strict: a
            // triangle without area gives 0 and fails too.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3 - centre) > 0, $"triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(n, mesh.Normals[mesh.Indices[i]]) > 0, $"triangle {i / 3} disagrees with its normal");
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(16)]
    public void A_cylinders_caps_cover_its_ends_without_gaps(int segments)
    {
        var mesh = new MeshBuilder().Cylinder(1f, 2f, segments).Build("c");
        float top = 0, bottom = 0;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[i]], b = mesh.Positions[mesh.Indices[i + 1]], c = mesh.Positions[mesh.Indices[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // Side faces have normals with no Y part and fall between the two thresholds, so only
            // the caps are summed.
            if (n.Y > 1e-6f) top += n.Length() / 2;
            else if (n.Y < -1e-6f) bottom += n.Length() / 2;
        }
        // The area of a regular polygon in a circle of radius 1, n/2 · sin(2π/n): 2 for 4
        // segments, about 2.598 for 6. A missing or doubled cap triangle would change the sum.
        float polygon = segments / 2f * MathF.Sin(MathF.Tau / segments);
        Assert.Equal(polygon, top, 4);
        Assert.Equal(polygon, bottom, 4);
    }

    [Fact]
    public void Welding_drops_a_revolved_shapes_repeated_vertices_and_keeps_its_surface()
    {
        static MeshBuilder Shape() => new MeshBuilder().Sphere(1f, 6, 4).Fixed(Color.Red).At(new Vector3(0, 1, 0)).Sphere(0.2f, 6, 4);
        var plain = Shape().Build("plain");
        var welded = Shape().Weld().Build("welded");
        // Two spheres of two poles and three rings of six each; the small one's top pole sits on
        // the big one's but has its own colour, so it stays.
        Assert.Equal(70, plain.Positions.Length);
        Assert.Equal(40, welded.Positions.Length);
        Assert.Equal(plain.Indices.Length, welded.Indices.Length);
        // Welding renumbers the vertices, so the meshes are compared corner by corner through
        // their own indices, never by vertex number.
        for (int i = 0; i < plain.Indices.Length; i++)
        {
            int a = plain.Indices[i], b = welded.Indices[i];
            Assert.True(Vector3.Distance(plain.Positions[a], welded.Positions[b]) < 1e-4f, $"corner {i} moved");
            Assert.True(Vector3.Distance(plain.Normals[a], welded.Normals[b]) < 1e-4f, $"corner {i} turned");
            Assert.Equal(plain.Colors[a], welded.Colors[b]);
        }
    }

    [Fact]
    public void Flat_shapes_face_up()
    {
        foreach (var mesh in new[] { Meshes.Plane(), Meshes.Disc(), new MeshBuilder().Checker(4, 6, 2, Color32.Tinted, Color32.Tinted).Build("c") })
            for (int i = 0; i < mesh.Indices.Length; i += 3)
            {
                Vector3 a = mesh.Positions[mesh.Indices[i]], b = mesh.Positions[mesh.Indices[i + 1]], c = mesh.Positions[mesh.Indices[i + 2]];
                Assert.True(Vector3.Cross(b - a, c - a).Y > 0, $"{mesh.Name}: triangle {i / 3} faces down");
            }
    }

    [Fact]
    public void A_renderers_own_material_is_a_copy_so_one_blink_does_not_blink_the_others()
    {
        using var host = TestHost.Create();
        var shared = new Material("red", Color.Red);
        var template = GameObject.CreateTemplate("human");
        template.AddComponent<ModelRenderer>().SharedMaterial = shared;
        var a = host.Instantiate(template).GetComponent<ModelRenderer>()!;
        var b = host.Instantiate(template).GetComponent<ModelRenderer>()!;
        Assert.Same(shared, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);

        // Reading Material gives the renderer a copy of its own, which DrawMaterial then prefers.
        // SharedMaterial goes on returning the common one, so a value meant for a single renderer
        // has to be set through Material.
        a.Material.SetFloat(Material.BlinkProperty, 1f);
        Assert.Same(a.Material, a.Material);                     // made once
        Assert.Equal(1f, a.Material.GetFloat(Material.BlinkProperty));
        Assert.Equal(0f, b.Material.GetFloat(Material.BlinkProperty));
        Assert.Equal(0f, shared.GetFloat(Material.BlinkProperty));
        Assert.Equal(Color.Red, a.Material.Color);
        Assert.Same(a.Material, a.DrawMaterial(0));
        Assert.Same(shared, host.Instantiate(a.GameObject).GetComponent<ModelRenderer>()!.DrawMaterial(0));   // a copy starts from the shared one

        a.SharedMaterial = new Material("pink", Color.Hex("#ff86c2"));
        Assert.Equal(Color.Hex("#ff86c2"), a.Material.Color);   // new shared material: a fresh copy
    }

    [Fact]
    public void Material_properties_round_trip_and_aliases_drive_the_shader_slots()
    {
        var m = new Material();
        m.SetFloat("_Dissolve", 0.25f);
        m.SetColor(Material.FillColorProperty, Color.Green);
        m.SetColor(Material.ColorProperty, Color.Blue);
        Assert.Equal(0.25f, m.GetFloat("_Dissolve"));
        Assert.Equal(0f, m.GetFloat("_Missing"));
        Assert.Equal(Color.Green, m.GetColor(Material.FillColorProperty));
        Assert.Equal(Color.Blue, m.Color);

        // Aliases are registered on the Material type, not on one material, so they outlast this
        // test; names of its own keep them from clashing with others.
        Material.AddAlias("Test_Blink", Material.BlinkProperty);
        Material.AddAlias("Test_Flash", Material.FlashProperty);
        Material.AddAlias("Test_Gauge", Material.FillProperty, countsDown: true);
        m.SetFloat("Test_Blink", 0.7f);
        m.SetFloat("Test_Flash", 0.4f);
        m.SetFloat("Test_Gauge", 0.2f);   // counts down to 0 at full
        Assert.Equal((0.7f, 0.4f), (m.Blink, m.Flash));
        // A counting-down alias stores 1 minus the value, so 0.2 becomes a fill of 0.8, while
        // reading through the alias turns it back to 0.2.
        Assert.Equal(0.8f, m.Fill, 5);
        Assert.Equal(0.2f, m.GetFloat("Test_Gauge"));
        // An alias can't stand for the colour property; asking for one throws.
        Assert.Throws<ArgumentException>(() => Material.AddAlias("Test_Tint", Material.ColorProperty));
    }
}
