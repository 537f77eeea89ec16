/*
 * Maps the HTTP calls for registration, login, profile, friends, guest adoption and pictures onto
 * AccountService, its store and ScoreService. Each handler runs inside Run, which turns a database
 * failure into a 503; the "/me" routes go through Authorized, which first resolves the bearer
 * token to an account. Handlers that take a form call FormAsync and stop on null, because the
 * error has then already been answered. Answers leave through JsonAsync, which builds the whole
 * body before sending, or through Picture. The class keeps no state of its own between requests.
 */
using Tidefray.ScoreServer.Http;
using System.Buffers;
using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Tidefray.ScoreServer.Scoring;
using Tidefray.ScoreServer.Storage;

namespace Tidefray.ScoreServer.Social;

/// <summary>
/// The stand-in for the social network, served under "/social/": OAuth-shaped account calls
/// (form-encoded requests, JSON answers), graph-shaped profile, friends and picture calls with
/// "Authorization: Bearer TOKEN", and everyone's public picture. Errors answer
/// {"error":{"message":...,"code":...}} with a 4xx status (503 when the database does not answer).
/// The players' picture addresses start with this group's address (the "{base}social/" avatar prefix).
/// </summary>
internal static class SocialNetworkEndpoints
{
    /// <summary>
    /// AccountService.AvatarOf builds addresses from the avatar prefix, an id and "/picture", so
    /// this value and the public picture route have to keep matching what it produces.
    /// </summary>
    public const string Prefix = "/social";

    /// <summary>Side of a public picture when the request names no size.</summary>
    public const int DefaultPictureSize = 128;

    /// <summary>Side of the player's own picture (the portrait cuts 200 × 200).</summary>
    public const int OwnPictureSize = 200;

    /// <summary>
    /// Stands in when a friends request gives no limit or one that is not a plain number.
    /// </summary>
    public const int DefaultFriendsLimit = 500;

    /// <summary>
    /// The handlers capture the service and its AccountService once, here, so all requests share
    /// the same failed-login counters. The group is returned so that the caller can attach further
    /// conventions to these routes.
    /// </summary>
    public static RouteGroupBuilder Map(IEndpointRouteBuilder app, ScoreService service)
    {
        var accounts = service.Accounts;
        var group = app.MapGroup(Prefix);

        group.MapPost("/oauth/register", ctx => Run(ctx, async () =>
        {
            var form = await FormAsync(ctx);
            if (form == null) return;
            // A field missing from the form arrives as null, and RegisterAsync decides what that
            // means: a missing user name or password is refused, a missing name falls back to the
            // login, a missing e-mail is stored as empty.
            var result = await accounts.RegisterAsync(form["username"], form["password"], form["name"], form["email"], Address(ctx), ctx.RequestAborted);
            if (!result.IsOk) { await ErrorAsync(ctx, result.Status, result.Message, result.Code); return; }
            await JsonAsync(ctx, 200, w =>
            {
                w.WriteString("id", result.Value!.Id);
                w.WriteString("name", result.Value.Name);
            });
        }));

        group.MapPost("/oauth/token", ctx => Run(ctx, async () =>
        {
            var form = await FormAsync(ctx);
            if (form == null) return;
            // A missing grant_type differs from "password" too, so it is refused here before any
            // login attempt is counted.
            if (form["grant_type"] != "password")
            {
                await ErrorAsync(ctx, 400, "Only grant_type=password is supported.", "unsupported_grant_type");
                return;
            }
            var result = await accounts.LoginAsync(form["username"], form["password"], Address(ctx), ctx.RequestAborted);
            if (!result.IsOk) { await ErrorAsync(ctx, result.Status, result.Message, result.Code); return; }
            var (token, account) = result.Value;
            // The body carries a usable bearer token, so no cache along the way may keep it. The
            // header has to be set before JsonAsync starts the response.
            ctx.Response.Headers.CacheControl = "no-store";
            await JsonAsync(ctx, 200, w =>
            {
                w.WriteString("access_token", token);
                w.WriteString("token_type", "bearer");
                // Whole seconds, with any fraction cut off: a lifetime of one hour is sent as
                // 3600.
                w.WriteNumber("expires_in", (long)accounts.Options.TokenLifetime.TotalSeconds);
                w.WriteString("user_id", account.Id);
                w.WriteStartArray("permissions");
                foreach (var p in AccountService.Permissions) w.WriteStringValue(p);
                w.WriteEndArray();
            });
        }));

        group.MapPost("/oauth/revoke", ctx => Run(ctx, async () =>
        {
            var form = await FormAsync(ctx);
            if (form == null) return;
            // ToString turns a missing field into an empty string, which the length check then
            // refuses. The upper bound equals the one in BearerToken, so a longer text could not
            // log anyone in anyway.
            string token = form["token"].ToString();
            if (token.Length is 0 or > 256) { await ErrorAsync(ctx, 400, "Name the token to revoke.", "invalid_request"); return; }
            // Unknown and expired tokens are revoked too: the answer is the same either way.
            await accounts.RevokeAsync(token, ctx.RequestAborted);
            await JsonAsync(ctx, 200, _ => { });
        }));

        group.MapGet("/me", ctx => Authorized(ctx, accounts, async me =>
        {
            var fields = ParseFields(ctx.Request.Query["fields"].ToString());
            List<AccountRow>? friends = null;
            // The list is read before the answer is built because the JSON callback is synchronous
            // and cannot await. ParseFields sets a limit exactly when it lists "friends", which is
            // why the null-forgiving use in the switch below holds.
            if (fields.FriendsLimit is { } limit) friends = await accounts.Store.FriendsOfAsync(me.Id, limit, ctx.RequestAborted);
            await JsonAsync(ctx, 200, w =>
            {
                foreach (var field in fields.Names)
                {
                    // Members appear in the order they were asked for. A name without a case here
                    // is passed over silently, so "fields=foo" answers an empty object.
                    switch (field)
                    {
                        case "id": w.WriteString("id", me.Id); break;
                        case "name": w.WriteString("name", me.Name); break;
                        case "email": if (me.Email.Length > 0) w.WriteString("email", me.Email); break; // absent: the client keeps "nomail"
                        case "friends": WriteFriends(w, "friends", friends!); break;
                    }
                }
            });
        }));

        // The literal "me" outranks the {id} route below, so this call reaches the token check
        // instead of drawing a picture for an id "me". Size parameters in the query are not read
        // here.
        group.MapGet("/me/picture", ctx => Authorized(ctx, accounts, me => Picture(ctx, me.Id, OwnPictureSize)));

        group.MapGet("/me/friends", ctx => Authorized(ctx, accounts, async me =>
        {
            // A readable limit is brought into 1 to MaxFriendIds: "0" asks for one friend.
            int limit = Limit(ctx.Request.Query["limit"].ToString(), DefaultFriendsLimit, accounts.Options.MaxFriendIds);
            var friends = await accounts.Store.FriendsOfAsync(me.Id, limit, ctx.RequestAborted);
            await JsonAsync(ctx, 200, w => WriteList(w, "data", friends, withLogin: false));
        }));

        group.MapPost("/me/friends", ctx => Authorized(ctx, accounts, async me =>
        {
            var form = await FormAsync(ctx);
            if (form == null) return;
            string wanted = form["name"].ToString().Trim();
            // FoldLogin stores login names in lower case, so the typed name is lowered the same
            // way before the lookup. An empty name, or one over 64 characters, skips the database
            // and gets the same 404 as an unknown one.
            string key = wanted.ToLowerInvariant();
            var other = key.Length is > 0 and <= 64 ? await accounts.Store.FindAccountAsync(key, ctx.RequestAborted) : null;
            if (other == null) { await ErrorAsync(ctx, 404, "There is no player with that login name.", "not_found"); return; }
            if (other.Id == me.Id) { await ErrorAsync(ctx, 400, "You cannot add yourself as a friend.", "invalid_request"); return; }
            // Both caps go to the store along with the request, and it reports the result as one
            // outcome. TooMany becomes a 409, Friends is answered as "friends", and any other
            // outcome as "requested".
            var outcome = await accounts.Store.RequestFriendAsync(me.Id, other.Id, AccountService.MaxPendingRequests,
                accounts.Options.MaxFriendIds, accounts.NowTicks, ctx.RequestAborted);
            if (outcome == FriendOutcome.TooMany)
            {
                await ErrorAsync(ctx, 409, "Too many friends or open requests.", "too_many");
                return;
            }
            await JsonAsync(ctx, 200, w =>
            {
                w.WriteString("status", outcome == FriendOutcome.Friends ? "friends" : "requested");
                w.WriteString("id", other.Id);
                w.WriteString("name", other.Name);
            });
        }));

        group.MapGet("/me/friends/requests", ctx => Authorized(ctx, accounts, async me =>
        {
            // Requests made to this player and requests made by this player are read separately,
            // each with its own cap of MaxPendingRequests.
            var incoming = await accounts.Store.FriendRequestsAsync(me.Id, incoming: true, AccountService.MaxPendingRequests, ctx.RequestAborted);
            var sent = await accounts.Store.FriendRequestsAsync(me.Id, incoming: false, AccountService.MaxPendingRequests, ctx.RequestAborted);
            await JsonAsync(ctx, 200, w =>
            {
                WriteList(w, "data", incoming, withLogin: true);
                WriteList(w, "sent", sent, withLogin: true);
            });
        }));

        group.MapDelete("/me/friends/{id}", (HttpContext ctx, string id) => Authorized(ctx, accounts, async me =>
        {
            // An invalid id never reaches the store; it gets the same 200 with "removed": false as
            // a removal the store reports as not done.
            bool removed = FieldRules.IsValidId(id) && await accounts.Store.RemoveFriendAsync(me.Id, id, ctx.RequestAborted);
            await JsonAsync(ctx, 200, w => w.WriteBoolean("removed", removed));
        }));

        group.MapPost("/me/adopt", ctx => Authorized(ctx, accounts, async me =>
        {
            var form = await FormAsync(ctx);
            if (form == null) return;
            string guest = form["guest_id"].ToString();
            string device = form["device"].ToString();
            // The case-sensitive "guest-" prefix keeps an account id, which starts with "sn-",
            // from being named as the guest whose scores are taken over.
            if (!guest.StartsWith("guest-", StringComparison.Ordinal) || !FieldRules.IsValidId(guest) || !FieldRules.IsValidDevice(device))
            {
                await ErrorAsync(ctx, 400, "Name the guest id and the device id of this machine.", "invalid_request");
                return;
            }
            // Adoption goes through ScoreService rather than straight to the store. No abort token
            // is passed, so a client that hangs up does not cancel it from here.
            var done = await service.AdoptGuestAsync(me, guest, device);
            switch (done.Outcome)
            {
                case AdoptOutcome.NoSuchGuest: await ErrorAsync(ctx, 404, "There is no such guest.", "not_found"); break;
                case AdoptOutcome.DeviceMismatch: await ErrorAsync(ctx, 403, "That guest belongs to another machine.", "device_mismatch"); break;
                case AdoptOutcome.TakenByAnother: await ErrorAsync(ctx, 409, "That guest joined another account.", "already_adopted"); break;
                // Every outcome not named above counts as success. The score is the account's
                // stored one, or 0 when no stored row came back.
                default:
                    await JsonAsync(ctx, 200, w =>
                    {
                        w.WriteBoolean("adopted", true);
                        w.WriteNumber("score", done.StoredAccount?.Score ?? 0);
                    });
                    break;
            }
        }));

        // Anyone's picture, by id, with no token: other players' leaderboards show it.
        group.MapGet("/{id}/picture", (HttpContext ctx, string id) => Run(ctx, async () =>
        {
            // Only the form of the id is checked. A valid id that belongs to nobody still gets a
            // picture, since drawing needs nothing but the id and no lookup is made; guests are
            // served the same way.
            if (!FieldRules.IsValidId(id)) { await ErrorAsync(ctx, 404, "There is no such user.", "not_found"); return; }
            await Picture(ctx, id, PictureSize(ctx.Request.Query, DefaultPictureSize));
        }));
        return group;
    }

    // ---------------------------------------------------------------- request helpers

    private static async Task Run(HttpContext ctx, Func<Task> handle)
    {
        // Only database exceptions become an answer here. Others, an OperationCanceledException
        // among them, travel on to the host's pipeline.
        try
        {
            await handle();
        }
        catch (DbException e)
        {
            ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Tidefray.ScoreServer")
                .LogWarning("The database did not answer {Path}: {Message}", ctx.Request.Path, e.Message);
            // Once the headers are out, the status can no longer change, so a late failure is
            // logged and nothing more is written.
            if (!ctx.Response.HasStarted) await ErrorAsync(ctx, 503, "The service cannot reach its database; try again later.", "unavailable");
        }
    }

    /// <summary>
    /// The token lookup itself runs inside Run, so a database failure during it answers 503 and not
    /// a misleading 401. The handler is called only with an account that was found.
    /// </summary>
    private static Task Authorized(HttpContext ctx, AccountService accounts, Func<AccountRow, Task> handle) => Run(ctx, async () =>
    {
        // A missing header becomes an empty string, for which AuthenticateAsync returns null
        // without asking the database.
        var me = await accounts.AuthenticateAsync(ctx.Request.Headers.Authorization.ToString(), ctx.RequestAborted);
        if (me == null)
        {
            // HTTP expects a 401 to name the scheme to use; the header must be in place before
            // ErrorAsync sends the body.
            ctx.Response.Headers.WWWAuthenticate = "Bearer";
            await ErrorAsync(ctx, 401, "Log in first: the access token is missing, unknown or expired.", "invalid_token");
            return;
        }
        await handle(me);
    });

    /// <summary>The URL-encoded form, or null after answering 415/400.</summary>
    private static async Task<IFormCollection?> FormAsync(HttpContext ctx)
    {
        // HasFormContentType accepts multipart forms as well, so the second test narrows it to
        // URL-encoded ones. Comparing only the start lets a trailing "; charset=utf-8" through.
        if (!ctx.Request.HasFormContentType || !(ctx.Request.ContentType ?? "").StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            await ErrorAsync(ctx, 415, "Send the fields URL-encoded (application/x-www-form-urlencoded).", "invalid_request");
            return null;
        }
        try
        {
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            await IoThreads.LeaveAsync(); // what follows reads the database, or hashes a password
            return form;
        }
        catch (Exception e) when (e is BadHttpRequestException or InvalidDataException)
        {
            await ErrorAsync(ctx, 400, "The form could not be read.", "invalid_request");
            return null;
        }
    }

    /// <summary>
    /// This value is the key under which AccountService counts attempts per address.
    /// </summary>
    private static string Address(HttpContext ctx) => ClientAddress.Of(ctx);

    /// <summary>The fields of a graph request ("name,email,id", "friends.limit(500)"); none named: id and name.</summary>
    internal static (List<string> Names, int? FriendsLimit) ParseFields(string text)
    {
        // Example: "name, friends.limit(20), name" gives the names "name" and "friends" with a
        // limit of 20.
        var names = new List<string>();
        int? friends = null;
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string name = raw;
            if (raw.StartsWith("friends", StringComparison.Ordinal))
            {
                // Plain "friends" keeps the default, as do "friends.limit()" and
                // "friends.limit(x)"; "friends.limit(0)" becomes 1. Any other ending, as in
                // "friendsx", drops the entry altogether. The slice cannot run backwards, because
                // the tested start and end together need at least eight characters.
                int limit = DefaultFriendsLimit;
                string rest = raw["friends".Length..];
                if (rest.StartsWith(".limit(", StringComparison.Ordinal) && rest.EndsWith(')'))
                    limit = Limit(rest[".limit(".Length..^1], DefaultFriendsLimit, 5000);
                else if (rest.Length > 0) continue;
                name = "friends";
                // When friends are named more than once, the last limit wins:
                // "friends.limit(5),friends" ends with 500.
                friends = limit;
            }
            // Each name is kept once, as the answer writes one JSON member per entry and a repeat
            // would produce a duplicate key.
            if (!names.Contains(name)) names.Add(name);
        }
        // This also covers a text whose entries were all dropped, such as "," or "friendsx". An
        // unknown name like "foo" does count as named and prevents the default.
        if (names.Count == 0) names.AddRange(["id", "name"]);
        return (names, friends);
    }

    /// <summary>
    /// Digits only: a sign, a space or a number too large for an int yields the fallback, not the
    /// maximum. With a maximum of 5000, "9000" gives 5000 but "99999999999" gives the fallback.
    /// </summary>
    private static int Limit(string text, int fallback, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? Math.Clamp(n, 1, max) : fallback;

    /// <summary>The smaller of "width" and "height" (either alone will do), clamped to what is drawn.</summary>
    internal static int PictureSize(IQueryCollection query, int fallback)
    {
        // A value that cannot be read counts as absent. Width 300 with height 100 gives 100; width
        // 300 alone gives 300, which the clamp then lowers to 256.
        int? width = Int(query["width"]), height = Int(query["height"]);
        int size = width is { } w && height is { } h ? Math.Min(w, h) : width ?? height ?? fallback;
        // Clamping before Picture is called makes the entity tag depend on the size really drawn,
        // so widths 5 and 16 share one tag.
        return Math.Clamp(size, Identicon.MinSize, Identicon.MaxSize);

        // The sign is allowed so that "-5" is read as a number and clamped to the smallest size,
        // instead of being taken as absent.
        static int? Int(string? text) =>
            int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : null;
    }

    // ---------------------------------------------------------------- answers

    /// <summary>The picture is drawn from the id alone, so it never changes: clients and proxies may keep it.</summary>
    private static async Task Picture(HttpContext ctx, string id, int size)
    {
        // The tag is made from id and size, 8 hash bytes as 16 hex digits in quotes, so a match
        // can be answered without drawing. It knows nothing of the drawing itself: changing what
        // Identicon produces leaves the tags as they are.
        string etag = "\"" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
            System.Text.Encoding.UTF8.GetBytes(id + "/" + size.ToString(CultureInfo.InvariantCulture))).AsSpan(0, 8)) + "\"";
        // 604800 seconds are seven days. Both headers are set before the comparison so that the
        // 304 carries them too.
        ctx.Response.Headers.CacheControl = "public, max-age=604800, immutable";
        ctx.Response.Headers.ETag = etag;
        if (ctx.Request.Headers.IfNoneMatch.ToString() == etag)
        {
            ctx.Response.StatusCode = 304;
            return;
        }
        var png = Identicon.Png(id, size);
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "image/png";
        ctx.Response.ContentLength = png.Length;
        await ctx.Response.Body.WriteAsync(png, ctx.RequestAborted);
    }

    /// <summary>
    /// Wraps the list in the nested shape of a graph answer: an object with "data" and a "summary"
    /// beside it.
    /// </summary>
    private static void WriteFriends(Utf8JsonWriter w, string name, List<AccountRow> friends)
    {
        w.WriteStartObject(name);
        WriteList(w, "data", friends, withLogin: false);
        w.WriteStartObject("summary");
        w.WriteNumber("total_count", friends.Count);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteList(Utf8JsonWriter w, string name, List<AccountRow> accounts, bool withLogin)
    {
        w.WriteStartArray(name);
        foreach (var a in accounts)
        {
            w.WriteStartObject();
            w.WriteString("id", a.Id);
            w.WriteString("name", a.Name);
            // Only the two request lists include the login name; friend lists show id and display
            // name alone.
            if (withLogin) w.WriteString("username", a.Login);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// The status goes out as the HTTP status only; the body carries the message for people and the
    /// code for programs.
    /// </summary>
    internal static Task ErrorAsync(HttpContext ctx, int status, string message, string code) => JsonAsync(ctx, status, w =>
    {
        w.WriteStartObject("error");
        w.WriteString("message", message);
        w.WriteString("code", code);
        w.WriteEndObject();
    });

    /// <summary>
    /// The callback writes only the members; the enclosing braces are added here. Since nothing is
    /// sent until the body is complete, an exception in the callback leaves the response untouched
    /// and Run can still answer with an error.
    /// </summary>
    private static async Task JsonAsync(HttpContext ctx, int status, Action<Utf8JsonWriter> members)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer must be disposed before the buffer is measured: it holds back output until it
        // is flushed, and the length sent below would otherwise be too small.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        ctx.Response.ContentLength = buffer.WrittenCount;
        await ctx.Response.Body.WriteAsync(buffer.WrittenMemory, ctx.RequestAborted);
    }
}
