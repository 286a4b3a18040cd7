/*
 * Loads the templates that road tiles are filled from and builds one hidden runner model per
 * character. InitObjectManager does both and has to run before a tile is filled or a runner is
 * asked for, because the getters hand out whatever their arrays hold, null included. CRoadManager
 * draws a number, often against one of the counts given here, and the matching getter turns it
 * into a template. GetPlayer switches the visible runner by walking the model array and changing
 * active flags.
 */
using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>Templates of the world and the runner models, one per character.</summary>
public class CObjectManager : Component
{
    // The runner models, made from their templates at set-up.
    [Optional] public GameObject?[] m_goPlayer = new GameObject?[25];

    /// <summary>
    /// The length of a template array decides how many numbered prefabs Load asks for and what its
    /// count getter reports. CRoadManager uses such counts in its draws, so another length can give
    /// another layout for the same seed.
    /// </summary>
    public Template?[] m_objHouse = new Template?[3];
    public Template?[] m_objTree = new Template?[4];
    public Template?[] m_objIceTree = new Template?[2];
    public Template?[] m_objCar = new Template?[3];
    public Template?[] m_objIceCar = new Template?[3];
    public Template?[] m_objDesertTree = new Template?[3];
    public Template?[] m_objDesertCar = new Template?[3];
    public Template?[] m_objSeaIsland = new Template?[2];
    public Template?[] m_objSeaShip = new Template?[1];
    public Template?[] m_objSkyCloud = new Template?[2];
    public Template?[] m_objSkyPlane = new Template?[3];
    public Template?[] m_objSpaceStar = new Template?[3];
    public Template?[] m_objSpaceDeco = new Template?[3];
    public Template?[] m_objSpaceShip = new Template?[2];
    public Template? m_objShadow;

    public const string PlayerPath = "Prefabs/Characters/Players/player";

    public void InitObjectManager()
    {
        int count = Config.GetMaxCharacterCnt();
        // An array of another length is replaced, so slot i belongs to character i and the range
        // check in GetPlayer matches the roster.
        if (m_goPlayer.Length != count) m_goPlayer = new GameObject?[count];
        var scene = gameObject.scene;
        for (int i = 0; i < count; i++)
        {
            // Four digits with leading zeros: character 7 is loaded from player0007.
            string path = PlayerPath + i.ToString("0000", CultureInfo.InvariantCulture);
            if (!Resources.Has(path)) { Log.Error($"{this}: no runner model at '{path}'"); continue; }
            var go = scene.Instantiate(path, Vector3.Zero, Vector3.Zero);
            m_goPlayer[i] = go;
            // A model that already carries the component keeps it; otherwise one is added, so
            // InitPlayer has something to run on either way.
            var pm = go.GetComponent<CPlayerManager>() ?? go.AddComponent<CPlayerManager>();
            pm.InitPlayer(i);
            // Hidden until a run picks it, so the first GetPlayer of a run also calls its Init.
            go.SetActive(false);
        }

        Load(m_objHouse, "Prefabs/Objects/obj_house", 0);
        Load(m_objTree, "Prefabs/Objects/obj_tree", 0);
        Load(m_objIceTree, "Prefabs/Objects/obj_ice_tree", 0);
        Load(m_objCar, "Prefabs/Objects/veh_car", 0);
        // Starts at 3: the ice cars are veh_car3 to veh_car5, following the town's veh_car0 to
        // veh_car2 under the same prefix.
        Load(m_objIceCar, "Prefabs/Objects/veh_car", 3);
        Load(m_objDesertTree, "Prefabs/Objects/obj_desert_tree", 0);
        Load(m_objDesertCar, "Prefabs/Objects/obj_desert_car", 0);
        Load(m_objSeaIsland, "Prefabs/Objects/obj_sea_island", 0);
        m_objSeaShip[0] = LoadOne("Prefabs/Objects/obj_sea_ship0");
        Load(m_objSkyCloud, "Prefabs/Objects/obj_sky_cloud", 0);
        Load(m_objSkyPlane, "Prefabs/Objects/obj_sky_plane", 0);
        Load(m_objSpaceStar, "Prefabs/Objects/obj_space_star", 0);
        Load(m_objSpaceDeco, "Prefabs/Objects/obj_space_deco", 0);
        Load(m_objSpaceShip, "Prefabs/Objects/obj_space_ship", 0);
        m_objShadow = LoadOne("Prefabs/Objects/obj_shadow");
    }

    void Load(Template?[] list, string prefix, int first)
    {
        for (int i = 0; i < list.Length; i++) list[i] = LoadOne(prefix + (first + i).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A missing template is logged and passed on as null. CRoadManager.Spawn answers null for it,
    /// so the tile is built without that object.
    /// </summary>
    Template? LoadOne(string path)
    {
        var t = Resources.Load(path);
        if (t is null) Log.Error($"{this}: no template at '{path}'");
        return t;
    }

    /// <summary>Shows the chosen runner and hides the others. An index outside the roster
    /// (negative too) picks model 0.</summary>
    /// <summary>A runner's pooled model as it is, without picking it for a run.</summary>
    public GameObject? GetPooledPlayer(int nIndex) => nIndex >= 0 && nIndex < m_goPlayer.Length ? m_goPlayer[nIndex] : null;

    /// <summary>
    /// Init runs only when the chosen model goes from hidden to shown; asking again for the visible
    /// runner leaves its state alone. The result is null when the chosen slot has no model, and the
    /// other models are hidden even then.
    /// </summary>
    public GameObject? GetPlayer(int nIndex)
    {
        if (nIndex >= m_goPlayer.Length || nIndex < 0) nIndex = 0;
        for (int i = 0; i < m_goPlayer.Length; i++)
        {
            var go = m_goPlayer[i];
            if (go is null) continue;
            if (i == nIndex)
            {
                if (!go.activeSelf)
                {
                    go.SetActive(true);
                    go.GetComponent<CPlayerManager>()?.Init();
                }
            }
            else if (go.activeSelf) go.SetActive(false);
        }
        return m_goPlayer[nIndex];
    }

    /// <summary>
    /// Index 3 in a list of three gives entry 0, and so does -1. Only the index is checked: a null
    /// entry is returned as null, not replaced by a neighbour.
    /// </summary>
    static Template? Pick(Template?[] list, int nIndex) => nIndex >= list.Length || nIndex < 0 ? list[0] : list[nIndex];

    public Template? GetHouse(int nIndex) => Pick(m_objHouse, nIndex);
    public Template? GetTree(int nIndex) => Pick(m_objTree, nIndex);
    public Template? GetIceTree(int nIndex) => Pick(m_objIceTree, nIndex);
    public Template? GetCar(int nIndex) => Pick(m_objCar, nIndex);
    public Template? GetIceCar(int nIndex) => Pick(m_objIceCar, nIndex);
    public Template? GetDesertTree(int nIndex) => Pick(m_objDesertTree, nIndex);
    public Template? GetDesertCar(int nIndex) => Pick(m_objDesertCar, nIndex);
    public Template? GetSeaIsland(int nIndex) => Pick(m_objSeaIsland, nIndex);
    /// <summary>
    /// There is a single ship template, so the index is ignored and GetSeaShipCnt is fixed at 1.
    /// </summary>
    public Template? GetSeaShip(int nIndex) => m_objSeaShip[0];
    public Template? GetSkyCloud(int nIndex) => Pick(m_objSkyCloud, nIndex);
    public Template? GetSkyPlane(int nIndex) => Pick(m_objSkyPlane, nIndex);
    public Template? GetSpaceStar(int nIndex) => Pick(m_objSpaceStar, nIndex);
    public Template? GetSpaceDeco(int nIndex) => Pick(m_objSpaceDeco, nIndex);
    public Template? GetSpaceShip(int nIndex) => Pick(m_objSpaceShip, nIndex);
    public Template? GetShadow() => m_objShadow;

    /// <summary>
    /// The counts are array lengths, not numbers of loaded templates, so a prefab that fails to
    /// load does not change the range of a draw.
    /// </summary>
    public int GetHouseCnt() => m_objHouse.Length;
    public int GetTreeCnt() => m_objTree.Length;
    public int GetIceTreeCnt() => m_objIceTree.Length;
    public int GetCarCnt() => m_objCar.Length;
    public int GetIceCarCnt() => m_objIceCar.Length;
    public int GetDesertTreeCnt() => m_objDesertTree.Length;
    public int GetDesertCarCnt() => m_objDesertCar.Length;
    public int GetSeaIslandCnt() => m_objSeaIsland.Length;
    public int GetSeaShipCnt() => 1;
    public int GetSkyCloudCnt() => m_objSkyCloud.Length;
    public int GetSkyPlaneCnt() => m_objSkyPlane.Length;
    public int GetSpaceStarCnt() => m_objSpaceStar.Length;
    public int GetSpaceDecoCnt() => m_objSpaceDeco.Length;
    public int GetSpaceShipCnt() => m_objSpaceShip.Length;
}
