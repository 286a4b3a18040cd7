namespace Runaway.Engine;

/// <summary>Writes one line of the log from characters that live only for the call.</summary>
public delegate void LineSink(ReadOnlySpan<char> line);

/// <summary>The engine's debug log. Hosts add sinks (console, a file in the data folder).</summary>
public static class Log
{
    static readonly List<Action<string>> s_sinks = new();
    static readonly List<LineSink> s_lineSinks = new();
    static readonly HashSet<string> s_onceKeys = new();
    // The line is put together here: a mark logged during a run costs no string, unless a sink asks for one.
    static char[] s_line = new char[256];

    public static void AddSink(Action<string> sink) { lock (s_sinks) s_sinks.Add(sink); }
    public static void RemoveSink(Action<string> sink) { lock (s_sinks) s_sinks.Remove(sink); }
    /// <summary>A sink that writes the line's characters (a console, a file) and keeps no string.</summary>
    public static void AddLineSink(LineSink sink) { lock (s_sinks) s_lineSinks.Add(sink); }
    public static void ClearSinks() { lock (s_sinks) { s_sinks.Clear(); s_lineSinks.Clear(); s_onceKeys.Clear(); } }

    public static void Info(string message) => Write("info", message, default);
    public static void Warn(string message) => Write("warn", message, default);
    public static void Error(string message) => Write("error", message, default);

    /// <summary>Writes the two parts as one message, without joining them into a string first.</summary>
    public static void Info(string prefix, string message) => Write("info", prefix, message);

    /// <summary>Writes the message only the first time this key is seen in the process.</summary>
    public static void Once(string key, string message)
    {
        lock (s_sinks) { if (!s_onceKeys.Add(key)) return; }
        Write("warn", message, default);
    }

    static void Write(string level, ReadOnlySpan<char> message, ReadOnlySpan<char> more)
    {
        lock (s_sinks)
        {
            int n = Compose(level, message, more);
            var line = s_line.AsSpan(0, n);
            if (s_sinks.Count == 0 && s_lineSinks.Count == 0) { ToConsole(line); return; }
            foreach (var s in s_lineSinks) Guard(s, line);
            if (s_sinks.Count == 0) return;
            string text = new(line);
            foreach (var s in s_sinks) Guard(s, text);
        }
    }

    /// <summary>"HH:mm:ss.fff [level] message" into the line buffer; its length.</summary>
    static int Compose(string level, ReadOnlySpan<char> message, ReadOnlySpan<char> more)
    {
        // Six characters per control character at most, and the time with room to spare.
        int need = 40 + level.Length + (message.Length + more.Length) * 6;
        if (s_line.Length < need) s_line = new char[Math.Max(need, s_line.Length * 2)];
        var buf = s_line.AsSpan();
        DateTime.Now.TryFormat(buf, out int n, "HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        buf[n++] = ' '; buf[n++] = '[';
        level.CopyTo(buf[n..]); n += level.Length;
        buf[n++] = ']'; buf[n++] = ' ';
        n = Escape(message, buf, n);
        return Escape(more, buf, n);
    }

    // Logging must never take the game down: a full disk or a closed console loses the line, nothing more.
    static void Guard(Action<string> sink, string line)
    {
        try { sink(line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException) { }
    }

    static void ToConsole(ReadOnlySpan<char> line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException) { }
    }

    static void Guard(LineSink sink, ReadOnlySpan<char> line)
    {
        try { sink(line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException) { }
    }

    /// <summary>
    /// One message, one line: control characters (a newline in a path or a name) are written as
    /// escapes, so nothing that reaches a message can forge a line of its own.
    /// </summary>
    public static string Escape(string message)
    {
        int i = 0;
        while (i < message.Length && !char.IsControl(message[i])) i++;
        if (i == message.Length) return message;
        var buf = new char[message.Length * 6];
        return new string(buf, 0, Escape(message, buf, 0));
    }

    static int Escape(ReadOnlySpan<char> message, Span<char> into, int n)
    {
        foreach (char c in message)
        {
            if (!char.IsControl(c)) { into[n++] = c; continue; }
            into[n++] = '\\';
            if (c == '\n') into[n++] = 'n';
            else if (c == '\r') into[n++] = 'r';
            else if (c == '\t') into[n++] = 't';
            else
            {
                into[n++] = 'u';
                ((int)c).TryFormat(into[n..], out int w, "x4", System.Globalization.CultureInfo.InvariantCulture);
                n += w;
            }
        }
        return n;
    }
}
