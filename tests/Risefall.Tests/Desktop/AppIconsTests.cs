/*
 * Checks the written icon files against the layouts of their formats, byte by byte. The
 * constructor writes the whole set into a temporary folder for each test and Dispose deletes it.
 * WindowIcon.Paint supplies the RGBA picture that is sampled directly and compared with the ICO's
 * bitmaps. Byte order matters throughout: ICO fields are little-endian, ICNS and PNG fields
 * big-endian.
 */
using System.Buffers.Binary;
using System.Text;
using Risefall.Desktop;

namespace Risefall.Tests.Desktop;

public sealed class AppIconsTests : IDisposable
{
    /// <summary>
    /// The random name gives each test instance its own folder, so one test's cleanup cannot remove
    /// another's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "risefall-icons-" + Guid.NewGuid().ToString("N"));

    public AppIconsTests() => AppIcons.WriteAll(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // Points on the icon's 64-unit grid, chosen well inside one colour at every size tested.
    [Theory]
    [InlineData(32)]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(512)]
    public void TheIconIsTheSamePictureAtEverySize(int size)
    {
        var rgba = WindowIcon.Paint(size);
        Assert.Equal(size * size * 4, rgba.Length);
        AssertPixel(rgba, size, 1, 1, 0x000000, alpha: 0);
        AssertPixel(rgba, size, 32, 58.5f, 0x1B2340);
        AssertPixel(rgba, size, 30, 48.5f, 0xF2404E);
        AssertPixel(rgba, size, 20, 22.5f, 0x27C4E6);
    }

    [Fact]
    public void EachLinuxSizeIsAPngOfThatSizeInItsHicolorFolder()
    {
        foreach (var size in AppIcons.LinuxSizes)
        {
            var png = File.ReadAllBytes(Path.Combine(dir, "hicolor", $"{size}x{size}", "apps", AppIcons.LinuxName));
            Assert.Equal((size, size), PngSize(png));
        }
    }

    [Fact]
    public void TheIcoListsEverySizeWithBottomUpBitmapsAndAPngForTheLargest()
    {
        var ico = File.ReadAllBytes(Path.Combine(dir, AppIcons.WindowsName));
        // The ICO header is three 16-bit fields: a reserved 0, type 1 for icons, and the number of
        // images.
        Assert.Equal(0, U16(ico, 0));
        Assert.Equal(1, U16(ico, 2));
        Assert.Equal(AppIcons.WindowsSizes.Length, U16(ico, 4));
        // Image data starts after the 6-byte header and one 16-byte entry per size; three sizes
        // would put it at 54.
        var expectedOffset = 6 + 16 * AppIcons.WindowsSizes.Length;
        for (var i = 0; i < AppIcons.WindowsSizes.Length; i++)
        {
            var size = AppIcons.WindowsSizes[i];
            var entry = 6 + 16 * i;
            // Width and height have one byte each, so 256 is stored as 0 and 48 as itself.
            Assert.Equal(size % 256, ico[entry]);
            Assert.Equal(size % 256, ico[entry + 1]);
            Assert.Equal(32, U16(ico, entry + 6));
            var length = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(entry + 8));
            var offset = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(entry + 12));
            // The images must follow each other in the order of their entries without gaps; the
            // last check then requires them to end exactly at the end of the file.
            Assert.Equal(expectedOffset, offset);
            expectedOffset += length;
            var body = ico.AsSpan(offset, length).ToArray();
            if (size >= 256)
            {
                Assert.Equal((size, size), PngSize(body));
                continue;
            }
            Assert.Equal(40, BinaryPrimitives.ReadInt32LittleEndian(body));
            Assert.Equal(size, BinaryPrimitives.ReadInt32LittleEndian(body.AsSpan(4)));
            // The height field is doubled because it counts the colour rows and the transparency
            // mask's rows together.
            Assert.Equal(size * 2, BinaryPrimitives.ReadInt32LittleEndian(body.AsSpan(8)));
            // A 40-byte header, four bytes per pixel, then a one-bit mask whose rows are padded to
            // four bytes. For size 16 that is 40 + 1024 + 64 = 1128.
            Assert.Equal(40 + size * size * 4 + (size + 31) / 32 * 4 * size, body.Length);
            // The painted picture's top row is the bitmap's last, in BGRA order.
            var painted = WindowIcon.Paint(size);
            // Samples about eight rows in the middle column. The lower bound of 1 keeps the loop
            // moving for sizes under 8, where the division gives 0.
            for (var y = 0; y < size; y += Math.Max(1, size / 8))
            {
                var from = (y * size + size / 2) * 4;
                // For size 16 and y = 0, this is row 15, column 8 of the bitmap: 40 + 248 * 4 =
                // 1032.
                var to = 40 + ((size - 1 - y) * size + size / 2) * 4;
                Assert.Equal(new[] { painted[from + 2], painted[from + 1], painted[from], painted[from + 3] }, body[to..(to + 4)]);
            }
        }
        Assert.Equal(ico.Length, expectedOffset);
    }

    [Fact]
    public void TheIcnsIsALengthPrefixedListOfPngsOfTheirSizes()
    {
        var icns = File.ReadAllBytes(Path.Combine(dir, AppIcons.MacName));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // The length in the file header counts the whole file, including its own eight bytes.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var seen = new List<(string, int)>();
        for (var at = 8; at < icns.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // An entry's length includes its 8-byte header, so 9 is the least with any content.
            // The lower limit also makes the walk advance, and the upper one keeps it inside the
            // file.
            Assert.InRange(length, 9, icns.Length - at);
            var (w, h) = PngSize(icns.AsSpan(at + 8, length - 8).ToArray());
            Assert.Equal(w, h);
            seen.Add((Encoding.ASCII.GetString(icns, at, 4), w));
            at += length;
        }
        // Compares type codes and sizes in file order, so reordering the entries fails as well.
        Assert.Equal(AppIcons.MacEntries, seen);
    }

    private static void AssertPixel(byte[] rgba, int size, float gridX, float gridY, uint rgb, int alpha = 255)
    {
        // Scales a point on the 64-unit grid to the tested size and truncates: y = 58.5 becomes
        // row 29 at size 32 and row 468 at size 512.
        var x = (int)(gridX / 64 * size);
        var y = (int)(gridY / 64 * size);
        var i = (y * size + x) * 4;
        var at = $"({x}, {y}) of {size}";
        Assert.True(Math.Abs(rgba[i + 3] - alpha) <= 2, $"alpha {rgba[i + 3]} at {at}");
        // For a transparent point only alpha counts; its colour bytes are left unchecked.
        if (alpha == 0)
        {
            return;
        }
        var want = new[] { (int)(rgb >> 16) & 255, (int)(rgb >> 8) & 255, (int)rgb & 255 };
        for (var k = 0; k < 3; k++)
        {
            Assert.True(Math.Abs(rgba[i + k] - want[k]) <= 3, $"channel {k} is {rgba[i + k]}, not {want[k]}, at {at}");
        }
    }

    private static int U16(byte[] data, int at) => BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at));

    private static (int, int) PngSize(byte[] png)
    {
        // A PNG opens with this 8-byte signature. The IHDR chunk follows, with its length at 8,
        // its name at 12, the width at 16 and the height at 20.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        Assert.Equal("IHDR", Encoding.ASCII.GetString(png, 12, 4));
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }
}
