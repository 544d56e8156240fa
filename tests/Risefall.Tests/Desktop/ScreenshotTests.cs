/*
 * Checks how screenshots are kept in a folder and how their PNG bytes are laid out. The folder
 * test writes more shots than are kept and looks at what is left. The PNG test takes the file
 * apart with its own small reader: Chunks splits it and checks each checksum with Crc, then the
 * pixel data is decompressed and compared with the input.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Risefall.Desktop;

namespace Risefall.Tests.Desktop;

public sealed class ScreenshotTests
{
    [Fact]
    public void TheDataFolderKeepsTheNewestFiftyScreenshotsForTheOwnerOnly()
    {
        // A folder of its own for each run keeps the file counts free of other runs' shots.
        var dir = Path.Combine(Path.GetTempPath(), "risefall-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "settings.json"), "{}");
            // In steps of 7 seconds, shot 8 falls on 23:59:56 and shot 9 on 00:00:03 of the new
            // year.
            var start = new DateTime(2026, 12, 31, 23, 59, 0);
            var written = new List<string>();
            for (var i = 0; i < Screenshot.KeptInFolder + 7; i++)
            {
                // Across midnight and the new year, so the names' order is their time's order.
                written.Add(Screenshot.WriteToFolder(dir, new byte[4], 1, 1, start.AddSeconds(i * 7)));
            }
            // Ordinal order equals the order of writing only while the names sort by time; the 7
            // oldest must be gone.
            var kept = Directory.GetFiles(dir, "*.png").Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(written.TakeLast(Screenshot.KeptInFolder), kept);
            Assert.True(File.Exists(Path.Combine(dir, "settings.json")));
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
            // Unix file modes can't be read on Windows, so the owner-only check runs elsewhere.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(kept[^1]));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ThePngHoldsTheRowsFromTheTopWithTheirSizeAndValidChecksums()
    {
        // 3x2: a red top row, a blue bottom row.
        var rgba = new byte[3 * 2 * 4];
        // A row is 3 * 4 = 12 bytes, so the bottom row starts at 12. For x = 1, bytes 4 and 7 are
        // the top texel's red and alpha, 18 and 19 the bottom one's blue and alpha.
        for (var x = 0; x < 3; x++)
        {
            rgba[x * 4] = 255;
            rgba[x * 4 + 3] = 255;
            rgba[12 + x * 4 + 2] = 255;
            rgba[12 + x * 4 + 3] = 255;
        }
        using var ms = new MemoryStream();
        Screenshot.WritePng(ms, rgba, 3, 2);
        var png = ms.ToArray();

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = Chunks(png);
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.Type));
        var header = chunks[0].Data;
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(header));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)));
        // Colour type 6 in a PNG header is red, green, blue and alpha.
        Assert.Equal(6, header[9]);

        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row has one filter byte before its 12 pixel bytes, 26 in all, so the pixels start
        // at 1 and 14.
        Assert.Equal(2 * (1 + 12), rows.Length);
        Assert.Equal(rgba[..12], rows[1..13]);
        Assert.Equal(rgba[12..], rows[14..26]);
    }

    private static List<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        var list = new List<(string, byte[])>();
        // Starts after the 8-byte signature. A chunk is a 4-byte length, a 4-byte type, the data
        // and a 4-byte checksum, so the next begins 12 + length further on.
        for (var pos = 8; pos < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png[(pos + 8)..(pos + 8 + length)];
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + length));
            // The checksum covers the type and the data but not the length field.
            Assert.Equal(Crc(png.AsSpan(pos + 4, 4 + length)), crc);
            list.Add((type, data));
            pos += 12 + length;
        }
        return list;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit: it starts from all ones, takes the lowest
    /// bit first and inverts the result.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }
        return crc ^ 0xFFFFFFFFu;
    }
}
