/*
 * Parses the arguments and runs the load; bad arguments print the usage and return 2.
 */
using Quillet.LeaderboardLoad;

var options = LoadOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(LoadOptions.Usage);
    return 2;
}
using var run = new LoadRun(options, Console.Out);
return await run.RunAsync();
