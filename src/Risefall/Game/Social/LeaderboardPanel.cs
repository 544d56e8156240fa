using System.Globalization;
using System.Numerics;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Social;
using Risefall.UI;

namespace Risefall.Game.Social;

/// <summary>One line of the leaderboard screen.</summary>
public sealed class LeaderboardRow
{
    public required GameObject root;
    public required Image back;
    public required TextLabel rank;
    public required Image avatar;
    public required TextLabel name;
    public required TextLabel score;

    /// <summary>"Watch" on a line whose game has a record.</summary>
    public Button? watch;

    /// <summary>The game the line's "Watch" plays, by its id in this machine's record.</summary>
    public long? game;

    /// <summary>The game the line's "Watch" plays, by its id on the leaderboards' backend.</summary>
    public long? boardGame;

    /// <summary>Where "Watch" sits: on a player's line before the score, with the name narrowed to make room;
    /// on the player's own games in the avatar's place, which they leave empty.</summary>
    public Vector2 watchBesideScore;
    public Vector2 watchInAvatar;
    public (Vector2 Position, Vector2 Size) nameWide;
    public (Vector2 Position, Vector2 Size) nameBesideWatch;

    /// <summary>A note in place of players (no rank, picture or score): the line's whole width, centred.</summary>
    public (Vector2 Position, Vector2 Size) note;
}

/// <summary>
/// The leaderboard screen: a tab per board, and for it all players, friends, the player's best games and the
/// statistics. Shows the last answer with its age while a new one is on its way; the player's name and
/// picture are changed here, and friends added by code.
/// </summary>
public sealed class LeaderboardPanel : Behaviour
{
    /// <summary>
    /// Upper limit on the player and game lines built for one tab. PageLines shares it out between
    /// the top, the gap and the player's surroundings.
    /// </summary>
    public const int RowCount = 11;

    /// <summary>A tab's answer older than this is asked for again when the tab is shown.</summary>
    public const double StaleSeconds = 30;

    public static LeaderboardPanel? instance;

    public GameObject? root;
    /// <summary>The small board, the large one, and the day's game.</summary>
    public Image?[] boardTabs = new Image?[3];
    /// <summary>
    /// Indexed by the numeric value of LeaderboardView, so the order here must follow that enum.
    /// </summary>
    public Image?[] viewTabs = new Image?[4];
    public List<LeaderboardRow> rows = new();
    public TextLabel? status;
    public TextLabel? friendCode;
    public Image? profileAvatar;
    public TextEntry? nameEntry;
    public TextEntry? friendEntry;
    public GameObject? friendControls;
    /// <summary>
    /// Gives the sprite for a player id and picture number. While unset, avatars get a null sprite.
    /// </summary>
    public Func<long, int, Sprite>? avatarFor;
    public Color selectedTab = Color.White;
    public Color otherTab = new(0.55f, 0.6f, 0.75f, 1f);

    /// <summary>
    /// The whole second for which Update last wrote the status line; -1 differs from any second
    /// counted from zero, so the first visible frame writes it.
    /// </summary>
    private int shownSecond = -1;

    /// <summary>Why a game could not be watched, said on the status line for a while (the line's age moves on
    /// every second and would take its place at once).</summary>
    private string? note;
    private double noteUntil = double.NegativeInfinity;

    public const double NoteSeconds = 5;

    public string Board { get; private set; } = Boards.Small;
    public LeaderboardView View { get; private set; } = LeaderboardView.AllPlayers;

    protected internal override void Awake() => instance = this;

    /// <summary>
    /// Looked up on each use and not kept, so callers must handle null when there is no controller.
    /// </summary>
    private static SocialController? Social => SocialController.instance;

    public bool Shown => root is { ActiveSelf: true };

    public void OnEventOpen()
    {
        if (root is null)
        {
            return;
        }
        root.SetActive(true);
        // The screen opens on the board chosen on the menu.
        Board = PopupController.isBoard8x8 ? Boards.Small : Boards.Large;
        if (Social is { } social)
        {
            social.Changed -= Show;
            social.Changed += Show;
        }
        RefreshIfStale();
        Show();
    }

    public void OnEventClose()
    {
        // Closing keeps a name being typed but throws away an unfinished friend code.
        nameEntry?.Commit();
        friendEntry?.Cancel("");
        root?.SetActive(false);
    }

    public void OnEventBoard(bool small)
    {
        Board = small ? Boards.Small : Boards.Large;
        RefreshIfStale();
        Show();
    }

    /// <summary>The day's game: its board of today, begun empty at 00:00 UTC.</summary>
    public void OnEventToday()
    {
        Board = Daily.BoardOf(Daily.Today(Engine.App.UtcNow()));
        RefreshIfStale();
        Show();
    }

    public void OnEventView(LeaderboardView view)
    {
        View = view;
        RefreshIfStale();
        Show();
    }

    /// <summary>The name field: a click starts editing, a second click (or Enter) keeps the name.</summary>
    public void OnEventName()
    {
        if (nameEntry is null)
        {
            return;
        }
        if (nameEntry.Editing)
        {
            nameEntry.Commit();
        }
        else
        {
            nameEntry.Begin(Social?.Profile?.DisplayName ?? "");
        }
    }

    /// <summary>The picture: each click takes the next one.</summary>
    public void OnEventPicture()
    {
        if (Social is { Profile: { } profile } social)
        {
            // The remainder wraps the last picture back to 0: with 8 pictures, 7 becomes (7 + 1) %
            // 8 = 0. The name is passed along unchanged because the call sets both.
            social.UpdateProfile(profile.DisplayName, (profile.Picture + 1) % GameRules.Pictures);
        }
    }

    /// <summary>The friend-code field: a click starts typing a code, a second click (or Enter) adds the friend.</summary>
    public void OnEventAddFriend()
    {
        if (friendEntry is null)
        {
            return;
        }
        if (friendEntry.Editing)
        {
            friendEntry.Commit();
        }
        else
        {
            friendEntry.Begin("");
        }
    }

    /// <summary>
    /// Takes the name as cleaned by GameRules. A rejected (null) or unchanged name makes no backend
    /// call and puts the current name back in the field.
    /// </summary>
    internal void CommitName(string typed)
    {
        if (Social is not { Profile: { } profile } social)
        {
            return;
        }
        var name = GameRules.CleanName(typed);
        if (name is null || name == profile.DisplayName)
        {
            nameEntry?.Cancel(profile.DisplayName);
            return;
        }
        social.UpdateProfile(name, profile.Picture);
    }

    internal void CommitFriend(string typed)
    {
        friendEntry?.Cancel("");
        if (GameRules.CleanFriendCode(typed) is not { } code || Social is not { } social)
        {
            if (status is not null)
            {
                status.Text = GameText.Get("FriendCodeRule");
            }
            return;
        }
        social.AddFriend(code, _ => social.Refresh(LeaderboardView.Friends, Board));
    }

    // Every tab and the screen's opening come here: a note about another tab's line is not shown on this one.
    private void RefreshIfStale()
    {
        note = null;
        if (Social is not { } social)
        {
            return;
        }
        var result = social.Result(View, Board);
        if (result.Dirty || double.IsNaN(result.FetchedAt) || Clock.RealTime - result.FetchedAt > StaleSeconds)
        {
            social.Refresh(View, Board);
        }
    }

    protected internal override void Update()
    {
        if (root is not { ActiveSelf: true })
        {
            return;
        }
        // The age on the status line moves on by itself.
        var second = (int)Clock.RealTime;
        // Comparing whole seconds keeps the text from being rebuilt every frame.
        if (second != shownSecond)
        {
            shownSecond = second;
            ShowStatus();
        }
    }

    /// <summary>Fills the screen from the last answers.</summary>
    public void Show()
    {
        if (root is not { ActiveSelf: true })
        {
            return;
        }
        for (var i = 0; i < boardTabs.Length; i++)
        {
            if (boardTabs[i] is { } tab)
            {
                var shown = Daily.DayOf(Board) is not null ? 2 : Board == Boards.Small ? 0 : 1;
                tab.Color = i == shown ? selectedTab : otherTab;
            }
        }
        for (var i = 0; i < viewTabs.Length; i++)
        {
            if (viewTabs[i] is { } tab)
            {
                tab.Color = i == (int)View ? selectedTab : otherTab;
            }
        }
        friendControls?.SetActive(View == LeaderboardView.Friends && Social is { State: not SocialState.Off });
        ShowProfile();
        var data = Social?.Result(View, Board).Data;
        var own = OwnGamesInstead();
        if (own is not null)
        {
            if (own.Data is null && !own.Loading && own.Error is null)
            {
                Social!.Refresh(LeaderboardView.MyGames, Board);
            }
            data = own.Data;
        }
        var lines = data switch
        {
            LeaderboardPage page => PageLines(page),
            IReadOnlyList<GameRecord> games when own is not null => [new Line("", OwnGamesHeading, ""), .. GameLines(games).Take(RowCount - 1)],
            IReadOnlyList<GameRecord> games => GameLines(games),
            PlayerStats stats => StatLines(stats.For(Board), Board == Boards.Small ? DataInGame.BestScore8x8 : Board == Boards.Large ? DataInGame.BestScore10x10 : 0),
            _ => [],
        };
        for (var i = 0; i < rows.Count; i++)
        {
            ShowRow(rows[i], i < lines.Count ? lines[i] : null);
        }
        ShowStatus();
    }

    /// <summary>Said under the name field while it is full.</summary>
    public static string NameLimitText => GameText.Format("NameLimit", GameRules.MaxNameLength);

    private void ShowProfile()
    {
        var profile = Social?.Profile;
        if (nameEntry is { Editing: false } entry)
        {
            entry.Cancel(profile?.DisplayName ?? GameText.Get("NoPlayer"));
        }
        ShowFriendCode();
        if (profileAvatar is not null)
        {
            profileAvatar.Sprite = profile is null ? null : avatarFor?.Invoke(profile.PlayerId, profile.Picture);
            profileAvatar.Enabled = profile is not null;
        }
    }

    /// <summary>The line under the name: the friend code, or while the name field is full, that it is.</summary>
    internal void ShowFriendCode()
    {
        if (friendCode is not null)
        {
            var profile = Social?.Profile;
            friendCode.Text = nameEntry is { AtLimit: true } ? NameLimitText
                : profile is null ? "" : GameText.Format("FriendCode", profile.FriendCode);
        }
    }

    private sealed record Line(string Rank, string Name, string Score, long? Player = null, int Picture = 0, bool Mine = false, long? Game = null,
        long? BoardGame = null);

    /// <summary>"Watch" on line <paramref name="index"/>: the game is played again from its record.</summary>
    public void OnEventWatch(int index)
    {
        if (index >= rows.Count || Social is not { } social)
        {
            return;
        }
        void Refused(string why)
        {
            note = why;
            noteUntil = Clock.RealTime + NoteSeconds;
            ShowStatus();
        }
        if (rows[index].game is { } game)
        {
            social.WatchOwnGame(game, Refused);
        }
        else if (rows[index].boardGame is { } boardGame)
        {
            social.WatchBoardGame(boardGame, Refused);
        }
    }

    private List<Line> PageLines(LeaderboardPage page)
    {
        var me = Social?.Profile?.PlayerId;
        Line Of(LeaderboardEntry e) => new(e.Rank.ToString(CultureInfo.InvariantCulture), e.DisplayName,
            GameText.Number(e.Score), e.PlayerId, e.Picture, e.PlayerId == me, BoardGame: e.HasRecord ? e.GameId : null);
        if (page.Mine is null || page.Top.Any(e => e.PlayerId == page.Mine.PlayerId) || page.AroundMe.Count == 0)
        {
            var top = page.Top.Take(RowCount).Select(Of).ToList();
            if (View == LeaderboardView.Friends && page.Top.All(e => e.PlayerId == me))
            {
                top.Add(new Line("", GameText.Get("NoFriends"), ""));
            }
            else if (top.Count == 0)
            {
                top.Add(new Line("", GameText.Get("NoScores"), ""));
            }
            return top;
        }
        // The top, a gap, then the player with the lines just above and below.
        var near = page.AroundMe.Select(Of).ToList();
        var lines = page.Top.Take(RowCount - 1 - near.Count).Select(Of).ToList();
        lines.Add(new Line("", "...", ""));
        lines.AddRange(near);
        return lines;
    }

    private static List<Line> GameLines(IReadOnlyList<GameRecord> games)
    {
        if (games.Count == 0)
        {
            return [new Line("", GameText.Get("NoGames"), "")];
        }
        return games.Take(RowCount).Select((g, i) => new Line(
            (i + 1).ToString(CultureInfo.InvariantCulture),
            GameText.Format("GameLine", GameText.Date(g.Game.PlayedAt.LocalDateTime), g.Game.BestCombo, g.Game.RowsCleared),
            GameText.Number(g.Game.Score), Game: g.GameId)).ToList();
    }

    // The best score is the menu's (a game still in progress counts); the record holds finished games only.
    private static List<Line> StatLines(BoardStats s, int best) =>
    [
        new("", GameText.Get("StatGames"), GameText.Number(s.GamesPlayed)),
        new("", GameText.Get("StatBest"), GameText.Number(Math.Max(best, s.BestScore))),
        new("", GameText.Get("StatBestFinished"), GameText.Number(s.BestScore)),
        new("", GameText.Get("StatBestCombo"), GameText.Format("BoosterCount", s.BestCombo)),
        new("", GameText.Get("StatRows"), GameText.Number(s.RowsCleared)),
        new("", GameText.Get("StatAverage"), GameText.Number((long)Math.Round(s.AverageScore))),
    ];

    private void ShowRow(LeaderboardRow row, Line? line)
    {
        row.root.SetActive(line is not null);
        if (line is null)
        {
            return;
        }
        row.game = line.Game;
        row.boardGame = line.BoardGame;
        if (row.watch is { } watch)
        {
            watch.GameObject.SetActive(line.Game is not null || line.BoardGame is not null);
            watch.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = line.Game is not null ? row.watchInAvatar : row.watchBesideScore;
        }
        var isNote = line is { Player: null, Game: null, BoardGame: null, Rank: "", Score: "" };
        var (namePosition, nameSize) = isNote ? row.note : line.BoardGame is not null ? row.nameBesideWatch : row.nameWide;
        var nameRect = row.name.GameObject.GetComponent<RectTransform>()!;
        nameRect.AnchoredPosition = namePosition;
        nameRect.SizeDelta = nameSize;
        row.name.Alignment = isNote ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft;
        row.rank.Text = line.Rank;
        if (isNote)
        {
            row.name.Text = line.Name;
        }
        else
        {
            TextFit.Show(row.name, line.Name);
        }
        row.score.Text = line.Score;
        row.avatar.Enabled = line.Player is not null;
        row.avatar.Sprite = line.Player is { } id ? avatarFor?.Invoke(id, line.Picture) : null;
        row.back.Color = line.Mine ? new Color(1f, 0.84f, 0.2f, 0.32f) : new Color(1f, 1f, 1f, 0.06f);
    }

    private void ShowStatus()
    {
        if (status is null)
        {
            return;
        }
        status.Text = StatusText();
    }

    public static string OwnGamesHeading => GameText.Get("OwnGames");

    /// <summary>A players' tab never loaded and now out of reach shows this machine's own games in its place:
    /// their answer, or null when the tab has its own.</summary>
    private ViewResult? OwnGamesInstead()
    {
        if (Social is not { } social || View is not (LeaderboardView.AllPlayers or LeaderboardView.Friends))
        {
            return null;
        }
        var result = social.Result(View, Board);
        return result.Data is null && result.Error is not null ? social.Result(LeaderboardView.MyGames, Board) : null;
    }

    /// <summary>What the status line says: loading, the age of the answer, or why there is none.</summary>
    public string StatusText()
    {
        if (Social is not { } social || social.State == SocialState.Off)
        {
            return GameText.Get("LeaderboardsOff");
        }
        if (note is not null && Clock.RealTime < noteUntil)
        {
            return note;
        }
        var result = social.Result(View, Board);
        if (OwnGamesInstead() is { Data: not null })
        {
            return GameText.Format("ShowingOwn", result.Error);
        }
        if (double.IsNaN(result.FetchedAt))
        {
            return result.Error ?? (result.Loading || social.State == SocialState.Connecting ? GameText.Get("Loading") : "");
        }
        var age = Age(Clock.RealTime - result.FetchedAt);
        return result.Error is { } error ? GameText.Format("ShowingFrom", error, age) : GameText.Format("Updated", age);
    }

    public static string Age(double seconds) => seconds switch
    {
        < 60 => GameText.Get("JustNow"),
        < 3600 => GameText.Format("MinutesAgo", (int)(seconds / 60)),
        < 86400 => GameText.Format("HoursAgo", (int)(seconds / 3600)),
        _ => GameText.Format("DaysAgo", (int)(seconds / 86400)),
    };

    protected internal override void OnDestroy()
    {
        if (Social is { } social)
        {
            // Without this, a controller that outlives the panel would go on calling Show on it.
            social.Changed -= Show;
        }
    }

    [ResetStatics]
    internal static void ResetStatics() => instance = null;
}
