using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// Plays the music, the effects and the voice lines through the sources the scene gives it.
/// Music and effects start only with sound on, voice lines only with voice on; pausing and
/// stopping always work. Any source asked to play again restarts from its beginning, except the
/// music, which keeps playing.
/// </summary>
public sealed class CSoundsManager : Component
{
    public AudioSource? m_asBGM;
    public AudioSource? m_asButton;
    public AudioSource? m_asGameOverByCar;
    public AudioSource? m_asCoin;
    public AudioSource? m_asManyCoins;
    public AudioSource? m_asBoost;
    public AudioSource? m_asGachaReady;
    public AudioSource? m_asGachaNews;
    public AudioSource? m_asGachaAready;
    public AudioSource? m_asPaper;
    public AudioSource?[] m_asFootStep = new AudioSource?[8];
    public AudioSource?[] m_asVoice = new AudioSource?[9];
    public AudioSource?[] m_asVoiceEng = new AudioSource?[9];

    const int KoreanLanguage = 2;

    public void PlayFX(AudioSource? source)
    {
        if (!CSystemConfig.IsSound() || source is null) return;
        source.Play();
    }

    public void PlayBGM()
    {
        if (!CSystemConfig.IsSound() || m_asBGM is null || m_asBGM.isPlaying) return;
        // After a pause the music goes on from where it stopped; otherwise from the top.
        m_asBGM.UnPause();
        if (!m_asBGM.isPlaying) m_asBGM.Play();
    }

    public void PauseBGM() => m_asBGM?.Pause();

    public void StopBGM() => m_asBGM?.Stop();

    public void PlayButton() => PlayFX(m_asButton);
    public void PlayCoin() => PlayFX(m_asCoin);
    public void PlayManyCoins() => PlayFX(m_asManyCoins);
    public void PlayBoost() => PlayFX(m_asBoost);
    public void PlayGachaReady() => PlayFX(m_asGachaReady);

    public void PlayFootStep(int nIndex)
    {
        if ((uint)nIndex >= (uint)m_asFootStep.Length) { Log.Warn($"no footstep sound {nIndex}"); return; }
        PlayFX(m_asFootStep[nIndex]);
    }

    /// <summary>The draw result: the drum roll stops whatever the switches, then the result plays.</summary>
    public void PlayGacha(bool bNews)
    {
        m_asGachaReady?.Stop();
        PlayFX(bNews ? m_asGachaNews : m_asGachaAready);
    }

    public void PlayVoice(int nIndex)
    {
        if (!CSystemConfig.IsVoice()) return;
        // The language is fixed for the whole run of the program, but asking each time costs nothing.
        var set = CLanguageManager.GetGameLanguage() == KoreanLanguage ? m_asVoice : m_asVoiceEng;
        if ((uint)nIndex >= (uint)set.Length) { Log.Warn($"no voice line {nIndex}"); return; }
        set[nIndex]?.Play();
    }

    public void PlayGameStart()
    {
        if (CSystemConfig.IsVoice()) PlayVoice(5);
    }

    public void PlayGameOverByMom() => PlayVoice(6);

    public void PlayGameOverByCar()
    {
        PlayFX(m_asGameOverByCar);
        // Drawn whatever the switches, so the random sequence does not depend on them.
        if (RunRandom.Cosmetic.Range(0, 2) == 1) PlayVoice(8);
        else PlayVoice(7);
    }
}
