/*
 * Checks CalculatePath on random levels against two references: A* on the same surface, and a
 * second surface built from the same seed that is given the final obstacle states directly. Level
 * makes the geometry, while the test adds the obstacles, switches them and runs the queries.
 */
using Tessel.Navigation;

namespace Tessel.Tests.navigation;

/// <summary>Seeded random levels with turned blockers and obstacles switched many times.</summary>
public class NavRandomLevelTests
{
    private static NavSurface Level(ulong seed, out NavBox[] obstacles, out bool[] initial)
    {
        // Every draw comes from this one generator in a fixed order, so the same seed gives the
        // same level twice. The comparison with the fresh surface depends on that.
        var rng = new RandomGenerator(seed);
        var input = new NavBakeInput().AddGround(0, 0, 30, 30);
        for (int i = 0; i < 12; i++)
        {
            var c = new Vector3(rng.Range(2f, 28f), 0.75f, rng.Range(2f, 28f));
            var size = new Vector3(rng.Range(0.5f, 6f), 1.5f, rng.Range(0.5f, 2f));
            // About one blocker in three gets a free angle; the others stand at 0 or 90 degrees.
            float yaw = rng.Range(0, 3) == 0 ? rng.Range(0f, 180f) : 90f * rng.Range(0, 2);
            input.AddBlocker(new NavBox(c, size, VMath.Euler(0, yaw, 0)));
        }
        obstacles = new NavBox[6];
        initial = new bool[6];
        for (int i = 0; i < obstacles.Length; i++)
        {
            obstacles[i] = new NavBox(new Vector3(rng.Range(2f, 28f), 1, rng.Range(2f, 28f)), new Vector3(rng.Range(1f, 5f), 2, rng.Range(1f, 5f)), VMath.Euler(0, rng.Range(0f, 90f), 0));
            initial[i] = rng.Range(0, 2) == 0;
        }
        // The obstacles are not part of the bake. The caller adds them, so each surface can start
        // with its own states.
        return NavSurface.Bake(input);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void Shared_paths_are_clear_never_longer_than_AStar_and_ignore_switch_history(ulong seed)
    {
        var switched = Level(seed, out var boxes, out var initial);
        var ids = new int[boxes.Length];
        for (int i = 0; i < boxes.Length; i++) ids[i] = switched.AddObstacle(boxes[i], initial[i]);
        var rng = new RandomGenerator(seed + 100);
        for (int k = 0; k < 30; k++)
        {
            switched.SetObstacleEnabled(ids[rng.Range(0, ids.Length)], rng.Range(0, 2) == 0);
            // Refreshing at k = 0, 3, ... 27 lets switches pile up between refreshes, and those at
            // k = 28 and 29 are left for the first query to pick up.
            if (k % 3 == 0) switched.Refresh();
        }
        // the same level given the final obstacle states at once
        var fresh = Level(seed, out _, out _);
        for (int i = 0; i < boxes.Length; i++) fresh.AddObstacle(boxes[i], switched.IsObstacleEnabled(ids[i]));

        var shared = new NavPath(); var plain = new NavPath(); var other = new NavPath();
        for (int t = 0; t < 8; t++)
        {
            var to = new Vector3(rng.Range(0f, 30f), 0, rng.Range(0f, 30f));
            for (int i = 0; i < 40; i++)
            {
                var from = new Vector3(rng.Range(0f, 30f), 0, rng.Range(0f, 30f));
                bool ok = switched.CalculatePath(from, to, shared);
                Assert.Equal(switched.CalculatePathAStar(from, to, plain), ok);
                Assert.Equal(ok, fresh.CalculatePath(from, to, other));
                if (!ok) continue;
                Assert.Equal(plain.Status, shared.Status);
                Assert.Equal(other.Length, shared.Length, 3);
                for (int k = 1; k < shared.Count; k++) Assert.True(switched.LineOfSight(shared[k - 1], shared[k]), $"leg {k} of {from} → {to} is blocked");
                // A* is only an upper bound, with some slack: a plain path of 20 m allows 20.5 m.
                Assert.True(shared.Length <= plain.Length * 1.02f + 0.1f, $"{from} → {to}: {shared.Length} vs A* {plain.Length}");
            }
        }
        // The counter must still be zero after 320 shared queries, so correct paths alone do not
        // pass the test.
        Assert.Equal(0, switched.FallbackSearches);
    }
}
