using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// A high part of the scenery that the run camera may fly into or look through (the tower's
/// floors over the road). While it stands between the camera and the runner, or the camera is
/// inside or just at it, its renderers are switched off, so the view is never one flat wall.
/// </summary>
public sealed class CCameraOccluder : Component
{
    /// <summary>The part's box in its own object's axes (the landmarks are never turned).</summary>
    public Vector3 m_vecMin, m_vecMax;
    /// <summary>How near the camera may come to the box before it goes.</summary>
    public float m_fMargin = 1.5f;

    readonly List<MeshRenderer> m_renderers = new();
    CGamePlayManager? m_cGPM;
    Transform? m_trLens;
    bool m_bHidden;

    public bool IsHidden => m_bHidden;

    public override void Start() => gameObject.GetComponentsInChildren(m_renderers, includeInactive: true);

    public override void Update()
    {
        m_cGPM ??= gameObject.scene.FindWithTag(GameTags.GamePlay)?.GetComponent<CGamePlayManager>();
        var lens = m_trLens ??= m_cGPM?.m_goMainCamera?.GetComponentInChildren<Camera>()?.transform;
        var runner = m_cGPM?.m_goPlayer?.transform;
        if (lens is null || runner is null) return;
        var at = transform.position;
        bool hide = Blocks(lens.position, runner.position + new Vector3(0, 0.6f, 0), at + m_vecMin, at + m_vecMax, m_fMargin);
        if (hide == m_bHidden) return;
        m_bHidden = hide;
        foreach (var r in m_renderers) r.enabled = !hide;
    }

    /// <summary>The camera is within <paramref name="margin"/> of the box, or the sight line
    /// from the camera to the runner passes through it.</summary>
    public static bool Blocks(Vector3 camera, Vector3 target, Vector3 min, Vector3 max, float margin)
    {
        var m = new Vector3(margin);
        if (Inside(camera, min - m, max + m)) return true;
        return SegmentHitsBox(camera, target, min, max);
    }

    static bool Inside(Vector3 p, Vector3 min, Vector3 max) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    /// <summary>Slab test of the segment a..b against an axis-aligned box.</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        float t0 = 0, t1 = 1;
        var d = b - a;
        for (int i = 0; i < 3; i++)
        {
            float o = a[i], v = d[i], lo = min[i], hi = max[i];
            if (MathF.Abs(v) < 1e-6f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / v, tb = (hi - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
