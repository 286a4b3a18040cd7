/*
 * Launches the built service program through dotnet, either as a long-running server or as a
 * command that runs to its end. Both ways build their process from StartInfo, which finds the
 * program under the repository root. Start blocks until the output handler sees the address line,
 * and only then creates the object, so an instance has a known address from the beginning.
 * Disposing it kills the process. PostgresCluster also borrows ClosedPort from here.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Runaway.Testing;

/// <summary>
/// The real service server in its own process on 127.0.0.1, on a port it picks itself; the
/// address comes from the line it prints once it listens.
/// </summary>
public sealed partial class ServiceServer : IDisposable
{
    readonly Process _process;
    readonly List<string> _output = new();
    public Uri Address { get; }
    public string DataFolder { get; }

    ServiceServer(Process p, Uri address, string data) { _process = p; Address = address; DataFolder = data; }

    public static string RepoRoot()
    {
        // Climbs from the test's output folder to the first parent holding the solution file;
        // passing the top of the disk gives null and so the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Runaway.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no Runaway.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>The server's program, built in the same configuration as the tests.</summary>
    public static string Program()
    {
        // Judged by the path of the running tests: a base folder like bin/Release/net10.0/ selects
        // Release, and any other selects Debug.
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        string dll = Path.Combine(RepoRoot(), "src", "Runaway.Services", "bin", config, "net10.0", "Runaway.Services.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException("build src/Runaway.Services first", dll);
    }

    /// <summary>Runs the program to the end (for example "coupons mint 3") and returns its output lines.</summary>
    public static List<string> RunCommand(string data, string? postgres, params string[] args)
    {
        var psi = StartInfo(data, postgres, args);
        using var p = Process.Start(psi)!;
        var lines = new List<string>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null) lines.Add(line);
        string err = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("server command did not end"); }
        // A failing command throws with its error text, so callers get lines only from a run that
        // exited with 0.
        if (p.ExitCode != 0) throw new InvalidOperationException($"server command failed ({p.ExitCode}): {err}");
        return lines;
    }

    static ProcessStartInfo StartInfo(string data, string? postgres, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Program());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data");
        psi.ArgumentList.Add(data);
        // The child inherits the environment of the tests. Removing the variable first means that
        // only the postgres argument can set it, and null leaves it unset.
        psi.Environment.Remove("RUNAWAY_SERVICES_POSTGRES");
        if (postgres != null) psi.Environment["RUNAWAY_SERVICES_POSTGRES"] = postgres;
        return psi;
    }

    public static string NewDataFolder()
    {
        string d = Path.Combine(Path.GetTempPath(), "runaway-services-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>Starts a server; <paramref name="extra"/> are framework options such as "--RateLimits:CouponsPerMinute=3".</summary>
    public static ServiceServer Start(string? data = null, string? postgres = null, params string[] extra)
    {
        data ??= NewDataFolder();
        // Port 0 lets the system choose a free port, so servers can run side by side; the real
        // number is read from the output.
        var args = new List<string> { "serve", "--urls", "http://127.0.0.1:0" };
        args.AddRange(extra);
        var p = Process.Start(StartInfo(data, postgres, args))!;
        var output = new List<string>();
        var ready = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        p.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the output. Before the address line it fails the wait at once
            // with what was printed; after it, the Try call changes nothing, so an ordinary stop
            // is harmless.
            if (e.Data == null) { ready.TrySetException(new InvalidOperationException("server ended: " + string.Join('\n', output))); return; }
            // The two output handlers can run on different threads, hence the lock around the
            // list.
            lock (output) output.Add(e.Data);
            var m = Serving().Match(e.Data);
            if (m.Success) ready.TrySetResult(new Uri(m.Groups[1].Value));
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Add(e.Data); };
        // Reading begins only after both handlers are attached, so no early line is missed.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // False means the time ran out. A server that ended early makes Wait throw an
        // AggregateException around the handler's error instead.
        if (!ready.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            p.Kill(true);
            throw new TimeoutException("the server did not start in 60 s: " + string.Join('\n', output));
        }
        var s = new ServiceServer(p, ready.Task.Result, data);
        lock (output) s._output.AddRange(output);
        return s;
    }

    [GeneratedRegex(@"^serving on (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Serving();

    public void Dispose()
    {
        // Kills child processes too and waits up to 10 seconds for the exit. The data folder stays
        // on disk, and a later Start can be given the same one.
        try { if (!_process.HasExited) _process.Kill(true); _process.WaitForExit(10_000); }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }

    /// <summary>A port on which nothing listens (for refused connections).</summary>
    public static int ClosedPort()
    {
        // Binding to port 0 makes the system assign a free port, which is read while the listener
        // is up and released by Stop.
        var l = new TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
