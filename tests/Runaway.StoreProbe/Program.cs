using System.Diagnostics;
using Runaway.Engine;
using Runaway.Storage;

// Sets one value in the store of a data folder and dies at once, without closing anything,
// so a test can check that a set survives the process being killed.
// Usage: Runaway.StoreProbe <folder> <key> <value>
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: Runaway.StoreProbe <folder> <key> <value>");
    return 2;
}

var store = new DataFolder(args[0]).OpenStore();
store.SetString(args[1], args[2]);
Console.Out.WriteLine("set");
Console.Out.Flush();
Process.GetCurrentProcess().Kill();
Thread.Sleep(Timeout.Infinite);
return 1;
