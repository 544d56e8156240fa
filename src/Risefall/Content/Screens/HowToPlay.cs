/*
 * Builds the help card and the menu button that opens it, as one tree of UI objects. Build lays a
 * popup under the canvas, fills its panel with one row per entry of Lines and hides it; Picture
 * then draws each row's illustration from its index. Opening and closing are two click handlers
 * that switch the same popup root on and off. A line and its picture are tied together by position
 * alone, so reordering Lines means reordering the cases in Picture too.
 */
using System.Numerics;
using Risefall.Content.Art;
using Risefall.Platform;

namespace Risefall.Content.Screens;

/// <summary>The "?" control in the main menu's top left corner and the card it opens: a picture and one
/// line for each thing to know, and a control that closes it.</summary>
internal static class HowToPlay
{
    /// <summary>
    /// The label is centred at x 117, so it runs from -235.5 to 469.5, just inside the panel's
    /// right edge at 470. A wider label needs a new centre as well.
    /// </summary>
    public const float TextWidth = 705;
    private const float Row = 172;

    /// <summary>The card's lines, in order, each beside its picture.</summary>
    /// <summary>The string-table keys of the lines, one beside each picture.</summary>
    public static readonly string[] Lines = ["HowToPlay0", "HowToPlay1", "HowToPlay2", "HowToPlay3", "HowToPlay4", "HowToPlay5"];

    public static void Build(Engine engine, Transform canvas, GameObject menu)
    {
        var root = UiKit.PopupRoot(engine, ScreenNames.HowToPlayPopup, canvas);
        var panel = UiKit.Panel(engine, "HowToPlayPanel", root.Transform, new Vector2(940, 1700));
        var ribbon = UiKit.Rect(engine, "HowToPlayTitleRibbon", panel, new Vector2(0, 750), new Vector2(760, 150));
        UiKit.AddImage(ribbon, Color.White, ScreenArt.Ribbon(ButtonColor.Blue), takesHits: false);
        UiKit.Label(engine, "HowToPlayTitle", ribbon.Transform, "", 72, new Vector2(0, 10), new Vector2(620, 130)).Say("HowToPlay");

        for (var i = 0; i < Lines.Length; i++)
        {
            // Rows step down from the top: 550, 378, 206, 34, -138, -310. Pictures are 150 high,
            // so 22 units stay free between them, and the last row ends well above the close
            // button, whose top edge is at -660.
            var y = 550 - i * Row;
            var picture = UiKit.Rect(engine, $"HowToPlayPicture{i}", panel, new Vector2(-345, y), new Vector2(190, 150));
            Picture(engine, picture.Transform, i);
            var line = UiKit.Label(engine, $"HowToPlayLine{i}", panel, "", 36, new Vector2(117, y), new Vector2(TextWidth, 110)).Say(Lines[i]);
            line.Alignment = TextAnchor.MiddleLeft;
        }

        UiKit.TextButton(engine, ScreenNames.HowToPlayClose, panel, "", new Vector2(0, -725), new Vector2(520, 130), ButtonColor.Green, 64).Say("GotIt")
            .AddListener(() => root.SetActive(false));
        root.SetActive(false);

        var open = UiKit.IconButton(engine, ScreenNames.HowToPlay, menu.Transform, new Vector2(100, -100), 130, ButtonColor.Blue, null, out var icon, new Vector2(0, 1));
        // The mark is text, not a picture: the icon's own image stays off.
        icon.Enabled = false;
        // The mark is a child of the icon's object. Only the Image component was switched off
        // above; deactivating the whole object would hide the mark with it.
        var mark = UiKit.Label(engine, ScreenNames.HowToPlay + "Mark", icon.Transform, "?", 92, Vector2.Zero, new Vector2(110, 110));
        mark.GameObject.GetComponent<RectTransform>()!.Stretch();
        open.AddListener(() => root.SetActive(true));
    }

    // Each picture is made of the game's own pictures, laid out in a 230 x 150 box.
    private static void Picture(Engine engine, Transform box, int index)
    {
        void Put(string name, Sprite sprite, Vector2 at, Vector2 size)
        {
            var go = UiKit.Rect(engine, name, box, at, size);
            UiKit.AddImage(go, Color.White, sprite, takesHits: false).PreserveAspect = true;
        }
        // The default case draws the sixth line, index 5, and would also catch later indexes, so a
        // line added to Lines without its own case repeats the combo picture.
        switch (index)
        {
            case 0:
                Put("Block", GameArt.Block(3, 1), new Vector2(-10, 10), new Vector2(190, 64));
                Put("Hand", GameArt.Hand, new Vector2(60, -35), new Vector2(80, 80));
                break;
            case 1:
                // Three blocks laid edge to edge at 35 units a cell: widths 70, 35 and 105 cover
                // -105 to -35, -35 to 0 and 0 to 105.
                Put("Left", GameArt.Block(2, 4), new Vector2(-70, 0), new Vector2(70, 35));
                Put("Middle", GameArt.Block(1, 2), new Vector2(-17.5f, 0), new Vector2(35, 35));
                Put("Right", GameArt.Block(3, 5), new Vector2(52.5f, 0), new Vector2(105, 35));
                break;
            case 2:
                // Both pictures fill the same rectangle, so the chain has to be put second to be
                // drawn over the block.
                Put("Block", GameArt.Block(2, 3), Vector2.Zero, new Vector2(150, 75));
                Put("Chain", GameArt.Chain(2), Vector2.Zero, new Vector2(150, 75));
                break;
            case 3:
                Put("Block", GameArt.SpecialBlock(1), Vector2.Zero, new Vector2(100, 100));
                break;
            case 4:
                Put("Hammer", GameArt.Booster(BoosterIcon.OneBlock), new Vector2(-75, 0), new Vector2(72, 72));
                Put("Sword", GameArt.Booster(BoosterIcon.OneRow), Vector2.Zero, new Vector2(72, 72));
                Put("Move", GameArt.Booster(BoosterIcon.Move), new Vector2(75, 0), new Vector2(72, 72));
                break;
            default:
                Put("Combo", GameArt.Combo(3), Vector2.Zero, new Vector2(230, 90));
                break;
        }
    }
}
