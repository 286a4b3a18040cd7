using System.Buffers.Binary;
using Runaway.Engine;

namespace Runaway.Storage;

/// <summary>
/// Reads SQLite's write-ahead log the way SQLite's recovery does and tells a clean tail from
/// damage. SQLite silently stops replaying at the first frame whose checksum fails, so a flipped
/// byte in the log drops every later write of the last session without a word; this finds it.
/// A tail left by a killed process (frames of an unfinished transaction, a half-written last
/// frame, stale frames of an earlier cycle with other salts) is not damage.
/// </summary>
public static class WalCheck
{
    const int HeaderSize = 32, FrameHeaderSize = 24;

    /// <summary>The longest journal read: a session checkpoints at about 4 MB, so this is far past any real one.</summary>
    public const int MaxBytes = 64 << 20;

    /// <summary>Null when the log is absent, empty or sound; otherwise what is wrong with it.</summary>
    public static string? Inspect(string walPath)
    {
        byte[]? wal;
        try
        {
            wal = DataFiles.ReadAll(walPath, MaxBytes, out string? why);
            if (wal is null) return why is null ? null : $"the journal cannot be checked ({why})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the journal cannot be read ({e.Message})";
        }
        return Inspect(wal);
    }

    public static string? Inspect(ReadOnlySpan<byte> wal)
    {
        if (wal.Length == 0) return null;
        if (wal.Length < HeaderSize) return $"the journal is cut short ({wal.Length} bytes)";
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(wal);
        if (magic is not (0x377f0682 or 0x377f0683)) return "the journal's header is not SQLite's";
        bool bigEndian = (magic & 1) != 0;
        int pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(wal[8..]);
        if (pageSize == 1) pageSize = 65536;
        if (pageSize < 512 || pageSize > 65536 || (pageSize & (pageSize - 1)) != 0) return "the journal's page size is damaged";
        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(wal[16..]), salt2 = BinaryPrimitives.ReadUInt32BigEndian(wal[20..]);
        uint s0 = 0, s1 = 0;
        Checksum(wal[..24], bigEndian, ref s0, ref s1);
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(wal[24..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(wal[28..]))
            return "the journal's header checksum fails";

        int frameSize = FrameHeaderSize + pageSize;
        int frames = (wal.Length - HeaderSize) / frameSize;
        for (int i = 0; i < frames; i++)
        {
            var frame = wal.Slice(HeaderSize + i * frameSize, frameSize);
            if (BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) != salt2)
            {
                // Stale frames of an earlier cycle end the log. A frame of this cycle after one is damage.
                return LaterFrameOfThisCycle(wal, i + 1, frames, frameSize, salt1, salt2)
                    ? $"frame {i + 1} of {frames} of the journal is damaged (its salt)" : null;
            }
            Checksum(frame[..8], bigEndian, ref s0, ref s1);
            Checksum(frame[FrameHeaderSize..], bigEndian, ref s0, ref s1);
            if (s0 != BinaryPrimitives.ReadUInt32BigEndian(frame[16..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(frame[20..]))
                return $"frame {i + 1} of {frames} of the journal is damaged (its checksum); the writes after it are lost";
        }
        return null;
    }

    static bool LaterFrameOfThisCycle(ReadOnlySpan<byte> wal, int from, int frames, int frameSize, uint salt1, uint salt2)
    {
        for (int j = from; j < frames; j++)
        {
            var f = wal.Slice(HeaderSize + j * frameSize, FrameHeaderSize);
            if (BinaryPrimitives.ReadUInt32BigEndian(f[8..]) == salt1 && BinaryPrimitives.ReadUInt32BigEndian(f[12..]) == salt2) return true;
        }
        return false;
    }

    // SQLite's running checksum over pairs of 32-bit words, in the byte order the log was written in.
    static void Checksum(ReadOnlySpan<byte> data, bool bigEndian, ref uint s0, ref uint s1)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            unchecked { s0 += x0 + s1; s1 += x1 + s0; }
        }
    }
}
