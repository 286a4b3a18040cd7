namespace Runaway.Engine;

/// <summary>
/// A log file that may open after the first lines were logged: the program opens it on a worker
/// while its window opens, and the lines logged meanwhile are kept and written first, in order.
/// A file that cannot be opened keeps nothing more (the console still has every line).
/// </summary>
public sealed class PendingLogFile : IDisposable
{
    readonly object _lock = new();
    List<string>? _pending = new();
    StreamWriter? _writer;

    /// <summary>The sink for <see cref="Log.AddLineSink"/>.</summary>
    public void Write(ReadOnlySpan<char> line)
    {
        lock (_lock)
        {
            if (_writer != null) _writer.WriteLine(line);
            else _pending?.Add(new string(line));
        }
    }

    /// <summary>Opens (or appends to) <paramref name="fileName"/> in <paramref name="folder"/>,
    /// writes the lines kept so far, and from then on each line as it comes. False, with a
    /// warning in the log, when the file cannot be opened.</summary>
    public bool Open(string folder, string fileName)
    {
        StreamWriter writer;
        string path = Path.Combine(folder, fileName);
        string? aside = null;
        try
        {
            Directory.CreateDirectory(folder);
            var file = DataFiles.OpenAppend(path, out string? why);
            if (file is null)
            {
                // A pipe here would hold the game before its window; the file's name is ours.
                aside = DataFiles.MoveAside(path);
                file = aside != null ? DataFiles.OpenAppend(path, out why) : null;
                if (file is null) throw new IOException($"{path}: {why}");
            }
            writer = new StreamWriter(file) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_lock) _pending = null;
            // Outside the lock: the log calls Write while it holds its own.
            Log.Warn($"no log file in {folder}: {e.Message}");
            return false;
        }
        lock (_lock)
        {
            try
            {
                foreach (var line in _pending ?? []) writer.WriteLine(line);
            }
            catch (IOException) { } // a full disk loses the early lines, as it would any line
            _pending = null;
            _writer = writer;
        }
        if (aside != null) Log.Warn($"the log file {path} was not a regular file; moved to {aside}");
        return true;
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _writer?.Dispose();
            _writer = null;
            _pending = null;
        }
    }
}
