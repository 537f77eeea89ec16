using Tidefray.Engine;
using Tidefray.Game.Scenery;

namespace Tidefray.Game.Tests.Threats;

/// <summary>
/// Splashes come from their pools where something falls in and go back after their time: the pooled splash tasks
/// step as plain ones did, one after another and side by side.
/// </summary>
public class SplashTests : IDisposable
{
    private readonly ThreatFixture _t = new();

    public SplashTests() => _t.F.Player.Enabled = false;

    public void Dispose() => _t.Dispose();

    [Fact]
    public void SmallAndBigSplashesShowAtOnceAndGoAfterTheirTime()
    {
        var level = _t.F.Level;
        var drop = new GameObject("drop");
        for (int round = 0; round < 3; round++) // the second and third rounds reuse the first round's tasks
        {
            drop.Transform.Position = new Vector3(round, 1f, 0f);
            _t.Water.HitWater(drop, WaterCollision.SmallSplashPool, WaterCollision.SmallSplashSeconds);
            _t.Water.HitWater(drop, WaterCollision.SmallSplashPool, WaterCollision.SmallSplashSeconds);
            _t.Water.HitWater(drop, WaterCollision.BigSplashPool, WaterCollision.BigSplashSeconds);
            var small = level.hitWaters.Where(s => s.ActiveSelf).ToList();
            var big = Assert.Single(level.hitExplosionWaters, s => s.ActiveSelf);
            Assert.Equal(2, small.Count);
            Assert.All(small.Append(big), s => Assert.Equal(new Vector3(round, 0.9f, 0f), s.Transform.Position));
            _t.F.Host.StepSeconds(0.6f);
            Assert.DoesNotContain(level.hitWaters, s => s.ActiveSelf);
            Assert.True(big.ActiveSelf);
            _t.F.Host.StepSeconds(1f);
            Assert.False(big.ActiveSelf);
        }
    }
}
