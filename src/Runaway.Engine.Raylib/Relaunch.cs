using System.Diagnostics;

namespace Runaway.Engine.Raylib;

/// <summary>Starts this program again, as it was started: after a language choice the game
/// quits and comes back by itself.</summary>
public static class Relaunch
{
    /// <summary>The command that started this process. Run through the dotnet host, the host
    /// is the executable and the program's assembly its first argument.</summary>
    public static (string file, string[] args) Command(string processPath, string[] commandLineArgs)
    {
        var rest = commandLineArgs.Length > 1 ? commandLineArgs[1..] : [];
        string name = processPath[(processPath.LastIndexOfAny(['/', '\\']) + 1)..];
        bool host = name.Equals("dotnet", StringComparison.OrdinalIgnoreCase) || name.Equals("dotnet.exe", StringComparison.OrdinalIgnoreCase);
        return host && commandLineArgs.Length > 0 ? (processPath, [commandLineArgs[0], .. rest]) : (processPath, rest);
    }

    /// <summary>Starts the same program with the same arguments, environment and working folder.</summary>
    public static bool Start()
    {
        var path = Environment.ProcessPath;
        if (string.IsNullOrEmpty(path)) { Log.Warn("cannot start the game again: the program's path is unknown"); return false; }
        var (file, args) = Command(path, Environment.GetCommandLineArgs());
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, WorkingDirectory = Environment.CurrentDirectory };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p is null) return false;
            Log.Info($"started again as process {p.Id}: {file} {string.Join(' ', args)}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn($"could not start the game again: {e.Message}");
            return false;
        }
    }
}
