/*
 * Turns a content number into trees, houses, vehicles and decorations placed under one road tile.
 * SetInit finds the templates through the tagged CObjectManager and runs the Create methods for
 * that number; these draw from RunRandom, place children with Spawn and start vehicles with Drive.
 * Scenery and vehicles use separate random streams, so the order of draws inside a method is part
 * of the result. CStageManager calls SetInit first, then CollectMovers and BatchStatic, which both
 * need the finished children.
 */
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// Fills one road tile, once, with its roadside content and movers. Everything it makes hangs
/// under the tile, so it shows and hides with it and comes back unchanged when the tile is
/// reused. The draws follow a fixed order: a seed always gives the same tile.
/// </summary>
public class CRoadManager : Component
{
    public CObjectManager? m_cObjManager;

    /// <summary>
    /// The tens digit of the number separates the places: 0 to 4 town, 21 to 24 space, 40s ice, 50s
    /// desert, 60s sea, 70s sky. CStageManager adds a kind from 0 to 5 to 40, 50, 60 or 70, so
    /// those four groups need six cases each. A number without a case adds nothing to the tile.
    /// </summary>
    public void SetInit(int nIndex)
    {
        m_cObjManager = gameObject.scene.FindWithTag(GameTags.ObjectManager)?.GetComponent<CObjectManager>();
        // Leaves before the batch flag is raised, so BatchStatic has nothing to do on a tile that
        // got no content.
        if (m_cObjManager is null) { Log.Error($"{this}: no object pools on the \"{GameTags.ObjectManager}\" object"); return; }

        switch (nIndex)
        {
            case 0: CreateTree(0); CreateTree(1); break;
            case 1:
                // Three equal outcomes: houses on both sides, house left with trees right, or
                // trees left with house right. At least one side has a house.
                switch (RunRandom.Scenery.Range(0, 3))
                {
                    case 0: CreateHouse(0); CreateHouse(1); break;
                    case 1: CreateHouse(0); CreateTree(1); break;
                    default: CreateTree(0); CreateHouse(1); break;
                }
                break;
            case 2: CreateCar(0); break;
            case 3: CreateCar(0); CreateCar(1); break;
            case 4: CreateCar(2); break;

            case 21: CreateSpaceStar(); break;
            case 22: CreateSpaceStar(); CreateSpaceShip(0, 0); break;
            case 23: CreateSpaceStar(); CreateSpaceShip(1, 0); break;
            case 24: CreateSpaceStar(); CreateSpaceShip(0, 1); break;

            case 40: case 41: CreateIceTree(0); CreateIceTree(1); break;
            case 42: CreateIceTree(0); CreateIceCar(1); break;
            case 43: CreateIceTree(1); CreateIceCar(0); break;
            case 44: case 45: CreateIceCar(0); CreateIceCar(1); break;

            case 50: case 51: CreateDesertTree(0); CreateDesertTree(1); break;
            case 52: CreateDesertTree(0); CreateDesertCar(1); break;
            case 53: CreateDesertCar(0); CreateDesertTree(1); break;
            case 54: case 55: CreateDesertCar(0); CreateDesertCar(1); break;

            // Kind 0 of the sea is open water. CStageManager.GetRoadSea(0) asks for it by number,
            // so adding content here would also put it on the rows around the sea landmark.
            case 60: break;
            case 61: CreateSeaIsland(); break;
            case 62: CreateSeaShip(0); break;
            case 63: CreateSeaShip(1); break;
            case 64: case 65: CreateSeaShip(0); CreateSeaShip(1); break;

            case 70: CreateSkyCloud(); break;
            case 71: CreateSkyCloud(); CreateSkyPlane(1, 0); break;
            case 72: CreateSkyPlane(2, 0); break;
            case 73: CreateSkyCloud(); CreateSkyPlane(0, 0); break;
            case 74: CreateSkyCloud(); CreateSkyPlane(1, 1); break;
            case 75: CreateSkyCloud(); CreateSkyPlane(2, 1); break;
        }
        // Raised last, when the children exist, so that the merge takes in the whole tile.
        _batchPending = true;
    }

    bool _batchPending;

    /// <summary>Trees, houses and islands never move on their tile, so a live tile draws them as
    /// one merged mesh. The stage plan merges each tile while the world loads, never in a run.</summary>
    public void BatchStatic()
    {
        // A call on a hidden tile keeps the flag up, so the merge can still happen at a later call
        // once the tile is shown. After a merge, further calls do nothing.
        if (!_batchPending || !gameObject.activeInHierarchy) return;
        _batchPending = false;
        StaticBatch.Combine(gameObject);
    }

    /// <summary>
    /// Hiding a tile is also what frees it: the pool choosers in CStageManager take inactive tiles
    /// as available.
    /// </summary>
    public void DisableObject() => gameObject.SetActive(false);

    /// <summary>The tile's place in the world's build order: the same tile in every process.</summary>
    public int m_nOrdinal;
    /// <summary>The tile's movers, found once after it is filled.</summary>
    public readonly List<CCarsManager> m_lMovers = new();

    /// <summary>
    /// Must follow SetInit, since it lists the children that exist now. Hidden ones are included,
    /// so the result does not depend on what is shown.
    /// </summary>
    public void CollectMovers()
    {
        m_lMovers.Clear();
        gameObject.GetComponentsInChildren(m_lMovers, includeInactive: true);
    }

    /// <summary>Folds where the tile's traffic is into the run's trace.</summary>
    public void TraceMovers()
    {
        foreach (var m in m_lMovers) CReplayInfo.Trace(m.transform.localPosition.X);
    }

    /// <summary>
    /// The position is local to the tile, so the object follows when LoadRoad moves the tile to its
    /// row. A null template gives null, which the callers check before they touch the object.
    /// </summary>
    GameObject? Spawn(Template? t, Vector3 position)
    {
        if (t is null) return null;
        var go = gameObject.scene.Instantiate(t, Vector3.Zero, Vector3.Zero, transform);
        go.transform.localPosition = position;
        return go;
    }

    static T Logic<T>(GameObject go) where T : Component, new() => go.GetComponent<T>() ?? go.AddComponent<T>();

    /// <summary>
    /// Callers draw speed and direction before this call, so a missing template drops the vehicle
    /// without shifting later draws. The direction is the drawn 0 or 1, handed on as it is.
    /// </summary>
    void Drive(Template? t, Vector3 position, float fSpeed, int nDir)
    {
        var go = Spawn(t, position);
        if (go != null) Logic<CCarsManager>(go).Action(fSpeed, nDir);
    }

    // ---- town -----------------------------------------------------------------------

    public void CreateTree(int nLocation)
    {
        var om = m_cObjManager!;
        // The extra numbers stand for empty cells. With 4 kinds, console level 0 draws from 12 and
        // fills about a third of the cells; other levels draw from 8 and fill about half. The
        // level therefore changes the layout as well as the density.
        int extra = CSystemConfig.GetConsoleLv() == 0 ? 8 : 4;
        int kinds = om.GetTreeCnt();
        // Left of the road the columns run from x -9.6 to -1.6, right of it from 1.6 to 8.0, 1.6
        // apart; x 0 gets no tree.
        int columns = nLocation == 0 ? 6 : 5;
        float x0 = nLocation == 0 ? -9.6f : 1.6f;
        for (int row = 0; row < 4; row++)
        {
            // Rows lie at z -2.4, -0.8, 0.8 and 2.4. Four steps of 1.6 make the tile length of
            // 6.4, so the spacing carries on into the next tile.
            float z = -2.4f + row * 1.6f;
            for (int c = 0; c < columns; c++)
            {
                int t = RunRandom.Scenery.Range(0, kinds + extra);
                if (t < kinds) Spawn(om.GetTree(t), new Vector3(x0 + c * 1.6f, 0, z));
            }
        }
    }

    /// <summary>
    /// One house is drawn for either side. The right one is turned 270 degrees and the left one 90,
    /// so they are turned opposite ways, and only the left one gets a shadow object.
    /// </summary>
    public void CreateHouse(int nLocation)
    {
        var om = m_cObjManager!;
        int h = RunRandom.Scenery.Range(0, om.GetHouseCnt());
        if (nLocation != 0)
        {
            var right = Spawn(om.GetHouse(h), new Vector3(5.5f, 0.101f, 0));
            if (right != null) right.transform.localEulerAngles = new Vector3(0, 270, 0);
            return;
        }
        var left = Spawn(om.GetHouse(h), new Vector3(-5.5f, 0.101f, 0));
        if (left != null) left.transform.localEulerAngles = new Vector3(0, 90, 0);
        // The shadow's place and depth are tuned per house number. A fourth house would fall into
        // the last position but take the 0.6 depth, so a new kind needs its own values in both
        // expressions.
        var shadowPos = h switch { 0 => new Vector3(-3.79f, 0, -0.12f), 1 => new Vector3(-2.53f, 0, 0.07f), _ => new Vector3(-1.42f, 0, 0.18f) };
        var shadow = Spawn(om.GetShadow(), shadowPos);
        if (shadow != null) shadow.transform.localScale = h == 2 ? new Vector3(0.5f, 1, 0.45f) : new Vector3(0.5f, 1, 0.6f);
    }

    /// <summary>
    /// Two cars start 12 units apart in one lane and share speed and direction. Line type 0 is the
    /// lane at z -1.31, 1 the one at 1.03, and other values the one at 1.87.
    /// </summary>
    public void CreateCar(int nLineType)
    {
        var om = m_cObjManager!;
        float speed = RunRandom.Traffic.Range(3f, 7f);
        int dir = RunRandom.Traffic.Range(0, 2);
        int a = RunRandom.Traffic.Range(0, om.GetCarCnt());
        int b = RunRandom.Traffic.Range(0, om.GetCarCnt());
        float z = nLineType switch { 0 => -1.31f, 1 => 1.03f, _ => 1.87f };
        Drive(om.GetCar(a), new Vector3(-6, 0, z), speed, dir);
        Drive(om.GetCar(b), new Vector3(6, 0, z), speed, dir);
    }

    // ---- ice and desert ---------------------------------------------------------------

    public void CreateIceCar(int nLineType) => CreatePair(nLineType, m_cObjManager!.GetIceCarCnt(), m_cObjManager.GetIceCar);

    public void CreateDesertCar(int nLineType) => CreatePair(nLineType, m_cObjManager!.GetDesertCarCnt(), m_cObjManager.GetDesertCar);

    /// <summary>
    /// Shared by ice and desert, which differ only in the getter and its count. The draws go speed,
    /// direction, first kind, second kind; swapping them would change the traffic a seed gives.
    /// </summary>
    void CreatePair(int nLineType, int kinds, Func<int, Template?> get)
    {
        float speed = RunRandom.Traffic.Range(3f, 7f);
        int dir = RunRandom.Traffic.Range(0, 2);
        int a = RunRandom.Traffic.Range(0, kinds);
        int b = RunRandom.Traffic.Range(0, kinds);
        float z = nLineType == 0 ? -1.5f : 1.5f;
        Drive(get(a), new Vector3(-6, 0, z), speed, dir);
        Drive(get(b), new Vector3(6, 0, z), speed, dir);
    }

    /// <summary>
    /// Up to three trees stand in one line across the tile, in the half chosen by the location.
    /// With 2 kinds, a draw from 0 to 4 places a tree two times in five.
    /// </summary>
    public void CreateIceTree(int nLocation)
    {
        var om = m_cObjManager!;
        float z = nLocation == 1 ? 1.5f : -1.5f;
        float x = 0;
        int kinds = om.GetIceTreeCnt();
        for (int k = 0; k < 3; k++)
        {
            int t = RunRandom.Scenery.Range(0, 5);
            // A skipped tree also skips its position and size draws, so the number of draws
            // depends on the outcome.
            if (t >= kinds) continue;
            var go = Spawn(om.GetIceTree(t), Vector3.Zero);
            // The third tree is set off from the last x drawn: after a second tree at -3, an
            // offset of 4 puts it at -7. If only the first was placed, at 6, it lands at 2; if
            // neither was, it counts from 0.
            x = k switch { 0 => RunRandom.Scenery.Range(4f, 8f), 1 => RunRandom.Scenery.Range(-4f, -2.5f), _ => x - RunRandom.Scenery.Range(3f, 5f) };
            float s = RunRandom.Scenery.Range(3f, 5f);
            // Checked after the draws, so a missing template leaves the rest of the sequence
            // unchanged.
            if (go is null) continue;
            go.transform.localPosition = new Vector3(x, 0, z);
            go.transform.localScale = new Vector3(s, s, s);
        }
    }

    public void CreateDesertTree(int nLocation)
    {
        var om = m_cObjManager!;
        // With 3 kinds, level 0 fills about 3 cells in 33 and other levels 3 in 18, much sparser
        // than the town.
        int extra = CSystemConfig.GetConsoleLv() == 0 ? 30 : 15;
        int kinds = om.GetDesertTreeCnt();
        // Each location covers half of the tile, rows -2.4 and -0.8 or 0.8 and 2.4, which leaves
        // the other half to a car lane in the mixed kinds.
        float zBase = nLocation == 0 ? -2.4f : 0.8f;
        for (int row = 0; row < 2; row++)
        {
            float z = zBase + row * 1.6f;
            for (int i = 0; i < 11; i++)
            {
                // Columns 0 to 5 run from -9.6 to -1.6 and 6 to 10 from 1.6 to 8.0, so the middle
                // of the road stays clear of trees.
                float x = i <= 5 ? -9.6f + i * 1.6f : 1.6f + (i - 6) * 1.6f;
                int t = RunRandom.Scenery.Range(0, kinds + extra);
                if (t < kinds) Spawn(om.GetDesertTree(t), new Vector3(x, 0, z));
            }
        }
    }

    // ---- sea and sky ------------------------------------------------------------------

    public void CreateSeaIsland()
    {
        var om = m_cObjManager!;
        int i = RunRandom.Scenery.Range(0, om.GetSeaIslandCnt());
        // Island 1 is placed only on the left, between -5 and -4, with a single draw. The other
        // island first draws its side, then its distance, and so uses two.
        float x = i == 1 ? RunRandom.Scenery.Range(-5f, -4f) : (RunRandom.Scenery.Range(0, 2) == 1) ? RunRandom.Scenery.Range(4f, 8f) : RunRandom.Scenery.Range(-8f, -4f);
        Spawn(om.GetSeaIsland(i), new Vector3(x, 0, 0));
    }

    public void CreateSeaShip(int nLineType)
    {
        var om = m_cObjManager!;
        float speed = RunRandom.Traffic.Range(1f, 4f);
        int dir = RunRandom.Traffic.Range(0, 2);
        Drive(om.GetSeaShip(0), new Vector3(-6, 0, nLineType == 0 ? -1.5f : 1.5f), speed, dir);
    }

    public void CreateSkyCloud()
    {
        var om = m_cObjManager!;
        // Cloud motion is drawn from the scenery stream, so it does not shift the vehicle draws.
        float speed = RunRandom.Scenery.Range(1f, 2f);
        int dir = RunRandom.Scenery.Range(0, 2);
        int t = RunRandom.Scenery.Range(0, om.GetSkyCloudCnt());
        float y = (RunRandom.Scenery.Range(0, 2) == 1) ? 2 : -1;
        float x = RunRandom.Scenery.Range(-6f, 6f);
        var go = Spawn(om.GetSkyCloud(t), new Vector3(x, y, 0));
        if (go != null) Logic<CCloudsManager>(go).Action(speed, dir);
    }

    /// <summary>
    /// The type picks the template, the speed range and the number of planes: type 0 is one plane
    /// at a drawn x, the others are a pair starting at -6 and 6. Speed and direction are drawn once
    /// and shared by the planes of the tile.
    /// </summary>
    public void CreateSkyPlane(int nType, int nPlaneLocation)
    {
        var om = m_cObjManager!;
        int dir = RunRandom.Traffic.Range(0, 2);
        float speed;
        float drawnX = 0;
        int planes;
        switch (nType)
        {
            case 0: speed = RunRandom.Traffic.Range(3f, 4f); drawnX = RunRandom.Traffic.Range(-6f, 6f); planes = 1; break;
            case 1: speed = RunRandom.Traffic.Range(7f, 10f); planes = 2; break;
            default: speed = RunRandom.Traffic.Range(3f, 7f); planes = 2; break;
        }
        var t = om.GetSkyPlane(nType);
        for (int j = 0; j < planes; j++)
        {
            float x = nType == 0 ? drawnX : j == 0 ? -6 : 6;
            // At location 0 the lane is drawn per plane, so a pair may be split over both lanes.
            // At location 1 the first loop fills the lane at -1.5.
            float z = nPlaneLocation == 0 ? ((RunRandom.Traffic.Range(0, 2) == 1) ? 1.5f : -1.5f) : -1.5f;
            Drive(t, new Vector3(x, 0, z), speed, dir);
        }
        // Location 1 repeats the planes in the lane at 1.5 without new draws.
        if (nPlaneLocation != 1) return;
        for (int j = 0; j < planes; j++) Drive(t, new Vector3(j == 0 ? -6 : 6, 0, 1.5f), speed, dir);
    }

    // ---- space ------------------------------------------------------------------------

    public void CreateSpaceStar()
    {
        var om = m_cObjManager!;
        for (int n = 0; n < 5; n++)
        {
            int t = RunRandom.Scenery.Range(1, 5);
            // Draws of 3 and 4 become 0, so star 0 comes up half of the time and stars 1 and 2 a
            // quarter each.
            if (t >= 3) t = 0;
            float x = RunRandom.Scenery.Range(-10f, 8f);
            float z = RunRandom.Scenery.Range(-2.5f, 2.5f);
            var star = Spawn(om.GetSpaceStar(t), new Vector3(x, -4.9f, z));
            if (star != null) Logic<CStarManager>(star).Action();
        }
        // One draw settles side and height: 0 is right and high, 1 right and low, 2 left and high,
        // 3 and 4 left and low.
        int a = RunRandom.Scenery.Range(0, 5);
        float dx = a <= 1 ? RunRandom.Scenery.Range(3f, 7f) : RunRandom.Scenery.Range(-7f, -3f);
        float dy = a == 0 || a == 2 ? 5f : -2.5f;
        int d = RunRandom.Scenery.Range(0, om.GetSpaceDecoCnt());
        var deco = Spawn(om.GetSpaceDeco(d), new Vector3(dx, dy, 0));
        // CSpaceDecosManager.Action picks the size from the local height, so the position set by
        // Spawn has to come first.
        if (deco != null) Logic<CSpaceDecosManager>(deco).Action();
    }

    public void CreateSpaceShip(int nType, int nLocation)
    {
        var om = m_cObjManager!;
        // Type and template number are crossed: type 1 is a single slow ship from template 0,
        // other types use fast pairs from template 1.
        if (nType == 1)
        {
            float x = RunRandom.Traffic.Range(-6f, 6f);
            float speed = RunRandom.Traffic.Range(2f, 3f);
            int dir = RunRandom.Traffic.Range(0, 2);
            Drive(om.GetSpaceShip(0), new Vector3(x, 0.2f, 0), speed, dir);
            return;
        }
        int lanes = nLocation == 0 ? 1 : 2;
        for (int lane = 0; lane < lanes; lane++)
        {
            float speed = RunRandom.Traffic.Range(5f, 10f);
            int dir = RunRandom.Traffic.Range(0, 2);
            // Location 1 fills the lanes at -1.5 and 1.5, each with its own speed and direction.
            // Otherwise a single lane is used and drawn, -1.5 or 0.
            float z = nLocation == 1 ? (lane == 0 ? -1.5f : 1.5f) : ((RunRandom.Traffic.Range(0, 2) == 1) ? -1.5f : 0f);
            Drive(om.GetSpaceShip(1), new Vector3(-6, 0, z), speed, dir);
            Drive(om.GetSpaceShip(1), new Vector3(6, 0, z), speed, dir);
        }
    }
}
