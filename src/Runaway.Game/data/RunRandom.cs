using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The random streams of the world. A run seeds its own three when the ready screen opens (and
/// a replay seeds them from its record); the road tiles' contents come from two streams seeded
/// once with a constant, so every process builds the same tiles. Each stream has one kind of
/// draw, so cosmetic draws (a cloud's size, a star's twinkle, a voice line) never shift the
/// road or the coins.
/// </summary>
public static class RunRandom
{
    /// <summary>The seed of the tiles' contents; a replay made with another one is not played.</summary>
    public const ulong WorldSeed = 0x52554E4157415931UL;

    /// <summary>Which tile is laid on each row, and the themes of the blocks.</summary>
    public static readonly RandStream Road = new(1);
    /// <summary>Where the coins lie.</summary>
    public static readonly RandStream Items = new(2);
    /// <summary>Looks only: clouds' sizes, voice lines.</summary>
    public static readonly RandStream Cosmetic = new(3);
    /// <summary>The tiles' scenery (trees, houses, islands, stars), drawn when the world loads.</summary>
    public static readonly RandStream Scenery = new(WorldSeed);
    /// <summary>The tiles' movers (cars, ships, planes), drawn when the world loads.</summary>
    public static readonly RandStream Traffic = new(WorldSeed ^ 0x5A5A5A5AUL);

    /// <summary>The seeds of one run: road, items, cosmetic.</summary>
    public readonly record struct Seeds(ulong Road, ulong Items, ulong Cosmetic);

    /// <summary>Fresh seeds for a run, drawn from one number.</summary>
    public static Seeds NewSeeds(ulong from)
    {
        ulong x = from;
        return new Seeds(RandStream.SplitMix(ref x), RandStream.SplitMix(ref x), RandStream.SplitMix(ref x));
    }

    public static void SeedRun(Seeds s)
    {
        Road.Seed(s.Road);
        Items.Seed(s.Items);
        Cosmetic.Seed(s.Cosmetic);
    }

    /// <summary>The tiles' streams back to their constant seeds, before the world is built.</summary>
    public static void SeedWorld()
    {
        Scenery.Seed(WorldSeed);
        Traffic.Seed(WorldSeed ^ 0x5A5A5A5AUL);
    }

    public static void Reset()
    {
        SeedRun(NewSeeds(1));
        SeedWorld();
    }
}
