/*
 * Registers three plant templates and builds the mesh for each. Register ties each path to a
 * factory, and when that factory runs, Town.Static gets the mesh that Plant assembled for that
 * kind. Plant stacks simple solids around the origin with y = 0 as the ground, letting
 * neighbouring pieces overlap so that no joint shows.
 */
using System.Numerics;
using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>Desert plants "obj_desert_tree0..2" (a saguaro, a flowering barrel cactus, a dry bush
/// with a rock), each standing on its origin within 1.2 across; one static renderer each.
/// The desert vehicles are in <see cref="Vehicles"/>.</summary>
static class Desert
{
    public static void Register()
    {
        // The copy k is needed because a for loop has one shared i. A factory that captured i and
        // ran after the loop would see 3, giving a wrong path and the default plant.
        for (int i = 0; i < 3; i++) { int k = i; Resources.Register(Paths.DesertTree + k, s => Town.Static(s, Paths.DesertTree + k, Plant(k))); }
    }

    static readonly Color Cactus = C("#4FA84A"), CactusLight = C("#66BE5A");

    public static Mesh Plant(int kind) => Mesh("desert_tree" + kind, b =>
    {
        switch (kind)
        {
            case 0:
                Blob(b, 0.15f, 0.05f, 0.4f, 0.35f);
                b.Cylinder(Vector3.Zero, 0.16f, 0.15f, 1.35f, 7, Cactus, default, CactusLight);
                b.Sphere(new Vector3(0, 1.35f, 0), new Vector3(0.15f, 0.1f, 0.15f), 2, 7, CactusLight);
                // Two arms, bent upward.
                b.Cylinder(new Vector3(0.1f, 0.55f, 0), 0.08f, 0.08f, 0.32f, 6, Cactus, new Vector3(0, 0, -90));
                // The level part of the arm runs from x = 0.1 to 0.42, and this upright starts at
                // x = 0.38, slightly lower, so the elbow is closed by overlap. The other arm does
                // the same.
                b.Cylinder(new Vector3(0.38f, 0.52f, 0), 0.08f, 0.08f, 0.45f, 6, Cactus, default, CactusLight);
                b.Cylinder(new Vector3(-0.1f, 0.8f, 0), 0.07f, 0.07f, 0.28f, 6, Cactus, new Vector3(0, 0, 90));
                b.Cylinder(new Vector3(-0.34f, 0.77f, 0), 0.07f, 0.07f, 0.35f, 6, Cactus, default, CactusLight);
                break;
            case 1:
                Blob(b, 0.1f, 0.05f, 0.42f, 0.38f);
                b.Sphere(new Vector3(0, 0.3f, 0), new Vector3(0.33f, 0.34f, 0.33f), 4, 8, Cactus);
                b.Sphere(new Vector3(0.38f, 0.16f, 0.12f), new Vector3(0.17f, 0.17f, 0.17f), 3, 7, CactusLight);
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5;
                    // The petals sit 72 degrees apart, just above the barrel's top at 0.3 + 0.34 =
                    // 0.64. Multiplying by 57.3 turns radians into the degrees that the rotation
                    // takes.
                    b.Box(new Vector3(MathF.Cos(a) * 0.08f, 0.66f, MathF.Sin(a) * 0.08f), new Vector3(0.1f, 0.05f, 0.1f), C("#FF5FA2"), new Vector3(0, -a * 57.3f, 0));
                }
                b.Box(new Vector3(0, 0.69f, 0), new Vector3(0.06f, 0.05f, 0.06f), C("#FFE04D"));
                break;
            // Kind 2 lands here, and so would any other number.
            default:
                Blob(b, 0.1f, 0.05f, 0.55f, 0.42f, 0.18f);
                b.Sphere(new Vector3(0.25f, 0.12f, 0.1f), new Vector3(0.3f, 0.2f, 0.25f), 2, 6, C("#B28A66"));
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.Tau / 6 + 0.3f;
                    // Both tilts follow the twig's own direction from the middle, so it leans
                    // outward: at angle 0 it would stand on the +x side and lean 35 degrees toward
                    // +x.
                    b.Box(new Vector3(-0.15f + MathF.Cos(a) * 0.14f, 0.2f, MathF.Sin(a) * 0.14f), new Vector3(0.04f, 0.42f, 0.04f), C("#A07845"), new Vector3(MathF.Sin(a) * 35, 0, -MathF.Cos(a) * 35));
                }
                b.Sphere(new Vector3(-0.15f, 0.33f, 0), new Vector3(0.3f, 0.2f, 0.3f), 2, 6, C("#C9A56B"));
                break;
        }
    });
}
