namespace Tidefray.ScoreServer.Storage;

/// <summary>
/// Tells storage code which database's SQL applies, SQLite or PostgreSQL.
/// </summary>
internal enum SqlDialect
{
    Sqlite,
    Postgres,
}
