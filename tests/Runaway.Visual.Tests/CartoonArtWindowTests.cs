using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Visual.Tests;

/// <summary>The intro comic in the real window, in each language: the page of three panels and
/// the page after it, with every speech balloon in the window and clear of the faces.</summary>
[Collection(InProcessWindowsFirst.Name)]
public class CartoonArtWindowTests
{
    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "-ko")]
    [InlineData(4, "-zh")]
    public void The_intro_balloons_sit_inside_the_window_and_off_the_faces(int language, string suffix)
    {
        using var store = SharedWindow.Store(language);
        using var engine = SharedWindow.StartGame(store);
        var scene = engine.Scene!;
        var cartoon = scene.FindWithTag(GameTags.UICartoon)!.GetComponent<CUICartoonManager>()!;
        bool StepUntil(Func<bool> done, int max = 3000)
        {
            for (int i = 0; i < max; i++) { if (done()) return true; engine.Step(); }
            return done();
        }

        cartoon.Show(false);
        engine.Step();
        // Each line, measured by the window's own fonts, fits its balloon's body (above the tail).
        foreach (var label in cartoon.m_uiLabelCartoonSpeech)
        {
            var balloon = label!.transform.parent!.gameObject.GetComponent<UISprite>()!;
            var size = label.printedSize;
            Assert.True(size.X <= balloon.width - 20 && size.Y <= balloon.height - 36,
                $"'{label.text}' ({size.X:0} x {size.Y:0}) overflows its balloon ({balloon.width} x {balloon.height})");
        }
        var lastCut = cartoon.m_goCut[2]!.GetComponentInChildren<UISprite>()!;
        Assert.True(StepUntil(() => lastCut.alpha >= 1), "the third panel faded in");
        SharedWindow.Take(engine, 5, $"cartoon-page1{suffix}.png");
        Assert.True(StepUntil(() => cartoon.m_goPage01!.transform.localPosition.X <= -700), "the first page slid away");
        SharedWindow.Take(engine, 5, $"cartoon-page2{suffix}.png");
    }
}
