/*
 * Plays whole games with a bot on a headless host and gathers the FinishedGame that each one
 * leaves in SocialController's LastGame. Each round opens a new game through the popup controller,
 * drags a block whenever the replayer reports the host at rest, and leaves the game-over popup by
 * its home button so that the next round can begin. The host and the random source both start from
 * seed 7.
 */
using Risefall.Game.Blocks;
using Risefall.Game.Screens;
using Risefall.Game.Social;
using Risefall.Hosting;
using Risefall.Social;

/// <summary>Whole games of a bot that slides to clear rows, each with its record, for a server that checks.</summary>
internal static class BotRecords
{
    public static List<FinishedGame> Make(int count)
    {
        var games = new List<FinishedGame>();
        if (count == 0)
        {
            return games;
        }
        using var host = HeadlessHost.Start(new HostOptions { Seed = 7, FrameSeconds = Replayer.StepSeconds, ScreenWidth = 1024, ScreenHeight = 1280 });
        var random = new Random(7);
        host.Step();
        BlockController.instance.tutorial = false;
        while (games.Count < count)
        {
            PopupController.instance!.OnEventChangeBoard(random.Next(2) == 0);
            PopupController.instance.OnEventConfirmNewGame();
            // A LastGame that the list already holds belongs to an earlier round, so the bot plays
            // on until a new one appears.
            while (SocialController.instance!.LastGame is not { } last || games.Contains(last))
            {
                if (!host.StepUntil(() => Replayer.IsAtRest(host) || SocialController.instance.LastGame is { } g && !games.Contains(g), 60))
                {
                    throw new InvalidOperationException("the bot's game never came to rest");
                }
                // StepUntil also stops when a new record appears; no slide is due then, and the
                // loop condition ends the round.
                if (!Replayer.IsAtRest(host))
                {
                    continue;
                }
                if (SelfPlay.ChooseSlide(random) is var (block, column))
                {
                    var p = block.Transform.Position;
                    host.Drag(p.X, p.Y, column, p.Y);
                }
                else
                {
                    throw new InvalidOperationException("the bot has no move");
                }
            }
            games.Add(SocialController.instance.LastGame!);
            host.StepUntil(() => host.Engine.Find(Risefall.Content.Screens.ScreenNames.GameOverPopup) is not null, 10);
            host.Click(Risefall.Content.Screens.ScreenNames.GameOverHome);
            host.Advance(1);
        }
        return games;
    }
}
