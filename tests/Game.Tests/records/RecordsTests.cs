/*
 * Covers the small data records and helpers the game is built on: the rule that writes a number
 * into a variable, random points in an area, the object pool, loadable game values and the colour
 * lookup for materials. Each test creates its assets in memory inside a fresh host and sets their
 * fields directly, so no authored content is involved. Most expectations concern the edges:
 * unknown enum values, a null variable, a zero size, an exhausted pool, a foreign type to load
 * from and a null list entry.
 */
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.records;

public class RecordsTests
{
    /// <summary>
    /// Start 2 and number 5 give a different result for each rule (5, 10, 7), and 2 only if nothing
    /// was written, so no rule can pass for another.
    /// </summary>
    [Theory]
    [InlineData(ValueSetType.set, 2f, 5f, 5f)]
    [InlineData(ValueSetType.multiply, 2f, 5f, 10f)]
    [InlineData(ValueSetType.add, 2f, 5f, 7f)]
    [InlineData((ValueSetType)3, 2f, 5f, 2f)]
    [InlineData((ValueSetType)(-1), 2f, 5f, 2f)]
    public void Value_set_rule_applies_the_number_and_unknown_rules_change_nothing(ValueSetType type, float start, float number, float expected)
    {
        using var host = TestHost.Create(rethrow: false);
        var v = DataAsset.Create<FloatVariable>();
        v.Value = start;
        type.Apply(v, number);
        Assert.Equal(expected, v.Value);
        // A missing variable is tolerated: the test passes only if this call does not throw.
        type.Apply(null, number);
    }

    [Fact]
    public void Area_yields_points_inside_its_box_at_centre_height_and_zero_size_gives_the_centre()
    {
        using var host = TestHost.Create(7, rethrow: false);
        var area = new GameObject("a").AddComponent<GizmoArea>();
        area.Transform.Position = new Vector3(100, 100, 100);   // ignored
        area._center = new Vector3(1, 2, 3);
        // The size has not been set yet, so the box is a single point and the result must equal
        // the centre exactly.
        Assert.Equal(area.Center, area.GetRandomPositionInArea());

        // Half the size on each side of the centre gives X from 1 - 2 to 1 + 2 and Z from 3 - 3 to
        // 3 + 3. The height of 50 must have no effect, so Y stays 2.
        area._size = new Vector3(4, 50, 6);
        // The extremes start outside the box on the wrong side, so the first point replaces them
        // all.
        float minX = 9, maxX = -9, minZ = 9, maxZ = -9;
        for (int i = 0; i < 2000; i++)
        {
            var p = area.GetRandomPositionInArea();
            Assert.Equal(2f, p.Y);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        // With 2000 points the extremes should come within 0.1 of each edge, which shows that the
        // whole box is used and not just its middle.
        Assert.InRange(minX, -1f, -0.9f); Assert.InRange(maxX, 2.9f, 3f);
        Assert.InRange(minZ, 0f, 0.1f); Assert.InRange(maxZ, 5.9f, 6f);
    }

    [Fact]
    public void Pool_hands_out_inactive_copies_and_grows_by_one_when_all_are_in_use()
    {
        using var host = TestHost.Create();
        var template = GameObject.CreateTemplate("coin");
        var parent = new GameObject("pool").Transform;
        var pool = new ObjectPooler(template, 10, parent);
        Assert.Equal(10, pool.Pool.Count);
        Assert.All(pool.Pool, c => Assert.False(c.ActiveSelf));
        Assert.Equal(10, parent.ChildCount);

        var taken = new List<GameObject>();
        // Each object comes out already active. That is what marks it as taken; otherwise the next
        // call would find the same one free again.
        for (int i = 0; i < 10; i++) taken.Add(pool.GetPooledObject());
        Assert.Equal(pool.Pool, taken);
        Assert.All(taken, c => Assert.True(c.ActiveInHierarchy));
        var eleventh = pool.GetPooledObject();
        Assert.Equal(11, pool.Pool.Count);
        Assert.True(eleventh.ActiveSelf);
        Assert.Same(parent, eleventh.Transform.Parent);

        // Deactivating an object is the whole of giving it back. The pool then reuses it and keeps
        // its eleven members.
        taken[3].SetActive(false);
        Assert.Same(taken[3], pool.GetPooledObject());
        Assert.Equal(11, pool.Pool.Count);
    }

    [Fact]
    public void Game_value_starts_from_its_starting_value_and_loads_only_from_another_game_value()
    {
        using var host = TestHost.Create(rethrow: false);
        GameValue Make(int start)
        {
            var g = DataAsset.Create<GameValue>("coins");
            g.ValueVariable = DataAsset.Create<IntVariable>();
            g.StartingValue = new IntReference(start);
            return g;
        }
        var a = Make(5);
        var b = Make(9);
        a.InitValue();
        b.InitValue();
        Assert.Equal(5, a.ValueVariable!.Value);
        a.Load(b);
        Assert.Equal(9, a.ValueVariable.Value);
        // A source of another type is refused with a logged error, and the value loaded before
        // stays.
        a.Load(new NotAValue());
        Assert.Equal(9, a.ValueVariable.Value);
        Assert.True(host.Log.Contains("cannot load from a NotAValue", LogLevel.Error));
    }

    /// <summary>
    /// The expected log text contains this class's name, so renaming it means changing that
    /// assertion.
    /// </summary>
    private sealed class NotAValue : ILoadable
    {
        public void InitValue() { }
        public void Load(ILoadable ILoadable) { }
    }
}

public class MaterialLookupTests
{
    [Fact]
    public void Colour_lookup_concatenates_entries_of_that_colour_and_is_empty_for_an_absent_one()
    {
        using var host = TestHost.Create(rethrow: false);
        var red1 = new Tessel.Rendering.Material("r1", Color.Red);
        var red2 = new Tessel.Rendering.Material("r2", Color.Red);
        var pink = new Tessel.Rendering.Material("p", Color.White);
        MaterialColorData Entry(ColorID id, params Tessel.Rendering.Material[] m)
        {
            var d = DataAsset.Create<MaterialColorData>();
            d._colorID = id;
            d._materials = m;
            return d;
        }
        var c = DataAsset.Create<MaterialColorDataContainer>();
        // The two red entries stand apart with a null between them: the lookup must go through the
        // whole list, skip the gap and keep list order.
        c._materialColorDataList = new[] { Entry(ColorID.red, red1), Entry(ColorID.pink, pink), null, Entry(ColorID.red, red2) };
        Assert.Equal(new[] { red1, red2 }, c.GetMaterials(ColorID.red));
        Assert.Empty(c.GetMaterials(ColorID.violet));
        // Each lookup builds a new collection, so a caller that alters its result does not alter
        // another's.
        Assert.NotSame(c.GetMaterials(ColorID.red), c.GetMaterials(ColorID.red));
    }
}
