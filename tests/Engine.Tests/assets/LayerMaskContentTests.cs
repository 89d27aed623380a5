/*
 * Checks that a LayerMask field can be written in content as raw bits or as a list of layer names
 * and numbers, and that an unknown name is reported with its place. Names are looked up during the
 * load, so a test sets them before it calls LoadTemplate.
 */
using Tessel.Assets;
using Tessel.Physics;

namespace Tessel.Tests.assets;

public class LayerMaskContentTests
{
    public sealed class MaskProbe : Component { public LayerMask mask; }

    /// <summary>
    /// Layers 8 and 9 give 256 + 512 = 768, the same mask as the bare number. Numbers in a list are
    /// layer indexes: 0 and 9 give 1 + 512 = 513.
    /// </summary>
    [Theory]
    [InlineData("768", 768)]
    [InlineData("[\"Ground\", \"Humans\"]", 768)]
    [InlineData("[0, 9]", 513)]
    public void Mask_reads_from_bits_or_layer_names(string json, int expected)
    {
        // Doubled braces are literal ones in an interpolated string; {json} is the sole insertion.
        using var fx = new ContentFixture(("templates/t.json", $"{{ \"name\": \"t\", \"components\": [ {{ \"type\": \"MaskProbe\", \"mask\": {json} }} ] }}"));
        using var host = fx.NewHost();
        Layers.SetName(8, "Ground");
        Layers.SetName(9, "Humans");
        var t = host.Content.LoadTemplate("t");
        Assert.Equal(expected, t.GetComponent<MaskProbe>()!.mask.Value);
    }

    [Fact]
    public void Unknown_layer_name_in_a_mask_names_file_line_and_field()
    {
        using var fx = new ContentFixture(("templates/t.json", "{ \"name\": \"t\",\n \"components\": [ { \"type\": \"MaskProbe\", \"mask\": [\"Nope\"] } ] }"));
        using var host = fx.NewHost();
        var ex = Assert.Throws<ContentException>(() => host.Content.LoadTemplate("t"));
        Assert.Contains("t.json:2", ex.Message);
        Assert.Contains("mask", ex.Message);
        Assert.Contains("unknown layer name 'Nope'", ex.Message);
    }
}
