using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Visual.Tests;

/// <summary>The line across the road where the mode's best will be reached, in each language: its
/// two boards carry the word for "best", seen as the runner comes up to them.</summary>
[Collection(InProcessWindowsFirst.Name)]
public class BestGateWindowTests
{
    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "-ko")]
    [InlineData(4, "-zh")]
    public void The_best_line_boards_carry_their_word(int language, string suffix)
    {
        using var store = SharedWindow.Store(language);
        SecurityPlayerPrefs.SetInt(SaveKeys.BestScoreEasy, 200);
        using var engine = SharedWindow.StartGame(store);
        var scene = engine.Scene!;
        scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CScenesManager>()!.ChangeScene(CSystemConfig.STATE.READY, 0);
        for (int i = 0; i < 20; i++) engine.Step();
        var gpm = scene.FindWithTag(GameTags.GamePlay)!.GetComponent<CGamePlayManager>()!;
        var bar = gpm.m_goBestBar.transform;
        Assert.Equal(20, bar.localPosition.Z, 2);
        gpm.OnPressAccelerator();
        for (int i = 0; i < 2000 && gpm.m_goPlayer!.transform.localPosition.Z < bar.localPosition.Z - 5; i++) engine.Step();
        gpm.OnUpAccelerator();
        SharedWindow.Take(engine, 2, $"best-gate{suffix}.png");
    }
}
