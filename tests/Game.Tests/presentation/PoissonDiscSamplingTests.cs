/*
 * Checks the Poisson disc sampler and the component that scatters objects with it. The sampler
 * tests verify spacing, bounds, repeatability by seed and an empty result for unusable input. The
 * scatter test then uses the sampler as its reference: it runs it again with the host's seed and
 * expects the same number of placed copies.
 */
using Wormfeed.Game.Presentation;

namespace Wormfeed.Game.Tests.presentation;

public class PoissonDiscSamplingTests
{
    [Fact]
    public void Points_fill_the_region_no_two_closer_than_the_radius_and_a_seed_repeats_them()
    {
        var size = new Vector2(20f, 12f);
        var points = PoissonDiscSampling.GeneratePoints(new RandomGenerator(7), 1.5f, size);
        Assert.True(points.Count > 40, $"only {points.Count} points");   // a packing of r = 1.5 on 240 m² holds well over that
        foreach (var p in points) Assert.True(p.X >= 0f && p.X < size.X && p.Y >= 0f && p.Y < size.Y, $"{p} outside");
        // Visits each pair once by starting j after i. The 1e-4 slack absorbs float rounding in
        // the distance.
        for (int i = 0; i < points.Count; i++)
        for (int j = i + 1; j < points.Count; j++)
            Assert.True(Vector2.Distance(points[i], points[j]) >= 1.5f - 1e-4f, $"{points[i]} and {points[j]}");
        // Equality covers order as well as values, so a change in how the sampler consumes random
        // numbers may still pass here but will move existing layouts.
        Assert.Equal(points, PoissonDiscSampling.GeneratePoints(new RandomGenerator(7), 1.5f, size));
        Assert.NotEqual(points, PoissonDiscSampling.GeneratePoints(new RandomGenerator(8), 1.5f, size));
    }

    [Fact]
    public void The_host_generator_is_the_default_source()
    {
        using var a = TestHost.Create(11, rethrow: false);
        var first = PoissonDiscSampling.GeneratePoints(2f, new Vector2(10f, 10f));
        // The second host is created while the first is still alive, so the default source must
        // follow the newest host. Drawing on from the first one's advanced generator would give
        // other points.
        using var b = TestHost.Create(11, rethrow: false);
        Assert.Equal(first, PoissonDiscSampling.GeneratePoints(2f, new Vector2(10f, 10f)));
    }

    /// <summary>
    /// Covers what cannot yield a point: a region smaller than the radius, a zero or negative
    /// radius, a negative side, no tries, and NaN, which fails every ordered comparison and so
    /// slips past a plain radius &lt;= 0 test.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.5f, 1.9f, 30)]    // smaller than r both ways
    [InlineData(0f, 10f, 10f, 30)]      // a zero radius would never stop adding points
    [InlineData(-1f, 10f, 10f, 30)]
    [InlineData(1f, -5f, 10f, 30)]
    [InlineData(1f, 10f, 10f, 0)]       // no tries: the centre is rejected at once
    [InlineData(float.NaN, 10f, 10f, 30)]
    public void Degenerate_input_gives_no_points(float radius, float w, float h, int samples)
        => Assert.Empty(PoissonDiscSampling.GeneratePoints(new RandomGenerator(1), radius, new Vector2(w, h), samples));
}

public class PoissonScatterTests
{
    [Fact]
    public void The_scatter_places_an_active_copy_of_its_prototype_at_every_point_within_its_rectangle()
    {
        using var host = TestHost.Create(5);
        var field = new GameObject("Field");
        field.Transform.Position = new Vector3(10f, 0f, 20f);
        var pebble = new GameObject("Pebble");
        pebble.Transform.SetParent(field.Transform);
        pebble.SetActive(false);
        var scatter = field.AddComponent<PoissonScatter>();
        scatter.prototype = pebble;
        scatter.radius = 2f;
        scatter.size = new Vector2(8f, 6f);
        host.Step();
        // A new generator with seed 5 matches the host's only if nothing else draws from the host
        // before the scatter does.
        var expected = PoissonDiscSampling.GeneratePoints(new RandomGenerator(5), 2f, new Vector2(8f, 6f)).Count;
        Assert.Equal(expected, scatter.placed);
        Assert.Equal(expected + 1, field.Transform.ChildCount);
        // Child 0 is the inactive prototype, so the copies start at 1.
        for (int i = 1; i < field.Transform.ChildCount; i++)
        {
            var c = field.Transform.GetChild(i);
            Assert.True(c.GameObject.ActiveSelf);
            // The rectangle is centred on the field and its second side runs along Z: 10 ± 4 in X
            // and 20 ± 3 in Z.
            Assert.InRange(c.Position.X, 6f, 14f);
            Assert.InRange(c.Position.Z, 17f, 23f);
        }
    }
}
