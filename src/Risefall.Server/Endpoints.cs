/*
 * Connects the HTTP routes to BackendService and turns its results and refusals into JSON answers.
 * Routes without a body go through Call and those with one through WithBody, which reads and
 * checks the JSON first. Both end in Run, where a BackendException becomes a status code. The
 * health route touches neither the service nor a session.
 */
using System.Text.Json;
using Risefall.Social;

namespace Risefall.Server;

/// <summary>The routes. Bodies are read by hand so that bad JSON, a missing field or an oversized body
/// each get a plain 400 with a reason, and every backend refusal maps to one status code.</summary>
internal static class Endpoints
{
    /// <summary>
    /// Fills the profile of sessions built from a header, where only the token says who is calling.
    /// </summary>
    private static readonly PlayerProfile Nobody = new(0, "", 0, "");

    public static void Map(WebApplication app, BackendService service)
    {
        app.MapGet("/health", () => Results.Json(new { status = "ok" }, Wire.Json));

        // The session is null because the caller has no token yet. A missing deviceId is refused
        // with 422, while unreadable JSON gets 400.
        app.MapPost("/v1/login", (HttpRequest r) => WithBody<Wire.LoginRequest, PlayerSession>(r.HttpContext, null, (body, _, c) =>
            body.DeviceId is null ? Refuse<PlayerSession>("deviceId is missing") : service.LoginWithDevice(body.DeviceId, c)));

        app.MapGet("/v1/me", (HttpRequest r) => Call(r.HttpContext, (session, c) => service.GetProfile(session, c)));

        // The session is not null here, since Session returns one even without a token. A missing
        // name reaches the service as an empty string.
        app.MapPut("/v1/me", (HttpRequest r) => WithBody<Wire.ProfileRequest, PlayerProfile>(r.HttpContext, Session(r.HttpContext), (body, session, c) =>
            service.UpdateProfile(session!, body.DisplayName ?? "", body.Picture, c)));

        // Board is checked as well, because JSON that leaves it out can still produce a game
        // object.
        app.MapPost("/v1/games", (HttpRequest r) => WithBody<Wire.SubmitRequest, SubmitResult>(r.HttpContext, Session(r.HttpContext), (body, session, c) =>
            body.Game is null || body.Game.Board is null ? Refuse<SubmitResult>("game is missing") : service.SubmitGame(session!, body.PlayerId, body.Game, c)));

        app.MapGet("/v1/leaderboards/{board}", (HttpContext http, string board, int? top, int? around) =>
            Call(http, (session, c) => service.GetLeaderboard(session, board, top ?? 10, around ?? 2, c)));

        app.MapGet("/v1/leaderboards/{board}/friends", (HttpContext http, string board, int? top) =>
            Call(http, (session, c) => service.GetFriendsLeaderboard(session, board, top ?? 10, c)));

        app.MapGet("/v1/me/games", (HttpContext http, string? board, int? limit) =>
            Call(http, (session, c) => service.GetMyGames(session, board ?? "", limit ?? 10, c)));

        app.MapGet("/v1/me/stats", (HttpRequest r) => Call(r.HttpContext, (session, c) => service.GetStats(session, c)));

        app.MapPost("/v1/friends", (HttpRequest r) => WithBody<Wire.FriendRequest, PlayerProfile>(r.HttpContext, Session(r.HttpContext), (body, session, c) =>
            service.AddFriend(session!, body.Code ?? "", c)));

        app.MapGet("/v1/friends", (HttpRequest r) => Call(r.HttpContext, (session, c) => service.GetFriends(session, c)));
    }

    /// <summary>The bearer token of the request as a session; the backend checks it on every call.</summary>
    private static PlayerSession Session(HttpContext http)
    {
        var header = http.Request.Headers.Authorization.ToString();
        // The prefix is seven characters and case-sensitive. A missing header or another scheme
        // gives an empty token, not a refusal at this point; the service call decides.
        var token = header.StartsWith("Bearer ", StringComparison.Ordinal) ? header[7..].Trim() : "";
        return new PlayerSession(0, token, Nobody);
    }

    /// <summary>
    /// Returns a failed task rather than throwing, so it fits beside a service call in a
    /// conditional and Run maps it to 422 like a refusal from the backend.
    /// </summary>
    private static Task<T> Refuse<T>(string why) => Task.FromException<T>(new BackendException(BackendError.Rejected, why));

    private static Task<IResult> Call<T>(HttpContext http, Func<PlayerSession, CancellationToken, Task<T>> call) =>
        Run(() => call(Session(http), http.RequestAborted));

    private static async Task<IResult> WithBody<TBody, T>(HttpContext http, PlayerSession? session, Func<TBody, PlayerSession?, CancellationToken, Task<T>> call)
        where TBody : class
    {
        TBody? body;
        try
        {
            body = await http.Request.ReadFromJsonAsync<TBody>(Wire.Json, http.RequestAborted);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            // Also reached when the content type is not JSON, which ReadFromJsonAsync reports as
            // an InvalidOperationException.
            return Error(StatusCodes.Status400BadRequest, "the body is not the JSON this call takes");
        }
        catch (BadHttpRequestException e)
        {
            // The server picks the status, for instance 413 for a body over the size limit.
            return Error(e.StatusCode, "the body is too large or incomplete");
        }
        // Reached by the JSON literal null; a body of no bytes fails to parse and is answered
        // above.
        if (body is null)
        {
            return Error(StatusCodes.Status400BadRequest, "the body is empty");
        }
        return await Run(() => call(body, session, http.RequestAborted));
    }

    private static async Task<IResult> Run<T>(Func<Task<T>> call)
    {
        try
        {
            // The delegate is invoked inside the try, so a refusal thrown at once and one carried
            // by the task are both caught. Exceptions of other types pass through to the
            // framework.
            return Results.Json(await call(), Wire.Json);
        }
        catch (BackendException e)
        {
            var status = e.Error switch
            {
                BackendError.Unauthorized => StatusCodes.Status401Unauthorized,
                BackendError.Forbidden => StatusCodes.Status403Forbidden,
                BackendError.NotFound => StatusCodes.Status404NotFound,
                BackendError.Rejected => StatusCodes.Status422UnprocessableEntity,
                BackendError.RateLimited => StatusCodes.Status429TooManyRequests,
                _ => StatusCodes.Status503ServiceUnavailable,
            };
            // Unavailable gets a fixed text in place of its own message; the other errors send
            // theirs to the client.
            return Error(status, e.Error == BackendError.Unavailable ? "the leaderboards are unavailable" : e.Message);
        }
    }

    private static IResult Error(int status, string message) => Results.Json(new Wire.ErrorBody(message), Wire.Json, statusCode: status);
}
