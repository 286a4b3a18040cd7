using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The shared button: its index (<see cref="m_nIndex"/>, a <see cref="ButtonAction"/>) picks the
/// action that the owning screen registered in <see cref="ButtonActions"/>, with the argument
/// <see cref="m_nSubIndex"/>. A click plays the click sound first, except for actions that work on
/// press (the brake).
/// </summary>
public sealed class CCommonBtnManager : Component, IUIPointerHandler
{
    public int m_nIndex;
    public int m_nSubIndex;
    [Optional] public GameObject? m_goGameEngine;

    public ButtonAction Action => (ButtonAction)m_nIndex;

    public override void Start() => m_goGameEngine = gameObject.scene.FindWithTag(GameTags.GameEngine);

    public void OnPress(bool pressed)
    {
        if (!pressed) return;
        if (ButtonActions.Of(gameObject.scene).TryGet(m_nIndex, out var e) && e.OnPress is { } press) press(m_nSubIndex);
    }

    public void OnClick()
    {
        var actions = ButtonActions.Of(gameObject.scene);
        actions.TryGet(m_nIndex, out var e);
        if (e is { OnClick: null }) return; // works on press only, and makes no sound
        gameObject.scene.FindWithTag(GameTags.SoundsManager)?.GetComponent<CSoundsManager>()?.PlayButton();
        if (e is not null) e.OnClick!(m_nSubIndex);
        else if (!ButtonActions.NotBuiltYet.Contains(Action))
            Log.Warn($"button {transform.GetPath()}: index {m_nIndex} has no action");
        CShownMarks.Of(gameObject.scene)?.Mark("button " + Action);
    }
}
