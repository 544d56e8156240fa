using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using Microsoft.Xna.Framework.Graphics;

namespace Risefall.Desktop;

/// <summary>Reads the drawn frame back and writes it as a PNG.</summary>
public static class Screenshot
{
    /// <summary>The back buffer as opaque RGBA rows from the top. Call after drawing, before the frame is shown.</summary>
    public static (byte[] Rgba, int Width, int Height) Capture(GraphicsDevice device)
    {
        var pp = device.PresentationParameters;
        var w = pp.BackBufferWidth;
        var h = pp.BackBufferHeight;
        var pixels = new byte[w * h * 4];
        device.GetBackBufferData(pixels);
        // What is on screen is opaque; the buffer's own alpha is whatever blending left there.
        for (var i = 3; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
        }
        return (pixels, w, h);
    }

    /// <summary>F12 screenshots kept in their folder; older ones are removed as new ones come.</summary>
    public const int KeptInFolder = 50;

    private const string ShotPrefix = "screenshot-";

    public static void WritePng(string path, byte[] rgba, int width, int height)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        var tmp = path + ".tmp";
        using (var file = File.Create(tmp))
        {
            WritePng(file, rgba, width, height);
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Writes a time-named screenshot into the folder (the pictures folder), the owner's only, and removes all but the
    /// newest <see cref="KeptInFolder"/>. Answers the file's path.</summary>
    public static string WriteToFolder(string dir, byte[] rgba, int width, int height, DateTime now)
    {
        var path = Path.Combine(dir, $"{ShotPrefix}{now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}.png");
        using (var png = new MemoryStream())
        {
            WritePng(png, rgba, width, height);
            Risefall.Platform.AtomicFile.Write(path, png.GetBuffer().AsSpan(0, (int)png.Length));
        }
        RemoveOldest(dir, KeptInFolder);
        return path;
    }

    /// <summary>The names sort by their time, so the first ones in order are the oldest.</summary>
    public static void RemoveOldest(string dir, int keep)
    {
        var shots = Directory.GetFiles(dir, ShotPrefix + "*.png").Order(StringComparer.Ordinal).ToArray();
        foreach (var old in shots.Take(Math.Max(0, shots.Length - keep)))
        {
            try
            {
                File.Delete(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Tried again at the next screenshot.
            }
        }
    }

    public static void WritePng(Stream output, byte[] rgba, int width, int height)
    {
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR", header);

        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var stride = width * 4;
            for (var y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgba, y * stride, stride);
            }
        }
        WriteChunk(output, "IDAT", compressed.ToArray());
        WriteChunk(output, "IEND", []);
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        var crc = Crc32(Crc32(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }

    private static uint Crc32(uint crc, byte[] data)
    {
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }
}
