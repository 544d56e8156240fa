/*
 * Turns each backend call into one HTTP request and its JSON answer into a model. The public
 * methods only choose the verb, path and body; they all go through Send, which adds the session's
 * token, sends the request and either deserialises the answer or throws a BackendException.
 * ReadError supplies the text for answers with a failing status. The one HttpClient is shared by
 * all calls and lives until Dispose, while the token arrives with each call, so no session is kept
 * here.
 */
using System.Net;
using System.Net.Http.Json;

namespace Risefall.Social;

/// <summary>The leaderboard server over HTTP and JSON. Every failure is a <see cref="BackendException"/>:
/// no answer or a server fault is <see cref="BackendError.Unavailable"/>.</summary>
public sealed class HttpGameBackend : IGameBackend, IDisposable
{
    private readonly HttpClient http;

    /// <summary>
    /// The request paths are relative, so a base address with a path of its own must end in a
    /// slash, as ParseAddress returns it. A handler passed in is disposed together with the client.
    /// </summary>
    public HttpGameBackend(Uri baseAddress, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        http = handler is null ? new HttpClient() : new HttpClient(handler);
        http.BaseAddress = baseAddress;
        http.Timeout = timeout ?? TimeSpan.FromSeconds(10);
    }

    /// <summary>The address as given, when it is an absolute http or https address; else null.</summary>
    public static Uri? ParseAddress(string? text)
    {
        // Null text fails TryCreate like any malformed address, so it needs no check of its own.
        if (!Uri.TryCreate(text?.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return null;
        }
        // Relative resolution replaces whatever follows the last slash: with a base path of /game,
        // v1/me would become /v1/me, but with /game/ it becomes /game/v1/me.
        return uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
    }

    /// <summary>
    /// There is no token before login, so the session is null and the request goes out without an
    /// Authorization header.
    /// </summary>
    public Task<PlayerSession> SignIn(string secret, string? formerDeviceId = null, CancellationToken cancel = default) =>
        Send<PlayerSession>(HttpMethod.Post, "v1/login", null, new Wire.LoginRequest(secret, formerDeviceId), cancel);

    public async Task<int> SignOut(PlayerSession session, bool everywhere, CancellationToken cancel = default) =>
        (await Send<Wire.SignedOut>(HttpMethod.Post, everywhere ? "v1/logout/all" : "v1/logout", session, null, cancel)).Tokens;

    public Task<PlayerProfile> GetProfile(PlayerSession session, CancellationToken cancel = default) =>
        Send<PlayerProfile>(HttpMethod.Get, "v1/me", session, null, cancel);

    public Task<PlayerProfile> UpdateProfile(PlayerSession session, string displayName, int picture, CancellationToken cancel = default) =>
        Send<PlayerProfile>(HttpMethod.Put, "v1/me", session, new Wire.ProfileRequest(displayName, picture), cancel);

    /// <summary>
    /// The player id travels in the body beside the token, so the server can compare the two; its
    /// 403 surfaces as Forbidden.
    /// </summary>
    public Task<SubmitResult> SubmitGame(PlayerSession session, long playerId, FinishedGame game, CancellationToken cancel = default) =>
        Send<SubmitResult>(HttpMethod.Post, "v1/games", session, new Wire.SubmitRequest(playerId, game), cancel);

    /// <summary>
    /// Escaping keeps the board name a single path segment: a slash in it is sent as %2F.
    /// </summary>
    public Task<LeaderboardPage> GetLeaderboard(PlayerSession session, string board, int top, int around, CancellationToken cancel = default) =>
        Send<LeaderboardPage>(HttpMethod.Get, $"v1/leaderboards/{Uri.EscapeDataString(board)}?top={top}&around={around}", session, null, cancel);

    public Task<LeaderboardPage> GetFriendsLeaderboard(PlayerSession session, string board, int top, CancellationToken cancel = default) =>
        Send<LeaderboardPage>(HttpMethod.Get, $"v1/leaderboards/{Uri.EscapeDataString(board)}/friends?top={top}", session, null, cancel);

    public async Task<IReadOnlyList<GameRecord>> GetMyGames(PlayerSession session, string board, int limit, CancellationToken cancel = default) =>
        await Send<List<GameRecord>>(HttpMethod.Get, $"v1/me/games?board={Uri.EscapeDataString(board)}&limit={limit}", session, null, cancel);

    public Task<GameReplay> GetRecord(PlayerSession session, long gameId, CancellationToken cancel = default) =>
        Send<GameReplay>(HttpMethod.Get, $"v1/games/{gameId}/record", session, null, cancel);

    public Task<PlayerStats> GetStats(PlayerSession session, CancellationToken cancel = default) =>
        Send<PlayerStats>(HttpMethod.Get, "v1/me/stats", session, null, cancel);

    public Task<PlayerProfile> AddFriend(PlayerSession session, string friendCode, CancellationToken cancel = default) =>
        Send<PlayerProfile>(HttpMethod.Post, "v1/friends", session, new Wire.FriendRequest(friendCode), cancel);

    public async Task<IReadOnlyList<PlayerProfile>> GetFriends(PlayerSession session, CancellationToken cancel = default) =>
        await Send<List<PlayerProfile>>(HttpMethod.Get, "v1/friends", session, null, cancel);

    public async Task<IReadOnlyList<PlayerProfile>> GetFriendRequests(PlayerSession session, CancellationToken cancel = default) =>
        await Send<List<PlayerProfile>>(HttpMethod.Get, "v1/friends/requests", session, null, cancel);

    public async Task<bool> DeclineFriend(PlayerSession session, string friendCode, CancellationToken cancel = default) =>
        (await Send<Wire.DeclineAnswer>(HttpMethod.Delete, $"v1/friends/requests/{Uri.EscapeDataString(friendCode)}", session, null, cancel)).Declined;

    /// <summary>
    /// A null session leaves out the Authorization header and a null body sends no content. T is
    /// the shape of a successful answer only; failing statuses are read as Wire.ErrorBody.
    /// </summary>
    private async Task<T> Send<T>(HttpMethod method, string path, PlayerSession? session, object? body, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(method, path);
        if (session is not null)
        {
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", session.Token);
        }
        if (body is not null)
        {
            // The parameter is declared as object, so the runtime type is passed to tell the
            // serialiser which type to write.
            request.Content = JsonContent.Create(body, body.GetType(), options: Wire.Json);
        }
        HttpResponseMessage response;
        try
        {
            // SendAsync by default buffers the whole body before returning, so a connection lost
            // midway through the answer is caught here too.
            response = await http.SendAsync(request, cancel);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // HttpClient reports its own timeout as a TaskCanceledException, which is why that
            // type counts as no answer.
            throw new BackendException(BackendError.Unavailable, "no answer: " + e.Message, e);
        }
        using (response)
        {
            if (response.IsSuccessStatusCode)
            {
                try
                {
                    // A body holding the JSON literal null deserialises to null and is refused
                    // here, so callers such as SignOut can read a property of the result directly.
                    // The await keeps the response undisposed until the body is read.
                    return await response.Content.ReadFromJsonAsync<T>(Wire.Json, cancel)
                        ?? throw new BackendException(BackendError.Unavailable, "empty answer");
                }
                catch (System.Text.Json.JsonException e)
                {
                    throw new BackendException(BackendError.Unavailable, "unreadable answer", e);
                }
            }
            var message = await ReadError(response, cancel);
            // The chosen error decides BackendException.Retryable: 429 becomes RateLimited and may
            // be retried, 422 becomes Rejected and may not. Statuses not listed, such as 500 or
            // 409, fall to Unavailable and so count as retryable.
            throw new BackendException(response.StatusCode switch
            {
                HttpStatusCode.Unauthorized => BackendError.Unauthorized,
                HttpStatusCode.Forbidden => BackendError.Forbidden,
                HttpStatusCode.NotFound => BackendError.NotFound,
                HttpStatusCode.TooManyRequests => BackendError.RateLimited,
                HttpStatusCode.BadRequest or HttpStatusCode.UnprocessableEntity or HttpStatusCode.RequestEntityTooLarge => BackendError.Rejected,
                _ => BackendError.Unavailable,
            }, $"{(int)response.StatusCode}: {message}");
        }
    }

    /// <summary>
    /// Gets the server's own error text, falling back to the status's reason phrase and then to an
    /// empty string.
    /// </summary>
    private static async Task<string> ReadError(HttpResponseMessage response, CancellationToken cancel)
    {
        try
        {
            var body = await response.Content.ReadFromJsonAsync<Wire.ErrorBody>(Wire.Json, cancel);
            return body?.Error ?? response.ReasonPhrase ?? "";
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or HttpRequestException)
        {
            // An error page that is not JSON must not hide the status, which the caller still has
            // to map.
            return response.ReasonPhrase ?? "";
        }
    }

    public void Dispose() => http.Dispose();
}
