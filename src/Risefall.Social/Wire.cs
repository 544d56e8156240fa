using System.Text.Json;
using System.Text.Json.Serialization;

namespace Risefall.Social;

/// <summary>The JSON bodies of the leaderboard server's API; responses are the model records themselves.</summary>
public static class Wire
{
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        MaxDepth = 8,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>Request bodies are small; the server refuses anything longer. A game carries its record (a few
    /// bytes a turn, in base64), so a game of several thousand turns still fits.</summary>
    public const int MaxRequestBytes = 32 * 1024;

    public sealed record LoginRequest(string? DeviceId);

    public sealed record ProfileRequest(string? DisplayName, int Picture);

    public sealed record SubmitRequest(long PlayerId, FinishedGame? Game);

    public sealed record FriendRequest(string? Code);

    public sealed record ErrorBody(string Error);
}
