using Quillet.LeaderboardLoad;

var options = LoadOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(LoadOptions.Usage);
    return 2;
}
return await new LoadRun(options, Console.Out).RunAsync();
