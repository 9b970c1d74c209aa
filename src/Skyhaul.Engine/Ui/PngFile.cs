/*
 * Encodes a Picture as PNG to a path, a byte array or a stream. Save and Encode only supply the
 * destination; Write does the work, sending the signature and then three chunks through
 * WriteChunk. Compress packs the pixel rows beforehand, since a chunk's length precedes its data.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Skyhaul.Engine.Ui;

/// <summary>Writes a <see cref="Picture"/> as a PNG: 8-bit RGBA, no filtering, one compressed data chunk.</summary>
public static class PngFile
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static void Save(Picture picture, string path)
    {
        // Replaces an existing file at this path.
        using var file = File.Create(path);
        Write(picture, file);
    }

    /// <summary>The PNG file's bytes, for pictures served or stored without a file of their own.</summary>
    public static byte[] Encode(Picture picture)
    {
        using var bytes = new MemoryStream();
        Write(picture, bytes);
        return bytes.ToArray();
    }

    /// <summary>
    /// Writes forward from the stream's current position without seeking, and leaves it open for
    /// the caller.
    /// </summary>
    public static void Write(Picture picture, Stream output)
    {
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, picture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], picture.Height);
        header[8] = 8;
        header[9] = 6;
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", Compress(picture));
        WriteChunk(output, "IEND", []);
    }

    private static byte[] Compress(Picture picture)
    {
        // A picture 3 pixels wide has 12 bytes per row, and 13 go into the zlib stream with the
        // filter byte.
        var rowBytes = picture.Width * 4;
        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var y = 0; y < picture.Height; y++)
            {
                // Each row starts with its filter type; 0 leaves the bytes as they are.
                zlib.WriteByte(0);
                // Pixels must hold at least Width * Height * 4 bytes, top row first, or this
                // throws.
                zlib.Write(picture.Pixels, y * rowBytes, rowBytes);
            }
        }
        return packed.ToArray();
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // Feeding the first result into the second call gives the checksum of type and data as one
        // run; the inversion comes only at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Each entry is the CRC remainder of one byte value, lowest bit first: 128 shifts down to 1 in
    /// seven steps, and the eighth makes it 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
