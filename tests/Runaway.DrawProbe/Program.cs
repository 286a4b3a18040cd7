using System.Diagnostics;
using Runaway.Engine;
using Runaway.Game;
using Runaway.Storage;

// Runs the game headless on the store of a data folder, pays for a draw and dies while the
// gift box shakes, without closing anything, so a test can load what the store kept.
// Usage: Runaway.DrawProbe <folder> <coins>
if (args.Length != 2 || !int.TryParse(args[1], out int coins))
{
    Console.Error.WriteLine("usage: Runaway.DrawProbe <folder> <coins>");
    return 2;
}

var store = new DataFolder(args[0]).OpenStore();
var engine = GameHost.Build(new HeadlessBackend(), store, new GameHostOptions { RethrowExceptions = true, RandomSeed = 5 });
for (int i = 0; i < 120 && engine.Scene!.name != GameScenes.InGame; i++) engine.Step();
for (int i = 0; i < 3; i++) engine.Step();
var scene = engine.Scene!;
CSystemConfig.SetCoin(coins);
scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CPopupManager>()!.ShowGacha();
engine.Step();
var gacha = scene.FindWithTag(GameTags.UIPopupGacha)!.GetComponent<CUIPopupGacha>()!;
gacha.OnClickGacha();
for (int i = 0; i < 30; i++) engine.Step();
Console.Out.WriteLine(gacha.IsDrawing ? $"drawing {gacha.m_nCharacterIdx}" : "not drawing");
Console.Out.Flush();
Process.GetCurrentProcess().Kill();
Thread.Sleep(Timeout.Infinite);
return 1;
