using Microsoft.Data.Sqlite;
using Runaway.Engine;

namespace Runaway.Storage;

/// <summary>The data folder's saved preferences, kept in SQLite.</summary>
public static class SqliteDataFolder
{
    /// <summary>
    /// Opens the saved preferences. A file that is not a database or is damaged is moved aside
    /// (never deleted, so it can still be looked at) and a fresh store starts. When the folder
    /// cannot be used at all, values live in memory for this session.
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
        catch (SqliteException e)
        {
            return InMemory($"preference store {folder.StorePath} cannot be opened ({e.Message})");
        }
    }

    static IPreferenceStore InMemory(string why)
    {
        Log.Once("datafolder-memory", why + "; settings are kept for this session only");
        return new MemoryPreferenceStore();
    }

    /// <summary>Renames the database and its -wal/-shm under one fresh suffix; returns the new database path.</summary>
    static string MoveAside(DataFolder folder)
    {
        SqliteConnection.ClearAllPools();
        string stamp = Clock.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{folder.StorePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = $"{folder.StorePath}.corrupt-{stamp}-{n}";
        // Keep SQLite's naming so the set opens as one database if anyone wants to inspect it.
        // The journal goes first: a stale -wal left beside a fresh database would be replayed into it.
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(folder.StorePath + suffix)) File.Move(folder.StorePath + suffix, target + suffix);
        if (File.Exists(folder.StorePath)) File.Move(folder.StorePath, target);
        return target;
    }

}
