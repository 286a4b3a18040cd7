/*
 * Encodes a picture as PNG bytes in memory: the rows are compressed into one zlib stream, then the
 * signature and the header, data and end chunks are written in that order. Each chunk is framed
 * with its length and a checksum taken from a table built once. Saving to a path uses the variant
 * without alpha.
 */
using System.IO.Compression;

namespace Runaway.Engine;

/// <summary>Writes a picture as an 8-bit RGB PNG, or RGBA where the alpha matters (no dependencies).</summary>
public static class Png
{
    static readonly uint[] s_crc = MakeTable();

    public static void Save(Picture pic, string path) => File.WriteAllBytes(path, Encode(pic));

    /// <summary>
    /// Without alpha the stored RGB is copied unblended, so transparent pixels show their raw
    /// colour.
    /// </summary>
    public static byte[] Encode(Picture pic, bool withAlpha = false)
    {
        using var raw = new MemoryStream();
        // Must be disposed before raw is read below, since closing flushes the last compressed
        // bytes.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            int channels = withAlpha ? 4 : 3;
            // One filter byte plus the pixels: width 2 gives 7 bytes as RGB, 9 with alpha.
            var row = new byte[1 + pic.Width * channels];
            for (int y = 0; y < pic.Height; y++)
            {
                // Filter type 0: the row is stored unfiltered.
                row[0] = 0;
                if (withAlpha) Buffer.BlockCopy(pic.Rgba, y * pic.Width * 4, row, 1, pic.Width * 4);
                else
                    for (int x = 0; x < pic.Width; x++)
                    {
                        int i = (y * pic.Width + x) * 4;
                        row[1 + x * 3] = pic.Rgba[i]; row[2 + x * 3] = pic.Rgba[i + 1]; row[3 + x * 3] = pic.Rgba[i + 2];
                    }
                z.Write(row);
            }
        }
        using var f = new MemoryStream();
        f.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0: deflate, standard filtering, no interlacing.
        var hdr = new byte[13];
        WriteBE(hdr, 0, (uint)pic.Width); WriteBE(hdr, 4, (uint)pic.Height);
        hdr[8] = 8; hdr[9] = (byte)(withAlpha ? 6 : 2); // 8 bits, RGBA or RGB
        Chunk(f, "IHDR", hdr);
        Chunk(f, "IDAT", raw.ToArray());
        Chunk(f, "IEND", []);
        return f.ToArray();
    }

    /// <summary>
    /// The length counts only the data, but the CRC covers type and data.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; WriteBE(len, 0, (uint)data.Length); s.Write(len);
        var t = System.Text.Encoding.ASCII.GetBytes(type); s.Write(t);
        s.Write(data);
        uint c = 0xFFFFFFFF;
        foreach (var b in t) c = s_crc[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (var b in data) c = s_crc[(c ^ b) & 0xFF] ^ (c >> 8);
        var crc = new byte[4]; WriteBE(crc, 0, c ^ 0xFFFFFFFF); s.Write(crc);
    }

    /// <summary>
    /// PNG integers are big-endian: 640 becomes 00 00 02 80.
    /// </summary>
    static void WriteBE(byte[] b, int at, uint v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
