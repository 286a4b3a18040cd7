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

    /// <summary>Empties the builder and keeps its room, for a builder used again and again.</summary>
    public void Clear() { _pos.Clear(); _nrm.Clear(); _col.Clear(); _idx.Clear(); }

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

    /// <summary>
    /// A six-sided solid from eight corners, laid out like a unit box: bottom face first
    /// (-x-z, +x-z, +x+z, -x+z), then the top face in the same order. Corners may coincide
    /// (a roof ridge, a wedge, a tapered trunk); faces that collapse are left out.
    /// </summary>
    public MeshBuilder Block(ReadOnlySpan<Vector3> c, Color color, Color? top = null)
    {
        if (c.Length != 8) throw new ArgumentException("a block needs eight corners", nameof(c));
        var t = top ?? color;
        var side = Shade(color, 0.92f);
        QuadIfAny(c[4], c[7], c[6], c[5], t);                        // top
        QuadIfAny(c[0], c[1], c[2], c[3], Shade(color, 0.7f));       // bottom
        QuadIfAny(c[3], c[2], c[6], c[7], color);                    // front (+z)
        QuadIfAny(c[1], c[0], c[4], c[5], color);                    // back (-z)
        QuadIfAny(c[2], c[1], c[5], c[6], side);                     // right (+x)
        QuadIfAny(c[0], c[3], c[7], c[4], side);                     // left (-x)
        return this;
    }

    /// <summary>A block whose top face is scaled about its centre and shifted: tapers, wedges, ridges.</summary>
    public MeshBuilder Taper(Vector3 baseCenter, Vector3 baseSize, float height, Vector2 topScale, Color color, Vector2 topShift = default, Color? top = null, Vector3 euler = default)
    {
        var m = Matrix4x4.CreateFromQuaternion(Transform.FromEuler(euler)) * Matrix4x4.CreateTranslation(baseCenter);
        float hx = baseSize.X * 0.5f, hz = baseSize.Z * 0.5f, tx = hx * topScale.X, tz = hz * topScale.Y;
        Span<Vector3> c = stackalloc Vector3[8];
        c[0] = new(-hx, 0, -hz); c[1] = new(hx, 0, -hz); c[2] = new(hx, 0, hz); c[3] = new(-hx, 0, hz);
        c[4] = new(-tx + topShift.X, height, -tz + topShift.Y); c[5] = new(tx + topShift.X, height, -tz + topShift.Y);
        c[6] = new(tx + topShift.X, height, tz + topShift.Y); c[7] = new(-tx + topShift.X, height, tz + topShift.Y);
        for (int i = 0; i < 8; i++) c[i] = Vector3.Transform(c[i], m);
        return Block(c, color, top);
    }

    /// <summary>A flat polygon facing up (+y) with its centre at <paramref name="center"/>: blob shadows, ponds, mats.</summary>
    public MeshBuilder Disc(Vector3 center, Vector2 radii, int sides, Color color, Vector3 euler = default)
    {
        var m = Matrix4x4.CreateFromQuaternion(Transform.FromEuler(euler)) * Matrix4x4.CreateTranslation(center);
        var o = Vector3.Transform(Vector3.Zero, m);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = Vector3.Transform(new Vector3(MathF.Cos(a0) * radii.X, 0, MathF.Sin(a0) * radii.Y), m);
            var p1 = Vector3.Transform(new Vector3(MathF.Cos(a1) * radii.X, 0, MathF.Sin(a1) * radii.Y), m);
            Triangle(o, p1, p0, color);
        }
        return this;
    }

    void QuadIfAny(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        // Split along the diagonal that keeps both halves when one edge has collapsed.
        bool abc = Vector3.Cross(b - a, c - a).LengthSquared() > 1e-12f, acd = Vector3.Cross(c - a, d - a).LengthSquared() > 1e-12f;
        if (abc && acd) { Triangle(a, b, c, color); Triangle(a, c, d, color); return; }
        bool abd = Vector3.Cross(b - a, d - a).LengthSquared() > 1e-12f, bcd = Vector3.Cross(c - b, d - b).LengthSquared() > 1e-12f;
        if (abd && bcd) { Triangle(a, b, d, color); Triangle(b, c, d, color); return; }
        if (abc) Triangle(a, b, c, color);
        else if (acd) Triangle(a, c, d, color);
        else if (abd) Triangle(a, b, d, color);
        else if (bcd) Triangle(b, c, d, color);
    }

    /// <summary>Adds a built mesh's triangles, moved by a matrix and tinted; a mirroring matrix keeps the faces outward.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 m, Color? tint = null)
    {
        bool mirror = m.GetDeterminant() < 0;
        var k = tint ?? Color.White;
        var idx = mesh.Indices; var pos = mesh.Positions; var col = mesh.Colors;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            var cl = col.Length >= (a + 1) * 4 ? Color.FromBytes(col[a * 4], col[a * 4 + 1], col[a * 4 + 2], col[a * 4 + 3]) : Color.White;
            var pa = Vector3.Transform(pos[a], m); var pb = Vector3.Transform(pos[b], m); var pc = Vector3.Transform(pos[c], m);
            if (mirror) (pb, pc) = (pc, pb);
            Triangle(pa, pb, pc, cl * k);
        }
        return this;
    }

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
