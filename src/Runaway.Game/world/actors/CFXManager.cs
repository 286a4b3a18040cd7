using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>A ring of six footprints used in turn, and the burst of a boost.</summary>
public sealed class CFXManager : Component
{
    public const string FootPrintPath = "Prefabs/FX/FootPrint", BangPath = "Prefabs/FX/Bang";
    public Template? m_objFootPrint;
    // Pooled at set-up from the footprint template.
    [Optional] public GameObject?[] m_goFootPrint = new GameObject?[6];
    public int m_nFootPrintIndex;
    public Template? m_objBang;

    public void Init()
    {
        m_objFootPrint = Resources.Load(FootPrintPath);
        if (m_objFootPrint != null)
            for (int i = 0; i < m_goFootPrint.Length; i++)
            {
                var go = gameObject.scene.Instantiate(m_objFootPrint, Vector3.Zero, Vector3.Zero);
                go.SetActive(false);
                m_goFootPrint[i] = go;
            }
        else Log.Warn($"{this}: no footprint template at '{FootPrintPath}'");
        m_objBang = Resources.Load(BangPath);
        // Made hidden now, so the first boost of a run makes nothing.
        if (m_objBang != null)
        {
            m_cBang = gameObject.scene.Instantiate(m_objBang, Vector3.Zero, Vector3.Zero).GetComponent<CBangManager>();
            m_cBang?.gameObject.SetActive(false);
        }
    }

    public void PlayFootPrint(float x, float y, float z)
    {
        int i = m_nFootPrintIndex;
        var go = m_goFootPrint[i];
        if (go != null)
        {
            if (!go.activeSelf) go.SetActive(true);
            go.transform.localPosition = new Vector3(x, 0.5f, z);
            // A footprint of the ring being reused restarts, with a new time to hide.
            if (m_fxFootPrint.Length != m_goFootPrint.Length) { m_fxFootPrint = new ParticleEffect?[m_goFootPrint.Length]; m_fFootPrintHide = new double[m_goFootPrint.Length]; }
            var fx = m_fxFootPrint[i] ??= go.GetComponentInChildren<ParticleEffect>(true);
            fx?.Play();
            m_fFootPrintHide[i] = Time.time + (fx?.duration ?? 0.6f);
        }
        m_nFootPrintIndex = (m_nFootPrintIndex + 1) % m_goFootPrint.Length;
    }

    // A footprint shows every few steps of every run: a timer per slot, not a routine each time.
    ParticleEffect?[] m_fxFootPrint = [];
    double[] m_fFootPrintHide = [];

    public override void Update()
    {
        for (int i = 0; i < m_fFootPrintHide.Length; i++)
        {
            if (m_fFootPrintHide[i] <= 0 || Time.time < m_fFootPrintHide[i]) continue;
            m_fFootPrintHide[i] = 0;
            m_goFootPrint[i]?.SetActive(false);
        }
    }

    // One burst, shown again at every boost: a boost outlasts it.
    CBangManager? m_cBang;

    public void PlayBang(float x, float y, float z)
    {
        if (m_objBang is null) return;
        if (m_cBang is { } bang)
        {
            bang.transform.localPosition = new Vector3(x, y, z);
            bang.Restart();
        }
        else m_cBang = gameObject.scene.Instantiate(m_objBang, new Vector3(x, y, z), Vector3.Zero).GetComponent<CBangManager>();
        m_cBang?.transform.localEulerAngles = new Vector3(0, 180, 0);
    }
}
