using Runaway.Engine;

namespace Runaway.Game;

/// <summary>Reward amount of the free-reward screen's follow steps.</summary>
public sealed class CGameSetting : Component
{
    int m_nFBCoin = CQXAntiMemoryHack.EncryptionInt(0); // masked

    public override void Start() => m_nFBCoin = CQXAntiMemoryHack.EncryptionInt(100);

    /// <summary>Coins paid for each follow step.</summary>
    public int GetFBCoin() => CQXAntiMemoryHack.DecryptionInt(m_nFBCoin);
}
