using System.Numerics;
using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>
/// The twelve road tiles "Prefabs/BG/BGNormal000" .. "011". Each is 6.4 long (z in [-3.2, 3.2]),
/// ground from x = -16 to 16 with its top at y = 0 (sea: water at y = -0.25 under a pier whose
/// top is y = 0; sky and space: a floating road whose top is y = 0). The runner's road is
/// x in [-1, 1]. Every tile root carries "CRoadManager" and one static renderer (child "Ground").
/// <list type="table">
/// <item>0: town road, grass on both sides for trees (spots x = ±1.6 .. ±9.6) and houses (x = ±5.5).</item>
/// <item>1: town road crossed by one traffic lane at z = -1.31 (asphalt z in [-2.11, -0.51]).</item>
/// <item>2: two traffic lanes at z = -1.31 and 1.03 (asphalt z in [-2.11, 1.83], yellow line between).</item>
/// <item>3: one traffic lane at z = 1.87 (asphalt z in [1.07, 2.67]).</item>
/// <item>4: ice field with a packed-snow road; vehicle lanes and snow-tree rows at z = ±1.5.</item>
/// <item>5: desert with a dirt track; vehicle lanes at z = ±1.5, plant rows at z = ±0.8, ±2.4.</item>
/// <item>6: open sea (water y = -0.25) with a wooden pier; ship lanes at z = ±1.5, islands at z = 0.</item>
/// <item>7: a cloud road in the sky over a sea of clouds at y = -6; plane lanes at z = ±1.5.</item>
/// <item>8: a space road over a dark floor (y = -10); stars at y = -4.9, ship lanes at z = -1.5, 0, 1.5.</item>
/// <item>9, 10, 11: the Paris approach of the Eiffel Tower stage (street, gardens, plaza), not populated.</item>
/// </list>
/// </summary>
static class Tiles
{
    const float H = 3.2f, W = WorldContent.GroundHalfWidth, R = WorldContent.RoadHalfWidth;

    static readonly Color Grass = C("#86D85A"), GrassDark = C("#79CC50"), Asphalt = C("#5E6672"), Kerb = C("#E4DED3"),
        Line = C("#FFFFFF"), Yellow = C("#FFD23F");

    public static void Register()
    {
        for (int i = 0; i < 12; i++)
        {
            int k = i;
            Resources.Register(Paths.Tile(k), s => Build(s, k));
        }
    }

    static GameObject Build(Scene s, int index)
    {
        var root = Root(s, Paths.Tile(index));
        Show(Child(s, root, "Ground"), Ground(index), isStatic: true);
        Logic.Attach(root, Logic.Road);
        return root;
    }

    public static Mesh Ground(int index) => Mesh("tile" + index, b =>
    {
        switch (index)
        {
            case 0: TownGround(b, []); break;
            case 1: TownGround(b, [-1.31f]); break;
            case 2: TownGround(b, [-1.31f, 1.03f]); break;
            case 3: TownGround(b, [1.87f]); break;
            case 4: IceGround(b); break;
            case 5: DesertGround(b); break;
            case 6: SeaGround(b); break;
            case 7: SkyGround(b); break;
            case 8: SpaceGround(b); break;
            default: Paris.Ground(b, index - 9); break;
        }
    });

    /// <summary>Grass in a soft 1.6 checker whose cells are centred on the roadside spots.</summary>
    internal static void Checker(MeshBuilder b, float y, Color a, Color c, float x0 = -W, float x1 = W)
    {
        for (int zi = 0; zi < 4; zi++)
        {
            float z0 = -H + zi * 1.6f;
            // Cells are centred on multiples of 1.6: edges at ±0.8, ±2.4, ...
            for (int ci = (int)MathF.Floor((x0 + 0.8f) / 1.6f); ci * 1.6f - 0.8f < x1; ci++)
            {
                float xa = MathF.Max(x0, ci * 1.6f - 0.8f), xb = MathF.Min(x1, ci * 1.6f + 0.8f);
                if (xb - xa > 0.001f) Flat(b, xa, xb, z0, z0 + 1.6f, y, ((ci + zi) & 1) == 0 ? a : c);
            }
        }
    }

    /// <summary>Skirt under the ground edge so a tile seen from above shows no gap at its far side.</summary>
    static void Slab(MeshBuilder b, float top, float depth, Color side) =>
        BoxAt(b, -W, W, top - depth, top - 0.002f, -H, H, side);

    static void TownGround(MeshBuilder b, float[] lanes)
    {
        Slab(b, 0, 0.4f, C("#6FB548"));
        Checker(b, 0, Grass, GrassDark, -W, -R - 0.3f);
        Checker(b, 0, Grass, GrassDark, R + 0.3f, W);

        // Traffic bands across the whole tile, and what is left of the runner's road between them.
        var bands = lanes.Select(z => (z0: z - 0.8f, z1: z + 0.8f)).ToList();
        if (lanes.Length == 2) bands = [(lanes[0] - 0.8f, lanes[1] + 0.8f)];
        float y = 0.02f;
        foreach (var (z0, z1) in bands)
        {
            Flat(b, -W, W, z0, z1, y, Asphalt);
            Flat(b, -W, W, z0 + 0.05f, z0 + 0.13f, y + 0.01f, Line);
            Flat(b, -W, W, z1 - 0.13f, z1 - 0.05f, y + 0.01f, Line);
            // Zebra crossing where the runner's road crosses.
            for (int i = 0; i < 5; i++)
            {
                float sx = -0.9f + i * 0.4f;
                Flat(b, sx, sx + 0.22f, z0 + 0.22f, z1 - 0.22f, y + 0.012f, Line);
            }
        }
        if (lanes.Length == 2)
        {
            float mid = (lanes[0] + lanes[1]) / 2;
            // Double yellow line, broken where the zebra is.
            foreach (var (xa, xb) in new[] { (-W, -1.0f), (1.0f, W) })
            {
                Flat(b, xa, xb, mid - 0.1f, mid - 0.04f, y + 0.01f, Yellow);
                Flat(b, xa, xb, mid + 0.04f, mid + 0.1f, y + 0.01f, Yellow);
            }
        }

        // Runner's road and kerbs in the pieces between the bands.
        var free = new List<(float, float)>();
        float at = -H;
        foreach (var (z0, z1) in bands) { if (z0 > at) free.Add((at, z0)); at = z1; }
        if (at < H) free.Add((at, H));
        foreach (var (z0, z1) in free)
        {
            Flat(b, -R, R, z0, z1, y, Asphalt);
            foreach (float side in new[] { -1f, 1f })
            {
                float xa = side < 0 ? -R - 0.3f : R, xb = side < 0 ? -R : R + 0.3f;
                BoxAt(b, xa, xb, 0, 0.07f, z0, z1, Kerb, C("#F2EEE6"));
            }
            // Centre dashes every 3.2, so they run on from tile to tile.
            foreach (float dz in new[] { -1.6f, 1.6f })
            {
                float d0 = MathF.Max(z0, dz - 0.6f), d1 = MathF.Min(z1, dz + 0.6f);
                if (d1 - d0 > 0.1f) Flat(b, -0.06f, 0.06f, d0, d1, y + 0.01f, Line);
            }
        }

        // Traffic tiles get a little life away from the lanes: lamps at the crossing, flower beds.
        if (lanes.Length == 0) return;
        foreach (var (z0, z1) in bands)
            foreach (float side in new[] { -1f, 1f })
            {
                float zl = z1 + 0.35f <= H ? z1 + 0.3f : z0 - 0.3f;
                Lamp(b, side * 1.45f, zl);
            }
        foreach (var (z0, z1) in free)
        {
            if (z1 - z0 < 1.0f) continue;
            float zc = (z0 + z1) / 2;
            foreach (float side in new[] { -1f, 1f })
                for (int i = 0; i < 3; i++)
                {
                    float x = side * (2.6f + i * 2.4f + Hash(i, (int)(zc * 10)) * 0.6f);
                    FlowerBed(b, x, zc, MathF.Min(0.45f, (z1 - z0) / 2 - 0.15f), i);
                }
        }
    }

    internal static void Lamp(MeshBuilder b, float x, float z)
    {
        b.Cylinder(new Vector3(x, 0, z), 0.05f, 0.04f, 1.7f, 6, C("#3C4A5C"));
        b.Box(new Vector3(x, 1.75f, z), new Vector3(0.18f, 0.14f, 0.18f), C("#FFF1B0"));
        b.Cone(new Vector3(x, 1.82f, z), 0.16f, 0.14f, 6, C("#3C4A5C"));
        Blob(b, x, z, 0.18f, 0.18f);
    }

    static void FlowerBed(MeshBuilder b, float x, float z, float r, int kind)
    {
        var flower = kind switch { 0 => C("#FF6FA8"), 1 => C("#FFD84A"), _ => C("#FF8A3D") };
        b.Sphere(new Vector3(x, 0.12f, z), new Vector3(r * 1.2f, 0.22f, r), 3, 6, C("#4BB04A"));
        for (int i = 0; i < 3; i++)
        {
            float a = i * 2.1f + kind;
            b.Box(new Vector3(x + MathF.Cos(a) * r * 0.6f, 0.32f, z + MathF.Sin(a) * r * 0.5f), new Vector3(0.12f, 0.1f, 0.12f), flower);
        }
    }

    static void IceGround(MeshBuilder b)
    {
        Slab(b, 0, 0.4f, C("#A9C6E4"));
        Checker(b, 0, C("#E4EEF9"), C("#D2E2F3"), -W, -R - 0.2f);
        Checker(b, 0, C("#E4EEF9"), C("#D2E2F3"), R + 0.2f, W);
        // A road of blue ice with white cracks, cut through snow banks.
        Flat(b, -R, R, -H, H, 0.015f, C("#86CDF2"));
        for (int i = 0; i < 4; i++)
        {
            float z = -H + 0.8f + i * 1.6f, x = -0.5f + Hash(i) * 0.6f;
            b.Quad(new Vector3(x, 0.02f, z - 0.45f), new Vector3(x + 0.05f, 0.02f, z + 0.1f), new Vector3(x + 0.4f, 0.02f, z + 0.3f), new Vector3(x + 0.08f, 0.02f, z - 0.1f), C("#D8F1FF"));
        }
        foreach (float side in new[] { -1f, 1f })
        {
            for (int i = 0; i < 4; i++)
            {
                float z = -H + 0.8f + i * 1.6f;
                b.Sphere(new Vector3(side * (R + 0.15f), 0.02f, z), new Vector3(0.3f, 0.17f, 0.85f), 3, 6, C("#F2F7FD"));
            }
            // Between the lanes: snowy rocks and ice crystals, clear of the vehicles.
            b.Sphere(new Vector3(side * 2.3f, 0, 0.1f), new Vector3(0.35f, 0.25f, 0.3f), 2, 6, C("#8E9CAD"));
            b.Sphere(new Vector3(side * 2.3f, 0.16f, 0.1f), new Vector3(0.3f, 0.12f, 0.26f), 2, 6, C("#F2F7FD"));
            foreach (var (x, h) in new[] { (3.8f, 0.55f), (4.1f, 0.35f), (6.6f, 0.45f) })
                b.Cone(new Vector3(side * x, 0, side * 0.25f - 0.1f), 0.14f, h, 4, C("#7FD3FF"));
            b.Disc(new Vector3(side * 9.5f, 0.01f, -2.9f * side), new Vector2(1.4f, 0.35f), 8, C("#9ED8F5"));
            b.Taper(new Vector3(side * 12.5f, 0, 0.2f * side), new Vector3(1.4f, 0, 1.0f), 0.9f, new Vector2(0.6f, 0.7f), C("#9FD8F7"), default, C("#CDEBFB"));
        }
    }

    static void DesertGround(MeshBuilder b)
    {
        Slab(b, 0, 0.4f, C("#D9B26A"));
        Checker(b, 0, C("#F3D68F"), C("#EDCB7E"), -W, -R - 0.15f);
        Checker(b, 0, C("#F3D68F"), C("#EDCB7E"), R + 0.15f, W);
        Flat(b, -R - 0.15f, R + 0.15f, -H, H, 0.012f, C("#D8A763"));
        // Wheel ruts along the track.
        foreach (float x in new[] { -0.55f, 0.55f }) Flat(b, x - 0.09f, x + 0.09f, -H, H, 0.02f, C("#C4904F"));
        // Dunes far out and a few pebbles near the track.
        foreach (float side in new[] { -1f, 1f })
        {
            b.Sphere(new Vector3(side * 12.8f, -0.1f, -1.2f * side), new Vector3(2.4f, 0.9f, 1.9f), 3, 7, C("#EBC27A"));
            for (int i = 0; i < 3; i++)
                b.Sphere(new Vector3(side * (1.25f + Hash(i, 3) * 0.2f), 0.03f, -2.6f + i * 2.1f), new Vector3(0.1f, 0.07f, 0.09f), 2, 5, C("#B98B58"));
        }
    }

    static void SeaGround(MeshBuilder b)
    {
        const float water = -0.25f;
        BoxAt(b, -W, W, -1.2f, water - 0.002f, -H, H, C("#2F86C8"));
        Checker(b, water, C("#47B3EA"), C("#40A9E2"));
        // Sparkles on the water.
        for (int i = 0; i < 10; i++)
        {
            float x = (Hash(i, 11) * 2 - 1) * 11, z = -H + 0.3f + Hash(i, 12) * 5.8f;
            if (MathF.Abs(x) < 1.6f) continue;
            Flat(b, x - 0.35f, x + 0.35f, z - 0.04f, z + 0.04f, water + 0.005f, C("#BFEAFF"));
        }
        // The pier: planks across, two beams under them, posts down into the water.
        for (int i = 0; i < 16; i++)
        {
            float z0 = -H + i * 0.4f;
            BoxAt(b, -R, R, -0.08f, 0, z0 + 0.02f, z0 + 0.38f, (i & 1) == 0 ? C("#C98B52") : C("#BA7E48"), (i & 1) == 0 ? C("#D99A5E") : C("#CC8E55"));
        }
        foreach (float side in new[] { -1f, 1f })
        {
            BoxAt(b, side * R - 0.08f, side * R + 0.08f, -0.2f, -0.06f, -H, H, C("#8C5A33"));
            foreach (float z in new[] { -1.6f, 1.6f })
                b.Cylinder(new Vector3(side * (R - 0.05f), -0.7f, z), 0.09f, 0.09f, 0.8f, 6, C("#7A4C2A"));
            // Low rope rails on posts, coloured like buoys.
            foreach (float z in new[] { -2.8f, -0.4f, 2.0f })
            {
                b.Cylinder(new Vector3(side * (R - 0.06f), 0, z), 0.05f, 0.05f, 0.35f, 6, C("#8C5A33"));
                b.Sphere(new Vector3(side * (R - 0.06f), 0.38f, z), 0.08f, 3, 6, C("#FF5A4E"));
            }
        }
    }

    static void SkyGround(MeshBuilder b)
    {
        // A road of cloud edged with rainbow stripes.
        BoxAt(b, -R, R, -0.25f, 0, -H, H, C("#B8BEE6"), C("#C8C0F0"));
        Color[] bow = [C("#FF5A5A"), C("#FFB13B"), C("#FFE34D"), C("#6FD86B"), C("#4DB6FF"), C("#9A7BFF")];
        foreach (float side in new[] { -1f, 1f })
        {
            for (int i = 0; i < bow.Length; i++)
            {
                float x0 = side * (R + i * 0.07f), x1 = side * (R + (i + 1) * 0.07f);
                BoxAt(b, MathF.Min(x0, x1), MathF.Max(x0, x1), -0.2f + i * 0.012f, -0.02f - i * 0.012f, -H, H, bow[i]);
            }
            for (int i = 0; i < 3; i++)
                b.Sphere(new Vector3(side * (R + 0.2f), -0.35f, -2.2f + i * 2.2f), new Vector3(0.6f, 0.35f, 0.9f), 3, 6, C("#F4F7FF"));
        }
        // The sea of clouds far below.
        for (int i = 0; i < 7; i++)
        {
            float x = -14 + i * 4.6f + Hash(i, 4) * 1.5f, z = (Hash(i, 5) - 0.5f) * 3.4f;
            b.Sphere(new Vector3(x, -6.2f, z), new Vector3(2.6f, 0.8f, 2.0f), 3, 7, C("#FFFFFF"));
        }
        Flat(b, -40, 40, -H, H, -6.4f, C("#E8F1FF"));
    }

    static void SpaceGround(MeshBuilder b)
    {
        // Dark floor far below, long enough ahead that the void reads as space.
        Flat(b, -60, 60, -H, H + 60, -10f, C("#10163A"));
        b.Quad(new Vector3(-80, -10, H + 60), new Vector3(-80, 50, H + 60), new Vector3(80, 50, H + 60), new Vector3(80, -10, H + 60), C("#10163A"));
        // The road: a metal deck with glowing rails.
        BoxAt(b, -R, R, -0.18f, 0, -H, H, C("#5B6482"), C("#7C86A8"));
        for (int i = 0; i < 4; i++)
        {
            float z = -H + 0.8f + i * 1.6f;
            Flat(b, -R + 0.1f, R - 0.1f, z - 0.04f, z + 0.04f, 0.005f, C("#5F6A8C"));
        }
        foreach (float side in new[] { -1f, 1f })
        {
            BoxAt(b, side < 0 ? -R - 0.08f : R, side < 0 ? -R : R + 0.08f, -0.1f, 0.09f, -H, H, C("#38E8FF"));
            foreach (float z in new[] { -1.6f, 1.6f })
                b.Cylinder(new Vector3(side * (R + 0.04f), 0.09f, z), 0.07f, 0.05f, 0.1f, 6, C("#FF4FD8"));
        }
    }
}
