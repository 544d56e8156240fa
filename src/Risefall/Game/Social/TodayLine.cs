using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Social;

namespace Risefall.Game.Social;

/// <summary>The menu's line under "Daily": the player's best try of the day's game and its rank on the day's
/// board, asked for again when the menu shows, when a game has been recorded and when the day turns.</summary>
public sealed class TodayLine : Behaviour
{
    public TextLabel? label;

    /// <summary>Shown while this is active (the menu).</summary>
    public GameObject? menu;

    private int day = -1;
    private string board = "";
    private bool menuWasShown;
    private SocialState lastState;
    private int shownScore = -1;
    private int shownRank = -1;

    protected internal override void Awake() => Language.Changed += Retell;

    protected internal override void OnDestroy() => Language.Changed -= Retell;

    // The line is said again in the new language at the next frame on the menu.
    private void Retell() => day = -1;

    /// <summary>The day's board in view.</summary>
    public string Board => board;

    protected internal override void Update()
    {
        var shown = menu is { ActiveInHierarchy: true };
        if (!shown || label is null)
        {
            menuWasShown = false;
            return;
        }
        var today = Daily.Today(Engine.App.UtcNow());
        var ask = !menuWasShown;
        if (today.DayNumber != day)
        {
            day = today.DayNumber;
            board = Daily.BoardOf(today);
            shownScore = shownRank = -1;
            label.Text = GameText.Get("DailyNotPlayed");
            ask = true;
        }
        // Asked once signed in (the embedded record or the server), not in the queue before it.
        var social = SocialController.instance;
        var state = social?.State ?? SocialState.Off;
        ask |= state != lastState && state == SocialState.Online;
        lastState = state;
        var result = social?.Result(LeaderboardView.AllPlayers, board);
        if (state == SocialState.Online && (ask || result is { Dirty: true, Loading: false }))
        {
            social!.Refresh(LeaderboardView.AllPlayers, board);
        }
        menuWasShown = true;
        if (result?.Data is LeaderboardPage { Mine: { } mine } && (mine.Score != shownScore || mine.Rank != shownRank))
        {
            shownScore = mine.Score;
            shownRank = mine.Rank;
            label.Text = GameText.Format("DailyToday", GameText.Number(mine.Score), GameText.Number(mine.Rank));
        }
    }
}
