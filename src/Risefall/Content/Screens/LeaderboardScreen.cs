/*
 * Builds the leaderboard popup and wires it to its LeaderboardPanel, then hangs two buttons on
 * screens that already exist. Build creates the social object, has BuildScreen make the popup, and
 * looks up the main menu and the game-over panel by name to add the open and share buttons.
 * BuildScreen fills the panel component's fields with the controls it makes, using Tab for the tab
 * buttons and Row for the score lines, and routes their clicks to the panel's handlers. What the
 * rows and labels show is left to that component, since they are built empty.
 */
using System.Numerics;
using Risefall.Content.Art;
using Risefall.Game.Play;
using Risefall.Game.Social;
using Risefall.Platform;
using Risefall.Social;

namespace Risefall.Content.Screens;

/// <summary>The social object, the "Leaderboards" control in the main menu's top right corner with its
/// screen, and the share control of the game-over popup.</summary>
internal static class LeaderboardScreen
{
    /// <summary>Rows are named this with their index: "LeaderboardRow0Name", "LeaderboardRow0Score", ...</summary>
    public const string RowName = "LeaderboardRow";

    /// <summary>
    /// The main menu and the game-over panel must be built before this runs. If either is not
    /// found, its button is left out without an error; the popup itself is built regardless.
    /// </summary>
    public static void Build(Engine engine, Transform canvas)
    {
        var social = new GameObject(engine, ScreenNames.Social).AddComponent<SocialController>();
        social.cardPainter = SocialArt.PaintScoreCard;
        var panel = BuildScreen(engine, canvas);

        if (engine.FindIncludingInactive(ScreenNames.MainMenu) is { } menu)
        {
            // Anchored to the menu's top right corner, (1, 1), so the negative offsets move the
            // button inwards, left and down.
            UiKit.IconButton(engine, ScreenNames.Leaderboards, menu.Transform, new Vector2(-110, -110), 150, ButtonColor.Purple,
                SocialArt.Trophy, out _, new Vector2(1, 1)).AddListener(panel.OnEventOpen);
        }
        if (engine.FindIncludingInactive("GameOverPanel") is { } gameOver)
        {
            // Across the score from the "New best!" tag, so neither covers the other.
            var share = UiKit.IconButton(engine, ScreenNames.GameOverShare, gameOver.Transform, new Vector2(-330, 260), 120, ButtonColor.Blue,
                SocialArt.ShareIcon, out _);
            share.AddListener(() => social.Share());
            // Under the last control, inside the panel: where the card went.
            social.shareNoteLabel = UiKit.Label(engine, ScreenNames.GameOverShareNote, gameOver.Transform, "", 30, new Vector2(0, -552), new Vector2(760, 44), UiKit.SoftText);
            // Starts hidden because there is nothing to tell until a share has been tried; the
            // social object holds the label from here on.
            social.shareNoteLabel.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Returns the panel component, not the root, so that Build can attach its open handler to the
    /// menu button. The root comes back inactive.
    /// </summary>
    private static LeaderboardPanel BuildScreen(Engine engine, Transform canvas)
    {
        var root = UiKit.PopupRoot(engine, ScreenNames.LeaderboardScreen, canvas);
        var view = root.AddComponent<LeaderboardPanel>();
        view.root = root;
        view.avatarFor = SocialArt.Avatar;
        // At 1800 high and lifted by 100 / 2 - 10 = 40, the panel spans -860 to 940. On a screen
        // 1920 high, whose bottom is at -960, that leaves 100 units at the foot, which is the
        // banner's room. Changing the height means working out the lift again.
        var panel = UiKit.Panel(engine, "LeaderboardPanel", root.Transform, new Vector2(940, 1800));
        // Lifted by the banner's room from the middle: on a screen 1920 units high its foot stays clear of the banner.
        panel.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, PlayHud.BannerRoom / 2 - 10);

        var ribbon = UiKit.Rect(engine, "LeaderboardTitleRibbon", panel, new Vector2(0, 830), new Vector2(820, 150));
        UiKit.AddImage(ribbon, Color.White, ScreenArt.Ribbon(ButtonColor.Purple), takesHits: false);
        UiKit.Label(engine, "LeaderboardTitle", ribbon.Transform, "", 72, new Vector2(0, 10), new Vector2(680, 130)).Say("Leaderboards");
        UiKit.IconButton(engine, ScreenNames.LeaderboardClose, panel, new Vector2(400, 830), 120, ButtonColor.Red, GameArt.Close, out _)
            .AddListener(view.OnEventClose);

        // The player: picture (click for the next), name (click to type a new one), friend code.
        var picture = UiKit.IconButton(engine, ScreenNames.LeaderboardPicture, panel, new Vector2(-380, 660), 150, ButtonColor.Grey, null, out var avatar);
        // Smaller than the 150 button, so 15 units of the button show as a frame around the
        // picture.
        avatar.GameObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(120, 120);
        view.profileAvatar = avatar;
        picture.AddListener(view.OnEventPicture);
        var nameButton = UiKit.TextButton(engine, ScreenNames.LeaderboardName, panel, "", new Vector2(60, 690), new Vector2(680, 100), ButtonColor.Blue, 54);
        nameButton.AddListener(view.OnEventName);
        view.nameEntry = nameButton.GameObject.AddComponent<TextEntry>();
        // The button's own caption becomes the text being edited. It is found as the child called
        // the button's name plus "Label"; if that naming changes, the lookup gives null and the
        // build fails here.
        view.nameEntry.label = nameButton.Transform.Find(ScreenNames.LeaderboardName + "Label")!.GameObject.GetComponent<TextLabel>();
        view.nameEntry.maxLength = GameRules.MaxNameLength;
        view.nameEntry.committed = view.CommitName;
        view.nameEntry.changed = view.ShowFriendCode;
        view.friendCode = UiKit.Label(engine, ScreenNames.LeaderboardFriendCode, panel, "", 38, new Vector2(60, 605), new Vector2(680, 60), UiKit.SoftText);

        // The slots are fixed: 0 is 8x8, 1 is 10x10 and 2 is today. The flag passed to
        // OnEventBoard is true for the 8x8 board.
        view.boardTabs[0] = Tab(engine, ScreenNames.LeaderboardBoard8x8, panel, "8x8", new Vector2(-300, 490), new Vector2(290, 110), ButtonColor.Blue, () => view.OnEventBoard(true));
        view.boardTabs[1] = Tab(engine, ScreenNames.LeaderboardBoard10x10, panel, "10x10", new Vector2(0, 490), new Vector2(290, 110), ButtonColor.Purple, () => view.OnEventBoard(false));
        view.boardTabs[2] = Tab(engine, ScreenNames.LeaderboardToday, panel, "", new Vector2(300, 490), new Vector2(290, 110), ButtonColor.Green, view.OnEventToday, key: "Today");
        (string Name, string Key, LeaderboardView View)[] views =
        [
            (ScreenNames.LeaderboardAll, "TabAll", LeaderboardView.AllPlayers),
            (ScreenNames.LeaderboardFriends, "TabFriends", LeaderboardView.Friends),
            (ScreenNames.LeaderboardMyGames, "TabMyGames", LeaderboardView.MyGames),
            (ScreenNames.LeaderboardStats, "TabStats", LeaderboardView.Statistics),
        ];
        for (var i = 0; i < views.Length; i++)
        {
            // Copied for the click handler. The handlers would all share the loop's i, which is 4
            // after the loop, so reading views[i] on a click would be out of range.
            var v = views[i].View;
            // Centres fall at -342, -114, 114 and 342; with a width of 224 the tabs stand 4 units
            // apart.
            view.viewTabs[i] = Tab(engine, views[i].Name, panel, "", new Vector2(-342 + i * 228, 370), new Vector2(224, 96), ButtonColor.Orange, () => view.OnEventView(v), 38, views[i].Key);
        }

        for (var i = 0; i < LeaderboardPanel.RowCount; i++)
        {
            // Rows are 74 high at a step of 82, so 8 units separate them. Up to eleven fit above
            // the friend controls: row 10 ends at 260 - 820 - 37 = -597, and the controls begin at
            // -605. Check this before raising RowCount.
            view.rows.Add(Row(engine, panel, i, new Vector2(0, 260 - i * 82)));
            var index = i;
            // Uses the copy of i, for the same reason as the view tabs, so each button reports its
            // own row.
            view.rows[i].watch!.AddListener(() => view.OnEventWatch(index));
        }

        // A holder around the add button, handed to the panel as friendControls so that the whole
        // group can be switched with one object.
        var friends = UiKit.Rect(engine, "LeaderboardFriendControls", panel, new Vector2(0, -660), new Vector2(900, 110));
        var add = UiKit.TextButton(engine, ScreenNames.LeaderboardAddFriend, friends.Transform, "", Vector2.Zero, new Vector2(760, 100), ButtonColor.Green, 46).Say("AddFriend");
        add.AddListener(view.OnEventAddFriend);
        view.friendEntry = add.GameObject.AddComponent<TextEntry>();
        view.friendEntry.label = add.Transform.Find(ScreenNames.LeaderboardAddFriend + "Label")!.GameObject.GetComponent<TextLabel>();
        view.friendEntry.maxLength = GameRules.FriendCodeLength;
        // This test is false for spaces, dashes and accented letters, so a code is limited to
        // plain ASCII letters and digits.
        view.friendEntry.accepts = char.IsAsciiLetterOrDigit;
        view.friendEntry.committed = view.CommitFriend;
        view.friendControls = friends;

        view.status = UiKit.Label(engine, ScreenNames.LeaderboardStatus, panel, "", 38, new Vector2(0, -800), new Vector2(900, 60), UiKit.SoftText);
        root.SetActive(false);
        return view;
    }

    /// <summary>
    /// With a key, the caption comes from the string table through Say; without one, the literal
    /// caption stays, as for "8x8". The result is the button's Image because that is what the
    /// panel's tab arrays hold.
    /// </summary>
    private static Image Tab(Engine engine, string name, Transform panel, string caption, Vector2 position, Vector2 size, ButtonColor color, Action click, float fontSize = 56, string? key = null)
    {
        var button = UiKit.TextButton(engine, name, panel, caption, position, size, color, fontSize);
        if (key is not null)
        {
            button.Say(key);
        }
        button.AddListener(click);
        return button.GameObject.GetComponent<Image>()!;
    }

    /// <summary>
    /// Makes one empty line whose children are named after the row, and returns their references
    /// together with the alternative placements the panel can choose from.
    /// </summary>
    private static LeaderboardRow Row(Engine engine, Transform panel, int index, Vector2 position)
    {
        var go = UiKit.Rect(engine, RowName + index, panel, position, new Vector2(900, 74));
        var back = UiKit.AddImage(go, new Color(1, 1, 1, 0.06f), GameArt.Plain, takesHits: false);
        var rank = UiKit.Label(engine, $"{go.Name}Rank", go.Transform, "", 40, new Vector2(-395, 0), new Vector2(90, 70), UiKit.Accent);
        var avatarObject = UiKit.Rect(engine, $"{go.Name}Avatar", go.Transform, new Vector2(-310, 0), new Vector2(64, 64));
        var avatar = UiKit.AddImage(avatarObject, Color.White, null, takesHits: false);
        avatar.PreserveAspect = true;
        var name = UiKit.Label(engine, $"{go.Name}Name", go.Transform, "", 38, new Vector2(-20, 0), new Vector2(500, 70));
        name.Alignment = TextAnchor.MiddleLeft;
        name.Bold = false;
        var score = UiKit.Label(engine, $"{go.Name}Score", go.Transform, "", 42, new Vector2(330, 0), new Vector2(200, 70), UiKit.Accent);
        score.Alignment = TextAnchor.MiddleRight;
        // "Watch": the replay picture, before the score on a player's line; in the avatar's place on the
        // player's own games, which leave it empty.
        var watch = UiKit.IconButton(engine, $"{go.Name}Watch", go.Transform, new Vector2(-310, 0), 66, ButtonColor.Green, ScreenArt.Replay, out _);
        watch.GameObject.SetActive(false);
        // The narrower name keeps its left edge: -20 - 250 and -53 - 217 are both -270. Its right
        // edge moves from 230 to 164, which clears the watch button, 66 wide at 205 and so
        // starting at 172. Change these numbers together. The note placement spans nearly the
        // whole 900 of the row.
        return new LeaderboardRow
        {
            root = go, back = back, rank = rank, avatar = avatar, name = name, score = score, watch = watch,
            watchInAvatar = new Vector2(-310, 0),
            watchBesideScore = new Vector2(205, 0),
            nameWide = (new Vector2(-20, 0), new Vector2(500, 70)),
            nameBesideWatch = (new Vector2(-53, 0), new Vector2(434, 70)),
            note = (Vector2.Zero, new Vector2(860, 70)),
        };
    }
}
