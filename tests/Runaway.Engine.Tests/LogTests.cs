/*
 * Checks the static Log: one line per message, sinks that throw, logging without allocation, and a
 * log file that holds lines back until it is opened. Sinks are shared by the whole process, so
 * each test clears them before adding its own and Dispose clears them afterwards. Naming the
 * collection keeps these tests from running in parallel with others in it.
 */
using Runaway.Engine;

namespace Runaway.Engine.Tests;

[Collection("log")]
public sealed class LogTests : IDisposable
{
    public void Dispose() => Log.ClearSinks();

    [Fact]
    public void A_message_is_one_line_whatever_it_carries_and_a_failing_sink_never_throws()
    {
        var lines = new List<string>();
        Log.ClearSinks();
        // Added ahead of the working sink, so the two lines that arrive there show that a throwing
        // sink does not stop those behind it.
        Log.AddSink(_ => throw new IOException("No space left on device"));
        Log.AddSink(lines.Add);
        Log.Info("data folder: /tmp/x\n00:00:00.000 [info] forged\r\tbell\a");
        Log.Warn("plain");
        Assert.Equal(2, lines.Count);
        Assert.EndsWith("[info] data folder: /tmp/x\\n00:00:00.000 [info] forged\\r\\tbell\\u0007", lines[0]);
        Assert.DoesNotContain(lines, l => l.Any(char.IsControl));
        Assert.EndsWith("[warn] plain", lines[1]);
    }

    [Fact]
    public void A_line_sink_gets_the_same_line_and_a_mark_in_two_parts_costs_no_string()
    {
        Log.ClearSinks();
        var lines = new List<string>();
        int marks = 0;
        Log.AddSink(lines.Add);
        Log.AddLineSink(l => { if (l.EndsWith("[info] shown: boost")) marks++; });
        Log.Info("shown: ", "boost");
        Log.Info("shown: ", "bad\nname");
        Assert.Equal(1, marks);
        Assert.EndsWith("[info] shown: boost", lines[0]);
        Assert.EndsWith("[info] shown: bad\\nname", lines[1]);

        // Drops the string sink, so that only the cost of the line sink is measured.
        Log.ClearSinks();
        Log.AddLineSink(l => { if (l.EndsWith("[info] shown: boost")) marks++; });
        Log.Info("shown: ", "boost");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Log.Info("shown: ", "boost");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One from before the sinks were cleared, one to warm up and 100 measured.
        Assert.Equal(102, marks);
    }

    [Fact]
    public void A_log_file_opened_late_gets_the_earlier_lines_first_and_one_that_cannot_open_keeps_none()
    {
        Log.ClearSinks();
        var dir = Directory.CreateTempSubdirectory("runaway-log-").FullName;
        try
        {
            // Declared inside the try, so it is disposed before the finally block deletes the
            // folder.
            using var file = new PendingLogFile();
            Log.AddLineSink(file.Write);
            Log.Info("window open");
            Log.Warn("early");
            // The logs folder does not exist yet; Open has to create it.
            Assert.True(file.Open(Path.Combine(dir, "logs"), "today.log"));
            Log.Info("later");
            // Read while the log is still open, so each line must have reached the file without
            // waiting for Dispose.
            var lines = File.ReadAllLines(Path.Combine(dir, "logs", "today.log"));
            Assert.Equal(3, lines.Length);
            Assert.EndsWith("[info] window open", lines[0]);
            Assert.EndsWith("[warn] early", lines[1]);
            Assert.EndsWith("[info] later", lines[2]);

            // A folder where a file stands: the warning reaches the other sinks, and nothing more is kept.
            Log.ClearSinks();
            var seen = new List<string>();
            Log.AddSink(seen.Add);
            using var blocked = new PendingLogFile();
            Log.AddLineSink(blocked.Write);
            File.WriteAllText(Path.Combine(dir, "taken"), "");
            Log.Info("before");
            Assert.False(blocked.Open(Path.Combine(dir, "taken"), "today.log"));
            Assert.Contains(seen, l => l.Contains("[warn] no log file in", StringComparison.Ordinal));
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Writes to the file object directly, past Log, so the count covers only what it does
            // with a line after a failed Open. Storing the lines would sooner or later allocate.
            for (int i = 0; i < 50; i++) blocked.Write("a line nobody keeps");
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally { Directory.Delete(dir, true); }
    }
}
