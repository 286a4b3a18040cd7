using Microsoft.Data.Sqlite;
using Runaway.Engine;

namespace Runaway.Storage;

/// <summary>The data folder's saved preferences, kept in SQLite.</summary>
public static class SqliteDataFolder
{
    /// <summary>
    /// Opens the saved preferences. A file that is not a database, is damaged or is not ours is
    /// moved aside (never deleted, so it can still be looked at) and a fresh store starts. A store
    /// that cannot be written opens read-only. When the folder cannot be used at all, values live
    /// in memory for this session. Either way the store's <see cref="IPreferenceStore.SavingOff"/> says so.
    /// </summary>
    public static IPreferenceStore OpenStore(this DataFolder folder)
    {
        try
        {
            Directory.CreateDirectory(folder.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemory($"data folder {folder.Path} cannot be created ({e.Message})");
        }

        if (!ClearSidecars(folder)) return InMemory($"the journal beside {folder.StorePath} is not a file and cannot be moved aside");
        KeepDamagedJournal(folder);
        try
        {
            return SqlitePreferenceStore.Open(folder.StorePath);
        }
        catch (SqliteException e) when (SqlitePreferenceStore.IsCorruption(e))
        {
            string aside;
            try
            {
                aside = MoveAside(folder);
            }
            catch (Exception me) when (me is IOException or UnauthorizedAccessException)
            {
                return InMemory($"damaged store {folder.StorePath} cannot be moved aside ({me.Message})");
            }
            Log.Warn($"preference store {folder.StorePath} was damaged ({e.Message}); moved to {aside}, starting fresh");
            try
            {
                return SqlitePreferenceStore.Open(folder.StorePath);
            }
            catch (SqliteException e2)
            {
                return InMemory($"fresh store {folder.StorePath} cannot be opened ({e2.Message})");
            }
        }
        catch (SqliteException e) when (SqlitePreferenceStore.IsNoRoom(e))
        {
            // Wait for room rather than give up the session's changes; what is saved still reads.
            IPreferenceStore? reader = null;
            if (DataFiles.KindOf(folder.StorePath) == FileKind.Regular)
            {
                try { reader = SqlitePreferenceStore.OpenReadOnly(folder.StorePath); }
                catch (SqliteException) { }
            }
            return new WaitingStore(folder.StorePath, $"the saved data cannot be written ({e.Message})", reader);
        }
        catch (SqliteException e)
        {
            return InMemory($"preference store {folder.StorePath} cannot be opened ({e.Message})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemory($"preference store {folder.StorePath} cannot be opened ({e.Message})");
        }
    }

    /// <summary>
    /// SQLite opens its journal and shared-memory files itself, and a pipe or a device there would
    /// hang it or feed it garbage; nothing in one is ours, so it is moved aside. False when one
    /// cannot be.
    /// </summary>
    static bool ClearSidecars(DataFolder folder)
    {
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            string p = folder.StorePath + suffix;
            var kind = DataFiles.KindOf(p);
            if (kind is FileKind.Absent or FileKind.Regular) continue;
            string? aside = DataFiles.MoveAside(p);
            if (aside is null) return false;
            Log.Warn($"preference store: {p} moved to {aside}: {DataFiles.Describe(kind)}");
        }
        return true;
    }

    static MemoryPreferenceStore InMemory(string why)
    {
        Log.Once("datafolder-memory", why + "; settings are kept for this session only");
        return new MemoryPreferenceStore(why);
    }

    /// <summary>
    /// SQLite replays a damaged journal up to the damage and drops the rest without a word. Say
    /// so, and keep a copy of the journal beside it before the next checkpoint overwrites it.
    /// </summary>
    static void KeepDamagedJournal(DataFolder folder)
    {
        string wal = folder.StorePath + "-wal";
        string? damage = WalCheck.Inspect(wal);
        if (damage == null) return;
        string copy = $"{wal}.damaged-{Stamp()}";
        try
        {
            File.Copy(wal, copy, overwrite: false);
            Log.Warn($"preference store: {damage}; the last session's later changes are lost; the journal is kept at {copy}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"preference store: {damage}; the last session's later changes are lost (no copy kept: {e.Message})");
        }
    }

    static string Stamp() => Clock.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);

    static bool PathExists(string p) => File.Exists(p) || Directory.Exists(p);

    static void MovePath(string from, string to)
    {
        if (Directory.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to);
    }

    /// <summary>Renames the database and its -wal/-shm under one fresh suffix; returns the new database path.</summary>
    static string MoveAside(DataFolder folder)
    {
        SqliteConnection.ClearAllPools();
        string stamp = Stamp();
        string target = $"{folder.StorePath}.corrupt-{stamp}";
        for (int n = 1; PathExists(target) || PathExists(target + "-wal"); n++)
            target = $"{folder.StorePath}.corrupt-{stamp}-{n}";
        // Keep SQLite's naming so the set opens as one database if anyone wants to inspect it.
        // The journal goes first: a stale -wal left beside a fresh database would be replayed into it.
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (PathExists(folder.StorePath + suffix)) MovePath(folder.StorePath + suffix, target + suffix);
        if (PathExists(folder.StorePath)) MovePath(folder.StorePath, target);
        return target;
    }
}
