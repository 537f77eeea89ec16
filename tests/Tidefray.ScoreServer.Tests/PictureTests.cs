/*
 * Requests pictures over HTTP and checks their size, format, caching and dependence on the id. The
 * size test decodes the PNG with the engine's PixelImage, so it sees the real dimensions and not
 * just the headers.
 */
using System.Net;
using Tidefray.Engine;

namespace Tidefray.ScoreServer.Tests;

/// <summary>The public pictures the leaderboards show: drawn by the service from the id, cacheable, no token.</summary>
public class PictureTests
{
    /// <summary>
    /// A missing size gives 128, a width alone sets both sides, and values out of range are
    /// clamped: 100000 becomes 256, and 0 with -5 becomes 16.
    /// </summary>
    [Theory]
    [InlineData("g&width=128&height=128", 128)]
    [InlineData("type=square&width=200&height=200", 200)]
    [InlineData("width=64", 64)]
    [InlineData("", 128)]
    [InlineData("width=100000&height=100000", 256)]
    [InlineData("width=0&height=-5", 16)]
    public async Task A_picture_is_a_square_png_of_the_asked_size_within_bounds(string query, int side)
    {
        await using var t = await TestServer.StartAsync("sqlite");
        using var response = await t.Http.GetAsync(t.Url("social/guest-abc123/picture?" + query));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains("public", response.Headers.CacheControl?.ToString());
        var image = PixelImage.DecodePng(await response.Content.ReadAsByteArrayAsync());
        Assert.Equal((side, side), (image.Width, image.Height));
    }

    [Fact]
    public async Task The_same_id_always_gets_the_same_picture_and_another_id_another()
    {
        await using var t = await TestServer.StartAsync("sqlite");
        string Address(string id) => t.Url($"social/{id}/picture?g&width=128&height=128");
        var a1 = await t.Http.GetByteArrayAsync(Address("sn-00112233aabbccdd"));
        var a2 = await t.Http.GetByteArrayAsync(Address("sn-00112233aabbccdd"));
        // This id differs from the one above only in its last character, which must be enough to
        // change the picture.
        var b = await t.Http.GetByteArrayAsync(Address("sn-00112233aabbccde"));
        Assert.Equal(a1, a2);
        Assert.NotEqual(a1, b);

        // A client that kept the picture is told it is unchanged.
        using var first = await t.Http.GetAsync(Address("p1"));
        var request = new HttpRequestMessage(HttpMethod.Get, Address("p1"));
        // Sending the ETag back makes the request conditional, so an unchanged picture is answered
        // with 304 and need not be transferred again.
        request.Headers.IfNoneMatch.Add(first.Headers.ETag!);
        using var again = await t.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
    }

    [Fact]
    public async Task An_id_the_scores_would_refuse_has_no_picture()
    {
        await using var t = await TestServer.StartAsync("sqlite");
        // The escape decodes to a space, so the id asked for is "bad id!". The refusal is a 404
        // with a JSON error, not the "Error:" text of the score scripts.
        using var response = await t.Http.GetAsync(t.Url("social/bad%20id!/picture"));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Contains("\"error\":{\"message\":", await response.Content.ReadAsStringAsync());
    }
}
