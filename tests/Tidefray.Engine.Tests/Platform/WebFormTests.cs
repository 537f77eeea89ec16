/*
 * Pins the body that WebForm builds: pairs keep the order they were added in, repeats included,
 * and names and values share one escaping, with + for a space and %XX for each escaped UTF-8 byte.
 */
using System.Text;

namespace Tidefray.Engine.Tests.Platform;

public class WebFormTests
{
    [Fact]
    public void FieldsKeepTheirOrderAndRepeats()
    {
        var form = new WebForm();
        form.AddField("z", "1");
        form.AddField("a", "2");
        form.AddField("z", "3");
        form.AddField("empty", "");
        Assert.Equal("z=1&a=2&z=3&empty=", form.EncodeToString());
        Assert.Equal(Encoding.ASCII.GetBytes("z=1&a=2&z=3&empty="), form.Encode());
        // With two z fields, Get answers with the first one added, not the latest.
        Assert.Equal("1", form.Get("z"));
        Assert.Empty(new WebForm().Encode());
    }

    [Theory]
    [InlineData("abc XYZ 019", "abc+XYZ+019")]
    [InlineData("*-._", "*-._")]
    [InlineData("~!'()", "%7E%21%27%28%29")]
    [InlineData("a+b=c&d", "a%2Bb%3Dc%26d")]
    [InlineData("/?#%", "%2F%3F%23%25")]
    [InlineData("é", "%C3%A9")]
    [InlineData("日本", "%E6%97%A5%E6%9C%AC")]
    [InlineData("🙂", "%F0%9F%99%82")]
    [InlineData("line\r\nbreak", "line%0D%0Abreak")]
    public void ValuesAreEncodedLikeABrowserForm(string value, string encoded)
    {
        Assert.Equal(encoded, WebForm.Escape(value));
        var form = new WebForm();
        // The value doubles as the field name, so a name that went out unescaped would fail here
        // too.
        form.AddField(value, value);
        Assert.Equal(encoded + "=" + encoded, form.EncodeToString());
    }
}
