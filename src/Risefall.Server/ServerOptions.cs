/*
 * Holds the server's settings with their defaults and fills them from command-line arguments.
 * Parse walks the arguments once, with two local helpers that fetch an option's value and check
 * its number, and then tests the one rule that spans two options. It throws FormatException with a
 * message meant for the user. Addresses are kept as text here and checked only when the server is
 * built.
 */
using System.Globalization;
using System.Net;

namespace Risefall.Server;

/// <summary>How the leaderboard server runs: where it listens, where it keeps its data, its limits.</summary>
public sealed class ServerOptions
{
    /// <summary>
    /// The defaults in this text are written by hand and must be changed together with the property
    /// initialisers below.
    /// </summary>
    public const string Usage = """
        Usage: Risefall.Server [options]
          --urls URL[;URL]          where to listen (default http://127.0.0.1:5080). Plain http only on loopback
                                    addresses unless --allow-plain-http; https needs --cert and --key
          --cert FILE --key FILE    the TLS certificate chain and its private key (PEM) for https addresses
          --allow-plain-http        listen with plain http on other addresses too (behind a TLS proxy)
          --trust-proxy CIDR        honour X-Forwarded-For/-Proto from proxies in this network (repeatable)
          --db FILE                 SQLite database (default leaderboards.db in the user's data folder,
                                    risefall-server under ~/.local/share, %LOCALAPPDATA% or Application Support)
          --postgres                use PostgreSQL with the connection string in RISEFALL_POSTGRES
          --db-pool N               database connections this instance may hold (default 20)
          --max-connections N       connections open at once (default 4096)
          --connections-per-address N  connections one address may hold open (default 64; 0 for no limit)
          --games-per-minute N      games one player may submit per minute (default 10)
          --requests-per-minute N   requests one address may make per minute (default 1200; 0 for no limit)
          --new-players-per-day N   players one address may make per day (default 20; 0 for no limit)
          --renames-per-hour N      renames one player may make per hour (default 10)
          --no-replay-check         store games as claimed, without playing their records again (for checks
                                    of the other parts only: never on a public server)
          --help                    show this text
        """;

    public string Urls { get; set; } = "http://127.0.0.1:5080";
    /// <summary>
    /// The Create option makes the user's data folder if it is missing; without it GetFolderPath
    /// would return an empty string and the path would turn relative. The risefall-server folder is
    /// made when the store is opened.
    /// </summary>
    public string DatabasePath { get; set; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
        "risefall-server", "leaderboards.db");

    /// <summary>A PostgreSQL connection string; when set the SQLite file is not used. Never logged: it may
    /// hold a password.</summary>
    public string? PostgresConnection { get; set; }

    /// <summary>
    /// Becomes the maximum pool size for PostgreSQL, overriding one in the connection string;
    /// SQLite does not use it.
    /// </summary>
    public int DatabasePool { get; set; } = 20;
    public int MaxConnections { get; set; } = 4096;
    public int ConnectionsPerAddress { get; set; } = 64;
    public int GamesPerMinute { get; set; } = 10;
    public int RequestsPerMinute { get; set; } = 1200;
    /// <summary>
    /// Zero means no limit: the server's Build turns it into null for the backend.
    /// </summary>
    public int NewPlayersPerDay { get; set; } = 20;
    public int RenamesPerHour { get; set; } = 10;
    public string? CertificateFile { get; set; }
    public string? KeyFile { get; set; }
    public bool AllowPlainHttp { get; set; }
    /// <summary>
    /// Used twice: to decide whose forwarded headers are honoured, and to tell the connection
    /// limiter which addresses are proxies.
    /// </summary>
    public List<IPNetwork> TrustedProxies { get; } = new();
    public bool ShowHelp { get; private set; }

    /// <summary>Every submitted game is played again from its record before it is stored; off only for tests
    /// of other parts, whose games have no records (<c>--no-replay-check</c>, said in the log).</summary>
    public bool CheckReplays { get; set; } = true;

    /// <summary>
    /// The connection string is read from the environment, so its password does not appear among
    /// the process's arguments.
    /// </summary>
    public const string PostgresVariable = "RISEFALL_POSTGRES";

    /// <summary>
    /// Options may come in any order. A repeated option replaces its earlier value, except
    /// --trust-proxy, which adds to the list. An unknown option, a missing value or a bad number
    /// throws.
    /// </summary>
    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ServerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    // Parsing goes on after this, so a later mistake still throws and the caller
                    // reports the error instead of showing help alone.
                    o.ShowHelp = true;
                    break;
                case "--urls":
                    o.Urls = Next(ref i);
                    break;
                case "--cert":
                    o.CertificateFile = Next(ref i);
                    break;
                case "--key":
                    o.KeyFile = Next(ref i);
                    break;
                case "--allow-plain-http":
                    o.AllowPlainHttp = true;
                    break;
                case "--no-replay-check":
                    o.CheckReplays = false;
                    break;
                case "--trust-proxy":
                    var cidr = Next(ref i);
                    o.TrustedProxies.Add(IPNetwork.TryParse(cidr, out var network) ? network
                        : IPAddress.TryParse(cidr, out var single) ? new IPNetwork(single, single.GetAddressBytes().Length * 8)
                        : throw new FormatException($"'{cidr}' is not an address or a network such as 10.0.0.0/8"));
                    break;
                case "--db":
                    o.DatabasePath = Next(ref i);
                    break;
                case "--postgres":
                    // An empty variable counts as unset. The option takes no value of its own, so
                    // the next argument is read as another option.
                    o.PostgresConnection = Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } cs
                        ? cs
                        : throw new FormatException($"--postgres needs the connection string in {PostgresVariable}");
                    break;
                case "--db-pool":
                    o.DatabasePool = Count(Next(ref i), 1);
                    break;
                case "--max-connections":
                    o.MaxConnections = Count(Next(ref i), 1);
                    break;
                case "--connections-per-address":
                    o.ConnectionsPerAddress = Count(Next(ref i), 0);
                    break;
                case "--games-per-minute":
                    o.GamesPerMinute = Count(Next(ref i), 1);
                    break;
                case "--requests-per-minute":
                    o.RequestsPerMinute = Count(Next(ref i), 0);
                    break;
                case "--new-players-per-day":
                    o.NewPlayersPerDay = Count(Next(ref i), 0);
                    break;
                case "--renames-per-hour":
                    o.RenamesPerHour = Count(Next(ref i), 1);
                    break;
                default:
                    throw new FormatException($"unknown option '{args[i]}'");
            }
        }
        // True when exactly one of the two is given. Tested after the loop because either may come
        // first.
        if ((o.CertificateFile is null) != (o.KeyFile is null))
        {
            throw new FormatException("--cert and --key go together");
        }
        return o;

        // Moves i onto the value, so the loop's own increment then passes it by. The value is
        // taken whatever it looks like: "--db --help" names a file called --help. On the last
        // argument i stays put, so the message names the option.
        string Next(ref int i) => i + 1 < args.Count ? args[++i] : throw new FormatException($"{args[i]} needs a value");

        // NumberStyles.None admits digits only, so "-1", "+5", " 5" and "1,000" are refused. A
        // number too large for an int, such as 3000000000, fails the same way, and so does 0 where
        // least is 1.
        static int Count(string text, int least) =>
            int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= least
                ? n
                : throw new FormatException($"'{text}' is not a whole number of at least {least}");
    }
}
