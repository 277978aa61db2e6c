using Quillet.LeaderboardServer;

var options = ServerOptions.Parse(args, Environment.GetEnvironmentVariable, out var error);
if (error is not null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine("usage: Quillet.LeaderboardServer --token T [--port 5080] [--host 127.0.0.1] [--db leaderboard.db]");
    return 2;
}
await using var app = LeaderboardServerApp.Build(options);
await app.StartAsync();
foreach (var url in LeaderboardServerApp.Addresses(app))
{
    Console.WriteLine($"leaderboard server listening on {url}/api/v1/");
}
await app.WaitForShutdownAsync();
return 0;
