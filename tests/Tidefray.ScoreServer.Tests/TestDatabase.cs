using Npgsql;

namespace Tidefray.ScoreServer.Tests;

/// <summary>
/// A database that belongs to one test: a SQLite file in its own temporary folder, or a fresh
/// schema in the PostgreSQL named by TIDEFRAY_TEST_POSTGRES. Dropped at dispose.
/// </summary>
public sealed class TestDatabase : IDisposable
{
    public const string PostgresVariable = "TIDEFRAY_TEST_POSTGRES";

    private readonly string? _folder;
    private readonly string? _schema;
    private readonly string? _adminConnection;

    public string Engine { get; }

    /// <summary>The value for <see cref="ScoreServerOptions.Database"/>.</summary>
    public string Setting { get; }

    public static string? PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    /// <summary>The engines this run can test: SQLite always, PostgreSQL when one was started for the tests.</summary>
    public static IEnumerable<object[]> Engines()
    {
        yield return ["sqlite"];
        if (PostgresConnection != null) yield return ["postgres"];
    }

    public TestDatabase(string engine)
    {
        Engine = engine;
        if (engine == "sqlite")
        {
            _folder = Path.Combine(Path.GetTempPath(), "tidefray-score-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_folder);
            Setting = "sqlite:" + Path.Combine(_folder, "scores.db");
        }
        else
        {
            _adminConnection = PostgresConnection ?? throw new InvalidOperationException(PostgresVariable + " is not set.");
            _schema = "t_" + Guid.NewGuid().ToString("N");
            using (var c = new NpgsqlConnection(_adminConnection))
            {
                c.Open();
                using var cmd = new NpgsqlCommand($"CREATE SCHEMA {_schema}", c);
                cmd.ExecuteNonQuery();
            }
            var b = new NpgsqlConnectionStringBuilder(_adminConnection) { SearchPath = _schema };
            Setting = "postgres:" + b.ConnectionString;
        }
    }

    public string Folder => _folder ?? throw new InvalidOperationException("Only SQLite databases have a folder.");

    public void Dispose()
    {
        if (_folder != null)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        }
        if (_schema != null)
        {
            NpgsqlConnection.ClearAllPools();
            using var c = new NpgsqlConnection(_adminConnection);
            c.Open();
            using var cmd = new NpgsqlCommand($"DROP SCHEMA {_schema} CASCADE", c);
            cmd.ExecuteNonQuery();
        }
    }
}
