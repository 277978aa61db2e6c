/*
 * Builds the server from the command line and runs it until shutdown, exiting with 2 and a usage
 * text when no app could be built.
 */
using Quillet.LeaderboardServer;

var app = LeaderboardServerApp.Build(args, out var error);
if (app is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine("usage: Quillet.LeaderboardServer --token T [--port 5080] [--host 127.0.0.1] [--db leaderboard.db | --db \"Host=…;Port=…;Username=…;Database=…\"]");
    return 2;
}
await using (app)
{
    await app.StartAsync();
    // Read after the start, when a port given as 0 has been chosen.
    foreach (var url in LeaderboardServerApp.Addresses(app))
    {
        Console.WriteLine($"leaderboard server listening on {url}/api/v1/");
    }
    await app.WaitForShutdownAsync();
}
return 0;
