using System.Globalization;

namespace Risefall.Server;

/// <summary>How the leaderboard server runs: where it listens, where it keeps its data, its limits.</summary>
public sealed class ServerOptions
{
    public const string Usage = """
        Usage: Risefall.Server [options]
          --urls URL              where to listen (default http://127.0.0.1:5080; loopback unless told otherwise)
          --db FILE               SQLite database (default leaderboards.db in the user's data folder,
                                  risefall-server under ~/.local/share, %LOCALAPPDATA% or Application Support)
          --postgres              use PostgreSQL with the connection string in RISEFALL_POSTGRES
          --games-per-minute N    games one player may submit per minute (default 10)
          --requests-per-minute N requests one address may make per minute (default 1200; 0 for no limit)
          --help                  show this text
        """;

    public string Urls { get; set; } = "http://127.0.0.1:5080";
    public string DatabasePath { get; set; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
        "risefall-server", "leaderboards.db");

    /// <summary>A PostgreSQL connection string; when set the SQLite file is not used. Never logged: it may
    /// hold a password.</summary>
    public string? PostgresConnection { get; set; }

    public int GamesPerMinute { get; set; } = 10;
    public int RequestsPerMinute { get; set; } = 1200;
    public bool ShowHelp { get; private set; }

    /// <summary>Every submitted game is played again from its record before it is stored; off only for tests
    /// of other parts, whose games have no records.</summary>
    public bool CheckReplays { get; set; } = true;

    public const string PostgresVariable = "RISEFALL_POSTGRES";

    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ServerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    o.ShowHelp = true;
                    break;
                case "--urls":
                    o.Urls = Next(ref i);
                    break;
                case "--db":
                    o.DatabasePath = Next(ref i);
                    break;
                case "--postgres":
                    o.PostgresConnection = Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } cs
                        ? cs
                        : throw new FormatException($"--postgres needs the connection string in {PostgresVariable}");
                    break;
                case "--games-per-minute":
                    o.GamesPerMinute = Count(Next(ref i), 1);
                    break;
                case "--requests-per-minute":
                    o.RequestsPerMinute = Count(Next(ref i), 0);
                    break;
                default:
                    throw new FormatException($"unknown option '{args[i]}'");
            }
        }
        return o;

        string Next(ref int i) => i + 1 < args.Count ? args[++i] : throw new FormatException($"{args[i]} needs a value");

        static int Count(string text, int least) =>
            int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= least
                ? n
                : throw new FormatException($"'{text}' is not a whole number of at least {least}");
    }
}
