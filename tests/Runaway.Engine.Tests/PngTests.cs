/*
 * Encodes a 2x2 picture with Png.Encode and takes the bytes apart by hand, so the colour type and
 * the inflated rows are compared without relying on an image decoder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Runaway.Engine;

namespace Runaway.Engine.Tests;

public class PngTests
{
    /// <summary>The colour type from the header and the unfiltered rows from the one IDAT chunk.</summary>
    static (byte colourType, byte[] rows) Read(byte[] png)
    {
        // The signature takes 8 bytes, chunk length and type 8, width and height 8, and bit depth
        // 1, which puts the colour type at 25.
        byte colourType = png[25];
        int at = 8 + 25;   // signature, then the IHDR chunk (length, type, 13 bytes, crc)
        int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
        Assert.Equal("IDAT", System.Text.Encoding.ASCII.GetString(png, at + 4, 4));
        // Starts past the chunk's length and type, and stops before its crc because length counts
        // the data alone.
        using var z = new ZLibStream(new MemoryStream(png, at + 8, length), CompressionMode.Decompress);
        using var rows = new MemoryStream();
        z.CopyTo(rows);
        return (colourType, rows.ToArray());
    }

    [Theory]
    [InlineData(false, 2, new byte[] { 0, 10, 20, 30, 40, 50, 60, 0, 70, 80, 90, 100, 110, 120 })]
    [InlineData(true, 6, new byte[] { 0, 10, 20, 30, 0, 40, 50, 60, 255, 0, 70, 80, 90, 128, 100, 110, 120, 7 })]
    public void A_picture_is_written_as_rgb_or_with_its_alpha_kept(bool withAlpha, byte colourType, byte[] rows)
    {
        var pic = new Picture(2, 2);
        byte[] rgba = [10, 20, 30, 0, 40, 50, 60, 255, 70, 80, 90, 128, 100, 110, 120, 7];
        rgba.CopyTo(pic.Rgba, 0);
        var (type, data) = Read(Png.Encode(pic, withAlpha));
        Assert.Equal(colourType, type);
        // Each row opens with filter byte 0, so two RGB rows make 2 * (1 + 6) = 14 bytes.
        Assert.Equal(rows, data);
    }
}
