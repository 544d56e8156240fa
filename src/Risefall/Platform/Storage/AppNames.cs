namespace Risefall.Platform;

/// <summary>The names a program on the engine keeps its files under, given by that program: its folders
/// (the data folder in lower case on Linux, as is usual there) and the environment variable that moves its
/// data folder.</summary>
public sealed record AppNames(string Name, string DataFolderVariable)
{
    public string DataFolderName => OperatingSystem.IsLinux() ? Name.ToLowerInvariant() : Name;
}
