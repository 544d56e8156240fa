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

    /// <summary>How the server reads a request: every field the call takes must be there, a field it does not know
    /// or one given twice is refused.</summary>
    public static readonly JsonSerializerOptions Strict = new(Json)
    {
        AllowDuplicateProperties = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectRequiredConstructorParameters = true,
        RespectNullableAnnotations = true,
    };

    /// <summary>Why a body was refused, in a line: the parser's reason and where.</summary>
    public static string Explain(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        message = cut > 0 ? message[..cut] : message;
        message = System.Text.RegularExpressions.Regex.Replace(message, @"(for )?type '[^']*'", "");
        return (message.Length > 200 ? message[..200] : message).Trim() + (e.Path is { } path ? $" (at {path})" : "");
    }

    /// <summary>Request bodies are small; the server refuses anything longer. A game carries its record (a few
    /// bytes a turn, in base64), so a game of several thousand turns still fits.</summary>
    public const int MaxRequestBytes = 32 * 1024;

    /// <summary>A sign-in: the secret the game keeps for it; the device id only on the first sign-in of a player
    /// who signed in with it before, to move that player to the secret.</summary>
    public sealed record LoginRequest(string Secret, string? FormerDeviceId = null);

    public sealed record SignedOut(int Tokens);

    public sealed record ProfileRequest(string? DisplayName, int Picture);

    public sealed record SubmitRequest(long PlayerId, FinishedGame Game);

    public sealed record FriendRequest(string? Code);

    public sealed record ErrorBody(string Error);

    public sealed record DeclineAnswer(bool Declined);
}
