using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;
using Risefall.Server;
using Risefall.Social;

// Load test of the leaderboard server. Drives the servers that --target names (each started on its own, so
// client and server are separate processes), or else starts one in this process on a free loopback port
// (SQLite in a temporary folder or --db FILE, or PostgreSQL with --postgres and RISEFALL_POSTGRES). --seed N
// first fills the store with N players holding a best score on each board. Simulated players sign in, submit
// games and read leaderboards for a bounded time; then it stops by itself and prints the rates.
var players = 200;
var seconds = 10.0;
var postgres = false;
var seed = 0L;
var newPlayers = false;
string? dbFile = null;
var targets = new List<Uri>();
// With --records N the players submit N real games of a bot, which the server plays again before it stores
// them; without, made-up games, which only a server that does not check takes (the one started here).
int? records = null;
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
        case "--db":
            dbFile = args[++i];
            break;
        case "--seed":
            seed = Math.Clamp(long.Parse(args[++i], CultureInfo.InvariantCulture), 0, 100_000_000);
            break;
        case "--new-players":
            newPlayers = true;
            break;
        case "--records":
            records = Math.Clamp(int.Parse(args[++i], CultureInfo.InvariantCulture), 0, 1000);
            break;
        case "--target":
            var target = new Uri(args[++i]);
            targets.Add(target.AbsoluteUri.EndsWith('/') ? target : new Uri(target.AbsoluteUri + "/"));
            break;
        default:
            Console.Error.WriteLine("Usage: Risefall.Bench [--players N (1-5000, default 200)] [--seconds S (1-300, default 10)]\n"
                + "  [--postgres | --db FILE] [--seed N (players with a best on each board, put in first)] [--target URL ...]\n"
                + "  [--new-players (each game is the first of a player who signs in for it)]\n"
                + "  [--records N (real bot games, checked by the server; servers of their own always check: 40 by default there)]");
            return 2;
    }
}

var recorded = BotRecords.Make(records ?? (targets.Count > 0 ? 40 : 0));

string? folder = null;
if (dbFile is null && !postgres)
{
    folder = Path.Combine(Path.GetTempPath(), "risefall-bench-" + Guid.NewGuid().ToString("N"));
    Directory.CreateDirectory(folder);
    dbFile = Path.Combine(folder, "leaderboards.db");
}
// Servers of their own keep their data where RISEFALL_POSTGRES says; that is where seeds go.
var pgConnection = postgres || (targets.Count > 0 && Environment.GetEnvironmentVariable(ServerOptions.PostgresVariable) is not null)
    ? Environment.GetEnvironmentVariable(ServerOptions.PostgresVariable) ?? throw new InvalidOperationException($"--postgres needs {ServerOptions.PostgresVariable}")
    : null;
if (seed > 0)
{
    var clock = Stopwatch.StartNew();
    await Seed(seed);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seeded {seed} players with a best on each board in {clock.Elapsed.TotalSeconds:0} s"));
}

WebApplication? app = null;
if (targets.Count == 0)
{
    var options = new ServerOptions
    {
        Urls = "http://127.0.0.1:0",
        DatabasePath = dbFile ?? "unused.db",
        PostgresConnection = pgConnection,
        DatabasePool = 64,
        // One simulated address for every player, and players far quicker than people: the limits are lifted.
        GamesPerMinute = 1_000_000,
        RequestsPerMinute = 0,
        NewPlayersPerDay = 0,
        ConnectionsPerAddress = 0,
        CheckReplays = recorded.Count > 0,
    };
    app = await LeaderboardServer.Build(options, logging => logging.ClearProviders());
    await app.StartAsync();
    targets.Add(new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single() + "/"));
}
Console.WriteLine($"{string.Join(", ", targets)} ({(app is null ? "servers of their own" : postgres ? "in this process, PostgreSQL" : "in this process, SQLite")}); {players} players for {seconds:0} s; " +
    (recorded.Count > 0 ? $"{recorded.Count} bot games of {recorded.Average(g => g.RowsCleared):0} rows on average, each played again by the server" : "made-up games, not checked"));

var handlers = targets.Select(_ => new SocketsHttpHandler { MaxConnectionsPerServer = Math.Max(64, players / targets.Count) }).ToList();
var clients = targets.Select((t, n) => new HttpGameBackend(t, TimeSpan.FromSeconds(30), handlers[n])).ToList();
var sessions = new PlayerSession[players];
// Player i calls instance i mod N; each signs in where it plays.
await Parallel.ForEachAsync(Enumerable.Range(0, players), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, c) =>
    sessions[i] = await clients[i % clients.Count].SignIn($"bench-secret-{i:D8}-0123456789abcdefghij", null, c));

var submissions = 0L;
var reads = 0L;
var failures = 0L;
var submitTimes = new List<double>[players];
var readTimes = new List<double>[players];
using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
var run = Stopwatch.StartNew();
var workers = Enumerable.Range(0, players).Select(i => Task.Run(async () =>
{
    var random = new Random(i);
    var session = sessions[i];
    var client = clients[i % clients.Count];
    submitTimes[i] = new();
    readTimes[i] = new();
    for (var round = 0; !stop.IsCancellationRequested; round++)
    {
        if (newPlayers)
        {
            // A launch day: every game is a first best, counted in the rank index's upper buckets by all.
            try
            {
                session = await client.SignIn($"bench-new-{i:D5}-{round:D7}-{Guid.NewGuid():N}", null, CancellationToken.None);
            }
            catch (BackendException e)
            {
                Interlocked.Increment(ref failures);
                Console.Error.WriteLine($"failure: {e.Error}: {e.Message}");
                continue;
            }
        }
        var board = random.Next(2) == 0 ? Boards.Small : Boards.Large;
        var started = Stopwatch.GetTimestamp();
        try
        {
            // A finished game, then the board as the game-over screen shows it (the top 10, the player's rank
            // and 5 neighbours each way), now and then the friends.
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
                    await client.GetLeaderboard(session, board, 10, 5, CancellationToken.None);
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
var elapsed = run.Elapsed.TotalSeconds;
if (app is not null)
{
    await app.StopAsync();
}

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
if (folder is not null)
{
    try
    {
        Directory.Delete(folder, recursive: true);
    }
    catch (IOException)
    {
    }
}
return failures == 0 ? 0 : 1;

// Seeded players hold one best a board, scores skewed low as players' are (many ties at the bottom, few at
// the top); the rank index is counted from them afterwards.
async Task Seed(long count)
{
    GameStore store;
    System.Data.Common.DbConnection c;
    string players, bests;
    if (pgConnection is not null)
    {
        store = new GameStore(PostgresDialect.Instance, () => new NpgsqlConnection(pgConnection + ";Command Timeout=0"), keepOpen: false);
        c = new NpgsqlConnection(pgConnection + ";Command Timeout=0");
        players = $"""
            INSERT INTO players (display_name, picture, friend_code, created_at)
            SELECT 'Seeded ' || i, i % {GameRules.Pictures}, 'seed-' || i, 0 FROM generate_series(1, {count}) i
            """;
        bests = "floor(random() * 3000) * floor(random() * 3000) / 3000";
    }
    else
    {
        store = await SqliteStore.Open(dbFile!, keepOpen: false, _ => { });
        c = new SqliteConnection(SqliteStore.ConnectionString(dbFile!));
        players = $"""
            WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < {count})
            INSERT INTO players (display_name, picture, friend_code, created_at)
            SELECT 'Seeded ' || i, i % {GameRules.Pictures}, 'seed-' || i, 0 FROM n
            """;
        bests = "(abs(random()) % 3000) * (abs(random()) % 3000) / 3000";
    }
    await store.Migrate();
    await using (c)
    {
        await c.OpenAsync();
        foreach (var sql in new[]
        {
            players,
            $"""
            INSERT INTO best_scores (player_id, board, score, game_id, achieved_at)
            SELECT p.id, b.board, {bests}, 0, 1700000000000 + p.id
            FROM players p CROSS JOIN (SELECT '{Boards.Small}' AS board UNION ALL SELECT '{Boards.Large}') b
            WHERE p.friend_code LIKE 'seed-%'
            """,
        })
        {
            await using var command = c.CreateCommand();
            command.CommandText = sql;
            command.CommandTimeout = 0;
            await command.ExecuteNonQueryAsync();
        }
    }
    await store.RebuildRanks();
    await store.DisposeAsync();
    if (pgConnection is not null)
    {
        // What autovacuum would do in its time: the new rows' visibility and the planner's figures.
        await using var vacuum = new NpgsqlConnection(pgConnection + ";Command Timeout=0");
        await vacuum.OpenAsync();
        await using var command = new NpgsqlCommand("VACUUM ANALYZE", vacuum);
        await command.ExecuteNonQueryAsync();
    }
}
