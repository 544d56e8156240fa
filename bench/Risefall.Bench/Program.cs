using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Risefall.Server;
using Risefall.Social;

// Load test of the leaderboard server: starts one on a free loopback port (SQLite in a temporary folder, or
// PostgreSQL with --postgres and RISEFALL_POSTGRES), lets many simulated players log in, submit games and
// read leaderboards for a bounded time, then stops by itself and prints the rates.
var players = 200;
var seconds = 10.0;
var postgres = false;
// With --records N the players submit N real games of a bot, which the server plays again; without, made-up
// games that only a server that does not check takes.
var records = 0;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--players":
            players = Math.Clamp(int.Parse(args[++i], CultureInfo.InvariantCulture), 1, 5000);
            break;
        case "--seconds":
            seconds = Math.Clamp(double.Parse(args[++i], CultureInfo.InvariantCulture), 1, 300);
            break;
        case "--postgres":
            postgres = true;
            break;
        case "--records":
            records = Math.Clamp(int.Parse(args[++i], CultureInfo.InvariantCulture), 1, 1000);
            break;
        default:
            Console.Error.WriteLine("Usage: Risefall.Bench [--players N (1-5000, default 200)] [--seconds S (1-300, default 10)] [--postgres] [--records N (1-1000)]");
            return 2;
    }
}

var folder = Path.Combine(Path.GetTempPath(), "risefall-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
var options = new ServerOptions
{
    Urls = "http://127.0.0.1:0",
    DatabasePath = Path.Combine(folder, "leaderboards.db"),
    // One simulated address for every player, and players far quicker than people: the limits are lifted.
    GamesPerMinute = 1_000_000,
    RequestsPerMinute = 0,
    CheckReplays = records > 0,
};
var recorded = BotRecords.Make(records);
if (postgres)
{
    options.PostgresConnection = Environment.GetEnvironmentVariable(ServerOptions.PostgresVariable)
        ?? throw new InvalidOperationException($"--postgres needs {ServerOptions.PostgresVariable}");
}
await using var app = await LeaderboardServer.Build(options, logging => logging.ClearProviders());
await app.StartAsync();
var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single() + "/");
Console.WriteLine($"server {address} on {(postgres ? "PostgreSQL" : "SQLite")}; {players} players for {seconds:0} s" +
    (records > 0 ? $"; {records} bot games of {recorded.Average(g => g.RowsCleared):0} rows on average, each played again by the server" : "; made-up games, not checked"));

using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 64 };
using var client = new HttpGameBackend(address, TimeSpan.FromSeconds(30), handler);
var sessions = new PlayerSession[players];
await Parallel.ForEachAsync(Enumerable.Range(0, players), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, c) =>
    sessions[i] = await client.LoginWithDevice($"bench-device-{i:D8}", c));

var submissions = 0L;
var reads = 0L;
var failures = 0L;
var submitTimes = new List<double>[players];
var readTimes = new List<double>[players];
using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
var clock = Stopwatch.StartNew();
var workers = Enumerable.Range(0, players).Select(i => Task.Run(async () =>
{
    var random = new Random(i);
    var session = sessions[i];
    submitTimes[i] = new();
    readTimes[i] = new();
    while (!stop.IsCancellationRequested)
    {
        var board = random.Next(2) == 0 ? Boards.Small : Boards.Large;
        var started = Stopwatch.GetTimestamp();
        try
        {
            // A finished game, then the board as the game-over screen would show it, now and then the friends.
            var rows = random.Next(1, 80);
            var game = recorded.Count > 0
                ? recorded[random.Next(recorded.Count)] with { PlayedAt = DateTimeOffset.UtcNow }
                : new FinishedGame(board, rows * random.Next(5, 20), random.Next(), 60_000 + rows * 3_000, random.Next(1, Math.Min(6, rows + 2)), rows, DateTimeOffset.UtcNow);
            board = game.Board;
            await client.SubmitGame(session, session.PlayerId, game, CancellationToken.None);
            submitTimes[i].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            Interlocked.Increment(ref submissions);
            for (var r = 0; r < 3; r++)
            {
                started = Stopwatch.GetTimestamp();
                if (r == 2 && random.Next(3) == 0)
                {
                    await client.GetFriendsLeaderboard(session, board, 10, CancellationToken.None);
                }
                else
                {
                    await client.GetLeaderboard(session, board, 10, 2, CancellationToken.None);
                }
                readTimes[i].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                Interlocked.Increment(ref reads);
            }
        }
        catch (BackendException e)
        {
            if (Interlocked.Increment(ref failures) <= 3)
            {
                Console.Error.WriteLine($"failure: {e.Error}: {e.Message}");
            }
        }
    }
})).ToArray();
await Task.WhenAll(workers);
var elapsed = clock.Elapsed.TotalSeconds;
await app.StopAsync();

static string Percentiles(IEnumerable<List<double>> lists)
{
    var all = lists.SelectMany(l => l).Order().ToArray();
    if (all.Length == 0)
    {
        return "none";
    }
    double At(double q) => all[Math.Min(all.Length - 1, (int)(q * all.Length))];
    return string.Create(CultureInfo.InvariantCulture, $"p50 {At(0.5):0.0} ms, p99 {At(0.99):0.0} ms");
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"submissions: {submissions} ({submissions / elapsed:0} per second; {Percentiles(submitTimes)})"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"reads: {reads} ({reads / elapsed:0} per second; {Percentiles(readTimes)})"));
Console.WriteLine($"failures: {failures}");
try
{
    Directory.Delete(folder, recursive: true);
}
catch (IOException)
{
}
return failures == 0 ? 0 : 1;
