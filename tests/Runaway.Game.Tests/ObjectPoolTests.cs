/*
 * Checks the store of runners and scenery templates that a loaded world holds. Runners are live
 * objects made once at loading, and GetPlayer switches between them so that one is active at a
 * time. Scenery getters hand out templates by index. Both kinds answer an index out of range with
 * entry 0, so callers get something to show.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class ObjectPoolTests
{
    [Fact]
    public void Loading_makes_one_hidden_runner_per_character_each_told_its_index()
    {
        using var w = new WorldFixture();
        Assert.Equal(25, w.Objects.m_goPlayer.Length);
        for (int i = 0; i < 25; i++)
        {
            var go = w.Objects.m_goPlayer[i]!;
            Assert.Equal("player" + i.ToString("0000"), go.name);
            Assert.Equal(i, go.GetComponent<CPlayerManager>()!.m_nIndex);
            // The loading shows the selected character's runner.
            Assert.Equal(i == CUserInfo.GetUsingCharacter(), go.activeSelf);
        }
    }

    /// <summary>
    /// 24 is the last of the 25 runners and 25 the first index past the end. The negative rows
    /// check the lower bound as well.
    /// </summary>
    [Theory]
    [InlineData(7, 7)]
    [InlineData(24, 24)]
    [InlineData(25, 0)]
    [InlineData(30, 0)]
    [InlineData(-1, 0)]
    [InlineData(int.MinValue, 0)]
    public void GetPlayer_shows_the_chosen_runner_alone_and_falls_back_to_model_0(int index, int shown)
    {
        using var w = new WorldFixture();
        // Another runner is shown first, so the test also proves that the switch hides the old
        // one.
        w.Objects.GetPlayer(3);
        var go = w.Objects.GetPlayer(index);
        Assert.Same(w.Objects.m_goPlayer[shown], go);
        for (int i = 0; i < 25; i++) Assert.Equal(i == shown, w.Objects.m_goPlayer[i]!.activeSelf);
    }

    [Fact]
    public void GetPlayer_of_the_runner_already_shown_leaves_it_as_it_is()
    {
        using var w = new WorldFixture();
        var first = w.Objects.GetPlayer(5)!;
        // The runner is moved so that a reset would show: asking for it again must keep Z at 40.
        first.transform.localPosition = new System.Numerics.Vector3(0, 0, 40);
        Assert.Same(first, w.Objects.GetPlayer(5));
        Assert.True(first.activeSelf);
        Assert.Equal(40, first.transform.localPosition.Z);
    }

    [Fact]
    public void Template_getters_fall_back_to_entry_0_and_count_their_lists()
    {
        using var w = new WorldFixture();
        var om = w.Objects;
        // There are 4 trees, so 7 is past the end, and -2 below tries the other side.
        Assert.Same(om.GetTree(0), om.GetTree(7));
        Assert.Same(om.GetHouse(0), om.GetHouse(-2));
        Assert.Equal("Prefabs/Objects/obj_tree3", om.GetTree(3)!.Path);
        // The ice cars begin at veh_car3, so index 0 gives car 3 and index 2 gives car 5.
        Assert.Equal("Prefabs/Objects/veh_car3", om.GetIceCar(0)!.Path);
        Assert.Equal("Prefabs/Objects/veh_car5", om.GetIceCar(2)!.Path);
        Assert.Equal("Prefabs/Objects/obj_sea_ship0", om.GetSeaShip(9)!.Path);
        Assert.Equal("Prefabs/Objects/obj_shadow", om.GetShadow()!.Path);
        // The two lists are matched by position, so a count added to one needs its partner at the
        // same place in the other.
        Assert.Equal(
            [3, 4, 2, 3, 3, 3, 3, 2, 1, 2, 3, 3, 3, 2],
            [om.GetHouseCnt(), om.GetTreeCnt(), om.GetIceTreeCnt(), om.GetCarCnt(), om.GetIceCarCnt(), om.GetDesertTreeCnt(), om.GetDesertCarCnt(),
             om.GetSeaIslandCnt(), om.GetSeaShipCnt(), om.GetSkyCloudCnt(), om.GetSkyPlaneCnt(), om.GetSpaceStarCnt(), om.GetSpaceDecoCnt(), om.GetSpaceShipCnt()]);
    }
}
