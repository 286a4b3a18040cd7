/*
 * Appends coloured boxes, cylinders, cones and triangles to the mesh builder the caller passes in.
 * Ground first lays what the variants share (a base slab, the checkered avenue and its two kerbs),
 * then hands the same builder to one scenery method picked by the part number. Here x runs across
 * the road, with negative x on the left, z runs along it from -H to H, and y is height. The
 * scenery methods depend on that shared layer, since their paving begins where the kerbs end.
 * Apart from constants and colours nothing is kept between calls, so the result depends on the
 * arguments alone.
 */
using System.Numerics;
using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>The three approach tiles of the Eiffel Tower stage, drawn into their ground mesh
/// (they are never populated): 0 a Paris street with a café, 1 gardens with a fountain, 2 a plaza
/// with a carousel and tricolour flower beds. Nothing stands on the runner's road.</summary>
static class Paris
{
    /// <summary>
    /// H is half the tile's length: the avenue's 16 rows of 0.4 make 6.4, exactly 2 * H. Its five
    /// columns make 2.0, so they fill the road from -R to R only while R is 1; changing either
    /// constant means changing the loop counts too. Many scenery positions below are plain numbers
    /// and do not follow R.
    /// </summary>
    const float H = 3.2f, R = WorldContent.RoadHalfWidth, W = WorldContent.GroundHalfWidth;
    static readonly Color Cobble = C("#B9B2A8"), CobbleDark = C("#ACA49A"), Stone = C("#E8DFCF"), StoneDark = C("#DDD2BF"),
        Gravel = C("#E9DCBF"), Lawn = C("#7ED35A"), Hedge = C("#3C9A4A");

    public static void Ground(MeshBuilder b, int part)
    {
        // The slab's top sits a hair below zero, so the paving at 0.005 and the avenue at 0.02 lie
        // above it and never share its plane.
        BoxAt(b, -W, W, -0.4f, -0.002f, -H, H, C("#CFC3AE"));
        // The avenue: cobbles in a small checker.
        for (int zi = 0; zi < 16; zi++)
            for (int xi = 0; xi < 5; xi++)
                Flat(b, -R + xi * 0.4f, -R + (xi + 1) * 0.4f, -H + zi * 0.4f, -H + (zi + 1) * 0.4f, 0.02f, ((xi + zi) & 1) == 0 ? Cobble : CobbleDark);
        foreach (float side in new[] { -1f, 1f })
            BoxAt(b, side < 0 ? -R - 0.2f : R, side < 0 ? -R : R + 0.2f, 0, 0.06f, -H, H, C("#F4EFE6"));
        // Any value other than 0 or 1, negative ones included, gives the plaza.
        switch (part)
        {
            case 0: Street(b); break;
            case 1: Gardens(b); break;
            default: Plaza(b); break;
        }
    }

    static void Street(MeshBuilder b)
    {
        Tiles.Checker(b, 0.005f, Stone, StoneDark, -W, -R - 0.2f);
        Tiles.Checker(b, 0.005f, Stone, StoneDark, R + 0.2f, W);
        foreach (float side in new[] { -1f, 1f })
        {
            // Multiplying by side mirrors the house but also swaps its ends: on the left x0 is
            // -3.4 and x1 is -8.5, so Min and Max restore the low-to-high order.
            float x0 = side * 3.4f, x1 = side * 8.5f, lo = MathF.Min(x0, x1), hi = MathF.Max(x0, x1);
            var wall = C("#F3E7CD"); var roof = C("#6F7F95");
            BoxAt(b, lo, hi, 0, 4.3f, -3.1f, 3.1f, wall, C("#E9DBBE"));
            BoxAt(b, lo - 0.03f, hi + 0.03f, 1.3f, 1.4f, -3.12f, 3.12f, C("#DCCBA8"));
            BoxAt(b, lo - 0.03f, hi + 0.03f, 4.2f, 4.35f, -3.12f, 3.12f, C("#DCCBA8"));
            b.Taper(new Vector3((lo + hi) / 2, 4.35f, 0), new Vector3(hi - lo, 0, 6.2f), 1.1f, new Vector2(0.65f, 0.9f), roof, default, C("#7F90A8"));
            // On the left face is -3.4 and out1 is +1, on the right 3.4 and -1. Adding out1 times
            // a depth to face therefore moves toward the road on both sides, which lets one set of
            // offsets serve both houses.
            float face = side < 0 ? hi : lo, out1 = -side;  // the wall toward the road
            for (int i = 0; i < 4; i++)
            {
                float z = -2.3f + i * 1.53f;
                // Shop front with an awning, then two floors of tall windows with balconies.
                BoxAt(b, MathF.Min(face, face + out1 * 0.04f), MathF.Max(face, face + out1 * 0.04f), 0.1f, 1.05f, z - 0.5f, z + 0.5f, C("#7FB8E0"));
                var awning = (i & 1) == 0 ? C("#2E8B57") : C("#C8392E");
                // The awning's base reaches 0.5 out from the wall. Its top shrinks to a fifth of
                // that, 0.1, and shifts back by 0.2, from 0.25 to 0.05 out, so its back edge stays
                // flush with the wall while the front slopes.
                b.Taper(new Vector3(face + out1 * 0.25f, 1.05f, z), new Vector3(0.5f, 0, 1.15f), 0.22f, new Vector2(0.2f, 1), awning, new Vector2(-out1 * 0.2f, 0));
                for (int f = 0; f < 2; f++)
                {
                    // Window centres fall at 2.0 and 3.15, so the panes span 1.65 to 2.35 and 2.8
                    // to 3.5, clear of the ledges at 1.4 and 4.2.
                    float y = 2.0f + f * 1.15f;
                    BoxAt(b, MathF.Min(face, face + out1 * 0.05f), MathF.Max(face, face + out1 * 0.05f), y - 0.35f, y + 0.35f, z - 0.28f, z + 0.28f, C("#9FCBEB"));
                    BoxAt(b, MathF.Min(face, face + out1 * 0.22f), MathF.Max(face, face + out1 * 0.22f), y - 0.4f, y - 0.33f, z - 0.38f, z + 0.38f, C("#2F3440"));
                    // The railing is just the outer 0.03 of the balcony's 0.22 depth and starts at
                    // the floor slab's top, y - 0.33.
                    BoxAt(b, MathF.Min(face + out1 * 0.19f, face + out1 * 0.22f), MathF.Max(face + out1 * 0.19f, face + out1 * 0.22f), y - 0.33f, y - 0.12f, z - 0.38f, z + 0.38f, C("#2F3440"));
                }
                // A dormer in the roof.
                b.Box(new Vector3(face + out1 * 0.55f, 4.75f, z), new Vector3(0.3f, 0.45f, 0.45f), C("#F3E7CD"));
            }
        }
        // Café tables with red umbrellas, and street lamps.
        foreach (float z in new[] { -1.8f, 1.2f })
        {
            float x = -2.35f;
            b.Cylinder(new Vector3(x, 0, z), 0.04f, 0.04f, 0.5f, 5, C("#2F3440"));
            b.Cylinder(new Vector3(x, 0.5f, z), 0.26f, 0.26f, 0.04f, 8, C("#FFFFFF"));
            // The pole ends at 1.34, inside the umbrella cone that spans 1.2 to 1.5, so its tip
            // stays hidden.
            b.Cylinder(new Vector3(x, 0.54f, z), 0.02f, 0.02f, 0.8f, 4, C("#EDEDED"));
            b.Cone(new Vector3(x, 1.2f, z), 0.6f, 0.3f, 8, C("#E8473E"));
            foreach (float dz in new[] { -0.4f, 0.4f }) BoxAt(b, x - 0.12f, x + 0.12f, 0, 0.32f, z + dz - 0.12f, z + dz + 0.12f, C("#B5533C"));
            Blob(b, x, z, 0.6f, 0.6f, 0.15f);
        }
        foreach (float side in new[] { -1f, 1f }) foreach (float z in new[] { -2.4f, 0.8f }) Tiles.Lamp(b, side * 1.5f, z);
    }

    static void Gardens(MeshBuilder b)
    {
        Flat(b, -W, -R - 0.2f, -H, H, 0.005f, Gravel);
        Flat(b, R + 0.2f, W, -H, H, 0.005f, Gravel);
        foreach (float side in new[] { -1f, 1f })
        {
            float lo = side < 0 ? -10f : 2.2f, hi = side < 0 ? -2.2f : 10f;
            BoxAt(b, lo, hi, 0, 0.04f, -2.6f, 2.6f, Lawn, C("#8BDB66"));
            // Low hedge around the lawn, flowers along it.
            BoxAt(b, lo, hi, 0, 0.22f, -2.75f, -2.6f, Hedge);
            BoxAt(b, lo, hi, 0, 0.22f, 2.6f, 2.75f, Hedge);
            // Dividing by 7, one less than the number of flowers, puts the first and last exactly
            // 0.5 in from the lawn's ends: -9.5 and -2.7 on the left.
            for (int i = 0; i < 8; i++)
                b.Box(new Vector3(lo + 0.5f + i * (hi - lo - 1) / 7f, 0.08f, -2.45f), new Vector3(0.16f, 0.1f, 0.16f), (i & 1) == 0 ? C("#FF5C8A") : C("#FFE04D"));
            foreach (float z in new[] { -2.0f, 0f, 2.0f })
            {
                float x = side * 2.6f;
                b.Cylinder(new Vector3(x, 0.04f, z), 0.22f, 0.22f, 0.15f, 6, C("#B87A4A"));
                b.Cone(new Vector3(x, 0.19f, z), 0.3f, 0.95f, 7, Hedge);
            }
        }
        // Fountain on the left lawn.
        const float fx = -6f;
        b.Cylinder(new Vector3(fx, 0, 0), 1.3f, 1.3f, 0.3f, 12, C("#E4DED3"), default, C("#F2EEE6"));
        // The water disc is 0.15 narrower than the basin, which leaves a rim showing, and it rests
        // on the basin's top at 0.3.
        b.Cylinder(new Vector3(fx, 0.3f, 0), 1.15f, 1.15f, 0.01f, 12, C("#6FC6F0"));
        b.Cylinder(new Vector3(fx, 0.3f, 0), 0.2f, 0.15f, 0.6f, 6, C("#E4DED3"));
        b.Cone(new Vector3(fx, 0.85f, 0), 0.28f, 0.6f, 8, C("#CFF1FF"));
        // Benches on the right.
        foreach (float z in new[] { -1.2f, 1.2f })
        {
            BoxAt(b, 2.25f, 2.95f, 0.3f, 0.36f, z - 0.55f, z + 0.55f, C("#2E8B57"));
            // The backrest stands on the edge away from the road, so the benches face the runner.
            BoxAt(b, 2.85f, 2.95f, 0.36f, 0.7f, z - 0.55f, z + 0.55f, C("#2E8B57"));
            foreach (float dz in new[] { -0.45f, 0.45f }) BoxAt(b, 2.3f, 2.9f, 0, 0.3f, z + dz - 0.04f, z + dz + 0.04f, C("#2F3440"));
        }
    }

    static void Plaza(MeshBuilder b)
    {
        Tiles.Checker(b, 0.005f, Gravel, C("#E0D1B1"), -W, -R - 0.2f);
        Tiles.Checker(b, 0.005f, Gravel, C("#E0D1B1"), R + 0.2f, W);
        // Tricolour flower beds both sides of the avenue.
        Color[] flag = [C("#3A6FE0"), C("#FFFFFF"), C("#E8473E")];
        foreach (float side in new[] { -1f, 1f })
            for (int i = 0; i < 3; i++)
            {
                // Beds are 0.6 wide at a 0.7 pitch, leaving gaps of 0.1: 1.6 to 2.2, 2.3 to 2.9
                // and 3.0 to 3.6. The last ends just short of the carousel canopy's edge at 3.65.
                float x0 = side * (1.6f + i * 0.7f), x1 = side * (2.2f + i * 0.7f);
                // i counts outward from the road, so the left side reverses the index; both sides
                // then read blue, white, red toward +x.
                BoxAt(b, MathF.Min(x0, x1), MathF.Max(x0, x1), 0, 0.14f, -2.8f, -0.6f, flag[side < 0 ? 2 - i : i], Lighter(flag[side < 0 ? 2 - i : i], 0.2f));
            }
        // Carousel on the right.
        const float cx = 5.4f, cz = 0.8f;
        b.Cylinder(new Vector3(cx, 0, cz), 1.6f, 1.6f, 0.25f, 12, C("#FFE07A"), default, C("#FFF1B0"));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            var p = new Vector3(cx + MathF.Cos(a) * 1.25f, 0.25f, cz + MathF.Sin(a) * 1.25f);
            b.Cylinder(p, 0.035f, 0.035f, 1.5f, 4, C("#F2C14E"));
            // 57.3 turns radians into degrees. The yaw lays the box's long side along the ring: at
            // a = 0 the pole is on +x and the box turns 90 degrees to point along z.
            b.Box(p + new Vector3(0, 0.55f, 0), new Vector3(0.42f, 0.25f, 0.16f), (i & 1) == 0 ? C("#FFFFFF") : C("#FFB3D6"), new Vector3(0, -a * 57.3f + 90, 0));
        }
        b.Cylinder(new Vector3(cx, 0.25f, cz), 0.3f, 0.3f, 1.5f, 8, C("#FF8FC2"));
        // Keep the slice count even, or two neighbouring slices of the same colour meet where the
        // circle closes.
        for (int i = 0; i < 12; i++)
        {
            float a0 = i * MathF.Tau / 12, a1 = (i + 1) * MathF.Tau / 12;
            var apex = new Vector3(cx, 2.5f, cz);
            var p0 = new Vector3(cx + MathF.Cos(a0) * 1.75f, 1.75f, cz + MathF.Sin(a0) * 1.75f);
            var p1 = new Vector3(cx + MathF.Cos(a1) * 1.75f, 1.75f, cz + MathF.Sin(a1) * 1.75f);
            b.Triangle(p0, apex, p1, (i & 1) == 0 ? C("#E8473E") : C("#FFFFFF"));
            // The underside lists its rim points in the opposite order to the slice above, so it
            // faces down; swapping them would turn it inward.
            b.Triangle(p1, new Vector3(cx, 1.75f, cz), p0, C("#F2C14E"));
        }
        b.Sphere(new Vector3(cx, 2.6f, cz), 0.12f, 2, 5, C("#FFD23F"));
        // Newspaper kiosk on the left.
        const float kx = -4.6f;
        b.Cylinder(new Vector3(kx, 0, 0.6f), 0.55f, 0.55f, 1.7f, 8, C("#2E6B4F"));
        b.Sphere(new Vector3(kx, 1.7f, 0.6f), new Vector3(0.62f, 0.45f, 0.62f), 3, 8, C("#2E6B4F"));
        b.Sphere(new Vector3(kx, 2.2f, 0.6f), 0.1f, 2, 5, C("#F2C14E"));
        // The panel protrudes 0.03 beyond the kiosk's 0.55 radius on the side toward the road; any
        // shallower and the round wall would swallow it.
        BoxAt(b, kx + 0.4f, kx + 0.58f, 0.6f, 1.2f, 0.25f, 0.95f, C("#FFE07A"));
        foreach (float z in new[] { -2.4f, 2.4f }) { Tiles.Lamp(b, -1.5f, z); Tiles.Lamp(b, 1.5f, z); }
    }
}
