/*
 * Checks that see-through meshes are queued from far to near, since blending needs what lies
 * behind a surface drawn first, and that rebuilding an unchanged frame allocates nothing. The
 * scene is built, stepped once and queued by BuildFrame before either is checked.
 */
using Tessel.Rendering;

namespace Tessel.Tests.rendering;

public class SeeThroughQueueTests
{
    [Fact]
    public void See_through_meshes_are_queued_far_first_and_a_steady_frame_allocates_nothing()
    {
        using var host = TestHost.Create();
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var glass = new Material("glass", new Color(1f, 1f, 1f, 0.5f));
        var box = Meshes.Box();
        foreach (float z in new[] { 5f, 15f, 10f, 12f, 7f })
        {
            var go = new GameObject("pane");
            go.Transform.Position = new Vector3(0, 0, z);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = box;
            r.SharedMaterial = glass;
        }
        host.Step();
        var rs = host.GetSystem<RenderSystem>();
        rs.BuildFrame(out _);
        var q = rs.Queue;
        // The camera looks along +Z from the origin, so each depth equals the pane's z.
        var depths = q.Transparent.Take(q.TransparentCount).Select(t => t.Depth).ToArray();
        Assert.Equal(new[] { 15f, 12f, 10f, 7f, 5f }, depths);

        Assert.Equal(0, Allocated.By(() => { for (int i = 0; i < 50; i++) rs.BuildFrame(out _); }));
    }
}
