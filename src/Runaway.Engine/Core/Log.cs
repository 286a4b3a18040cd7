namespace Runaway.Engine;

/// <summary>The engine's debug log. Hosts add sinks (console, a file in the data folder).</summary>
public static class Log
{
    static readonly List<Action<string>> s_sinks = new();
    static readonly HashSet<string> s_onceKeys = new();

    public static void AddSink(Action<string> sink) { lock (s_sinks) s_sinks.Add(sink); }
    public static void RemoveSink(Action<string> sink) { lock (s_sinks) s_sinks.Remove(sink); }
    public static void ClearSinks() { lock (s_sinks) { s_sinks.Clear(); s_onceKeys.Clear(); } }

    public static void Info(string message) => Write("info", message);
    public static void Warn(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);

    /// <summary>Writes the message only the first time this key is seen in the process.</summary>
    public static void Once(string key, string message)
    {
        lock (s_sinks) { if (!s_onceKeys.Add(key)) return; }
        Write("warn", message);
    }

    static void Write(string level, string message)
    {
        string line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {Escape(message)}";
        lock (s_sinks)
        {
            if (s_sinks.Count == 0) { Guard(Console.Error.WriteLine, line); return; }
            foreach (var s in s_sinks) Guard(s, line);
        }
    }

    // Logging must never take the game down: a full disk or a closed console loses the line, nothing more.
    static void Guard(Action<string> sink, string line)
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
        var sb = new System.Text.StringBuilder(message.Length + 8);
        sb.Append(message, 0, i);
        for (; i < message.Length; i++)
        {
            char c = message[i];
            if (!char.IsControl(c)) sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
