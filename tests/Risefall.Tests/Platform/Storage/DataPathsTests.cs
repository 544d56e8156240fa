/*
 * Checks where a program's data folder and pictures folder are resolved, and what happens when a
 * file blocks the way. The choice depends on environment variables, which belong to the whole
 * process, so the fields save their values before each test and Dispose puts them back. Tests
 * point those variables at a temporary root of their own, then compare the resolved path with the
 * one expected. Some cases apply only on Linux and return early elsewhere.
 */
using Risefall.Platform;

namespace Risefall.Tests.Platform.Storage;

public sealed class DataPathsTests : IDisposable
{
    /// <summary>The names of a program on the engine, as the game gives its own.</summary>
    private static readonly AppNames App = new("Puzzlegame", "PUZZLEGAME_DATA_DIR");

    /// <summary>
    /// Only a path at this point: the folder comes into being when a test or the resolver creates
    /// it, which is why Dispose looks before deleting.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "risefall-paths-" + Guid.NewGuid().ToString("N"));
    private readonly string? saved = Environment.GetEnvironmentVariable(App.DataFolderVariable);
    private readonly string? savedDataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    private readonly string? savedHome = Environment.GetEnvironmentVariable("HOME");
    private readonly string? savedConfigHome = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
    private readonly string? savedPictures = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");

    public void Dispose()
    {
        // A saved null removes the variable again, so one that was unset before the test is unset
        // afterwards.
        Environment.SetEnvironmentVariable(App.DataFolderVariable, saved);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedDataHome);
        Environment.SetEnvironmentVariable("HOME", savedHome);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", savedConfigHome);
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", savedPictures);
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
        Environment.SetEnvironmentVariable(App.DataFolderVariable, envDir is null ? null : Path.Combine(root, envDir));
        // Null and empty are passed on as they are. Path.Combine(root, "") would give the root
        // itself, and the case of an empty argument falling through to the environment would not
        // be tested.
        var resolved = DataPaths.Resolve(string.IsNullOrEmpty(explicitDir) ? explicitDir : Path.Combine(root, explicitDir), App).Usable;
        Assert.Equal(Path.Combine(root, expected), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    /// <summary>The program's own folder: the game's is <c>risefall</c> on Linux, <c>Risefall</c> elsewhere.</summary>
    [Theory]
    [InlineData(false, "puzzlegame", "Puzzlegame")]
    [InlineData(true, "risefall", "Risefall")]
    public void WithoutOverridesTheFolderIsTheProgramsOwnInTheLocalDataFolder(bool game, string linux, string elsewhere)
    {
        var app = game ? GameNames.App : App;
        Environment.SetEnvironmentVariable(app.DataFolderVariable, null);
        var resolved = DataPaths.Resolve(null, app).Usable;
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        Assert.Equal(Path.Combine(local, OperatingSystem.IsLinux() ? linux : elsewhere), resolved);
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
        // The default case needs the file under the very name the resolver appends on Linux, the
        // lower-case program name.
        var file = Path.Combine(root, how == "default" ? "puzzlegame" : "data");
        File.WriteAllText(file, "not a folder");
        Environment.SetEnvironmentVariable(App.DataFolderVariable, how == "environment" ? file : null);
        // On Linux the local data folder follows XDG_DATA_HOME, so the default lands in the
        // temporary root and meets the file there.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", root);
        // "environment" and "default" both pass null and differ only in the variable set above.
        // "parent" asks for a folder below a file, which cannot be created.
        var folder = DataPaths.Resolve(how switch
        {
            "explicit" => file,
            "parent" => Path.Combine(file, "sub"),
            _ => null,
        }, App);
        // Elsewhere the default folder is not the one the file blocks, so there is nothing to
        // check.
        if (how == "default" && !OperatingSystem.IsLinux())
        {
            return;
        }
        Assert.Null(folder.Usable);
        Assert.NotNull(folder.Problem);
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    /// <summary>Cards and screenshots go to the program's folder in the pictures folder that xdg-user-dirs names (its file
    /// under XDG_CONFIG_HOME, $HOME in it), else ~/Pictures; with no such folder, or a file where ours would be,
    /// to the data folder.</summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "Bilder", "Bilder/Puzzlegame")]
    [InlineData(null, "Pictures", "Pictures/Puzzlegame")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", null, null)]
    [InlineData(null, "Pictures/Puzzlegame as a file", null)]
    public void PicturesGoToTheUsersPicturesFolderElseTheDataFolder(string? userDirs, string? made, string? expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var home = Path.Combine(root, "home");
        var config = Path.Combine(root, "config");
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(config);
        Environment.SetEnvironmentVariable("HOME", home);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
        // Cleared so that a value from the user's session cannot decide the outcome: only the
        // user-dirs file or the ~/Pictures fallback is left.
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", null);
        if (userDirs is not null)
        {
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), $"# written by xdg-user-dirs-update\n{userDirs}\n");
        }
        // A file takes the program's place inside an existing Pictures folder. In the row with
        // Bilder and no folder made, it is the pictures folder itself that is missing; both must
        // end in the data folder.
        if (made is "Pictures/Puzzlegame as a file")
        {
            Directory.CreateDirectory(Path.Combine(home, "Pictures"));
            File.WriteAllText(Path.Combine(home, "Pictures", App.Name), "");
        }
        else if (made is not null)
        {
            Directory.CreateDirectory(Path.Combine(home, made));
        }
        var data = Path.Combine(root, "data");
        var folder = DataPaths.Pictures(data, App);
        Assert.Equal(expected is null ? data : Path.Combine(home, expected), folder);
        // A folder under HOME is shown relative to it, such as Bilder/Puzzlegame; the data folder
        // lies beside the home folder, so its full path is shown.
        Assert.Equal(expected ?? data, DataPaths.Shown(folder!));
        if (expected is not null)
        {
            Assert.True(Directory.Exists(folder));
        }
    }
}
