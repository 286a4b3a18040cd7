using System.Numerics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Visual.Tests;

/// <summary>One run of Panda Pip in the real window, in each language: the title with him picked,
/// his boost cut-in, Mom's catch and the moments after it, and his newspaper page.</summary>
[Collection(InProcessWindowsFirst.Name)]
public class RunArtWindowTests
{
    const int Panda = 24;

    /// <summary>Mom's pink dress as the world's light paints it; nothing else on a town road is this colour.</summary>
    static bool MomsDress(byte r, byte g, byte b) => r > 180 && g < 120 && b > 90 && b < 170 && r - g > 90;

    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "-ko")]
    [InlineData(4, "-zh")]
    public void Panda_Pips_run_shows_his_own_pictures_and_both_figures_through_the_catch(int language, string suffix)
    {
        using var store = SharedWindow.Store(language);
        SecurityPlayerPrefs.SetInt(SaveKeys.CharacterLock(Panda), 0);
        SecurityPlayerPrefs.SetInt(SaveKeys.UsingCharacter, Panda);
        SecurityPlayerPrefs.SetInt(SaveKeys.TotalPlayCnt, 5);
        using var engine = SharedWindow.StartGame(store);
        var scene = engine.Scene!;
        string Name(string what) => $"art-{what}{suffix}.png";
        void Step(int n) { for (int i = 0; i < n; i++) engine.Step(); }

        SharedWindow.Take(engine, 20, Name("title-panda"));

        var scenes = scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CScenesManager>()!;
        var gpm = scene.FindWithTag(GameTags.GamePlay)!.GetComponent<CGamePlayManager>()!;
        var mom = scene.FindWithTag(GameTags.ObjMom)!.GetComponent<CMomManager>()!;
        scenes.ChangeScene(CSystemConfig.STATE.READY, 0);
        Step(20);
        gpm.GameStart();
        gpm.OnPressAccelerator();
        Step(90);
        Assert.Equal(Panda, gpm.GetPlayCharacterIdx());

        // A full gauge: the boost and its cut-in slide in.
        CRunInfo.SetBoostGage(20.5f);
        Step(30);
        Assert.True(CRunInfo.IsBoost(), "the boost started");
        var cutin = SharedWindow.Capture(Name("cutin"));
        Step(130);
        gpm.OnUpAccelerator();
        Step(10);

        // Mom right behind: she catches him at once.
        var runner = gpm.m_cPlayerManager!;
        mom.transform.localPosition = runner.transform.localPosition - new Vector3(0, 0, 0.3f);
        Step(1);
        Assert.Equal(CSystemConfig.STATE.GAMEOVER, CSystemConfig.stateGame);
        // Every picture until the result's panels come up shows Mom (the runner walks just behind her).
        var result = scene.FindWithTag(GameTags.UIGameOver)!.GetComponent<CUIGameOverManager>()!;
        int shots = 0;
        while (!result.m_goButtons.activeSelf && shots < 30)
        {
            var shot = SharedWindow.Take(engine, 3, Name($"caught-{shots++}"));
            if (result.m_goButtons.activeSelf) break;
            double dress = shot.Share(MomsDress, shot.Width * 35 / 100, shot.Height / 2, shot.Width * 65 / 100, shot.Height);
            Assert.True(dress > 0.02, $"picture {shots - 1} after the catch: Mom is not on the road ({dress:P1} of it in her dress)");
        }
        Assert.True(shots >= 3, "the result came at once");
        Step(60);
        result.OnClickShare(0);
        var paper = SharedWindow.Take(engine, 10, Name("newspaper"));

        Assert.True(cutin.ColourCount() > 20, "the cut-in is drawn");
        Assert.True(paper.ColourCount() > 20, "the newspaper is drawn");
    }
}
