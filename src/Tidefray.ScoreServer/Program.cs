using Tidefray.ScoreServer;

// The score service on its own:
//   dotnet run --project src/Tidefray.ScoreServer -- --urls http://127.0.0.1:5080 --database sqlite:scores.db
// Moderation against the same database (then exits):
//   ... -- --database ... --hide ID | --unhide ID | --delete ID | --check
try
{
    var admin = AdminCommand.Parse(args);
    if (admin != null) return await admin.RunAsync(args);

    await using var server = await ScoreServerHost.StartFromCommandLineAsync(args, CancellationToken.None);
    await server.WaitForShutdownAsync();
    return 0;
}
catch (ScoreServerConfigurationException e)
{
    Console.Error.WriteLine("The score service cannot start: " + e.Message);
    return 2;
}
catch (System.Data.Common.DbException e)
{
    Console.Error.WriteLine("The score service cannot start: the database could not be opened: " + e.Message);
    return 3;
}
catch (IOException e)
{
    // For example the port is taken.
    Console.Error.WriteLine("The score service cannot start: " + e.Message);
    return 3;
}
