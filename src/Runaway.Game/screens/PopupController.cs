using Runaway.Engine;

namespace Runaway.Game;

/// <summary>Closes its popup from an exit button: the exit clip plays, then the popup hides.
/// Taps while it plays are ignored.</summary>
public sealed class PopupController : Component
{
    public Transform? exitButton;
    public string exitAnimationName = PopupClips.Close;

    bool m_bClosing;
    bool m_bListening;

    public override void Start()
    {
        if (m_bListening || exitButton is null) return;
        m_bListening = true;
        var b = exitButton.gameObject.GetComponent<UIButton>() ?? exitButton.gameObject.AddComponent<UIButton>();
        b.onClick += _ => Close();
    }

    public override void OnEnable()
    {
        m_bClosing = false;
        PopupClips.SetButtonsEnabled(gameObject, true);
    }

    public void Close()
    {
        if (m_bClosing || !gameObject.activeInHierarchy) return;
        m_bClosing = true;
        PopupClips.SetButtonsEnabled(gameObject, false);
        var anim = GetComponent<AnimationEntity>() ?? gameObject.AddComponent<AnimationEntity>();
        anim.Play(exitAnimationName, _ => gameObject.SetActive(false), true);
    }
}
