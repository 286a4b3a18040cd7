using System.Numerics;

namespace Runaway.Engine;

/// <summary>
/// Builds flat-shaded low-poly meshes from boxes, cylinders, cones and spheres, each part with
/// its own colour and placement. Faces get their own vertices so the shading stays flat.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _pos = new();
    readonly List<Vector3> _nrm = new();
    readonly List<byte> _col = new();
    readonly List<ushort> _idx = new();

    public int VertexCount => _pos.Count;

    /// <summary>Adds a triangle whose normal, (b - a) x (c - a), points out of the solid.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = _pos.Count;
        if (i + 3 > 65535) throw new InvalidOperationException("mesh too large for 16-bit indices");
        _pos.Add(a); _pos.Add(b); _pos.Add(c);
        _nrm.Add(n); _nrm.Add(n); _nrm.Add(n);
        for (int k = 0; k < 3; k++) { _col.Add(color.Rb); _col.Add(color.Gb); _col.Add(color.Bb); _col.Add(color.Ab); }
        _idx.Add((ushort)i); _idx.Add((ushort)(i + 1)); _idx.Add((ushort)(i + 2));
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>A box of the given size centred at <paramref name="center"/>, turned by Euler degrees.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color, Vector3 euler = default, Color? top = null)
    {
        var m = Matrix4x4.CreateFromQuaternion(Transform.FromEuler(euler)) * Matrix4x4.CreateTranslation(center);
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), m);
        var t = top ?? color;
        var side = Shade(color, 0.92f);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), t);        // top
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), Shade(color, 0.7f)); // bottom
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);    // front (+z)
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color); // back (-z)
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), side);     // right (+x)
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), side); // left (-x)
        return this;
    }

    /// <summary>A cylinder (or a cone when one radius is 0) along the y axis from base to base + height.</summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float radiusBottom, float radiusTop, float height, int sides, Color color, Vector3 euler = default, Color? capColor = null)
    {
        var m = Matrix4x4.CreateFromQuaternion(Transform.FromEuler(euler)) * Matrix4x4.CreateTranslation(baseCenter);
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), m);
        var cap = capColor ?? color;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            float c0 = MathF.Cos(a0), s0 = MathF.Sin(a0), c1 = MathF.Cos(a1), s1 = MathF.Sin(a1);
            var b0 = P(c0 * radiusBottom, 0, s0 * radiusBottom); var b1 = P(c1 * radiusBottom, 0, s1 * radiusBottom);
            var t0 = P(c0 * radiusTop, height, s0 * radiusTop); var t1 = P(c1 * radiusTop, height, s1 * radiusTop);
            var sideColor = Shade(color, 0.85f + 0.15f * MathF.Abs(MathF.Cos((a0 + a1) / 2 - 0.8f)));
            if (radiusTop > 0) Quad(b0, t0, t1, b1, sideColor); else Triangle(b0, t0, b1, sideColor);
            if (radiusTop > 0) Triangle(P(0, height, 0), t1, t0, cap);
            if (radiusBottom > 0) Triangle(P(0, 0, 0), b0, b1, Shade(cap, 0.7f));
        }
        return this;
    }

    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, int sides, Color color, Vector3 euler = default) =>
        Cylinder(baseCenter, radius, 0, height, sides, color, euler);

    /// <summary>A low-poly sphere (or ellipsoid with a non-uniform scale).</summary>
    public MeshBuilder Sphere(Vector3 center, Vector3 radii, int rings, int segments, Color color)
    {
        Vector3 P(int r, int s)
        {
            float th = MathF.PI * r / rings, ph = MathF.Tau * s / segments;
            return center + new Vector3(MathF.Sin(th) * MathF.Cos(ph) * radii.X, MathF.Cos(th) * radii.Y, MathF.Sin(th) * MathF.Sin(ph) * radii.Z);
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                var a = P(r, s); var b = P(r + 1, s); var c = P(r + 1, s + 1); var d = P(r, s + 1);
                if (r != 0) Triangle(a, d, b, color);
                if (r != rings - 1) Triangle(b, d, c, color);
            }
        return this;
    }

    public MeshBuilder Sphere(Vector3 center, float radius, int rings, int segments, Color color) =>
        Sphere(center, new Vector3(radius), rings, segments, color);

    /// <summary>Adds another builder's triangles, moved by a matrix.</summary>
    public MeshBuilder Append(MeshBuilder other, Matrix4x4 m)
    {
        for (int i = 0; i < other._idx.Count; i += 3)
        {
            int a = other._idx[i], b = other._idx[i + 1], c = other._idx[i + 2];
            var col = Color.FromBytes(other._col[a * 4], other._col[a * 4 + 1], other._col[a * 4 + 2], other._col[a * 4 + 3]);
            Triangle(Vector3.Transform(other._pos[a], m), Vector3.Transform(other._pos[b], m), Vector3.Transform(other._pos[c], m), col);
        }
        return this;
    }

    public Mesh Build(string name) => new(name, _pos.ToArray(), _nrm.ToArray(), _col.ToArray(), _idx.ToArray());

    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
