/*
 * Checks how sky colour and fog follow the kind of ground the camera looks at. One test maps rows
 * of a fixed plan to moods, one moves a real camera over the stage and watches its colours change
 * over frames, and one compares the brightness of the sky colours.
 */
using System.Numerics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class AmbienceTests
{
    [Theory]
    [InlineData(1, 3, WorldMood.Town)]
    [InlineData(1, 8, WorldMood.Desert)]
    [InlineData(1, 15, WorldMood.Sea)]
    [InlineData(1, 22, WorldMood.Ice)]
    [InlineData(1, 29, WorldMood.Sea)]
    [InlineData(1, 36, WorldMood.Sky)]
    [InlineData(1, 50, WorldMood.Space)]
    [InlineData(0, 28, WorldMood.Sky)]
    [InlineData(0, 37, WorldMood.Space)]
    public void The_mood_of_a_row_follows_the_plan(int level, int row, WorldMood mood)
    {
        using var w = new WorldFixture(level);
        // Replaces the plan the fixture came with, so the expected moods rest on known data. The
        // level counts too: row 28 is Sky in level 0, but row 29 is still Sea in level 1.
        w.Stage.m_nStageTypeIndex = [1, 2, 3, 5, 4, 6, 0, 1, 2, 3, 4, 5, 6, 0, 1, 2, 3, 4, 5, 6];
        Assert.Equal(mood, CStageAmbience.MoodOfRow(w.Stage, row));
    }

    [Fact]
    public void The_camera_takes_the_look_of_the_place_it_looks_at_easing_in_and_snapping_back_for_a_new_run()
    {
        using var w = new WorldFixture();
        w.Stage.InitStage();
        w.Stage.m_nStageTypeIndex[0] = 1;
        var camGo = w.G.Scene.FindComponent<Camera>()?.gameObject ?? w.G.Scene.CreateObject("TestCamera");
        var cam = camGo.GetComponent<Camera>() ?? camGo.AddComponent<Camera>();
        cam.depth = 100;
        camGo.transform.localPosition = new Vector3(0, 6.4f, 0);
        w.G.Step(70);
        var town = CStageAmbience.For(WorldMood.Town);
        Assert.Equal(town.Sky, cam.backgroundColor);
        Assert.True(cam.fogEnd > cam.fogStart);

        camGo.transform.localPosition = new Vector3(0, 6.4f, 8 * 6.4f);
        w.G.Step();
        var desert = CStageAmbience.For(WorldMood.Desert);
        // One frame after the jump to z = 51.2 the colour must lie between the two looks, equal to
        // neither.
        Assert.NotEqual(town.Sky, cam.backgroundColor);
        Assert.NotEqual(desert.Sky, cam.backgroundColor);
        w.G.Step(600);
        // Easing only approaches its goal, so these checks allow a small rounding difference.
        Assert.Equal(desert.Sky.R, cam.backgroundColor.R, 3);
        Assert.Equal(desert.FogEnd, cam.fogEnd, 1);

        camGo.transform.localPosition = new Vector3(0, 6.4f, 0);
        w.G.Step();
        // Moving back to the start counts as a new run, so one frame is enough for an exact match.
        Assert.Equal(town.Sky, cam.backgroundColor);
    }

    [Fact]
    public void Space_is_dark_and_the_sky_bright()
    {
        static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        Assert.True(Luma(CStageAmbience.For(WorldMood.Space).Sky) < 0.15f);
        Assert.True(Luma(CStageAmbience.For(WorldMood.Sky).Sky) > Luma(CStageAmbience.For(WorldMood.Town).Sky) - 0.01f);
    }
}
