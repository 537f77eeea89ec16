using System.Data.Common;
using System.Runtime.CompilerServices;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Tidefray.ScoreServer.Scoring;

namespace Tidefray.ScoreServer.Storage;

/// <summary>
/// SQLite: a group of posts written straight through the SQLite library's own calls, on statements prepared
/// once per writer connection. Through the ADO.NET layer each post made a few kilobytes of objects (a transaction
/// with its hooks, a binder per parameter, a reader, boxed numbers, UTF-8 copies of every text), nearly all of
/// the garbage a post made; here the values are bound in place (text as the strings' own UTF-16), and the
/// stored name and avatar reuse the posted strings when they are what was stored. The same statements as the
/// ADO.NET path (<see cref="UpsertPlayerSql"/>, <see cref="UpsertLevelSql"/>, <see cref="InsertAuditSql"/>), in
/// one transaction that is committed before anything is answered.
/// </summary>
internal sealed partial class ScoreStore
{
    private readonly ConditionalWeakTable<DbConnection, SqlitePostStatements> _sqlitePosts = new();

    /// <summary>Writes and commits one group of posts (score, level and audit writes only) on the SQLite writer connection.</summary>
    public void WritePostsSqlite(DbConnection connection, IReadOnlyList<WriteItem> batch, long now)
    {
        var c = (SqliteConnection)connection;
        var s = _sqlitePosts.GetValue(c, k => new SqlitePostStatements((SqliteConnection)k, this));
        s.Write(batch, now);
    }

    /// <summary>Finalises the statements prepared on a writer connection that is about to be closed.</summary>
    public void ReleaseWriterConnection(DbConnection connection)
    {
        if (_sqlitePosts.TryGetValue(connection, out var s))
        {
            s.Dispose();
            _sqlitePosts.Remove(connection);
        }
    }

    private const string InsertAuditSql =
        "INSERT INTO post_audit (received_at, endpoint, player_id, level, score, k, outcome, client_ip_hash, device_id) " +
        "VALUES (@at, @ep, @id, @level, @score, @k, @outcome, @ip, @device)";

    private sealed class SqlitePostStatements : IDisposable
    {
        private readonly sqlite3 _db;
        private readonly sqlite3_stmt _begin, _commit, _rollback, _player, _level, _audit;
        private readonly int[] _playerAt, _levelAt, _auditAt;

        public SqlitePostStatements(SqliteConnection c, ScoreStore store)
        {
            _db = c.Handle ?? throw new InvalidOperationException("The writer connection is not open.");
            // Waits for a lock held by another connection (a purge, an account write) inside the library, as long
            // as a command would have waited.
            Check(raw.sqlite3_busy_timeout(_db, Math.Max(1, store._timeoutSeconds) * 1000));
            _begin = Prepare("BEGIN IMMEDIATE");
            _commit = Prepare("COMMIT");
            _rollback = Prepare("ROLLBACK");
            (_player, _playerAt) = Prepare(store.UpsertPlayerSql, "@id", "@name", "@email", "@avatar", "@device", "@score", "@now", "@k");
            (_level, _levelAt) = Prepare(store.UpsertLevelSql, "@level", "@id", "@name", "@avatar", "@score", "@now", "@k");
            (_audit, _auditAt) = Prepare(InsertAuditSql, "@at", "@ep", "@id", "@level", "@score", "@k", "@outcome", "@ip", "@device");
        }

        public void Write(IReadOnlyList<WriteItem> batch, long now)
        {
            Run(_begin);
            try
            {
                foreach (var item in batch)
                {
                    switch (item)
                    {
                        case ScoreWrite s:
                            s.Result = UpsertPlayer(s.Post, now);
                            break;
                        case LevelWrite l:
                            l.Best = UpsertLevel(l.Post, now);
                            break;
                    }
                    if (item.Audit != null) InsertAudit(item.Audit);
                }
                Run(_commit);
            }
            catch
            {
                // Nothing of the group stays (the library may have rolled back already: then there is no transaction left).
                if (raw.sqlite3_get_autocommit(_db) == 0) raw.sqlite3_step(_rollback);
                raw.sqlite3_reset(_rollback);
                throw;
            }
        }

        private UpsertedPlayer UpsertPlayer(ScorePostData p, long now)
        {
            var st = _player;
            var at = _playerAt;
            try
            {
                Text(st, at[0], p.PlayerId);
                Text(st, at[1], p.Name);
                Text(st, at[2], p.Email);
                Text(st, at[3], p.Avatar);
                Text(st, at[4], p.Device);
                Check(raw.sqlite3_bind_int64(st, at[5], p.Score));
                Check(raw.sqlite3_bind_int64(st, at[6], now));
                Check(raw.sqlite3_bind_int64(st, at[7], p.K));
                if (Step(st) != raw.SQLITE_ROW) throw new InvalidOperationException("The upsert returned no row.");
                // RETURNING score, score_at, hidden, name, avatar, change_seq
                var stored = new StoredPlayer(p.PlayerId, checked((int)raw.sqlite3_column_int64(st, 0)), raw.sqlite3_column_int64(st, 1),
                    raw.sqlite3_column_int64(st, 2) != 0);
                var result = new UpsertedPlayer(stored, TextOf(st, 3, p.Name), TextOf(st, 4, p.Avatar), raw.sqlite3_column_int64(st, 5));
                Finish(st);
                return result;
            }
            finally { raw.sqlite3_reset(st); }
        }

        private int UpsertLevel(LevelPostData p, long now)
        {
            var st = _level;
            var at = _levelAt;
            try
            {
                Check(raw.sqlite3_bind_int64(st, at[0], p.Level));
                Text(st, at[1], p.PlayerId);
                Text(st, at[2], p.Name);
                Text(st, at[3], p.Avatar);
                Check(raw.sqlite3_bind_int64(st, at[4], p.Score));
                Check(raw.sqlite3_bind_int64(st, at[5], now));
                Check(raw.sqlite3_bind_int64(st, at[6], p.K));
                if (Step(st) != raw.SQLITE_ROW) throw new InvalidOperationException("The level upsert returned no row.");
                int best = checked((int)raw.sqlite3_column_int64(st, 0));
                Finish(st);
                return best;
            }
            finally { raw.sqlite3_reset(st); }
        }

        private void InsertAudit(AuditEntry a)
        {
            var st = _audit;
            var at = _auditAt;
            try
            {
                Check(raw.sqlite3_bind_int64(st, at[0], a.ReceivedAt));
                Check(raw.sqlite3_bind_int64(st, at[1], (int)a.Endpoint));
                Text(st, at[2], a.PlayerId);
                Number(st, at[3], a.Level);
                Number(st, at[4], a.Score);
                Number(st, at[5], a.K);
                Text(st, at[6], a.Outcome);
                Check(a.ClientIpHash is { } ip ? raw.sqlite3_bind_blob(st, at[7], ip) : raw.sqlite3_bind_null(st, at[7]));
                Text(st, at[8], a.DeviceId);
                Finish(st);
            }
            finally { raw.sqlite3_reset(st); }
        }

        /// <summary>Runs a statement to its end (its rows, if any, are not wanted).</summary>
        private void Finish(sqlite3_stmt st)
        {
            int rc;
            while ((rc = Step(st)) == raw.SQLITE_ROW) { }
        }

        private void Run(sqlite3_stmt st)
        {
            try { Finish(st); }
            finally { raw.sqlite3_reset(st); }
        }

        private int Step(sqlite3_stmt st)
        {
            int rc = raw.sqlite3_step(st);
            if (rc != raw.SQLITE_ROW && rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, _db);
            return rc;
        }

        private void Text(sqlite3_stmt st, int at, string? value) =>
            Check(value == null ? raw.sqlite3_bind_null(st, at) : raw.sqlite3_bind_text16(st, at, value.AsSpan()));

        private void Number(sqlite3_stmt st, int at, long? value) =>
            Check(value is { } v ? raw.sqlite3_bind_int64(st, at, v) : raw.sqlite3_bind_null(st, at));

        /// <summary>A text column; <paramref name="likely"/> itself when the stored text is the same (no new string).</summary>
        private static string TextOf(sqlite3_stmt st, int column, string likely)
        {
            var stored = raw.sqlite3_column_blob(st, column); // the text as UTF-8
            if (stored.Length == likely.Length && Ascii.Equals(stored, likely)) return likely;
            if (stored.Length > likely.Length && stored.Length <= 1024 && Encoding.UTF8.GetByteCount(likely) == stored.Length)
            {
                Span<byte> posted = stackalloc byte[stored.Length];
                Encoding.UTF8.GetBytes(likely, posted);
                if (posted.SequenceEqual(stored)) return likely;
            }
            return Encoding.UTF8.GetString(stored);
        }

        private void Check(int rc)
        {
            if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, _db);
        }

        private sqlite3_stmt Prepare(string sql)
        {
            Check(raw.sqlite3_prepare_v2(_db, sql, out var st));
            return st;
        }

        private (sqlite3_stmt, int[]) Prepare(string sql, params string[] names)
        {
            var st = Prepare(sql);
            var at = new int[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                at[i] = raw.sqlite3_bind_parameter_index(st, names[i]);
                if (at[i] <= 0) throw new InvalidOperationException($"The statement has no parameter {names[i]}.");
            }
            return (st, at);
        }

        public void Dispose()
        {
            foreach (var st in new[] { _begin, _commit, _rollback, _player, _level, _audit }) st.Dispose();
        }
    }
}
