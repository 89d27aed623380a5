/*
 * Checks layer names, their lookup in both directions and the masks built from them. The static
 * Layers calls work on the host created last, so making a second host hides the first one's names.
 */
using Tessel.Physics;

namespace Tessel.Tests.physics;

public class LayerTests
{
    [Fact]
    public void Layer_names_are_per_host_and_looked_up_strictly()
    {
        using var a = TestHost.Create(rethrow: false);
        Layers.SetName(8, "Ground");
        Layers.SetName(9, "NPC");
        Assert.Equal(8, Layers.NameToLayer("Ground"));
        Assert.Equal("NPC", Layers.LayerToName(9));
        Assert.Equal("Default", Layers.LayerToName(0));
        // Each layer gives one bit: 256 for layer 8 plus 512 for layer 9 is 768.
        Assert.Equal((1 << 8) | (1 << 9), Layers.GetMask("Ground", "NPC").Value);
        Assert.Equal(-1, Layers.NameToLayer("Water"));
        Assert.Contains("Water", Assert.Throws<ArgumentException>(() => Layers.GetMask("Ground", "Water")).Message);
        Assert.Throws<ArgumentException>(() => Layers.SetName(10, "Ground"));   // names are unique
        // Valid layers end at 31, the last bit of a 32-bit mask. In C#, 1 << 32 wraps round to 1,
        // the bit of layer 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.SetName(32, "Sky"));

        using var b = TestHost.Create(rethrow: false);
        Assert.Equal(-1, Layers.NameToLayer("Ground"));
    }
}
