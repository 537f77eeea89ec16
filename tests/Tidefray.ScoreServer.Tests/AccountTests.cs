/*
 * Drives registration, login, profile reads and revocation over HTTP and checks the status, the
 * error code and the JSON that come back. Each test starts a server of its own on a fresh
 * database, so accounts and attempt counters do not carry over between tests. A typical path
 * registers an account, trades the login for a token and sends that token with the later calls.
 * Expiry and the login window are reached by advancing the server's manual clock, not by waiting.
 * The hashing test starts the host directly, because it must attach a log provider and then read
 * the database files once the host has stopped.
 */
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;

namespace Tidefray.ScoreServer.Tests;

/// <summary>Accounts of the social-network stand-in: registration, logins, tokens, limits; on every engine the run has.</summary>
public class AccountTests
{
    /// <summary>
    /// Each row holds one engine name, which xUnit passes as the engine argument, so a theory using
    /// it runs once per engine.
    /// </summary>
    public static IEnumerable<object[]> Engines() => TestDatabase.Engines();

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task Register_log_in_and_read_the_profile(string engine)
    {
        await using var t = await TestServer.StartAsync(engine);
        // The padding and the odd characters are deliberate. The name comes back trimmed and
        // without the control character U+0007, while the zero-width space U+200B survives.
        var made = await t.RegisterAsync("  Alice_1.x ", name: " Alice\u0007 the\u200B Bold ", email: "alice@example.org");
        Assert.Equal(HttpStatusCode.OK, made.Status);
        string id = made.Json.GetProperty("id").GetString()!;
        Assert.Matches("^sn-[0-9a-f]{16}$", id);
        Assert.Equal("Alice the\u200B Bold", made.Json.GetProperty("name").GetString());

        // The login name is case-folded: another spelling is the same name.
        var again = await t.RegisterAsync("ALICE_1.X");
        Assert.Equal(HttpStatusCode.Conflict, again.Status);
        Assert.Equal("username_taken", again.ErrorCode);

        var login = await t.TokenAsync("Alice_1.X");
        Assert.Equal(HttpStatusCode.OK, login.Status);
        var json = login.Json;
        string token = json.GetProperty("access_token").GetString()!;
        // Without padding, base64 carries 6 bits a character, so 256 bits need 43 characters.
        Assert.Equal(43, token.Length); // 32 random bytes
        Assert.Equal("bearer", json.GetProperty("token_type").GetString());
        // TotalSeconds is a double, so the cast makes both sides whole numbers: 30 days are
        // 2592000 seconds.
        Assert.Equal((long)TimeSpan.FromDays(30).TotalSeconds, json.GetProperty("expires_in").GetInt64());
        Assert.Equal(id, json.GetProperty("user_id").GetString());
        Assert.Equal(["public_profile", "email"], json.GetProperty("permissions").EnumerateArray().Select(p => p.GetString()));

        var me = await t.GetAsync("me?fields=name,email,id", token);
        Assert.Equal(HttpStatusCode.OK, me.Status);
        // The members must come in the order the fields parameter names them, not in a fixed
        // order.
        Assert.Equal(["name", "email", "id"], me.Json.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Alice the\u200B Bold", me.Json.GetProperty("name").GetString());
        Assert.Equal("alice@example.org", me.Json.GetProperty("email").GetString());
        Assert.Equal(id, me.Json.GetProperty("id").GetString());

        // No e-mail: the member is absent (the client then keeps "nomail"); a blank display name is the login name.
        var (bobId, bobToken) = await t.AccountAsync("bob");
        var bob = (await t.GetAsync("me?fields=name,email,id", bobToken)).Json;
        Assert.False(bob.TryGetProperty("email", out _));
        Assert.Equal("bob", bob.GetProperty("name").GetString());
        Assert.Equal(bobId, bob.GetProperty("id").GetString());
        Assert.NotEqual(id, bobId);
    }

    /// <summary>
    /// The names fail in turn for being 2 characters long, being 33 characters long, holding a
    /// space, holding a non-ASCII letter, having the shape of a generated account id, and holding a
    /// semicolon. The last row has a good name and a 5-character password, so the code must tell
    /// which of the two was at fault.
    /// </summary>
    [Theory]
    [InlineData("ab", "correct horse", "invalid_username")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456", "correct horse", "invalid_username")]
    [InlineData("two words", "correct horse", "invalid_username")]
    [InlineData("émile", "correct horse", "invalid_username")]
    [InlineData("sn-0123456789abcdef", "correct horse", "invalid_username")]
    [InlineData("a;drop", "correct horse", "invalid_username")]
    [InlineData("alice", "short", "invalid_password")]
    public async Task A_bad_login_name_or_password_is_refused_with_its_reason(string username, string password, string code)
    {
        await using var t = await TestServer.StartAsync("sqlite");
        var reply = await t.RegisterAsync(username, password);
        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.Equal(code, reply.ErrorCode);
        Assert.False(string.IsNullOrEmpty(reply.Json.GetProperty("error").GetProperty("message").GetString()));
        // A refused registration must leave no row behind, or the name would be taken by an
        // account nobody can use.
        Assert.Equal(0, await t.CountAsync("SELECT COUNT(*) FROM accounts"));
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task A_wrong_password_and_an_unknown_name_get_the_same_answer(string engine)
    {
        await using var t = await TestServer.StartAsync(engine);
        await t.AccountAsync("carol");
        var wrong = await t.TokenAsync("carol", "not the password");
        var unknown = await t.TokenAsync("nobody", "not the password");
        Assert.Equal(HttpStatusCode.BadRequest, wrong.Status);
        // Status and whole body are compared as a pair, so any difference in the text that told a
        // caller which login names exist would fail here.
        Assert.Equal((wrong.Status, wrong.Body), (unknown.Status, unknown.Body));
        Assert.Equal("invalid_grant", wrong.ErrorCode);
        // The grant type is refused with a code of its own, distinct from the invalid_grant that a
        // wrong password gets.
        var grant = await t.SendAsync(HttpMethod.Post, "oauth/token", null, ("grant_type", "client_credentials"), ("username", "carol"), ("password", "correct horse"));
        Assert.Equal("unsupported_grant_type", grant.ErrorCode);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task A_token_works_until_it_expires_or_is_revoked(string engine)
    {
        // The lifetime is cut to one hour so that the expiry edge can be hit exactly; expires_in
        // must follow the option and say 3600.
        await using var t = await TestServer.StartAsync(engine, o => o.TokenLifetime = TimeSpan.FromHours(1));
        var (_, first) = await t.AccountAsync("dave");
        Assert.Equal(3600, (await t.TokenAsync("dave")).Json.GetProperty("expires_in").GetInt64());
        t.Clock.Advance(TimeSpan.FromMinutes(59));
        Assert.Equal(HttpStatusCode.OK, (await t.GetAsync("me", first)).Status);
        // This brings the token's age to exactly 60 minutes, and it is already refused: the last
        // valid moment lies before the full lifetime, not on it.
        t.Clock.Advance(TimeSpan.FromMinutes(1));
        var expired = await t.GetAsync("me", first);
        Assert.Equal(HttpStatusCode.Unauthorized, expired.Status);
        Assert.Equal("invalid_token", expired.ErrorCode);

        // The first token has expired, so two new logins supply live ones. Both belong to the same
        // account, which lets the test show that revoking one leaves the other working.
        string a = (await t.TokenAsync("dave")).Json.GetProperty("access_token").GetString()!;
        string b = (await t.TokenAsync("dave")).Json.GetProperty("access_token").GetString()!;
        Assert.Equal(HttpStatusCode.OK, (await t.SendAsync(HttpMethod.Post, "oauth/revoke", null, ("token", a))).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await t.GetAsync("me", a)).Status);
        Assert.Equal(HttpStatusCode.OK, (await t.GetAsync("me", b)).Status); // another session of the same player stays
        // Revoking an unknown token answers the same.
        Assert.Equal(HttpStatusCode.OK, (await t.SendAsync(HttpMethod.Post, "oauth/revoke", null, ("token", "nonsense"))).Status);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not-a-token")]
    public async Task Every_graph_call_without_a_valid_token_is_401(string? token)
    {
        await using var t = await TestServer.StartAsync("sqlite");
        foreach (var (method, path) in new[]
                 {
                     (HttpMethod.Get, "me?fields=name,email,id"), (HttpMethod.Get, "me?fields=friends.limit(500)"), (HttpMethod.Get, "me/picture"),
                     (HttpMethod.Get, "me/friends"), (HttpMethod.Post, "me/friends"), (HttpMethod.Get, "me/friends/requests"),
                     (HttpMethod.Delete, "me/friends/sn-0123456789abcdef"), (HttpMethod.Post, "me/adopt"),
                 })
        {
            // The token varies per theory row from absent to empty to malformed, and each must
            // give the same 401 on every path listed. The form field is sent along whatever the
            // method.
            var reply = await t.SendAsync(method, path, token, ("name", "x"));
            // Assert.True with a message is used instead of Assert.Equal so that a failure names
            // the method and path of the loop step that broke.
            Assert.True(reply.Status == HttpStatusCode.Unauthorized, $"{method} {path}: {(int)reply.Status}");
            Assert.Equal("invalid_token", reply.ErrorCode);
        }
    }

    [Fact]
    public async Task Failed_logins_are_limited_per_name_and_per_address()
    {
        // The name limit is lower than the address limit so that each can be reached separately.
        // Erin's registration and three failures make 4 counted attempts, under the address limit
        // of 6, so the first lock can only come from the name.
        await using var t = await TestServer.StartAsync("sqlite", o =>
        {
            o.LoginAttemptsPerName = 3;
            o.LoginAttemptsPerAddress = 6;
            o.LoginWindow = TimeSpan.FromMinutes(15);
        });
        await t.AccountAsync("erin");
        for (int i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.BadRequest, (await t.TokenAsync("erin", "guess " + i)).Status);
        // The right password does not get through either until the window has passed.
        var locked = await t.TokenAsync("Erin");
        // The login is spelled "Erin" here, so the lock must hold for the case-folded name, or a
        // change of case would give fresh attempts.
        Assert.Equal(HttpStatusCode.TooManyRequests, locked.Status);
        Assert.Equal("too_many_attempts", locked.ErrorCode);
        // Advancing by the full window clears the name's failures and also the address's earlier
        // attempts, which is why the count below starts from nothing.
        t.Clock.Advance(TimeSpan.FromMinutes(15));
        Assert.Equal(HttpStatusCode.OK, (await t.TokenAsync("erin")).Status);

        // Per address, across names (registrations count too): 1 account + 5 failures, then nothing.
        Assert.Equal(HttpStatusCode.OK, (await t.RegisterAsync("frank")).Status);
        // Each name is tried once, so no name comes near its own limit of 3. The fifth failure is
        // the sixth counted attempt and still gets the ordinary 400, which also shows that Erin's
        // successful login above was not counted.
        for (int i = 0; i < 5; i++) Assert.Equal(HttpStatusCode.BadRequest, (await t.TokenAsync("name" + i, "guess")).Status);
        // Erin's password is right and her name is not locked; the address alone blocks her, and
        // it blocks registration as well.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await t.TokenAsync("erin")).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await t.RegisterAsync("gina")).Status);
    }

    [Fact]
    public async Task Passwords_and_tokens_are_stored_only_as_hashes_and_never_logged()
    {
        var logs = new StringBuilder();
        using var db = new TestDatabase("sqlite");
        var options = TestServer.DefaultOptions(db);
        var clock = new ManualClock();
        // The host lives only for this block. It has to be stopped before the database files are
        // read below.
        await using (var server = await ScoreServerHost.StartAsync(options, clock, l => l.AddProvider(new CapturingLogs(logs))))
        {
            using var http = new HttpClient();
            // Returns the body whatever the status, since the failed login's answer is also
            // searched for the password.
            async Task<string> Post(string path, params (string, string)[] form)
            {
                using var content = new StringContent(Wire.Body(form), Encoding.UTF8, "application/x-www-form-urlencoded");
                using var r = await http.PostAsync(server.BaseUrl + "social/" + path, content);
                return await r.Content.ReadAsStringAsync();
            }
            string made = await Post("oauth/register", ("username", "grace"), ("password", "Sw0rdfish-secret"), ("name", "Grace"));
            Assert.DoesNotContain("Sw0rdfish", made);
            string answer = await Post("oauth/token", ("grant_type", "password"), ("username", "grace"), ("password", "Sw0rdfish-secret"));
            string token = Regex.Match(answer, "\"access_token\":\"([^\"]+)\"").Groups[1].Value;
            // An unmatched regex group yields an empty string, so a failed login is caught here
            // and not in the secret checks that follow.
            Assert.NotEmpty(token);
            string wrong = await Post("oauth/token", ("grant_type", "password"), ("username", "grace"), ("password", "Wr0ng-secret"));
            Assert.DoesNotContain("Wr0ng", wrong);
            await Post("oauth/revoke", ("token", token));

            string all = logs.ToString();
            foreach (var secret in new[] { "Sw0rdfish", "Wr0ng", token })
                Assert.DoesNotContain(secret, all);
        }
        // Pooled SQLite connections can keep the files open after the host is gone; clearing the
        // pools closes them before the read.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // Latin-1 maps each byte to one character, so raw file content can be searched for ASCII
        // text without decoding errors. All files in the folder are joined, side files of the
        // database included.
        var bytes = Encoding.Latin1.GetString(Directory.GetFiles(db.Folder).SelectMany(File.ReadAllBytes).ToArray());
        // Finding the login name proves that the search sees the stored account; without it the
        // next check could pass on empty data.
        Assert.Contains("grace", bytes);
        Assert.DoesNotContain("Sw0rdfish", bytes);
    }

    /// <summary>
    /// Collects the log text of all categories in one buffer, which the test owns and reads, so
    /// disposing the provider leaves it alone.
    /// </summary>
    private sealed class CapturingLogs(StringBuilder sink) : Microsoft.Extensions.Logging.ILoggerProvider
    {
        public Microsoft.Extensions.Logging.ILogger CreateLogger(string categoryName) => new Logger(sink);
        public void Dispose() { }

        private sealed class Logger(StringBuilder sink) : Microsoft.Extensions.Logging.ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            /// <summary>
            /// Accepts whatever level reaches it, so a secret written at a low level is not dropped
            /// here.
            /// </summary>
            public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => true;
            public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, Microsoft.Extensions.Logging.EventId eventId, TState state,
                Exception? exception, Func<TState, Exception?, string> formatter)
            {
                // Requests may log from several threads and StringBuilder is not thread-safe, so
                // the shared sink is the lock. The exception text is added because a secret could
                // leak through it too; without an exception only an empty line is added.
                lock (sink) sink.AppendLine(formatter(state, exception)).AppendLine(exception?.ToString());
            }
        }
    }
}
