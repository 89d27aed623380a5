/*
 * Checks the human model at three widths: each build must keep within 250 triangles and have the
 * five named parts, and the wide and narrow ones must differ clearly from the normal one.
 */
using Tessel.Rendering;
using Wormfeed.Game.Art;

namespace Wormfeed.Game.Tests.Art;

public class ModelTests
{
    [Fact]
    public void Humans_stay_within_the_triangle_budget_and_their_kinds_differ_in_width()
    {
        var normal = Models.Human();
        var fatty = Models.Human(1.5f);
        var speedy = Models.Human(0.78f, 1.04f);
        foreach (var m in new[] { normal, fatty, speedy })
        {
            Assert.True(m.TriangleCount <= 250, $"{m.Name} has {m.TriangleCount} triangles");
            foreach (var part in new[] { "Body", "ArmL", "ArmR", "LegL", "LegR" }) Assert.True(m.PartIndex(part) >= 0, part);
        }
        static float Width(Model m)
        {
            // Starts from reversed extremes so that the first part sets both ends; mesh bounds are
            // shifted by the part's position, without its rotation.
            float min = float.MaxValue, max = float.MinValue;
            foreach (var p in m.Parts) { min = MathF.Min(min, p.Position.X + p.Mesh.BoundsMin.X); max = MathF.Max(max, p.Position.X + p.Mesh.BoundsMax.X); }
            return max - min;
        }
        Assert.True(Width(fatty) > Width(normal) * 1.3f);
        Assert.True(Width(speedy) < Width(normal) * 0.9f);
    }
}
