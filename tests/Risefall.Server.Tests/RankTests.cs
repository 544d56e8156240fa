/*
 * Plays random games against the real service while a small in-memory model keeps the best of each
 * player, then compares the leaderboard pages with ranks the model counts directly. The same model
 * is used for a second pass, after the rank index has been dropped and the store opened again, so
 * the refilled index has to give the same pages. The first store has to be closed before the
 * tables are changed.
 */
using Risefall.Social;

namespace Risefall.Server.Tests;

/// <summary>Ranks from the rank index against ranks counted one by one, over a random run of games with many ties
/// and scores on both sides of the index's bucket edges, some of one player in parallel.</summary>
public sealed class RankTests
{
    private const int Players = 40;

    [Theory]
    [MemberData(nameof(TestStorage.Kinds), MemberType = typeof(TestStorage))]
    public async Task RanksAndNeighboursMatchACountOfEveryBest(string kind)
    {
        await using var storage = await TestStorage.Make(kind);
        var model = new Model();
        await using (var store = await storage.OpenStore())
        {
            var service = model.Service(store);
            var sessions = new List<PlayerSession>();
            for (var i = 0; i < Players; i++)
            {
                sessions.Add(await service.SignIn(TestServer.Secret(i)));
            }
            // The fixed seed repeats the same choice of players and scores on each run; how the
            // parallel games interleave can still differ.
            var random = new Random(20270102);
            for (var round = 0; round < 30; round++)
            {
                foreach (var i in Enumerable.Range(0, Players).Where(_ => random.Next(3) == 0))
                {
                    // Scores are a multiple of 16, or one below or above it, from -1 to 5105.
                    // Submit raises the -1 to 0.
                    await model.Submit(service, sessions[i], random.Next(0, 320) * 16 + random.Next(3) - 1);
                }
                if (round % 10 == 9)
                {
                    // One player's games at once: the best and the index move once per raise.
                    var who = sessions[random.Next(Players)];
                    await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => model.Submit(service, who, random.Next(0, 320) * 16)));
                }
            }
            await model.Check(service, sessions);
        }

        // A store from before the index (schema 4): the index is filled from the best scores when it opens.
        await storage.Sql("DROP TABLE rank_counts", "DROP INDEX best_in_order", "CREATE INDEX best_by_board ON best_scores (board, score, achieved_at)",
            "UPDATE meta SET value = '4' WHERE key = 'schema_version'");
        // Opening the store fills the index from best_scores. The model still holds what the first
        // pass recorded, so a wrong refill shows up as a difference.
        await using (var store = await storage.OpenStore())
        {
            var service = model.Service(store);
            var sessions = new List<PlayerSession>();
            for (var i = 0; i < Players; i++)
            {
                // The same secrets sign in the same players, whose ids the model uses as keys.
                sessions.Add(await service.SignIn(TestServer.Secret(i)));
            }
            await model.Check(service, sessions);
        }
    }

    /// <summary>Every player's best as its games' answers give it, and the board's order and ranks from it.</summary>
    private sealed class Model
    {
        /// <summary>
        /// Holds the players with at least one game. Parallel submissions write to it under its
        /// lock; Check reads it without the lock, after they have been awaited.
        /// </summary>
        private readonly Dictionary<long, (int Score, DateTimeOffset At)> best = [];
        /// <summary>
        /// Time in milliseconds, moved on by one at each reading, so that no two readings are equal
        /// and ties in score have a definite order. The second service goes on from where the first
        /// stopped.
        /// </summary>
        private long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        /// <summary>
        /// The limit on submissions is off because this clock moves so slowly that the games fall
        /// close together.
        /// </summary>
        public BackendService Service(GameStore store) =>
            new(store, new BackendOptions { MaxSubmissionsPerMinute = null, Clock = () => DateTimeOffset.FromUnixTimeMilliseconds(Interlocked.Increment(ref now)) });

        public async Task Submit(BackendService service, PlayerSession session, int score)
        {
            // The model learns from the answer, not from the score sent. Answers to parallel games
            // can arrive in any order, so just a higher best replaces the held one, and an equal
            // one keeps its time.
            var result = await service.SubmitGame(session, session.PlayerId, TestServer.Game(Math.Max(score, 0)));
            lock (best)
            {
                if (!best.TryGetValue(session.PlayerId, out var held) || result.BestScore > held.Score)
                {
                    best[session.PlayerId] = (result.BestScore, result.AchievedAt);
                }
            }
        }

        public async Task Check(BackendService service, List<PlayerSession> sessions)
        {
            // Equal scores are listed by earlier time, then by lower id, but share a rank, which
            // is one more than the number of higher bests: 50, 50, 40 rank 1, 1, 3.
            var order = best.Keys.OrderByDescending(p => best[p].Score).ThenBy(p => best[p].At).ThenBy(p => p).ToList();
            (long, int, int) Line(long player) => (player, 1 + best.Values.Count(b => b.Score > best[player].Score), best[player].Score);
            foreach (var session in sessions)
            {
                var page = await service.GetLeaderboard(session, Boards.Small, 10, 3);
                Assert.Equal(best.Count, page.PlayerCount);
                Assert.Equal(order.Take(10).Select(Line), page.Top.Select(e => (e.PlayerId, e.Rank, e.Score)));
                var at = order.IndexOf(session.PlayerId);
                // A player the random run never picked has no game, so no line and no neighbours.
                if (at < 0)
                {
                    Assert.Null(page.Mine);
                    Assert.Empty(page.AroundMe);
                    continue;
                }
                Assert.Equal(Line(session.PlayerId), (page.Mine!.PlayerId, page.Mine.Rank, page.Mine.Score));
                // The window is three lines either side, cut at the ends of the board. At position
                // 10 it takes 7 lines from 7; at position 1 it takes 5 lines from 0.
                var from = Math.Max(0, at - 3);
                Assert.Equal(order.Skip(from).Take(at + 4 - from).Select(Line), page.AroundMe.Select(e => (e.PlayerId, e.Rank, e.Score)));
            }
        }
    }
}
