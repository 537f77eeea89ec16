/*
 * Turns a raw RGB buffer into a complete PNG file in memory. Encode puts a filter byte before each
 * pixel row, compresses the result, then writes the signature and the IHDR, IDAT and IEND chunks
 * in that order. Chunk frames each one with its length and checksum. The checksum table is filled
 * once when the type is initialised and only read afterwards, so concurrent calls share nothing
 * that changes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tidefray.ScoreServer.Social;

/// <summary>Writes an 8-bit RGB picture as a PNG (one IDAT chunk, zlib-compressed, no filter).</summary>
internal static class PngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary><paramref name="rgb"/> holds width × height × 3 bytes, row by row from the top.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgb)
    {
        if (rgb.Length != width * height * 3) throw new ArgumentException("The pixel data does not match the size.", nameof(rgb));
        // One extra byte per row holds its filter type: a row 16 pixels wide takes 49 bytes, not
        // 48.
        var raw = new byte[height * (width * 3 + 1)];
        for (int y = 0; y < height; y++)
        {
            int row = y * (width * 3 + 1);
            raw[row] = 0; // filter: none
            rgb.Slice(y * width * 3, width * 3).CopyTo(raw.AsSpan(row + 1));
        }
        byte[] compressed;
        using (var packed = new MemoryStream())
        {
            // The inner using closes the zlib stream before ToArray runs; its last block and
            // trailing checksum are only written on closing.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            compressed = packed.ToArray();
        }

        using var png = new MemoryStream(compressed.Length + 64);
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per sample
        header[9] = 2;  // colour type: RGB
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        Span<byte> typeBytes = stackalloc byte[4];
        Encoding.ASCII.GetBytes(type, typeBytes);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length. The inner call's running value
        // feeds the outer one, as if both spans were one, and the bits are inverted only at the
        // start and the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Divides by the reflected CRC-32 polynomial one bit at a time. Entry 128 shifts down
            // to 1 in seven steps, and the eighth yields 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
