using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// Shows one of the run's own small models on its object: "BestBar", the chequered line across
/// the road with two flag posts where the best score will be reached (its object stands 0.35
/// left of the road's middle, so the model is shifted back by that much).
/// </summary>
public sealed class CRunModel : Component
{
    public string m_strModel = "";
    static Mesh? s_bestBar;
    static readonly object s_lock = new();

    public override void Awake()
    {
        var mesh = m_strModel switch
        {
            "BestBar" => BestBar(),
            _ => null,
        };
        if (mesh is null) { Log.Error($"{this}: no run model '{m_strModel}'"); return; }
        var child = gameObject.scene.CreateObject(m_strModel + "Mesh", transform);
        child.AddComponent<MeshRenderer>().mesh = mesh;
    }

    static Mesh BestBar()
    {
        lock (s_lock)
        {
            if (s_bestBar != null) return s_bestBar;
            var b = new MeshBuilder();
            var white = Color.White; var ink = Color.FromHex("#2B2D33"); var gold = Color.FromHex("#FFC928");
            const float shift = 0.35f, half = 1.2f;
            for (int i = 0; i < 12; i++)
            {
                float x = -half + (i + 0.5f) * (2 * half / 12) + shift;
                b.Box(new Vector3(x, 0.02f, -0.1f), new Vector3(2 * half / 12, 0.04f, 0.2f), i % 2 == 0 ? white : ink);
                b.Box(new Vector3(x, 0.02f, 0.1f), new Vector3(2 * half / 12, 0.04f, 0.2f), i % 2 == 0 ? ink : white);
            }
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (half + 0.25f) + shift;
                b.Cylinder(new Vector3(x, 0, 0), 0.06f, 0.06f, 2.2f, 8, Color.FromHex("#7A4A2C"));
                b.Box(new Vector3(x + side * -0.35f, 1.95f, 0), new Vector3(0.7f, 0.45f, 0.05f), gold);
            }
            b.Box(new Vector3(shift, 2.05f, 0), new Vector3(2 * half + 0.5f, 0.12f, 0.06f), Color.FromHex("#E8473E"));
            return s_bestBar = b.Build("run/BestBar");
        }
    }
}
