/*
 * Checks how a UILabel shows numbers and wrapped text, both through the label's own properties and
 * through the interface items the test backend last received. World builds one label under a panel
 * and runs a frame; each test then changes the label and disposes of the world. Two tests first
 * warm the label up and then require that more changes allocate nothing on the current thread.
 */
using Runaway.Engine;

namespace Runaway.Engine.Tests;

public class LabelBufferTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose of it, which is why each test holds it
    /// in a using variable.
    /// </summary>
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
        // Single also fails if the label is drawn twice or not at all.
        Assert.Equal(shown, world.Backend.LastUi.Single(u => u.Kind == UiItemKind.Label).TextSpan.ToString());
        Assert.Equal(shown, label.text);
    }

    [Fact]
    public void A_changed_figure_is_measured_again_and_a_string_set_later_wins()
    {
        var (world, label) = World();
        using var _ = world;
        // 19.375 is exact in binary, so the rounding to 19.38 does not hang on floating-point
        // noise.
        label.SetNumber(19.375, "0.00", "m");
        Assert.Equal("19.38m", label.textSpan.ToString());
        float narrow = label.size.X;
        label.SetNumber(1234.5, "0.00", "m");
        // 1234.50m has two more characters than 19.38m, so an unchanged width would mean the old
        // measurement was kept.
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
        // The counted figures are longer than the warm ones, 100599 against 59 and 221.63m against
        // 0.59m, so a buffer that grew to fit them here would fail the test.
        for (int i = 0; i < 600; i++) { label.SetNumber(100000 + i); world.Step(); label.SetNumber(i * 0.37, "0.00", "m"); world.Step(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // The headless face: a Latin character is 0.55 of the size wide, a CJK one 1.0; at size 20
    // a 60-unit line holds five Latin or three CJK characters.
    [Theory]
    [InlineData("ab cd", "ab cd")]
    [InlineData("one two three", "one\ntwo\nthree")]
    [InlineData("ab   cdefg", "ab\ncdefg")]
    [InlineData("abcdefghij xy", "abcdefghij\nxy")]
    [InlineData("ab\ncd ef gh", "ab\ncd ef\ngh")]
    [InlineData("가나다라마바", "가나다\n라마바")]
    [InlineData("go 가나다", "go 가\n나다")]
    public void A_wrapped_label_breaks_between_words_and_trims_the_broken_line(string text, string lines)
    {
        var (world, label) = World();
        using var _ = world;
        // A Latin character is now 11 units wide and a CJK one 20. "go 가" takes 33 + 20 = 53;
        // another 20 would pass 60, so the line breaks inside the CJK run. A Latin word too long
        // for the line, such as the 110 units of "abcdefghij", stays whole.
        label.fontSize = 20;
        label.maxWidth = 60;
        label.text = text;
        Assert.Equal(lines, label.processedText);
    }

    [Fact]
    public void A_wrapped_label_that_turns_between_texts_lays_each_out_once()
    {
        var (world, label) = World();
        using var _ = world;
        world.Backend.KeepDrawCopies = false;
        label.fontSize = 20;
        label.maxWidth = 60;
        // Texts made at run time, as the language tables hand them over: equal, not the same string.
        string[] texts = ["play the new mode", "meet all runners", "a gift every day"];
        string[] copies = [.. texts.Select(t => new string(t.AsSpan()))];
        foreach (var t in texts) { label.text = t; world.Step(); }
        // The layout of texts[2], the last one set in the loop above.
        string first = label.processedText;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) { label.text = copies[i % 3]; world.Step(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        label.text = texts[2];
        // Same compares references: the stored layout itself must come back, not an equal string
        // made anew.
        Assert.Same(first, label.processedText);
        // A new width must drop the stored layout. The text has 16 characters, 176 units, and so
        // fits on one line of 200.
        label.maxWidth = 200;
        Assert.Equal(texts[2], label.processedText);
    }
}
