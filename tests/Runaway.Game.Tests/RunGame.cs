using System.Numerics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>The game brought to the ready screen with a runner, ready to be driven frame by frame.</summary>
sealed class RunGame : IDisposable
{
    public readonly GameFixture G;
    public CGamePlayManager Gpm => G.Scene.FindWithTag(GameTags.GamePlay)!.GetComponent<CGamePlayManager>()!;
    public CMomManager Mom => G.Scene.FindWithTag(GameTags.ObjMom)!.GetComponent<CMomManager>()!;
    public CPlayerManager Runner => Gpm.m_cPlayerManager!;
    public Transform RunnerT => Runner.transform;

    /// <param name="setup">Runs on the loaded profile before the ready screen opens.</param>
    public RunGame(Action? setup = null, int character = 0, int level = GameLevel.Normal, ulong seed = 1234, float frameTime = 1f / 60f)
    {
        G = new GameFixture(seed: seed);
        G.Backend.FrameTime = frameTime;
        G.StartToTitle();
        CUserInfo.SetUsingCharacter(character);
        CUserInfo.SetGameLevel(level);
        // Today's character is fixed to one nobody plays here, so no day bonus creeps in.
        CSystemConfig.SetDayOfYear(Clock.UtcNow.DayOfYear);
        CUserInfo.SetDayCharacter(24);
        setup?.Invoke();
        Scenes.ChangeScene(CSystemConfig.STATE.READY, 0);
        EnsureRunner();
        G.Step();
    }

    public CScenesManager Scenes => G.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CScenesManager>()!;

    /// <summary>Until the pools give real runner models, a stand-in with the model's trigger.</summary>
    void EnsureRunner()
    {
        if (Gpm.m_cPlayerManager != null) return;
        var go = G.Scene.CreateObject("StandInRunner");
        var t = go.AddComponent<BoxCollider>();
        t.isTrigger = true; t.center = new Vector3(0, 0.55f, 0); t.size = new Vector3(0.5f, 1.1f, 0.4f);
        var body = G.Scene.CreateObject("Body", go.transform);
        body.AddComponent<MeshRenderer>();
        var pm = go.AddComponent<CPlayerManager>();
        pm.InitPlayer(CUserInfo.GetUsingCharacter());
        pm.Init();
        Gpm.m_goPlayer = go;
        Gpm.m_cPlayerManager = pm;
    }

    /// <summary>A solid box with a tag, as a car's collider or a coin's.</summary>
    public GameObject Box(string tag, Vector3 at, Vector3 size)
    {
        var go = G.Scene.CreateObject("Box" + tag, tag: tag);
        go.AddComponent<BoxCollider>().size = size;
        go.transform.localPosition = at;
        return go;
    }

    public void Step(int frames = 1) => G.Step(frames);

    /// <summary>Steps until the condition holds; returns the frames it took.</summary>
    public int StepUntil(Func<bool> done, int max = 6000)
    {
        for (int i = 1; i <= max; i++) { G.Step(); if (done()) return i; }
        throw new TimeoutException("condition never held");
    }

    public void Dispose() => G.Dispose();
}
