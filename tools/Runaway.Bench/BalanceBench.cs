using System.Diagnostics;

namespace Runaway.Bench;

/// <summary>
/// The balance simulator's pace on one core (runs of the casual bot per second, and of the
/// perfect one, whose runs are long), printed after the run group's own frame of the same
/// session. The simulator runs as its own process: it plays with its own runtime settings.
/// </summary>
static class BalanceBench
{
    public static void Run()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Runaway.Balance.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--pace");
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var line in output.Split('\n'))
            if (line.StartsWith("balance_", StringComparison.Ordinal)) Console.WriteLine(line.TrimEnd());
        if (p.ExitCode != 0) Console.WriteLine($"balance: the simulator failed (exit {p.ExitCode})");
    }
}
