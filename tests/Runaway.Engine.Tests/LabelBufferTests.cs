using Runaway.Engine;

namespace Runaway.Engine.Tests;

public class LabelBufferTests
{
    static (TestWorld world, UILabel label) World()
    {
        UILabel? label = null;
        var world = new TestWorld(s =>
        {
            var root = s.CreateObject("UIRoot");
            root.AddComponent<UIPanel>();
            label = s.CreateObject("Score", root.transform).AddComponent<UILabel>();
        });
        world.Step();
        return (world, label!);
    }

    [Theory]
    [InlineData(0, "", "0")]
    [InlineData(-42, "", "-42")]
    [InlineData(1234567, " pts", "1234567 pts")]
    public void A_whole_number_shows_as_invariant_digits(long n, string suffix, string shown)
    {
        var (world, label) = World();
        using var _ = world;
        label.SetNumber(n, suffix);
        world.Step();
        Assert.Equal(shown, world.Backend.LastUi.Single(u => u.Kind == UiItemKind.Label).TextSpan.ToString());
        Assert.Equal(shown, label.text);
    }

    [Fact]
    public void A_changed_figure_is_measured_again_and_a_string_set_later_wins()
    {
        var (world, label) = World();
        using var _ = world;
        label.SetNumber(19.375, "0.00", "m");
        Assert.Equal("19.38m", label.textSpan.ToString());
        float narrow = label.size.X;
        label.SetNumber(1234.5, "0.00", "m");
        Assert.True(label.size.X > narrow);
        label.text = "GO";
        world.Step();
        Assert.Equal("GO", world.Backend.LastUi.Single(u => u.Kind == UiItemKind.Label).TextSpan.ToString());
        label.SetNumber(7);
        Assert.Equal("7", label.text);
    }

    [Fact]
    public void Writing_figures_every_frame_makes_no_garbage_once_warm()
    {
        var (world, label) = World();
        using var _ = world;
        world.Backend.KeepDrawCopies = false;
        for (int i = 0; i < 60; i++) { label.SetNumber(i); label.SetNumber(i * 0.01, "0.00", "m"); world.Step(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) { label.SetNumber(100000 + i); world.Step(); label.SetNumber(i * 0.37, "0.00", "m"); world.Step(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
