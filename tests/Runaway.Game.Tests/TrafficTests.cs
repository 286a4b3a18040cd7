/*
 * Checks the moving scenery: cars, clouds, the sea monster, stars and space decorations are built
 * alone in a MiniWorld, stepped in frames of 1/60 s, and compared with positions worked out by
 * hand. Cars, clouds and the monster depend on the static CSystemConfig.stateGame, so their tests
 * set it before stepping. The speed cap also depends on the run counter, which makes the order of
 * option changes and CRunInfo.StartRun matter. The sign is tested apart, in a full GameFixture,
 * because it reads the sign object of the real scene.
 */
using System.Numerics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class TrafficTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// no world is shared between cases.
    /// </summary>
    readonly MiniWorld _m = new();

    public void Dispose() => _m.Dispose();

    /// <summary>
    /// The car hangs under a tile at z 64, so the tests read its local position. Direction 0 drives
    /// towards plus x and 1 towards minus x.
    /// </summary>
    CCarsManager Car(float x, float speed, int dir)
    {
        var tile = _m.Make("tile", new Vector3(0, 0, 64));
        var go = _m.Make("car", new Vector3(x, 0.25f, -1.31f), tile.transform);
        var car = go.AddComponent<CCarsManager>();
        car.Action(speed, dir);
        return car;
    }

    /// <summary>
    /// The rows cover the cap at two levels, level 10 and a missing ability leaving 7 alone, and a
    /// speed of 5, which shows that the cap is an upper limit and does not raise slower cars.
    /// </summary>
    [Theory]
    [InlineData(1, true, 7f, 6f)]
    [InlineData(0, true, 7f, 6f)]
    [InlineData(10, true, 7f, 7f)]
    [InlineData(1, false, 7f, 7f)]
    [InlineData(1, true, 5f, 5f)]
    public void The_safe_zone_ability_caps_traffic_at_6_outside_Arcade(int level, bool safeZone, float speed, float inForce)
    {
        CUserInfo.SetGameLevel(level);
        CUserInfo.SetUsingCharacter(9);
        CCharactersInfo.SetCharacterStateInfoOption(9, 2, safeZone ? 1 : 0);
        // The run starts after the level, character and option are set, because the cap is settled
        // from them once per run.
        CRunInfo.StartRun(9);
        var car = Car(0, speed, 0);
        CSystemConfig.stateGame = CSystemConfig.STATE.PLAY;
        _m.Step();
        Assert.Equal(inForce, car.m_fRealSpeed);
        // m_fSpeed keeps the speed given to Action, while m_fRealSpeed is the one that moves the
        // car: at 6, one frame covers 6 / 60 = 0.1.
        Assert.Equal(speed, car.m_fSpeed);
        Assert.Equal(inForce / 60f, car.transform.localPosition.X, 5);
    }

    [Fact]
    public void The_cap_is_settled_once_per_run_and_Arcade_keeps_the_speed_in_force()
    {
        CUserInfo.SetGameLevel(GameLevel.Normal);
        CCharactersInfo.SetCharacterStateInfoOption(0, 2, 1);
        CRunInfo.StartRun(0);
        var car = Car(0, 7, 0);
        CSystemConfig.stateGame = CSystemConfig.STATE.PLAY;
        _m.Step();
        Assert.Equal(6, car.m_fRealSpeed);
        // Changing the character mid-run changes nothing until the next run starts.
        CCharactersInfo.SetCharacterStateInfoOption(0, 2, 0);
        _m.Step();
        Assert.Equal(6, car.m_fRealSpeed);
        // The ability is off by now, yet Arcade leaves the 6 of the previous run in force.
        // nPlayCnt still takes the new run number, so this run counts as settled.
        CRunInfo.StartRun(0);
        CUserInfo.SetGameLevel(GameLevel.Arcade);
        _m.Step();
        Assert.Equal(6, car.m_fRealSpeed);
        Assert.Equal(CRunInfo.GetRunCnt(), car.nPlayCnt);
        // Another run is started because the last one is already marked as settled. Outside Arcade
        // and without the ability, the car returns to its own 7.
        CRunInfo.StartRun(0);
        CUserInfo.SetGameLevel(GameLevel.Easy);
        _m.Step();
        Assert.Equal(7, car.m_fRealSpeed);
    }

    /// <summary>
    /// The edge is at 12: 11.9 + 0.2 = 12.1 passes it and lands on exactly -12 without carrying the
    /// excess over, while 11.7 + 0.2 = 11.9 stays on the road.
    /// </summary>
    [Theory]
    [InlineData(0, 11.9f, -12f)]
    [InlineData(1, -11.9f, 12f)]
    [InlineData(0, 11.7f, 11.9f)]
    public void Traffic_wraps_at_the_road_edges_keeping_its_height_and_lane(int dir, float x, float after)
    {
        var car = Car(x, 12, dir);       // 0.2 per frame of 1/60 s
        CSystemConfig.stateGame = CSystemConfig.STATE.GAMEOVER;
        _m.Step();
        Assert.Equal(after, car.transform.localPosition.X, 4);
        Assert.Equal(0.25f, car.transform.localPosition.Y);
        Assert.Equal(-1.31f, car.transform.localPosition.Z);
        Assert.Equal(dir == 1 ? new Vector3(0, 180, 0) : Vector3.Zero, car.transform.localEulerAngles);
    }

    [Theory]
    [InlineData(CSystemConfig.STATE.TITLE, false)]
    [InlineData(CSystemConfig.STATE.READY, false)]
    [InlineData(CSystemConfig.STATE.PLAY, true)]
    [InlineData(CSystemConfig.STATE.GAMEOVER, true)]
    public void Traffic_and_clouds_move_only_in_play_and_after_the_run(CSystemConfig.STATE state, bool moves)
    {
        // Thirty frames are half a second: the car goes from 1 to 1 + 6 × 0.5 = 4, and the cloud,
        // moving the other way, from 1 to 1 - 1.5 × 0.5 = 0.25.
        var car = Car(1, 6, 0);
        var cloud = _m.Make("cloud", new Vector3(1, 2, 0)).AddComponent<CCloudsManager>();
        cloud.Action(1.5f, 1);
        CSystemConfig.stateGame = state;
        _m.Step(30);
        Assert.Equal(moves ? 4f : 1f, car.transform.localPosition.X, 3);
        Assert.Equal(moves ? 0.25f : 1f, cloud.transform.localPosition.X, 3);
    }

    [Fact]
    public void A_cloud_drifting_toward_minus_x_comes_back_at_12_with_a_new_size()
    {
        // A fixed seed makes the sizes repeatable, so the check that the size changed cannot fail
        // by chance.
        RunRandom.Cosmetic.Seed(3);
        // One frame at speed 6 moves the cloud 0.1, from -11.95 to -12.05, just past the edge.
        var cloud = _m.Make("cloud", new Vector3(-11.95f, -1, 0)).AddComponent<CCloudsManager>();
        cloud.Action(6, 1);
        float before = cloud.transform.localScale.X;
        CSystemConfig.stateGame = CSystemConfig.STATE.PLAY;
        _m.Step();
        Assert.Equal(new Vector3(12, -1, 0), cloud.transform.localPosition);
        Assert.NotEqual(before, cloud.transform.localScale.X);
        Assert.InRange(cloud.transform.localScale.X, 0.3f, 1.2f);
        // Unlike a car, a cloud sent in direction 1 is not turned round.
        Assert.Equal(Vector3.Zero, cloud.transform.localEulerAngles);
    }

    /// <summary>
    /// m_nState runs 0 hidden, 1 rising, 2 up, 3 sinking and back to 0. The hidden height is y -3
    /// and the raised one y 0.
    /// </summary>
    [Fact]
    public void The_sea_monster_rises_stays_up_and_sinks_back_to_hiding()
    {
        // Starting at height 0 shows that the step in READY itself puts the monster into hiding
        // and then sets m_bInit.
        var k = _m.Make("Kraken", new Vector3(0, 0, 0)).AddComponent<CKrakenManager>();
        CSystemConfig.stateGame = CSystemConfig.STATE.READY;
        _m.Step();
        Assert.Equal(new Vector3(0, -3, 0), k.transform.localPosition);
        Assert.True(k.m_bInit);

        CSystemConfig.stateGame = CSystemConfig.STATE.PLAY;
        k.OnTriggerKraken(1);
        // It rises 10 units a second, so ten frames give -3 + 1.667 = -1.333. The whole 3 units
        // take 18 frames, and after 20 the height is held at exactly 0.
        _m.Step(10);
        Assert.Equal(-3 + 10 * 10 / 60f, k.transform.localPosition.Y, 3);
        _m.Step(10);
        Assert.Equal((2, 0f), (k.m_nState, k.transform.localPosition.Y));
        k.OnTriggerKraken(1);                   // a second rise keeps it up
        _m.Step(5);
        Assert.Equal((2, Vector3.Zero), (k.m_nState, k.transform.localPosition));

        k.OnTriggerKraken(2);
        // Seventeen frames sink it 2.833 units, just short of the 3 it needs, so it is still in
        // state 3.
        _m.Step(17);
        Assert.Equal(3, k.m_nState);
        // The eighteenth frame should arrive, but summed floats may need one more, so the loop
        // stops as soon as the state changes. The next assertion thus sees the arrival frame,
        // where m_bInit is still false.
        for (int i = 0; i < 3 && k.m_nState == 3; i++) _m.Step();
        Assert.Equal((0, new Vector3(0, -3, 0), false), (k.m_nState, k.transform.localPosition, k.m_bInit));
        _m.Step();
        Assert.True(k.m_bInit);
        k.OnTriggerKraken(1);                   // and it can rise again
        _m.Step();
        Assert.Equal(1, k.m_nState);
    }

    [Fact]
    public void A_sink_while_rising_turns_the_monster_at_once_and_other_states_hold_it()
    {
        var k = _m.Make("Kraken", new Vector3(0, -3, 0)).AddComponent<CKrakenManager>();
        CSystemConfig.stateGame = CSystemConfig.STATE.PLAY;
        k.OnTriggerKraken(1);
        _m.Step(6);
        float y = k.transform.localPosition.Y;
        // Sinking starts from the height reached so far, without first finishing the rise: the
        // next frame is already 10 / 60 lower.
        k.OnTriggerKraken(2);
        _m.Step();
        Assert.Equal(3, k.m_nState);
        Assert.Equal(y - 10 / 60f, k.transform.localPosition.Y, 4);
        // An unknown trigger number leaves the state as it was.
        k.OnTriggerKraken(7);
        Assert.Equal(3, k.m_nState);
        // The monster freezes in mid-sink after the run, whereas traffic and clouds go on moving
        // in this state.
        CSystemConfig.stateGame = CSystemConfig.STATE.GAMEOVER;
        _m.Step(30);
        Assert.Equal(y - 10 / 60f, k.transform.localPosition.Y, 4);
    }

    [Fact]
    public void A_twinkling_star_goes_dark_after_its_light_time_for_one_second()
    {
        var go = _m.Make("star", new Vector3(0, -4.9f, 0));
        var r = go.AddComponent<MeshRenderer>();
        var star = go.AddComponent<CStarManager>();
        // The fields are set by hand because Action would draw them at random. Half a second is 30
        // frames, so the star is checked lit at 29 and dark at 31. The dark second is checked the
        // same way, at frames 88 and 91.
        star.m_bTwinkle = true;
        star.m_fLightTime = 0.5f;
        _m.Step(29);
        Assert.True(r.enabled);
        _m.Step(2);
        Assert.False(r.enabled);
        Assert.Equal(1, star.m_nState);
        _m.Step(57);
        Assert.False(r.enabled);
        _m.Step(3);
        Assert.True(r.enabled);
        Assert.Equal(0, star.m_nState);
    }

    [Fact]
    public void A_star_is_flattened_and_one_in_three_twinkles()
    {
        int twinkling = 0;
        for (int i = 0; i < 300; i++)
        {
            var star = _m.Make("star", default).AddComponent<CStarManager>();
            star.Action();
            var s = star.transform.localScale;
            Assert.InRange(s.X, 0.01f, 0.05f);
            Assert.Equal((s.X, 1f), (s.Z, s.Y));
            if (star.m_bTwinkle) { twinkling++; Assert.InRange(star.m_fLightTime, 1, 3.5f); }
        }
        // One in three of 300 is 100, and 25 either way is about three standard deviations of such
        // a draw.
        Assert.InRange(twinkling, 75, 125);
    }

    [Fact]
    public void A_space_decoration_leans_once_and_spins_its_child_round_and_round()
    {
        var go = _m.Make("deco", new Vector3(4, 5, 0));
        var child = _m.Make("space_obj_deco", default, go.transform);
        var deco = go.AddComponent<CSpaceDecosManager>();
        deco.Action();
        Assert.Same(child.transform, deco.m_trsChildren);
        Assert.InRange(deco.m_fLean, 5, 29);
        Assert.Equal(new Vector3(deco.m_fLean, 0, 0), go.transform.localEulerAngles);
        Assert.InRange(go.transform.localScale.X, 0.7f, 1.2f);
        // At 60 degrees a second a frame adds 1 degree, so 359.5 becomes 360.5 and wraps to 0.5.
        // The turn goes to the child and the lean stays on the parent.
        deco.m_fRotationSpeed = 60;
        deco.m_fRotationValue = 359.5f;
        _m.Step();
        Assert.Equal(0.5f, deco.m_fRotationValue, 3);
        Assert.Equal(0.5f, child.transform.localEulerAngles.Y, 3);

        // A decoration low down, at y -2.5, gets a smaller size range than the one at y 5. It also
        // has no child, and Action must cope with that.
        var low = _m.Make("deco2", new Vector3(-4, -2.5f, 0)).AddComponent<CSpaceDecosManager>();
        low.Action();
        Assert.InRange(low.transform.localScale.X, 0.3f, 0.7f);
    }
}

public class SignTests
{
    /// <summary>
    /// Themes 4, 5 and 6 map to textures 1, 2 and 3, and the other themes tried fall back to
    /// texture 0.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(7, 0)]
    [InlineData(0, 0)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(6, 3)]
    public void The_sign_shows_the_picture_of_its_landmark_and_the_plain_one_otherwise(int theme, int texture)
    {
        using var g = new GameFixture();
        g.StartToTitle();
        var sign = g.Object("World/Sign").GetComponent<CSignManager>()!;
        Assert.All(sign.m_texSign, t => Assert.NotNull(t));
        // Same compares references, so loading a path again must hand back the very texture the
        // sign already holds.
        Assert.Same(SignTextures.Load("Textures/sign_002"), sign.m_texSign[2]);
        // Showing landmark 5 first means the plain sign has to replace a picture and cannot pass
        // merely by being the starting one.
        sign.Show(5);
        sign.Show(theme);
        Assert.Same(sign.m_texSign[texture], sign.m_mrSign!.material!.Texture);
        Assert.Equal("Board", sign.m_mrSign.gameObject.name);
    }
}
