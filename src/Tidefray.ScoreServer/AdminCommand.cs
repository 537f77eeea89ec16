/*
 * Runs one moderation verb from the command line and turns its outcome into an exit code. Parse
 * picks the verb and player id out of the arguments, and RunAsync then builds the settings, starts
 * a ScoreService for this one call, prints the result and disposes the service.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging.Abstractions;
using Tidefray.ScoreServer.Scoring;

namespace Tidefray.ScoreServer;

/// <summary>
/// Moderation from the command line: hide, unhide or delete a player, or check the board against
/// SQL. It works on the database directly; a running PostgreSQL instance picks the change up from
/// its change feed, a running SQLite service on its next start.
/// </summary>
internal sealed class AdminCommand(string verb, string? playerId)
{
    /// <summary>
    /// The first verb found wins and later ones are ignored; null means the arguments hold none.
    /// </summary>
    public static AdminCommand? Parse(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--hide" or "--unhide" or "--delete":
                    if (i + 1 >= args.Length) throw new ScoreServerConfigurationException($"{args[i]} needs a player id.");
                    return new AdminCommand(args[i], args[i + 1]);
                case "--check":
                    return new AdminCommand(args[i], null);
            }
        }
        return null;
    }

    public async Task<int> RunAsync(string[] args)
    {
        // The verb and id must go because AddCommandLine pairs a bare switch with the argument
        // after it: "--check --a=1" would become check = "--a=1" and lose a.
        var rest = args.Where(a => a is not ("--hide" or "--unhide" or "--delete" or "--check") && a != playerId).ToArray();
        // Later sources override earlier ones: file, then environment, then command line.
        var configuration = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(rest)
            .Build();
        var settings = ScoreSettings.Check(ScoreServerHost.OptionsFromConfiguration(configuration), TimeProvider.System);
        await using var service = await ScoreService.StartAsync(settings, NullLogger.Instance, CancellationToken.None);
        switch (verb)
        {
            case "--check":
                var problems = await service.CheckBoardAsync(200);
                foreach (var p in problems) Console.WriteLine(p);
                Console.WriteLine(problems.Count == 0 ? "board and database agree" : $"{problems.Count} disagreements");
                return problems.Count == 0 ? 0 : 1;
            default:
                // The id is non-null here, since Parse leaves it null only for --check.
                bool found = verb switch
                {
                    "--hide" => await service.HideAsync(playerId!),
                    "--unhide" => await service.UnhideAsync(playerId!),
                    _ => await service.DeleteAsync(playerId!),
                };
                // Cutting two characters drops the dashes: "--hide" prints "hide: done".
                Console.WriteLine(found ? $"{verb[2..]}: done" : "no such player");
                return found ? 0 : 1;
        }
    }
}
