using System.Globalization;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The best run of each mode as a small file in the data folder ("replays/best-N.rpl"). A file
/// that is damaged, foreign, or of another version is ignored with a line in the log; a write
/// goes to a temporary file first and replaces the old one in one rename, so a killed process
/// leaves either the old best or the new one.
/// </summary>
public sealed class ReplayFiles
{
    public string Folder { get; }

    public ReplayFiles(string folder) => Folder = folder;

    public string PathOf(int mode) => System.IO.Path.Combine(Folder, "best-" + mode.ToString(CultureInfo.InvariantCulture) + ".rpl");

    /// <summary>The largest file read; a best run is a few tens of kilobytes.</summary>
    public const int MaxFileBytes = 4 << 20;

    public ReplayRecord? Load(int mode)
    {
        string path = PathOf(mode);
        try
        {
            var bytes = DataFiles.ReadAll(path, MaxFileBytes, out string? refused);
            if (bytes is null)
            {
                if (refused is null) return null;
                // A pipe, a device or a folder is moved out of the way so that the next best can take the name.
                string? aside = DataFiles.KindOf(path) is FileKind.Special or FileKind.Directory ? DataFiles.MoveAside(path) : null;
                Log.Warn($"replay {path} ignored: {refused}" + (aside != null ? $"; moved to {aside}" : ""));
                return null;
            }
            var r = ReplayRecord.FromBytes(bytes, out string? why);
            if (r is null) Log.Warn($"replay {path} ignored: {why}");
            else if (r.Mode != mode) { Log.Warn($"replay {path} ignored: it holds a run of mode {r.Mode}"); return null; }
            return r;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"replay {path} ignored: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes a best; false (and a log line) when the folder refuses it.</summary>
    public bool Save(ReplayRecord r)
    {
        string path = PathOf(r.Mode);
        try
        {
            Directory.CreateDirectory(Folder);
            DataFiles.WriteReplacing(path, r.ToBytes(), flushToDisk: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"replay {path} not saved: {e.Message}");
            return false;
        }
    }
}
