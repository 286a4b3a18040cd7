using System.Numerics;
using Raylib_cs;

namespace Runaway.Engine.Raylib;

/// <summary>
/// Small untextured meshes of one frame (stars, particles, coins, runners' parts, cars) gathered
/// into one mesh in world axes, so they cost one draw instead of one each; software GL pays far
/// more per draw than per vertex. The tint is baked into the vertex colours, and triangles are
/// turned about where the item's own draw would have culled front faces, so one cull setting
/// draws them all. The buffers are made once, at their full size, and refilled every frame.
/// </summary>
internal sealed unsafe class DynamicBatch : IDisposable
{
    public const int Capacity = 65535;
    /// <summary>Meshes up to this many vertices are gathered; larger ones draw on their own.</summary>
    public const int SmallMesh = 1200;

    Raylib_cs.Mesh _mesh;
    int _vertices, _indices;

    public DynamicBatch()
    {
        _mesh = new Raylib_cs.Mesh { VertexCount = Capacity, TriangleCount = Capacity };
        _mesh.Vertices = (float*)Raylib_cs.Raylib.MemAlloc(Capacity * 12);
        _mesh.Normals = (float*)Raylib_cs.Raylib.MemAlloc(Capacity * 12);
        _mesh.Colors = (byte*)Raylib_cs.Raylib.MemAlloc(Capacity * 4);
        _mesh.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc(Capacity * 3 * 2);
        new Span<byte>(_mesh.Vertices, Capacity * 12).Clear();
        new Span<byte>(_mesh.Normals, Capacity * 12).Clear();
        new Span<byte>(_mesh.Colors, Capacity * 4).Clear();
        new Span<byte>(_mesh.Indices, Capacity * 6).Clear();
        Raylib_cs.Raylib.UploadMesh(ref _mesh, true);
    }

    public bool IsEmpty => _indices == 0;

    /// <summary>False when the item does not fit; draw what is gathered and try again.</summary>
    public bool Add(Mesh mesh, in Matrix4x4 world, in Color tint, bool flip)
    {
        int n = mesh.VertexCount, ni = mesh.Indices.Length;
        if (_vertices + n > Capacity || _indices + ni > Capacity * 3) return false;
        var pos = mesh.Positions; var nrm = mesh.Normals; var col = mesh.Colors;
        // Normals go through the inverse transpose, so a squashed box keeps its light.
        Matrix4x4.Invert(world, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        float* v = _mesh.Vertices + _vertices * 3, q = _mesh.Normals + _vertices * 3;
        byte* c = _mesh.Colors + _vertices * 4;
        bool colours = col.Length >= n * 4;
        float tr = tint.R, tg = tint.G, tb = tint.B, ta = tint.A;
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Transform(pos[i], world);
            // Engine axes to raylib's: z is negated, as the model matrix of a single draw does.
            v[0] = p.X; v[1] = p.Y; v[2] = -p.Z; v += 3;
            var k = Vector3.TransformNormal(i < nrm.Length ? nrm[i] : Vector3.UnitY, nm);
            float len = k.Length();
            if (len > 0) k /= len;
            q[0] = k.X; q[1] = k.Y; q[2] = -k.Z; q += 3;
            int o = i * 4;
            c[0] = Mul(colours ? col[o] : (byte)255, tr); c[1] = Mul(colours ? col[o + 1] : (byte)255, tg);
            c[2] = Mul(colours ? col[o + 2] : (byte)255, tb); c[3] = Mul(colours ? col[o + 3] : (byte)255, ta);
            c += 4;
        }
        var src = mesh.Indices;
        ushort* d = _mesh.Indices + _indices;
        ushort b = (ushort)_vertices;
        for (int t = 0; t + 2 < ni; t += 3)
        {
            d[0] = (ushort)(src[t] + b);
            if (flip) { d[1] = (ushort)(src[t + 2] + b); d[2] = (ushort)(src[t + 1] + b); }
            else { d[1] = (ushort)(src[t + 1] + b); d[2] = (ushort)(src[t + 2] + b); }
            d += 3;
        }
        _vertices += n;
        _indices += ni - ni % 3;
        return true;
    }

    static byte Mul(byte v, float k) => (byte)Math.Clamp(v * k + 0.5f, 0f, 255f);

    /// <summary>Sends what is gathered as one draw and empties the batch.</summary>
    public void Flush(Raylib_cs.Material material)
    {
        if (_indices == 0) return;
        Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, _vertices * 12, 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, _vertices * 12, 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, _vertices * 4, 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, 6, _mesh.Indices, _indices * 2, 0);
        var m = _mesh;
        m.TriangleCount = _indices / 3;
        DrawCalls.Mesh();
        Raylib_cs.Raylib.DrawMesh(m, material, Matrix4x4.Identity);
        _vertices = _indices = 0;
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadMesh(_mesh);
}
