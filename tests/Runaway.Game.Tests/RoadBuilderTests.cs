/*
 * Checks what CRoadManager puts on a road tile for a given type number. Build makes a tile in the
 * WorldFixture scene, seeds both RunRandom streams with one value and calls SetInit; Content then
 * picks the tile's objects by name prefix, and the tests compare their names, positions, scales
 * and motion. Some tests replay the draws on a separate RandStream with the same seed, so the
 * order of the draws is part of what they hold fixed: one extra draw in the builder breaks them.
 * Others sweep many seeds and check limits or frequencies. xUnit makes a new instance for each
 * test case, so no tile outlives its case.
 */
using System.Numerics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class RoadBuilderTests : IDisposable
{
    readonly WorldFixture _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A fresh tile filled by one builder type from a given seed.</summary>
    GameObject Build(int type, ulong seed)
    {
        var tile = _w.G.Scene.CreateObject("tile");
        var road = tile.AddComponent<CRoadManager>();
        // Both streams are seeded just before SetInit, so that its draws start at the head of the
        // sequence. Seeding after it would leave the content to whatever state the streams were
        // in.
        RunRandom.Scenery.Seed(seed);
        RunRandom.Traffic.Seed(seed);
        road.SetInit(type);
        return tile;
    }

    static List<GameObject> Content(GameObject tile, string prefix) => WorldFixture.Content(tile, prefix);

    /// <summary>
    /// Tuples compare by value, so two vehicles count as equal when speed and direction match
    /// exactly. An object without a CCarsManager ends the test with a null reference.
    /// </summary>
    static (float speed, int dir) Moving(GameObject go)
    {
        var c = go.GetComponent<CCarsManager>()!;
        return (c.m_fSpeed, c.m_nDir);
    }

    [Fact]
    public void Type_0_plants_trees_on_the_grid_of_both_sides_and_never_at_9_6_on_the_right()
    {
        // Four rows 1.6 apart, centred on the tile's middle.
        float[] rows = [-2.4f, -0.8f, 0.8f, 2.4f];
        for (ulong seed = 1; seed <= 40; seed++)
        {
            var trees = Content(Build(0, seed), "obj_tree");
            var left = trees.Where(t => t.transform.localPosition.X < 0).ToList();
            var right = trees.Where(t => t.transform.localPosition.X > 0).ToList();
            // The left side has 6 columns by 4 rows, 24 spots, and the right side 5 by 4, 20
            // spots. A spot may stay empty, so zero is allowed.
            Assert.InRange(left.Count, 0, 24);
            Assert.InRange(right.Count, 0, 20);
            foreach (var t in trees)
            {
                var p = t.transform.localPosition;
                Assert.Contains(rows, z => MathF.Abs(z - p.Z) < 1e-4f);
                Assert.Equal(0, p.Y);
                // Turns X back into a column number. On the left, -6.4 gives (-6.4 + 9.6) / 1.6 =
                // 2; on the right, 8.0 gives 4, the last column, while 9.6 would give 5 and fail.
                // The result must be within 1e-4 of a whole number to count as on the grid.
                float c = p.X < 0 ? (p.X + 9.6f) / 1.6f : (p.X - 1.6f) / 1.6f;
                Assert.True(MathF.Abs(c - MathF.Round(c)) < 1e-4f && MathF.Round(c) >= 0 && MathF.Round(c) <= (p.X < 0 ? 5 : 4), $"tree off the grid at {p}");
                Assert.Equal(Vector3.Zero, t.transform.localEulerAngles);
            }
        }
    }

    [Fact]
    public void Type_0_draws_spot_by_spot_left_side_first()
    {
        var tile = Build(0, 5);
        // Replay the draws: a row of columns at a time, the left side's 24 spots before the right's 20.
        var rand = new RandStream(5);
        // Names and positions are compared in order and without tolerance, so the positions have
        // to be computed with the same float arithmetic as the builder's.
        var expected = new List<(string, Vector3)>();
        foreach (var (columns, x0) in new[] { (6, -9.6f), (5, 1.6f) })
            for (int row = 0; row < 4; row++)
                for (int c = 0; c < columns; c++)
                {
                    // One draw is spent on each spot, empty or not: 0 to 3 name the tree model and
                    // 4 to 7 leave the spot bare. Skipping the draw for bare spots would shift
                    // every later one.
                    int t = rand.Range(0, 8);
                    if (t < 4) expected.Add(("obj_tree" + t, new Vector3(x0 + c * 1.6f, 0, -2.4f + row * 1.6f)));
                }
        Assert.Equal(expected, Content(tile, "obj_tree").Select(g => (g.name, g.transform.localPosition)));
    }

    [Theory]
    [InlineData(1, 4, 8)]       // normal quality: half of the town spots
    [InlineData(0, 4, 12)]      // quality 0: a third
    public void Town_spots_are_filled_with_the_chance_of_the_graphics_quality(int quality, int kinds, int span)
    {
        // The quality has to be set before the tiles are built, because the spots are filled
        // during SetInit.
        CSystemConfig.SetConsoleLv(quality);
        int trees = 0, tiles = 60;
        for (ulong seed = 1; seed <= (ulong)tiles; seed++) trees += Content(Build(0, seed), "obj_tree").Count;
        // 60 tiles of 44 spots make 2640. For 4 in 8 the accepted share is 0.47 to 0.53, about
        // 1241 to 1399 trees. The casts to double matter: 4 / 8 in integers would be 0.
        Assert.InRange(trees / (44.0 * tiles), kinds / (double)span - 0.03, kinds / (double)span + 0.03);
    }

    [Theory]
    [InlineData(1, 3 / 18.0)]
    [InlineData(0, 3 / 33.0)]
    public void Desert_spots_are_filled_with_the_chance_of_the_graphics_quality(int quality, double chance)
    {
        CSystemConfig.SetConsoleLv(quality);
        int plants = 0, tiles = 120;
        for (ulong seed = 1; seed <= (ulong)tiles; seed++) plants += Content(Build(50, seed), "obj_desert_tree").Count;
        // 120 tiles of 44 spots make 5280. A chance of 3 / 18 accepts shares from about 0.147 to
        // 0.187, and 3 / 33 from about 0.071 to 0.111, so the two qualities cannot pass for each
        // other.
        Assert.InRange(plants / (44.0 * tiles), chance - 0.02, chance + 0.02);
    }

    [Fact]
    public void A_left_house_always_brings_its_shadow_and_a_right_house_never_does()
    {
        // Both tables are indexed by the house's model digit, so entry 2 belongs to obj_house2.
        var shadowAt = new[] { new Vector3(-3.79f, 0, -0.12f), new Vector3(-2.53f, 0, 0.07f), new Vector3(-1.42f, 0, 0.18f) };
        var shadowScale = new[] { new Vector3(0.5f, 1, 0.6f), new Vector3(0.5f, 1, 0.6f), new Vector3(0.5f, 1, 0.45f) };
        var seen = new HashSet<int>();
        for (ulong seed = 1; seed <= 40; seed++)
        {
            var tile = Build(1, seed);
            var houses = Content(tile, "obj_house");
            var shadows = Content(tile, "obj_shadow");
            var left = houses.Where(h => h.transform.localPosition.X < 0).ToList();
            var right = houses.Where(h => h.transform.localPosition.X > 0).ToList();
            Assert.InRange(houses.Count, 1, 2);
            // With equal counts, shadows[0] exists whenever the loop over the left houses runs. A
            // right house without a shadow is covered too, since it would upset the count.
            Assert.Equal(left.Count, shadows.Count);
            foreach (var h in right)
            {
                Assert.Equal(new Vector3(5.5f, 0.101f, 0), h.transform.localPosition);
                Assert.Equal(new Vector3(0, 270, 0), h.transform.localEulerAngles);
            }
            foreach (var h in left)
            {
                // The last character of the name is the model number: obj_house2 gives '2' - '0' =
                // 2. This works for single digits, which is enough for the three models.
                int kind = h.name[^1] - '0';
                seen.Add(kind);
                Assert.Equal(new Vector3(-5.5f, 0.101f, 0), h.transform.localPosition);
                Assert.Equal(new Vector3(0, 90, 0), h.transform.localEulerAngles);
                Assert.Equal(shadowAt[kind], shadows[0].transform.localPosition);
                Assert.Equal(shadowScale[kind], shadows[0].transform.localScale);
            }
            // The side without a house gets trees.
            if (houses.Count == 1) Assert.NotEmpty(Content(tile, "obj_tree"));
        }
        // Makes sure that all three models turned up on the left within the 40 seeds; otherwise a
        // wrong table entry could go unchecked.
        Assert.Equal(3, seen.Count);
    }

    [Theory]
    [InlineData(2, new[] { -1.31f })]
    [InlineData(3, new[] { -1.31f, 1.03f })]
    [InlineData(4, new[] { 1.87f })]
    public void Town_car_pairs_start_at_both_ends_of_their_lanes(int type, float[] lanes)
    {
        var cars = Content(Build(type, 11), "veh_car");
        Assert.Equal(lanes.Length * 2, cars.Count);
        for (int l = 0; l < lanes.Length; l++)
        {
            // Cars come lane by lane, the one at -6 before the one at 6. For type 3, cars 0 and 1
            // are in the lane at -1.31 and cars 2 and 3 in the lane at 1.03.
            var a = cars[2 * l]; var b = cars[2 * l + 1];
            Assert.Equal(new Vector3(-6, 0, lanes[l]), a.transform.localPosition);
            Assert.Equal(new Vector3(6, 0, lanes[l]), b.transform.localPosition);
            // A pair shares one speed and direction, which keeps its two cars the same distance
            // apart. The models may differ.
            Assert.Equal(Moving(a), Moving(b));
            Assert.InRange(Moving(a).speed, 3, 7);
            Assert.All(new[] { a, b }, c => Assert.InRange(c.name[^1] - '0', 0, 2));
        }
    }

    [Fact]
    public void A_car_pair_draws_speed_direction_then_the_two_models()
    {
        var cars = Content(Build(2, 21), "veh_car");
        var rand = new RandStream(21);
        // The replay has to ask in the builder's order and with the same kind of range, float for
        // speed and integer for the rest. Swapping two of these lines gives other values from the
        // same seed.
        float speed = rand.Range(3f, 7f);
        int dir = rand.Range(0, 2);
        int a = rand.Range(0, 3), b = rand.Range(0, 3);
        Assert.Equal(["veh_car" + a, "veh_car" + b], cars.Select(c => c.name));
        Assert.Equal((speed, dir), Moving(cars[0]));
        // Direction 1 turns the car half round about the vertical axis and direction 0 leaves it
        // unturned.
        Assert.Equal(dir == 1 ? new Vector3(0, 180, 0) : Vector3.Zero, cars[0].transform.localEulerAngles);
    }

    [Fact]
    public void Snow_and_desert_vehicles_use_their_own_models_in_lanes_at_1_5()
    {
        var snow = Content(Build(44, 3), "veh_car");
        Assert.Equal(4, snow.Count);
        Assert.All(snow, c => Assert.InRange(c.name[^1] - '0', 3, 5));
        // Two pairs, with the lane at -1.5 filled before the one at 1.5.
        Assert.Equal([-1.5f, -1.5f, 1.5f, 1.5f], snow.Select(c => c.transform.localPosition.Z));
        var desert = Content(Build(53, 3), "obj_desert_car");
        Assert.Equal(2, desert.Count);
        Assert.All(desert, c => Assert.Equal(-1.5f, c.transform.localPosition.Z));
        // Type 53 has its traffic at -1.5, so its plants must keep to positive Z, clear of the
        // lane.
        Assert.All(Content(Build(53, 3), "obj_desert_tree"), p => Assert.True(p.transform.localPosition.Z > 0));
    }

    [Fact]
    public void Snow_trees_stand_in_their_row_scaled_3_to_5()
    {
        for (ulong seed = 1; seed <= 30; seed++)
        {
            var trees = Content(Build(40, seed), "obj_ice_tree");
            Assert.InRange(trees.Count, 0, 6);
            foreach (var t in trees)
            {
                var s = t.transform.localScale;
                // Exact equality on the three axes: a tree is scaled evenly, not by a separate
                // draw per axis.
                Assert.Equal(s.X, s.Y); Assert.Equal(s.X, s.Z);
                Assert.InRange(s.X, 3, 5);
                Assert.Contains(t.transform.localPosition.Z, new[] { -1.5f, 1.5f });
            }
        }
    }

    [Fact]
    public void Type_70_is_a_cloud_without_planes_and_72_planes_without_a_cloud()
    {
        var t70 = Build(70, 8);
        Assert.Single(Content(t70, "obj_sky_cloud"));
        Assert.Empty(Content(t70, "obj_sky_plane"));
        var cloud = Content(t70, "obj_sky_cloud")[0];
        Assert.Contains(cloud.transform.localPosition.Y, new[] { 2f, -1f });
        Assert.InRange(cloud.transform.localScale.X, 0.3f, 1.2f);

        var t72 = Build(72, 8);
        Assert.Empty(Content(t72, "obj_sky_cloud"));
        var planes = Content(t72, "obj_sky_plane");
        Assert.Equal(2, planes.Count);
        Assert.All(planes, p => Assert.Equal("obj_sky_plane2", p.name));
        Assert.Equal([-6f, 6f], planes.Select(p => p.transform.localPosition.X));
        // The lane is checked plane by plane, so the two planes are not required to share one.
        Assert.All(planes, p => Assert.Contains(p.transform.localPosition.Z, new[] { -1.5f, 1.5f }));
    }

    [Fact]
    public void Type_74_sends_four_jets_on_one_speed_and_direction_across_both_lanes()
    {
        var tile = Build(74, 17);
        Assert.Single(Content(tile, "obj_sky_cloud"));
        var planes = Content(tile, "obj_sky_plane");
        Assert.Equal(4, planes.Count);
        Assert.All(planes, p => Assert.Equal("obj_sky_plane1", p.name));
        Assert.Equal([new(-6, 0, -1.5f), new(6, 0, -1.5f), new(-6, 0, 1.5f), new Vector3(6, 0, 1.5f)], planes.Select(p => p.transform.localPosition));
        // Four planes reduce to one distinct pair of speed and direction, which is why the next
        // line needs to look at the first plane alone.
        Assert.Single(planes.Select(Moving).Distinct());
        Assert.InRange(Moving(planes[0]).speed, 7, 10);
    }

    [Fact]
    public void Sea_tiles_carry_an_island_or_ships_as_their_type_says()
    {
        // Type 60 is open sea. The tile may have other children, as long as no name starts with
        // obj_.
        Assert.DoesNotContain(Build(60, 1).transform.children, c => c.gameObject.name.StartsWith("obj_", StringComparison.Ordinal));
        var island = Content(Build(61, 2), "obj_sea_island").Single();
        float x = island.transform.localPosition.X;
        // The allowed range depends on the model: obj_sea_island1 lies between -5 and -4, the
        // others from 4 to 8 out on either side. An X of -6 is therefore right for the others and
        // wrong for island 1.
        Assert.True(island.name == "obj_sea_island1" ? x is >= -5 and <= -4 : x is (>= 4 and <= 8) or (>= -8 and <= -4), $"{island.name} at {x}");
        Assert.Equal([-1.5f], Content(Build(62, 3), "obj_sea_ship").Select(s => s.transform.localPosition.Z));
        Assert.Equal([1.5f], Content(Build(63, 3), "obj_sea_ship").Select(s => s.transform.localPosition.Z));
        var ships = Content(Build(65, 3), "obj_sea_ship");
        // Both ships start at the same end, one per lane, unlike the vehicle pairs that start at
        // both ends.
        Assert.Equal([new(-6, 0, -1.5f), new Vector3(-6, 0, 1.5f)], ships.Select(s => s.transform.localPosition));
        Assert.All(ships, s => Assert.InRange(Moving(s).speed, 1, 4));
    }

    [Fact]
    public void Space_tiles_have_five_stars_a_decoration_and_their_ships()
    {
        var stars = Build(21, 4);
        Assert.Equal(5, Content(stars, "obj_space_star").Count);
        Assert.All(Content(stars, "obj_space_star"), s =>
        {
            Assert.Equal(-4.9f, s.transform.localPosition.Y);
            Assert.NotEqual("obj_space_star2", s.name);     // draws of 3 and 4 fall back to model 0
            // The height scale is pinned to 1; X and Z scale are left unchecked.
            Assert.Equal(1, s.transform.localScale.Y);
        });
        var deco = Content(stars, "obj_space_deco").Single();
        Assert.Contains(deco.transform.localPosition.Y, new[] { 5f, -2.5f });
        Assert.True(deco.GetComponent<CSpaceDecosManager>()!.m_bAction);
        Assert.Empty(Content(stars, "obj_space_ship"));

        var slow = Content(Build(23, 4), "obj_space_ship").Single();
        Assert.Equal("obj_space_ship0", slow.name);
        Assert.Equal(0.2f, slow.transform.localPosition.Y);
        Assert.InRange(Moving(slow).speed, 2, 3);

        var one = Content(Build(22, 4), "obj_space_ship");
        Assert.Equal(2, one.Count);
        // The lane may be -1.5 or 0, and the first ship alone is checked for it.
        Assert.Contains(one[0].transform.localPosition.Z, new[] { -1.5f, 0f });
        var two = Content(Build(24, 4), "obj_space_ship");
        Assert.Equal([new(-6, 0, -1.5f), new(6, 0, -1.5f), new(-6, 0, 1.5f), new Vector3(6, 0, 1.5f)], two.Select(s => s.transform.localPosition));
        Assert.All(two, s => Assert.Equal("obj_space_ship1", s.name));
    }

    [Fact]
    public void An_unknown_type_creates_nothing_and_DisableObject_hides_the_tile_with_its_content()
    {
        Assert.Empty(Build(5, 1).transform.children);
        var tile = Build(3, 1);
        tile.GetComponent<CRoadManager>()!.DisableObject();
        Assert.False(tile.activeSelf);
        // Assert.All passes on an empty list, but type 3 brings four cars, so something is tested
        // here. They are inactive through their parent, as the tile itself was switched off.
        Assert.All(Content(tile, "veh_car"), c => Assert.False(c.activeInHierarchy));
    }
}
