using System.Numerics;
using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>
/// "Models/HomeYard": the street behind the start line, where Mom comes out of the family home.
/// The road goes on from z = -3.2 (the back edge of row 0) down to z = -48, so the ready screen's
/// camera and Mom's start (z -10 to -28) stand on ground; one static renderer.
/// </summary>
static class Home
{
    public const string Path = "Models/HomeYard";
    const float W = WorldContent.GroundHalfWidth, R = WorldContent.RoadHalfWidth, Z0 = -48f, Z1 = -3.2f;

    public static void Register() => Resources.Register(Path, s => Town.Static(s, Path, Yard()));

    public static Mesh Yard() => Mesh("homeyard", b =>
    {
        Color grass = C("#86D85A"), grassDark = C("#79CC50"), asphalt = C("#5E6672"), kerb = C("#E4DED3");
        BoxAt(b, -W, W, -0.4f, -0.002f, Z0, Z1, C("#6FB548"));
        // Lawn in the same 1.6 checker as the road tiles, so the seam at row 0 does not show.
        for (float z = Z1 - 1.6f; z >= Z0 - 0.01f; z -= 1.6f)
            for (int ci = -10; ci <= 10; ci++)
            {
                float xa = MathF.Max(-W, ci * 1.6f - 0.8f), xb = MathF.Min(W, ci * 1.6f + 0.8f);
                if (xb <= R + 0.3f && xa >= -R - 0.3f) continue;
                if (xa < R + 0.3f && xb > -R - 0.3f) { if (xa < -R - 0.3f) xb = -R - 0.3f; else xa = R + 0.3f; }
                int zi = (int)MathF.Round(-z / 1.6f);
                Flat(b, xa, xb, z, z + 1.6f, 0, ((ci + zi) & 1) == 0 ? grass : grassDark);
            }
        Flat(b, -R, R, Z0, Z1, 0.02f, asphalt);
        foreach (float side in new[] { -1f, 1f })
        {
            float xa = side < 0 ? -R - 0.3f : R, xb = side < 0 ? -R : R + 0.3f;
            BoxAt(b, xa, xb, 0, 0.07f, Z0, Z1, kerb, C("#F2EEE6"));
        }
        for (float dz = -4.8f; dz > Z0; dz -= 3.2f) Flat(b, -0.06f, 0.06f, dz - 0.6f, dz + 0.6f, 0.03f, C("#FFFFFF"));

        // The family home on the left, its door on the road, a path and a picket fence; the
        // neighbours' houses further back and across.
        b.Append(Town.House(1), Matrix4x4.CreateScale(1.25f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(-4.6f, 0.101f, -9f));
        Flat(b, -2.9f, -R - 0.3f, -9.45f, -8.55f, 0.025f, C("#D9C9A8"));
        foreach (var (z0, z1) in new[] { (-12.6f, -9.45f), (-8.55f, -5.4f) })
        {
            for (float z = z0; z <= z1 + 0.01f; z += 0.4f) BoxAt(b, -1.72f, -1.62f, 0, 0.45f, z - 0.05f, z + 0.05f, C("#FFFFFF"));
            BoxAt(b, -1.72f, -1.62f, 0.28f, 0.34f, z0, z1, C("#FFFFFF"));
        }
        // Mailbox by the path.
        BoxAt(b, -1.95f, -1.89f, 0, 0.55f, -7.9f, -7.84f, C("#7A5A3A"));
        BoxAt(b, -2.05f, -1.79f, 0.55f, 0.75f, -8.0f, -7.7f, C("#3D7BE0"));
        b.Append(Town.House(0), Matrix4x4.CreateRotationY(-MathF.PI / 2) * Matrix4x4.CreateTranslation(5.5f, 0.101f, -12f));
        b.Append(Town.House(2), Matrix4x4.CreateRotationY(-MathF.PI / 2) * Matrix4x4.CreateTranslation(5.5f, 0.101f, -22f));
        b.Append(Town.House(0), Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(-5.5f, 0.101f, -26f));
        foreach (var (x, z, k) in new[] { (-2.6f, -14.4f, 0), (2.4f, -6.4f, 3), (3.2f, -17.5f, 1), (-2.8f, -20.8f, 2), (2.6f, -28f, 0), (-3f, -31f, 1) })
            b.Append(Town.Tree(k), Matrix4x4.CreateTranslation(x, 0, z));
    });
}
