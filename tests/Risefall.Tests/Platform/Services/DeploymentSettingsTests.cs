/*
 * Checks how deployment settings are merged from two folders and how files that cannot be used are
 * passed over with a log line. Each test has its own root with an "app" and a "data" folder, puts
 * settings files there, calls Load and then looks at the values and the log. Damage in one file
 * must not stop the load or cost the values that can still be read.
 */
using Risefall.Platform;

namespace Risefall.Tests.Platform.Services;

public sealed class DeploymentSettingsTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "risefall-deploy-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog log = new();

    public DeploymentSettingsTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "app"));
        Directory.CreateDirectory(Path.Combine(root, "data"));
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string Write(string folder, string text)
    {
        var path = Path.Combine(root, folder, DeploymentSettings.FileName);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The order of the folders is the order of precedence: "data" comes last and wins where both
    /// files have a key.
    /// </summary>
    private DeploymentSettings Load() =>
        DeploymentSettings.Load(new[] { Path.Combine(root, "app"), Path.Combine(root, "data") }, log);

    [Fact]
    public void TheDataFolderOverridesTheFileBesideTheExecutable()
    {
        Write("app", """{ "link_home": "https://app.example/", "link_privacy": "https://app.example/privacy" }""");
        // The files are merged key by key: link_privacy is missing here and still comes from the
        // app file. A value of only spaces counts as not set.
        Write("data", """{ "link_home": "https://data.example/", "blank": "  " }""");
        var settings = Load();
        Assert.Equal("https://data.example/", settings.Get("link_home"));
        Assert.Equal("https://app.example/privacy", settings.Get("link_privacy"));
        Assert.Null(settings.Get("blank"));
        Assert.Null(settings.Get("absent"));
    }

    [Theory]
    [InlineData("not json at all", "could not be read")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("""{ "n": 3, "ok": "yes" }""", "is not a string")]
    public void ADamagedFileIsLoggedAndWhatReadsStays(string text, string logged)
    {
        Write("data", text);
        var settings = Load();
        Assert.Contains(log.Lines, l => l.Contains(logged, StringComparison.Ordinal));
        // Only the third text is an object with a readable "ok", so it has to give "yes" although
        // its neighbour "n" is rejected. The other two texts give null.
        Assert.Equal(text.Contains("\"ok\"", StringComparison.Ordinal) ? "yes" : null, settings.Get("ok"));
    }

    [Fact]
    public void AnOversizedFileIsIgnored()
    {
        // The value alone fills the limit, and the JSON around it adds 11 bytes. The text is
        // otherwise valid, so only its size can be the reason for the null below.
        Write("data", "{ \"k\": \"" + new string('x', (int)DeploymentSettings.MaxFileBytes) + "\" }");
        Assert.Null(Load().Get("k"));
        Assert.Contains(log.Lines, l => l.Contains("larger than", StringComparison.Ordinal));
    }

    /// <summary>A FIFO would block the start and a device would be read forever: neither is opened.</summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("folder")]
    public async Task ASpecialFileIsIgnoredWithOneLineAndTheOtherFileStillCounts(string what)
    {
        // This file is sound and has to be read in each case, whatever stands in its place in the
        // data folder.
        Write("app", """{ "link_home": "https://app.example/" }""");
        var path = Path.Combine(root, "data", DeploymentSettings.FileName);
        switch (what)
        {
            case "fifo":
                Risefall.Tests.Platform.Storage.SettingsStoreTests.MakeFifo(path);
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                // A folder with the name of the settings file: the path exists but there is no
                // file to read.
                Directory.CreateDirectory(path);
                break;
        }
        // A read that blocks must fail the test, not hang it.
        var settings = await Task.Run(Load).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("https://app.example/", settings.Get("link_home"));
        // The path in the condition ties the warning to the special file, and Single fails if it
        // is reported twice.
        Assert.Single(log.Lines, l => l.StartsWith("WARNING", StringComparison.Ordinal) && l.Contains(path, StringComparison.Ordinal));
    }
}
