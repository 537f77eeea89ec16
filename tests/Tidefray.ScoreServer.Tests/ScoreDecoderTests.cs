/*
 * Feeds ScoreDecoder.TryDecode the two fields of a score post: the base64 text of score, separator
 * and k, and k again in the clear. The outcome is either the score or a short reason naming the
 * rule that was broken. Now and the 24-hour window are passed in as fixed values, so the results
 * do not depend on the machine's clock. One table covers the formats, and separate tests cover the
 * base64 alphabet and the edges of the window.
 */
using System.Text;
using Tidefray.ScoreServer.Scoring;

namespace Tidefray.ScoreServer.Tests;

public class ScoreDecoderTests
{
    /// <summary>
    /// Taken from the shared wire helper, so that these cases use the same separator as the posts
    /// in the server tests.
    /// </summary>
    private const string Sep = Wire.Separator;
    private static readonly long Now = new DateTime(2026, 12, 23, 18, 0, 5, DateTimeKind.Utc).Ticks;
    private static readonly long Window = TimeSpan.FromHours(24).Ticks;
    /// <summary>
    /// Equal to Now and so of age zero: a case using it can fail for its format or a mismatch, but
    /// not for staleness.
    /// </summary>
    private static readonly string K = Now.ToString();

    private static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
    /// <summary>
    /// Takes raw bytes for input that no string would produce through UTF-8, such as a lone 0xFF.
    /// </summary>
    private static string B64(byte[] bytes) => Convert.ToBase64String(bytes);

    /// <summary>Encoded score field, k field, then the accepted score or the reason of the rejection.</summary>
    public static TheoryData<string, string, string> Cases() => new()
    {
        { B64("120" + Sep + K), K, "120" },
        { B64("0" + Sep + K), K, "0" },
        { B64("2147483647" + Sep + K), K, "2147483647" },
        { B64("2147483648" + Sep + K), K, "score-format" },
        { B64("12345678901234567890" + Sep + K), K, "score-format" },
        { B64("-5" + Sep + K), K, "score-format" },
        { B64("+5" + Sep + K), K, "score-format" },
        { B64("007" + Sep + K), K, "score-format" },
        { B64("1 2" + Sep + K), K, "score-format" },
        { B64("" + Sep + K), K, "score-format" },
        { B64("١٢٣" + Sep + K), K, "score-not-ascii" },          // Arabic-Indic digits
        { B64("１２３" + Sep + K), K, "score-not-ascii" },        // full-width digits
        { B64("120" + K), K, "score-separator" },                // separator missing
        { B64("120" + Sep + Sep + K), K, "score-separator" },    // twice
        { B64(Sep + "120" + K), K, "score-format" },             // at the start: no score before it
        { B64("120" + K + Sep), K, "score-format" },             // at the end: score and k run together
        { B64("120" + Sep.ToUpperInvariant().Replace('|', 'I') + K), K, "score-separator" },
        { B64("120" + Sep + K), (Now + 1).ToString(), "k-mismatch" },
        { B64("120" + Sep + "0" + K), K, "k-mismatch" },         // same value with a leading zero
        { B64("120" + Sep + K + " "), K, "k-mismatch" },         // trailing space
        { B64("120" + Sep + K), "0" + K, "k-format" },
        { "not base64!", K, "score-base64" },
        { "MTI", K, "score-base64" },                              // "MTI=" without its padding
        { B64("120" + Sep + K).Insert(8, "\n"), K, "score-base64" },
        { B64(new byte[] { 0x31, 0x32, 0xFF, 0xFE }), K, "score-not-ascii" },
        { B64(new byte[] { 0x31, 0xC3, 0x28 }), K, "score-not-ascii" },  // invalid UTF-8
        { new string('A', 1024), K, "score-too-long" },
        { "", K, "score-empty" },
        { B64("1" + Sep + "0"), "0", "k-stale" },
        { B64("1" + Sep + "-5"), "-5", "k-format" },
        { B64("1" + Sep + long.MaxValue), long.MaxValue.ToString(), "k-format" },
        { B64("1" + Sep + (DateTime.MaxValue.Ticks + 1)), (DateTime.MaxValue.Ticks + 1).ToString(), "k-format" },
        { B64("1" + Sep + DateTime.MaxValue.Ticks), DateTime.MaxValue.Ticks.ToString(), "k-stale" },
        { B64("1" + Sep + "abc"), "abc", "k-format" },
        { B64("1" + Sep + "12345678901234567890"), "12345678901234567890", "k-format" },
    };

    /// <summary>
    /// The table also fixes which rule answers first. DateTime.MaxValue.Ticks is a valid date far
    /// outside the window and gives k-stale, while one tick more is no date at all and gives
    /// k-format.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Decodes_or_names_the_broken_rule(string score, string k, string expected)
    {
        bool ok = ScoreDecoder.TryDecode(score, k, Sep, Now, Window, out int value, out _, out string reason);
        // The expected text is compared with the score on success and with the reason on failure,
        // so an accepted bad case fails with its decoded value shown.
        Assert.Equal(expected, ok ? value.ToString() : reason);
    }

    [Fact]
    public void Url_safe_alphabet_is_refused_and_a_plus_turned_space_is_restored()
    {
        // Find a k whose encoding holds a '+' so the space and URL-safe forms differ from it.
        for (long k = Now; k < Now + 1000; k++)
        {
            // Raising k by one changes the last digits and with them the end of the encoding,
            // until a plus turns up.
            string b64 = B64("120" + Sep + k);
            if (!b64.Contains('+')) continue;
            // Form decoding turns a plus into a space, so the decoder has to read the space as a
            // plus again.
            Assert.True(ScoreDecoder.TryDecode(b64.Replace('+', ' '), k.ToString(), Sep, Now, Window, out int s, out _, out _));
            Assert.Equal(120, s);
            Assert.False(ScoreDecoder.TryDecode(b64.Replace('+', '-'), k.ToString(), Sep, Now, Window, out _, out _, out var reason));
            Assert.Equal("score-base64", reason);
            return;
        }
        // Ending the loop without a match must fail, or the test would pass without having checked
        // anything.
        Assert.Fail("no k with a '+' in its encoding");
    }

    /// <summary>
    /// Rows with two values leave future at false. The offsets are one second inside and outside 24
    /// hours: 86399 seconds is accepted and 86401 refused, whether k lies behind Now or ahead of
    /// it.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]   // W - 1 s in the past
    [InlineData(1, false)]   // W + 1 s in the past
    [InlineData(-1, true, true)]
    [InlineData(1, false, true)]
    public void Freshness_window_holds_both_ways(int secondsPastWindow, bool accepted, bool future = false)
    {
        long offset = Window + secondsPastWindow * TimeSpan.TicksPerSecond;
        long k = future ? Now + offset : Now - offset;
        bool ok = ScoreDecoder.TryDecode(B64("5" + Sep + k), k.ToString(), Sep, Now, Window, out _, out _, out var reason);
        Assert.Equal(accepted, ok);
        if (!ok) Assert.Equal("k-stale", reason);
    }
}
