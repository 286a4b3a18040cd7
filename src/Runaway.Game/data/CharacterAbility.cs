namespace Runaway.Game;

/// <summary>The option slots of a character's abilities (roster value or saved override).</summary>
public static class CharacterOption
{
    /// <summary>Cars are capped in speed (1 or 0).</summary>
    public const int SafeZone = 2;
    /// <summary>Car hits that can be survived.</summary>
    public const int Revives = 3;
    /// <summary>Uses of the instant brake.</summary>
    public const int Brakes = 4;
}

/// <summary>The characters whose ability the run applies by their index.</summary>
public static class AbilityCharacter
{
    /// <summary>Fills the boost gauge faster (not in Arcade).</summary>
    public const int FastBoost = 6;
    /// <summary>10 coins at the third distance step.</summary>
    public const int CoinsAtStep3 = 12;
    /// <summary>A coin at every even distance step.</summary>
    public const int CoinsEveryOtherStep = 13;
    /// <summary>300 bonus points at the start of a run (not in Arcade).</summary>
    public const int StartBonus = 17;
    /// <summary>100 points after each boost (not in Arcade).</summary>
    public const int BoostPoints = 18;
    /// <summary>500 points when caught by Mom (not in Arcade).</summary>
    public const int CaughtPoints = 19;
}
