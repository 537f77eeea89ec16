/*
 * Checks how a balance becomes text and that NGameData keeps its coin and gem labels in line with
 * the balances in PlayerPrefs.
 */
using Tidefray.Engine;
using Tidefray.Game.Profile;

namespace Tidefray.Game.Tests.Profile;

public class BalanceLabelTests : IDisposable
{
    private readonly ProfileFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A float holds about seven significant digits, so 123456789 comes out as 123456790: its
    /// shortest exact digits, filled up with a zero instead of an exponent. Values that are not
    /// finite show as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(1500f, "1500")]
    [InlineData(237.5f, "237.5")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-12.25f, "-12.25")]
    [InlineData(10_000_000f, "10000000")]
    [InlineData(123456789f, "123456790")]
    [InlineData(float.NaN, "0")]
    [InlineData(float.PositiveInfinity, "0")]
    public void BalancesShowInTheirGeneralDecimalForm(float value, string shown) => Assert.Equal(shown, NGameData.Balance(value));

    [Fact]
    public void TheLabelsFollowTheStoredBalancesEveryFrame()
    {
        PlayerPrefs.SetFloat("CoinCollected", 237.5f);
        PlayerPrefs.SetFloat("Gems", 12f);
        var go = new GameObject("Balances");
        var data = go.AddComponent<NGameData>();
        data.coin = new GameObject("coin").AddComponent<Text>();
        data.gem = new GameObject("gem").AddComponent<Text>();
        _f.Host.Step();
        Assert.Same(data, NGameData.Instance);
        Assert.Equal("237.5", data.coin.Content);
        Assert.Equal("12", data.gem.Content);
        PlayerPrefs.SetFloat("CoinCollected", 1_000_000f);
        // The stored gems do not change here, so the label only comes back if it is rewritten each
        // frame and not just when a balance changes.
        data.gem.Content = "written by someone else";
        _f.Host.Step();
        Assert.Equal("1000000", data.coin.Content);
        Assert.Equal("12", data.gem.Content);
    }
}
