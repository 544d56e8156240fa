namespace Risefall.Social;

/// <summary>What playing a game's record again gave: its figures, or why it could not be played
/// (<see cref="Refusal"/> set, the figures zero). Plain values, so it crosses from the rules library's
/// own load context to the server's.</summary>
public sealed record ReplayVerdict(string? Refusal, string Board, long Seed, int Score, int Rows, int BestCombo, int Turns, string? Mismatch)
{
    public static ReplayVerdict Refused(string why) => new(why, "", 0, 0, 0, 0, 0, null);
}
