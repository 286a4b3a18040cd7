using System.Numerics;

namespace Runaway.Engine;

/// <summary>
/// Triangle mesh with per-vertex colours, built once and shared by every object that shows it.
/// At most 65,535 vertices (16-bit indices).
/// </summary>
public sealed class Mesh
{
    static int s_nextId;
    public int Id { get; } = Interlocked.Increment(ref s_nextId);
    public string Name;
    public Vector3[] Positions;
    public Vector3[] Normals;
    /// <summary>RGBA8 per vertex.</summary>
    public byte[] Colors;
    public Vector2[]? UVs;
    public ushort[] Indices;
    /// <summary>Bounds in the mesh's own axes.</summary>
    public Vector3 BoundsMin, BoundsMax;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, byte[] colors, ushort[] indices, Vector2[]? uvs = null)
    {
        if (positions.Length > 65535) throw new ArgumentException($"mesh '{name}' has {positions.Length} vertices; at most 65535");
        Name = name; Positions = positions; Normals = normals; Colors = colors; Indices = indices; UVs = uvs;
        if (positions.Length > 0)
        {
            var mn = positions[0]; var mx = positions[0];
            foreach (var p in positions) { mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p); }
            BoundsMin = mn; BoundsMax = mx;
        }
    }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
}

/// <summary>How a mesh is shaded.</summary>
public sealed class Material
{
    public string Name = "";
    public Color Tint = Color.White;
    /// <summary>Drawn without light (sky, glows, effects).</summary>
    public bool Unlit;
    public Picture? Texture;

    public Material() { }
    public Material(string name, Color tint, bool unlit = false) { Name = name; Tint = tint; Unlit = unlit; }
}
