/*
 * Checks the order in which DataPaths.Resolve picks the data folder: the argument, then the
 * environment variable, then the default under the local application data folder. The variable
 * belongs to the whole process, so its value is saved when the instance is built and put back by
 * Dispose.
 */
using Risefall.Platform;

namespace Risefall.Tests.Platform.Storage;

public sealed class DataPathsTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "risefall-paths-" + Guid.NewGuid().ToString("N"));
    private readonly string? saved = Environment.GetEnvironmentVariable(DataPaths.EnvironmentVariable);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(DataPaths.EnvironmentVariable, saved);
        // The default-folder test never creates root, and deleting a missing folder would throw.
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
        // Null and "" go through unchanged: Path.Combine throws on null and would turn "" into
        // root itself, a real folder.
        var resolved = DataPaths.Resolve(string.IsNullOrEmpty(explicitDir) ? explicitDir : Path.Combine(root, explicitDir));
        Assert.Equal(Path.Combine(root, expected), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void WithoutOverridesTheFolderIsTheGamesOwnInTheLocalDataFolder()
    {
        Environment.SetEnvironmentVariable(DataPaths.EnvironmentVariable, null);
        var resolved = DataPaths.Resolve(null);
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        Assert.Equal(Path.Combine(local, OperatingSystem.IsLinux() ? "risefall" : "Risefall"), resolved);
    }
}
