using System.Collections;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>Holds the logo for half a second, plays the maker's jingle, then opens the main scene.</summary>
public sealed class CLogoManager : Component
{
    public AudioSource? m_asVantor;

    public override void Start() => StartCoroutine("LogoProcess", LogoProcess());

    IEnumerator LogoProcess()
    {
        // The menus' atlases are painted while the logo shows, not while the window opens:
        // the title needs them half a second from now, the logo never.
        yield return Wait.EndOfFrame;
        MenuAtlas.Start();
        HouseAdArt.Start();
        yield return new WaitForSeconds(0.5f);
        // The settings are not loaded yet: read the switch straight from the store.
        if (SecurityPlayerPrefs.GetInt(SaveKeys.Sound, 1) == 1 && m_asVantor != null)
        {
            m_asVantor.clip ??= GameSounds.Jingle;
            m_asVantor.Play();
        }
        EngineHost.Current!.LoadScene(GameScenes.InGame);
    }
}
