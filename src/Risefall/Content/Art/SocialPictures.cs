/*
 * Draws the leaderboard pictures with Skia: two white glyphs, the round player pictures and the
 * score card. Glyphs and player pictures go through a name-keyed cache, so a repeated request
 * returns the stored sprite until ResetStatics swaps the cache for an empty one. Their painting is
 * handed to Painter.Sprite as a callback, in which a path builder makes a new path and Glyph draws
 * and disposes it. PaintScoreCard stands apart: it draws straight into a bitmap on each call and
 * returns encoded bytes, with nothing cached. InLetters picks between a localized text and a plain
 * fallback, and the combo banners in GameArt use it too.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Risefall.Game.Play;
using Risefall.Game.Social;
using Risefall.Platform;
using SkiaSharp;
using static Risefall.Content.Art.Painter;

namespace Risefall.Content.Art;

/// <summary>The pictures of the leaderboards: the menu's trophy, the share icon, the players' pictures
/// (drawn from their id and picture number) and the score card.</summary>
public static class SocialArt
{
    /// <summary>
    /// Equals the number of ordinary block colours, because the wrapped id indexes Palette.Block.
    /// From 7 on, that lookup returns the special colour.
    /// </summary>
    public const int AvatarColours = 7;
    /// <summary>
    /// PaintAvatar has cases for shapes 0 to 10 and draws the crescent for the rest, so a count
    /// above 12 would give several numbers the same look.
    /// </summary>
    public const int AvatarShapes = Risefall.Social.GameRules.Pictures;

    /// <summary>
    /// Separate from the cache in GameArt, so names need to be unique only among the sprites made
    /// here.
    /// </summary>
    private static ConcurrentDictionary<string, Sprite> cache = new();

    /// <summary>
    /// Replaces the dictionary instead of emptying it; a sprite already handed out stays with its
    /// holder, and the next request makes a new one.
    /// </summary>
    [ResetStatics]
    internal static void ResetStatics() => cache = new ConcurrentDictionary<string, Sprite>();

    /// <summary>
    /// The name must spell out whatever the painter depends on, since a second request with the
    /// same name gets the first sprite. With simultaneous first requests the factory may run twice,
    /// but callers still receive the one stored result.
    /// </summary>
    private static Sprite Get(string name, Func<string, Sprite> make) => cache.GetOrAdd(name, make);

    /// <summary>A white trophy glyph, 96 canvas units square, for a round button.</summary>
    public static Sprite Trophy => Get("icon_trophy", n => Painter.Sprite(n, 192, 192, GameArt.UiPixelsPerUnit, c => Glyph(c, TrophyPath())));

    /// <summary>A white share glyph (three linked dots), 96 canvas units square.</summary>
    public static Sprite ShareIcon => Get("icon_share", n => Painter.Sprite(n, 192, 192, GameArt.UiPixelsPerUnit, c => Glyph(c, SharePath())));

    /// <summary>A player's picture: the colour comes from the id, the shape is the player's choice.</summary>
    public static Sprite Avatar(long playerId, int picture)
    {
        // C#'s % keeps the sign, so the remainder is shifted and reduced again: -3 gives -3, then
        // 4, and 10 gives 3. The cast comes after the reduction, so a large id cannot overflow the
        // int.
        var colour = (int)(((playerId % AvatarColours) + AvatarColours) % AvatarColours);
        // Wrapped the same way, so a picture number out of range still selects a shape; -1 becomes
        // the last one.
        var shape = ((picture % AvatarShapes) + AvatarShapes) % AvatarShapes;
        // The key uses the wrapped numbers, so players with the same colour and shape share a
        // sprite. At 2 x 1.6 = 3.2 pixels per unit, 128 pixels make 40 canvas units.
        return Get($"avatar_{colour}_{shape}", n => Painter.Sprite(n, 128, 128, GameArt.UiPixelsPerUnit * 1.6f, c => PaintAvatar(c, colour, shape)));
    }

    /// <summary>Every fixed picture here, for checks.</summary>
    public static IReadOnlyList<Sprite> All() =>
        [Trophy, ShareIcon, .. Enumerable.Range(0, AvatarShapes).Select(i => Avatar(i, i))];

    /// <summary>
    /// Takes ownership of the path and disposes it after drawing, so callers pass a newly built
    /// one.
    /// </summary>
    private static void Glyph(SKCanvas c, SKPath shape)
    {
        using (shape)
        {
            UiPictures.Glyph(c, shape);
        }
    }

    private static SKPath TrophyPath()
    {
        var path = new SKPath();
        // Cup, handles, stem and base.
        path.MoveTo(52, 34);
        path.LineTo(140, 34);
        path.CubicTo(140, 96, 122, 116, 96, 118);
        path.CubicTo(70, 116, 52, 96, 52, 34);
        path.Close();
        using var handles = new SKPath();
        // Angles run clockwise from the right, so 90 + 180 goes from the bottom through the left
        // to the top, and the other arc mirrors it. Both handles bulge away from the cup.
        handles.AddArc(new SKRect(24, 42, 72, 94), 90, 180);
        handles.AddArc(new SKRect(120, 42, 168, 94), -90, 180);
        using var ring = new SKPath();
        using (var stroke = Stroke(SKColors.White, 12))
        {
            // The arcs are open lines without area; this turns the 12-wide stroke into an outline
            // that can be filled together with the cup.
            stroke.GetFillPath(handles, ring);
        }
        path.AddPath(ring);
        path.AddRect(new SKRect(86, 114, 106, 140));
        path.AddRoundRect(new SKRect(58, 138, 134, 160), 8, 8);
        return path;
    }

    private static SKPath SharePath()
    {
        var path = new SKPath();
        using var links = new SKPath();
        links.MoveTo(62, 96);
        links.LineTo(130, 56);
        links.MoveTo(62, 96);
        links.LineTo(130, 136);
        using (var stroke = Stroke(SKColors.White, 14))
        {
            // GetFillPath replaces what its destination holds, so the link outlines are written
            // first and the dots added afterwards.
            stroke.GetFillPath(links, path);
        }
        path.AddCircle(60, 96, 26);
        path.AddCircle(134, 52, 26);
        path.AddCircle(134, 140, 26);
        return path;
    }

    /// <summary>
    /// Coordinates are for a 128-pixel square centred on 64, 64. Both numbers are expected already
    /// wrapped, as Avatar does.
    /// </summary>
    private static void PaintAvatar(SKCanvas c, int colour, int shape)
    {
        var body = Palette.Block(colour);
        using (var disc = Radial(new SKPoint(54, 46), 80, Shade(body, 0.35f), body, Shade(body, -0.35f)))
        {
            c.DrawCircle(64, 64, 60, disc);
        }
        // Radius 58 with width 5 covers 55.5 to 60.5, which hides the edge of the disc at 60.
        using (var rim = Stroke(WithAlpha(SKColors.White, 0.75f), 5))
        {
            c.DrawCircle(64, 64, 58, rim);
        }
        using var mark = Fill(WithAlpha(SKColors.White, 0.92f));
        switch (shape)
        {
            case 0: c.DrawCircle(64, 64, 24, mark); break;
            case 1: c.DrawRoundRect(new SKRect(40, 40, 88, 88), 8, 8, mark); break;
            case 2: { using var p = Polygon(new SKPoint(64, 34), new SKPoint(92, 86), new SKPoint(36, 86)); c.DrawPath(p, mark); break; }
            case 3: { using var p = Polygon(new SKPoint(64, 32), new SKPoint(94, 64), new SKPoint(64, 96), new SKPoint(34, 64)); c.DrawPath(p, mark); break; }
            case 4: { using var p = Star(64, 66, 32, 14, 5); c.DrawPath(p, mark); break; }
            case 5: { using var ring = Stroke(WithAlpha(SKColors.White, 0.92f), 12); c.DrawCircle(64, 64, 22, ring); break; }
            case 6: c.DrawRect(new SKRect(56, 34, 72, 94), mark); c.DrawRect(new SKRect(34, 56, 94, 72), mark); break;
            case 7: { using var p = Star(64, 64, 30, 30, 6, 0); c.DrawPath(p, mark); break; }
            case 8: c.DrawCircle(48, 64, 13, mark); c.DrawCircle(80, 64, 13, mark); break;
            // Bars 10 high at steps of 18: 40 to 50, 58 to 68 and 76 to 86.
            case 9: for (var i = 0; i < 3; i++) { c.DrawRoundRect(new SKRect(36, 40 + i * 18, 92, 50 + i * 18), 5, 5, mark); } break;
            case 10: { using var p = Star(64, 64, 32, 10, 4, 0); c.DrawPath(p, mark); break; }
            default:
            {
                // Shape 11 and above: the second circle, shifted right and up, is cut from the
                // first and leaves a crescent open to the upper right.
                using var moon = new SKPath();
                moon.AddCircle(64, 64, 28);
                using var bite = new SKPath();
                bite.AddCircle(78, 56, 24);
                using var crescent = moon.Op(bite, SKPathOp.Difference);
                c.DrawPath(crescent, mark);
                break;
            }
        }
    }

    /// <summary>The score card as PNG bytes: the final board, the score, the board's name and the date.</summary>
    public static byte[] PaintScoreCard(ScoreCard card)
    {
        const int width = 1080;
        const int height = 1350;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        // This block closes the canvas before the bitmap is read for encoding below.
        using (var c = new SKCanvas(bitmap))
        {
            using (var back = Vertical(new SKRect(0, 0, width, height), Rgb(0x23306E), Rgb(0x0E1336)))
            {
                c.DrawRect(new SKRect(0, 0, width, height), back);
            }
            var gold = Rgb(0xFFD531);
            var white = SKColors.White;
            var ink = Rgb(Palette.Ink);
            BubbleFont.Draw(c, "RISEFALL", width / 2f, 95, 90, white, Rgb(0xC9D6FF), ink);
            // In the game's language where the picture's letters can write it (they are A to Z, digits, - and .).
            var date = InLetters(card.Date.ToString("d", card.Culture), card.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            BubbleFont.Draw(c, $"{card.BoardName} - {date}", width / 2f, 195, 46, Rgb(0xB9C3E8), Rgb(0x9AA6D6), ink);

            var cols = card.Board.Width;
            var rows = card.Board.Height;
            // The tighter side sets the size of the square cells: 10 x 10 gives min(82, 76) = 76,
            // and 8 x 8 gives min(102.5, 95) = 95.
            var cell = Math.Min(820f / cols, 760f / rows);
            var left = (width - cell * cols) / 2;
            var top = 260f;
            using (var frame = Fill(WithAlpha(SKColors.Black, 0.35f)))
            {
                c.DrawRoundRect(new SKRect(left - 14, top - 14, left + cell * cols + 14, top + cell * rows + 14), 24, 24, frame);
            }
            using (var empty = Fill(WithAlpha(SKColors.White, 0.06f)))
            {
                for (var y = 0; y < rows; y++)
                {
                    for (var x = 0; x < cols; x++)
                    {
                        c.DrawRoundRect(new SKRect(left + x * cell + 3, top + y * cell + 3, left + (x + 1) * cell - 3, top + (y + 1) * cell - 3), 8, 8, empty);
                    }
                }
            }
            foreach (var block in card.Board.Blocks)
            {
                // Board rows count up from the bottom while the canvas counts down, hence the
                // flip: with 10 rows, Y 0 lands in the tenth row drawn and Y 9 in the first.
                var r = new SKRect(left + block.X * cell + 4, top + (rows - 1 - block.Y) * cell + 4,
                    left + (block.X + block.Width) * cell - 4, top + (rows - block.Y) * cell - 4);
                // Special is tested first, so the ColorId of a special block has no effect here.
                var colour = block.Special ? Rgb(Palette.Special) : Palette.Block(block.ColorId);
                using (var body = Vertical(r, Shade(colour, 0.25f), colour, Shade(colour, -0.3f)))
                {
                    c.DrawRoundRect(r, 12, 12, body);
                }
                if (block.Chained)
                {
                    using var chain = Stroke(WithAlpha(Rgb(0xE9EEF8), 0.9f), 6);
                    c.DrawLine(r.Left + 8, r.MidY, r.Right - 8, r.MidY, chain);
                }
            }
            // Follows the board's real height. The grid is at most 760 high, so this is at most
            // 1105 and the number below it at most 1200, inside the 1350 of the card.
            var scoreY = top + cell * rows + 85;
            BubbleFont.Draw(c, InLetters(card.ScoreCaption.ToUpper(card.Culture), "SCORE"), width / 2f, scoreY, 50, Rgb(0xB9C3E8), Rgb(0x9AA6D6), ink);
            // If the font lacks the culture's group separator, the whole number falls back to
            // plain digits, 12345 for instance, instead of losing a character.
            BubbleFont.Draw(c, InLetters(card.Score.ToString("N0", card.Culture), card.Score.ToString(CultureInfo.InvariantCulture)), width / 2f, scoreY + 95, 100, gold, Rgb(0xFFA51F), ink);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Copies the bytes out, so the result outlives the Skia data disposed on return.
        return data.ToArray();
    }

    /// <summary><paramref name="text"/> when the picture's letters draw all of it, else <paramref name="fallback"/>.</summary>
    internal static string InLetters(string text, string fallback) => text.All(BubbleFont.Has) ? text : fallback;
}
