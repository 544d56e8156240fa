/*
 * Checks what becomes of logged events: the JSON lines file, the second file it rotates into, and
 * the lists in memory. Events are logged through the static Analytics class on a headless host, or
 * by playing a game; the rotation test drives AnalyticsFile directly. The file tests keep the
 * writer in a using block and parse the lines with ReadLines once it is disposed. Events and app
 * events share one file but have separate lists in memory.
 */
using System.Text.Json;
using Risefall.Content.Ads;
using Risefall.Platform;
using Risefall.Services;
using Risefall.Tests.Game.Screens;

namespace Risefall.Tests.Services;

/// <summary>Where the events go: the JSON lines file in the data folder, rotated, and the bounded memory.</summary>
public sealed class AnalyticsTests
{
    /// <summary>
    /// Parses each line on its own, so a line that is cut or joined to another throws and fails the
    /// test. Clone detaches the element from its JsonDocument, which is not kept.
    /// </summary>
    private static List<JsonElement> ReadLines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void EachEventIsOneJsonLineWithItsParametersInOrderAndTyped()
    {
        var folder = ScreenHost.NewDataFolder();
        using (var host = HeadlessHost.Start(new HostOptions { DataDirectory = folder, AnalyticsFile = true }))
        {
            Analytics.LogEvent("restart");
            // The names are out of alphabetical order, so sorted output would show. The quote
            // needs escaping, and long.MaxValue has more digits than a double holds, so a value
            // passed through a double would come back changed.
            Analytics.LogEvent(
                "mixed",
                AnalyticsParameter.Text("b", "x\"y"),
                AnalyticsParameter.Integer("a", long.MaxValue),
                AnalyticsParameter.Double("c", 0.5));
            Analytics.LogAppEvent("achievement_unlocked", new Dictionary<string, object> { ["description"] = "gameover" });
        }
        var lines = ReadLines(Path.Combine(folder, AnalyticsFile.FileName));
        Assert.Equal(3, lines.Count);
        Assert.Equal("restart", lines[0].GetProperty("event").GetString());
        Assert.Equal(0, lines[0].GetProperty("parameters").GetArrayLength());
        var parameters = lines[1].GetProperty("parameters").EnumerateArray().ToList();
        Assert.Equal(new[] { "b", "a", "c" }, parameters.Select(p => p.GetProperty("name").GetString()));
        Assert.Equal(new[] { "text", "integer", "double" }, parameters.Select(p => p.GetProperty("type").GetString()));
        Assert.Equal("x\"y", parameters[0].GetProperty("value").GetString());
        Assert.Equal(long.MaxValue, parameters[1].GetProperty("value").GetInt64());
        Assert.Equal(0.5, parameters[2].GetProperty("value").GetDouble());
        Assert.Equal("gameover", lines[2].GetProperty("values").GetProperty("description").GetString());
        Assert.True(DateTime.TryParse(lines[2].GetProperty("time").GetString(), out _));
    }

    [Fact]
    public void TheFileMovesAsideAtItsLimitSoTheTwoFilesStayBounded()
    {
        var folder = ScreenHost.NewDataFolder();
        Directory.CreateDirectory(folder);
        using (var file = new AnalyticsFile(folder, rotateBytes: 4096))
        {
            // Each line takes more than 60 bytes for its names and values alone, so 500 lines pass
            // 30,000 bytes and meet the 4096-byte limit several times over.
            for (var i = 0; i < 500; i++)
            {
                file.Write(new AnalyticsEvent("e" + i, [AnalyticsParameter.Integer("i", i)]));
            }
        }
        var current = new FileInfo(Path.Combine(folder, AnalyticsFile.FileName));
        var previous = new FileInfo(current.FullName + ".1");
        // Length throws when a file does not exist, so this also proves that a rotation took
        // place.
        Assert.True(current.Length <= 4096 && previous.Length <= 4096);
        Assert.Equal("e499", ReadLines(current.FullName)[^1].GetProperty("event").GetString());
        // Every line of both files is whole: a rotation never splits one.
        Assert.All(ReadLines(previous.FullName).Concat(ReadLines(current.FullName)), l => Assert.StartsWith("e", l.GetProperty("event").GetString()));
    }

    [Fact]
    public void MemoryKeepsTheLatestEventsOnly()
    {
        using var host = HeadlessHost.Start();
        // Both kinds run 500 past the limit, so e0 to e499 must drop out, which leaves e500 at
        // index 0.
        for (var i = 0; i < Analytics.MemoryEvents + 500; i++)
        {
            Analytics.LogEvent("e" + i);
            Analytics.LogAppEvent("a" + i);
        }
        Assert.Equal(Analytics.MemoryEvents, Analytics.Events.Count);
        Assert.Equal("e500", Analytics.Events[0].Name);
        Assert.Equal("e" + (Analytics.MemoryEvents + 499), Analytics.Events[^1].Name);
        // App events have their own list with the same limit; one list for both kinds could not
        // hold this many of each.
        Assert.Equal(Analytics.MemoryEvents, Analytics.AppEventsSent.Count);
    }

    [Fact]
    public void ActivateAppIsSentOnceAtStartUpWhenTheSocialSdkIsReady()
    {
        using var host = HeadlessHost.Start();
        host.Step();
        Assert.DoesNotContain(Analytics.AppEventsSent, e => e.Name == "activate_app");
        // One frame was too early for the event; ten more are enough, and Single also fails if it
        // is sent twice.
        host.Step(10);
        var e = Assert.Single(Analytics.AppEventsSent, e => e.Name == "activate_app");
        Assert.Empty(e.Values);
        Assert.True(SocialSdk.IsInitialized);
    }

    [Fact]
    public void AGamePlayedOnTheHouseAdsLeavesItsEventsInTheFile()
    {
        string file;
        using (var s = GameSession.Open(localAds: true, analyticsFile: true))
        {
            file = Path.Combine(s.Folder, AnalyticsFile.FileName);
            s.StartFromMenu(false);
            s.PlayUntilGameOver();
            Assert.True(s.OfferShown);
            s.Click("SecondChanceAdButton");
            Assert.True(s.Host.StepUntil(() => s.Shown(LocalAdScene.Overlay), 2));
            Assert.True(s.Host.StepUntil(() => !s.Shown(LocalAdScene.Overlay), 6));
            s.WaitForRest();
            // The house network shows no interstitial within its cap of the rewarded ad.
            s.Host.Advance(LocalAdNetwork.DefaultInterstitialCapSeconds);
            s.Host.Engine.Find(LocalAdScene.Banner)!.GetComponent<Button>()!.Invoke();
            s.PlayUntilGameOver();
            Assert.True(s.Host.StepUntil(() => s.Shown("GameOverPopup"), 3));
            Assert.True(s.Host.StepUntil(() => s.Shown(LocalAdScene.Overlay), 2));
            Assert.True(s.Host.StepUntil(() => !s.Shown(LocalAdScene.Overlay), 6));
            // Compared while the session is still open, so each event must have reached the file
            // by now. The sum matches only as long as neither list has passed MemoryEvents and
            // dropped its oldest.
            Assert.Equal(Analytics.Events.Count + Analytics.AppEventsSent.Count, File.ReadAllLines(file).Length);
        }
        var lines = ReadLines(file);
        var names = lines.Select(l => l.TryGetProperty("event", out var n) ? n.GetString() : l.GetProperty("app_event").GetString()).ToList();
        foreach (var expected in new[]
        {
            "activate_app", Analytics.LevelStartEvent, "rewarded_ad_granted", "ad_revenue", "ANA_ads_click",
            Analytics.LevelEndEvent, "achievement_unlocked", "inter_ad_shown",
        })
        {
            Assert.Contains(expected, names);
        }
        var revenue = lines.Where(l => l.TryGetProperty("event", out var n) && n.GetString() == "ad_revenue").ToList();
        // The banner (again at each refresh), the rewarded ad and the interstitial each paid.
        var units = new[] { "InterstitialAdUnitId", "RewardedAdUnitId", "BannerAdUnitId" }.Select(k => ScriptedAdNetwork.TestAccount[k]).Order();
        // Reads parameters by position: index 1 is the ad unit, index 3 the network name, so a
        // change in their order breaks these checks. Distinct folds the banner's repeated payments
        // into one.
        Assert.Equal(units, revenue.Select(r => r.GetProperty("parameters")[1].GetProperty("value").GetString()).Distinct().Order());
        Assert.All(revenue, r => Assert.Equal(LocalAdNetwork.NetworkName, r.GetProperty("parameters")[3].GetProperty("value").GetString()));
        // The game came to its end twice, before and after the second chance, yet Single demands
        // that the level end is logged once.
        var end = lines.Single(l => l.TryGetProperty("event", out var n) && n.GetString() == Analytics.LevelEndEvent);
        Assert.Equal("8x8", end.GetProperty("parameters")[0].GetProperty("value").GetString());
    }
}
