/*
 * Checks the easing curves in two ways: chosen points against values worked out by hand, and the
 * ends of each curve in the enum. Evaluate takes a curve and a time fraction and returns the eased
 * fraction, which may leave the range 0 to 1 in between, as the Back curves do.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Tweening;

public class EasingTests
{
    [Theory]
    // Back curves with overshoot 1.70158 (in-out: × 1.525), worked out by hand from their polynomials.
    [InlineData(Ease.OutBack, 0.25f, 0.817410f)]
    [InlineData(Ease.OutBack, 0.5f, 1.087698f)]
    [InlineData(Ease.OutBack, 0.75f, 1.064137f)]
    [InlineData(Ease.InBack, 0.25f, -0.064137f)]
    [InlineData(Ease.InBack, 0.5f, -0.087698f)]
    [InlineData(Ease.InBack, 0.75f, 0.182590f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.099682f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.75f, 1.099682f)]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void CurvesMatchHandComputedValues(Ease ease, float t, float expected)
    {
        // OutBack at 0.5, for example, is 1 - 2.70158 × 0.125 + 1.70158 × 0.25 = 1.087698.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void EveryCurveStartsAtZeroAndEndsAtOne()
    {
        // Going through the enum itself means a newly added curve is tested without a change here.
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f));
            Assert.Equal(1f, Easing.Evaluate(e, 1f));
            // Time past the end must hold the end value and not run on along the polynomial.
            Assert.Equal(1f, Easing.Evaluate(e, 1.5f));
            // Continuous at the ends: close to the end value just inside.
            Assert.InRange(Easing.Evaluate(e, 0.0001f), -0.01f, 0.01f);
            Assert.InRange(Easing.Evaluate(e, 0.9999f), 0.99f, 1.01f);
        }
    }
}
