/*
 * Leans and scales a space decoration once, then spins its child. Action draws the values and must
 * run after the object is placed, because the size depends on its local height. Update turns only
 * the child named space_obj_deco, so the lean on the parent is kept.
 */
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>A planet, satellite or moon beside the space road: leaned once, then spinning.</summary>
public class CSpaceDecosManager : Component
{
    public Transform? m_trsChildren;
    public float m_fRotationSpeed;
    public float m_fRotationValue;
    public float m_fLean;
    public bool m_bAction;

    public void Action()
    {
        m_trsChildren = transform.Find("space_obj_deco");
        m_fLean = RunRandom.Scenery.Range(5, 30);
        transform.localEulerAngles = new Vector3(m_fLean, 0, 0);
        m_fRotationSpeed = RunRandom.Scenery.Range(10, 90);
        // Decorations above the road are the near, large ones.
        float s = transform.localPosition.Y > 0 ? RunRandom.Scenery.Range(0.7f, 1.2f) : RunRandom.Scenery.Range(0.3f, 0.7f);
        transform.localScale = new Vector3(s, s, s);
        m_bAction = true;
    }

    public override void Update()
    {
        if (!m_bAction) return;
        m_fRotationValue += Time.deltaTime * m_fRotationSpeed;
        // Keeps the angle from growing without end: 359.5 plus 1.2 becomes 0.7.
        if (m_fRotationValue > 360f) m_fRotationValue -= 360f;
        if (m_trsChildren != null) m_trsChildren.localEulerAngles = new Vector3(0, m_fRotationValue, 0);
    }
}
