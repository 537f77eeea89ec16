/*
 * Pins how JSON text becomes plain dictionaries, lists, strings and numbers, and how it is written
 * back. Json.Parse builds the tree, Json.At walks it by keys and indexes, and Json.AsText and
 * Json.Stringify turn values into text again. Bad input must fail in a way the caller can detect,
 * while a path that leads nowhere only gives null.
 */
namespace Tidefray.Engine.Tests.Platform;

public class JsonTests
{
    [Fact]
    public void FriendsAndLeaderboardPathsReadAsPlainValues()
    {
        var me = Json.Parse("""{"name":"Ana","friends":{"data":[{"id":"10153"},{"id":"99","name":"B"}],"paging":{}}}""");
        var friends = (List<object?>)Json.At(me, "friends", "data")!;
        Assert.Equal(new[] { "10153", "99" }, friends.Select(f => (string)((Dictionary<string, object?>)f!)["id"]!));
        Assert.Equal("99", Json.At(me, "friends", "data", 1, "id"));
        // The list holds two items, so index 2 is past its end; that reads as null and does not
        // throw.
        Assert.Null(Json.At(me, "friends", "data", 2, "id"));
        Assert.Null(Json.At(me, "friends", "nope"));
        Assert.Null(Json.At(me, "name", "x")); // a string has no members

        var board = (List<object?>)Json.Parse("""[{"name":"Ana","score":5002,"avatar":"http://a/p.png","facebookID":"17"},{"name":"Bo","score":12.5,"avatar":null,"facebookID":""}]""")!;
        var first = (Dictionary<string, object?>)board[0]!;
        // A whole number parses to a long, so a cast of the boxed value to int would throw.
        Assert.Equal(5002L, first["score"]);
        Assert.Equal("5002", Json.AsText(first["score"]));
        Assert.Equal("12.5", Json.AsText(Json.At(board, 1, "score")));
        Assert.Null(Json.At(board, 1, "avatar"));
        // At gives null both for a JSON null and for a missing member; only ContainsKey tells them
        // apart.
        Assert.True(((Dictionary<string, object?>)board[1]!).ContainsKey("avatar"));
    }

    /// <summary>
    /// Equal whole numbers print alike however they were written: 5002, 5002.0 and 5.002e3 all give
    /// "5002". Inside a list the same holds, so [1,2.0] becomes [1,2].
    /// </summary>
    [Theory]
    [InlineData("5002", "5002")]
    [InlineData("5002.0", "5002")]
    [InlineData("5.002e3", "5002")]
    [InlineData("-7", "-7")]
    [InlineData("237.5", "237.5")]
    [InlineData("0.1", "0.1")]
    [InlineData("1e300", "1E+300")]
    [InlineData("true", "true")]
    [InlineData("null", "")]
    [InlineData("\"5002\"", "5002")]
    [InlineData("[1,2.0]", "[1,2]")]
    public void NumbersReadAsTextPrintWholeNumbersWithoutAFraction(string json, string text) =>
        Assert.Equal(text, Json.AsText(Json.Parse(json)));

    [Fact]
    public void WholeNumbersPastTheLongRangeStillPrintAsDigits()
    {
        string text = Json.AsText(Json.Parse("12345678901234567890"));
        // The value is above long.MaxValue (9223372036854775807), and a double cannot hold all
        // twenty digits. Only the digit form is checked here, and the value is compared as a
        // double.
        Assert.Matches("^[0-9]{20}$", text);
        Assert.Equal(12345678901234567890d, double.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Besides broken syntax the rows hold an HTML error page, a number too large for a double
    /// (1e400) and a valid object with text after it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"a\":1,}")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("[1 2]")]
    [InlineData("1e400")]
    [InlineData("{\"a\":1} trailing")]
    public void InvalidTextIsADetectableFailure(string text)
    {
        Assert.False(Json.TryParse(text, out var value));
        Assert.Null(value);
        var e = Assert.Throws<JsonParseException>(() => Json.Parse(text));
        Assert.StartsWith("Not valid JSON", e.Message);
    }

    [Fact]
    public void StringifyWritesBackWhatParseReads()
    {
        const string text = """{"a":[1,2.5,"x",true,null],"b":{"c":"é\""}}""";
        // Parsing the written text and writing it again must give the same text; the empty string
        // makes the check fail should Parse return null.
        Assert.Equal(Json.Parse(text) is { } v ? Json.Stringify(Json.Parse(Json.Stringify(v))) : "", Json.Stringify(Json.Parse(text)));
        // An int goes in and a long comes back, since the text does not keep the integer type.
        Assert.Equal(5002L, Json.At(Json.Parse(Json.Stringify(new Dictionary<string, object?> { ["s"] = 5002 })), "s"));
    }
}
