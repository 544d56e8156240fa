/*
 * Checks the application services: opening links, the stored device id, texts for time, region and
 * currency, the version, and quitting or minimising. Effects on the outside and the clock go
 * through replaceable delegates, so the tests put in their own and neither start a browser nor end
 * the process. Tests of formatted text change the current culture, and Dispose puts it back.
 */
using System.Globalization;
using Risefall.Platform;

namespace Risefall.Tests.Platform.Services;

public sealed class AppServicesTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. xUnit builds a new instance for each test case, so each one gets
    /// its own path, and Dispose has to allow for a folder that was never created.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "risefall-app-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog log = new();
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        // The culture belongs to the thread, so a German one left behind could change the texts of
        // later tests.
        CultureInfo.CurrentCulture = culture;
        log.Dispose();
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com", true)]
    [InlineData("  https://example.com/a?b=c&d=\"e\"  ", true)]
    [InlineData("HTTPS://EXAMPLE.COM", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("mailto:a@example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("http://", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OpenUrlHandsOnlyWebAddressesToTheLauncher(string? url, bool opened)
    {
        var launched = new List<Uri>();
        var app = new AppServices(null, log) { UrlLauncher = launched.Add };
        Assert.Equal(opened, app.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, launched.Count);
        if (opened)
        {
            // Uri turns the scheme into lower case, so the address in capitals also passes this
            // comparison.
            Assert.Contains(launched[0].Scheme, new[] { "http", "https" });
        }
    }

    [Fact]
    public void AFailingLauncherIsLoggedNotThrown()
    {
        // Win32Exception is what Process.Start throws when the system cannot start a program.
        // OpenUrl has to turn it into false and one warning.
        var app = new AppServices(null, log) { UrlLauncher = _ => throw new System.ComponentModel.Win32Exception("no browser") };
        Assert.False(app.OpenUrl("https://example.com"));
        Assert.Single(log.Lines, l => l.StartsWith("WARNING", StringComparison.Ordinal));
    }

    [Fact]
    public void TheDeviceIdIsARandomGuidMadeOnceAndStored()
    {
        string first;
        // The first store is closed before the second opens the same folder, so the second can
        // only get the id from disk.
        using (var settings = new SettingsStore(dir, log))
        {
            first = new AppServices(settings, log).DeviceId;
            Assert.True(Guid.TryParse(first, out var g) && g != Guid.Empty);
        }
        using (var again = new SettingsStore(dir, log))
        {
            Assert.Equal(first, new AppServices(again, log).DeviceId);
        }
        // A store without a folder has nothing saved to read, so a different id has to be made.
        using var elsewhere = new SettingsStore(null, log);
        Assert.NotEqual(first, new AppServices(elsewhere, log).DeviceId);
    }

    [Fact]
    public void TimeTextsFollowTheCultureFormats()
    {
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        // A fixed clock makes the expected texts constant, so that only the culture decides their
        // form.
        var app = new AppServices { LocalNow = () => new DateTime(2026, 12, 23, 14, 5, 9) };
        Assert.Equal("14:05:09", app.LongLocalTime);
        Assert.Equal("14:05", app.ShortLocalTime);
        Assert.Equal("Mittwoch, 23. Dezember 2026", app.TodayLongDate);
    }

    [Theory]
    [InlineData("de-DE", "Germany", "Euro")]
    [InlineData("en-GB", "United Kingdom", "British Pound")]
    [InlineData("", "Unknown", "Unknown")]
    public void RegionAndCurrencyNamesAreEnglish(string cultureName, string region, string currency)
    {
        // The names must not follow the language of the culture: de-DE has to give "Germany", not
        // "Deutschland".
        CultureInfo.CurrentCulture = new CultureInfo(cultureName);
        var app = new AppServices();
        Assert.Equal(region, app.RegionName);
        Assert.Equal(currency, app.CurrencyName);
    }

    [Fact]
    public void VersionIsTheInformationalVersionWithoutTheRevision()
    {
        var version = new AppServices().Version;
        // Three numbers and an optional pre-release part are allowed. A plus sign fits nowhere in
        // the pattern, so a revision left after one would fail.
        Assert.Matches(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?$", version);
    }

    [Fact]
    public void QuitAndMoveToBackGoThroughTheHostHandlers()
    {
        var calls = new List<string>();
        var app = new AppServices { QuitHandler = () => calls.Add("quit"), MinimiseHandler = () => calls.Add("minimise") };
        app.MoveTaskToBack();
        app.Quit();
        Assert.Equal(new[] { "minimise", "quit" }, calls);
        // The handler here only notes the call and the process goes on, so the flag can still be
        // read after Quit.
        Assert.True(app.QuitCalled);
    }
}
