/*
 * Checks how the road is planned and laid: which tile pool a row comes from for its theme,
 * distance, difficulty and seed, and how tiles and landmarks are reused between runs. The tests
 * that lay rows first call InitStage, which lays rows 0 to 6 and draws the theme plan, then lay
 * later rows in rising order through Lay or LoadRoad and compare pool names. A test that needs a
 * certain theme writes it into m_nStageTypeIndex after InitStage, because InitStage draws that
 * plan afresh.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class StagePlanTests
{
    /// <summary>
    /// The pools a row of theme 0 may come from. Both the opening rows and a later town block are
    /// held to this list, so a pool added to the town chooser must be added here too.
    /// </summary>
    static readonly string[] Town = ["tree", "house", "driveNormal", "driveHard"];

    [Fact]
    public void Loading_builds_233_hidden_tiles_and_every_pool_from_its_template()
    {
        using var w = new WorldFixture();
        var tiles = w.AllTiles.ToList();
        Assert.Equal(233, tiles.Count);
        Assert.All(tiles, t => Assert.False(t.activeSelf));
        Assert.All(tiles, t => Assert.NotNull(t.GetComponent<CRoadManager>()));
        // The names pin which template fills which slot. The order is not numeric, slot 0 being
        // BGNormal003 and slot 1 BGNormal001, so sorting the templates would break these lines.
        Assert.Equal("BGNormal003", w.Stage.m_goRoadDriveNormal[0]!.name);
        Assert.Equal("BGNormal001", w.Stage.m_goRoadDriveNormal[1]!.name);
        Assert.Equal("BGNormal002", w.Stage.m_goRoadDriveHard[6]!.name);
        Assert.Equal("BGNormal007", w.Stage.m_goRoadSky[5][6]!.name);
        Assert.Equal(["BGNormal009", "BGNormal010", "BGNormal011"], w.Stage.m_goRoadEiffel.Select(t => t!.name));
        // Bare and landmark tiles stay empty.
        foreach (var t in w.Stage.m_goRoadNone.Concat(w.Stage.m_goRoadEiffel))
            Assert.Empty(WorldFixture.Content(t!, "obj_").Concat(WorldFixture.Content(t!, "veh_")));
        // The counterpart of the empty check: without it, a loader that placed no cars or objects
        // on any tile would still pass.
        Assert.NotEmpty(WorldFixture.Content(w.Stage.m_goRoadDriveHard[0]!, "veh_car"));
    }

    [Fact]
    public void The_opening_rows_are_a_tree_row_then_house_or_tree_then_town_for_any_seed()
    {
        using var w = new WorldFixture();
        for (ulong seed = 1; seed <= 30; seed++)
        {
            // The seed must be set before InitStage, which draws from this generator while it lays
            // the opening rows and the theme plan.
            RunRandom.Road.Seed(seed);
            w.Stage.InitStage();
            // The index points at the next row to lay: rows 0 to 6 are down, so it is 7.
            Assert.Equal(7, w.Stage.m_nStageIndex);
            Assert.Equal("tree", w.PoolOfRow(0));
            Assert.Contains(w.PoolOfRow(1), new[] { "house", "tree" });
            Assert.Contains(w.PoolOfRow(2), new[] { "house", "tree" });
            for (int r = 3; r <= 6; r++) Assert.Contains(w.PoolOfRow(r), Town);
            Assert.Equal(7, w.AllTiles.Count(t => t.activeSelf));
        }
    }

    [Fact]
    public void A_fixed_seed_lays_the_same_opening_every_time()
    {
        using var w = new WorldFixture();
        RunRandom.Road.Seed(99);
        w.Stage.InitStage();
        var first = Enumerable.Range(0, 7).Select(w.PoolOfRow).ToArray();
        // Both results are copied into arrays of their own before the second run. Holding on to
        // the live plan could end in comparing an array with itself.
        var themes = w.Stage.m_nStageTypeIndex.ToArray();
        RunRandom.Road.Seed(99);
        w.Stage.InitStage();
        Assert.Equal(first, Enumerable.Range(0, 7).Select(w.PoolOfRow).ToArray());
        Assert.Equal(themes, w.Stage.m_nStageTypeIndex);
    }

    [Fact]
    public void The_theme_draw_never_repeats_never_starts_in_town_and_favours_the_next_theme()
    {
        using var w = new WorldFixture();
        int follow = 0, other = 0;
        for (ulong seed = 1; seed <= 300; seed++)
        {
            RunRandom.Road.Seed(seed);
            w.Stage.InitStage();
            var t = w.Stage.m_nStageTypeIndex;
            Assert.Equal(20, t.Length);
            // Theme 0 is the town. The opening rows are town already, so the first drawn block has
            // to be something else.
            Assert.NotEqual(0, t[0]);
            Assert.All(t, x => Assert.InRange(x, 0, 6));
            for (int i = 1; i < t.Length; i++)
            {
                Assert.NotEqual(t[i - 1], t[i]);
                // With the next theme weighted 2 and the other five 1 each, 2 draws in 7 should
                // follow on and 1 in 7 should hit any one other theme. The theme three steps ahead
                // stands for those others. The modulo wraps the order, so 0 follows 6.
                if (t[i] == (t[i - 1] + 1) % 7) follow++;
                else if (t[i] == (t[i - 1] + 3) % 7) other++;
            }
        }
        // The theme after the previous one comes twice as often as any other.
        Assert.InRange(follow / (double)other, 1.7, 2.3);
    }

    [Theory]
    [InlineData(0, 28, 37)]
    [InlineData(1, 35, 50)]
    [InlineData(10, 35, 50)]
    public void Sky_and_space_follow_the_themed_blocks_at_the_mode_limits(int level, int sky, int space)
    {
        using var w = new WorldFixture(level);
        w.Stage.InitStage();
        // A fixed plan of themes 1 to 3 keeps town and landmark blocks out, so below the sky limit
        // the pool's name prefix alone tells which entry was used.
        w.Stage.m_nStageTypeIndex = [1, 2, 3, 1, 2, 3, 1, 2, 3, 1, 2, 3, 1, 2, 3, 1, 2, 3, 1, 2];
        var pools = w.Lay(7, 70);
        for (int r = 7; r <= 70; r++)
        {
            string p = pools[r - 7];
            // The farther limit is tested first, since a row past the space limit is past the sky
            // limit as well. In mode 0, row 36 is still sky and row 37 is space, although both
            // belong to the block of rows 35 to 41.
            if (r >= space) Assert.StartsWith("space", p);
            else if (r >= sky) Assert.StartsWith("sky", p);
            else
            {
                // Blocks take their theme from entry r / 7 - 1: desert, sea, ice, desert.
                string theme = ((r / 7 - 1) % 3) switch { 0 => "desert", 1 => "sea", _ => "ice" };
                Assert.StartsWith(theme, p);
            }
        }
    }

    [Fact]
    public void Rows_of_a_town_block_come_from_the_town_chooser()
    {
        using var w = new WorldFixture();
        w.Stage.InitStage();
        // Entry 0 governs rows 7 to 13, because 7 / 7 - 1 and 13 / 7 - 1 both give 0 in integer
        // division.
        w.Stage.m_nStageTypeIndex[0] = 0;
        Assert.All(w.Lay(7, 13), p => Assert.Contains(p, Town));
    }

    [Fact]
    public void A_Korea_stage_then_an_Eiffel_Tower_stage()
    {
        using var w = new WorldFixture();
        var sign = w.Stage.m_goSign!;
        var korea = w.Stage.m_goLandMark[0]!;
        var eiffel = w.Stage.m_goLandMark[2]!;
        w.Stage.InitStage();
        Assert.False(sign.activeSelf);
        Assert.False(korea.activeSelf);
        // Entry 0 covers rows 7 to 13 and entry 1 rows 14 to 20, so the two landmark blocks follow
        // each other directly and the sign has to move from one to the next.
        w.Stage.m_nStageTypeIndex[0] = 4;
        w.Stage.m_nStageTypeIndex[1] = 6;

        var korean = w.Lay(7, 13);
        Assert.True(korea.activeSelf);
        // Rows are 6.4 apart, so row 7 starts at 7 * 6.4 = 44.8. The offset of 4.5 rows puts the
        // landmark at 73.6, halfway between rows 11 and 12, which is why korean[4] and korean[5]
        // must be bare tiles.
        Assert.Equal(44.8f + 28.800001f, korea.transform.localPosition.Z);
        // The exact bits are pinned because the position above is compared without a tolerance; an
        // offset rounded differently would differ in its last bit.
        Assert.Equal(0x41E66667, BitConverter.SingleToInt32Bits(CStageManager.LandMarkOffset));
        Assert.Equal(4.5f * 6.4f, CStageManager.LandMarkOffset);
        Assert.True(sign.activeSelf);
        Assert.Equal(44.8f - 0.5f, sign.transform.localPosition.Z, 4);
        Assert.Equal("tree", korean[0]);
        Assert.Equal("none", korean[4]);
        Assert.Equal("none", korean[5]);
        foreach (int k in new[] { 1, 2, 3, 6 }) Assert.Contains(korean[k], new[] { "tree", "driveNormal", "driveHard" });

        var paris = w.Lay(14, 20);
        Assert.Equal(["tree", "eiffel0", "eiffel1", "eiffel2", "driveHard", "none", "tree"], paris);
        Assert.True(eiffel.activeSelf);
        // Row 14 starts at 89.6 and the tower stands five rows on, at 89.6 + 32 = 121.6. That is
        // row 19, the bare tile at paris[5].
        Assert.Equal(121.6f, eiffel.transform.localPosition.Z, 4);
        Assert.Equal(89.6f - 0.5f, sign.transform.localPosition.Z, 4);

        // A new run clears the landmarks and the sign at row 0.
        w.Stage.InitStage();
        Assert.False(sign.activeSelf);
        Assert.False(korea.activeSelf);
        Assert.False(eiffel.activeSelf);
        Assert.All(w.Stage.m_goRoadEiffel, t => Assert.False(t!.activeSelf));
    }

    [Fact]
    public void A_sea_landmark_stage_shows_the_lighthouse_and_lays_sea_rows()
    {
        using var w = new WorldFixture();
        w.Stage.InitStage();
        w.Stage.m_nStageTypeIndex[1] = 5;
        // The block before is laid first so that rows still arrive in order; its own theme is left
        // to the draw and is not checked.
        w.Lay(7, 13);
        var pools = w.Lay(14, 20);
        Assert.True(w.Stage.m_goLandMark[1]!.activeSelf);
        // Same 4.5 row offset as the Korea landmark, counted from row 14. It falls between rows 18
        // and 19, which are pools[4] and pools[5], and those must be the plain sea0.
        Assert.Equal(89.6f + 28.800001f, w.Stage.m_goLandMark[1]!.transform.localPosition.Z);
        Assert.Equal("sea0", pools[0]);
        Assert.Equal("sea0", pools[4]);
        Assert.Equal("sea0", pools[5]);
        Assert.All(pools, p => Assert.StartsWith("sea", p));
    }

    [Fact]
    public void Easy_never_uses_the_hard_kinds_and_drives_hard_only_under_the_Eiffel_Tower()
    {
        using var w = new WorldFixture(gameLevel: GameLevel.Easy);
        for (ulong seed = 1; seed <= 40; seed++)
        {
            RunRandom.Road.Seed(seed);
            w.Stage.InitStage();
            // Every fourth seed forces theme 6 into entry 0, 1 or 2 (seed 4 into 1, seed 8 into 2,
            // seed 12 into 0), so Eiffel Tower blocks are among the rows checked whatever the draw
            // gives.
            if (seed % 4 == 0) w.Stage.m_nStageTypeIndex[seed % 3] = 6;
            for (int r = 7; r <= 60; r++)
            {
                w.Stage.LoadRoad(r);
                string p = w.PoolOfRow(r);
                Assert.DoesNotMatch("^(desert|ice|sea)[45]$", p);
                Assert.NotEqual("spaceHard", p);
                if (p == "driveHard")
                {
                    // Remainder 4 is the fifth row of a block, the place where the Eiffel Tower
                    // layout has its driveHard tile, for example row 11 or 18.
                    Assert.Equal(4, r % 7);
                    Assert.Equal(6, w.Stage.GetStageTheme(r));
                }
            }
        }
    }

    [Fact]
    public void Every_tile_draws_its_static_scenery_as_one_merged_mesh_made_once_while_the_world_loads()
    {
        using var w = new WorldFixture();
        // Taken before any row is laid, to stand for a tile that only the load has touched.
        var idle = w.Stage.m_goRoadSea[1][0]!;
        w.Stage.InitStage();
        var tile = w.Stage.m_goStage[0]!;
        var trees = WorldFixture.Content(tile, "obj_tree");
        Assert.NotEmpty(trees);
        // The merged child draws the trees now, so their own renderers must be off or the scenery
        // would be drawn twice.
        Assert.All(trees, t => Assert.False(t.GetComponent<MeshRenderer>()!.enabled));
        Assert.NotNull(tile.transform.Find(StaticBatch.ChildName));
        // Laid again in a later run: merged once only.
        w.Stage.InitStage();
        w.Stage.InitStage();
        Assert.All(w.AllTiles.Where(t => t.activeSelf), t => Assert.True(t.transform.children.Count(c => c.gameObject.name == StaticBatch.ChildName) <= 1));
        // A tile never laid was merged by the load too, so no run pays for it.
        var islands = WorldFixture.Content(idle, "obj_sea_island");
        Assert.NotEmpty(islands);
        Assert.All(islands, t => Assert.False(t.GetComponent<MeshRenderer>()!.enabled));
        Assert.Single(idle.transform.children, c => c.gameObject.name == StaticBatch.ChildName);
    }

    [Fact]
    public void Rows_laid_one_by_one_keep_seven_tiles_live_and_reuse_the_pools()
    {
        using var w = new WorldFixture();
        w.Stage.InitStage();
        for (int r = 7; r <= 300; r++)
        {
            w.Stage.LoadRoad(r);
            // A live count that stays at seven means each new row retires an old tile. If it did
            // not, the pools would run dry long before row 300.
            Assert.Equal(7, w.AllTiles.Count(t => t.activeSelf));
        }
        // Row 300 would be entry 41 of a plan with only 20 entries, so laying this far also shows
        // that distant rows do not run off its end.
        Assert.StartsWith("space", w.PoolOfRow(300));
    }
}
