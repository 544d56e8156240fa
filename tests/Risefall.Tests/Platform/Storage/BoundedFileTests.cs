/*
 * Checks how BoundedFile.Read sorts a path into a status, with the limit set at ten bytes. xUnit
 * builds a new instance for each theory row, so each row works in a folder of its own, made by the
 * constructor and removed by Dispose. A row first puts the named kind of file, link or folder in
 * place, then reads it on a pool thread under a time limit. The status, the bytes and the problem
 * text must then agree with each other.
 */
using Risefall.Platform;

namespace Risefall.Tests.Platform.Storage;

public sealed class BoundedFileTests : IDisposable
{
    /// <summary>
    /// The GUID keeps rows, and test runs side by side, from meeting in the shared temp folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "risefall-bounded-" + Guid.NewGuid().ToString("N"));

    public BoundedFileTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Only a regular file with a length is opened; a FIFO, a device or a link to either never is.</summary>
    [Theory]
    [InlineData("regular", BoundedFileStatus.Read)]
    [InlineData("link to regular", BoundedFileStatus.Read)]
    [InlineData("missing", BoundedFileStatus.Missing)]
    [InlineData("link to nothing", BoundedFileStatus.Missing)]
    [InlineData("empty", BoundedFileStatus.EmptyOrSpecial)]
    [InlineData("fifo", BoundedFileStatus.EmptyOrSpecial)]
    [InlineData("link to fifo", BoundedFileStatus.EmptyOrSpecial)]
    [InlineData("/dev/zero", BoundedFileStatus.EmptyOrSpecial)]
    [InlineData("link to /dev/zero", BoundedFileStatus.EmptyOrSpecial)]
    [InlineData("link to a link to /dev/zero", BoundedFileStatus.EmptyOrSpecial)]
    [InlineData("folder", BoundedFileStatus.Directory)]
    [InlineData("too large", BoundedFileStatus.TooLarge)]
    public async Task EachKindOfPathReadsAsWhatItIs(string what, BoundedFileStatus expected)
    {
        var path = Path.Combine(dir, "file");
        var regular = Path.Combine(dir, "regular");
        // Ten ASCII characters make ten bytes, exactly the limit passed to Read below, so the two
        // readable rows also show that a file right at the limit is still read whole.
        File.WriteAllText(regular, "0123456789");
        // "missing" has no case of its own: path then still names a file that nothing has created.
        switch (what)
        {
            case "regular":
                path = regular;
                break;
            case "link to regular":
                File.CreateSymbolicLink(path, regular);
                break;
            case "link to nothing":
                File.CreateSymbolicLink(path, Path.Combine(dir, "nowhere"));
                break;
            case "empty":
                File.WriteAllText(path, "");
                break;
            case "fifo":
                SettingsStoreTests.MakeFifo(path);
                break;
            case "link to fifo":
                SettingsStoreTests.MakeFifo(path + ".fifo");
                File.CreateSymbolicLink(path, path + ".fifo");
                break;
            case "/dev/zero":
                path = "/dev/zero";
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to a link to /dev/zero":
                File.CreateSymbolicLink(path + ".1", "/dev/zero");
                File.CreateSymbolicLink(path, path + ".1");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "too large":
                // Eleven bytes, one over the limit.
                File.WriteAllText(path, new string('x', 11));
                break;
        }
        // A read that blocks must fail the test, not hang it.
        var result = await Task.Run(() => BoundedFile.Read(path, 10)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(expected, result.Status);
        // Any status but Read must come with no bytes at all, not with the part that fitted, and
        // with a problem text that is not empty.
        Assert.Equal(expected == BoundedFileStatus.Read ? "0123456789" : "", System.Text.Encoding.ASCII.GetString(result.Bytes));
        Assert.Equal(expected == BoundedFileStatus.Read, result.Problem.Length == 0);
    }
}
