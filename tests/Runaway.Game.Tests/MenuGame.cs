/*
 * Drives the game to its title screen and gives the popup tests short ways in from there. The
 * managers are looked up by tag or path on each access, so they come from the scene as it stands
 * at that moment. Input goes through the fixture's backend or through buttons made on the spot,
 * and time moves only when a test steps frames. Dispose passes on to the fixture, so a test keeps
 * this object in a using.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>The game at its title, with handles on the popup layer and a way to press any button index.</summary>
sealed class MenuGame : IDisposable
{
    public readonly GameFixture G;
    public Scene Scene => G.Scene;
    GameObject Engine => Scene.FindWithTag(GameTags.GameEngine)!;
    public CPopupManager Popups => Engine.GetComponent<CPopupManager>()!;
    public CScenesManager Scenes => Engine.GetComponent<CScenesManager>()!;
    public CUICartoonNoticeManager Board => Scene.FindWithTag(GameTags.UIPopupCartoonNotice)!.GetComponent<CUICartoonNoticeManager>()!;
    public CUIPopupNoticeManager Notice => G.Object("UIRoot/UIPopupNotice").GetComponent<CUIPopupNoticeManager>()!;
    public CUIOptionManager Options => Scene.FindWithTag(GameTags.UIPopupOption)!.GetComponent<CUIOptionManager>()!;
    public HeadlessPlatform Platform => G.Backend.HeadlessPlatform;
    int _buttons;

    public MenuGame(MemoryPreferenceStore? store = null, IAdService? ads = null, bool adsOff = false)
    {
        G = new GameFixture(store, ads: ads, adsOff: adsOff);
        G.StartToTitle();
        // Sounds played on the way to the title are dropped, so Clicks counts from zero.
        G.Backend.AudioDevice.Played.Clear();
    }

    public int Clicks => G.Backend.AudioDevice.Played.Count(n => n == GameSounds.Button);

    /// <summary>A button of the given action, made at run time and clicked as the toolkit would.</summary>
    public CCommonBtnManager Button(int index, int sub = 0)
    {
        var go = Scene.CreateObject("TestButton" + _buttons++);
        var b = go.AddComponent<CCommonBtnManager>();
        // Both indices go in before Start, which is called by hand so that OnClick can follow
        // without a frame in between.
        b.m_nIndex = index; b.m_nSubIndex = sub;
        b.Start();
        return b;
    }

    public void Click(int index, int sub = 0) => Button(index, sub).OnClick();

    public bool Active(string path) => G.Object(path).activeInHierarchy;

    public void Back() { G.Backend.Back(); G.Step(); }

    public void Step(int frames = 1) => G.Step(frames);

    public void Dispose() => G.Dispose();
}
