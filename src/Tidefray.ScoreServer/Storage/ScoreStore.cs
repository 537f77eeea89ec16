using System.Data;
using System.Data.Common;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;
using Tidefray.ScoreServer.Ranking;

namespace Tidefray.ScoreServer.Storage;

/// <summary>
/// All SQL of the service, for SQLite and PostgreSQL. Every value goes in as a parameter; no
/// request field is ever pasted into a statement.
/// </summary>
internal sealed partial class ScoreStore : IAsyncDisposable
{
    private readonly SqlDialect _dialect;
    private readonly string _sqliteConnectionString = "";
    private readonly NpgsqlDataSource? _pg;
    private readonly int _timeoutSeconds;
    private readonly string _synchronous;

    private ScoreStore(ScoreSettings settings)
    {
        _dialect = settings.Database.Dialect;
        _timeoutSeconds = settings.Options.DatabaseTimeoutSeconds;
        _synchronous = settings.Options.SqliteSynchronous.ToUpperInvariant();
        if (_dialect == SqlDialect.Sqlite)
        {
            _sqliteConnectionString = new SqliteConnectionStringBuilder
            {
                DataSource = settings.Database.Target,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Cache = SqliteCacheMode.Private,
                Pooling = true,
                DefaultTimeout = _timeoutSeconds,
            }.ToString();
        }
        else
        {
            NpgsqlConnectionStringBuilder builder;
            try { builder = new NpgsqlConnectionStringBuilder(settings.Database.Target); }
            catch (ArgumentException e)
            {
                throw new ScoreServerConfigurationException("The PostgreSQL connection string is not valid: " + e.Message);
            }
            if (builder.CommandTimeout == 30) builder.CommandTimeout = _timeoutSeconds;
            // The same few statements run all the time: let the driver prepare them on the server.
            if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 32;
            _pg = NpgsqlDataSource.Create(builder.ConnectionString);
        }
    }

    public SqlDialect Dialect => _dialect;

    /// <summary>Salt for hashing client addresses in the audit; made once per database.</summary>
    public byte[] AuditSalt { get; private set; } = [];

    public static async Task<ScoreStore> OpenAsync(ScoreSettings settings, CancellationToken ct)
    {
        var store = new ScoreStore(settings);
        try
        {
            if (store._dialect == SqlDialect.Sqlite)
            {
                var dir = Path.GetDirectoryName(settings.Database.Target);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            }
            await store.MigrateAsync(ct);
            store.AuditSalt = await store.LoadOrMakeSaltAsync(ct);
            return store;
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_pg != null) await _pg.DisposeAsync();
    }

    public async Task<DbConnection> OpenConnectionAsync(CancellationToken ct = default)
    {
        if (_pg != null) return await _pg.OpenConnectionAsync(ct);
        var c = new SqliteConnection(_sqliteConnectionString);
        await c.OpenAsync(ct);
        return c;
    }

    /// <summary>A connection for the single writer: SQLite gets WAL and the configured sync mode.</summary>
    public async Task<DbConnection> OpenWriterConnectionAsync(CancellationToken ct = default)
    {
        var c = await OpenConnectionAsync(ct);
        if (_dialect == SqlDialect.Sqlite)
        {
            await Exec(c, null, "PRAGMA journal_mode=WAL;").ExecuteNonQueryAsync(ct);
            await Exec(c, null, $"PRAGMA synchronous={_synchronous};").ExecuteNonQueryAsync(ct);
            // Checkpoints mostly run beside the writer (CheckpointAsync). The writer's own, after a commit
            // that brings the WAL to 16000 pages (64 MB), then has little left to copy, and it is what lets
            // the WAL start over while posts keep coming; the file is cut back to 64 MB when it does.
            await Exec(c, null, "PRAGMA wal_autocheckpoint=16000;").ExecuteNonQueryAsync(ct);
            await Exec(c, null, "PRAGMA journal_size_limit=67108864;").ExecuteNonQueryAsync(ct);
        }
        return c;
    }

    private DbCommand Exec(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] ps)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.CommandTimeout = _timeoutSeconds;
        foreach (var (name, value) in ps)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    // ---------------------------------------------------------------- schema

    private async Task MigrateAsync(CancellationToken ct)
    {
        await using var c = await OpenWriterConnectionAsync(ct);
        await using var tx = await BeginAsync(c, ct);
        if (_dialect == SqlDialect.Postgres)
            await Exec(c, tx, "SELECT pg_advisory_xact_lock(734210001)").ExecuteNonQueryAsync(ct); // one migrator at a time
        await Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)").ExecuteNonQueryAsync(ct);
        var current = await Exec(c, tx, "SELECT MAX(version) FROM schema_version").ExecuteScalarAsync(ct);
        int version = current is null or DBNull ? 0 : Convert.ToInt32(current, System.Globalization.CultureInfo.InvariantCulture);
        if (version > Migrations.Steps.Length)
            throw new ScoreServerConfigurationException(
                $"The database has schema version {version}, newer than this service knows ({Migrations.Steps.Length}). Run a newer service.");
        for (int v = version; v < Migrations.Steps.Length; v++)
        {
            await Exec(c, tx, Migrations.Render(Migrations.Steps[v], _dialect)).ExecuteNonQueryAsync(ct);
            await Exec(c, tx, "INSERT INTO schema_version (version) VALUES (@v)", ("@v", v + 1)).ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
    }

    private async Task<DbTransaction> BeginAsync(DbConnection c, CancellationToken ct)
    {
        if (c is SqliteConnection sqlite)
            return sqlite.BeginTransaction(deferred: false); // take the write lock at once
        return await c.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);
    }

    public async Task<DbTransaction> BeginWriteAsync(DbConnection c, CancellationToken ct) => await BeginAsync(c, ct);

    private async Task<byte[]> LoadOrMakeSaltAsync(CancellationToken ct)
    {
        await using var c = await OpenConnectionAsync(ct);
        var fresh = RandomNumberGenerator.GetBytes(32);
        string insert = _dialect == SqlDialect.Postgres
            ? "INSERT INTO service_meta (meta_key, meta_value) VALUES ('audit_salt', @v) ON CONFLICT DO NOTHING"
            : "INSERT OR IGNORE INTO service_meta (meta_key, meta_value) VALUES ('audit_salt', @v)";
        await Exec(c, null, insert, ("@v", fresh)).ExecuteNonQueryAsync(ct);
        return (byte[])(await Exec(c, null, "SELECT meta_value FROM service_meta WHERE meta_key = 'audit_salt'").ExecuteScalarAsync(ct))!;
    }

    /// <summary>Names of the tables and indexes, to check that nothing a request sent has changed the schema.</summary>
    public async Task<List<string>> SchemaObjectsAsync()
    {
        string sql = _dialect == SqlDialect.Postgres
            ? "SELECT tablename FROM pg_tables WHERE schemaname = current_schema() UNION ALL SELECT indexname FROM pg_indexes WHERE schemaname = current_schema()"
            : "SELECT name FROM sqlite_master WHERE type IN ('table', 'index') AND name NOT LIKE 'sqlite_%'";
        await using var c = await OpenConnectionAsync();
        await using var r = await Exec(c, null, sql).ExecuteReaderAsync();
        var names = new List<string>();
        while (await r.ReadAsync()) names.Add(r.GetString(0));
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    // ---------------------------------------------------------------- board

    /// <summary>Every visible player's key in board order, and the change sequence read just before.</summary>
    public async Task<(List<RankKey> Keys, long ChangeSeq)> LoadBoardAsync(CancellationToken ct)
    {
        await using var c = await OpenConnectionAsync(ct);
        long seq = 0;
        if (_dialect == SqlDialect.Postgres)
            seq = Convert.ToInt64(await Exec(c, null, "SELECT COALESCE(MAX(change_seq), 0) FROM players").ExecuteScalarAsync(ct));
        var keys = new List<RankKey>();
        await using var cmd = Exec(c, null,
            "SELECT player_id, score, score_at FROM players WHERE hidden = 0 ORDER BY score DESC, score_at, player_id");
        cmd.CommandTimeout = 0;
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
            keys.Add(new RankKey(checked((int)r.GetInt64(1)), r.GetInt64(2), r.GetString(0)));
        return (keys, seq);
    }

    /// <summary>PostgreSQL change feed: the current state of every player changed after <paramref name="afterSeq"/>.</summary>
    public async Task<List<(StoredPlayer Player, long Seq)>> ChangesAfterAsync(long afterSeq, int limit, CancellationToken ct)
    {
        await using var c = await OpenConnectionAsync(ct);
        await using var r = await Exec(c, null,
            "SELECT player_id, score, score_at, hidden, change_seq FROM players WHERE change_seq > @s ORDER BY change_seq LIMIT @n",
            ("@s", afterSeq), ("@n", limit)).ExecuteReaderAsync(ct);
        var list = new List<(StoredPlayer, long)>();
        while (await r.ReadAsync(ct))
            list.Add((new StoredPlayer(r.GetString(0), checked((int)r.GetInt64(1)), r.GetInt64(2), r.GetInt64(3) != 0), r.GetInt64(4)));
        return list;
    }

    public async Task<Dictionary<string, PlayerRow>> GetPlayersAsync(IReadOnlyCollection<string> ids, CancellationToken ct)
    {
        var rows = new Dictionary<string, PlayerRow>(StringComparer.Ordinal);
        if (ids.Count == 0) return rows;
        await using var c = await OpenConnectionAsync(ct);
        // One parameter for the whole list, never one per id.
        await using var cmd = _dialect == SqlDialect.Postgres
            ? Exec(c, null, "SELECT player_id, name, avatar, score, hidden FROM players WHERE player_id = ANY(@ids)", ("@ids", ids.ToArray()))
            : Exec(c, null, "SELECT player_id, name, avatar, score, hidden FROM players WHERE player_id IN (SELECT value FROM json_each(@ids))",
                ("@ids", JsonSerializer.Serialize(ids)));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
        {
            var row = ReadPlayer(r);
            rows[row.PlayerId] = row;
        }
        return rows;
    }

    public async Task<PlayerRow?> GetPlayerAsync(string id, CancellationToken ct)
    {
        await using var c = await OpenConnectionAsync(ct);
        await using var r = await Exec(c, null, "SELECT player_id, name, avatar, score, hidden FROM players WHERE player_id = @id", ("@id", id))
            .ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? ReadPlayer(r) : null;
    }

    private static PlayerRow ReadPlayer(DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetString(2), checked((int)r.GetInt64(3)), r.GetInt64(4) != 0);

    /// <summary>The best <paramref name="count"/> of a level, hidden players left out, in board order.</summary>
    public async Task<List<PlayerRow>> GetLevelTopAsync(int level, int count, CancellationToken ct)
    {
        await using var c = await OpenConnectionAsync(ct);
        await using var r = await Exec(c, null,
            """
            SELECT l.player_id, l.name, l.avatar, l.score FROM level_scores l
            WHERE l.level = @level AND NOT EXISTS (SELECT 1 FROM players p WHERE p.player_id = l.player_id AND p.hidden <> 0)
            ORDER BY l.score DESC, l.score_at, l.player_id
            LIMIT @n
            """, ("@level", level), ("@n", count)).ExecuteReaderAsync(ct);
        var list = new List<PlayerRow>();
        while (await r.ReadAsync(ct))
            list.Add(new PlayerRow(r.GetString(0), r.GetString(1), r.GetString(2), checked((int)r.GetInt64(3)), false));
        return list;
    }

    // ---------------------------------------------------------------- writes (single writer)

    private string Max => _dialect == SqlDialect.Postgres ? "GREATEST" : "MAX";
    private string NextSeq => _dialect == SqlDialect.Postgres ? "nextval('player_changes')" : "0";

    private readonly ConditionalWeakTable<DbConnection, Dictionary<string, DbCommand>> _prepared = new();

    /// <summary>
    /// The writer's statements are prepared once per connection and only bound anew afterwards:
    /// parsing and planning the upsert costs several times more than running it. The parameters
    /// must come in the same order on every call of one statement.
    /// </summary>
    private DbCommand Prepared(DbConnection c, DbTransaction tx, string sql, params (string Name, object? Value)[] ps)
    {
        var commands = _prepared.GetValue(c, static _ => new Dictionary<string, DbCommand>(StringComparer.Ordinal));
        if (!commands.TryGetValue(sql, out var cmd))
        {
            cmd = Exec(c, tx, sql, ps);
            commands[sql] = cmd;
            return cmd;
        }
        cmd.Transaction = tx;
        for (int i = 0; i < ps.Length; i++) cmd.Parameters[i].Value = ps[i].Value ?? DBNull.Value;
        return cmd;
    }

    private string? _upsertPlayerSql, _upsertLevelSql;

    /// <summary>
    /// Keep-the-best upsert in one statement: the score only rises, score_at moves only when it
    /// strictly rises, and the profile fields follow only a newer time key than the last profile write.
    /// </summary>
    public async Task<UpsertedPlayer> UpsertPlayerAsync(DbConnection c, DbTransaction tx, ScorePostData p, long now, CancellationToken ct)
    {
        await using var r = await Prepared(c, tx, UpsertPlayerSql, PlayerParameters(p, now)).ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) throw new InvalidOperationException("The upsert returned no row.");
        return ReadUpserted(r, p.PlayerId);
    }

    private static (string, object?)[] PlayerParameters(ScorePostData p, long now) =>
        [("@id", p.PlayerId), ("@name", p.Name), ("@email", p.Email), ("@avatar", p.Avatar), ("@device", p.Device), ("@score", (long)p.Score), ("@now", now), ("@k", p.K)];

    private static (string, object?)[] LevelParameters(LevelPostData p, long now) =>
        [("@level", p.Level), ("@id", p.PlayerId), ("@name", p.Name), ("@avatar", p.Avatar), ("@score", (long)p.Score), ("@now", now), ("@k", p.K)];

    private string UpsertPlayerSql => _upsertPlayerSql ??= $"""
            INSERT INTO players (player_id, name, email, avatar, device_id, score, score_at, profile_k, hidden, created_at, updated_at, change_seq)
            VALUES (@id, @name, @email, @avatar, @device, @score, @now, @k, 0, @now, @now, {NextSeq})
            ON CONFLICT (player_id) DO UPDATE SET
              score_at   = CASE WHEN excluded.score > players.score THEN excluded.score_at ELSE players.score_at END,
              score      = {Max}(players.score, excluded.score),
              name       = CASE WHEN excluded.profile_k > players.profile_k THEN excluded.name      ELSE players.name      END,
              email      = CASE WHEN excluded.profile_k > players.profile_k THEN excluded.email     ELSE players.email     END,
              avatar     = CASE WHEN excluded.profile_k > players.profile_k THEN excluded.avatar    ELSE players.avatar    END,
              device_id  = CASE WHEN excluded.profile_k > players.profile_k THEN excluded.device_id ELSE players.device_id END,
              profile_k  = {Max}(players.profile_k, excluded.profile_k),
              updated_at = excluded.updated_at,
              change_seq = excluded.change_seq
            RETURNING score, score_at, hidden, name, avatar, change_seq
            """;

    private static UpsertedPlayer ReadUpserted(DbDataReader r, string id) =>
        new(new StoredPlayer(id, checked((int)r.GetInt64(0)), r.GetInt64(1), r.GetInt64(2) != 0), r.GetString(3), r.GetString(4), r.GetInt64(5));

    /// <summary>The level board's keep-the-best upsert; it never creates a player row. Returns the stored best.</summary>
    public async Task<int> UpsertLevelAsync(DbConnection c, DbTransaction tx, LevelPostData p, long now, CancellationToken ct)
    {
        var result = await Prepared(c, tx, UpsertLevelSql, LevelParameters(p, now)).ExecuteScalarAsync(ct);
        return checked((int)Convert.ToInt64(result, System.Globalization.CultureInfo.InvariantCulture));
    }

    private string UpsertLevelSql => _upsertLevelSql ??= $"""
            INSERT INTO level_scores (level, player_id, name, avatar, score, score_at, profile_k)
            VALUES (@level, @id, @name, @avatar, @score, @now, @k)
            ON CONFLICT (level, player_id) DO UPDATE SET
              score_at  = CASE WHEN excluded.score > level_scores.score THEN excluded.score_at ELSE level_scores.score_at END,
              score     = {Max}(level_scores.score, excluded.score),
              name      = CASE WHEN excluded.profile_k > level_scores.profile_k THEN excluded.name   ELSE level_scores.name   END,
              avatar    = CASE WHEN excluded.profile_k > level_scores.profile_k THEN excluded.avatar ELSE level_scores.avatar END,
              profile_k = {Max}(level_scores.profile_k, excluded.profile_k)
            RETURNING score
            """;

    /// <summary>
    /// PostgreSQL: the score and level upserts and the audit rows of one group commit go out in one
    /// batch, and the batch is its own transaction: the server runs every statement before the batch's
    /// one sync point as a single implicit transaction and commits it there, so the group costs one round
    /// trip (no BEGIN, no separate COMMIT). A failing statement rolls the whole batch back. The audit
    /// rows are a single insert of arrays. Each upsert's stored state is read back in order, as the
    /// one-by-one path does, and the group counts as committed only once the reader has been read to
    /// its end and closed (the server answers that only after the commit's WAL flush). Only posts and
    /// audit rows come this way.
    ///
    /// The upserts go in one order of rows (players by id, then level rows by level and id; a
    /// player's posts in the order they came), so that groups committing at the same time (the
    /// writer sends the next before the last has committed, and other instances write too) always
    /// take their row locks in the same order and never wait for each other in a cycle.
    /// </summary>
    public async Task WritePostsBatchAsync(DbConnection c, IReadOnlyList<Scoring.WriteItem> posted, long now, CancellationToken ct)
    {
        var pg = (NpgsqlConnection)c;
        var order = new List<(Scoring.WriteItem Item, int At)>(posted.Count);
        int audits = 0;
        foreach (var item in posted)
        {
            if (item is not (Scoring.ScoreWrite or Scoring.LevelWrite or Scoring.AuditWrite))
                throw new ArgumentException("Only posts and audit rows are written in a batch.", nameof(posted));
            if (item is not Scoring.AuditWrite) order.Add((item, order.Count));
            if (item.Audit != null) audits++;
        }
        order.Sort(LockOrder.Instance);
        var items = order.ConvertAll(o => o.Item);
        await using var batch = new NpgsqlBatch(pg) { Timeout = _timeoutSeconds };
        foreach (var item in items)
        {
            if (item is Scoring.ScoreWrite s) batch.BatchCommands.Add(PlayerCommand(s.Post, now));
            else batch.BatchCommands.Add(LevelCommand(((Scoring.LevelWrite)item).Post, now));
        }
        if (audits > 0) batch.BatchCommands.Add(AuditCommand(posted, audits));
        if (batch.BatchCommands.Count == 0) return;
        await using (var r = await batch.ExecuteReaderAsync(ct))
        {
            bool first = true;
            foreach (var item in items)
            {
                if (!first && !await r.NextResultAsync(ct)) throw new InvalidOperationException("The batch returned fewer results than it has upserts.");
                first = false;
                if (!await r.ReadAsync(ct)) throw new InvalidOperationException("The upsert returned no row.");
                if (item is Scoring.ScoreWrite s) s.Result = ReadUpserted(r, s.Post.PlayerId);
                else ((Scoring.LevelWrite)item).Best = checked((int)r.GetInt64(0));
            }
            while (await r.NextResultAsync(ct)) { } // the audit insert: its errors surface here
        } // closing reads to the batch's end: an error of the commit itself surfaces here
    }

    /// <summary>
    /// Players by id, then level rows by level and id; a player's posts keep the order they came in
    /// (the sort is made stable by the position in the group).
    /// </summary>
    private sealed class LockOrder : IComparer<(Scoring.WriteItem Item, int At)>
    {
        public static readonly LockOrder Instance = new();

        public int Compare((Scoring.WriteItem Item, int At) a, (Scoring.WriteItem Item, int At) b)
        {
            int c = Kind(a.Item).CompareTo(Kind(b.Item));
            if (c != 0) return c;
            if (a.Item is Scoring.LevelWrite la && b.Item is Scoring.LevelWrite lb && (c = la.Post.Level.CompareTo(lb.Post.Level)) != 0) return c;
            c = string.CompareOrdinal(Player(a.Item), Player(b.Item));
            return c != 0 ? c : a.At.CompareTo(b.At);
        }

        private static int Kind(Scoring.WriteItem i) => i is Scoring.ScoreWrite ? 0 : 1;
        private static string Player(Scoring.WriteItem i) => i is Scoring.ScoreWrite s ? s.Post.PlayerId : ((Scoring.LevelWrite)i).Post.PlayerId;
    }

    private string? _upsertPlayerPositional, _upsertLevelPositional;
    private const string AuditBatchSql =
        "INSERT INTO post_audit (received_at, endpoint, player_id, level, score, k, outcome, client_ip_hash, device_id) " +
        "SELECT * FROM unnest($1::bigint[], $2::integer[], $3::text[], $4::integer[], $5::bigint[], $6::bigint[], $7::text[], $8::bytea[], $9::text[])";

    private NpgsqlBatchCommand PlayerCommand(ScorePostData p, long now)
    {
        var cmd = new NpgsqlBatchCommand(_upsertPlayerPositional ??= Positional(UpsertPlayerSql, PlayerParameters(p, now)));
        var ps = cmd.Parameters;
        ps.Add(new NpgsqlParameter<string> { TypedValue = p.PlayerId });
        ps.Add(new NpgsqlParameter<string> { TypedValue = p.Name });
        ps.Add(new NpgsqlParameter<string> { TypedValue = p.Email });
        ps.Add(new NpgsqlParameter<string> { TypedValue = p.Avatar });
        ps.Add(new NpgsqlParameter<string> { TypedValue = p.Device });
        ps.Add(new NpgsqlParameter<long> { TypedValue = p.Score });
        ps.Add(new NpgsqlParameter<long> { TypedValue = now });
        ps.Add(new NpgsqlParameter<long> { TypedValue = p.K });
        return cmd;
    }

    private NpgsqlBatchCommand LevelCommand(LevelPostData p, long now)
    {
        var cmd = new NpgsqlBatchCommand(_upsertLevelPositional ??= Positional(UpsertLevelSql, LevelParameters(p, now)));
        var ps = cmd.Parameters;
        ps.Add(new NpgsqlParameter<int> { TypedValue = p.Level });
        ps.Add(new NpgsqlParameter<string> { TypedValue = p.PlayerId });
        ps.Add(new NpgsqlParameter<string> { TypedValue = p.Name });
        ps.Add(new NpgsqlParameter<string> { TypedValue = p.Avatar });
        ps.Add(new NpgsqlParameter<long> { TypedValue = p.Score });
        ps.Add(new NpgsqlParameter<long> { TypedValue = now });
        ps.Add(new NpgsqlParameter<long> { TypedValue = p.K });
        return cmd;
    }

    /// <summary>Every audit row of the group (in the order the posts came) as one insert of arrays.</summary>
    private static NpgsqlBatchCommand AuditCommand(IReadOnlyList<Scoring.WriteItem> posted, int count)
    {
        var at = new long[count];
        var endpoint = new int[count];
        var player = new string[count];
        var level = new int?[count];
        var score = new long?[count];
        var k = new long?[count];
        var outcome = new string[count];
        var ip = new byte[]?[count];
        var device = new string?[count];
        int n = 0;
        foreach (var item in posted)
        {
            if (item.Audit is not { } a) continue;
            at[n] = a.ReceivedAt;
            endpoint[n] = (int)a.Endpoint;
            player[n] = a.PlayerId;
            level[n] = a.Level;
            score[n] = a.Score;
            k[n] = a.K;
            outcome[n] = a.Outcome;
            ip[n] = a.ClientIpHash;
            device[n] = a.DeviceId;
            n++;
        }
        var cmd = new NpgsqlBatchCommand(AuditBatchSql);
        cmd.Parameters.Add(new NpgsqlParameter { Value = at });
        cmd.Parameters.Add(new NpgsqlParameter { Value = endpoint });
        cmd.Parameters.Add(new NpgsqlParameter { Value = player });
        cmd.Parameters.Add(new NpgsqlParameter { Value = level });
        cmd.Parameters.Add(new NpgsqlParameter { Value = score });
        cmd.Parameters.Add(new NpgsqlParameter { Value = k });
        cmd.Parameters.Add(new NpgsqlParameter { Value = outcome });
        cmd.Parameters.Add(new NpgsqlParameter { Value = ip, NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Array | NpgsqlTypes.NpgsqlDbType.Bytea });
        cmd.Parameters.Add(new NpgsqlParameter { Value = device, NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Array | NpgsqlTypes.NpgsqlDbType.Text });
        return cmd;
    }

    /// <summary>A statement written with named parameters, rewritten to bind them by position ($1, $2, ...).</summary>
    private static string Positional(string sql, (string Name, object? Value)[] ps)
    {
        // Longest names first, so that "@now" never eats a prefix of a longer name.
        var order = Enumerable.Range(0, ps.Length).OrderByDescending(i => ps[i].Name.Length);
        foreach (int i in order) sql = sql.Replace(ps[i].Name, "$" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return sql;
    }

    public async Task InsertAuditAsync(DbConnection c, DbTransaction tx, AuditEntry a, CancellationToken ct)
    {
        await Prepared(c, tx, InsertAuditSql,
            ("@at", a.ReceivedAt), ("@ep", (int)a.Endpoint), ("@id", a.PlayerId), ("@level", a.Level), ("@score", a.Score), ("@k", a.K),
            ("@outcome", a.Outcome), ("@ip", a.ClientIpHash), ("@device", a.DeviceId)).ExecuteNonQueryAsync(ct);
    }

    /// <summary>Hides or shows a player on every board. Returns the stored state, or null for an unknown player.</summary>
    public async Task<StoredPlayer?> SetHiddenAsync(DbConnection c, DbTransaction tx, string id, bool hidden, long now, CancellationToken ct)
    {
        await using var r = await Exec(c, tx,
            $"UPDATE players SET hidden = @h, updated_at = @now, change_seq = {NextSeq} WHERE player_id = @id RETURNING score, score_at, hidden",
            ("@h", hidden ? 1 : 0), ("@now", now), ("@id", id)).ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new StoredPlayer(id, checked((int)r.GetInt64(0)), r.GetInt64(1), r.GetInt64(2) != 0);
    }

    /// <summary>Deletes everything stored about a player (scores, level scores, audit rows).</summary>
    public async Task<bool> DeletePlayerAsync(DbConnection c, DbTransaction tx, string id, CancellationToken ct)
    {
        int n = await Exec(c, tx, "DELETE FROM players WHERE player_id = @id", ("@id", id)).ExecuteNonQueryAsync(ct);
        n += await Exec(c, tx, "DELETE FROM level_scores WHERE player_id = @id", ("@id", id)).ExecuteNonQueryAsync(ct);
        await Exec(c, tx, "DELETE FROM post_audit WHERE player_id = @id", ("@id", id)).ExecuteNonQueryAsync(ct);
        return n > 0;
    }

    /// <summary>Removes at most <paramref name="batch"/> expired audit rows; returns how many went.</summary>
    public async Task<int> PurgeAuditAsync(DbConnection c, long acceptedBefore, long flaggedBefore, int batch, CancellationToken ct)
    {
        string rowId = _dialect == SqlDialect.Postgres ? "ctid" : "rowid";
        return await Exec(c, null,
            $"""
            DELETE FROM post_audit WHERE {rowId} IN (
              SELECT {rowId} FROM post_audit
              WHERE (outcome = 'accepted' AND received_at < @a) OR received_at < @f
              LIMIT @n)
            """, ("@a", acceptedBefore), ("@f", flaggedBefore), ("@n", batch)).ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// SQLite: copies committed pages from the WAL back into the database without waiting for the
    /// writer or the readers (PASSIVE), so the WAL stays small while commits never pay for it.
    /// </summary>
    public async Task CheckpointAsync(CancellationToken ct)
    {
        if (_dialect != SqlDialect.Sqlite) return;
        await using var c = await OpenConnectionAsync(ct);
        await Exec(c, null, "PRAGMA wal_checkpoint(PASSIVE);").ExecuteNonQueryAsync(ct);
    }

    // ---------------------------------------------------------------- checks used by tests and the admin check

    public async Task<long> ScalarAsync(string sql, params (string, object?)[] ps)
    {
        await using var c = await OpenConnectionAsync();
        var v = await Exec(c, null, sql, ps).ExecuteScalarAsync();
        return v is null or DBNull ? 0 : Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Rank by SQL COUNT: the slow oracle that the in-memory index must agree with.</summary>
    public async Task<long> SqlRankAsync(string id)
    {
        return await ScalarAsync(
            """
            SELECT 1 + COUNT(*) FROM players o, players p
            WHERE p.player_id = @id AND p.hidden = 0 AND o.hidden = 0 AND
              (o.score > p.score OR (o.score = p.score AND (o.score_at < p.score_at OR (o.score_at = p.score_at AND o.player_id < p.player_id))))
            """, ("@id", id));
    }
}
