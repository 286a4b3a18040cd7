using System.Text.Json.Serialization;

namespace Runaway.Contracts;

/// <summary>
/// What the game and the service server agree on: paths, headers, limits and the JSON bodies.
/// Compiled into both; nothing else is shared.
/// </summary>
public static class ServiceWire
{
    public const string HealthPath = "/health";

    public const string CouponPath = "/common/kz_coupon/verifycoupon.php";
    public const string CouponQuery = "coupon";
    public const string RequestedWithHeader = "X-Requested-With";
    public const string RequestedWithValue = "XMLHttpRequest";
    /// <summary>Codes are minted as three groups of four ("ABCD-EFGH-JKLM"); the game sends them without dashes.</summary>
    public const int CouponGroups = 3, CouponGroupLength = 4;
    public const int CouponLength = CouponGroups * CouponGroupLength;
    /// <summary>The longest code the popup can send: what the player typed, at most 14 characters.</summary>
    public const int CouponMaxLength = 14;
    /// <summary>Letters and digits that cannot be misread for each other (no 0/O, 1/I/L, 5/S, 8/B).</summary>
    public const string CouponAlphabet = "ACDEFGHJKMNPQRTUVWXYZ2345679";

    public const string PlayersPath = "/v1/players";
    public const string ScoresPath = "/v1/scores";
    public const string RanksPath = "/v1/ranks";
    public const string AchievementsPath = "/v1/achievements";
    public static string BoardPath(int board) => "/v1/boards/" + board.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string AchievementPath(int index) => AchievementsPath + "/" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"Authorization: Player &lt;id&gt;:&lt;secret&gt;" on every games-service request.</summary>
    public const string AuthScheme = "Player";

    /// <summary>Boards by index: 0 Normal best, 1 Easy best, 2 coin-bonus videos watched, 3 Arcade best.</summary>
    public const int BoardCount = 4;
    public const int SponsorBoard = 2;
    public const int AchievementCount = 10;

    /// <summary>
    /// The highest score a run can reach. Mom's speed grows by 0.7 a distance step up to 4.5 + 7.8
    /// = 12.3 units/s, above the fastest runner's top speed, so every run ends; a generous 2 hours at
    /// a boosted 20 units/s (144,000 units, 1,440,000 points) plus the bonus points a run collects
    /// stays below this.
    /// </summary>
    public const long MaxRunScore = 2_000_000;
    /// <summary>Coin-bonus videos are spaced by a cooldown of minutes: a million is decades of watching.</summary>
    public const long MaxSponsorCount = 1_000_000;

    public static long MaxScore(int board) => board == SponsorBoard ? MaxSponsorCount : MaxRunScore;

    /// <summary>Rows of a board page: the top, and the rows on each side of the player.</summary>
    public const int TopRows = 10, AroundRows = 5;

    /// <summary>Every request body the server reads is smaller than this.</summary>
    public const int MaxBodyBytes = 4 * 1024;
}

public sealed record NewPlayer(string Id, string Secret, string Name);
public sealed record ScoreReport(int Board, long Score);
public sealed record BoardRow(long Rank, string Name, long Score, bool Me);
/// <summary>One board: its top, the rows around the player, and the player's rank (0: no score yet).</summary>
public sealed record BoardPage(int Board, BoardRow[] Top, BoardRow[] Around, long MyRank, long MyScore);
/// <summary>The player's rank on every board, by board index (0: no score yet).</summary>
public sealed record PlayerRanks(long[] Ranks);
/// <summary>An unlocked achievement and when, as UTC ticks.</summary>
public sealed record AchievementUnlock(int Index, long UnlockedTicks);
public sealed record AchievementList(AchievementUnlock[] Unlocked);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(NewPlayer))]
[JsonSerializable(typeof(ScoreReport))]
[JsonSerializable(typeof(BoardPage))]
[JsonSerializable(typeof(PlayerRanks))]
[JsonSerializable(typeof(AchievementList))]
[JsonSerializable(typeof(AchievementUnlock))]
public sealed partial class WireJson : JsonSerializerContext;
