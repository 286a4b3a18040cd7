/*
 * Pins the figures the static Config gives out: top speed, braking, prices, limits, version and
 * build switches. Speed and braking are compared by bit pattern and on both sides of Init, which
 * must not alter a result. Because Config keeps its state between calls, each test starts from a
 * reset and calls Init itself where it needs the set-up values. Switches are set directly on the
 * static fields.
 */
using Runaway.Game;

namespace Runaway.Game.Tests;

public sealed class ConfigTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the reset runs before each row of a theory
    /// and Dispose resets again after it. Without the pair, a switch such as m_bIsIndia would carry
    /// over into the next test.
    /// </summary>
    public ConfigTests() => Config.Reset();
    public void Dispose() => Config.Reset();

    /// <summary>
    /// Gives the raw 32 bits, so equality is exact to the last bit and tells 0 from -0, which
    /// comparing the floats would not.
    /// </summary>
    static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    // Expected values as single-precision literals: the runs must see these exact bits.
    public static TheoryData<int, int, float> Speeds => new()
    {
        { 0, 0, 4.5f }, { 5, 5, 7.5f }, { 10, 0, 7.5f }, { 12, 0, 8.1f }, { 3, 1, 5.7f }, { 20, 5, 12f },
    };

    /// <summary>
    /// Each row is 4.0 plus 0.4 for each point of the two numbers together: 3 and 2 give 4.0 + 0.4
    /// × 5 = 6.0.
    /// </summary>
    public static TheoryData<int, int, float> Dampings => new()
    {
        { 0, 0, 4.0f }, { 3, 2, 6.0f }, { 5, 5, 8.0f }, { 1, 0, 4.4f }, { 9, 5, 9.6f },
    };

    /// <summary>
    /// Base value and level weigh the same: the rows (5, 5) and (10, 0) both expect 4.5 + 0.3 × 10
    /// = 7.5.
    /// </summary>
    [Theory, MemberData(nameof(Speeds))]
    public void Top_speed_matches_bit_for_bit_before_and_after_masking(int baseValue, int lv, float expected)
    {
        Assert.Equal(Bits(expected), Bits(Config.GetSpeedValue(baseValue, lv)));
        Config.Init();
        Assert.Equal(Bits(expected), Bits(Config.GetSpeedValue(baseValue, lv)));
    }

    [Theory, MemberData(nameof(Dampings))]
    public void Braking_matches_bit_for_bit_before_and_after_masking(int baseValue, int lv, float expected)
    {
        Assert.Equal(Bits(expected), Bits(Config.GetDampingValue(baseValue, lv)));
        Config.Init();
        Assert.Equal(Bits(expected), Bits(Config.GetDampingValue(baseValue, lv)));
    }

    [Fact]
    public void The_title_shows_the_version_the_release_build_carries()
    {
        // Takes the version from the built game assembly, so raising it there or in Config alone
        // fails the test. Single also fails if the attribute is missing.
        var v = typeof(Config).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .Cast<System.Reflection.AssemblyInformationalVersionAttribute>().Single().InformationalVersion;
        Assert.Equal(Config.GetVer(), v);
    }

    [Fact]
    public void The_formulas_round_each_step_to_single_precision()
    {
        Config.Init();
        // 0.3f × 12 is 3.60000014f, not 3.6f; summing in double would land elsewhere.
        for (int n = 0; n <= 40; n++)
        {
            float steps = n;
            // The cast rounds the product before the sum is taken, so there are two roundings, and
            // Config has to round at the same two places to match.
            float speed = 4.5f + (float)(0.3f * steps);
            float damping = 4.0f + (float)(0.4f * steps);
            Assert.Equal(Bits(speed), Bits(Config.GetSpeedValue(n, 0)));
            Assert.Equal(Bits(damping), Bits(Config.GetDampingValue(0, n)));
            Assert.Equal(Config.GetSpeedValue(n, 0), Config.GetSpeedValue(0, n));
        }
        Assert.Equal(Bits(0.3f), Bits(Config.GetLvSpeedValue()));
        Assert.Equal(Bits(0.4f), Bits(Config.GetLvDampingValue()));
    }

    /// <summary>
    /// The rows follow 25 × (level + rebirth + 1): level 4 with rebirth 2 gives 25 × 7 = 175, and
    /// the lowest price is 25, not 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 25)]
    [InlineData(4, 2, 175)]
    [InlineData(0, 1, 50)]
    [InlineData(4, 1, 150)]
    public void Level_price_is_25_per_level_and_rebirth(int lv, int rebirth, int price)
    {
        Config.Init();
        Assert.Equal(price, Config.GetLvPrice(lv, rebirth));
    }

    [Fact]
    public void Prices_counts_and_start_items_after_init()
    {
        Assert.Equal(0, Config.GetStartItemCoin(0)); // filled only by Init
        Config.Init();
        Config.Init();                               // a second set-up changes nothing
        // Both prices fit 120 × (level + 1), and level 9 is the last one below the maximum of 10
        // checked further down.
        Assert.Equal(120, Config.GetMomDistanceLvPrice(0));
        Assert.Equal(1200, Config.GetMomDistanceLvPrice(9));
        Assert.Equal(25, Config.GetLvPrice(0, 0));
        Assert.Equal(100, Config.GetAdsPrice(true));
        Assert.Equal(30, Config.GetAdsPrice(false));
        Assert.Equal([30, 15, 10], new[] { 0, 1, 2 }.Select(Config.GetStartItemCoin));
        // An index past the end or below zero has to give 0 and must not throw.
        Assert.Equal(0, Config.GetStartItemCoin(3));
        Assert.Equal(0, Config.GetStartItemCoin(-1));
        Assert.Equal((25, 7, 10, 5, 5, 5, 4, 8), (Config.GetMaxCharacterCnt(), Config.GetStagesCnt(), Config.GetMaxMomDistanceLv(),
            Config.GetMaxSpeedLv(), Config.GetMaxDampingLv(), Config.GetMaxOptionCnt(), Config.GetBlockBonusCnt(), Config.GetAchievementCnt()));
        Assert.Equal(6.0f, Config.GetMaxCopCarSpeed());
        Assert.Equal("1.26.040", Config.GetVer());
        // The number is ten times the digits of the version text: 1.26.040 gives 126040, and that
        // gives 1260400.
        Assert.Equal(1260400, Config.GetVerInt());
    }

    [Fact]
    public void Switches_release_build_never_dies_and_the_indian_edition_marks_its_version()
    {
        Assert.True(Config.GetVerLive());
        Assert.True(Config.GetIsAds());
        // The flag alone has no effect while the build counts as live; it shows only after
        // m_bIsLive is turned off below.
        Config.m_bIsNeverDie = true;
        Assert.False(Config.IsNeverDie());
        Config.m_bIsLive = false;
        Assert.True(Config.IsNeverDie());
        Config.m_bIsAds = false;
        Assert.False(Config.GetIsAds());

        Config.m_bIsIndia = true;
        Config.Init();
        // The suffix must be added once only: appending it at each Init would give
        // "1.26.040.India.India".
        Config.Init();
        Assert.True(Config.IsIndia());
        Assert.Equal("1.26.040.India", Config.GetVer());
    }
}
