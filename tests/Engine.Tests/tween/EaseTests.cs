/*
 * Checks the easing curves, which map progress from 0 to 1 onto an eased value, at sample points
 * inside the curve and at both ends. The table feeds one test case for each row, while the end
 * points are checked for every member of the Ease enum, so a new ease is covered there without a
 * new row.
 */
using Tessel.Tweening;

namespace Tessel.Tests.tween;

public class EaseTests
{
    // Expected values worked out by hand from each curve's definition (s = 1.70158, bounce 7.5625).
    public static TheoryData<Ease, float, float> Values => new()
    {
        { Ease.Linear, 0.25f, 0.25f }, { Ease.Linear, 0.5f, 0.5f },
        { Ease.InQuad, 0.25f, 0.0625f }, { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.25f, 0.4375f }, { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f }, { Ease.InOutQuad, 0.5f, 0.5f },
        { Ease.InCubic, 0.25f, 0.015625f }, { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.25f, 0.578125f }, { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutCubic, 0.25f, 0.0625f }, { Ease.InOutCubic, 0.5f, 0.5f },
        { Ease.InQuart, 0.25f, 0.00390625f }, { Ease.OutQuart, 0.25f, 0.68359375f }, { Ease.InOutQuart, 0.25f, 0.03125f },
        { Ease.InSine, 0.25f, 0.0761205f }, { Ease.InSine, 0.5f, 0.2928932f },
        { Ease.OutSine, 0.25f, 0.3826834f }, { Ease.OutSine, 0.5f, 0.7071068f },
        { Ease.InOutSine, 0.25f, 0.1464466f }, { Ease.InOutSine, 0.5f, 0.5f },
        { Ease.InExpo, 0.5f, 0.03125f }, { Ease.OutExpo, 0.5f, 0.96875f }, { Ease.InOutExpo, 0.25f, 0.015625f },
        { Ease.InCirc, 0.5f, 0.1339746f }, { Ease.OutCirc, 0.5f, 0.8660254f }, { Ease.InOutCirc, 0.25f, 0.0669873f },
        { Ease.InBack, 0.25f, -0.0641366f }, { Ease.InBack, 0.5f, -0.0876975f },
        { Ease.OutBack, 0.25f, 0.8174097f }, { Ease.OutBack, 0.5f, 1.0876975f },
        { Ease.InOutBack, 0.25f, -0.0996818f }, { Ease.InOutBack, 0.5f, 0.5f },
        { Ease.OutBounce, 0.25f, 0.47265625f }, { Ease.OutBounce, 0.5f, 0.765625f },
        { Ease.InBounce, 0.25f, 0.02734375f }, { Ease.InBounce, 0.5f, 0.234375f },
        { Ease.InOutBounce, 0.25f, 0.1171875f }, { Ease.InOutBounce, 0.5f, 0.5f },
        { Ease.InElastic, 0.25f, -0.0055243f }, { Ease.InElastic, 0.5f, -0.015625f },
        { Ease.OutElastic, 0.25f, 0.9116117f }, { Ease.OutElastic, 0.5f, 1.015625f },
        { Ease.InOutElastic, 0.25f, 0.0119694f }, { Ease.InOutElastic, 0.5f, 0.5f },
    };

    /// <summary>
    /// Compares to five decimal places. Results may leave the range 0 to 1: InBack at 0.25 is
    /// 0.0625 × (2.70158 × 0.25 − 1.70158), about −0.06414.
    /// </summary>
    [Theory, MemberData(nameof(Values))]
    public void Ease_value_inside_the_curve(Ease ease, float u, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, u), 5);

    [Fact]
    public void Every_ease_is_exactly_0_at_the_start_and_1_at_the_end()
    {
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            // Compared exactly, without tolerance. A bare formula can miss: 2^(10(u − 1)), which
            // gives InExpo its 0.03125 at 0.5, is about 0.00098 at 0, not 0.
            Assert.True(Easing.Evaluate(e, 0f) == 0f, $"{e} at 0");
            Assert.True(Easing.Evaluate(e, 1f) == 1f, $"{e} at 1");
        }
    }
}
