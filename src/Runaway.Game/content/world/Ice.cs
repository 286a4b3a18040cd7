using System.Numerics;
using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>Snow trees "obj_ice_tree0..1": small on purpose (about 0.5 tall, 0.45 across), since
/// the road builder scales them by 3 to 5. One static renderer each. Snow vehicles are
/// "veh_car3..5" in <see cref="Vehicles"/>.</summary>
static class Ice
{
    public static void Register()
    {
        for (int i = 0; i < 2; i++) { int k = i; Resources.Register(Paths.IceTree + k, s => Town.Static(s, Paths.IceTree + k, Tree(k))); }
    }

    static readonly Color Snow = C("#FFFFFF");

    public static Mesh Tree(int kind) => Mesh("ice_tree" + kind, b =>
    {
        if (kind == 0)
        {
            // Snowy fir: green tiers with white caps.
            Blob(b, 0.04f, 0.02f, 0.2f, 0.18f, 0.18f);
            b.Cylinder(Vector3.Zero, 0.025f, 0.02f, 0.08f, 6, C("#7A5230"));
            for (int i = 0; i < 3; i++)
            {
                float y = 0.06f + i * 0.13f, r = 0.21f - i * 0.05f;
                b.Cone(new Vector3(0, y, 0), r, 0.19f, 7, C("#2F8F63"));
                b.Cone(new Vector3(0, y + 0.09f, 0), r * 0.6f, 0.11f, 7, Snow);
            }
        }
        else
        {
            // Frosted birch: white trunk, pale blue crown with snow on top.
            Blob(b, 0.04f, 0.02f, 0.2f, 0.18f, 0.18f);
            b.Cylinder(Vector3.Zero, 0.025f, 0.018f, 0.22f, 6, C("#F0EDE6"));
            b.Box(new Vector3(0, 0.1f, 0.02f), new Vector3(0.052f, 0.015f, 0.01f), C("#3B3B3B"));
            b.Sphere(new Vector3(0, 0.3f, 0), new Vector3(0.19f, 0.16f, 0.19f), 3, 7, C("#A9D8F2"));
            b.Sphere(new Vector3(0.02f, 0.39f, 0), new Vector3(0.14f, 0.08f, 0.14f), 2, 7, Snow);
        }
    });
}
