using System.Numerics;
using Risefall.Content.Screens;
using Risefall.Game.Blocks;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Hosting;
using Risefall.Platform;

namespace Risefall.Perf;

/// <summary>The headless game in the states the benchmarks measure: the menu, a board at rest, and a
/// bot that slides random blocks as a player would (restarting when a game ends).</summary>
public sealed class HeadlessGame : IDisposable
{
    private const int DragFrames = 8;
    private readonly Random random;

    private HeadlessGame(HostOptions options)
    {
        Host = HeadlessHost.Start(options);
        random = new Random(options.Seed);
        // The popups are built once and shown and hidden: looking them up by name at every frame (a walk of
        // every object) would cost the bot as much as the frame it waits on.
        gameOver = Host.Engine.FindIncludingInactive(ScreenNames.GameOverPopup);
        secondChanceDecline = Host.Engine.FindIncludingInactive(ScreenNames.SecondChanceDecline);
    }

    private readonly GameObject? gameOver;
    private readonly GameObject? secondChanceDecline;

    private static bool Shown(GameObject? popup) => popup is { IsDestroyed: false, ActiveInHierarchy: true };

    public HeadlessHost Host { get; }

    public static HeadlessGame AtMenu(int seed = 1, double frameSeconds = 1.0 / 60.0)
    {
        var g = new HeadlessGame(new HostOptions { Seed = seed, FrameSeconds = frameSeconds, ScreenWidth = 540, ScreenHeight = 960 });
        g.Host.Step(120);
        return g;
    }

    /// <summary>A game on the 8x8 board past its first turn, with the player's move awaited.</summary>
    public static HeadlessGame AtRest(int seed = 1, double frameSeconds = 1.0 / 60.0)
    {
        var g = AtMenu(seed, frameSeconds);
        g.StartGame();
        g.Host.Step(120);
        return g;
    }

    private static PlayingController Play => PlayingController.instance!;

    public static bool Playing => PlayingController.instance is { } p && p.Exists() && p.currentGameState == GameState.PLAY;

    public void StartGame()
    {
        BlockController.instance!.tutorial = false;
        TutorialManager.instance?.VisibleButton(true);
        Host.Click(ScreenNames.Board8x8Choice);
        Host.Click(ScreenNames.Start);
        if (!Host.StepUntil(() => Playing, 20))
        {
            throw new InvalidOperationException("the game did not start");
        }
    }

    /// <summary>Games ended so far.</summary>
    public int GamesOver { get; private set; }

    /// <summary>One move of the bot: waits for the board, slides a random block to a random free column,
    /// lets the turn run until the board is at rest again (or the game is over, then starts the next one).
    /// Answers whether the move cleared a row (the score went up).</summary>
    public bool Turn()
    {
        var waited = 0;
        while (!Playing)
        {
            if (Shown(gameOver))
            {
                GamesOver++;
                Host.Click(ScreenNames.GameOverRestart);
                Host.Step(10);
            }
            else if (Shown(secondChanceDecline))
            {
                Host.Click(ScreenNames.SecondChanceDecline);
                Host.Step(10);
            }
            if (++waited > 60 * 30)
            {
                throw new InvalidOperationException("the game stopped asking for moves");
            }
            Host.Step();
        }
        var score = Play.currentScore;
        var (block, column) = Choose();
        if (block is null)
        {
            Host.Step();
            return false;
        }
        var p = block.Transform.Position;
        var grip = new Vector2(p.X + (block.blockType - 1) * 0.5f, p.Y);
        var to = grip + new Vector2(column - p.X, 0);
        Host.Pointer.Press(grip.X, grip.Y);
        Host.Step();
        for (var i = 1; i <= DragFrames; i++)
        {
            var at = Vector2.Lerp(grip, to, i / (float)DragFrames);
            Host.Pointer.MoveTo(at.X, at.Y);
            Host.Step();
        }
        Host.Pointer.Release();
        Host.Step();
        for (var i = 0; i < 60 * 30 && !Playing && !Shown(gameOver) && !Shown(secondChanceDecline); i++)
        {
            Host.Step();
        }
        return Play.currentScore > score;
    }

    private readonly List<(BlockObj Block, int Column)> choices = new();

    private (BlockObj?, int) Choose()
    {
        SelfPlay.Slides(choices);
        return choices.Count == 0 ? (null, 0) : choices[random.Next(choices.Count)];
    }

    public void Dispose() => Host.Dispose();
}
