using System.Numerics;
using Runaway.Engine;
using Runaway.Engine.Raylib;
using Runaway.Game;

namespace Runaway.Gallery;

/// <summary>
/// The world as the game builds it: the object pools and the stage plan with every pooled tile,
/// the scene's sign, landmarks and sea monster from scene/ingame/10_world.json, and the ambience.
/// For each theme the plan lays the rows of a run up to a chosen row in order, the runner stands
/// there, the camera sits behind it, the movers run for a moment; the view is saved as
/// artifacts/screenshots/world-&lt;theme&gt;.png.
/// </summary>
static class StageViews
{
    /// <summary>A theme to show: the themes of the stage blocks, the row the runner stands in,
    /// how many frames the movers run first, and a set-up of its own.</summary>
    sealed record Shot(string Name, int[] Themes, int Row, int Frames = 40, Action<Scene, CStageManager>? After = null, Func<CStageManager, bool>? Wanted = null);

    static IEnumerable<Shot> Shots()
    {
        // Normal mode: blocks 1 to 4 are rows 7-13, 14-20, 21-27, 28-34; sky from 35, space from 50.
        yield return new Shot("town", [1, 3, 5, 4], 2, 50, Wanted: HasTrafficAhead);
        yield return new Shot("desert", [1, 3, 5, 4], 9);
        yield return new Shot("ice", [1, 3, 5, 4], 16);
        yield return new Shot("sea", [1, 3, 5, 4], 23, 60, RaiseKraken);
        yield return new Shot("korea", [1, 3, 5, 4], 31);
        yield return new Shot("eiffel", [6, 2, 1, 3], 10);
        yield return new Shot("sky", [1, 3, 5, 4], 38);
        yield return new Shot("space", [1, 3, 5, 4], 53);
    }

    public static void Run(EngineHost engine, RaylibBackend backend, string outDir, string? only)
    {
        Directory.CreateDirectory(outDir);
        foreach (var shot in Shots())
        {
            string name = "world-" + shot.Name;
            if (only != null && !name.StartsWith(only, StringComparison.Ordinal)) continue;
            CStageManager? plan = null;
            engine.RegisterScene(name, s => plan = Build(s, shot));
            engine.LoadScene(name);
            engine.Step();
            for (int f = 0; f < shot.Frames; f++) engine.Step();
            Program.SaveShot(engine, backend, Path.Combine(outDir, name + ".png"));
            Console.WriteLine($"{name}: {engine.DrawList.World.Count} draws, mood {engine.Scene!.FindComponent<CStageAmbience>()!.m_eMood}");
        }
        CSystemConfig.stateGame = CSystemConfig.STATE.TITLE;
    }

    static CStageManager Build(Scene s, Shot shot)
    {
        CUserInfo.SetGameLevel(GameLevel.Normal);
        var om = s.CreateObject("ObjectManager", null, GameTags.ObjectManager);
        var objects = om.AddComponent<CObjectManager>();
        var plan = om.AddComponent<CStageManager>();
        SceneLoader.Load(s, SceneLoader.FromResources(typeof(GameHost).Assembly, "scene/ingame/10_world"));
        plan.m_goSign = s.Find("World/Sign");
        plan.m_goLandMark = [s.Find("World/LandMarkKorea"), s.Find("World/LandMarkSea"), s.Find("World/LandMarkEiffel")];

        objects.InitObjectManager();
        plan.InitStageManager();
        for (ulong seed = 11; ; seed++)
        {
            Rand.Seed(seed);
            plan.InitStage();
            plan.m_nStageTypeIndex = [.. shot.Themes, .. new int[20 - shot.Themes.Length]];
            for (int r = 7; r <= shot.Row + 4; r++) plan.LoadRoad(r);
            if (shot.Wanted is null || shot.Wanted(plan) || seed > 200) break;
        }

        float z = shot.Row * CStageManager.RowLength;
        var runner = objects.GetPlayer(3)!;
        runner.transform.localPosition = new Vector3(0, 0, z);
        runner.GetComponent<StateAnimator>()?.SetState(Runners.Running);

        var cam = s.CreateObject("Main Camera");
        cam.transform.localPosition = new Vector3(0, 0, z) + Program.CameraOffset;
        cam.transform.localEulerAngles = new Vector3(Program.CameraPitch, 0, 0);
        cam.AddComponent<Camera>().fieldOfView = Program.CameraFov;
        var light = s.CreateObject("Directional Light");
        light.transform.localEulerAngles = new Vector3(55, 55, 0);
        light.AddComponent<Light>();

        CSystemConfig.stateGame = CSystemConfig.STATE.PLAY;
        shot.After?.Invoke(s, plan);
        return plan;
    }

    /// <summary>The opening rows in view hold at least one crossing lane.</summary>
    static bool HasTrafficAhead(CStageManager plan)
    {
        for (int r = 3; r <= 5; r++)
            if (plan.m_goStage[r % 7] is { } t && t.name is "BGNormal001" or "BGNormal002" or "BGNormal003") return true;
        return false;
    }

    static void RaiseKraken(Scene s, CStageManager plan) =>
        s.Find("World/LandMarkSea/Kraken")!.GetComponent<CKrakenManager>()!.OnTriggerKraken(1);
}
