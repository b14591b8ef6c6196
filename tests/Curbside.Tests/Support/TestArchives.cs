/*
 * Builds ZIP archives and single-colour PNG images as byte arrays, without touching the disk. Zip
 * packs whatever entries it is given, and Pictures fills one with small images from Png. Png lays
 * out and compresses the raw rows, then has Chunk frame each part with its length and the checksum
 * from Crc.
 */
using System.IO.Compression;

namespace Curbside.Tests.Support;

/// <summary>Archives and pictures built in memory for the download tests.</summary>
public static class TestArchives
{
    /// <summary>A ZIP of the named entries; an entry with a link flag is stored as a Unix symbolic link.</summary>
    public static byte[] Zip(params (string Name, byte[] Body, bool Link)[] entries)
    {
        using var memory = new MemoryStream();
        // The archive's directory is written on dispose, so this block must end before ToArray.
        // leaveOpen keeps the memory stream usable after it.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, body, link) in entries)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                if (link)
                {
                    // The upper 16 bits hold the Unix mode: 0xA000 marks a symbolic link and 0x1FF
                    // is permission 777. The entry's body is then the link's target.
                    entry.ExternalAttributes = unchecked((int)0xA1FF0000);
                }

                using var stream = entry.Open();
                stream.Write(body);
            }
        }

        return memory.ToArray();
    }

    /// <summary>
    /// Red grows by 40 per picture (0, 40, 80), which tells them apart. The byte cast wraps from
    /// the eighth on: 280 becomes 24.
    /// </summary>
    public static byte[] Pictures(params string[] names) => Zip(names.Select((n, i) => (n, Png(8, 8, (byte)(40 * i), 200, 90), false)).ToArray());

    /// <summary>A PNG of one colour (enough for a decoder and a pixel read).</summary>
    public static byte[] Png(int width, int height, byte r, byte g, byte b)
    {
        // The extra byte per row is the filter type, left at 0 for no filter. An 8 x 8 picture
        // takes 8 * 33 = 264 bytes.
        var raw = new byte[height * ((width * 4) + 1)];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // The 1 in the middle skips the row's filter byte: at width 8, pixel (0, 1) starts
                // at 33 + 1 = 34.
                var i = (y * ((width * 4) + 1)) + 1 + (x * 4);
                raw[i] = r;
                raw[i + 1] = g;
                raw[i + 2] = b;
                raw[i + 3] = 255;
            }
        }

        using var packed = new MemoryStream();
        // Disposing the compressor writes the stream's end, so it has to happen before packed is
        // read.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw);
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // 8 bits per channel, and colour type 6 below is RGBA. The last three header bytes stay 0:
        // standard compression, standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        png.Write(four);
        // The checksum covers type and data but not the length, so those two are joined first.
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(four, Crc(typed));
        png.Write(four);
    }

    private static uint Crc(byte[] bytes)
    {
        // The usual CRC-32, low bit first: it starts with all bits set and is inverted at the end,
        // as PNG requires.
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
