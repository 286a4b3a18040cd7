/*
 * Creates a database server for one test run, hands out fresh databases on it and removes
 * everything on disposal. The constructor does the whole set-up in order: find the tools, make the
 * folder, give it to the right user, run initdb, then start the server. Pg picks the user for each
 * tool and Run executes it, turning a non-zero exit code into an exception. The data, the log and
 * the socket all live under one temporary folder, so deleting that folder clears them together.
 */
using System.Diagnostics;

namespace Runaway.Testing;

/// <summary>
/// A throwaway PostgreSQL cluster from the machine's initdb and pg_ctl, on a private socket
/// folder and port, with trust sign-in on that socket only; stopped and deleted at the end.
/// PostgreSQL refuses to run as root, so as root it runs as the "postgres" user.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    readonly string _root, _bin;
    readonly bool _asPostgres;
    public int Port { get; }
    int _databases;

    public PostgresCluster()
    {
        _bin = FindBin() ?? throw new InvalidOperationException("PostgreSQL is not installed (initdb not found; Debian: apt-get install postgresql)");
        _asPostgres = Environment.UserName == "root";
        _root = Path.Combine(Path.GetTempPath(), "runaway-pg-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(_root);
        // Must come before initdb, which runs as postgres and has to create the data folder inside
        // this one.
        if (_asPostgres) Run("chown", "postgres:postgres", _root);
        // With listen_addresses empty there is no TCP listener; the port only forms part of the
        // socket file's name, which clients must match.
        Port = ServiceServer.ClosedPort();
        Pg("initdb", "-D", Data, "-U", "postgres", "-A", "trust", "-E", "UTF8", "--locale=C", "--no-sync");
        // The -l log file matters to Run: without it the server would inherit the redirected pipes
        // and reading them to the end would not finish. -w returns only once the server accepts
        // connections.
        Pg("pg_ctl", "-D", Data, "-l", Path.Combine(_root, "server.log"), "-w", "-t", "60",
            "-o", $"-k {_root} -p {Port} -c listen_addresses='' -c fsync=off -c synchronous_commit=off -c max_connections=300", "start");
    }

    string Data => Path.Combine(_root, "data");

    /// <summary>A new empty database and its connection string.</summary>
    public string NewDatabase()
    {
        // The atomic increment gives parallel callers different names: runaway1, runaway2 and so
        // on.
        string name = "runaway" + Interlocked.Increment(ref _databases);
        using (var con = new Npgsql.NpgsqlConnection(Connection("postgres")))
        {
            con.Open();
            using var c = con.CreateCommand();
            c.CommandText = "CREATE DATABASE " + name; // our own counter, never outside text
            c.ExecuteNonQuery();
        }
        return Connection(name);
    }

    /// <summary>
    /// A Host that is an absolute path makes Npgsql connect through the Unix socket in that folder.
    /// </summary>
    string Connection(string db) => $"Host={_root};Port={Port};Username=postgres;Database={db};Maximum Pool Size=100";

    static string? FindBin()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (File.Exists(Path.Combine(dir, "initdb"))) return dir;
        if (!Directory.Exists("/usr/lib/postgresql")) return null;
        // Versions are compared as numbers, so 16 ranks above 9, which text order would reverse. A
        // name that is not a whole number, such as 9.6, counts as 0.
        return Directory.GetDirectories("/usr/lib/postgresql")
            .Select(d => Path.Combine(d, "bin"))
            .Where(d => File.Exists(Path.Combine(d, "initdb")))
            .OrderByDescending(d => int.TryParse(Path.GetFileName(Path.GetDirectoryName(d)), out int v) ? v : 0)
            .FirstOrDefault();
    }

    void Pg(string tool, params string[] args)
    {
        string exe = Path.Combine(_bin, tool);
        if (_asPostgres) Run("runuser", ["-u", "postgres", "--", exe, .. args]);
        else Run(exe, args);
    }

    static void Run(string exe, params string[] args)
    {
        // The working folder is one the postgres user can enter, which may not hold for the
        // caller's own.
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = "/" };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained at once; otherwise a tool could block on a full output pipe while
        // its error stream is being read.
        var outTask = p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException(exe + " did not end"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{exe} {string.Join(' ', args)} failed: {err}{outTask.Result}");
    }

    public void Dispose()
    {
        // Immediate mode skips the clean shutdown, which costs nothing as the data is deleted
        // next. A failed stop is ignored so that the deletion still runs.
        try { Pg("pg_ctl", "-D", Data, "-m", "immediate", "-w", "stop"); }
        catch (InvalidOperationException) { }
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
