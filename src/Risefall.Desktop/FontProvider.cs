using System.Diagnostics;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Risefall.Platform;

namespace Risefall.Desktop;

/// <summary>
/// Finds the game's fonts at run time and draws and measures text with them: the chosen file, then the
/// usual folders of each OS, then the system's sans-serif through fontconfig (a process to start, so only
/// when the usual files are missing). With none of those the built-in block font is used, so a missing font
/// never stops the game.
/// </summary>
public sealed class FontProvider : ITextMeasure
{
    /// <summary>Text is rasterised at whole pixel sizes; above this it would fill the glyph atlas.</summary>
    private const int MaxPixelSize = 512;

    /// <summary>The largest font files (CJK collections) are a few tens of megabytes.</summary>
    public const long MaxFontFileBytes = 64L * 1024 * 1024;

    private readonly FontSystem? bold;
    private readonly Lazy<FontSystem?> regular;
    private readonly List<string> notes;

    // The faces of each font system, for asking which characters it can draw.
    private readonly Dictionary<FontSystem, List<StbTrueTypeSharp.StbTrueType.stbtt_fontinfo>> faces = new();

    private FontProvider(FontSystem? bold, Func<FontProvider, FontSystem?> regular, List<string> notes)
    {
        this.bold = bold;
        this.regular = new Lazy<FontSystem?>(() => regular(this));
        this.notes = notes;
    }

    /// <summary>Which fonts are in use, for the log.</summary>
    public string Description => string.Join("; ", notes);

    public bool UsesBuiltInFont => bold is null;

    public static FontProvider Create(string? fontFile)
    {
        var notes = new List<string>();
        var boldPath = FirstLoadable(Candidates(fontFile, bold: true), notes, out var boldSystem, out var boldFace);
        if (boldSystem is null)
        {
            notes.Add("no font file found; using the built-in block font");
            return new FontProvider(null, _ => null, notes);
        }
        notes.Add($"bold font {boldPath}");
        // An explicit font serves both weights. Otherwise the regular face is looked for when first asked.
        if (!string.IsNullOrWhiteSpace(fontFile))
        {
            var only = new FontProvider(boldSystem, _ => boldSystem, notes);
            only.faces[boldSystem] = [boldFace!];
            return only;
        }
        var provider = new FontProvider(boldSystem, self =>
        {
            var path = FirstLoadable(Candidates(null, bold: false).Where(p => p != boldPath), new List<string>(), out var system, out var face);
            notes.Add(system is null ? "regular text in the bold font" : $"regular font {path}");
            if (system is null)
            {
                return boldSystem;
            }
            self.faces[system] = [face!];
            return system;
        }, notes);
        provider.faces[boldSystem] = [boldFace!];
        return provider;
    }

    // The systems whose fallback has been looked for: it is read only once a text needs it (the CJK
    // collections are tens of megabytes, and most players never see a character the main font lacks).
    private readonly HashSet<FontSystem> fallbackTried = new();

    /// <summary>Before <paramref name="text"/> is measured or drawn: adds the fallback font when the main one
    /// lacks one of its characters. Only characters beyond ASCII are looked up.</summary>
    private void NeedFallbackFor(FontSystem system, string text, bool bold)
    {
        if (fallbackTried.Contains(system))
        {
            return;
        }
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] < 128)
            {
                continue;
            }
            int c;
            if (char.IsSurrogatePair(text, i))
            {
                c = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                // A lone half of a pair names no character.
                continue;
            }
            else
            {
                c = text[i];
            }
            if (StbTrueTypeSharp.StbTrueType.stbtt_FindGlyphIndex(faces[system][0], c) == 0)
            {
                fallbackTried.Add(system);
                AddFallback(system, bold);
                return;
            }
        }
    }

    /// <summary>Adds a CJK font behind the main one, for the characters it lacks (Japanese among them).</summary>
    private void AddFallback(FontSystem system, bool bold)
    {
        foreach (var path in FallbackCandidates(bold, FallbackFiles(bold), FontConfigMatch).Distinct())
        {
            var file = BoundedFile.Read(path, MaxFontFileBytes);
            if (!file.Ok || FontCollection.Face(file.Bytes, 0) is not { } data)
            {
                continue;
            }
            var face = StbTrueTypeSharp.StbTrueType.CreateFont(data, 0);
            if (face is null)
            {
                notes.Add($"fallback font {path} unusable");
                continue;
            }
            try
            {
                system.AddFont(data);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or NotSupportedException)
            {
                notes.Add($"fallback font {path} unusable ({e.GetType().Name})");
                continue;
            }
            faces[system].Add(face);
            notes.Add($"{(bold ? "bold" : "regular")} fallback font {path}");
            return;
        }
    }

    /// <summary>
    /// The pixel size text of the asked size is rasterised at: exact up to 24 pixels, above that the nearest
    /// of a series 4% apart, drawn scaled by the small rest. Text whose size is animated would otherwise put
    /// a new set of glyphs in the atlas for every frame's size; a scale of a few percent does not show.
    /// </summary>
    public static int PixelSize(float size)
    {
        if (size <= 24)
        {
            return Math.Clamp((int)MathF.Round(size), 1, 24);
        }
        var step = MathF.Round(MathF.Log(size / 24f) / MathF.Log(1.04f));
        return Math.Clamp((int)MathF.Round(24f * MathF.Pow(1.04f, step)), 24, MaxPixelSize);
    }

    public float Measure(string text, float fontSize, bool isBold) =>
        string.IsNullOrEmpty(text) || fontSize <= 0 ? 0 : MeasurePixels(text, fontSize, isBold).X;

    /// <summary>Width and line-box height of the text at the pixel size.</summary>
    public Vector2 MeasurePixels(string text, float pixelSize, bool isBold)
    {
        var system = isBold ? bold : regular.Value;
        if (system is null)
        {
            return BitmapFont.Measure(text, PixelSize(pixelSize));
        }
        NeedFallbackFor(system, text, isBold);
        var rasterised = PixelSize(pixelSize);
        var font = system.GetFont(rasterised);
        var size = font.MeasureString(text);
        return new Vector2(size.X, Math.Max(size.Y, font.LineHeight)) * (pixelSize / rasterised);
    }

    /// <summary>Height of a capital letter drawn at the pixel size: what a reader sees as the text's size.</summary>
    public float CapHeight(float pixelSize, bool isBold)
    {
        var system = isBold ? bold : regular.Value;
        var rasterised = PixelSize(pixelSize);
        if (system is null)
        {
            return BitmapFont.Measure("H", rasterised).Y * (pixelSize / rasterised);
        }
        var glyphs = system.GetFont(rasterised).GetGlyphs("H", Vector2.Zero);
        return glyphs.Count == 0 ? 0 : glyphs[0].Bounds.Height * (pixelSize / rasterised);
    }

    /// <summary>True when one of the fonts in use has a glyph for the character (else it would draw as a
    /// space). The built-in font draws what <see cref="BitmapFont"/> knows.</summary>
    public bool CanDraw(int codepoint, bool isBold)
    {
        var system = isBold ? bold : regular.Value;
        if (system is null)
        {
            return codepoint <= char.MaxValue && BitmapFont.HasGlyph((char)codepoint);
        }
        NeedFallbackFor(system, char.ConvertFromUtf32(codepoint), isBold);
        foreach (var face in faces[system])
        {
            if (StbTrueTypeSharp.StbTrueType.stbtt_FindGlyphIndex(face, codepoint) != 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Draws the text with the point <paramref name="origin"/> of its box (pixels from its top-left
    /// corner) at <paramref name="position"/>, turned by <paramref name="radians"/> clockwise on the screen.
    /// The built-in font does not turn.</summary>
    internal void Draw(DrawList batch, Texture2D white, string text, Vector2 position, float pixelSize, bool isBold,
        Microsoft.Xna.Framework.Color color, float radians = 0, Vector2 origin = default, FrameSignature? signature = null)
    {
        if (signature is not null)
        {
            signature.Add(text);
            signature.Add(position);
            signature.Add(pixelSize);
            signature.Add(isBold ? 1 : 0);
            signature.Add(color);
            signature.Add(radians);
            signature.Add(origin);
        }
        var system = isBold ? bold : regular.Value;
        if (system is null)
        {
            BitmapFont.Draw(batch, white, text, position - origin, PixelSize(pixelSize), color);
            return;
        }
        NeedFallbackFor(system, text, isBold);
        var rasterised = PixelSize(pixelSize);
        var k = pixelSize / rasterised;
        // The origin is in the text's own (unscaled) pixels.
        system.GetFont(rasterised).DrawText(batch, text, position, color, radians, origin / k, new Vector2(k, k));
    }

    private static string? FirstLoadable(IEnumerable<string> candidates, List<string> notes, out FontSystem? system,
        out StbTrueTypeSharp.StbTrueType.stbtt_fontinfo? face)
    {
        foreach (var path in candidates.Distinct())
        {
            // Only a regular file is read, and within a bound: a FIFO would hang the start, a device never ends.
            var file = BoundedFile.Read(path, MaxFontFileBytes);
            if (file.Status == BoundedFileStatus.Missing)
            {
                continue;
            }
            if (!file.Ok)
            {
                notes.Add($"font {path} unusable ({file.Problem})");
                continue;
            }
            try
            {
                var data = FontCollection.Face(file.Bytes, 0) ?? throw new ArgumentException("no face in the collection");
                var s = new FontSystem(new FontSystemSettings { TextureWidth = 512, TextureHeight = 512 });
                s.AddFont(data);
                // Loading is lazy; a glyph proves the file is a font we can read.
                s.GetFont(16).MeasureString("0");
                face = StbTrueTypeSharp.StbTrueType.CreateFont(data, 0) ?? throw new ArgumentException("not a font");
                system = s;
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or IndexOutOfRangeException or NotSupportedException)
            {
                notes.Add($"font {path} unusable ({e.GetType().Name})");
            }
        }
        system = null;
        face = null;
        return null;
    }

    private static IEnumerable<string> Candidates(string? explicitFile, bool bold) =>
        Candidates(explicitFile, bold, UsualFiles(bold), FontConfigMatch);

    /// <summary>The font files to try, in order. Lazy: fontconfig is asked only once every usual file has been
    /// passed over, as starting it costs tens of milliseconds of the start.</summary>
    internal static IEnumerable<string> Candidates(string? explicitFile, bool bold, IEnumerable<string> usualFiles, Func<string, string?> fontConfig)
    {
        if (!string.IsNullOrWhiteSpace(explicitFile))
        {
            yield return Path.GetFullPath(explicitFile);
        }
        foreach (var p in usualFiles)
        {
            yield return p;
        }
        if (fontConfig(bold ? "sans-serif:bold" : "sans-serif") is { } matched)
        {
            yield return matched;
        }
    }

    /// <summary>The CJK fonts to put behind the main one, in order: the usual files, then fontconfig's
    /// answer for Japanese (asked only once the usual files are passed over).</summary>
    internal static IEnumerable<string> FallbackCandidates(bool bold, IEnumerable<string> usualFiles, Func<string, string?> fontConfig)
    {
        foreach (var p in usualFiles)
        {
            yield return p;
        }
        if (fontConfig(bold ? "sans-serif:lang=ja:bold" : "sans-serif:lang=ja") is { } matched)
        {
            yield return matched;
        }
    }

    private static IEnumerable<string> FallbackFiles(bool bold)
    {
        if (OperatingSystem.IsWindows())
        {
            var dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            return new[] { bold ? "YuGothB.ttc" : "YuGothR.ttc", "msgothic.ttc" }.Select(f => Path.Combine(dir, f));
        }
        if (OperatingSystem.IsMacOS())
        {
            return new[] { bold ? "/System/Library/Fonts/ヒラギノ角ゴシック W6.ttc" : "/System/Library/Fonts/ヒラギノ角ゴシック W3.ttc" };
        }
        var weight = bold ? "Bold" : "Regular";
        var roots = new[] { "/usr/share/fonts", "/usr/local/share/fonts" };
        var names = new[] { $"opentype/noto/NotoSansCJK-{weight}.ttc", $"noto-cjk/NotoSansCJK-{weight}.ttc", $"OTF/NotoSansCJK-{weight}.ttc", $"truetype/droid/DroidSansFallbackFull.ttf" };
        return roots.SelectMany(r => names.Select(n => Path.Combine(r, n)));
    }

    /// <summary>Asks fontconfig, where it exists, for the file of a pattern.</summary>
    private static string? FontConfigMatch(string pattern)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using var process = Process.Start(info);
            if (process is null)
            {
                return null;
            }
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            var file = output.Result.Trim();
            return process.ExitCode == 0 && file.Length > 0 ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static IEnumerable<string> UsualFiles(bool bold)
    {
        if (OperatingSystem.IsWindows())
        {
            var dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            return (bold ? new[] { "segoeuib.ttf", "arialbd.ttf", "verdanab.ttf" } : new[] { "segoeui.ttf", "arial.ttf", "verdana.ttf" })
                .Select(f => Path.Combine(dir, f));
        }
        if (OperatingSystem.IsMacOS())
        {
            return bold
                ? new[] { "/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf", "/System/Library/Fonts/Helvetica.ttc" }
                : new[] { "/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf", "/System/Library/Fonts/Helvetica.ttc" };
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var roots = new[] { "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local/share/fonts"), Path.Combine(home, ".fonts") };
        var names = bold
            ? new[] { "truetype/dejavu/DejaVuSans-Bold.ttf", "TTF/DejaVuSans-Bold.ttf", "dejavu/DejaVuSans-Bold.ttf", "truetype/liberation/LiberationSans-Bold.ttf", "truetype/noto/NotoSans-Bold.ttf", "noto/NotoSans-Bold.ttf" }
            : new[] { "truetype/dejavu/DejaVuSans.ttf", "TTF/DejaVuSans.ttf", "dejavu/DejaVuSans.ttf", "truetype/liberation/LiberationSans-Regular.ttf", "truetype/noto/NotoSans-Regular.ttf", "noto/NotoSans-Regular.ttf" };
        return roots.SelectMany(r => names.Select(n => Path.Combine(r, n)));
    }
}
