using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Particles;

/// <summary>Curves and gradients take their keys in time order, keys at the same time in the order given.</summary>
public class CurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.5f, 5f)]     // the first of the two keys at 0.5 ends the segment before them
    [InlineData(0.75f, 8.5f)]  // the second starts the segment after them
    [InlineData(2f, 10f)]
    public void A_curve_sorts_its_keys_by_time_keeping_ties_in_order(float t, float expected)
    {
        var curve = new FloatCurve((1f, 10f), (0.5f, 5f), (0f, 0f), (0.5f, 7f));
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void A_gradient_sorts_its_stops_by_time_keeping_ties_in_order()
    {
        var g = new ColorGradient((1f, Color.White), (0.5f, Color.Red), (0f, Color.Black), (0.5f, Color.Blue));
        Assert.Equal(Color.Red, g.Evaluate(0.5f));
        Assert.Equal(Color.Black, g.Evaluate(0f));
        var after = g.Evaluate(0.75f);
        Assert.Equal(0.5f, after.R, 3); // halfway from blue to white
        Assert.Equal(1f, after.B, 3);
    }
}
