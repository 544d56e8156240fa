using Risefall.Game.Play;
using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>
/// The best scores in view: each board's best under its choice on the main menu, and "New best!" on the
/// game-over popup when the game beat the best its board had when the game began (a score of 0 marks the
/// start of every game, so the best is taken then).
/// </summary>
public sealed class BestScores : Behaviour
{
    public TextLabel? best8x8;
    public TextLabel? best10x10;
    public static BestScores? instance;

    private int bestAtStart;
    private int shown8x8 = -1;
    private int shown10x10 = -1;

    /// <summary>The game that ended beat the best of its board.</summary>
    public bool BeatBest => DataInGame.CurrentScore > bestAtStart;

    [ResetStatics]
    internal static void ResetStatics() => instance = null;

    protected internal override void Awake()
    {
        instance = this;
        Language.Changed += ShowAgain;
    }

    protected internal override void OnDestroy() => Language.Changed -= ShowAgain;

    // The next frame writes both captions again, in the new language.
    private void ShowAgain() => shown8x8 = shown10x10 = -1;

    protected internal override void Update()
    {
        if (shown8x8 != DataInGame.BestScore8x8 && best8x8 is not null)
        {
            shown8x8 = DataInGame.BestScore8x8;
            best8x8.Text = Caption(shown8x8);
        }
        if (shown10x10 != DataInGame.BestScore10x10 && best10x10 is not null)
        {
            shown10x10 = DataInGame.BestScore10x10;
            best10x10.Text = Caption(shown10x10);
        }
        if (PlayingController.instance is { currentScore: 0 })
        {
            bestAtStart = PopupController.isBoard8x8 ? DataInGame.BestScore8x8 : DataInGame.BestScore10x10;
        }
    }

    private static string Caption(int best) => best > 0 ? GameText.Format("BestOnBoard", GameText.Number(best)) : GameText.Get("BestNone");
}

/// <summary>On the game-over popup: shows its "New best!" tag, or not, the moment the popup opens.</summary>
public sealed class NewBestTag : Behaviour
{
    /// <summary>Degrees the tag is turned by.</summary>
    public const float Tilt = 4f;

    public GameObject? tag;

    protected internal override void OnEnable() => tag?.SetActive(BestScores.instance?.BeatBest == true);
}
