using System.Numerics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>The game up to the title, with the object pools and every road tile built.</summary>
sealed class WorldFixture : IDisposable
{
    public readonly GameFixture G;
    public readonly CObjectManager Objects;
    public readonly CStageManager Stage;
    readonly Dictionary<GameObject, string> _pool = new();

    public WorldFixture(int gameLevel = GameLevel.Normal, ulong seed = 1234)
    {
        G = new GameFixture(seed: seed);
        G.StartToTitle();
        CUserInfo.SetGameLevel(gameLevel);
        var om = G.Scene.FindWithTag(GameTags.ObjectManager)!;
        Objects = om.GetComponent<CObjectManager>()!;
        Stage = om.GetComponent<CStageManager>()!;
        // The loading step of the run may have built them already.
        if (Objects.m_goPlayer[0] is null) Objects.InitObjectManager();
        if (Stage.m_goRoadTree[0] is null) Stage.InitStageManager();
        Name(Stage.m_goRoadNone, "none");
        Name(Stage.m_goRoadTree, "tree");
        Name(Stage.m_goRoadHouse, "house");
        Name(Stage.m_goRoadDriveNormal, "driveNormal");
        Name(Stage.m_goRoadDriveHard, "driveHard");
        for (int k = 0; k < 6; k++)
        {
            Name(Stage.m_goRoadIce[k], "ice" + k);
            Name(Stage.m_goRoadDesert[k], "desert" + k);
            Name(Stage.m_goRoadSea[k], "sea" + k);
            Name(Stage.m_goRoadSky[k], "sky" + k);
        }
        Name(Stage.m_goRoadSpaceNone, "spaceNone");
        Name(Stage.m_goRoadSpaceNormal, "spaceNormal");
        Name(Stage.m_goRoadSpaceHard, "spaceHard");
        for (int i = 0; i < 3; i++) _pool[Stage.m_goRoadEiffel[i]!] = "eiffel" + i;
    }

    void Name(GameObject?[] pool, string name) { foreach (var t in pool) _pool[t!] = name; }

    public IEnumerable<GameObject> AllTiles => _pool.Keys;

    /// <summary>The pool of the tile that lies in row r (laid last in its slot).</summary>
    public string PoolOfRow(int r)
    {
        var t = Stage.m_goStage[r % 7];
        Assert.NotNull(t);
        Assert.True(t!.activeSelf, $"row {r}: its tile is hidden");
        Assert.Equal(r * 6.4f, t.transform.localPosition.Z);
        return _pool[t];
    }

    /// <summary>Lays rows from..to in order, as the run does, and returns the pool of each.</summary>
    public string[] Lay(int from, int to)
    {
        var pools = new string[to - from + 1];
        for (int r = from; r <= to; r++) { Stage.LoadRoad(r); pools[r - from] = PoolOfRow(r); }
        return pools;
    }

    public void Dispose() => G.Dispose();

    /// <summary>Children of a tile made from a template whose name starts so.</summary>
    public static List<GameObject> Content(GameObject tile, string prefix)
    {
        var list = new List<GameObject>();
        foreach (var c in tile.transform.children) if (c.gameObject.name.StartsWith(prefix, StringComparison.Ordinal)) list.Add(c.gameObject);
        return list;
    }
}

/// <summary>A scene of its own for the movers: the headless engine, a fresh profile, no game content.</summary>
sealed class MiniWorld : IDisposable
{
    public readonly HeadlessBackend Backend = new();
    public readonly EngineHost Engine;
    public Scene Scene => Engine.Scene!;

    public MiniWorld()
    {
        SecurityPlayerPrefs.Init(new MemoryPreferenceStore());
        GameHost.ResetStatics();
        GameComponents.RegisterAll();
        Engine = new EngineHost(Backend) { RethrowExceptions = true };
        Engine.RegisterScene("mini", _ => { });
        Engine.LoadScene("mini");
    }

    public GameObject Make(string name, Vector3 position, Transform? parent = null)
    {
        var go = Scene.CreateObject(name, parent);
        go.transform.localPosition = position;
        return go;
    }

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Engine.Step(); }

    public void Dispose()
    {
        Engine.Dispose();
        CSystemConfig.stateGame = CSystemConfig.STATE.TITLE;
    }
}
