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
        string line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}";
        lock (s_sinks)
        {
            if (s_sinks.Count == 0) { Console.Error.WriteLine(line); return; }
            foreach (var s in s_sinks) s(line);
        }
    }
}
