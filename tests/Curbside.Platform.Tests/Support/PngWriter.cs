/*
 * Encodes raw RGBA bytes as a PNG held in memory, which Write then saves to disk. Encode emits the
 * signature and three chunks in the order the format demands: IHDR, IDAT, IEND. WriteChunk frames
 * each one with its length and a checksum taken from the table built once at class load.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Tests.Support;

/// <summary>Writes RGBA8 images as PNG files (one zlib stream, no filtering) so tests can save what they drew.</summary>
internal static class PngWriter
{
    private static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static void Write(string path, Texture texture) => File.WriteAllBytes(path, Encode(texture.Width, texture.Height, texture.Pixels));

    /// <summary>
    /// Expects rows packed without padding, first row on top. Fewer than width * height * 4 bytes
    /// makes Slice throw; extra bytes are ignored.
    /// </summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        using var png = new MemoryStream();
        png.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter method and no
        // interlacing.
        WriteChunk(png, "IHDR", header);

        using var data = new MemoryStream();
        // The inner block must close before data is read, since disposing the zlib stream writes
        // its last block and checksum. leaveOpen keeps data usable after that.
        using (var z = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true))
        {
            var stride = width * 4;
            for (var y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgba.Slice(y * stride, stride));
            }
        }

        WriteChunk(png, "IDAT", data.ToArray());
        WriteChunk(png, "IEND", ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        s.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        // The checksum covers type and body but not the length. The running value from the type is
        // fed into the body, and the inversion comes once at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // One bit of n per round. For n = 128, seven shifts give 1 and the eighth round
                // gives 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
