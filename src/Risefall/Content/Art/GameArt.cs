using System.Collections.Concurrent;
using System.Numerics;
using Risefall.Platform;

namespace Risefall.Content.Art;

/// <summary>
/// Every picture of the game, painted in code. Sprites are made on first request and kept; their pixels
/// are painted only when a drawing host asks (or <see cref="PaintAll"/> runs). World pictures use
/// <see cref="CellPixels"/> pixels per world unit (one board cell); UI pictures use
/// <see cref="UiPixelsPerUnit"/> pixels per canvas unit, so both stay sharp on a 4K screen.
/// </summary>
public static class GameArt
{
    public const int CellPixels = 128;
    public const float UiPixelsPerUnit = 2f;

    /// <summary>Ordinary block colours; colour ids 0 to ColorCount - 1. The special block uses id ColorCount.</summary>
    public static int ColorCount => Palette.BlockColorCount;

    /// <summary>Colour id of the special block's pieces and outline.</summary>
    public static int SpecialColorId => ColorCount;

    public const int CrackCount = 4;
    public const int PiecesPerColor = 4;
    public const int ChainPieceCount = 3;

    /// <summary>Combo pictures run from a combo of 2 up to this; higher combos use the last.</summary>
    public static int MaxComboPicture => 1 + UiPictures.ComboPictureCount;

    private static ConcurrentDictionary<string, Sprite> cache = new();

    [ResetStatics]
    internal static void ResetStatics() => cache = new ConcurrentDictionary<string, Sprite>();

    private static Sprite Get(string name, Func<string, Sprite> make) => cache.GetOrAdd(name, make);

    // ---- board ----

    /// <summary>A block of width 1 to 5 in colour 0 to ColorCount - 1; the special id gives the special picture.</summary>
    public static Sprite Block(int width, int colorIndex)
    {
        CheckWidth(width);
        if (colorIndex == SpecialColorId)
        {
            return SpecialBlock(width);
        }
        if (colorIndex < 0 || colorIndex >= ColorCount)
        {
            throw new ArgumentOutOfRangeException(nameof(colorIndex), colorIndex, $"colours run 0 to {ColorCount}");
        }
        return Get($"block{width}_{colorIndex}", n =>
            Painter.Sprite(n, width * CellPixels, CellPixels, CellPixels, c => BoardPictures.Block(c, width, colorIndex)));
    }

    public static Sprite SpecialBlock(int width)
    {
        CheckWidth(width);
        return Get($"block{width}_special", n =>
            Painter.Sprite(n, width * CellPixels, CellPixels, CellPixels, c => BoardPictures.Special(c, width)));
    }

    /// <summary>The picture list of one width in colour-id order, the special picture last.</summary>
    public static IReadOnlyList<Sprite> BlockList(int width) =>
        Enumerable.Range(0, ColorCount).Select(i => Block(width, i)).Append(SpecialBlock(width)).ToArray();

    /// <summary>The chain drawn over a chained block, the same size as the block's picture.</summary>
    public static Sprite Chain(int width)
    {
        CheckWidth(width);
        return Get($"chain{width}", n =>
            Painter.Sprite(n, width * CellPixels, CellPixels, CellPixels, c => BoardPictures.Chain(c, width)));
    }

    /// <summary>Flying pieces of a broken chain: a link, a flat link, a bent half.</summary>
    public static Sprite ChainPiece(int index) => Get($"chain_piece{index}", n =>
        Painter.Sprite(n, 48, 48, CellPixels, c => BoardPictures.ChainPiece(c, index % ChainPieceCount, 48)));

    public static IReadOnlyList<Sprite> ChainPieces =>
        Enumerable.Range(0, ChainPieceCount).Select(ChainPiece).ToArray();

    /// <summary>The glowing outline the tutorial puts round the block to move; a little larger than the block.</summary>
    public static Sprite TutorialOutline(int width)
    {
        CheckWidth(width);
        const int pad = 24;
        return Get($"tutorial_outline{width}", n =>
            Painter.Sprite(n, width * CellPixels + 2 * pad, CellPixels + 2 * pad, CellPixels,
                c => BoardPictures.TutorialOutline(c, width, pad)));
    }

    /// <summary>A cell of the board background; the two boards have their own tint.</summary>
    public static Sprite Cell(bool board8x8) => Get(board8x8 ? "cell8x8" : "cell10x10", n =>
        Painter.Sprite(n, CellPixels, CellPixels, CellPixels, c => BoardPictures.CellTile(c, board8x8)));

    /// <summary>The warning glow of a row; nine-sliced, draw it with a size (width x 1 cells).</summary>
    public static Sprite DangerHighlight => Get("danger", n =>
        Painter.Sprite(n, 256, CellPixels, CellPixels, c => BoardPictures.Danger(c, 256, CellPixels),
            border: new Vector4(40, 40, 40, 40)));

    /// <summary>The bar under a dragged block; nine-sliced, draw it with a size (about width x 0.15).</summary>
    public static Sprite MoveGuideBar => Get("move_guide", n =>
        Painter.Sprite(n, 128, 32, CellPixels * 1.6f, c => BoardPictures.GuideBar(c, 128, 32),
            border: new Vector4(16, 0, 16, 0)));

    /// <summary>Landing outline of an ordinary block; white, tinted by <see cref="AllowedColor"/>; nine-sliced
    /// (draw it with the block's size).</summary>
    public static Sprite LandingOutline => Get("landing", n =>
        Painter.Sprite(n, CellPixels, CellPixels, CellPixels, c => BoardPictures.LandingOutline(c, CellPixels, false),
            border: new Vector4(44, 44, 44, 44)));

    /// <summary>Landing outline of a special block, in its own colours (draw it untinted); nine-sliced.</summary>
    public static Sprite SpecialLandingOutline => Get("landing_special", n =>
        Painter.Sprite(n, CellPixels, CellPixels, CellPixels, c => BoardPictures.LandingOutline(c, CellPixels, true),
            border: new Vector4(44, 44, 44, 44)));

    /// <summary>The keyboard's focus round a block; nine-sliced, draw it a little larger than the block.</summary>
    public static Sprite FocusRing => Get("focus_ring", n =>
        Painter.Sprite(n, CellPixels, CellPixels, CellPixels, c => BoardPictures.FocusRing(c, CellPixels),
            border: new Vector4(44, 44, 44, 44)));

    /// <summary>The same ring round a focused control of the screens; nine-sliced in canvas units.</summary>
    public static Sprite UiFocusRing => Get("ui_focus_ring", n =>
        Painter.Sprite(n, CellPixels, CellPixels, 1f, c => BoardPictures.FocusRing(c, CellPixels),
            border: new Vector4(44, 44, 44, 44)));

    /// <summary>The game's "allowed" colour, the green of PLAY and of the move booster: the tint of the landing
    /// outlines whatever the block's colour (a red block's places in red read as "not allowed").</summary>
    public static Color AllowedColor => Color.FromRgb(Palette.Allowed);

    /// <summary>The frame behind a board; nine-sliced, draw it with the board's size plus a margin.</summary>
    public static Sprite BoardFrame => Get("board_frame", n =>
        Painter.Sprite(n, 192, 192, CellPixels, c => BoardPictures.Frame(c, 192), border: new Vector4(64, 64, 64, 64)));

    // ---- tools and effects ----

    /// <summary>The tutorial hand; its pivot is the tip of the pointing finger. One cell tall.</summary>
    public static Sprite Hand => Get("hand", n =>
    {
        var tip = ToolPictures.HandTip;
        return Painter.Sprite(n, 256, 256, 256, c => ToolPictures.Hand(c, 1f), pivot: new Vector2(tip.X / 256f, 1 - tip.Y / 256f));
    });

    /// <summary>The hammer booster's mallet, head up; its pivot is the grip, for the swing.</summary>
    public static Sprite Hammer => Get("hammer", n =>
        Painter.Sprite(n, 256, 256, 192, c => ToolPictures.Hammer(c, 1f), pivot: new Vector2(0.5f, 0.12f)));

    /// <summary>The row booster's sword, pointing right, 3.2 cells long.</summary>
    public static Sprite Sword => Get("sword", n =>
        Painter.Sprite(n, 512, 128, 160, c => ToolPictures.Sword(c, 512, 128)));

    /// <summary>One shard of a broken block of a colour (the special id included).</summary>
    public static Sprite BreakPiece(int colorIndex, int variant = 0) => Get($"piece{colorIndex}_{variant}", n =>
        Painter.Sprite(n, 48, 48, CellPixels, c => BoardPictures.Piece(c, colorIndex, variant % PiecesPerColor, 48)));

    /// <summary>The shard textures of a colour id; the last one is never drawn by the break effect.</summary>
    public static IReadOnlyList<Sprite> BreakPieces(int colorIndex) =>
        Enumerable.Range(0, PiecesPerColor).Select(v => BreakPiece(colorIndex, v)).ToArray();

    public static Sprite Crack(int index) => Get($"crack{index}", n =>
        Painter.Sprite(n, CellPixels, CellPixels, CellPixels, c => BoardPictures.Crack(c, index, CellPixels)));

    /// <summary>The crack textures; the last one is never drawn by the break effect.</summary>
    public static IReadOnlyList<Sprite> Cracks => Enumerable.Range(0, CrackCount).Select(Crack).ToArray();

    /// <summary>A soft round dot for sparks, blasts and dust.</summary>
    public static Sprite Spark => Get("spark", n => Painter.Sprite(n, 64, 64, CellPixels, c => UiPictures.Dot(c, 64)));

    /// <summary>A four-pointed twinkle.</summary>
    public static Sprite Sparkle => Get("sparkle", n => Painter.Sprite(n, 96, 96, CellPixels, c => UiPictures.Sparkle(c, 96)));

    /// <summary>Plain white, for tinted rectangles.</summary>
    public static Sprite Plain => Get("plain", n => Painter.Sprite(n, 4, 4, 4, c => c.Clear(SkiaSharp.SKColors.White)));

    // ---- screens ----

    /// <summary>A combo picture for a combo of 2 or more; combos above <see cref="MaxComboPicture"/> share the last.
    /// Its word is the present language's where the picture's letters can write it, else the English one.</summary>
    public static Sprite Combo(int n)
    {
        var k = Math.Clamp(n, 2, MaxComboPicture);
        var english = UiPictures.ComboWords[Math.Min(k - 2, UiPictures.ComboWords.Length - 1)];
        var word = SocialArt.InLetters(Risefall.Game.Screens.GameText.Get($"Combo{k - 2}").ToUpper(Risefall.Game.Screens.GameText.Culture), english);
        var key = word == english ? $"combo{k}" : $"combo{k}_{word}";
        return Get(key, name => Painter.Sprite(name, 1024, 400, UiPixelsPerUnit, c => UiPictures.Combo(c, k, 1024, 400, word)));
    }

    /// <summary>The combo pictures in order: entry 0 for a combo of 2.</summary>
    public static IReadOnlyList<Sprite> ComboPictures =>
        Enumerable.Range(2, MaxComboPicture - 1).Select(Combo).ToArray();

    /// <summary>A white icon, 96 canvas units square, readable on any button.</summary>
    public static Sprite Icon(IconKind kind) => Get($"icon_{kind}", n =>
        Painter.Sprite(n, 192, 192, UiPixelsPerUnit, c => UiPictures.Icon(c, kind, 192)));

    public static Sprite SoundOn => Icon(IconKind.SoundOn);
    public static Sprite SoundOff => Icon(IconKind.SoundOff);
    public static Sprite MusicOn => Icon(IconKind.MusicOn);
    public static Sprite MusicOff => Icon(IconKind.MusicOff);
    public static Sprite Pause => Icon(IconKind.Pause);
    public static Sprite Replay => Icon(IconKind.Replay);
    public static Sprite Home => Icon(IconKind.Home);
    public static Sprite Play => Icon(IconKind.Play);
    public static Sprite Close => Icon(IconKind.Close);
    public static Sprite Gear => Icon(IconKind.Gear);
    public static Sprite Video => Icon(IconKind.Video);
    public static Sprite StarIcon => Icon(IconKind.Star);
    public static Sprite Crown => Icon(IconKind.Crown);

    /// <summary>A booster's round badge, 128 canvas units square.</summary>
    public static Sprite Booster(BoosterIcon kind) => Get($"booster_{kind}", n =>
        Painter.Sprite(n, 256, 256, UiPixelsPerUnit, c => UiPictures.Booster(c, kind, 256)));

    /// <summary>A glossy rounded button, nine-sliced (borders 30 canvas units); draw it at any size.</summary>
    public static Sprite Button(ButtonColor color) => Get($"button_{color}", n =>
        Painter.Sprite(n, 256, 160, UiPixelsPerUnit, c => UiPictures.Button(c, Painter.Rgb(Palette.Buttons[(int)color]), 256, 160),
            border: new Vector4(60, 64, 60, 60)));

    /// <summary>A round candy button, 96 canvas units across, to carry an icon.</summary>
    public static Sprite RoundButton(ButtonColor color) => Get($"round_{color}", n =>
        Painter.Sprite(n, 192, 192, UiPixelsPerUnit, c =>
            UiPictures.RoundCandy(c, new SkiaSharp.SKPoint(96, 92), 86, Painter.Rgb(Palette.Buttons[(int)color]))));

    /// <summary>The popup panel, nine-sliced (borders 60 canvas units).</summary>
    public static Sprite Panel => Get("panel", n =>
        Painter.Sprite(n, 320, 320, UiPixelsPerUnit, c => UiPictures.Panel(c, 320), border: new Vector4(120, 120, 120, 120)));

    /// <summary>A ribbon for a popup's title, 192 x 64 canvas units at rest; nine-sliced across, so draw it
    /// wider for a longer title.</summary>
    public static Sprite Ribbon(ButtonColor color) => Get($"ribbon_{color}", n =>
        Painter.Sprite(n, 384, 128, UiPixelsPerUnit, c => UiPictures.Ribbon(c, Painter.Rgb(Palette.Buttons[(int)color]), 384, 128),
            border: new Vector4(96, 0, 96, 0)));

    /// <summary>A dark translucent pill behind labels, nine-sliced.</summary>
    public static Sprite Pill => Get("pill", n =>
        Painter.Sprite(n, 192, 96, UiPixelsPerUnit, c => UiPictures.Pill(c, 192, 96), border: new Vector4(46, 40, 46, 40)));

    /// <summary>The title, 512 x 220 canvas units.</summary>
    public static Sprite Logo => Get("logo", n =>
        Painter.Sprite(n, 1024, 440, UiPixelsPerUnit, c => UiPictures.Logo(c, 1024, 440)));

    /// <summary>The countdown ring, 192 canvas units across; use a radial fill.</summary>
    public static Sprite GaugeRing => Get("gauge", n =>
        Painter.Sprite(n, 384, 384, UiPixelsPerUnit, c => UiPictures.Gauge(c, 384, false)));

    /// <summary>The dim track under the countdown ring.</summary>
    public static Sprite GaugeBack => Get("gauge_back", n =>
        Painter.Sprite(n, 384, 384, UiPixelsPerUnit, c => UiPictures.Gauge(c, 384, true)));

    /// <summary>The night-blue backdrop; stretch it over the screen.</summary>
    public static Sprite Background => Get("background", n =>
        Painter.Sprite(n, 288, 512, 1, c => UiPictures.Background(c, 288, 512)));

    /// <summary>Every picture of the catalogue, for painting ahead and for checks.</summary>
    public static IReadOnlyList<Sprite> All()
    {
        var list = new List<Sprite>();
        for (var w = 1; w <= 5; w++)
        {
            list.AddRange(BlockList(w));
            list.Add(Chain(w));
            list.Add(TutorialOutline(w));
        }
        list.AddRange(ChainPieces);
        list.Add(Cell(true));
        list.Add(Cell(false));
        list.AddRange([DangerHighlight, MoveGuideBar, LandingOutline, SpecialLandingOutline, BoardFrame, Hand, Hammer, Sword]);
        for (var id = 0; id <= ColorCount; id++)
        {
            list.AddRange(BreakPieces(id));
        }
        list.AddRange(Cracks);
        list.AddRange([Spark, Sparkle, Plain, FocusRing, UiFocusRing]);
        list.AddRange(ComboPictures);
        list.AddRange(Enum.GetValues<IconKind>().Select(Icon));
        list.AddRange(Enum.GetValues<BoosterIcon>().Select(Booster));
        list.AddRange(Enum.GetValues<ButtonColor>().Select(Button));
        list.AddRange(Enum.GetValues<ButtonColor>().Select(RoundButton));
        list.AddRange(Enum.GetValues<ButtonColor>().Select(Ribbon));
        list.AddRange([Panel, Pill, Logo, GaugeRing, GaugeBack, Background]);
        return list;
    }

    /// <summary>Paints every picture not yet painted, in parallel (painting is pure). Returns the number painted.</summary>
    public static int PaintAll()
    {
        var todo = All().Select(s => s.Image).Distinct().Where(i => !i.IsPainted).ToArray();
        Parallel.ForEach(todo, image => _ = image.Pixels);
        return todo.Length;
    }

    private static void CheckWidth(int width)
    {
        if (width is < 1 or > 5)
        {
            throw new ArgumentOutOfRangeException(nameof(width), width, "blocks are 1 to 5 cells wide");
        }
    }
}
