namespace Runaway.Game;

/// <summary>The four account-wide block bonuses, by their index in <see cref="CBlockBonusInfo"/>.</summary>
public static class BlockBonus
{
    /// <summary>Added to the speed base of a run.</summary>
    public const int Speed = 0;
    /// <summary>Added to the braking base of a run.</summary>
    public const int Braking = 1;
    /// <summary>Bonus points at the start of a run.</summary>
    public const int StartScore = 2;
    /// <summary>Faster boost fill: 0.02 more gauge a second per point of value.</summary>
    public const int BoostFill = 3;
}
