/*
 * Checks movement along a curve through given points, where the fraction is a share of the curve's
 * length. PointOnPath is tested on its own for ends, clamping and even speed, and PutOnPath
 * through a transform with a parent.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Tweening;

public class PathTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The gaps between points are 1, 5 and about 5.4, so equal time per segment would give clearly
    /// uneven steps.
    /// </summary>
    private static readonly Vector3[] Uneven = { new(0f, 0f), new(1f, 0f), new(5f, 3f), new(6f, 8f) };

    [Fact]
    public void PathPassesThroughItsEndsAndClampsTheFraction()
    {
        Assert.Equal(Uneven[0], Tween.PointOnPath(Uneven, 0f));
        Assert.Equal(Uneven[^1], Tween.PointOnPath(Uneven, 1f));
        Assert.Equal(Uneven[0], Tween.PointOnPath(Uneven, -3f));
        Assert.Equal(Uneven[^1], Tween.PointOnPath(Uneven, 7f));
        Assert.Equal(new Vector3(2f, 2f), Tween.PointOnPath(new[] { new Vector3(2f, 2f) }, 0.4f));
    }

    [Fact]
    public void EvenlySpacedStraightPointsGiveEvenMotion()
    {
        var line = new[] { new Vector3(0f, 0f), new Vector3(1f, 0f), new Vector3(2f, 0f), new Vector3(3f, 0f) };
        Assert.Equal(1.5f, Tween.PointOnPath(line, 0.5f).X, 3);
        Assert.Equal(0.3f, Tween.PointOnPath(line, 0.1f).X, 3);
    }

    [Fact]
    public void FractionIsMeasuredByLengthAlongTheCurve()
    {
        // Segments of very different lengths: equal steps of the fraction must still be equal steps along the curve.
        var steps = new List<float>();
        var previous = Tween.PointOnPath(Uneven, 0f);
        for (int i = 1; i <= 100; i++)
        {
            var p = Tween.PointOnPath(Uneven, i / 100f);
            steps.Add(Vector3.Distance(previous, p));
            previous = p;
        }
        float mean = steps.Average();
        // Straight distances between samples run slightly short of the curve where it bends, hence
        // the 4 % either way.
        Assert.All(steps, s => Assert.InRange(s, mean * 0.96f, mean * 1.04f));
    }

    [Fact]
    public void PutOnPathSetsTheWorldPosition()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10f, 10f);
        var mover = new GameObject("mover", parent.Transform);
        Tween.PutOnPath(mover.Transform, Uneven, 1f);
        // Had the local position been set, the parent's offset would put the mover at (16, 18) and
        // not (6, 8).
        Assert.Equal(Uneven[^1], mover.Transform.Position);
    }
}
