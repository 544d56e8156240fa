/*
 * Checks the game's translations as data and on the running screens. The table tests compare each
 * offered language with English, key by key, and ask the fonts for each character. The others
 * start a headless host in a given system language, then read labels, settings and the log.
 * Language.Current, the current language, is shared state that follows the host and Language.Set,
 * so a test reads texts only while the host it means is running. The choice is stored in the
 * settings as the culture's LCID, which the restart tests rely on.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Risefall.Content.Screens;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Tests.Content.Screens;
using Risefall.Tests.Game.Screens;
using Risefall.UI;

namespace Risefall.Tests.Game.Screens;

public sealed class LanguageTests
{
    /// <summary>
    /// Feeds the theories one culture name per offered language, so a language added to
    /// Language.Offered is tested without a change here.
    /// </summary>
    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var (culture, _) in Language.Offered)
        {
            data.Add(culture.Name);
        }
        return data;
    }

    private static readonly IReadOnlyDictionary<string, string> English = GameText.TableOf(Language.English);

    /// <summary>
    /// The bare numbered placeholders of a text, sorted and with repeats kept. A translation may
    /// reorder them but not drop or double one: "{1} of {0}" and "{0}: {1}" both give {0}, {1}.
    /// </summary>
    private static IEnumerable<string> Placeholders(string text) =>
        Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).Order();

    [Theory]
    [MemberData(nameof(Languages))]
    public void EachLanguageHasEveryKeyWithTheSamePlaceholdersAndNoOther(string name)
    {
        var table = GameText.TableOf(CultureInfo.GetCultureInfo(name));
        // Two empty tables would match each other, so the count first proves that the English one
        // was loaded.
        Assert.True(English.Count > 80, $"the English table has {English.Count} keys");
        // Comparing the sorted keys as a whole fails on a missing key and on an extra one, and
        // makes the lookup in English below certain to succeed.
        Assert.Equal(English.Keys.Order(), table.Keys.Order());
        foreach (var (key, text) in table)
        {
            Assert.False(string.IsNullOrWhiteSpace(text), $"{name} {key} is empty");
            Assert.Equal(Placeholders(English[key]), Placeholders(text));
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheKeysNamedByAWordAreNamedInTheLanguage(string name)
    {
        Key[] worded = [Key.Up, Key.Down, Key.Left, Key.Right, Key.Space];
        string[] english;
        // The English host is disposed before the next one starts, and ToArray reads the names
        // inside the block; a lazy query would run later, in the other language.
        using (ReadableTextTests.Start(800, 1280))
        {
            english = worded.Select(KeyNames.Of).ToArray();
        }
        Assert.Equal(["Up", "Down", "Left", "Right", "Space"], english);
        using var host = ReadableTextTests.Start(800, 1280, CultureInfo.GetCultureInfo(name));
        Assert.Equal(name, Language.Current.Name);
        var named = worded.Select(KeyNames.Of).ToArray();
        // English would be compared with itself here, so it is left out.
        if (name != Language.English.Name)
        {
            Assert.All(named.Zip(english), pair => Assert.NotEqual(pair.Second, pair.First));
        }
        // The controls screen writes them so.
        host.Engine.FindIncludingInactive(ScreenNames.ControlsScreen)!.SetActive(true);
        host.Step(2);
        var shown = ReadableTextTests.CanvasLabels(host.Engine).Select(l => l.Text).ToList();
        Assert.Contains(KeyNames.For(GameAction.Up, InputDevice.Keyboard), shown);
        // Up has two keys, written as one label: the translated arrow name, then W, as in "Up / W"
        // for English.
        Assert.Contains(named[0] + " / W", shown);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheGamesFontsDrawEveryCharacterOfEveryTextOfEachLanguage(string name)
    {
        var fonts = ReadableTextTests.Fonts.Value;
        // With the built-in font in use, the result would say nothing about the fonts the game
        // brings.
        Assert.False(fonts.UsesBuiltInFont);
        // Gathers the missing glyphs instead of stopping at the first, so one run lists what a
        // font lacks; the set drops a character repeated within the same text.
        var missing = new SortedSet<string>();
        foreach (var (key, text) in GameText.TableOf(CultureInfo.GetCultureInfo(name)))
        {
            // The language's numbers and dates too: their separators are characters to draw.
            var culture = CultureInfo.GetCultureInfo(name);
            // For German this appends 1.234.567 and 31.12.2027 to the text.
            var sample = text + 1234567.ToString("N0", culture) + new DateTime(2027, 12, 31).ToString("d", culture);
            // Steps by code point: a surrogate pair is two chars but one character to draw, so it
            // advances by two.
            for (var i = 0; i < sample.Length; i += char.IsSurrogatePair(sample, i) ? 2 : 1)
            {
                var c = char.ConvertToUtf32(sample, i);
                foreach (var bold in new[] { true, false })
                {
                    // White space needs no glyph, and that includes the no-break spaces some
                    // languages put between groups of digits.
                    if (!char.IsWhiteSpace(sample, i) && !fonts.CanDraw(c, bold))
                    {
                        missing.Add($"{key} U+{c:X4} ({(bold ? "bold" : "regular")})");
                    }
                }
            }
        }
        Assert.True(missing.Count == 0, "no glyph: " + string.Join(", ", missing));
    }

    /// <summary>
    /// Four fresh hosts per language, a wide and a tall window at each of two text sizes, because a
    /// label that fits one shape may overflow in the other.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void InEachLanguageNoLabelIsWiderThanItsBoxAtOneHundredAndOneHundredFiftyPercentNorSmallerThanTwelvePixels(string name)
    {
        foreach (var percent in new[] { 100, 150 })
        {
            foreach (var (w, h) in new[] { (1280, 800), (800, 1280) })
            {
                using var host = ReadableTextTests.Start(w, h, CultureInfo.GetCultureInfo(name));
                Assert.Equal(name, Language.Current.Name);
                TextSize.Set(host.Engine, percent);
                var faults = ReadableTextTests.Faults(host);
                Assert.True(faults.Count == 0, $"{name} at {percent} % on {w}x{h}: " + string.Join(", ", faults));
            }
        }
    }

    /// <summary>
    /// A regional culture gets the game's language of the same tongue, even where the region
    /// differs, as pt-PT gets pt-BR. One the game lacks, such as nl-NL, falls back to English. Both
    /// hosts use one folder, so the second start can only know the choice from what the first one
    /// stored.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "de")]
    [InlineData("de-AT", "de")]
    [InlineData("pt-PT", "pt-BR")]
    [InlineData("pt-BR", "pt-BR")]
    [InlineData("ja-JP", "ja")]
    [InlineData("en-GB", "en")]
    [InlineData("fr-CA", "fr")]
    [InlineData("es-MX", "es")]
    [InlineData("nl-NL", "en")]
    [InlineData("", "en")]
    public void TheFirstStartTakesTheSystemsLanguageWhereTheGameHasItAndKeepsIt(string system, string chosen)
    {
        var folder = Directory.CreateTempSubdirectory("risefall-language").FullName;
        try
        {
            using (var host = HeadlessHost.Start(new HostOptions { DataDirectory = folder, SystemLanguage = CultureInfo.GetCultureInfo(system) }))
            {
                host.Step();
                Assert.Equal(chosen, Language.Current.Name);
                // The expected word is looked up in the language just chosen, so this shows that
                // the screen follows Language.Current without a word list for each row.
                Assert.Equal(GameText.Get("Play"), host.Text(ScreenNames.Start + "Label"));
            }
            // The next start keeps it, whatever the system says then.
            using var again = HeadlessHost.Start(new HostOptions { DataDirectory = folder, SystemLanguage = CultureInfo.GetCultureInfo("ja") });
            again.Step();
            Assert.Equal(chosen, Language.Current.Name);
        }
        finally
        {
            // Both hosts are disposed by now, the second at the end of the try block, so the
            // folder is deleted only after they are done with it.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Dutch is a real culture the game does not offer, so its LCID, 19, is a well-formed number
    /// that must still be refused. The system's es-ES then decides.
    /// </summary>
    [Fact]
    public void AStoredNumberThatIsNoLanguageOfTheGameGivesTheSystemsWithAWarning()
    {
        var folder = Directory.CreateTempSubdirectory("risefall-language").FullName;
        try
        {
            // The file has to exist before the host starts and reads it. The doubled braces are
            // literal ones, giving {"ints": {key: 19}, "floats": {}}.
            File.WriteAllText(Path.Combine(folder, "settings.json"), $"{{\"ints\": {{\"{Language.Key}\": {CultureInfo.GetCultureInfo("nl").LCID}}}, \"floats\": {{}}}}");
            using var host = HeadlessHost.Start(new HostOptions { DataDirectory = folder, SystemLanguage = CultureInfo.GetCultureInfo("es-ES") });
            host.Step();
            Assert.Equal("es", Language.Current.Name);
            // The refused number is replaced in the settings by the language actually used.
            Assert.Equal(CultureInfo.GetCultureInfo("es").LCID, host.Engine.Settings.GetInt(Language.Key));
            Assert.Contains(host.Log, l => l.StartsWith("WARNING Settings: language", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AChangeOfLanguageRewritesTheScreensAtOnceAndItsNumbersFollow()
    {
        using var host = HeadlessHost.Start();
        host.Step();
        DataInGame.BestScore8x8 = 4321;
        // The best score reaches its label in a frame's update, not when it is set.
        host.Step();
        Assert.Equal("PLAY", host.Text(ScreenNames.Start + "Label"));
        Assert.Equal("BEST 4,321", host.Text(ScreenNames.Board8x8Best));
        Assert.Equal("x1", host.Text("BoosterOneBlockCount"));

        var changes = 0;
        // Counts the notifications, so that the end of the test can tell a refused language from
        // an accepted one.
        Language.Changed += () => changes++;
        Assert.True(Language.Set(host.Engine, CultureInfo.GetCultureInfo("de")));
        Assert.Equal(1, changes);
        // Labels built from a key change in the same call; the others by the next frame.
        Assert.Equal("SPIELEN", host.Text(ScreenNames.Start + "Label"));
        Assert.Equal("8 x 10 Felder", host.Text(ScreenNames.Board8x8Choice + "Size"));
        host.Step();
        // Both the word and the digit grouping change: 4,321 becomes 4.321.
        Assert.Equal("REKORD 4.321", host.Text(ScreenNames.Board8x8Best));
        Assert.Equal(CultureInfo.GetCultureInfo("de").LCID, host.Engine.Settings.GetInt(Language.Key));

        // The combo banners are painted again with the language's words.
        var combos = host.Engine.AllComponents<Risefall.Game.Boosters.ComboTextEffect>().Single().textEffect;
        // The collection is fetched once and read again after the next switch, so repainting has
        // to replace its entries in place.
        Assert.Equal("combo3_TOLL", combos[1].Name);

        Assert.True(Language.Set(host.Engine, CultureInfo.GetCultureInfo("ja")));
        // Their letters cannot write Japanese: the English words.
        Assert.Equal("combo3", combos[1].Name);
        Assert.Equal("プレイ", host.Text(ScreenNames.Start + "Label"));
        // Japanese writes the count with a multiplication sign where English has the letter x.
        Assert.Equal("×1", host.Text("BoosterOneBlockCount"));
        // A language the game does not have is refused and changes nothing.
        Assert.False(Language.Set(host.Engine, CultureInfo.GetCultureInfo("nl")));
        Assert.Equal("ja", Language.Current.Name);
        // German and Japanese make two; the refused Dutch raised no event.
        Assert.Equal(2, changes);
        // Next wraps round: after Japanese comes the first language offered.
        Assert.Equal(Language.Offered[0].Culture, Language.Next());
    }

    [Fact]
    public void TheSettingsScreenStepsTheLanguageAndTheTextSizeAndEachTakesHoldAtOnce()
    {
        using var host = HeadlessHost.Start();
        host.Step();
        Assert.True(host.Click(ScreenNames.MenuSettings));
        host.Step();
        Assert.Equal("English", host.Text(ScreenNames.LanguageSwitch + "Label"));
        Assert.Equal("100 %", host.Text(ScreenNames.TextSizeSwitch + "Label"));

        Assert.True(host.Click(ScreenNames.LanguageSwitch));
        Assert.Equal("de", Language.Current.Name);
        Assert.Equal("Deutsch", host.Text(ScreenNames.LanguageSwitch + "Label"));
        Assert.Equal("Sprache", host.Text(ScreenNames.LanguageSwitch + "Caption"));
        Assert.Equal("EINSTELLUNGEN", host.Text("SettingsTitle"));
        // Either word will do, since only the language of the switch matters here and not whether
        // reduced motion is on.
        Assert.Contains(host.Text(ScreenNames.ReducedMotionSwitch + "Label"), new[] { "AN", "AUS" });
        Assert.Equal("SPIELEN", host.Text(ScreenNames.Start + "Label"));

        Assert.True(host.Click(ScreenNames.TextSizeSwitch));
        Assert.Equal(1.25f, host.Engine.Ui.TextScale);
        Assert.Equal("125 %", host.Text(ScreenNames.TextSizeSwitch + "Label"));
        // Two more clicks pass the one size left and wrap from 125 % back to 100 %, which is also
        // what must be stored.
        Assert.True(host.Click(ScreenNames.TextSizeSwitch));
        Assert.True(host.Click(ScreenNames.TextSizeSwitch));
        Assert.Equal(1f, host.Engine.Ui.TextScale);
        Assert.Equal(100, host.Engine.Settings.GetInt(TextSize.Key));

        // Round the six and back to English.
        for (var i = 0; i < Language.Offered.Count - 1; i++)
        {
            Assert.True(host.Click(ScreenNames.LanguageSwitch));
        }
        Assert.Equal("en", Language.Current.Name);
        Assert.Equal("SETTINGS", host.Text("SettingsTitle"));
    }

    /// <summary>
    /// Checking against the English table is enough, because another test holds the other languages
    /// to the same keys. The minimum count keeps the check from passing on a screen with hardly any
    /// such labels.
    /// </summary>
    [Fact]
    public void EveryLabelBuiltFromAKeyNamesAKeyOfTheTable()
    {
        using var host = HeadlessHost.Start(new HostOptions { LocalAds = true });
        host.Step();
        var texts = host.Engine.AllComponents<LocalizedText>().ToList();
        Assert.True(texts.Count > 40, $"{texts.Count} labels from keys");
        Assert.All(texts, t => Assert.True(English.ContainsKey(t.key), $"{t.GameObject.Name}: no key {t.key}"));
    }
}
