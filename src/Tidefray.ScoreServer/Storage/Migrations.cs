/*
 * Holds the table and index definitions as script templates and turns them into SQL for one
 * engine. Steps keeps the templates in the order they must run, since a later step can alter what
 * an earlier one made, as step 3 drops an index from step 1. Render swaps each brace token for the
 * engine's spelling by plain text replacement, so a script has to pass through it before it is
 * executed. A token that Render does not know would stay in the SQL as written.
 */
namespace Tidefray.ScoreServer.Storage;

/// <summary>
/// The schema, as numbered steps applied in order at start-up and recorded in schema_version.
/// Both engines run the same scripts; the tokens in braces are the few spellings that differ.
/// </summary>
internal static class Migrations
{
    /// <summary>
    /// Position gives the step number, so a new step belongs at the end. The score CHECK keeps
    /// values within 0 to 2147483647, which lets readers narrow them to int. The partial index
    /// players_rank covers visible players only and orders them by score, then earlier time, then
    /// id, so ties have one fixed order. A friendship takes two rows, one per direction, and
    /// guest_id as primary key lets a guest belong to one account at most.
    /// </summary>
    public static readonly string[] Steps =
    [
        // 1: players, level boards, post audit.
        """
        CREATE TABLE players (
          player_id   {ID}    NOT NULL PRIMARY KEY,
          name        TEXT    NOT NULL,
          email       TEXT    NOT NULL,
          avatar      TEXT    NOT NULL,
          device_id   TEXT    NOT NULL,
          score       {INT64} NOT NULL CHECK (score BETWEEN 0 AND 2147483647),
          score_at    {INT64} NOT NULL,
          profile_k   {INT64} NOT NULL,
          hidden      INTEGER NOT NULL DEFAULT 0,
          created_at  {INT64} NOT NULL,
          updated_at  {INT64} NOT NULL,
          change_seq  {INT64} NOT NULL DEFAULT 0
        ){WITHOUT_ROWID};
        CREATE INDEX players_rank ON players (score DESC, score_at ASC, player_id ASC) WHERE hidden = 0;
        CREATE INDEX players_changes ON players (change_seq);
        CREATE TABLE level_scores (
          level       INTEGER NOT NULL,
          player_id   {ID}    NOT NULL,
          name        TEXT    NOT NULL,
          avatar      TEXT    NOT NULL,
          score       {INT64} NOT NULL CHECK (score BETWEEN 0 AND 2147483647),
          score_at    {INT64} NOT NULL,
          profile_k   {INT64} NOT NULL,
          PRIMARY KEY (level, player_id)
        ){WITHOUT_ROWID};
        CREATE INDEX level_rank ON level_scores (level, score DESC, score_at ASC, player_id ASC);
        CREATE TABLE post_audit (
          received_at    {INT64} NOT NULL,
          endpoint       INTEGER NOT NULL,
          player_id      TEXT    NOT NULL,
          level          INTEGER,
          score          {INT64},
          k              {INT64},
          outcome        TEXT    NOT NULL,
          client_ip_hash {BLOB},
          device_id      TEXT
        );
        CREATE INDEX post_audit_player ON post_audit (player_id, received_at);
        CREATE INDEX post_audit_time ON post_audit (received_at);
        CREATE TABLE service_meta (
          meta_key    TEXT NOT NULL PRIMARY KEY,
          meta_value  {BLOB} NOT NULL
        );
        {SEQUENCE}
        """,
        // 2: accounts of the social-network stand-in, their access tokens, friends, adopted guests.
        """
        CREATE TABLE accounts (
          account_id      {ID}    NOT NULL PRIMARY KEY,
          login           {ID}    NOT NULL UNIQUE,
          name            TEXT    NOT NULL,
          email           TEXT    NOT NULL,
          pass_hash       {BLOB}  NOT NULL,
          pass_salt       {BLOB}  NOT NULL,
          pass_iterations INTEGER NOT NULL,
          created_at      {INT64} NOT NULL
        ){WITHOUT_ROWID};
        CREATE TABLE access_tokens (
          token_hash  {BLOB}  NOT NULL PRIMARY KEY,
          account_id  {ID}    NOT NULL,
          expires_at  {INT64} NOT NULL,
          created_at  {INT64} NOT NULL
        ){WITHOUT_ROWID};
        CREATE INDEX access_tokens_account ON access_tokens (account_id);
        CREATE INDEX access_tokens_expiry ON access_tokens (expires_at);
        CREATE TABLE friend_requests (
          from_id     {ID}    NOT NULL,
          to_id       {ID}    NOT NULL,
          created_at  {INT64} NOT NULL,
          PRIMARY KEY (from_id, to_id)
        ){WITHOUT_ROWID};
        CREATE INDEX friend_requests_to ON friend_requests (to_id, created_at);
        CREATE TABLE friendships (
          account_id  {ID}    NOT NULL,
          friend_id   {ID}    NOT NULL,
          created_at  {INT64} NOT NULL,
          PRIMARY KEY (account_id, friend_id)
        ){WITHOUT_ROWID};
        CREATE TABLE guest_adoptions (
          guest_id    {ID}    NOT NULL PRIMARY KEY,
          account_id  {ID}    NOT NULL,
          adopted_at  {INT64} NOT NULL
        ){WITHOUT_ROWID};
        """,
        // 3: SQLite has one instance and no change feed (change_seq stays 0): its index only cost every post a page write.
        """
        {SQLITE_ONLY}DROP INDEX IF EXISTS players_changes;
        """,
    ];

    /// <summary>
    /// COLLATE "C" makes PostgreSQL order ids by bytes, as SQLite does by default, so id tie-breaks
    /// agree. WITHOUT_ROWID brings its own leading space because the templates put it straight
    /// after the closing bracket. SQLITE_ONLY becomes "SELECT 1; -- " on PostgreSQL: step 3 then
    /// runs a harmless SELECT and the DROP INDEX is commented out. That comment ends with the line,
    /// so a statement behind this token must fit on one line.
    /// </summary>
    public static string Render(string script, SqlDialect dialect) => dialect == SqlDialect.Postgres
        ? script.Replace("{ID}", "TEXT COLLATE \"C\"").Replace("{INT64}", "BIGINT").Replace("{BLOB}", "BYTEA")
                .Replace("{WITHOUT_ROWID}", "").Replace("{SEQUENCE}", "CREATE SEQUENCE player_changes;")
                .Replace("{SQLITE_ONLY}", "SELECT 1; -- ")
        : script.Replace("{ID}", "TEXT").Replace("{INT64}", "INTEGER").Replace("{BLOB}", "BLOB")
                .Replace("{WITHOUT_ROWID}", " WITHOUT ROWID").Replace("{SEQUENCE}", "")
                .Replace("{SQLITE_ONLY}", "");
}
