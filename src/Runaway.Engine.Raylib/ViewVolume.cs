using System.Numerics;

namespace Runaway.Engine.Raylib;

/// <summary>
/// What the camera can see, in engine axes: the view frustum, cut at the far clip and, where the
/// fog is the sky's own colour, at the end of the fog (anything past it would draw as sky). A
/// mesh is tested by the sphere around its bounds, so nothing on screen is ever dropped.
/// </summary>
internal readonly struct ViewVolume
{
    readonly Vector3 _eye, _fwd, _up, _right;
    readonly float _near, _far, _tanH, _tanV, _secH, _secV;

    public ViewVolume(in CameraData cam, float aspect, float near, float far)
    {
        _eye = cam.Position;
        _fwd = Vector3.Normalize(cam.Forward);
        _up = Vector3.Normalize(cam.Up);
        _right = Vector3.Cross(_up, _fwd);
        _near = near;
        _far = far;
        bool fogHides = cam.FogEnd > cam.FogStart && Close(cam.FogColor, cam.Background);
        if (fogHides) _far = MathF.Min(_far, cam.FogEnd);
        _tanV = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        _tanH = _tanV * aspect;
        _secV = MathF.Sqrt(1 + _tanV * _tanV);
        _secH = MathF.Sqrt(1 + _tanH * _tanH);
    }

    static bool Close(in Color a, in Color b) =>
        MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f;

    /// <summary><paramref name="depth"/>: how far in front of the camera the mesh's centre is.</summary>
    public bool MaySee(Mesh mesh, in Matrix4x4 world, out float depth)
    {
        var localCentre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        float localRadius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f;
        var c = Vector3.Transform(localCentre, world);
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        float r = localRadius * scale + 0.01f;
        var d = c - _eye;
        float z = Vector3.Dot(d, _fwd);
        depth = z;
        if (z < _near - r || z > _far + r) return false;
        float x = MathF.Abs(Vector3.Dot(d, _right)), y = MathF.Abs(Vector3.Dot(d, _up));
        if (x - r * _secH > z * _tanH) return false;
        if (y - r * _secV > z * _tanV) return false;
        // A long, flat tile's sphere reaches far past its corners: above the top of the picture
        // it still touches the view. Its box, corner by corner, tells.
        return r < BoxTestRadius || BoxMaySee(mesh.BoundsMin, mesh.BoundsMax, world);
    }

    /// <summary>Meshes smaller than this go by their sphere alone.</summary>
    const float BoxTestRadius = 2f;

    /// <summary>False when all eight corners are beyond one side of the view.</summary>
    bool BoxMaySee(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        int left = 0, right = 0, top = 0, bottom = 0, near = 0, far = 0;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var d = Vector3.Transform(corner, world) - _eye;
            float z = Vector3.Dot(d, _fwd), x = Vector3.Dot(d, _right), y = Vector3.Dot(d, _up);
            if (x < -z * _tanH) left++;
            if (x > z * _tanH) right++;
            if (y < -z * _tanV) bottom++;
            if (y > z * _tanV) top++;
            if (z < _near) near++;
            if (z > _far) far++;
        }
        return left < 8 && right < 8 && top < 8 && bottom < 8 && near < 8 && far < 8;
    }
}
