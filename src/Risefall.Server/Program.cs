/*
 * Turns the command line into a running server; a FormatException from parsing or building becomes
 * a message on stderr and exit code 2, with the usage text only for parsing.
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
WebApplication app;
try
{
    app = await LeaderboardServer.Build(options);
}
catch (FormatException e)
{
    Console.Error.WriteLine($"Risefall.Server: {e.Message}");
    return 2;
}
await using (app)
{
    await app.RunAsync();
}
return 0;
