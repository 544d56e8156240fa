/*
 * Parses the arguments, exits with 2 and the usage text on a bad one, and otherwise runs the
 * server until it stops.
 */
using Risefall.Server;

ServerOptions options;
try
{
    options = ServerOptions.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine($"Risefall.Server: {e.Message}");
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(ServerOptions.Usage);
    return 0;
}
await using var app = await LeaderboardServer.Build(options);
await app.RunAsync();
return 0;
