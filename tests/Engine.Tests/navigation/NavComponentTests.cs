/*
 * Tests the navigation components in a running host: a surface component bakes colliders into a
 * mesh, obstacle components carve it, and the static Navigation queries answer for the current
 * host. Level and Box build the scene, a step or a first query triggers the bake, and most checks
 * then ask for a path from West to East. Switching an obstacle is checked without a step in
 * between, while moving one is followed by a step before the next query.
 */
using Tessel.Navigation;
using Tessel.Physics;

namespace Tessel.Tests.navigation;

// inside Tessel.* the bare name means the namespace
using Navigation = Tessel.Navigation.Navigation;

public class NavComponentTests
{
    private const int GroundLayer = 8;

    private static Host NewHost()
    {
        var host = TestHost.Create();
        Layers.SetName(GroundLayer, "Ground");
        return host;
    }

    private static GameObject Box(string name, Vector3 min, Vector3 max, int layer = 0, Transform? parent = null)
    {
        var go = new GameObject(name) { Layer = layer };
        if (parent != null) go.Transform.SetParent(parent, false);
        // The box is given by its two corners. Ground from y = -0.5 to 0 gets its centre at -0.25
        // and a height of 0.5, which puts its top at y = 0.
        go.Transform.Position = (min + max) * 0.5f;
        go.AddComponent<BoxCollider>().Size = max - min;
        return go;
    }

    /// <summary>Ground 20 × 20 split by a wall along x = 10 with a 3 m gap at z 8.5..11.5.</summary>
    private static (GameObject level, NavMeshSurface surface) Level()
    {
        var level = new GameObject("level");
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 0, 20), GroundLayer, level.Transform);
        Box("wall south", new Vector3(9.75f, 0, 0), new Vector3(10.25f, 2, 8.5f), 0, level.Transform);
        Box("wall north", new Vector3(9.75f, 0, 11.5f), new Vector3(10.25f, 2, 20), 0, level.Transform);
        var surface = level.AddComponent<NavMeshSurface>();
        // Only the ground is on this layer. The walls stay on layer 0, so they block instead of
        // adding walkable tops.
        surface.WalkableLayers = LayerMask.Of(GroundLayer);
        return (level, surface);
    }

    /// <summary>
    /// Both points have z = 10, inside the gap from 8.5 to 11.5, so on an open level the straight
    /// line between them is the whole path.
    /// </summary>
    private static readonly Vector3 West = new(5, 0, 10), East = new(15, 0, 10);

    [Fact]
    public void Surface_bakes_static_colliders_on_its_first_frame_and_ignores_bodies_and_triggers()
    {
        using var host = NewHost();
        var (level, surface) = Level();
        // a crate with a body and a trigger volume stand in the gap: neither blocks
        var crate = Box("crate", new Vector3(9, 0, 9), new Vector3(11, 1, 11), 0, level.Transform);
        // Even a kinematic body keeps its collider out of the bake.
        crate.AddComponent<Rigidbody>().IsKinematic = true;
        Box("trigger", new Vector3(9, 0, 9), new Vector3(11, 1, 11), 0, level.Transform).GetComponent<BoxCollider>()!.IsTrigger = true;
        Assert.False(surface.IsBaked);
        host.Step();
        Assert.True(surface.IsBaked);

        var path = new NavPath();
        Assert.True(Navigation.CalculatePath(West, East, path));
        // Two corners are just the start and the end, so the path runs straight through the crate
        // and the trigger.
        Assert.Equal(2, path.Count);
        // around the wall from the south: through the gap
        Assert.True(Navigation.CalculatePath(new Vector3(5, 0, 3), new Vector3(15, 0, 3), path));
        Assert.True(path.Count >= 3);
        // The way round stays between the start's z = 3 and the gap's north edge at 11.5; the 0.01
        // allows for rounding.
        foreach (var c in path.Corners) Assert.InRange(c.Z, 3 - 0.01f, 11.5f);

        // another host has no surface: no path there
        using var other = NewHost();
        // Creating the second host made it the current one, so the query finds no surface. The
        // failure must also empty the path, which still held corners from the query before.
        Assert.False(Navigation.CalculatePath(West, East, path));
        Assert.Equal(0, path.Count);
        // Making the first host current again is enough to get its surface back, with no step or
        // new bake.
        host.MakeCurrent();
        Assert.True(Navigation.CalculatePath(West, East, path));
    }

    [Fact]
    public void Obstacle_carves_while_enabled_and_frees_when_disabled_or_destroyed()
    {
        using var host = NewHost();
        var (level, _) = Level();
        // enabled before the bake: the bake applies it; its own collider is not baked as a blocker
        var plug = Box("plug", new Vector3(9.5f, 0, 8), new Vector3(10.5f, 2, 12), 0, level.Transform);
        var obstacle = plug.AddComponent<NavMeshObstacle>();
        // The collider's size is 1 × 2 × 4, so the obstacle covers z 8 to 12 and closes the whole
        // 3 m gap.
        obstacle.Size = plug.GetComponent<BoxCollider>()!.Size;
        host.Step();
        var path = new NavPath();
        Assert.True(Navigation.CalculatePath(West, East, path));
        // A blocked goal still returns true, with a path to a point that can be reached. Only the
        // status tells whether the path arrives, so each check here reads both.
        Assert.Equal(NavPathStatus.Partial, path.Status);

        // No step follows the switch: the very next query has to see it.
        obstacle.Enabled = false;
        Assert.True(Navigation.CalculatePath(West, East, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(2, path.Count);

        obstacle.Enabled = true;
        Assert.True(Navigation.CalculatePath(West, East, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);

        // moved aside, it frees the gap and blocks where it went
        plug.Transform.Position = new Vector3(5, 1, 10);
        host.Step();
        // The plug now covers x 4.5 to 5.5 and z 8 to 12, right over West, so this query starts
        // from z = 5 instead.
        Assert.True(Navigation.CalculatePath(new Vector3(5, 0, 5), East, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.False(Navigation.LineOfSight(new Vector3(3, 0, 10), new Vector3(7, 0, 10)));

        plug.Transform.Position = new Vector3(10, 1, 10);
        host.Step();
        plug.SetActive(false);
        Assert.True(Navigation.CalculatePath(West, East, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        plug.SetActive(true);
        Assert.True(Navigation.CalculatePath(West, East, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);

        GameObject.Destroy(plug);
        host.Step();
        Assert.True(Navigation.CalculatePath(West, East, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
    }

    [Fact]
    public void Newest_surface_serves_queries_and_the_old_one_goes_with_its_level()
    {
        using var host = NewHost();
        var (first, _) = Level();
        host.Step();
        // the next level: open ground, no walls; it replaces the first in the same frame
        var second = new GameObject("level 2");
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 0, 20), GroundLayer, second.Transform);
        var s2 = second.AddComponent<NavMeshSurface>();
        s2.WalkableLayers = LayerMask.Of(GroundLayer);
        // Keeps the bake to colliders under this level's own object, so the first level's walls,
        // destroyed in this same frame, cannot get into it.
        s2.ChildrenOnly = true;
        var plug = new GameObject("plug");
        plug.Transform.SetParent(second.Transform, false);
        plug.Transform.Position = new Vector3(10, 1, 10);
        // Centred at z = 10 and 20 m long, it spans the ground from z = 0 to 20. There is no way
        // round, so the path stays partial until the obstacle is off.
        plug.AddComponent<NavMeshObstacle>().Size = new Vector3(1, 2, 20);
        GameObject.Destroy(first);
        var path = new NavPath();
        // asked before its first frame: baked on demand
        Assert.True(Navigation.CalculatePath(West, East, path));
        Assert.True(s2.IsBaked);
        Assert.Equal(NavPathStatus.Partial, path.Status);
        host.Step();
        plug.GetComponent<NavMeshObstacle>()!.Enabled = false;
        Assert.True(Navigation.CalculatePath(West, East, path));
        Assert.Equal(2, path.Count);
        // The first level would also give a two-corner path, through its gap, so this check is
        // what shows which surface answered.
        Assert.Same(s2.Surface, Navigation.Surface);
    }

    [Fact]
    public void Bake_without_ground_warns_and_queries_fail()
    {
        using var host = NewHost();
        var go = new GameObject("nav");
        var surface = go.AddComponent<NavMeshSurface>();
        surface.WalkableLayers = LayerMask.Of(GroundLayer);
        // The box is on layer 0, outside the walkable mask, so the scene has a collider but no
        // ground.
        Box("wall", Vector3.Zero, Vector3.One);
        host.Step();
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no walkable ground"));
        Assert.False(Navigation.CalculatePath(Vector3.Zero, Vector3.One, new NavPath()));

        surface.CellSize = -1;
        // A bad setting is logged as an error here and not thrown. The bake leaves no surface
        // behind, so the queries after it fail.
        surface.Bake();
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("cell size"));
        Assert.Null(surface.Surface);
        Assert.False(Navigation.SamplePosition(Vector3.Zero, 5, out _));
    }
}
