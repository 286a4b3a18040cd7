/*
 * Walks the scene as the game builds it and checks that its parts are linked. UnwiredButtons
 * compares the buttons with the actions registered in ButtonActions and returns a text per fault,
 * so an empty list is a pass. One test expects that for the real scene, the next plants two faulty
 * buttons to prove that the check can fail, and the last follows links held by the startup and
 * common UI managers.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>Every button of the built scene reaches a handler, and every scene link the code needs is set.</summary>
public class SceneWiringTests
{
    /// <summary>What is wrong with the buttons of a built scene, one line per fault.</summary>
    static List<string> UnwiredButtons(Scene scene)
    {
        var faults = new List<string>();
        var actions = ButtonActions.Of(scene);
        // Popup exit buttons are gathered in a pass of their own, since a popup may come later in
        // the scene than its exit button. They have no pointer handler, so without this set the
        // last check would report them.
        var exitButtons = new HashSet<Transform>();
        foreach (var go in scene.objects)
        {
            if (go.GetComponent<PopupController>()?.exitButton is { } a) exitButtons.Add(a);
            if (go.GetComponent<CUIPopupNoticeManager>()?.exitButton is { } b) exitButtons.Add(b);
        }
        foreach (var go in scene.objects)
        {
            string path = go.transform.GetPath();
            if (go.GetComponent<CCommonBtnManager>() is { } btn)
            {
                if (!actions.TryGet(btn.m_nIndex, out var e))
                {
                    // An index without an action is tolerated only if it is listed in NotBuiltYet.
                    if (!ButtonActions.NotBuiltYet.Contains(btn.Action))
                        faults.Add($"{path}: index {btn.m_nIndex} has no registered action");
                }
                else if (e.OnClick is null && e.OnPress is null)
                    faults.Add($"{path}: index {btn.m_nIndex} has an action that does nothing");
                else if (e.Owner.gameObject.scene != scene)
                    faults.Add($"{path}: index {btn.m_nIndex} is handled by {e.Owner}, which is not in this scene");
            }
            if (go.GetComponent<UIButton>() is not null && go.GetComponent<IUIPointerHandler>() is null && !exitButtons.Contains(go.transform))
                faults.Add($"{path}: a button that nothing listens to");
        }
        return faults;
    }

    [Fact]
    public void Every_button_of_every_scene_file_reaches_a_registered_action()
    {
        using var m = new MenuGame();
        Assert.Empty(UnwiredButtons(m.Scene));
        // Every index a scene button carries, registered or waiting for its screen.
        var used = m.Scene.objects.Select(o => o.GetComponent<CCommonBtnManager>()).OfType<CCommonBtnManager>().Select(b => b.Action).ToHashSet();
        // Guards against an empty pass: a scene without buttons would also give no faults.
        Assert.Contains(ButtonAction.StartReady, used);
        Assert.Contains(ButtonAction.Pause, used);
        Assert.Contains(ButtonAction.Resume, used);
    }

    [Fact]
    public void A_button_with_an_unregistered_index_or_without_a_listener_is_reported()
    {
        using var m = new MenuGame();
        var stray = m.Scene.CreateObject("Stray");
        stray.AddComponent<UIButton>();
        stray.AddComponent<CCommonBtnManager>().m_nIndex = 3; // no action has this index
        m.Scene.CreateObject("Deaf").AddComponent<UIButton>();
        // Faults come in scene order. Stray appears once, for its index only, because its button
        // manager counts as a listener.
        Assert.Equal(["Stray: index 3 has no registered action", "Deaf: a button that nothing listens to"], UnwiredButtons(m.Scene));
    }

    [Fact]
    public void The_title_links_its_version_loading_line_and_buttons()
    {
        using var m = new MenuGame();
        var startup = m.Scene.FindWithTag(GameTags.GamePlay)!.GetComponent<CStartupManager>()!;
        Assert.Equal("Ver. " + Config.GetVer(), startup.m_uiLabelVer!.text);
        Assert.True(startup.m_goButtons!.activeSelf);
        // Compares references, not texts: the manager must hold this very label, or coin updates
        // would go elsewhere.
        Assert.Same(m.G.Object("UIRoot/UIMain/Coin/Label").GetComponent<UILabel>(),
            m.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CCommonUIManager>()!.m_uiLabelCoin);
    }
}
