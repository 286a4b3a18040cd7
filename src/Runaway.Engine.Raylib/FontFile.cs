using System.Buffers.Binary;

namespace Runaway.Engine.Raylib;

/// <summary>Font file bytes as raylib's loader wants them: a single face at offset 0.</summary>
public static class FontFile
{
    /// <summary>
    /// For a collection (.ttc), moves face <paramref name="index"/>'s offset table and table
    /// directory to the start of a copy of the bytes. Table offsets in a collection are absolute,
    /// so they stay valid. A single font comes back as it is.
    /// </summary>
    public static byte[] SingleFace(byte[] file, int index)
    {
        if (file.Length < 12 || BinaryPrimitives.ReadUInt32BigEndian(file) != 0x74746366) return file; // "ttcf"
        uint count = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8));
        if (index < 0 || index >= count || 12 + 4 * (long)count > file.Length)
            throw new InvalidDataException($"font collection has {count} faces; face {index} asked for");
        int face = checked((int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12 + 4 * index)));
        if (face + 12 > file.Length) throw new InvalidDataException("font collection face offset out of range");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(face + 4));
        int dirLength = 12 + 16 * tables;
        if (face + dirLength > file.Length) throw new InvalidDataException("font collection table directory out of range");
        // The copied directory must not land on table data it points to.
        for (int t = 0; t < tables; t++)
        {
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(face + 12 + 16 * t + 8));
            if (offset < dirLength) throw new InvalidDataException("font collection table lies under the moved directory");
        }
        var copy = (byte[])file.Clone();
        Buffer.BlockCopy(file, face, copy, 0, dirLength);
        return copy;
    }
}
