/*
 * Feeds the same body to SmallForm and to ASP.NET Core's FormPipeReader and requires the same
 * outcome: equal keys and values, or an InvalidDataException from both. Fixed, seeded random and
 * limit-sized bodies go through AssertSameAsync, which gets SmallForm's answer from ReadAsync, a
 * helper that wraps the body in an in-memory POST request. One further test calls
 * SmallForm.TryParse directly and requires a non-null form.
 */
using System.IO.Pipelines;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;
using Tidefray.ScoreServer.Http;

namespace Tidefray.ScoreServer.Tests;

/// <summary>The scripts' own form reader must read every body exactly as the framework's reader does.</summary>
public class SmallFormTests
{
    /// <summary>
    /// Used whenever a test passes no options of its own; the 1024 and 1025 pairs of the value
    /// count test depend on ValueCountLimit here.
    /// </summary>
    private static readonly FormOptions Options = new() { ValueLengthLimit = 1024 * 1024, KeyLengthLimit = 2048, ValueCountLimit = 1024 };

    /// <summary>
    /// No expected values are listed because the framework's reader supplies them. The cases cover
    /// keys that differ only in case, cut-off or non-hex escapes, the invalid UTF-8 byte %FF, empty
    /// names and empty segments.
    /// </summary>
    [Theory]
    [InlineData("table=user&facebookID=abc123")]
    [InlineData("TABLE=user&table=again&Table=third")]
    [InlineData("a=1+2%2B3%20x&b=%41%7a%00%0A%7F%3d%26")]
    [InlineData("key&x=&y")]
    [InlineData("x=%4")]
    [InlineData("x=%zz&y=%")]
    [InlineData("x=%C3%A9&y=%FF")]
    [InlineData("x=caf\u00e9")]
    [InlineData("=v&a=1")]
    [InlineData("a=1&&b=2&")]
    [InlineData("%61=1&a+b=2&a%20b=3")]
    [InlineData("a==b=c")]
    [InlineData("")]
    public async Task Reads_what_the_frameworks_reader_reads(string body) => await AssertSameAsync(body);

    [Fact]
    public async Task Random_bodies_read_as_the_frameworks_reader_reads_them()
    {
        // The split pieces let joins form escapes by chance: "%", "4", "1" in a row make a valid
        // %41, while "%" before "z" makes a broken one.
        string[] pieces = ["a", "b", "A", "k", "table", "facebookID", "=", "&", "+", "%", "4", "1", "F", "7", "z", "%41", "%2B", "%C3%A9", "\u00e9", ";", " ", "%00", "%0A", "%7F", "%1f", "\t", "\u0000", "\u007f"];
        // The fixed seed keeps the sequence of bodies repeatable, so a failing body comes up again
        // on the next run.
        var rng = new Random(7);
        for (int i = 0; i < 3000; i++)
        {
            var sb = new StringBuilder();
            // The count is drawn once per body, from 0 to 11 pieces; 0 gives an empty body.
            for (int n = rng.Next(12); n > 0; n--) sb.Append(pieces[rng.Next(pieces.Length)]);
            await AssertSameAsync(sb.ToString());
        }
    }

    [Theory]
    [InlineData(1024, false)]
    [InlineData(1025, true)]
    public async Task The_value_count_limit_holds(int pairs, bool refused)
    {
        // Every pair repeats the key "a", so the limit has to count values and not distinct names:
        // 1025 pairs are refused although they hold one key.
        string body = string.Join("&", Enumerable.Repeat("a=", pairs));
        await AssertSameAsync(body);
        var read = ReadAsync(body);
        if (refused) await Assert.ThrowsAsync<InvalidDataException>(() => read);
        else Assert.Equal(pairs, (await read)["a"].Count);
    }

    [Fact]
    public async Task Too_long_a_name_is_refused_as_the_frameworks_reader_refuses_it()
    {
        var small = new FormOptions { KeyLengthLimit = 8, ValueLengthLimit = 16, ValueCountLimit = 1024 };
        // Against limits of 8 and 16, these are a 9-character name with and without "=", a
        // 17-character value, and a 10-character name after a valid pair.
        foreach (var body in new[] { "abcdefghi=1", "abcdefghi", "a=12345678901234567", "ok=1&abcdefghij" })
            await AssertSameAsync(body, small);
    }

    [Fact]
    public void The_games_own_bodies_are_read_without_the_frameworks_reader()
    {
        string post = "table=user&avatar=&facebookID=load1&score=NTQzMjF%2BfH4zMzMz&k=638000000000000000&name=Load+1&email=nomail&idDevice=load-device";
        var form = SmallForm.TryParse(Encoding.ASCII.GetBytes(post), Options);
        Assert.NotNull(form);
        // %2B must come out as a literal plus, whereas the bare plus in "Load+1" becomes a space.
        Assert.Equal("NTQzMjF+fH4zMzMz", form!["score"]);
        Assert.Equal("Load 1", form["NAME"]);
        Assert.Equal("", form["avatar"]);
        Assert.Equal(8, form.Count);
        Assert.False(form.ContainsKey("level"));
    }

    private static async Task<IFormCollection> ReadAsync(string body, FormOptions? options = null)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var ctx = new DefaultHttpContext();
        ctx.Request.Method = "POST";
        ctx.Request.ContentType = "application/x-www-form-urlencoded";
        // Counted in bytes, not characters: "x=café" has 6 characters but 7 bytes in UTF-8.
        ctx.Request.ContentLength = bytes.Length;
        ctx.Request.Body = new MemoryStream(bytes);
        return await SmallForm.ReadAsync(ctx.Request, options ?? Options, CancellationToken.None);
    }

    private static async Task AssertSameAsync(string body, FormOptions? options = null)
    {
        options ??= Options;
        Dictionary<string, StringValues>? expected = null;
        Exception? expectedError = null;
        try
        {
            expected = await new FormPipeReader(PipeReader.Create(new MemoryStream(Encoding.UTF8.GetBytes(body))))
            {
                KeyLengthLimit = options.KeyLengthLimit, ValueLengthLimit = options.ValueLengthLimit, ValueCountLimit = options.ValueCountLimit,
            }.ReadFormAsync();
        }
        catch (InvalidDataException e) { expectedError = e; }

        if (expectedError != null)
        {
            // Once the framework's reader has refused a body, a successful read by SmallForm fails
            // the test.
            await Assert.ThrowsAsync<InvalidDataException>(() => ReadAsync(body, options));
            return;
        }
        var actual = await ReadAsync(body, options);
        Assert.Equal(expected!.Count, actual.Count);
        foreach (var (key, values) in expected)
        {
            Assert.True(actual.TryGetValue(key, out var got), $"{body}: {key} missing");
            Assert.Equal(values.ToArray(), got.ToArray());
            // Looking the key up again in upper case proves that the lookup ignores case, whatever
            // casing the body used.
            Assert.Equal(values.ToArray(), actual[key.ToUpperInvariant()].ToArray());
        }
        // Both key lists are sorted first, so the order in which the readers list their keys
        // doesn't matter.
        Assert.Equal(expected.Keys.Order(StringComparer.OrdinalIgnoreCase), actual.Keys.Order(StringComparer.OrdinalIgnoreCase), StringComparer.OrdinalIgnoreCase);
    }
}
