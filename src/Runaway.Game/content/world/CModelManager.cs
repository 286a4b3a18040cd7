using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// Shows a world template under a scene object: when the object is made, the template at
/// <see cref="m_strModelPath"/> is built as its child (named after the template). This is how the
/// scene files give Mom, the coins, the sign, the sea monster and the landmarks their models
/// while the object itself keeps its tag and its manager. Links from the scene file cannot reach
/// into the model (it does not exist yet when links are set); managers find its parts by name.
/// </summary>
public sealed class CModelManager : Component
{
    public string m_strModelPath = "";

    public GameObject? m_goModel { get; private set; }

    public override void Awake()
    {
        if (m_strModelPath.Length == 0 || m_goModel != null) return;
        if (!Resources.Has(m_strModelPath)) { Log.Error($"{this}: no model at '{m_strModelPath}'"); return; }
        m_goModel = gameObject.scene.Instantiate(m_strModelPath, default, default, transform);
    }
}
