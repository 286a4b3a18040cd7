using Runaway.Engine;

namespace Runaway.Engine.Tests;

public class RandTests
{
    [Fact]
    public void A_seed_gives_the_same_sequence_as_the_published_generator()
    {
        // xoshiro128** seeded through splitmix64, worked out apart from this code.
        Rand.Seed(42);
        Assert.Equal([0x69e85a2au, 0xf843fad0u, 0x0105185fu, 0x8a1f1ea6u], [Rand.NextUInt(), Rand.NextUInt(), Rand.NextUInt(), Rand.NextUInt()]);
        Rand.Seed(0);
        Assert.Equal([0xdec9045du, 0x9a089d75u], [Rand.NextUInt(), Rand.NextUInt()]);
        Rand.Seed(7);
        Assert.Equal([41, 36, 69, 83, 48], Enumerable.Range(0, 5).Select(_ => Rand.Range(0, 100)));
    }

    [Theory]
    // Seeds whose first draw is the generator's largest (0xFFFFFF19) and nearly its smallest (0x55).
    [InlineData(19333426ul, 5f, 9)]   // a float draw reaches its upper end, an integer draw stays under its bound
    [InlineData(3054910ul, 2f, 0)]
    public void The_extreme_draws_land_on_the_ends_of_their_ranges(ulong seed, float floatDraw, int intDraw)
    {
        Rand.Seed(seed);
        Assert.Equal(floatDraw, Rand.Range(2f, 5f));
        Rand.Seed(seed);
        Assert.Equal(intDraw, Rand.Range(0, 10));
        Rand.Seed(seed);
        Assert.Equal(intDraw == 0 ? 0f : 1f, Rand.Value);
    }

    [Fact]
    public void Draws_stay_within_their_bounds()
    {
        Rand.Seed(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            int n = Rand.Range(-1, 2);
            Assert.InRange(n, -1, 1);
            seen.Add(n);
            Assert.InRange(Rand.Range(-1f, 1f), -1f, 1f);
            Assert.NotEqual(int.MaxValue, Rand.Range(int.MinValue, int.MaxValue));
        }
        Assert.Equal(3, seen.Count);
        Assert.Equal(5, Rand.Range(5, 5));    // an empty range gives its lower end
        Assert.Equal(5, Rand.Range(5, 3));
    }
}
