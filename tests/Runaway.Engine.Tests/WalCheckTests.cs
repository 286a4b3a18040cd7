using Microsoft.Data.Sqlite;
using Runaway.Engine;
using Runaway.Storage;

namespace Runaway.Engine.Tests;

/// <summary>The journal check on a real journal that SQLite wrote, damaged one word at a time.</summary>
[Collection("log")]
public sealed class WalCheckTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "runaway-wal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>The journal a killed process leaves: five writes, each its own frame or more.</summary>
    byte[] Journal()
    {
        var folder = new DataFolder(_dir);
        using var store = folder.OpenStore();
        for (int i = 0; i < 5; i++) store.SetString($"k{i}", $"v{i}");
        return File.ReadAllBytes(folder.StorePath + "-wal");
    }

    static int PageSize(byte[] wal) => (wal[8] << 24) | (wal[9] << 16) | (wal[10] << 8) | wal[11];

    [Fact]
    public void A_sound_journal_and_one_cut_inside_its_last_frame_pass()
    {
        var wal = Journal();
        Assert.True((wal.Length - 32) / (PageSize(wal) + 24) >= 3);
        Assert.Null(WalCheck.Inspect(wal));
        Assert.Null(WalCheck.Inspect(wal.AsSpan(0, wal.Length - 100))); // a half-written last frame
        Assert.Null(WalCheck.Inspect(wal.AsSpan(0, wal.Length - 10)));  // all but its last bytes
        Assert.Null(WalCheck.Inspect(wal.AsSpan(0, 32)));               // the header, no frame yet
        Assert.Null(WalCheck.Inspect(ReadOnlySpan<byte>.Empty));
    }

    /// <summary>Each of the two checksum words is checked on its own: one damaged word is enough.</summary>
    [Theory]
    // where: header, or the frame's offset; byte offset inside it; what the report says
    [InlineData(-1, 24, "header checksum")]     // the header's first checksum word
    [InlineData(-1, 28, "header checksum")]     // its second
    [InlineData(-1, 12, "header checksum")]     // the checkpoint number the checksum covers
    [InlineData(-1, 9, "page size")]
    [InlineData(-1, 0, "not SQLite's")]
    [InlineData(1, 16, "frame 2 of")]           // the second frame's first checksum word
    [InlineData(1, 20, "frame 2 of")]           // its second
    [InlineData(1, 4, "frame 2 of")]            // the page count its checksum covers
    [InlineData(1, 124, "frame 2 of")]          // a byte of its page
    [InlineData(1, 8, "frame 2 of|its salt")]   // its salt, with frames of this cycle after it
    public void One_damaged_word_of_the_journal_is_reported(int frame, int offset, string says)
    {
        var wal = Journal();
        int at = frame < 0 ? offset : 32 + frame * (PageSize(wal) + 24) + offset;
        wal[at] ^= 0x01;
        var report = WalCheck.Inspect(wal);
        Assert.NotNull(report);
        foreach (var part in says.Split('|')) Assert.Contains(part, report);
    }

    /// <summary>The page size is read before the checksum: one SQLite cannot have written is named
    /// as such, a possible one that is wrong fails the checksum.</summary>
    [Theory]
    [InlineData(256u, "page size")]
    [InlineData(1000u, "page size")]
    [InlineData(131072u, "page size")]
    [InlineData(512u, "header checksum")]
    [InlineData(65536u, "header checksum")]
    [InlineData(1u, "header checksum")]   // how the log writes 65536
    public void A_page_size_sqlite_cannot_write_is_named(uint pageSize, string says)
    {
        var wal = Journal();
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(wal.AsSpan(8), pageSize);
        Assert.Contains(says, WalCheck.Inspect(wal));
    }

    [Fact]
    public void Stale_frames_of_an_earlier_cycle_end_the_journal_without_a_report()
    {
        var wal = Journal();
        int frameSize = PageSize(wal) + 24, frames = (wal.Length - 32) / frameSize;
        // The last two frames with another first salt: left over from before a checkpoint, not damage.
        wal[32 + (frames - 1) * frameSize + 8] ^= 0x01;
        wal[32 + (frames - 2) * frameSize + 8] ^= 0x01;
        Assert.Null(WalCheck.Inspect(wal));
    }

    [Theory]
    [InlineData(10, "cut short")]
    [InlineData(31, "cut short")]
    public void A_journal_shorter_than_its_header_is_reported(int length, string says)
    {
        var wal = Journal();
        Assert.Contains(says, WalCheck.Inspect(wal.AsSpan(0, length)));
    }
}
