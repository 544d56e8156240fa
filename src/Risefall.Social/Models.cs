namespace Risefall.Social;

/// <summary>The boards a leaderboard is kept for, by the names the game's keys use.</summary>
public static class Boards
{
    public const string Small = "8x8";
    public const string Large = "10x10";

    public static readonly IReadOnlyList<string> All = [Small, Large];

    /// <summary>The two boards, and the day's boards (<see cref="Daily"/>), played on the small one.</summary>
    public static bool IsKnown(string? board) => board is Small or Large || Daily.DayOf(board) is not null;

    /// <summary>Columns and rows of the board in play.</summary>
    public static (int Width, int Height) Size(string board) => board == Large ? (10, 12) : (8, 10);
}

/// <summary>What a device login answers: who the player is and the token that proves it on later calls.</summary>
public sealed record PlayerSession(long PlayerId, string Token, PlayerProfile Profile);

/// <summary>A player as others see them. The picture is drawn from the id and the picture number.</summary>
public sealed record PlayerProfile(long PlayerId, string DisplayName, int Picture, string FriendCode);

/// <summary>A finished game as the game reports it; <paramref name="Record"/> is its replay record (the game's
/// own format, opaque here), when it has one.</summary>
public sealed record FinishedGame(
    string Board,
    int Score,
    long Seed,
    long DurationMs,
    int BestCombo,
    int RowsCleared,
    DateTimeOffset PlayedAt,
    byte[]? Record = null);

/// <summary>A recorded game, with the id the backend gave it.</summary>
public sealed record GameRecord(long GameId, long PlayerId, FinishedGame Game);

/// <summary>One line of a leaderboard: equal scores share a rank (1, 2, 2, 4). <paramref name="GameId"/> is the
/// game that made the score and <paramref name="HasRecord"/> whether its replay record can be fetched
/// (<see cref="IGameBackend.GetRecord"/>); both default for an answer from a server that does not send them.</summary>
public sealed record LeaderboardEntry(int Rank, long PlayerId, string DisplayName, int Picture, int Score, DateTimeOffset AchievedAt,
    long GameId = 0, bool HasRecord = false);

/// <summary>A stored game's replay record (the game's own format, opaque here), served for watching.</summary>
public sealed record GameReplay(long GameId, byte[] Record);

/// <summary>The top of a board, and the player's own line with the lines just above and below it
/// (<see cref="AroundMe"/> holds the player's line too; it is empty when the player has no score there).</summary>
public sealed record LeaderboardPage(
    string Board,
    IReadOnlyList<LeaderboardEntry> Top,
    LeaderboardEntry? Mine,
    IReadOnlyList<LeaderboardEntry> AroundMe,
    int PlayerCount);

/// <summary>A player's figures on one board.</summary>
public sealed record BoardStats(string Board, int GamesPlayed, int BestScore, int BestCombo, long RowsCleared, double AverageScore);

public sealed record PlayerStats(IReadOnlyList<BoardStats> Boards)
{
    public BoardStats For(string board) =>
        Boards.FirstOrDefault(b => b.Board == board) ?? new BoardStats(board, 0, 0, 0, 0, 0);
}

/// <summary>What a submission became.</summary>
public sealed record SubmitResult(long GameId, bool NewBest, int BestScore)
{
    /// <summary>When the player's best on the board was recorded.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public DateTimeOffset AchievedAt { get; init; }

    /// <summary>Whether the game had been recorded before (a resend).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool Resent { get; init; }
}
