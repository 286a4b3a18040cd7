namespace Runaway.Game;

/// <summary>
/// The figures of one run: movement state, speed, top speed and braking, boost speed, lives,
/// brakes, distance and score. A plain object the run controller owns and steps; it touches no
/// scene, so a test drives it alone. The formulas keep their order of operations: runs are
/// replayed bit for bit.
/// </summary>
public sealed class CRunStateInfo
{
    /// <summary>0 stopped, 1 accelerating, 2 at top speed, 3 coasting.</summary>
    public int nState;
    /// <summary>The forward speed, units per second.</summary>
    public float m_fAcceleration;
    public float m_fMaxSpeed = 6;
    /// <summary>How fast speed is gained and lost, units per second squared.</summary>
    public float m_fGoSpeed = 5;
    public float m_fBootSpeed;
    public int m_nPlayCharacter;
    public int m_nScore;
    public int m_nBonusScore;
    public int m_nDistance;
    /// <summary>Whole 1000-distance steps already rewarded.</summary>
    public float m_nDistanceIdx;
    /// <summary>Road rows (6.4 units each) passed.</summary>
    public int m_nPlayerScoreIndex;
    /// <summary>Spare lives left.</summary>
    public int m_nAgainCnt;
    /// <summary>A spare life has just been used; the runner waits for the accelerator.</summary>
    public bool m_bWaitAgain;
    public int m_nBreakCnt;
    /// <summary>A brake (or a survived hit while running) holds until the next release.</summary>
    public bool m_bBreak;

    /// <summary>Road row length, units.</summary>
    public const float RowLength = 6.4f;

    // ---- set-up ----------------------------------------------------------------------------

    /// <summary>Back at the start line, standing.</summary>
    public void Rewind()
    {
        m_nPlayerScoreIndex = 0;
        m_fAcceleration = 0;
    }

    /// <summary>The run's bonus points, which are also its first score. True when the character
    /// is today's (the caller counts the achievement).</summary>
    public bool SetUpScore(int c, bool arcade)
    {
        bool today = false;
        m_nScore = 0;
        m_nDistance = 0;
        m_nBonusScore = 0;
        if (CBlockBonusInfo.GetBlockBonusLevel(BlockBonus.StartScore) > 0) m_nBonusScore = CBlockBonusInfo.GetBlockBonusNowValue(BlockBonus.StartScore);
        if (c == CUserInfo.GetDayCharacter())
        {
            m_nBonusScore += CRunInfo.GetDayPoint();
            today = true;
        }
        if (c == AbilityCharacter.StartBonus && !arcade) m_nBonusScore += 300;
        m_nScore += m_nBonusScore;
        return today;
    }

    /// <summary>Top speed and braking from the roster, the upgrades and the block bonuses; lives and brakes.</summary>
    public void SetUpSpeed(int c, bool arcade)
    {
        int sb = arcade ? 6 : CCharactersInfo.GetCharacterSpeed(c) + CCharactersInfo.GetLevelUpStats(c, 0);
        if (CBlockBonusInfo.GetBlockBonusLevel(BlockBonus.Speed) > 0) sb += CBlockBonusInfo.GetBlockBonusNowValue(BlockBonus.Speed);
        int db = CCharactersInfo.GetCharacterDamping(c) + CCharactersInfo.GetLevelUpStats(c, 1);
        if (CBlockBonusInfo.GetBlockBonusLevel(BlockBonus.Braking) > 0) db += CBlockBonusInfo.GetBlockBonusNowValue(BlockBonus.Braking);
        m_fMaxSpeed = arcade ? sb : Config.GetSpeedValue(sb, CCharactersInfo.GetCharacterStateInfoSpeedLv(c));
        m_fGoSpeed = Config.GetDampingValue(db, CCharactersInfo.GetCharacterStateInfoDampingLv(c));

        m_nAgainCnt = arcade ? 0 : CCharactersInfo.GetCharacterStateInfoOption(c, CharacterOption.Revives);
        m_bWaitAgain = false;
        m_nBreakCnt = CCharactersInfo.GetCharacterStateInfoOption(c, CharacterOption.Brakes);
    }

    /// <summary>How fast the boost gauge fills while running.</summary>
    public static float GetBoostPower(int c, bool arcade)
    {
        float power = 2;
        if (c == AbilityCharacter.FastBoost) power = arcade ? 2 : 3;
        if (CBlockBonusInfo.GetBlockBonusLevel(BlockBonus.BoostFill) > 0)
            power += (float)(CBlockBonusInfo.GetBlockBonusNowValue(BlockBonus.BoostFill) * 0.01 * 2);
        return power;
    }

    /// <summary>A boost is always faster than the top speed.</summary>
    public void SetUpBoostSpeed(float boostSpeed)
    {
        m_fBootSpeed = boostSpeed;
        if (!(m_fBootSpeed > m_fMaxSpeed + 1)) m_fBootSpeed = m_fMaxSpeed + 1;
    }

    /// <summary>At the first press: the collection bonuses and the start items. The boost speed
    /// is not raised with them.</summary>
    public void AddStartBonuses()
    {
        int cb = CUserInfo.GetCBIndex();
        if (cb >= 1) m_fGoSpeed += Config.GetLvDampingValue();
        if (cb >= 2) m_fMaxSpeed += Config.GetLvSpeedValue();
        if (cb >= 5) m_nAgainCnt += 1;

        if (CRunInfo.IsStartItem(0)) m_nAgainCnt += 1;
        if (CRunInfo.IsStartItem(1)) m_fMaxSpeed += 3 * Config.GetLvSpeedValue();
        if (CRunInfo.IsStartItem(2)) m_fGoSpeed += 3 * Config.GetLvDampingValue();
    }

    // ---- controls --------------------------------------------------------------------------

    public void StartRunning() => nState = 1;

    /// <summary>Out of the wait after a used life.</summary>
    public void Resume()
    {
        m_bWaitAgain = false;
        m_bBreak = false;
    }

    /// <summary>Letting go: coasts, or only lifts a brake in force.</summary>
    public void Release()
    {
        if (m_bBreak) { m_bBreak = false; return; }
        nState = 3;
    }

    public bool CanBrake => m_nBreakCnt > 0;

    /// <summary>An instant stop; pressing again while it holds costs nothing.</summary>
    public void Brake()
    {
        if (!m_bBreak) m_nBreakCnt -= 1;
        nState = 0;
        m_fAcceleration = 0;
        m_bBreak = true;
    }

    public void Stop()
    {
        nState = 0;
        m_fAcceleration = 0;
    }

    /// <summary>A car hit with a spare life left: the runner stops and waits; the held
    /// accelerator's release only lifts the brake. False when no life is left.</summary>
    public bool UseLife()
    {
        if (m_nAgainCnt <= 0) return false;
        m_bWaitAgain = true;
        if (nState is 1 or 2) m_bBreak = true;
        nState = 0;
        m_fAcceleration = 0;
        m_nAgainCnt -= 1;
        return true;
    }

    // ---- every step ------------------------------------------------------------------------

    /// <summary>One step of the speed model; the distance to move. A stopped runner (state 0) does not move.</summary>
    public float Step(float dt, int level, bool boosting)
    {
        if (nState == 0) return 0;
        bool easyOrNormal = level is GameLevel.Easy or GameLevel.Normal, arcade = level == GameLevel.Arcade;
        if (nState == 3)
        {
            if (easyOrNormal)
            {
                // Floored at 0: one frame of negative speed stepped the runner back, and the
                // score with it.
                if (m_fAcceleration > 0) m_fAcceleration = MathF.Max(0, m_fAcceleration - dt * m_fGoSpeed);
                else { nState = 0; m_fAcceleration = 0; }
            }
            else if (arcade)
            {
                m_fAcceleration = 0;
                if (!boosting) nState = 0;
            }
        }
        if (nState == 1)
        {
            // Compared with a step's worth of top speed, not the top speed itself.
            if (easyOrNormal)
            {
                if (m_fAcceleration < dt * m_fMaxSpeed) m_fAcceleration += dt * m_fGoSpeed;
                else { m_fAcceleration = m_fMaxSpeed; nState = 2; }
            }
            else if (arcade) { nState = 2; m_fAcceleration = m_fMaxSpeed; }
        }
        if (boosting) m_fAcceleration = m_fBootSpeed;
        return dt * m_fAcceleration;
    }

    /// <summary>Distance and score at the runner's road position; true when the score changed.</summary>
    public bool Advance(float z)
    {
        // Never backwards within a run, whatever the runner's position does.
        m_nDistance = Math.Max(m_nDistance, (int)(z * 10));
        int score = Saturating.Add(m_nBonusScore, m_nDistance);
        bool changed = score != m_nScore;
        m_nScore = score;
        return changed;
    }

    /// <summary>The whole 1000-distance step just reached, or 0.</summary>
    public int NextDistanceStep()
    {
        int k = (int)(m_nDistance / 1000f);
        if (!(m_nDistanceIdx < k)) return 0;
        m_nDistanceIdx = k;
        return k;
    }

    /// <summary>True when the runner has just passed another road row.</summary>
    public bool PassRow(float z)
    {
        if (!(z > (m_nPlayerScoreIndex + 1) * RowLength)) return false;
        m_nPlayerScoreIndex += 1;
        return true;
    }

    /// <summary>The points of the character that scores at the end of each boost; false for others.</summary>
    public bool AddBoostPoints(int level)
    {
        if (!(level < GameLevel.Arcade && m_nPlayCharacter == AbilityCharacter.BoostPoints)) return false;
        m_nBonusScore += 100;
        return true;
    }

    /// <summary>The points of the character that scores when Mom catches it.</summary>
    public void AddCaughtPoints(int level)
    {
        if (level < GameLevel.Arcade && m_nPlayCharacter == AbilityCharacter.CaughtPoints) m_nScore = Saturating.Add(m_nScore, 500);
    }
}
