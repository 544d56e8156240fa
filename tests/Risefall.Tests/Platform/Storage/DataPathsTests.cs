using Risefall.Platform;

namespace Risefall.Tests.Platform.Storage;

public sealed class DataPathsTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "risefall-paths-" + Guid.NewGuid().ToString("N"));
    private readonly string? saved = Environment.GetEnvironmentVariable(DataPaths.EnvironmentVariable);
    private readonly string? savedDataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(DataPaths.EnvironmentVariable, saved);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedDataHome);
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData("explicit", "env", "explicit")]
    [InlineData(null, "env", "env")]
    [InlineData("", "env", "env")]
    [InlineData("explicit", null, "explicit")]
    public void TheCommandLineFolderWinsOverTheEnvironmentAndIsCreated(string? explicitDir, string? envDir, string expected)
    {
        Environment.SetEnvironmentVariable(DataPaths.EnvironmentVariable, envDir is null ? null : Path.Combine(root, envDir));
        var resolved = DataPaths.Resolve(string.IsNullOrEmpty(explicitDir) ? explicitDir : Path.Combine(root, explicitDir)).Usable;
        Assert.Equal(Path.Combine(root, expected), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void WithoutOverridesTheFolderIsTheGamesOwnInTheLocalDataFolder()
    {
        Environment.SetEnvironmentVariable(DataPaths.EnvironmentVariable, null);
        var resolved = DataPaths.Resolve(null).Usable;
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        Assert.Equal(Path.Combine(local, OperatingSystem.IsLinux() ? "risefall" : "Risefall"), resolved);
    }

    /// <summary>A file where the folder should be, given or by default, or in its way: the answer says why, and
    /// nothing is thrown or changed.</summary>
    [Theory]
    [InlineData("explicit")]
    [InlineData("environment")]
    [InlineData("default")]
    [InlineData("parent")]
    public void AFileWhereTheFolderShouldBeIsReportedNotThrown(string how)
    {
        Directory.CreateDirectory(root);
        var file = Path.Combine(root, how == "default" ? "risefall" : "data");
        File.WriteAllText(file, "not a folder");
        Environment.SetEnvironmentVariable(DataPaths.EnvironmentVariable, how == "environment" ? file : null);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", root);
        var folder = DataPaths.Resolve(how switch
        {
            "explicit" => file,
            "parent" => Path.Combine(file, "sub"),
            _ => null,
        });
        if (how == "default" && !OperatingSystem.IsLinux())
        {
            return;
        }
        Assert.Null(folder.Usable);
        Assert.NotNull(folder.Problem);
        Assert.Equal("not a folder", File.ReadAllText(file));
    }
}
