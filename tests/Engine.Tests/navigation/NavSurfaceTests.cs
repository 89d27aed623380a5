using Tessel.Navigation;

namespace Tessel.Tests.navigation;

public class NavSurfaceTests
{
    private const float R = 0.4f;

    private static NavBox Wall(float x0, float z0, float x1, float z1, float height = 1.5f)
        => NavBox.FromMinMax(new Vector3(x0, 0, z0), new Vector3(x1, height, z1));

    private static NavSurface Bake(params NavBox[] blockers)
    {
        var input = new NavBakeInput().AddGround(0, 0, 20, 20);
        foreach (var b in blockers) input.AddBlocker(b);
        return NavSurface.Bake(input);
    }

    /// <summary>Horizontal distance from a point to an axis-aligned wall's footprint.</summary>
    private static float DistanceToRect(Vector3 p, NavBox b)
    {
        b.GetBounds(out var lo, out var hi);
        float dx = MathF.Max(0, MathF.Max(lo.X - p.X, p.X - hi.X));
        float dz = MathF.Max(0, MathF.Max(lo.Z - p.Z, p.Z - hi.Z));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Every point along the path keeps (about) the agent radius from every wall.</summary>
    private static void AssertClear(NavPath path, params NavBox[] walls)
    {
        for (int i = 1; i < path.Count; i++)
        {
            Vector3 a = path[i - 1], b = path[i];
            int steps = (int)(Vector3.Distance(a, b) / 0.05f) + 1;
            for (int s = 0; s <= steps; s++)
            {
                var p = Vector3.Lerp(a, b, s / (float)steps);
                foreach (var w in walls)
                    Assert.True(DistanceToRect(p, w) > R - 0.2f, $"segment {i} passes {DistanceToRect(p, w):F2} m from {w}");
            }
        }
    }

    [Fact]
    public void Path_goes_around_a_wall_turning_only_at_its_ends()
    {
        var wall = Wall(9.75f, 4, 10.25f, 16);
        var s = Bake(wall);
        var path = new NavPath();
        Assert.True(s.CalculatePath(new Vector3(5, 0, 10), new Vector3(15, 0, 10), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(new Vector3(5, 0, 10), path[0]);
        Assert.Equal(new Vector3(15, 0, 10), path[^1]);
        AssertClear(path, wall);
        // round one end of the wall: it bends at the two corners of that end, nowhere else
        Assert.Equal(4, path.Count);
        float endZ = path[1].Z > 10 ? 16 : 4;
        for (int i = 1; i < 3; i++)
            Assert.True(MathF.Abs(path[i].Z - endZ) < R + 0.3f && MathF.Abs(path[i].X - 10) < 0.25f + R + 0.3f, $"corner {path[i]}");
        // shortest way round: two slanted legs and the end cap
        float ideal = 2 * MathF.Sqrt(4.35f * 4.35f + 6.4f * 6.4f) + 1.3f;
        Assert.InRange(path.Length, ideal - 0.1f, ideal + 0.6f);   // cells of 0.25 m
    }

    [Fact]
    public void Rotated_blocker_is_carved_along_its_own_axes()
    {
        // a 10 m wall turned 45° about Y lies across the straight line from (4, 4) to (16, 16)
        var wall = new NavBox(new Vector3(10, 0.75f, 10), new Vector3(10, 1.5f, 0.5f), VMath.Euler(0, 45, 0));
        var s = Bake(wall);
        Assert.False(s.LineOfSight(new Vector3(4, 0, 4), new Vector3(16, 0, 16)));
        // along the wall, just outside the grown footprint, the line is clear
        var n = Vector3.Transform(new Vector3(0, 0, 1), wall.Rotation);
        var side = new Vector3(10, 0, 10) + n * (0.25f + R + 0.3f);
        var along = Vector3.Transform(new Vector3(1, 0, 0), wall.Rotation) * 4;
        Assert.True(s.LineOfSight(side - along, side + along));
        var path = new NavPath();
        Assert.True(s.CalculatePath(new Vector3(4, 0, 4), new Vector3(16, 0, 16), path));
        Assert.True(path.Count >= 3);
        Assert.True(path.Length > Vector3.Distance(new Vector3(4, 0, 4), new Vector3(16, 0, 16)) + 1);
    }

    [Fact]
    public void Obstacle_closes_a_gap_and_opens_it_again()
    {
        // a wall across the ground with a 3 m gap in the middle
        var left = Wall(0, 9.75f, 8.5f, 10.25f);
        var right = Wall(11.5f, 9.75f, 20, 10.25f);
        var s = Bake(left, right);
        var from = new Vector3(10, 0, 5);
        var to = new Vector3(10, 0, 15);
        var path = new NavPath();

        Assert.True(s.CalculatePath(from, to, path));
        Assert.Equal(2, path.Count);

        int plug = s.AddObstacle(NavBox.FromMinMax(new Vector3(8, 0, 9.5f), new Vector3(12, 2, 10.5f)));
        Assert.True(s.CalculatePath(from, to, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        var stop = path[^1];
        Assert.True(stop.Z < 10 - R - 0.3f && stop.Z > 8.5f, $"stops short of the plug, at {stop}");
        Assert.InRange(stop.X, 9.5f, 10.5f);

        s.SetObstacleEnabled(plug, false);
        Assert.True(s.CalculatePath(from, to, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(2, path.Count);

        s.SetObstacleEnabled(plug, true);
        Assert.True(s.CalculatePath(from, to, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);

        // two obstacles over the same cells: the gap opens only when both are off
        int second = s.AddObstacle(NavBox.FromMinMax(new Vector3(9, 0, 9.5f), new Vector3(11, 2, 10.5f)));
        s.SetObstacleEnabled(plug, false);
        Assert.True(s.CalculatePath(from, to, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        s.RemoveObstacle(second);
        Assert.True(s.CalculatePath(from, to, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
    }

    [Theory]
    [InlineData(5, -0.3f, 0.7f)]     // start just off the ground's edge: 0.3 m out, 0.4 m in
    [InlineData(10.2f, 10, 0.7f)]    // start inside a pillar: 0.3 m to its side, then the radius
    public void Start_off_the_surface_is_snapped_onto_it(float sx, float sz, float expected)
    {
        var pillar = Wall(9.5f, 9.5f, 10.5f, 10.5f);
        var s = Bake(pillar);
        var path = new NavPath();
        var start = new Vector3(sx, 0.3f, sz);
        Assert.True(s.CalculatePath(start, new Vector3(5, 0, 15), path));
        Assert.True(s.IsFree(path[0]));
        Assert.Equal(0, path[0].Y);
        Assert.True(Vector3.Distance(path[0], start with { Y = 0 }) < 1f);
        // the nearest free point: on the free boundary, within a cell of the grown edge
        Assert.InRange(Vector3.Distance(path[0], start with { Y = 0 }), expected - 0.01f, expected + 0.25f);
    }

    [Fact]
    public void End_off_the_surface_or_unreachable_gives_the_closest_reachable_point()
    {
        // a closed room around (15, 15); the start is outside it
        var walls = new[]
        {
            Wall(12, 12, 18, 12.5f), Wall(12, 17.5f, 18, 18), Wall(12, 12, 12.5f, 18), Wall(17.5f, 12, 18, 18),
        };
        var s = Bake(walls);
        var path = new NavPath();
        var from = new Vector3(15, 0, 4);

        // inside the room: unreachable, the path stops outside the room's nearest wall
        Assert.True(s.CalculatePath(from, new Vector3(15, 0, 14), path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.Equal(2, path.Count);
        Assert.InRange(path[^1].Z, 12 - R - 0.3f, 12 - R + 0.01f);
        Assert.InRange(path[^1].X, 14.7f, 15.3f);

        // beyond the ground: snapped to the ground's edge, still a complete path
        Assert.True(s.CalculatePath(from, new Vector3(5, 0, 20.3f), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.InRange(path[^1].Z, 20 - R - 0.3f, 20 - R + 0.01f);
        Assert.InRange(path[^1].X, 4.8f, 5.2f);

        // far off: the nearest reachable point, partial
        Assert.True(s.CalculatePath(from, new Vector3(-30, 0, 4), path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.InRange(path[^1].X, R - 0.01f, R + 0.3f);
        Assert.Equal(2, path.Count);
    }

    [Fact]
    public void No_path_when_the_start_is_walled_in()
    {
        // a 0.6 m cell: no room for an agent inside, and the nearest free ground is over 1 m away
        var walls = new[] { Wall(9, 9, 11, 9.7f), Wall(9, 10.3f, 11, 11), Wall(9, 9, 9.7f, 11), Wall(10.3f, 9, 11, 11) };
        var s = Bake(walls);
        var path = new NavPath();
        Assert.False(s.CalculatePath(new Vector3(10, 0, 10), new Vector3(2, 0, 2), path));
        Assert.True(path.Count < 2);
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        // the same from outside works, and a start off every surface fails too
        Assert.True(s.CalculatePath(new Vector3(2, 0, 2), new Vector3(10, 0, 10), path));
        Assert.False(s.CalculatePath(new Vector3(50, 0, 50), new Vector3(2, 0, 2), path));
        Assert.False(s.CalculatePath(new Vector3(float.NaN, 0, 0), new Vector3(2, 0, 2), path));
    }

    [Fact]
    public void Straight_open_line_has_exactly_two_corners()
    {
        var s = Bake(Wall(2, 2, 3, 3));
        var path = new NavPath();
        foreach (var (a, b) in new[] { (new Vector3(5, 0, 5), new Vector3(18, 0, 17)), (new Vector3(1, 0, 10), new Vector3(19, 0, 10)), (new Vector3(4, 0, 4), new Vector3(4.1f, 0, 4.05f)) })
        {
            Assert.True(s.CalculatePath(a, b, path));
            Assert.Equal(2, path.Count);
            Assert.Equal(a, path[0]);
            Assert.Equal(b, path[1]);
            Assert.True(s.CalculatePathAStar(a, b, path));
            Assert.Equal(2, path.Count);
        }
    }

    [Fact]
    public void Shared_queries_match_plain_AStar_lengths()
    {
        var walls = new[]
        {
            Wall(3, 5, 12, 5.5f), Wall(8, 9, 8.5f, 18), Wall(12, 12, 17, 12.5f), Wall(14, 2, 14.5f, 9), Wall(2, 14, 5, 15),
        };
        var s = Bake(walls);
        s.AddObstacle(NavBox.FromMinMax(new Vector3(15, 0, 14), new Vector3(17, 2, 17)));
        var rng = new RandomGenerator(7);
        var shared = new NavPath();
        var plain = new NavPath();
        double sumShared = 0, sumPlain = 0;
        for (int target = 0; target < 6; target++)
        {
            var to = new Vector3(rng.Range(0.5f, 19.5f), 0, rng.Range(0.5f, 19.5f));
            for (int i = 0; i < 60; i++)
            {
                var from = new Vector3(rng.Range(0.5f, 19.5f), 0, rng.Range(0.5f, 19.5f));
                bool a = s.CalculatePath(from, to, shared);
                bool b = s.CalculatePathAStar(from, to, plain);
                Assert.Equal(b, a);
                if (!a) continue;
                Assert.Equal(plain.Status, shared.Status);
                Assert.Equal(plain[0], shared[0]);
                Assert.Equal(plain[^1], shared[^1]);
                // the shared path is never meaningfully longer than the straightened grid path
                Assert.True(shared.Length <= plain.Length * 1.02f + 0.1f, $"{from} → {to}: {shared.Length} [{string.Join(" ", shared.Corners.ToArray())}] vs {plain.Length} [{string.Join(" ", plain.Corners.ToArray())}]");
                AssertClear(shared, walls);
                sumShared += shared.Length; sumPlain += plain.Length;
            }
        }
        Assert.InRange(sumShared / sumPlain, 0.95, 1.0 + 1e-6);
        // one goal field per distinct goal, shared by its 60 queries
        Assert.InRange(s.GoalFieldsBuilt, 1, 6);
        Assert.Equal(0, s.FallbackSearches);
    }

    [Fact]
    public void Queries_towards_new_goals_on_a_surface_of_many_corners_make_nothing()
    {
        // 36 pillars: 144 corners, more than the stores start with.
        var pillars = new List<NavBox>();
        for (int i = 0; i < 6; i++)
            for (int j = 0; j < 6; j++)
                pillars.Add(Wall(2 + i * 3, 2 + j * 3, 3 + i * 3, 3 + j * 3));
        var s = Bake(pillars.ToArray());
        var path = new NavPath(64);
        var rng = new RandomGenerator(7);
        var goals = new Vector3[12];
        for (int g = 0; g < goals.Length; g++) goals[g] = new Vector3(rng.Range(0.5f, 19.5f), 0, rng.Range(0.5f, 19.5f));
        // A first query makes the surface's derived stores (its corners and what sees what).
        s.CalculatePath(new Vector3(0.5f, 0, 0.5f), new Vector3(19.5f, 0, 19.5f), path);
        long built = s.GoalFieldsBuilt;

        long bytes = Allocated.By(() =>
        {
            // Each goal new: every one of the four cached fields is built, and built again.
            foreach (var to in goals) s.CalculatePath(new Vector3(0.5f, 0, 0.5f), to, path);
        });
        Assert.Equal(0, bytes);
        Assert.True(s.GoalFieldsBuilt - built >= 8, $"{s.GoalFieldsBuilt - built} fields built");
    }

    [Fact]
    public void Ramp_leads_onto_a_platform_whose_ledges_are_not_crossed()
    {
        var input = new NavBakeInput().AddGround(0, 0, 20, 20);
        // platform 1 m high over x 10..16, z 4..16; a 4 m ramp up to it along +X from x = 6
        input.AddGround(NavBox.FromMinMax(new Vector3(10, 0, 4), new Vector3(16, 1, 16)));
        float len = MathF.Sqrt(16 + 1);
        input.AddGround(new NavBox(new Vector3(8, 0.5f - 0.05f, 10), new Vector3(len, 0.1f, 2), VMath.Euler(0, 0, MathF.Atan2(1, 4) * VMath.Rad2Deg)));
        var s = NavSurface.Bake(input);
        Assert.Equal(1f, s.HeightAt(new Vector3(13, 0, 10)), 3);
        Assert.InRange(s.HeightAt(new Vector3(8, 0, 10)), 0.4f, 0.6f);
        var path = new NavPath();
        Assert.True(s.CalculatePath(new Vector3(4, 0, 2), new Vector3(13, 1, 5), path));
        Assert.Equal(1f, path[^1].Y, 3);
        // it climbs the ramp: somewhere between x 6 and 10 the path lies within the ramp's width
        bool onRamp = false;
        for (int i = 1; i < path.Count; i++)
            for (float t = 0; t <= 1; t += 0.02f)
            {
                var p = Vector3.Lerp(path[i - 1], path[i], t);
                if (p.X > 7 && p.X < 9) { Assert.InRange(p.Z, 9f, 11f); onRamp = true; }
            }
        Assert.True(onRamp);
        // nothing crosses a ledge directly
        Assert.False(s.LineOfSight(new Vector3(13, 0, 2), new Vector3(13, 1, 5)));
    }

    [Fact]
    public void Sample_position_and_raycast_on_the_surface()
    {
        var wall = Wall(9.75f, 0, 10.25f, 20);
        var s = Bake(wall);
        Assert.True(s.SamplePosition(new Vector3(10, 0, 5), 1f, out var p));
        Assert.InRange(MathF.Abs(p.X - 10), 0.25f + R - 0.2f, 0.25f + R + 0.2f);
        Assert.False(s.SamplePosition(new Vector3(10, 5, 5), 1f, out _));   // too high above the ground
        Assert.False(s.SamplePosition(new Vector3(40, 0, 5), 1f, out _));

        Assert.True(s.Raycast(new Vector3(5, 0, 5), new Vector3(15, 0, 5), out var hit));
        Assert.True(hit.Hit);
        Assert.InRange(hit.Position.X, 9.75f - R - 0.3f, 9.75f - R + 0.05f);
        Assert.Equal(hit.Position.X - 5, hit.Distance, 2);
        Assert.False(s.Raycast(new Vector3(5, 0, 5), new Vector3(8, 0, 15), out hit));
        Assert.Equal(new Vector3(8, 0, 15), hit.Position);
    }

    [Fact]
    public void Bad_bake_input_fails_with_a_clear_message()
    {
        var big = new NavBakeInput().AddGround(0, 0, 100_000, 100_000);
        var e = Assert.Throws<ArgumentException>(() => NavSurface.Bake(big));
        Assert.Contains("cells", e.Message);
        Assert.Throws<ArgumentException>(() => NavSurface.Bake(new NavBakeInput().AddGround(0, 0, 10, 10), new NavSettings { CellSize = 0 }));
        // no ground at all: a surface on which every query fails
        var empty = NavSurface.Bake(new NavBakeInput());
        Assert.False(empty.CalculatePath(Vector3.Zero, Vector3.One, new NavPath()));
        Assert.Throws<ArgumentException>(() => empty.SetObstacleEnabled(3, true));
    }
}
