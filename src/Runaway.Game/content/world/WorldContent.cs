using System.Collections.Concurrent;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// Every world template, built by the program from flat-coloured boxes, cylinders, cones and
/// spheres. Facts the run logic can rely on:
/// <list type="bullet">
/// <item>Axes: x across the road (right), y up, z along the run. The runner's road is the strip
///   x in [-1, 1]; roadside spots start at |x| = 1.6. A tile is 6.4 long, centred on its
///   origin (z in [-3.2, 3.2]), its ground top at y = 0.</item>
/// <item>A template's root is named after the last part of its path ("veh_car0",
///   "BGNormal003", "player0007") and has no rotation; what it shows hangs below it.</item>
/// <item>Meshes are built once per process and shared by every instance; templates never
///   draw from the game's random source.</item>
/// <item>Pooled templates carry the logic component the road builder, the movers and the runner
///   expect on them, added by class name once the game registers that class in
///   <see cref="GameComponents.RegisterAll"/> (<see cref="Logic"/>): tiles "CRoadManager";
///   cars, snow and desert vehicles, ships, planes and space ships "CCarsManager"; clouds
///   "CCloudsManager"; stars "CStarManager"; space decorations "CSpaceDecosManager"; runners
///   "CPlayerManager"; the burst "CBangManager".</item>
/// <item>Scene objects (Mom, the coins, the sign, the sea monster, the landmarks) have templates
///   under "Models/..." without logic: the scene object carries its manager and shows the model
///   through <see cref="CModelManager"/>.</item>
/// <item>Static scenery (trees, houses, shadows, islands, desert plants, snow trees) is marked
///   <see cref="MeshRenderer.isStatic"/>: a road builder that has filled a tile can call
///   <see cref="StaticBatch.Combine"/> on it to draw the whole tile in one or two meshes.</item>
/// <item>Seen well from a camera 6.4 above and 5.6 behind the runner, pitched down 40° with a
///   52° field of view, and a light turned (55, 55, 0) (from behind on the left, so the house
///   shadows fall toward the road) with ambient about (0.42, 0.44, 0.5); see tools/Runaway.Gallery.
///   In space the camera's background and fog colour should turn dark (#10163A); elsewhere sky blue
///   (#8FD6FF), fog from 34 to 60.</item>
/// </list>
/// </summary>
public static class WorldContent
{
    public const float TileLength = 6.4f;
    /// <summary>Half width of the runner's road.</summary>
    public const float RoadHalfWidth = 1.0f;
    /// <summary>Half width of the ground of a tile (movers wrap at ±12).</summary>
    public const float GroundHalfWidth = 16f;

    /// <summary>Registers every template in <see cref="Resources"/>. Cheap: meshes are built on first use.</summary>
    public static void RegisterAll()
    {
        Tiles.Register();
        Town.Register();
        Desert.Register();
        Ice.Register();
        Sea.Register();
        Sky.Register();
        Space.Register();
        Vehicles.Register();
        Landmarks.Register();
        Runners.Register();
        Mom.Register();
        Fx.Register();
        Home.Register();
    }

    /// <summary>Every resource path of the pooled templates (tiles, runners, object lists, effects), in pool order.</summary>
    public static IEnumerable<string> PooledPaths()
    {
        for (int i = 0; i < 12; i++) yield return Paths.Tile(i);
        for (int i = 0; i < 25; i++) yield return Paths.Player(i);
        foreach (var (prefix, from, count) in Paths.ObjectLists)
            for (int i = from; i < from + count; i++) yield return prefix + i;
        yield return Paths.SeaShip;
        yield return Paths.Shadow;
        yield return Paths.FootPrint;
        yield return Paths.Bang;
    }
}

/// <summary>Resource paths of the world templates.</summary>
public static class Paths
{
    public static string Tile(int i) => "Prefabs/BG/BGNormal" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture);
    public static string Player(int i) => "Prefabs/Characters/Players/player" + i.ToString("0000", System.Globalization.CultureInfo.InvariantCulture);

    public const string House = "Prefabs/Objects/obj_house";
    public const string Tree = "Prefabs/Objects/obj_tree";
    public const string IceTree = "Prefabs/Objects/obj_ice_tree";
    public const string Car = "Prefabs/Objects/veh_car";
    public const string DesertTree = "Prefabs/Objects/obj_desert_tree";
    public const string DesertCar = "Prefabs/Objects/obj_desert_car";
    public const string SeaIsland = "Prefabs/Objects/obj_sea_island";
    public const string SeaShip = "Prefabs/Objects/obj_sea_ship0";
    public const string SkyCloud = "Prefabs/Objects/obj_sky_cloud";
    public const string SkyPlane = "Prefabs/Objects/obj_sky_plane";
    public const string SpaceStar = "Prefabs/Objects/obj_space_star";
    public const string SpaceDeco = "Prefabs/Objects/obj_space_deco";
    public const string SpaceShip = "Prefabs/Objects/obj_space_ship";
    public const string Shadow = "Prefabs/Objects/obj_shadow";
    public const string FootPrint = "Prefabs/FX/FootPrint";
    public const string Bang = "Prefabs/FX/Bang";

    /// <summary>Lists named prefix + plain index: (prefix, first index, count).</summary>
    public static readonly (string Prefix, int From, int Count)[] ObjectLists =
    [
        (House, 0, 3), (Tree, 0, 4), (IceTree, 0, 2), (Car, 0, 6), (DesertTree, 0, 3), (DesertCar, 0, 3),
        (SeaIsland, 0, 2), (SkyCloud, 0, 2), (SkyPlane, 0, 3), (SpaceStar, 0, 3), (SpaceDeco, 0, 3), (SpaceShip, 0, 2),
    ];

    // Scene objects: the scene shows them through CModelManager.
    public const string Mom = "Models/Mom";
    public const string CoinSmall = "Models/CoinSmall";
    public const string CoinLarge = "Models/CoinLarge";
    public const string Sign = "Models/Sign";
    public const string Kraken = "Models/Kraken";
    public const string LandmarkKorea = "Models/LandmarkKorea";
    public const string LandmarkSea = "Models/LandmarkSea";
    public const string LandmarkEiffel = "Models/LandmarkEiffel";
    /// <summary>The four pictures of the sign: "Textures/sign_000" .. "Textures/sign_003".</summary>
    public static string SignTexture(int i) => "Textures/sign_" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Adds the game's logic components to templates by class name, so the content does not
/// wait for the logic: a class that is not registered yet is simply left out.</summary>
public static class Logic
{
    public const string Road = "CRoadManager";
    public const string Cars = "CCarsManager";
    public const string Clouds = "CCloudsManager";
    public const string Star = "CStarManager";
    public const string SpaceDeco = "CSpaceDecosManager";
    public const string Player = "CPlayerManager";
    public const string Bang = "CBangManager";

    public static void Attach(GameObject go, string typeName)
    {
        if (ComponentRegistry.TryCreate(typeName, out var c) && c != null) go.AddComponent(c);
    }
}

/// <summary>Small helpers the content files share.</summary>
static class Kit
{
    static readonly ConcurrentDictionary<string, Mesh> s_meshes = new(StringComparer.Ordinal);

    /// <summary>A mesh built once per process under a name.</summary>
    public static Mesh Mesh(string name, Action<MeshBuilder> build) =>
        s_meshes.GetOrAdd(name, n => { var b = new MeshBuilder(); build(b); return b.Build(n); });

    public static Color C(string hex) => Color.FromHex(hex);

    public static readonly Material UnlitWhite = new("unlit", Color.White, unlit: true);

    public static GameObject Root(Scene s, string path)
    {
        int slash = path.LastIndexOf('/');
        return s.CreateObject(slash >= 0 ? path[(slash + 1)..] : path);
    }

    public static GameObject Child(Scene s, GameObject parent, string name, Vector3 position = default)
    {
        var go = s.CreateObject(name, parent.transform);
        go.transform.localPosition = position;
        return go;
    }

    public static MeshRenderer Show(GameObject go, Mesh mesh, bool isStatic = false, Material? material = null)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh; r.isStatic = isStatic; r.material = material;
        return r;
    }

    /// <summary>A collider on a child whose name and tag are both <paramref name="tag"/>.</summary>
    public static BoxCollider Collider(Scene s, GameObject parent, string tag, Vector3 center, Vector3 size, bool trigger = false)
    {
        var go = s.CreateObject(tag, parent.transform, tag);
        var c = go.AddComponent<BoxCollider>();
        c.center = center; c.size = size; c.isTrigger = trigger;
        return c;
    }

    /// <summary>An up-facing rectangle at height y.</summary>
    public static void Flat(MeshBuilder b, float x0, float x1, float z0, float z1, float y, Color c) =>
        b.Quad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), c);

    /// <summary>A box from its lower corner ranges (easier to lay out than centre and size).</summary>
    public static void BoxAt(MeshBuilder b, float x0, float x1, float y0, float y1, float z0, float z1, Color c, Color? top = null) =>
        b.Box(new Vector3((x0 + x1) / 2, (y0 + y1) / 2, (z0 + z1) / 2), new Vector3(x1 - x0, y1 - y0, z1 - z0), c, default, top);

    /// <summary>A soft blob shadow on the ground.</summary>
    public static void Blob(MeshBuilder b, float x, float z, float rx, float rz, float alpha = 0.22f) =>
        b.Disc(new Vector3(x, 0.012f, z), new Vector2(rx, rz), 10, new Color(0.05f, 0.1f, 0.15f, alpha));

    /// <summary>A cheap hash for fixed variation inside a mesh (the game's random source is not touched).</summary>
    public static float Hash(int i, int salt = 0)
    {
        uint h = (uint)(i * 374761393 + salt * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xffff) / 65535f;
    }

    /// <summary>The upper half of an ellipsoid with a flat underside: caps, helmets, domes.</summary>
    public static void Dome(MeshBuilder b, Vector3 c, Vector3 radii, int rings, int segments, Color color)
    {
        Vector3 P(int r, int s)
        {
            float th = MathF.PI / 2 * r / rings, ph = MathF.Tau * s / segments;
            return c + new Vector3(MathF.Sin(th) * MathF.Cos(ph) * radii.X, MathF.Cos(th) * radii.Y, MathF.Sin(th) * MathF.Sin(ph) * radii.Z);
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                var p0 = P(r, s); var p1 = P(r + 1, s); var p2 = P(r + 1, s + 1); var p3 = P(r, s + 1);
                if (r != 0) b.Triangle(p0, p3, p1, color);
                b.Triangle(p1, p3, p2, color);
            }
        b.Disc(c, new Vector2(radii.X, radii.Z), segments, MeshBuilder.Shade(color, 0.7f), new Vector3(180, 0, 0));
    }

    /// <summary>A tapered tube between two points (legs of towers, tentacles, palm trunks).</summary>
    public static void Tube(MeshBuilder b, Vector3 p0, Vector3 p1, float r0, float r1, int sides, Color color, float twist = 0)
    {
        var u = p1 - p0;
        if (u.LengthSquared() < 1e-10f) return;
        u = Vector3.Normalize(u);
        var any = MathF.Abs(u.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var e1 = Vector3.Normalize(Vector3.Cross(u, any));
        var e2 = Vector3.Cross(e1, u); // e1 x e2 = -u, the winding the cylinder uses
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides + twist, a1 = MathF.Tau * (i + 1) / sides + twist;
            Vector3 D(float a) => e1 * MathF.Cos(a) + e2 * MathF.Sin(a);
            var b0 = p0 + D(a0) * r0; var b1 = p0 + D(a1) * r0; var t0 = p1 + D(a0) * r1; var t1 = p1 + D(a1) * r1;
            var side = MeshBuilder.Shade(color, 0.85f + 0.15f * MathF.Abs(MathF.Cos((a0 + a1) / 2 - 0.8f)));
            if (r1 > 0) b.Quad(b0, t0, t1, b1, side); else b.Triangle(b0, t0, b1, side);
            if (r1 > 0) b.Triangle(p1, t1, t0, color);
            if (r0 > 0) b.Triangle(p0, b0, b1, MeshBuilder.Shade(color, 0.7f));
        }
    }

    public static Color Lighter(Color c, float k) => new(c.R + (1 - c.R) * k, c.G + (1 - c.G) * k, c.B + (1 - c.B) * k, c.A);
}
