using System.Globalization;

namespace Tidefray.Engine.Tests.Platform;

/// <summary>
/// The game writes dates and numbers to its preferences and parses them back; the build runs with the invariant
/// culture so that these texts are the same on every machine. This pins the forms it depends on.
/// </summary>
public class FormattingTests
{
    [Fact]
    public void DatesAndNumbersUseTheInvariantForms()
    {
        Assert.Equal(CultureInfo.InvariantCulture.Name, CultureInfo.CurrentCulture.Name);

        Assert.Equal("01/01/0001 00:00:00", DateTime.MinValue.ToString());
        var when = new DateTime(2026, 12, 23, 17, 4, 5);
        Assert.Equal("12/23/2026 17:04:05", when.ToString());
        Assert.Equal(when, DateTime.Parse(when.ToString()));
        Assert.Equal(new TimeSpan(1, 2, 3), TimeSpan.Parse("01:02:03"));

        var utc = new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);
        Assert.Equal(utc, DateTime.FromBinary(utc.ToBinary()));
        Assert.Equal(utc.Ticks, new DateTime(utc.Ticks).Ticks);

        Assert.Equal("1500", 1500f.ToString());
        Assert.Equal("237.5", 237.5f.ToString());
        Assert.Equal(237.5f, float.Parse("237.5"));
        Assert.Equal("05 005 3.14", string.Format("{0:00} {1:#000} {2:F2}", 5, 5, 3.14159));
        Assert.Equal(-12, int.Parse("-12"));
    }
}
