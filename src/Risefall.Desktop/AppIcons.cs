using System.Buffers.Binary;

namespace Risefall.Desktop;

/// <summary>The window icon as the files installers want: PNGs in the freedesktop sizes, a Windows .ico and a
/// macOS .icns. The release build writes them from this code, so no icon file is kept in the repository.</summary>
internal static class AppIcons
{
    /// <summary>Sizes of the hicolor theme folders a Linux desktop looks in.</summary>
    public static readonly int[] LinuxSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>Sizes Windows picks from (title bar, taskbar, Explorer's views).</summary>
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 256];

    /// <summary>The .icns entry types, each a PNG of the given size (the @2x ones are the next size up).</summary>
    public static readonly (string Type, int Size)[] MacEntries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic10", 1024), ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    public const string LinuxName = "risefall.png";
    public const string WindowsName = "risefall.ico";
    public const string MacName = "Risefall.icns";

    /// <summary>Writes hicolor/NxN/apps/risefall.png for each Linux size, risefall.ico and Risefall.icns.</summary>
    public static void WriteAll(string directory)
    {
        var cache = new Dictionary<int, byte[]>();
        byte[] Png(int size)
        {
            if (!cache.TryGetValue(size, out var png))
            {
                cache[size] = png = EncodePng(WindowIcon.Paint(size), size);
            }
            return png;
        }

        foreach (var size in LinuxSizes)
        {
            var folder = Path.Combine(directory, "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, LinuxName), Png(size));
        }
        File.WriteAllBytes(Path.Combine(directory, WindowsName), Ico(WindowsSizes.Select(s => (s, WindowIcon.Paint(s))).ToList()));
        File.WriteAllBytes(Path.Combine(directory, MacName), Icns(MacEntries.Select(e => (e.Type, Png(e.Size))).ToList()));
    }

    /// <summary>A PNG of a square of straight RGBA pixels, rows from the top.</summary>
    public static byte[] EncodePng(byte[] rgba, int size)
    {
        using var stream = new MemoryStream();
        Screenshot.WritePng(stream, rgba, size, size);
        return stream.ToArray();
    }

    /// <summary>An .ico of straight RGBA squares: 256 and up as PNG, smaller ones as 32-bit bitmaps, which every
    /// resource compiler and every Windows version reads.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Rgba)> images)
    {
        var bodies = images.Select(i => i.Size >= 256 ? EncodePng(i.Rgba, i.Size) : IcoBitmap(i.Rgba, i.Size)).ToList();
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        var offset = 6 + 16 * images.Count;
        for (var i = 0; i < images.Count; i++)
        {
            var size = images[i].Size;
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(bodies[i].Length);
            w.Write(offset);
            offset += bodies[i].Length;
        }
        foreach (var body in bodies)
        {
            w.Write(body);
        }
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>A BITMAPINFOHEADER, BGRA rows from the bottom, then the (unused, all clear) 1-bit mask.</summary>
    private static byte[] IcoBitmap(byte[] rgba, int size)
    {
        var maskStride = (size + 31) / 32 * 4;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write(40);
        w.Write(size);
        w.Write(size * 2); // colour rows plus mask rows
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(0); // no compression
        w.Write(size * size * 4 + maskStride * size);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        for (var y = size - 1; y >= 0; y--)
        {
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                w.Write(rgba[i + 2]);
                w.Write(rgba[i + 1]);
                w.Write(rgba[i]);
                w.Write(rgba[i + 3]);
            }
        }
        w.Write(new byte[maskStride * size]);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>An .icns: the magic and total length, then each entry as type, length (with its 8-byte head), data.
    /// Lengths are big-endian.</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> entries)
    {
        var length = 8 + entries.Sum(e => 8 + e.Png.Length);
        var file = new byte[length];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), length);
        var at = 8;
        foreach (var (type, png) in entries)
        {
            if (type.Length != 4)
            {
                throw new ArgumentException($"icns entry type '{type}' is not four letters", nameof(entries));
            }
            System.Text.Encoding.ASCII.GetBytes(type, file.AsSpan(at));
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }
}
