using System.Buffers.Binary;

namespace Risefall.Desktop;

/// <summary>
/// Font collections (.ttc, .otc): several faces in one file. The font rasteriser reads a face only from the
/// start of its data, so a face is given to it as a copy of the file whose first bytes are that face's
/// table directory. The directory's offsets count from the start of the file, and the tables lie after
/// every directory, so nothing the face uses is overwritten.
/// </summary>
internal static class FontCollection
{
    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[0] == (byte)'t' && data[1] == (byte)'t' && data[2] == (byte)'c' && data[3] == (byte)'f';

    /// <summary>The face at <paramref name="index"/> as data that begins with it; the data itself when it is
    /// not a collection; null when the collection has no such face or is damaged.</summary>
    public static byte[]? Face(byte[] data, int index)
    {
        if (!IsCollection(data))
        {
            return data;
        }
        var count = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (index < 0 || index >= count || 12 + 4L * (index + 1) > data.Length)
        {
            return null;
        }
        var at = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * index));
        if (at + 12L > data.Length)
        {
            return null;
        }
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan((int)at + 4));
        var length = 12 + 16 * tables;
        if (at + (long)length > data.Length)
        {
            return null;
        }
        var copy = (byte[])data.Clone();
        Array.Copy(data, (int)at, copy, 0, length);
        return copy;
    }
}
