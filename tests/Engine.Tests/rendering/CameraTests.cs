/*
 * Checks the camera's projection and its inverse, the choice of the main camera, and the frustum
 * test of the render queue. Most tests take a host and camera from Setup and compare results with
 * values worked out by hand from a 200 × 100 screen. The screen size lives in the host's input,
 * not in the camera, so changing it there alters the projection without a step. The host returned
 * by Setup must be disposed by the test.
 */
using Tessel.Rendering;

namespace Tessel.Tests.rendering;

public class CameraTests
{
    /// <summary>
    /// The default field of view of 90° keeps the sums simple: the tangent of half of it is 1, so
    /// the visible half-height equals the depth.
    /// </summary>
    private static (Host host, Camera cam) Setup(Vector3 pos, Vector3 euler, float fov = 90f)
    {
        var host = TestHost.Create();
        host.Input.ScreenSize = new Vector2(200, 100);
        var go = new GameObject("cam");
        go.Transform.Position = pos;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return (host, cam);
    }

    // Screen 200 × 100 (aspect 2), vertical field of view 90°: at depth d, the screen's half-height spans d and its half-width 2d.
    public static TheoryData<string, Vector3, Vector3, Vector3> Points => new()
    {
        { "ahead: centre",            Vector3.Zero,            new(0, 0, 10),   new(100, 50, 10) },
        { "ahead: right",             Vector3.Zero,            new(10, 0, 10),  new(150, 50, 10) },
        { "ahead: top edge",          Vector3.Zero,            new(0, 10, 10),  new(100, 100, 10) },
        { "ahead: lower left",        Vector3.Zero,            new(-5, -5, 10), new(75, 25, 10) },
        { "looking down: +Z is up",   new(90, 0, 0),           new(0, 0, 5),    new(100, 75, 10) },
        { "looking down: +X is right",new(90, 0, 0),           new(5, 0, 0),    new(125, 50, 10) },
        { "turned to +X: -Z is right",new(0, 90, 0),           new(10, 0, -5),  new(125, 50, 10) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void World_points_project_to_pixels_from_the_bottom_left_with_depth(string _, Vector3 euler, Vector3 world, Vector3 expected)
    {
        // The downward view needs height to have the ground in front of it. From y = 10 the point
        // (0, 0, 5) lies at depth 10, where the half-height is 10, so it lands 5/10 of 50 pixels
        // above the middle, at y = 75.
        var pos = euler.X == 90 ? new Vector3(0, 10, 0) : euler.Y == 90 ? Vector3.Zero : Vector3.Zero;
        var (host, cam) = Setup(pos, euler);
        using (host)
        {
            var p = cam.WorldToScreenPoint(world);
            Assert.Equal(expected.X, p.X, 3);
            Assert.Equal(expected.Y, p.Y, 3);
            Assert.Equal(expected.Z, p.Z, 3);
        }
    }

    [Fact]
    public void Screen_rays_and_screen_to_world_invert_the_projection_for_an_oblique_camera()
    {
        var (host, cam) = Setup(new Vector3(1, 14, -10), new Vector3(54, -20, 0), fov: 60f);
        using (host)
        {
            // Replaces the wide screen from Setup with a tall one, so the round trip is also tried
            // with an aspect below 1.
            host.Input.ScreenSize = new Vector2(540, 960);
            foreach (var world in new[] { new Vector3(0, 0, 0), new Vector3(-4, 0, 9), new Vector3(3, 2, 4) })
            {
                var s = cam.WorldToScreenPoint(world);
                Assert.True(s.Z > 0);
                var back = cam.ScreenToWorldPoint(s);
                Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
                var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
                var toPoint = world - ray.Origin;
                // Drops a perpendicular from the point to the ray. The dot product is a distance
                // along the ray only while the direction has length 1, which the last assertion of
                // the loop checks.
                var closest = ray.Origin + ray.Direction * Vector3.Dot(toPoint, ray.Direction);
                Assert.True(Vector3.Distance(closest, world) < 1e-3f, $"ray misses {world} by {Vector3.Distance(closest, world)}");
                Assert.Equal(1f, ray.Direction.Length(), 4);
            }
        }
    }

    [Fact]
    public void Aspect_follows_the_screen_size()
    {
        var (host, cam) = Setup(Vector3.Zero, Vector3.Zero);
        using (host)
        {
            var right = new Vector3(10, 0, 10);
            Assert.Equal(150f, cam.WorldToScreenPoint(right).X, 3);
            host.Input.ScreenSize = new Vector2(100, 100);
            Assert.Equal(1f, cam.Aspect);
            // At depth 10 the half-width shrinks from 20 to 10 when the aspect goes from 2 to 1,
            // so x = 10 moves from halfway right to the very edge.
            Assert.Equal(100f, cam.WorldToScreenPoint(right).X, 3);
        }
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_first_enabled()
    {
        using var host = TestHost.Create();
        var a = new GameObject("a").AddComponent<Camera>();
        var b = new GameObject("b").AddComponent<Camera>();
        Assert.Same(a, Camera.Main);
        b.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(b, Camera.Main);
        // A tag doesn't help a disabled camera: the search falls back to the untagged one.
        // Switching off that one's game object as well leaves no candidate, and the result is
        // null.
        b.Enabled = false;
        Assert.Same(a, Camera.Main);
        a.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        b.Enabled = true;
        Assert.Same(b, Camera.Main);
    }

    [Fact]
    public void Frustum_culling_keeps_what_the_camera_sees_and_drops_the_rest()
    {
        var (host, cam) = Setup(Vector3.Zero, Vector3.Zero);
        using (host)
        {
            var q = new RenderQueue();
            q.Begin(cam.ViewProjection, Vector3.Zero, Vector3.UnitZ);
            Assert.True(q.IsVisible(new Vector3(0, 0, 10), 0.5f));
            // At depth 10 the right edge is at x = 20, and the side plane leans, so distance to it
            // is the overshoot divided by √5. A centre at 20.5 is about 0.22 outside, less than
            // its radius of 1; one at 23 is about 1.34 outside and is dropped.
            Assert.True(q.IsVisible(new Vector3(20.5f, 0, 10), 1f));     // just past the right edge, radius reaches in
            Assert.False(q.IsVisible(new Vector3(23, 0, 10), 1f));
            Assert.False(q.IsVisible(new Vector3(0, 0, -5), 1f));       // behind
            Assert.False(q.IsVisible(new Vector3(0, 0, 1000), 1f));     // past the far plane
            // With culling off the same queue accepts even the sphere behind the camera that it
            // has just rejected.
            q.Begin(cam.ViewProjection, Vector3.Zero, Vector3.UnitZ, cull: false);
            Assert.True(q.IsVisible(new Vector3(0, 0, -5), 1f));
        }
    }
}
