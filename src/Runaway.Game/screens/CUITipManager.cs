/*
 * Update swings the object's scale a little each frame, while Show separately sets the label's
 * font and text.
 */
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>A hint bubble that pulses gently between 95 % and 105 % of its size.</summary>
public sealed class CUITipManager : Component
{
    /// <summary>
    /// Scale change per second, not a duration: at 0.2, the 0.10 swing from 0.95 to 1.05 takes
    /// about half a second.
    /// </summary>
    public float m_fBoundingTime = 0.2f;
    /// <summary>0 growing, 1 shrinking.</summary>
    public int m_nBoundingDirection;
    public UILabel? m_uiLabelTip;

    public override void Update()
    {
        float step = Time.deltaTime * m_fBoundingTime;
        float s = transform.localScale.X + (m_nBoundingDirection == 0 ? step : -step);
        transform.localScale = new Vector3(s, s, s);
        // Between the bounds the direction is kept; a scale starting outside, say 1.3, is led back
        // in.
        if (s >= 1.05f) m_nBoundingDirection = 1;
        else if (s <= 0.95f) m_nBoundingDirection = 0;
    }

    public void Show(string strTip)
    {
        if (m_uiLabelTip is null) return;
        // With no font manager the label keeps its font and still gets the text.
        if (gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CFontsManager>() is { } fonts) m_uiLabelTip.font = fonts.GetLocalizingFont();
        m_uiLabelTip.text = strTip;
    }
}
