using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The road sign before a landmark stage: its board shows which landmark comes.</summary>
public class CSignManager : Component
{
    public const string TexturePrefix = "Textures/sign_";

    // Found on the sign model when the scene does not name it.
    [Optional] public MeshRenderer? m_mrSign;
    public Picture?[] m_texSign = new Picture?[4];

    public override void Awake()
    {
        for (int i = 0; i < m_texSign.Length; i++)
            m_texSign[i] = LoadTexture(TexturePrefix + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture));
    }

    static Picture? LoadTexture(string path) => SignTextures.Load(path);

    public void Show(int nIndex)
    {
        int tex = nIndex >= 4 && nIndex <= 6 ? nIndex - 3 : 0;
        m_mrSign ??= FindBoard();
        if (m_mrSign?.material is { } m) m.Texture = m_texSign[tex];
    }

    /// <summary>The board's renderer: the one with a texture of its own, inside the sign's model.</summary>
    MeshRenderer? FindBoard()
    {
        var board = FindChild(transform, "Board");
        return board?.gameObject.GetComponent<MeshRenderer>();
    }

    static Transform? FindChild(Transform t, string childName)
    {
        foreach (var c in t.children)
        {
            if (c.gameObject.name == childName) return c;
            var found = FindChild(c, childName);
            if (found != null) return found;
        }
        return null;
    }
}
