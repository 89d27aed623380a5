/*
 * Loads small JSON templates into a probe component and checks which field values the content
 * loader accepts. Each case puts one fragment of fields into a template, written by
 * ContentFixture, and loads it through a fresh host. The attributes on the probe's fields set the
 * rules; the load must succeed, or fail with a message naming the file, line and field.
 */
using Tessel.Assets;

namespace Tessel.Tests.assets;

public class ContentBoundsTests
{
    [Serializable] public sealed class Step { [Minimum(0), Maximum(1000)] public int price; }
    /// <summary>
    /// Only count must be written. What matters is that it is present, not its value: an explicit 0
    /// passes.
    /// </summary>
    [Serializable] public sealed class Batch { [Required] public int count; public int extra; }
    /// <summary>
    /// The templates name this type as a string. plain and steps lack the bounds and the null check
    /// that price and picks carry, so they show that unmarked fields stay free.
    /// </summary>
    public sealed class PriceProbe : Component
    {
        [Minimum(0)] public int price = 5;
        public int plain = 5;
        [Minimum(1), Maximum(100)] public float goal = 50;
        public Step[] steps = [];
        public Batch[] batches = [];
        /// <summary>
        /// Has a default object, so JSON is merged over it and a count left out stays 2; entries of
        /// batches have no such default and must state theirs.
        /// </summary>
        public Batch one = new() { count = 2 };
        [NoNullEntries] public Step?[] picks = [];
    }

    /// <summary>
    /// A null error means that the load must succeed. Bounds are inclusive: 0, 1000 and 100 pass on
    /// their limits, while 100.5 fails against 100.
    /// </summary>
    [Theory]
    [InlineData("\"price\": 0", null)]
    [InlineData("\"price\": 120", null)]
    [InlineData("\"plain\": -3", null)]
    [InlineData("\"price\": -50", "must be at least 0, found -50")]
    [InlineData("\"steps\": [ { \"price\": 2 }, { \"price\": -1 } ]", "steps[1].price' of PriceProbe: must be at least 0")]
    [InlineData("\"steps\": [ { \"price\": 1000 } ]", null)]
    [InlineData("\"steps\": [ { \"price\": 1000000000 } ]", "steps[0].price' of PriceProbe: must be at most 1000, found 1000000000")]
    [InlineData("\"goal\": 100, \"price\": 1", null)]
    [InlineData("\"price\": 1, \"goal\": 100.5", "'goal' of PriceProbe: must be at most 100, found 100.5")]
    [InlineData("\"price\": 1, \"goal\": 0", "'goal' of PriceProbe: must be at least 1, found 0")]
    // A required field left out of a record written whole; one merged over a default may leave it out.
    [InlineData("\"price\": 1, \"batches\": [ { \"count\": 0 } ]", null)]
    [InlineData("\"price\": 1, \"batches\": [ { \"count\": 3 }, { \"extra\": 1 } ]", "'batches[1].count' of PriceProbe: is missing: every Batch needs it")]
    [InlineData("\"price\": 1, \"one\": { \"extra\": 1 }", null)]
    // A list whose entries must all name something.
    [InlineData("\"price\": 1, \"picks\": [ { \"price\": 1 } ]", null)]
    [InlineData("\"price\": 1, \"picks\": [ { \"price\": 1 }, null ]", "'picks[1]' of PriceProbe: is empty: every entry must name one")]
    [InlineData("\"price\": 1, \"steps\": [ null ]", null)]
    public void A_number_beyond_its_field_bounds_or_left_out_stops_the_load_naming_file_line_and_field(string field, string? error)
    {
        using var fx = new ContentFixture(("templates/t.json", $"{{ \"name\": \"t\",\n \"components\": [ {{ \"type\": \"PriceProbe\", {field} }} ] }}"));
        using var host = fx.NewHost();
        if (error == null) { host.Content.LoadTemplate("t"); return; }
        var ex = Assert.Throws<ContentException>(() => host.Content.LoadTemplate("t"));
        Assert.Contains("t.json:2", ex.Message);
        // Passes the whole message along, so a failure shows what the loader said.
        Assert.True(ex.Message.Contains(error), ex.Message);
    }
}
