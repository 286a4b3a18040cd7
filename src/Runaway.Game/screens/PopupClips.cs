using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The popups' own clips on a <see cref="ClipAnimation"/> of the object: a short pop when it
/// opens, a shrink and fade when it closes, a wobble for the animated buttons. Every opening
/// starts from full size and full alpha, whatever the last closing left.
/// </summary>
public sealed class PopupClips : Component
{
    public const string Open = "PopupOpen";
    public const string Close = "PopupClose";
    public const string Wobble = "ButtonWobble";

    /// <summary>Plays the opening pop each time the object is shown.</summary>
    public bool m_bPopOnShow = true;

    ClipAnimation? _anim;

    public override void Awake()
    {
        _anim = GetComponent<ClipAnimation>() ?? gameObject.AddComponent<ClipAnimation>();
        _anim.AddClip(new AnimClip(Open, 0.16f, false, static (go, t) =>
        {
            float k = t / 0.16f;
            float s = 0.9f + 0.1f * (1 - (1 - k) * (1 - k)) + 0.04f * MathF.Sin(k * MathF.PI);
            go.transform.localScale = new Vector3(s, s, 1);
            SetAlpha(go, MathF.Min(1, 0.4f + k));
        }));
        _anim.AddClip(new AnimClip(Close, 0.14f, false, static (go, t) =>
        {
            float k = t / 0.14f;
            float s = 1 - 0.12f * k;
            go.transform.localScale = new Vector3(s, s, 1);
            SetAlpha(go, 1 - k);
        }));
        _anim.AddClip(new AnimClip(Wobble, 0.5f, false, static (go, t) =>
        {
            float k = t / 0.5f;
            float s = 1 + 0.08f * MathF.Sin(k * MathF.PI * 3) * (1 - k);
            go.transform.localScale = new Vector3(s, s, 1);
        }));
    }

    public override void OnEnable() => Pop();

    /// <summary>Back to full size and alpha, with the opening pop.</summary>
    public void Pop()
    {
        transform.localScale = Vector3.One;
        SetAlpha(gameObject, 1);
        if (m_bPopOnShow && _anim != null) _anim.Play(Open);
    }

    /// <summary>Buttons of a popup that is closing take no more taps.</summary>
    public static void SetButtonsEnabled(GameObject popup, bool enabled)
    {
        s_buttons.Clear();
        popup.GetComponentsInChildren(s_buttons, includeInactive: true);
        foreach (var b in s_buttons) b.isEnabled = enabled;
    }

    static readonly List<UIButton> s_buttons = new(16);

    static void SetAlpha(GameObject go, float a)
    {
        if (go.GetComponent<UIPanel>() is { } p) p.alpha = a;
    }
}
