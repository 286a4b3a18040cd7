using Runaway.Engine;
using Runaway.Game;
using static Runaway.Game.Cartoons;

namespace Runaway.Game.Tests;

/// <summary>Where the intro's speech balloons sit: inside their panel's frame or the window, off
/// every face, hat and slipper that the panel paints, off its window, door and sun, and off each other.</summary>
public class CartoonLayoutTests
{
    const string Page01 = "UIRoot/UICartoon/Page01", Page02 = "UIRoot/UICartoon/Page02";

    /// <summary>The balloon as drawn: its body (the sprite leaves 6 pixels clear round it and 28
    /// below it for the tail) and its tail at the lower left, in the units of its parent, y down from
    /// the panel's top-left when <paramref name="panel"/> is true.</summary>
    static PanelBox[] Balloon(GameObject go, bool panel)
    {
        var sprite = go.GetComponent<UISprite>()!;
        var at = go.transform.localPosition;
        float left = at.X - sprite.width / 2, top = at.Y + sprite.height / 2, h = sprite.height;
        float ox = panel ? IntroWidth / 2f : 0, oy = panel ? IntroHeight / 2f : 0;
        PanelBox Box(float x0, float y0, float x1, float y1) => new(ox + left + x0, oy - top + y0, ox + left + x1, oy - top + y1);
        return [Box(6, 6, sprite.width - 6, h - 28), Box(18, h - 36, 46, h - 6)];
    }

    static List<(string name, PanelBox[] parts)> Balloons(GameFixture g, string parent, bool panel) =>
        g.Object(parent).transform.children.Select(c => c.gameObject)
            .Where(c => c.name.StartsWith("Speech", StringComparison.Ordinal))
            .Select(c => (c.name, Balloon(c, panel))).ToList();

    [Fact]
    public void The_balloons_of_the_three_panels_keep_inside_the_frame_and_off_the_faces()
    {
        using var g = new GameFixture();
        g.StartToTitle();
        int seen = 0;
        for (int p = 0; p < 3; p++)
        {
            var cut = Page01 + "/Cut" + p;
            Assert.Equal(Vector2Of(g.Object(cut + "/Picture")), (0f, 0f));
            var balloons = Balloons(g, cut, panel: true);
            Assert.NotEmpty(balloons);
            var painted = IntroFigures[p].Select(f => ("a head", f.Head)).Concat(IntroKeepClear[p].Select(k => ("a painted window, door or sun", k))).ToList();
            foreach (var (name, parts) in balloons)
            {
                seen++;
                foreach (var b in parts)
                {
                float inside = IntroFrame + 4;
                Assert.True(b.X0 >= inside && b.Y0 >= inside && b.X1 <= IntroWidth - inside && b.Y1 <= IntroHeight - inside,
                    $"panel {p}: {name} {b} leaves the panel's inside");
                foreach (var (what, box) in painted)
                    Assert.False(b.Overlaps(box), $"panel {p}: {name} {b} covers {what} {box}");
                foreach (var (other, op) in balloons)
                    if (other != name) Assert.False(op.Any(b.Overlaps), $"panel {p}: {name} covers {other}");
                }
            }
        }
        Assert.Equal(4, seen);
    }

    [Fact]
    public void The_balloons_of_the_last_page_keep_inside_the_window_and_off_its_picture()
    {
        using var g = new GameFixture();
        g.StartToTitle();
        var pic = g.Object(Page02 + "/Picture");
        var ps = pic.GetComponent<UISprite>()!;
        var at = pic.transform.localPosition;
        var picture = new PanelBox(at.X - ps.width / 2, -(at.Y + ps.height / 2), at.X + ps.width / 2, -(at.Y - ps.height / 2));
        var balloons = Balloons(g, Page02, panel: false);
        Assert.Equal(3, balloons.Count);
        const float margin = 20;
        foreach (var (name, parts) in balloons)
        foreach (var b in parts)
        {
            Assert.True(b.X0 >= -320 + margin && b.X1 <= 320 - margin && b.Y0 >= -568 + margin && b.Y1 <= 568 - margin, $"{name} {b} is too near the window's edge");
            Assert.False(b.Overlaps(picture), $"{name} covers the picture");
        }
    }

    static (float, float) Vector2Of(GameObject go) => (go.transform.localPosition.X, go.transform.localPosition.Y);
}
