using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Bench;

/// <summary>
/// Plays a run the way a player does in a test build that cars cannot end: from the title to the
/// ready screen, the accelerator held, pressed again after every stop, coins picked up on the way,
/// on through the themed blocks into the sky and space.
/// </summary>
sealed class RunDriver
{
    public readonly EngineHost Engine;
    public readonly CGamePlayManager Gpm;
    public readonly CStageManager Stage;

    static readonly string[] s_themes = ["town", "desert", "sea", "ice", "korea", "egypt", "paris"];

    RunDriver(EngineHost engine)
    {
        Engine = engine;
        var scene = engine.Scene!;
        Gpm = scene.FindWithTag(GameTags.GamePlay)!.GetComponent<CGamePlayManager>()!;
        Stage = scene.FindWithTag(GameTags.ObjectManager)!.GetComponent<CStageManager>()!;
    }

    /// <summary>Builds the game, waits for the title (at most <paramref name="titleTimeout"/>), and starts a run.</summary>
    public static RunDriver Start(IBackend backend, TimeSpan titleTimeout)
    {
        var engine = GameHost.Build(backend, new MemoryPreferenceStore(), new GameHostOptions { RandomSeed = 7 });
        var deadline = DateTime.UtcNow + titleTimeout;
        while (engine.Scene?.name != GameScenes.InGame || CSystemConfig.stateGame != CSystemConfig.STATE.TITLE
               || engine.Scene.FindWithTag(GameTags.GamePlay)?.GetComponent<CGamePlayManager>() is not { IsLoaded: true })
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the title never showed");
            engine.Step();
        }
        for (int i = 0; i < 10; i++) engine.Step();
        var d = new RunDriver(engine);
        d.BeginRun();
        return d;
    }

    public void BeginRun()
    {
        Config.m_bIsLive = false;
        Config.m_bIsNeverDie = true;
        var scenes = Engine.Scene!.FindWithTag(GameTags.GameEngine)!.GetComponent<CScenesManager>()!;
        scenes.ChangeScene(CSystemConfig.STATE.READY, 0);
        Engine.Step();
        Gpm.OnPressAccelerator();
    }

    /// <summary>One frame of play: the accelerator pressed again if the runner stopped.</summary>
    public void Step()
    {
        if (CSystemConfig.stateGame == CSystemConfig.STATE.PLAY && (Gpm.Run.nState is not (1 or 2) || Gpm.Run.m_bWaitAgain))
        {
            Gpm.OnUpAccelerator();
            Gpm.OnPressAccelerator();
        }
        Engine.Step();
    }

    public bool Playing => CSystemConfig.stateGame == CSystemConfig.STATE.PLAY;

    public int Row => Gpm.m_goPlayer is { } p ? (int)(p.transform.position.Z / CStageManager.RowLength) : 0;

    /// <summary>The theme the runner is in now.</summary>
    public string Theme
    {
        get
        {
            int r = Row;
            if (r >= CStageManager.SpaceRow()) return "space";
            if (r >= CStageManager.SkyRow()) return "sky";
            if (r < 7) return "town";
            int t = Stage.GetStageTheme(r);
            return t >= 0 && t < s_themes.Length ? s_themes[t] : "town";
        }
    }
}
