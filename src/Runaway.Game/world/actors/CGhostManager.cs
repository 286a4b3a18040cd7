using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The ghost: the mode's best run, drawn as a translucent runner where that run's runner was at
/// the same step, so the player races their own record. Its runner's parts are merged into one
/// mesh the first time a character is needed, so it costs one draw call.
/// </summary>
public sealed class CGhostManager : Component
{
    public MeshRenderer m_cRenderer = null!;
    public Color m_colTint = new(0.7f, 0.88f, 1f, 0.45f);
    /// <summary>Steps the ghost stays where its run ended.</summary>
    public int m_nLingerSteps = 60;
    /// <summary>Beside the runner rather than inside it: a ghost at the player's own pace would
    /// otherwise hide in the runner. Only its distance along the road is the record's.</summary>
    public float m_fSideOffset = 0.8f;

    readonly Mesh?[] m_arrMesh = new Mesh?[SaveKeys.CharacterCount];
    readonly List<MeshRenderer> m_lParts = new();
    int m_nCharacter = -1;

    public override void Awake()
    {
        m_cRenderer.material = new Material("ghost", m_colTint);
        m_cRenderer.enabled = false;
    }

    /// <summary>The record the ghost follows in the run now; null when there is none to show.</summary>
    public static ReplayRecord? Shown()
    {
        if (CSystemConfig.stateGame != CSystemConfig.STATE.PLAY || CReplayInfo.IsReplaying || !CReplayInfo.IsRecording) return null;
        if (!CReplayInfo.IsGhostOn()) return null;
        var best = CReplayInfo.GetBest(CUserInfo.GetGameLevel());
        return best is { SampleCount: > 0 } ? best : null;
    }

    public override void Update()
    {
        var best = Shown();
        int step = CReplayInfo.RunStep;
        if (best is null || step > best.EndStep + m_nLingerSteps) { if (m_cRenderer.enabled) m_cRenderer.enabled = false; return; }
        if (best.Character != m_nCharacter)
        {
            m_nCharacter = best.Character;
            m_cRenderer.mesh = MeshOf(best.Character);
        }
        transform.localPosition = new Vector3(m_fSideOffset, 0, best.ZAt(step));
        if (!m_cRenderer.enabled && m_cRenderer.mesh != null)
        {
            m_cRenderer.enabled = true;
            CShownMarks.Of(gameObject.scene)?.Mark("ghost");
        }
    }

    /// <summary>One character's runner as one mesh, in its own axes, made once.</summary>
    Mesh? MeshOf(int c)
    {
        if (c < 0 || c >= m_arrMesh.Length) return null;
        if (m_arrMesh[c] is { } made) return made;
        var runner = gameObject.scene.FindWithTag(GameTags.ObjectManager)?.GetComponent<CObjectManager>()?.GetPooledPlayer(c);
        if (runner is null) return null;
        m_lParts.Clear();
        runner.GetComponentsInChildren(m_lParts, includeInactive: true);
        Matrix4x4.Invert(runner.transform.localToWorldMatrix, out var toRoot);
        var b = new MeshBuilder();
        foreach (var r in m_lParts)
        {
            if (r.mesh is null || !r.gameObject.activeSelf) continue;
            b.Append(r.mesh, r.transform.localToWorldMatrix * toRoot, r.material?.Tint);
        }
        m_lParts.Clear();
        return m_arrMesh[c] = b.VertexCount > 0 ? b.Build("ghost" + c) : null;
    }
}
