using Tessel.Physics;
using static Tessel.Tests.physics.PhysicsFixture;

namespace Tessel.Tests.physics;

/// <summary>
/// Pooled copies (coins, humans put back) come on in play above the number of colliders the level
/// started with: the world's registries must have made room for them while the level loaded.
/// </summary>
public class ColliderRoomTests
{
    [Theory]
    [InlineData(20)]
    [InlineData(64)]
    [InlineData(100)]
    [InlineData(200)]
    public void As_many_pooled_copies_again_as_the_level_started_with_come_on_without_allocating(int level)
    {
        using var host = NewHost();
        // Statics and triggers apart from each other: nothing touches, only the registries count.
        for (int i = 0; i < level; i++)
            Box($"s{i}", new Vector3(i % 20 * 3f, 5f, i / 20 * 3f), Vector3.One, trigger: i % 2 == 1);
        host.FixedStep();
        var pool = new List<GameObject>();
        for (int i = 0; i < level; i++)
        {
            // Made on and switched off at once, as a pool makes its copies.
            var go = Box($"p{i}", new Vector3(i % 20 * 3f, 15f, i / 20 * 3f), Vector3.One, trigger: i % 2 == 0);
            go.SetActive(false);
            pool.Add(go);
        }
        host.WarmUp();
        host.FixedStep(3);

        long bytes = Allocated.By(() =>
        {
            foreach (var go in pool) go.SetActive(true);
            host.FixedStep(2);
        });
        Assert.Equal(0, bytes);
        Assert.All(pool, go => Assert.True(go.GetComponent<BoxCollider>()!.IsInWorld));
    }
}
