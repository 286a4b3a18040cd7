using System.Numerics;

namespace Runaway.Engine.Raylib;

/// <summary>
/// Engine axes (x right, y up, z forward: left-handed, row vectors) to raylib's (right-handed,
/// column vectors): z is negated. A world matrix becomes (M * S)ᵀ with S = diag(1, 1, -1), since
/// Raylib-cs hands a Matrix4x4's fields to raylib in its column-vector layout.
/// </summary>
public static class AxisMapping
{
    static readonly Matrix4x4 s_flipZ = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);
    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>An engine world matrix as raylib's model matrix. Mesh vertices stay in engine axes.</summary>
    public static Matrix4x4 Model(in Matrix4x4 engineWorld) => Matrix4x4.Transpose(engineWorld * s_flipZ);

    /// <summary>
    /// Which faces to cull for one item. A mesh whose triangles wind counter-clockwise about their
    /// normals (right-hand rule) in its own axes keeps that sense only while the full transform keeps
    /// handedness; the z mirror flips it, and so does a mirrored world matrix. OpenGL's front faces
    /// are the counter-clockwise ones.
    /// </summary>
    public static bool CullFront(bool meshRightHanded, in Matrix4x4 engineWorld)
    {
        bool keepsHandedness = engineWorld.GetDeterminant() < 0; // the z mirror adds one more flip
        return meshRightHanded != keepsHandedness;
    }

    /// <summary>True when most triangles wind counter-clockwise about the mesh's own normals.</summary>
    public static bool WindsRightHanded(Mesh mesh)
    {
        var pos = mesh.Positions; var nrm = mesh.Normals; var idx = mesh.Indices;
        if (nrm.Length != pos.Length) return false;
        int votes = 0;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            if (a >= pos.Length || b >= pos.Length || c >= pos.Length) continue;
            var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            float d = Vector3.Dot(face, nrm[a] + nrm[b] + nrm[c]);
            if (d > 0) votes++; else if (d < 0) votes--;
        }
        return votes > 0;
    }
}
