namespace Tidefray.ScoreServer.Tests;

/// <summary>A test that needs the PostgreSQL started by .ci/postgres.sh; skipped when none was started.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestDatabase.PostgresConnection == null)
            Skip = $"No PostgreSQL for the tests ({TestDatabase.PostgresVariable} is not set; .ci/postgres.sh starts one).";
    }
}
