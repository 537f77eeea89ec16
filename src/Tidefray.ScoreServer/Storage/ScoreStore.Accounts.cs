/*
 * Stores accounts, hashed access tokens, friend requests and friendships, and merges a guest's
 * scores into an account. Simple reads and writes open a connection, run one statement and dispose
 * it, while the two methods that change friendships wrap several statements in a transaction of
 * their own. Adoption instead works on the connection and transaction it is given, and leaves the
 * commit to its caller. Times come in as plain numbers from the caller and are compared directly,
 * so all calls must use the same unit and clock.
 */
using System.Data.Common;
using Tidefray.ScoreServer.Ranking;

namespace Tidefray.ScoreServer.Storage;

/// <summary>An account of the social-network stand-in, without its password.</summary>
internal sealed record AccountRow(string Id, string Login, string Name, string Email);

/// <summary>What is needed to check a password.</summary>
internal sealed record AccountSecret(AccountRow Account, byte[] Hash, byte[] Salt, int Iterations);

/// <summary>The outcome of a friend request.</summary>
internal enum FriendOutcome
{
    /// <summary>
    /// Also returned when the same request was already waiting.
    /// </summary>
    Requested,
    /// <summary>
    /// Either they were friends already, or this request accepted the other's.
    /// </summary>
    Friends,
    /// <summary>
    /// The sender has too many open requests, or one of the two has too many friends; nothing was
    /// written.
    /// </summary>
    TooMany,
}

/// <summary>The outcome of adopting a guest's scores into an account.</summary>
internal enum AdoptOutcome
{
    /// <summary>
    /// Also the answer when the same account adopts the guest again.
    /// </summary>
    Adopted,
    NoSuchGuest,
    DeviceMismatch,
    TakenByAnother,
}

// Accounts, tokens and friends: low-volume writes on their own connections (not the score writer's).
internal sealed partial class ScoreStore
{
    /// <summary>Creates an account; false when the login name is taken.</summary>
    public async Task<bool> InsertAccountAsync(AccountRow a, byte[] hash, byte[] salt, int iterations, long now, CancellationToken ct)
    {
        await using var c = await OpenConnectionAsync(ct);
        int n = await Exec(c, null,
            "INSERT INTO accounts (account_id, login, name, email, pass_hash, pass_salt, pass_iterations, created_at) " +
            "VALUES (@id, @login, @name, @email, @hash, @salt, @it, @now) ON CONFLICT DO NOTHING",
            ("@id", a.Id), ("@login", a.Login), ("@name", a.Name), ("@email", a.Email), ("@hash", hash), ("@salt", salt),
            ("@it", iterations), ("@now", now)).ExecuteNonQueryAsync(ct);
        // The conflict clause names no column, so a duplicate account id also inserts 0 rows and
        // gives false, just as a taken login does.
        return n == 1;
    }

    /// <summary>
    /// Matches the login exactly, including case, and gives null when there is none. Salt and
    /// iteration count come back with the hash because it can be recomputed only with the values it
    /// was made with.
    /// </summary>
    public async Task<AccountSecret?> GetAccountSecretAsync(string login, CancellationToken ct)
    {
        await using var c = await OpenConnectionAsync(ct);
        await using var r = await Exec(c, null,
            "SELECT account_id, login, name, email, pass_hash, pass_salt, pass_iterations FROM accounts WHERE login = @l", ("@l", login))
            .ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new AccountSecret(ReadAccount(r), (byte[])r.GetValue(4), (byte[])r.GetValue(5), checked((int)r.GetInt64(6)));
    }

    /// <summary>An account by its login name or its id.</summary>
    public async Task<AccountRow?> FindAccountAsync(string loginOrId, CancellationToken ct)
    {
        await using var c = await OpenConnectionAsync(ct);
        await using var r = await Exec(c, null,
            "SELECT account_id, login, name, email FROM accounts WHERE login = @v OR account_id = @v", ("@v", loginOrId))
            .ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? ReadAccount(r) : null;
    }

    /// <summary>
    /// Reads by position: a query must select id, login, name, email first and in this order. All
    /// four are strings, so a swapped pair would raise no error.
    /// </summary>
    private static AccountRow ReadAccount(DbDataReader r) => new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3));

    /// <summary>
    /// The hash is the primary key, so inserting the same one twice throws. An account may hold
    /// several tokens at once.
    /// </summary>
    public async Task InsertTokenAsync(byte[] tokenHash, string accountId, long expiresAt, long now, CancellationToken ct)
    {
        await using var c = await OpenConnectionAsync(ct);
        await Exec(c, null, "INSERT INTO access_tokens (token_hash, account_id, expires_at, created_at) VALUES (@h, @id, @exp, @now)",
            ("@h", tokenHash), ("@id", accountId), ("@exp", expiresAt), ("@now", now)).ExecuteNonQueryAsync(ct);
    }

    /// <summary>The account a token stands for, while the token has not expired.</summary>
    public async Task<AccountRow?> AccountOfTokenAsync(byte[] tokenHash, long now, CancellationToken ct)
    {
        await using var c = await OpenConnectionAsync(ct);
        // Expiry is exclusive: with expires_at 1000 a token works at 999 and no longer at 1000.
        // The inner join also gives null for a token whose account does not exist.
        await using var r = await Exec(c, null,
            "SELECT a.account_id, a.login, a.name, a.email FROM access_tokens t JOIN accounts a ON a.account_id = t.account_id " +
            "WHERE t.token_hash = @h AND t.expires_at > @now", ("@h", tokenHash), ("@now", now)).ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? ReadAccount(r) : null;
    }

    /// <summary>
    /// Expiry is not checked, so deleting an expired token that is still stored also gives true.
    /// </summary>
    public async Task<bool> DeleteTokenAsync(byte[] tokenHash, CancellationToken ct)
    {
        await using var c = await OpenConnectionAsync(ct);
        return await Exec(c, null, "DELETE FROM access_tokens WHERE token_hash = @h", ("@h", tokenHash)).ExecuteNonQueryAsync(ct) > 0;
    }

    /// <summary>
    /// The condition is the exact opposite of the one in AccountOfTokenAsync, so a purge removes
    /// only tokens that lookup already refuses. Returns how many went.
    /// </summary>
    public async Task<int> PurgeTokensAsync(long now, CancellationToken ct)
    {
        await using var c = await OpenConnectionAsync(ct);
        return await Exec(c, null, "DELETE FROM access_tokens WHERE expires_at <= @now", ("@now", now)).ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// A friend request from <paramref name="from"/> to <paramref name="to"/>; when <paramref name="to"/>
    /// has already asked <paramref name="from"/>, this accepts it and the two become friends.
    /// </summary>
    public async Task<FriendOutcome> RequestFriendAsync(string from, string to, int maxPending, int maxFriends, long now, CancellationToken ct)
    {
        await using var c = await OpenConnectionAsync(ct);
        // The checks and the writes they allow share one transaction. The TooMany returns leave
        // without a commit, so disposal rolls back, at a point where nothing has been written.
        await using var tx = await BeginAsync(c, ct);
        if (_dialect == SqlDialect.Postgres)
        {
            // Two players asking each other at the same moment meet here one after the other.
            await Exec(c, tx, "SELECT account_id FROM accounts WHERE account_id IN (@a, @b) ORDER BY account_id FOR UPDATE",
                ("@a", from), ("@b", to)).ExecuteNonQueryAsync(ct);
        }
        // Friendships are stored in both directions, so looking at one is enough.
        long friends = await CountAsync(c, tx, "SELECT COUNT(*) FROM friendships WHERE account_id = @a AND friend_id = @b", from, to);
        if (friends > 0)
        {
            await tx.CommitAsync(ct);
            return FriendOutcome.Friends;
        }
        long theirs = await CountAsync(c, tx, "SELECT COUNT(*) FROM friend_requests WHERE from_id = @b AND to_id = @a", from, to);
        if (theirs > 0)
        {
            // Counts friends per account and keeps the larger count: with 3 and 7 friends the
            // result is 7, so either side being full blocks the friendship. When neither has a
            // friend there is no row, and CountAsync makes that 0.
            if (await CountAsync(c, tx, "SELECT COUNT(*) FROM friendships WHERE account_id = @a OR account_id = @b GROUP BY account_id ORDER BY 1 DESC LIMIT 1", from, to) >= maxFriends)
                return FriendOutcome.TooMany;
            // Both directions go, so no request is left between two friends.
            await Exec(c, tx, "DELETE FROM friend_requests WHERE (from_id = @a AND to_id = @b) OR (from_id = @b AND to_id = @a)",
                ("@a", from), ("@b", to)).ExecuteNonQueryAsync(ct);
            // One row for each side lets FriendsOfAsync find the friendship from either account by
            // account_id alone.
            await Exec(c, tx, "INSERT INTO friendships (account_id, friend_id, created_at) VALUES (@a, @b, @now), (@b, @a, @now)",
                ("@a", from), ("@b", to), ("@now", now)).ExecuteNonQueryAsync(ct);
            await tx.CommitAsync(ct);
            return FriendOutcome.Friends;
        }
        // A request already sent to this same account is left out of the count, so repeating it at
        // the limit still gives Requested. With a limit of 5 and 5 open requests, one of them to
        // this account, the count is 4.
        if (await CountAsync(c, tx, "SELECT COUNT(*) FROM friend_requests WHERE from_id = @a AND to_id <> @b", from, to) >= maxPending)
            return FriendOutcome.TooMany;
        // A repeated request keeps its first created_at, and so its place in the oldest-first
        // lists.
        await Exec(c, tx, "INSERT INTO friend_requests (from_id, to_id, created_at) VALUES (@a, @b, @now) ON CONFLICT DO NOTHING",
            ("@a", from), ("@b", to), ("@now", now)).ExecuteNonQueryAsync(ct);
        await tx.CommitAsync(ct);
        return FriendOutcome.Requested;
    }

    private async Task<long> CountAsync(DbConnection c, DbTransaction tx, string sql, string a, string b)
    {
        var v = await Exec(c, tx, sql, ("@a", a), ("@b", b)).ExecuteScalarAsync();
        return v is null or DBNull ? 0 : Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Ends a friendship and any request between the two, either way. True when something was there.</summary>
    public async Task<bool> RemoveFriendAsync(string a, string b, CancellationToken ct)
    {
        await using var c = await OpenConnectionAsync(ct);
        await using var tx = await BeginAsync(c, ct);
        // A friendship counts as two rows here and a request as one below, so the sum serves only
        // as a test for more than zero.
        int n = await Exec(c, tx, "DELETE FROM friendships WHERE (account_id = @a AND friend_id = @b) OR (account_id = @b AND friend_id = @a)",
            ("@a", a), ("@b", b)).ExecuteNonQueryAsync(ct);
        n += await Exec(c, tx, "DELETE FROM friend_requests WHERE (from_id = @a AND to_id = @b) OR (from_id = @b AND to_id = @a)",
            ("@a", a), ("@b", b)).ExecuteNonQueryAsync(ct);
        await tx.CommitAsync(ct);
        return n > 0;
    }

    /// <summary>An account's friends, by name.</summary>
    public async Task<List<AccountRow>> FriendsOfAsync(string id, int limit, CancellationToken ct) =>
        await AccountListAsync(
            "SELECT a.account_id, a.login, a.name, a.email FROM friendships f JOIN accounts a ON a.account_id = f.friend_id " +
            "WHERE f.account_id = @id ORDER BY a.name, a.account_id LIMIT @n", id, limit, ct);

    /// <summary>Requests others sent to this account (<paramref name="incoming"/>), or that it sent, oldest first.</summary>
    public async Task<List<AccountRow>> FriendRequestsAsync(string id, bool incoming, int limit, CancellationToken ct) =>
        await AccountListAsync(incoming
            ? "SELECT a.account_id, a.login, a.name, a.email FROM friend_requests r JOIN accounts a ON a.account_id = r.from_id " +
              "WHERE r.to_id = @id ORDER BY r.created_at, a.account_id LIMIT @n"
            : "SELECT a.account_id, a.login, a.name, a.email FROM friend_requests r JOIN accounts a ON a.account_id = r.to_id " +
              "WHERE r.from_id = @id ORDER BY r.created_at, a.account_id LIMIT @n", id, limit, ct);

    private async Task<List<AccountRow>> AccountListAsync(string sql, string id, int limit, CancellationToken ct)
    {
        await using var c = await OpenConnectionAsync(ct);
        await using var r = await Exec(c, null, sql, ("@id", id), ("@n", limit)).ExecuteReaderAsync(ct);
        var list = new List<AccountRow>();
        while (await r.ReadAsync(ct)) list.Add(ReadAccount(r));
        return list;
    }

    /// <summary>
    /// In the single writer's transaction: the guest row's best scores (world and levels) move to the
    /// account's rows where they are higher, and the guest row is hidden. The device id must be the one
    /// stored with the guest row. Adopting the same guest into the same account again changes nothing.
    /// </summary>
    public async Task<(AdoptOutcome Outcome, StoredPlayer? Account, StoredPlayer? Guest)> AdoptGuestAsync(DbConnection c, DbTransaction tx,
        string guestId, string device, AccountRow account, string avatar, long now, CancellationToken ct)
    {
        // Copied out of the reader so that it can be closed before the next command: a PostgreSQL
        // connection allows one open reader at a time.
        int guestScore;
        long guestScoreAt;
        await using (var r = await Exec(c, tx, "SELECT score, score_at, device_id FROM players WHERE player_id = @g", ("@g", guestId)).ExecuteReaderAsync(ct))
        {
            if (!await r.ReadAsync(ct)) return (AdoptOutcome.NoSuchGuest, null, null);
            guestScore = checked((int)r.GetInt64(0));
            guestScoreAt = r.GetInt64(1);
            // Compares without stopping at the first differing byte, so the time taken does not
            // show how much of the device id matched.
            if (!System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
                    System.Text.Encoding.UTF8.GetBytes(r.GetString(2)), System.Text.Encoding.UTF8.GetBytes(device)))
                return (AdoptOutcome.DeviceMismatch, null, null);
        }
        // No row gives null, which passes the test below as a guest not yet adopted. The same
        // account passes too, so a repeat runs through the merge again. Refusals all come before
        // the first write, leaving the caller nothing to undo.
        var owner = await Exec(c, tx, "SELECT account_id FROM guest_adoptions WHERE guest_id = @g", ("@g", guestId)).ExecuteScalarAsync(ct);
        if (owner is string o && o != account.Id) return (AdoptOutcome.TakenByAnother, null, null);

        string email = account.Email.Length > 0 ? account.Email : "nomail";
        StoredPlayer stored;
        // Creates the account's player row or merges into it. With 500 at time 10 stored and a
        // guest's 800 at time 5, the row becomes 800 at time 5; a guest's 500 would keep time 10,
        // since a tie does not replace. The CASE sees the score from before the update, whatever
        // the order of assignments. An existing row keeps its name, email, avatar, device and
        // hidden flag.
        await using (var r = await Exec(c, tx, $"""
            INSERT INTO players (player_id, name, email, avatar, device_id, score, score_at, profile_k, hidden, created_at, updated_at, change_seq)
            VALUES (@id, @name, @email, @avatar, @device, @score, @at, 0, 0, @now, @now, {NextSeq})
            ON CONFLICT (player_id) DO UPDATE SET
              score_at   = CASE WHEN excluded.score > players.score THEN excluded.score_at ELSE players.score_at END,
              score      = {Max}(players.score, excluded.score),
              updated_at = excluded.updated_at,
              change_seq = excluded.change_seq
            RETURNING score, score_at, hidden
            """, ("@id", account.Id), ("@name", account.Name), ("@email", email), ("@avatar", avatar), ("@device", device),
                ("@score", (long)guestScore), ("@at", guestScoreAt), ("@now", now)).ExecuteReaderAsync(ct))
        {
            // The update has no condition, so both insert and update return exactly one row,
            // holding the merged values.
            await r.ReadAsync(ct);
            stored = new StoredPlayer(account.Id, checked((int)r.GetInt64(0)), r.GetInt64(1), r.GetInt64(2) != 0);
        }
        // Applies the same rule to each level the guest has played; a level new to the account is
        // simply inserted. The guest's own level rows stay. SQLite needs the WHERE in the SELECT
        // for its parser too, as ON CONFLICT could otherwise be read as part of a join.
        await Exec(c, tx, $"""
            INSERT INTO level_scores (level, player_id, name, avatar, score, score_at, profile_k)
            SELECT level, @id, @name, @avatar, score, score_at, 0 FROM level_scores WHERE player_id = @g
            ON CONFLICT (level, player_id) DO UPDATE SET
              score_at = CASE WHEN excluded.score > level_scores.score THEN excluded.score_at ELSE level_scores.score_at END,
              score    = {Max}(level_scores.score, excluded.score)
            """, ("@id", account.Id), ("@name", account.Name), ("@avatar", avatar), ("@g", guestId)).ExecuteNonQueryAsync(ct);
        // The account now carries the guest's best score, so a visible guest row would show the
        // same result twice.
        StoredPlayer? guest = await SetHiddenAsync(c, tx, guestId, true, now, ct);
        // Either form leaves an existing row alone, so a repeat keeps the first adopted_at.
        string insert = _dialect == SqlDialect.Postgres
            ? "INSERT INTO guest_adoptions (guest_id, account_id, adopted_at) VALUES (@g, @id, @now) ON CONFLICT DO NOTHING"
            : "INSERT OR IGNORE INTO guest_adoptions (guest_id, account_id, adopted_at) VALUES (@g, @id, @now)";
        await Exec(c, tx, insert, ("@g", guestId), ("@id", account.Id), ("@now", now)).ExecuteNonQueryAsync(ct);
        // Both states reflect writes that are not yet committed, so they hold only once the
        // caller's transaction commits.
        return (AdoptOutcome.Adopted, stored, guest);
    }
}
