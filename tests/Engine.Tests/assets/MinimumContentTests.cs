/*
 * Checks that a Minimum attribute on a field is enforced while content loads, also inside array
 * elements. Each case splices one field into a component on the second line of a template, then
 * expects either a normal load or a located error.
 */
using Tessel.Assets;

namespace Tessel.Tests.assets;

public class MinimumContentTests
{
    [Serializable] public sealed class Step { [Minimum(0)] public int price; }
    /// <summary>
    /// The plain field has no attribute, so its -3 must load; without that case a blanket ban on
    /// negative numbers would pass.
    /// </summary>
    public sealed class PriceProbe : Component { [Minimum(0)] public int price = 5; public int plain = 5; public Step[] steps = []; }

    /// <summary>
    /// A null error means the load must succeed. 0 is accepted because the minimum is inclusive.
    /// </summary>
    [Theory]
    [InlineData("\"price\": 0", null)]
    [InlineData("\"price\": 120", null)]
    [InlineData("\"plain\": -3", null)]
    [InlineData("\"price\": -50", "must be at least 0, found -50")]
    [InlineData("\"steps\": [ { \"price\": 2 }, { \"price\": -1 } ]", "steps[1].price' of PriceProbe: must be at least 0")]
    public void A_number_below_its_field_minimum_stops_the_load_naming_file_line_and_field(string field, string? error)
    {
        using var fx = new ContentFixture(("templates/t.json", $"{{ \"name\": \"t\",\n \"components\": [ {{ \"type\": \"PriceProbe\", {field} }} ] }}"));
        using var host = fx.NewHost();
        // Here the load itself is the check, since an exception would fail the test.
        if (error == null) { host.Content.LoadTemplate("t"); return; }
        var ex = Assert.Throws<ContentException>(() => host.Content.LoadTemplate("t"));
        Assert.Contains("t.json:2", ex.Message);
        Assert.Contains("price", ex.Message);
        Assert.True(ex.Message.Contains(error), ex.Message);
    }
}
