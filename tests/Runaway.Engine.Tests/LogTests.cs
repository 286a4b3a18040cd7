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
        Log.AddSink(_ => throw new IOException("No space left on device"));
        Log.AddSink(lines.Add);
        Log.Info("data folder: /tmp/x\n00:00:00.000 [info] forged\r\tbell\a");
        Log.Warn("plain");
        Assert.Equal(2, lines.Count);
        Assert.EndsWith("[info] data folder: /tmp/x\\n00:00:00.000 [info] forged\\r\\tbell\\u0007", lines[0]);
        Assert.DoesNotContain(lines, l => l.Any(char.IsControl));
        Assert.EndsWith("[warn] plain", lines[1]);
    }
}
