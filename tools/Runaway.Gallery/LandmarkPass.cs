using System.Numerics;
using Runaway.Engine;
using Runaway.Engine.Raylib;
using Runaway.Game;

namespace Runaway.Gallery;

/// <summary>
/// The run camera passing the landmarks that stand over the road (the tower, the city gate), in
/// the real game: shots as the camera nears, flies over and leaves them. "--open" keeps the
/// parts that step aside for the camera drawn, to see what the camera would otherwise pass
/// through. Arguments after "pass": [--open] [--out dir].
/// </summary>
static class LandmarkPass
{
    public static int Run(string[] args, string root)
    {
        bool open = args.Contains("--open");
        int at = Array.IndexOf(args, "--out");
        string outDir = at >= 0 && at + 1 < args.Length ? args[at + 1] : Path.Combine(root, "artifacts", "screenshots");
        Directory.CreateDirectory(outDir);
        Log.AddSink(Console.Error.WriteLine);
        var backend = new RaylibBackend(new RaylibBackendOptions { Title = "Runaway gallery", VSync = false, TargetFps = 0, Audio = false, Resizable = false });
        using var engine = GameHost.Build(backend, new MemoryPreferenceStore(), new GameHostOptions { RandomSeed = 5 });
        for (int i = 0; i < 600; i++)
        {
            engine.Step();
            if (engine.Scene?.FindWithTag(GameTags.GamePlay)?.GetComponent<CGamePlayManager>() is { IsLoaded: true }) break;
        }
        var s = engine.Scene!;
        var gpm = s.FindWithTag(GameTags.GamePlay)!.GetComponent<CGamePlayManager>()!;
        Config.m_bIsLive = false;
        Config.m_bIsNeverDie = true;   // the cars let the runner through
        CUserInfo.SetGameLevel(GameLevel.Normal);
        s.FindWithTag(GameTags.GameEngine)!.GetComponent<CScenesManager>()!.ChangeScene(CSystemConfig.STATE.READY, 0);
        for (int i = 0; i < 5; i++) engine.Step();

        var marks = new (string name, float z)[] { ("tower", 24), ("gate", 64) };
        foreach (var (name, z) in marks)
        {
            var go = s.Find(name == "tower" ? "World/LandMarkEiffel" : "World/LandMarkKorea")!;
            go.SetActive(true);
            go.transform.localPosition = new Vector3(0, 0, z);
        }
        if (open)
            foreach (var o in s.objects)
                if (o.GetComponent<CCameraOccluder>() is { } c) c.enabled = false;

        gpm.OnPressAccelerator();
        var lens = gpm.m_goMainCamera!.GetComponentInChildren<Camera>()!.transform;
        foreach (var (name, z) in marks)
        {
            // Before, over and past it: the lens stands 5.6 behind the runner.
            foreach (float dz in new[] { -6f, -3f, -1.5f, 0f, 1.5f, 4f })
            {
                for (int i = 0; i < 3000 && lens.position.Z < z + dz; i++)
                {
                    // Straight on at top speed, whatever Mom and the traffic do.
                    if (CSystemConfig.stateGame != CSystemConfig.STATE.PLAY) return Fail("the run ended");
                    if (gpm.Run.nState is 0 or 3) gpm.OnPressAccelerator();
                    engine.Step();
                }
                string file = Path.Combine(outDir, $"pass-{name}-{(open ? "open" : "clear")}-{dz + 6:00.0}.png");
                Program.SaveShot(engine, backend, file);
                Console.WriteLine($"{file}: lens at z {lens.position.Z:0.0}");
            }
        }
        return 0;
    }

    static int Fail(string why) { Console.Error.WriteLine(why); return 1; }
}
