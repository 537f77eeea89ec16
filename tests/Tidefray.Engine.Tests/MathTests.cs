/*
 * Checks engine maths where conventions matter: Euler angles read back in 0 to 360 degrees, and
 * halves round to even.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests;

public class MathTests
{
    [Theory]
    [InlineData(0f, 180f, 90f)]
    [InlineData(10f, 0f, 270f)]
    [InlineData(350f, 180f, 90f)]
    [InlineData(0f, 0f, 359f)]
    [InlineData(45f, 30f, 20f)]
    public void EulerRoundTripsInConventionalRange(float x, float y, float z)
    {
        var back = Quaternion.Euler(x, y, z).EulerAngles;
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
        Assert.Equal(z, back.Z, 3);
    }

    [Fact]
    public void NegativeAnglesReadBackInZeroTo360()
    {
        Assert.Equal(359f, Quaternion.Euler(0, 0, -1).EulerAngles.Z, 3);
        Assert.Equal(270f, Quaternion.Euler(10, 0, -90).EulerAngles.Z, 3);
        Assert.Equal(10f, Quaternion.Euler(10, 0, -90).EulerAngles.X, 3);
    }

    [Fact]
    public void RoundIsHalfToEven()
    {
        Assert.Equal(2f, Mathf.Round(2.5f));
        Assert.Equal(4f, Mathf.Round(3.5f));
    }

    [Fact]
    public void SlerpTowardsZeroShrinksWithoutNaN()
    {
        // Zero has no direction, so normalising it would divide by zero; the result must still be
        // half the length, 1, with no NaN.
        var v = Vector3.Slerp(new Vector3(2, 0, 0), Vector3.Zero, 0.5f);
        Assert.Equal(1f, v.X, 4);
        Assert.False(float.IsNaN(v.Y));
    }
}
