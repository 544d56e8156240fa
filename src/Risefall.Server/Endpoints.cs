/*
 * Builds the server's HTTP surface: status pages for answers without a body, then a rate limit per
 * caller, then the routes. A route goes through Call, or through WithBody when it takes JSON, and
 * both end in Run, which turns the service's result or BackendException into a status and JSON.
 * The health and readiness probes answer on their own, outside that path and the limit. The
 * limiter, the readiness probe and Run all report to the same OutageLog whether the database
 * answers.
 */
using System.Net;
using System.Text.Json;
using Risefall.Social;

namespace Risefall.Server;

/// <summary>The routes. Bodies are read strictly (every field present, none unknown, none twice) so that a bad
/// body gets a 400 with a reason; every refusal, the framework's own included, is the one JSON error shape.</summary>
internal sealed class Endpoints(OutageLog database)
{
    /// <summary>
    /// A request carries only its token, so a session built from one has player id 0 and this blank
    /// profile. Nothing given such a session may read the player from it.
    /// </summary>
    private static readonly PlayerProfile Nobody = new(0, "", 0, "");

    /// <summary>The requests one address may make a minute (0 for no limit), counted in the shared store.</summary>
    public sealed record Limits(int RequestsPerMinute, IAllowances Allowances);

    /// <summary>
    /// Call once at startup. The middleware is added in the order it runs: the status pages wrap
    /// the limiter, and the limiter runs ahead of every handler.
    /// </summary>
    public static void Map(WebApplication app, BackendService service, Limits limits, OutageLog database)
    {
        // An answer with no body (a route that does not exist, a query parameter that is not a number) gets one.
        app.UseStatusCodePages(async context =>
        {
            var response = context.HttpContext.Response;
            // Reached only for an error status whose body is still unwritten, so the messages made
            // by Error pass through untouched.
            var message = response.StatusCode switch
            {
                StatusCodes.Status404NotFound => "no such call",
                StatusCodes.Status405MethodNotAllowed => "this call takes another method",
                StatusCodes.Status400BadRequest => "a parameter of the call is not what it takes",
                StatusCodes.Status413PayloadTooLarge => "the body is too large",
                _ => "the call could not be answered",
            };
            await response.WriteAsJsonAsync(new Wire.ErrorBody(message), Wire.Json);
        });
        var e = new Endpoints(database);
        var refusals = new RefusalLog(app.Logger);
        // Runs for every path, so calls to routes that do not exist use up the caller's allowance
        // too.
        app.Use(async (context, next) =>
        {
            var path = context.Request.Path;
            // Whole segments are compared: /health/x is exempt as well, /healthy is not. The
            // probes stay outside the limit so that frequent polling, or a store that is down,
            // cannot turn them into a 429 or this 503.
            if (limits.RequestsPerMinute > 0 && !path.StartsWithSegments("/health") && !path.StartsWithSegments("/ready"))
            {
                var address = Caller(context);
                bool allowed;
                try
                {
                    allowed = await limits.Allowances.Take($"req:{address}", limits.RequestsPerMinute, TimeSpan.FromMinutes(1), context.RequestAborted);
                }
                catch (Exception x) when (x is System.Data.Common.DbException or TimeoutException or InvalidOperationException)
                {
                    // When the allowance cannot be counted the request is refused with 503, not
                    // let through uncounted.
                    database.Down(x.Message);
                    await Error(StatusCodes.Status503ServiceUnavailable, "the leaderboards are unavailable").ExecuteAsync(context);
                    return;
                }
                if (!allowed)
                {
                    refusals.Refused(address, limits.RequestsPerMinute);
                    await Error(StatusCodes.Status429TooManyRequests, $"at most {limits.RequestsPerMinute} requests a minute from one address").ExecuteAsync(context);
                    return;
                }
            }
            // Kept outside the try above, so that an exception from a handler is not taken for a
            // failure of the allowance store.
            await next(context);
        });

        // Liveness: the process answers. Readiness: so does what it needs.
        app.MapGet("/health", () => Results.Json(new { status = "ok" }, Wire.Json));
        app.MapGet("/ready", async (HttpContext http) =>
        {
            try
            {
                // This asks the store directly and not through a service call in Run, hence its
                // own catch of the raw database exceptions.
                await service.Store.Ping(http.RequestAborted);
                database.Up();
                return Results.Json(new { status = "ready" }, Wire.Json);
            }
            catch (Exception x) when (x is System.Data.Common.DbException or TimeoutException or InvalidOperationException)
            {
                database.Down(x.Message);
                return Results.Json(new Wire.ErrorBody("the database is not answering"), Wire.Json, statusCode: StatusCodes.Status503ServiceUnavailable);
            }
        });

        // The only route that passes no session, since the caller has no token yet. The others
        // that take a body pass Session's result, which is never null, and so may write session!.
        app.MapPost("/v1/login", (HttpRequest r) => e.WithBody<Wire.LoginRequest, PlayerSession>(r.HttpContext, null, (body, _, c) =>
            service.SignIn(body.Secret, body.FormerDeviceId, Caller(r.HttpContext), c)));

        app.MapPost("/v1/logout", (HttpRequest r) => e.Call(r.HttpContext, async (session, c) => new Wire.SignedOut(await service.SignOut(session, false, c))));

        app.MapPost("/v1/logout/all", (HttpRequest r) => e.Call(r.HttpContext, async (session, c) => new Wire.SignedOut(await service.SignOut(session, true, c))));

        app.MapGet("/v1/me", (HttpRequest r) => e.Call(r.HttpContext, (session, c) => service.GetProfile(session, c)));

        app.MapPut("/v1/me", (HttpRequest r) => e.WithBody<Wire.ProfileRequest, PlayerProfile>(r.HttpContext, Session(r.HttpContext), (body, session, c) =>
            service.UpdateProfile(session!, body.DisplayName ?? "", body.Picture, c)));

        app.MapPost("/v1/games", (HttpRequest r) => e.WithBody<Wire.SubmitRequest, SubmitResult>(r.HttpContext, Session(r.HttpContext), (body, session, c) =>
            service.SubmitGame(session!, body.PlayerId, body.Game, c)));

        // A parameter left out falls back to its default here, top 10 and two around.
        app.MapGet("/v1/leaderboards/{board}", (HttpContext http, string board, int? top, int? around) =>
            e.Call(http, (session, c) => service.GetLeaderboard(session, board, top ?? 10, around ?? 2, c)));

        app.MapGet("/v1/leaderboards/{board}/friends", (HttpContext http, string board, int? top) =>
            e.Call(http, (session, c) => service.GetFriendsLeaderboard(session, board, top ?? 10, c)));

        app.MapGet("/v1/me/games", (HttpContext http, string? board, int? limit) =>
            e.Call(http, (session, c) => service.GetMyGames(session, board ?? "", limit ?? 10, c)));

        // The long constraint is part of the match: an id that is not a number finds no route and
        // gets a 404, not a 400.
        app.MapGet("/v1/games/{id:long}/record", (HttpContext http, long id) =>
            e.Call(http, (session, c) => service.GetRecord(session, id, c)));

        app.MapGet("/v1/me/stats", (HttpRequest r) => e.Call(r.HttpContext, (session, c) => service.GetStats(session, c)));

        app.MapPost("/v1/friends", (HttpRequest r) => e.WithBody<Wire.FriendRequest, PlayerProfile>(r.HttpContext, Session(r.HttpContext), (body, session, c) =>
            service.AddFriend(session!, body.Code ?? "", c)));

        app.MapGet("/v1/friends", (HttpRequest r) => e.Call(r.HttpContext, (session, c) => service.GetFriends(session, c)));

        app.MapGet("/v1/friends/requests", (HttpRequest r) => e.Call(r.HttpContext, (session, c) => service.GetFriendRequests(session, c)));

        app.MapDelete("/v1/friends/requests/{code}", (HttpContext http, string code) =>
            e.Call(http, async (session, c) => new Wire.DeclineAnswer(await service.DeclineFriend(session, code, c))));

    }

    /// <summary>The address the limits count for: the client's (its proxy's forward, when trusted), an IPv6
    /// client by its /64, which one subscriber usually holds whole.</summary>
    public static string Caller(HttpContext http)
    {
        // Connections without a remote address all count as one caller.
        var ip = http.Connection.RemoteIpAddress ?? IPAddress.None;
        // Must come before the cut to /64. Mapped addresses share their first eight bytes, so
        // without this all IPv4 clients would fall into one allowance.
        if (ip.IsIPv4MappedToIPv6)
        {
            ip = ip.MapToIPv4();
        }
        if (ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 && !IPAddress.IsLoopback(ip))
        {
            var bytes = ip.GetAddressBytes();
            // An IPv6 address has 16 bytes; clearing bytes 8 to 15 keeps the upper 64 bits, so all
            // hosts of one /64 give the same text and share one allowance.
            Array.Clear(bytes, 8, 8);
            return new IPAddress(bytes) + "/64";
        }
        return ip.ToString();
    }

    /// <summary>The bearer token of the request as a session; the backend checks it on every call.</summary>
    private static PlayerSession Session(HttpContext http)
    {
        var header = http.Request.Headers.Authorization.ToString();
        // The prefix is seven characters long. A missing header or another scheme gives an empty
        // token, and the answer is left to the service.
        var token = header.StartsWith("Bearer ", StringComparison.Ordinal) ? header[7..].Trim() : "";
        return new PlayerSession(0, token, Nobody);
    }

    private static Task<T> Refuse<T>(string why) => Task.FromException<T>(new BackendException(BackendError.Rejected, why));

    private Task<IResult> Call<T>(HttpContext http, Func<PlayerSession, CancellationToken, Task<T>> call) =>
        Run(() => call(Session(http), http.RequestAborted));

    /// <summary>
    /// Reads the body before entering Run, so a bad body gets its 4xx without the service being
    /// called or the database being marked up or down.
    /// </summary>
    private async Task<IResult> WithBody<TBody, T>(HttpContext http, PlayerSession? session, Func<TBody, PlayerSession?, CancellationToken, Task<T>> call)
        where TBody : class
    {
        TBody? body;
        try
        {
            body = await http.Request.ReadFromJsonAsync<TBody>(Wire.Strict, http.RequestAborted);
        }
        catch (JsonException e)
        {
            return Error(StatusCodes.Status400BadRequest, "the body is not the JSON this call takes: " + Wire.Explain(e));
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            // Raised, for example, when the request's content type is not JSON.
            return Error(StatusCodes.Status400BadRequest, "the body is not the JSON this call takes");
        }
        catch (BadHttpRequestException e)
        {
            // The exception brings its own status, such as 413 for a body over the server's size
            // limit.
            return Error(e.StatusCode, "the body is too large or incomplete");
        }
        // The JSON text null parses without an error and gives null; a body of no bytes has
        // already failed above as a JsonException.
        if (body is null)
        {
            return Error(StatusCodes.Status400BadRequest, "the body is empty");
        }
        return await Run(() => call(body, session, http.RequestAborted));
    }

    /// <summary>
    /// Takes a function, not a started task, so that what the call throws before its first await is
    /// caught here too. Exceptions other than BackendException pass on to the framework.
    /// </summary>
    private async Task<IResult> Run<T>(Func<Task<T>> call)
    {
        try
        {
            var result = await call();
            database.Up();
            return Results.Json(result, Wire.Json);
        }
        catch (BackendException e)
        {
            // Only Unavailable marks the database down. Other refusals, such as NotFound, mark it
            // neither up nor down.
            if (e.Error == BackendError.Unavailable)
            {
                database.Down(e.InnerException?.Message ?? e.Message);
            }
            var status = e.Error switch
            {
                BackendError.Unauthorized => StatusCodes.Status401Unauthorized,
                BackendError.Forbidden => StatusCodes.Status403Forbidden,
                BackendError.NotFound => StatusCodes.Status404NotFound,
                BackendError.Rejected => StatusCodes.Status422UnprocessableEntity,
                BackendError.RateLimited => StatusCodes.Status429TooManyRequests,
                _ => StatusCodes.Status503ServiceUnavailable,
            };
            // For an outage the caller gets a fixed text, while the underlying message goes to the
            // OutageLog; other refusals send the service's own message.
            return Error(status, e.Error == BackendError.Unavailable ? "the leaderboards are unavailable" : e.Message);
        }
    }

    private static IResult Error(int status, string message) => Results.Json(new Wire.ErrorBody(message), Wire.Json, statusCode: status);

    /// <summary>An address refused for its request rate is logged when its refusals begin, not per request.</summary>
    private sealed class RefusalLog(ILogger log)
    {
        /// <summary>
        /// Milliseconds of the last refusal, by address. One instance serves all requests at once,
        /// hence the concurrent dictionary.
        /// </summary>
        private readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> since = new();

        public void Refused(string address, int limit)
        {
            var now = Environment.TickCount64;
            // A burst is over after a quiet minute; the next is logged again.
            var last = since.GetOrAdd(address, -1);
            // Each refusal moves the time on, so a burst lasts as long as its gaps do: refusals at
            // 0, 30 and 80 seconds log once, and one at 150, after a gap of 70, logs again. The -1
            // marks an address not seen before.
            since[address] = now;
            if (last < 0 || now - last > 60_000)
            {
                log.LogWarning("Refusing requests from {Address}: past {Limit} a minute", address, limit);
            }
            // Keeps the table from growing with every address ever refused. Dropping an entry
            // older than a minute changes no logging, because that address's next refusal would be
            // logged anyway.
            if (since.Count > 10_000)
            {
                foreach (var old in since.Where(p => now - p.Value > 60_000).Select(p => p.Key).ToList())
                {
                    since.TryRemove(old, out _);
                }
            }
        }
    }
}
