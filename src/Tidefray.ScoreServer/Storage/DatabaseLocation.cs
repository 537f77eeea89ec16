/*
 * Splits the database setting at its first colon into an engine and a target, and refuses a bad
 * setting with an exception that repeats the expected form.
 */
namespace Tidefray.ScoreServer.Storage;

/// <summary>Which engine holds the data and how to reach it, from "sqlite:PATH" or "postgres:CONNECTION STRING".</summary>
internal sealed record DatabaseLocation(SqlDialect Dialect, string Target)
{
    public static DatabaseLocation Parse(string? text)
    {
        const string rule = "ScoreService:Database (or --database) must be \"sqlite:PATH\" or \"postgres:Host=...;Database=...;Username=...\".";
        if (string.IsNullOrWhiteSpace(text)) throw new ScoreServerConfigurationException("The database is not set. " + rule);
        // Only the first colon separates, so a target may hold more of them: "sqlite:C:\data\s.db"
        // gives "sqlite" and "C:\data\s.db". A colon at index 0 leaves no engine name and is
        // refused like a missing one.
        int colon = text.IndexOf(':');
        if (colon <= 0) throw new ScoreServerConfigurationException("The database setting names no engine. " + rule);
        string engine = text[..colon].Trim().ToLowerInvariant();
        string target = text[(colon + 1)..].Trim();
        if (target.Length == 0) throw new ScoreServerConfigurationException("The database setting names no file or server. " + rule);
        // A relative SQLite path is fixed here against the current directory, so a later directory
        // change cannot move the file.
        return engine switch
        {
            "sqlite" => new DatabaseLocation(SqlDialect.Sqlite, Path.GetFullPath(target)),
            "postgres" or "postgresql" => new DatabaseLocation(SqlDialect.Postgres, target),
            _ => throw new ScoreServerConfigurationException($"The database engine \"{engine}\" is not supported. " + rule),
        };
    }

    // The connection string may carry a password: never print it.
    public override string ToString() => Dialect == SqlDialect.Sqlite ? $"sqlite:{Target}" : "postgres:(connection string)";
}
