/*
 * Builds pools of finished road tiles at load and lays them row by row during a run.
 * InitStageManagerSteps has to be run to its end first; InitStage then clears the last run, lays
 * the first seven rows and draws the block themes. LoadRoad frees the slot of the row seven back,
 * lets a chooser pick a tile by row number, level and theme, and moves it into place. The active
 * flag doubles as the mark that a tile is in use. Choices come from the RunRandom.Road stream, so
 * their order decides the road a seed gives.
 */
using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// Which stretch of road lies where. Every tile is built and filled once, at load; laying a row
/// only picks a free tile of the right pool, shows it and moves it to the row. Seven rows are
/// live: row r sits in slot r mod 7 at z = r × 6.4.
/// </summary>
public class CStageManager : Component
{
    public const float RowLength = 6.4f;
    public const int LiveRows = 7;
    /// <summary>4.5 × 6.4 in single precision: one step above the float nearest to 28.8.</summary>
    public const float LandMarkOffset = 28.800001f;
    public const string TilePath = "Prefabs/BG/BGNormal";

    /// <summary>
    /// By index: 0 is the ground for bare, tree and house tiles, 1 and 3 for normal traffic, 2 for
    /// hard traffic, 4 to 7 for ice, desert, sea and sky, 8 for space, and 9 to 11 for the three
    /// Eiffel tiles.
    /// </summary>
    public Template?[] m_objTile = new Template?[12];

    // The pooled tiles: made from their templates at set-up, never set by the scene.
    [Optional] public GameObject?[] m_goRoadNone = new GameObject?[7];
    /// <summary>
    /// Seven tiles are enough for a pool, even if the whole visible road uses it: LoadRoad frees
    /// one slot before it picks, so at most six are taken.
    /// </summary>
    [Optional] public GameObject?[] m_goRoadTree = new GameObject?[7];
    [Optional] public GameObject?[] m_goRoadHouse = new GameObject?[7];
    [Optional] public GameObject?[] m_goRoadDriveNormal = new GameObject?[10];
    [Optional] public GameObject?[] m_goRoadDriveHard = new GameObject?[7];
    public GameObject?[][] m_goRoadIce = Kinds();
    public GameObject?[][] m_goRoadDesert = Kinds();
    public GameObject?[][] m_goRoadSea = Kinds();
    public GameObject?[][] m_goRoadSky = Kinds();
    [Optional] public GameObject?[] m_goRoadSpaceNone = new GameObject?[7];
    [Optional] public GameObject?[] m_goRoadSpaceNormal = new GameObject?[10];
    [Optional] public GameObject?[] m_goRoadSpaceHard = new GameObject?[7];
    [Optional] public GameObject?[] m_goRoadEiffel = new GameObject?[3];

    [Optional] public GameObject?[] m_goStage = new GameObject?[LiveRows];
    /// <summary>
    /// The next row to lay; 7 after InitStage.
    /// </summary>
    public int m_nStageIndex;
    /// <summary>
    /// One theme per block of seven rows. Entry 0 belongs to rows 7 to 13, entry 1 to rows 14 to
    /// 20.
    /// </summary>
    public int[] m_nStageTypeIndex = new int[20];
    public GameObject? m_goSign;
    /// <summary>
    /// Entries 0, 1 and 2 hold the landmarks of themes 4, 5 and 6.
    /// </summary>
    public GameObject?[] m_goLandMark = new GameObject?[3];

    static GameObject?[][] Kinds()
    {
        var k = new GameObject?[6][];
        for (int i = 0; i < 6; i++) k[i] = new GameObject?[7];
        return k;
    }

    /// <summary>
    /// Read anew at each call, so SkyRow, SpaceRow and the choosers follow the level that is set at
    /// that moment.
    /// </summary>
    static bool IsEasy() => CUserInfo.GetGameLevel() == GameLevel.Easy;

    static bool Coin() => RunRandom.Road.Range(0, 2) == 1;

    // ---- set-up -----------------------------------------------------------------------

    public void InitStageManager()
    {
        // The steps are lazy, so the empty loop is what makes the load happen.
        foreach (var _ in InitStageManagerSteps()) { }
    }

    /// <summary>The same load one tile at a time, for a caller that spreads it over frames.
    /// Each tile's static scenery is merged as it is built, so laying a tile in a run costs
    /// nothing more than moving it.</summary>
    public IEnumerable<int> InitStageManagerSteps()
    {
        // Comes before the first tile is built, because filling the tiles draws random numbers.
        RunRandom.SeedWorld();
        m_nBuilt = 0;
        for (int i = 0; i < m_objTile.Length; i++)
        {
            string path = TilePath + i.ToString("000", CultureInfo.InvariantCulture);
            // A missing template stays null; Build then leaves the pool slots that need it empty,
            // and the choosers pass over them.
            m_objTile[i] = Resources.Load(path);
            if (m_objTile[i] is null) Log.Error($"{this}: no road tile at '{path}'");
        }

        // The two functions give, per pool index, the tile template and the content number for
        // SetInit; a null number means no roadside content. The order of these calls fixes both
        // the ordinals and the draws, so a pool added in the middle changes the tiles after it.
        foreach (var n in Build(m_goRoadNone, _ => 0, _ => null)) yield return n;
        foreach (var n in Build(m_goRoadTree, _ => 0, _ => 0)) yield return n;
        foreach (var n in Build(m_goRoadHouse, _ => 0, _ => 1)) yield return n;
        // Even slots pair template 3 with content 4, odd slots template 1 with content 2; the two
        // contents put their cars in different lanes, so each belongs to its own ground.
        foreach (var n in Build(m_goRoadDriveNormal, i => i % 2 == 0 ? 3 : 1, i => i % 2 == 0 ? 4 : 2)) yield return n;
        foreach (var n in Build(m_goRoadDriveHard, _ => 2, _ => 3)) yield return n;
        foreach (var n in BuildKinds(m_goRoadIce, 4, 40)) yield return n;
        foreach (var n in BuildKinds(m_goRoadDesert, 5, 50)) yield return n;
        foreach (var n in BuildKinds(m_goRoadSea, 6, 60)) yield return n;
        foreach (var n in BuildKinds(m_goRoadSky, 7, 70)) yield return n;
        foreach (var n in Build(m_goRoadSpaceNone, _ => 8, _ => 21)) yield return n;
        // Alternates content 22, a pair of fast ships, and 23, a single slow one.
        foreach (var n in Build(m_goRoadSpaceNormal, _ => 8, i => 22 + i % 2)) yield return n;
        foreach (var n in Build(m_goRoadSpaceHard, _ => 8, _ => 24)) yield return n;
        foreach (var n in Build(m_goRoadEiffel, i => 9 + i, _ => null)) yield return n;
        // The tiles are hidden by now, so the search has to include inactive objects. InitStage
        // relies on this list to put the traffic back, which is why the enumeration must not be
        // dropped halfway.
        m_lMovers.Clear();
        foreach (var pool in AllPools())
            foreach (var tile in pool)
                if (tile != null) tile.GetComponentsInChildren(m_lMovers, includeInactive: true);
    }

    readonly List<CCarsManager> m_lMovers = new();
    int m_nBuilt;

    /// <summary>Folds the live tiles' traffic into the run's trace.</summary>
    public void TraceTraffic()
    {
        // Goes by slot, not by distance: with rows 1 to 7 laid, row 7 in slot 0 is folded before
        // row 1.
        foreach (var t in m_goStage) t?.GetComponent<CRoadManager>()?.TraceMovers();
    }

    /// <summary>
    /// A new pool has to be listed here too, or its movers are not reset between runs.
    /// </summary>
    IEnumerable<GameObject?[]> AllPools()
    {
        yield return m_goRoadNone; yield return m_goRoadTree; yield return m_goRoadHouse;
        yield return m_goRoadDriveNormal; yield return m_goRoadDriveHard;
        foreach (var k in m_goRoadIce) yield return k;
        foreach (var k in m_goRoadDesert) yield return k;
        foreach (var k in m_goRoadSea) yield return k;
        foreach (var k in m_goRoadSky) yield return k;
        yield return m_goRoadSpaceNone; yield return m_goRoadSpaceNormal; yield return m_goRoadSpaceHard;
        yield return m_goRoadEiffel;
    }

    /// <summary>
    /// Content numbers follow the kind: sea kind 3 uses template 6 and content 63.
    /// </summary>
    IEnumerable<int> BuildKinds(GameObject?[][] pools, int template, int firstType)
    {
        for (int kind = 0; kind < pools.Length; kind++)
            foreach (var n in Build(pools[kind], _ => template, _ => firstType + kind)) yield return n;
    }

    /// <summary>
    /// Works one tile per step and yields its index within the pool, not a running total.
    /// </summary>
    IEnumerable<int> Build(GameObject?[] pool, Func<int, int> template, Func<int, int?> builderType)
    {
        var scene = gameObject.scene;
        for (int i = 0; i < pool.Length; i++)
        {
            var t = m_objTile[template(i)];
            if (t is null) continue;
            var tile = scene.Instantiate(t, Vector3.Zero, Vector3.Zero);
            var road = tile.GetComponent<CRoadManager>() ?? tile.AddComponent<CRoadManager>();
            if (builderType(i) is int type) road.SetInit(type);
            // Counts on across the pools and only for tiles that are made, so a missing template
            // shifts the ordinals after it.
            road.m_nOrdinal = m_nBuilt++;
            road.CollectMovers();
            road.BatchStatic();
            // Hidden only after the merge, because BatchStatic skips inactive tiles. From here on
            // the tile counts as free.
            tile.SetActive(false);
            pool[i] = tile;
            yield return i;
        }
    }

    // ---- per run ----------------------------------------------------------------------

    public void InitStage()
    {
        // Every run starts from the same world: no tile of the last run still laid (a laid tile
        // is not free to pick), every mover back at its start.
        for (int i = 0; i < m_goStage.Length; i++) { m_goStage[i]?.SetActive(false); m_goStage[i] = null; }
        foreach (var t in m_goRoadEiffel) t?.SetActive(false);
        foreach (var m in m_lMovers) m.ResetMove();
        // The counter moves on inside the call, so LoadRoad gets 0 to 6. These rows do not use
        // themes, so the themes can be drawn afterwards; swapping the two would change both.
        for (m_nStageIndex = 0; m_nStageIndex < LiveRows;) LoadRoad(m_nStageIndex++);

        // Starting from 0 keeps theme 0 out of the first block when there is more than one stage.
        int previous = 0;
        for (int i = 0; i < m_nStageTypeIndex.Length; i++)
        {
            int t = RunRandom.Road.Range(0, Config.GetStagesCnt());
            // A repeat moves on to the next theme and wraps at the end: with seven stages, a 6
            // after a 6 becomes 7 and then 0. Neighbouring blocks thus differ as long as there are
            // two stages or more.
            if (t == previous) t++;
            if (t >= Config.GetStagesCnt()) t = 0;
            m_nStageTypeIndex[i] = t;
            previous = t;
        }
    }

    /// <summary>The first row of the sky: 28 in Easy, 35 otherwise.</summary>
    public static int SkyRow() => IsEasy() ? 28 : 35;

    /// <summary>The first row of space, which never ends: 37 in Easy, 50 otherwise.</summary>
    public static int SpaceRow() => IsEasy() ? 37 : 50;

    /// <summary>
    /// Row 9, for example, goes into slot 2, hides the tile of row 2 and lies at z 57.6. Rows
    /// should come in ascending order, since the slot is overwritten whatever row it holds.
    /// </summary>
    public void LoadRoad(int nStageIndex)
    {
        if (nStageIndex < 0) return;
        int r = nStageIndex;
        int slot = r % LiveRows;
        // Done before the choice, so the tile that leaves can be picked again at once.
        m_goStage[slot]?.GetComponent<CRoadManager>()?.DisableObject();

        GameObject? tile;
        if (r == 0) { tile = GetRoadTree(); ClearLandMarks(); }
        else if (r <= 2) tile = Coin() ? GetRoadHouse() : GetRoadTree();
        else if (r <= 6) tile = GetRoadNormal();
        else if (r >= SpaceRow()) tile = GetRoadSpace();
        else if (r >= SkyRow()) tile = GetRoadSky();
        else tile = LoadStageRoad(r, slot);

        // Stored even when null, so the slot does not keep pointing at the tile just hidden, which
        // may soon be in use elsewhere.
        m_goStage[slot] = tile;
        if (tile is null) return;
        CReplayInfo.Trace(tile.GetComponent<CRoadManager>()?.m_nOrdinal ?? -1);
        tile.transform.localPosition = new Vector3(0, 0, r * RowLength);
        // Does nothing for a tile already merged at load.
        tile.GetComponent<CRoadManager>()?.BatchStatic();
    }

    /// <summary>The theme of the block that holds row r (only meaningful for themed rows).</summary>
    public int GetStageTheme(int r)
    {
        // Row 20 gives q 2 and entry 1. Rows 0 to 6 share entry 0 with the first block, and a
        // block past the end of the list counts as theme 0.
        int q = (int)(r / 7f);
        int i = q > 0 ? q - 1 : 0;
        return i < m_nStageTypeIndex.Length ? m_nStageTypeIndex[i] : 0;
    }

    GameObject? LoadStageRoad(int r, int slot)
    {
        int q = (int)(r / 7f);
        int i = q > 0 ? q - 1 : 0;
        int theme = i < m_nStageTypeIndex.Length ? m_nStageTypeIndex[i] : 0;
        // The z of the block's first row: 44.8 for rows 7 to 13, 89.6 for rows 14 to 20. Blocks
        // start at multiples of seven, so the slot is also the row's place k in its block.
        float L = (i + 1) * 7 * RowLength;
        int k = slot % 7;
        switch (theme)
        {
            case 0: return GetRoadNormal();
            case 1: return GetRoadDesert();
            case 2: return GetRoadSea();
            case 3: return GetRoadIce();
            case 4:
            {
                var tile = GetRoadCorea(k);
                // Repeated for each row of the block with the same z, so the repeats change
                // nothing. The landmark stands halfway between places 4 and 5, the two rows
                // GetRoadCorea keeps bare.
                SetLandMark(4, L + LandMarkOffset);
                // The sign stands half a unit before the origin of the block's first row.
                ShowSign(4, L - 0.5f);
                return tile;
            }
            case 5:
            {
                var tile = GetRoad(5, k, L);
                ShowSign(5, L - 0.5f);
                return tile;
            }
            case 6:
            {
                var tile = GetRoadEiffelTower(k, L);
                ShowSign(6, L - 0.5f);
                return tile;
            }
        }
        // A theme without a case gives no tile; LoadRoad then leaves the slot empty and the row is
        // a gap.
        return null;
    }

    // ---- landmarks and the sign -------------------------------------------------------

    void SetLandMark(int theme, float z)
    {
        if (theme < 4 || theme > 6) return;
        var lm = m_goLandMark.Length > theme - 4 ? m_goLandMark[theme - 4] : null;
        if (lm is null) return;
        if (!lm.activeSelf) lm.SetActive(true);
        // There is one object per landmark, so a later block of the same theme moves it instead of
        // adding another.
        lm.transform.localPosition = new Vector3(0, 0, z);
    }

    void ShowSign(int theme, float z)
    {
        if (m_goSign is null) return;
        if (!m_goSign.activeSelf) m_goSign.SetActive(true);
        m_goSign.transform.localPosition = new Vector3(0, 0, z);
        m_goSign.GetComponent<CSignManager>()?.Show(theme);
    }

    /// <summary>
    /// Called when row 0 is laid, so a new run does not show the sign or landmarks of the last one.
    /// </summary>
    void ClearLandMarks()
    {
        if (m_goSign != null && m_goSign.activeSelf) m_goSign.SetActive(false);
        foreach (var lm in m_goLandMark) if (lm != null && lm.activeSelf) lm.SetActive(false);
    }

    // ---- choosers ---------------------------------------------------------------------

    /// <summary>A free tile of a pool: the free one numbered a mod n (a drawn from 0 to 9) in
    /// index order. A one-kind pool without a free tile gives its first tile, a kind pool none.</summary>
    static GameObject? PoolPick(GameObject?[] pool, bool oneKind)
    {
        // Drawn before the pool is looked at, so a pick costs one draw whatever is free.
        int a = RunRandom.Road.Range(0, 10);
        int free = 0;
        foreach (var t in pool) if (t != null && !t.activeSelf) free++;
        GameObject? pick = null;
        if (free > 0)
        {
            // With 6 free tiles and a drawn 8, want is 2 and the third free tile is taken.
            int want = a % free, n = 0;
            foreach (var t in pool)
            {
                if (t is null || t.activeSelf) continue;
                if (n++ == want) { pick = t; break; }
            }
        }
        else if (oneKind) pick = pool[0];
        // Showing the tile also reserves it, so the next pick passes over it. When pool[0] is the
        // fallback it is already laid, and LoadRoad moves it away from its old row.
        pick?.SetActive(true);
        return pick;
    }

    /// <summary>
    /// Takes the lowest free index without a draw, so bare rows do not advance the random stream.
    /// </summary>
    static GameObject? FirstFree(GameObject?[] pool)
    {
        GameObject? pick = null;
        foreach (var t in pool) if (t != null && !t.activeSelf) { pick = t; break; }
        pick ??= pool[0];
        pick?.SetActive(true);
        return pick;
    }

    GameObject? GetRoadTree() => PoolPick(m_goRoadTree, true);
    GameObject? GetRoadHouse() => PoolPick(m_goRoadHouse, true);
    GameObject? GetRoadDriveNormal() => PoolPick(m_goRoadDriveNormal, true);
    GameObject? GetRoadDriveHard() => PoolPick(m_goRoadDriveHard, true);
    GameObject? GetRoadSpaceNone() => PoolPick(m_goRoadSpaceNone, true);
    GameObject? GetRoadSpaceNormal() => PoolPick(m_goRoadSpaceNormal, true);
    GameObject? GetRoadSpaceHard() => PoolPick(m_goRoadSpaceHard, true);
    GameObject? GetRoadBare() => FirstFree(m_goRoadNone);

    GameObject? GetRoadNormal()
    {
        // Trees and houses get a fifth each. The rest is normal traffic in Easy; otherwise a fifth
        // of the rows is hard traffic.
        switch (RunRandom.Road.Range(0, 5))
        {
            case 0: return GetRoadTree();
            case 1: return GetRoadHouse();
            case 4: return IsEasy() ? GetRoadDriveNormal() : GetRoadDriveHard();
            default: return GetRoadDriveNormal();
        }
    }

    GameObject? GetRoadSpace()
    {
        // Easy gives half empty space and half normal. Otherwise a quarter is empty, half normal
        // and a quarter hard.
        switch (RunRandom.Road.Range(0, 4))
        {
            case 0: return GetRoadSpaceNone();
            case 3: return IsEasy() ? GetRoadSpaceNone() : GetRoadSpaceHard();
            default: return GetRoadSpaceNormal();
        }
    }

    /// <summary>
    /// Easy stops at kind 3, which keeps out kinds 4 and 5, the ones with movers in both lanes for
    /// ice, desert and sea.
    /// </summary>
    static int DrawKind() => RunRandom.Road.Range(0, IsEasy() ? 4 : 6);

    GameObject? GetRoadDesert() => PoolPick(m_goRoadDesert[DrawKind()], false);
    GameObject? GetRoadIce() => PoolPick(m_goRoadIce[DrawKind()], false);
    GameObject? GetRoadSea() => GetRoadSea(DrawKind());

    GameObject? GetRoadSea(int kind)
    {
        if (kind >= 6 || kind < 0) return null;
        // Folds the two-lane kinds 4 and 5 onto 2 and 3, which have a ship in one lane.
        if (IsEasy() && kind >= 4) kind -= 2;
        return PoolPick(m_goRoadSea[kind], false);
    }

    GameObject? GetRoadSky()
    {
        int kind;
        if (!IsEasy()) kind = RunRandom.Road.Range(0, 6);
        else
        {
            // Kind 0 comes from b being 0, a quarter, or from a third of the other three quarters,
            // another quarter. Kinds 1 to 3 share the remaining half.
            int b = RunRandom.Road.Range(0, 4);
            // Easy keeps half of its sky rows calm (kind 0).
            kind = b == 0 ? 0 : RunRandom.Road.Range(0, 3) == 0 ? 0 : b;
        }
        return PoolPick(m_goRoadSky[kind], false);
    }

    GameObject? GetRoadCorea(int k)
    {
        if (k == 4 || k == 5) return GetRoadBare();
        // The first row has trees without spending a draw, because the test stops before Coin. In
        // the same way the next line tosses its coin only outside Easy.
        if (k == 0 || Coin()) return GetRoadTree();
        return !IsEasy() && Coin() ? GetRoadDriveHard() : GetRoadDriveNormal();
    }

    GameObject? GetRoadEiffelTower(int k, float L)
    {
        switch (k)
        {
            // Placed once, with the block's first row, five rows on from its start: at place 5,
            // which is kept bare.
            case 0: SetLandMark(6, L + 32f); return GetRoadTree();
            case 1: case 2: case 3:
            {
                // Places 1 to 3 use fixed tiles 0 to 2, in order and without a draw.
                var tile = m_goRoadEiffel[k - 1];
                if (tile != null && !tile.activeSelf) tile.SetActive(true);
                return tile;
            }
            case 4: return GetRoadDriveHard();
            case 5: return GetRoadBare();
            default: return GetRoadTree();
        }
    }

    GameObject? GetRoad(int theme, int k, float L)
    {
        // Reduces a landmark theme to the ground it stands on: 4 and 6 to town, 5 to sea. For
        // theme 5, places 0, 4 and 5 become open water, and the other rows toss a coin between
        // open water and a drawn sea kind.
        int baseTheme = theme switch { 4 or 6 => 0, 5 => 2, _ => theme };
        int roadKind;
        if (k == 4 || k == 5) roadKind = 1;
        else if (k == 0) { SetLandMark(theme, L + LandMarkOffset); roadKind = 0; }
        else roadKind = Coin() ? 3 : baseTheme == 2 ? 1 : 2;
        return GetRoadType(baseTheme, roadKind);
    }

    GameObject? GetRoadType(int baseTheme, int roadKind)
    {
        // On the sea, road kinds 0 and 1 both mean the empty tile, and higher ones draw a kind,
        // which may be the empty one again.
        if (baseTheme == 2) return roadKind <= 1 ? GetRoadSea(0) : GetRoadSea();
        if (baseTheme != 0) return null;
        return roadKind switch
        {
            1 => GetRoadBare(),
            3 => !IsEasy() && Coin() ? GetRoadDriveHard() : GetRoadDriveNormal(),
            _ => GetRoadTree(),
        };
    }
}
