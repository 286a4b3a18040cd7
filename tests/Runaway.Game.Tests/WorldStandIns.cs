/*
 * Registers bare templates under the world's resource paths, so that logic which instantiates from
 * them can run without the models. Ensure goes through the families, List numbers the members of
 * one, and Add registers a builder for a single path. A path that is already registered is left
 * alone, so content registered earlier keeps its place.
 */
using System.Globalization;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>Bare stand-ins for world templates the content does not provide yet: a named root,
/// the logic component the real template carries, nothing to draw.</summary>
static class WorldStandIns
{
    public static void Ensure()
    {
        // Tile numbers are padded to three digits, 000 to 011; the text must match the path
        // exactly.
        for (int i = 0; i < 12; i++) Add("Prefabs/BG/BGNormal" + i.ToString("000", CultureInfo.InvariantCulture), g => g.AddComponent<CRoadManager>());
        for (int i = 0; i < 25; i++) Add("Prefabs/Characters/Players/player" + i.ToString("0000", CultureInfo.InvariantCulture), g => g.AddComponent<CPlayerManager>());
        List("Prefabs/Objects/obj_house", 3, null);
        List("Prefabs/Objects/obj_tree", 4, null);
        List("Prefabs/Objects/obj_ice_tree", 2, null);
        List("Prefabs/Objects/veh_car", 6, g => g.AddComponent<CCarsManager>());
        List("Prefabs/Objects/obj_desert_tree", 3, null);
        List("Prefabs/Objects/obj_desert_car", 3, g => g.AddComponent<CCarsManager>());
        List("Prefabs/Objects/obj_sea_island", 2, null);
        Add("Prefabs/Objects/obj_sea_ship0", g => g.AddComponent<CCarsManager>());
        List("Prefabs/Objects/obj_sky_cloud", 2, g => g.AddComponent<CCloudsManager>());
        List("Prefabs/Objects/obj_sky_plane", 3, g => g.AddComponent<CCarsManager>());
        // The renderer goes on first, so it is already there when the star's logic is added.
        List("Prefabs/Objects/obj_space_star", 3, g => { g.AddComponent<MeshRenderer>(); g.AddComponent<CStarManager>(); });
        List("Prefabs/Objects/obj_space_deco", 3, g => { g.scene.CreateObject("space_obj_deco", g.transform); g.AddComponent<CSpaceDecosManager>(); });
        List("Prefabs/Objects/obj_space_ship", 2, g => g.AddComponent<CCarsManager>());
        Add("Prefabs/Objects/obj_shadow", null);
    }

    static void List(string prefix, int count, Action<GameObject>? logic)
    {
        // Starts at 0 without padding: "veh_car" with a count of 6 gives veh_car0 to veh_car5.
        for (int i = 0; i < count; i++) Add(prefix + i.ToString(CultureInfo.InvariantCulture), logic);
    }

    static void Add(string path, Action<GameObject>? logic)
    {
        // This also lets Ensure run more than once without registering anything twice.
        if (Resources.Has(path)) return;
        string name = path[(path.LastIndexOf('/') + 1)..];
        // A null logic leaves just the named root, as for houses and trees.
        Resources.Register(path, s => { var go = s.CreateObject(name); logic?.Invoke(go); return go; });
    }
}
