/*
 * Registers factories for stars, drifting decorations and space ships, and builds their meshes.
 * Stars carry mesh and logic on one root, while decorations put the mesh on a child so that root
 * and child can turn separately. Ships go through Vehicles.Mover like other crossing traffic. Star
 * draws with StarShape and Deco with Ring, two helpers that place flat faces by angle; there the
 * order of the corners decides which side is visible.
 */
using System.Numerics;
using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>
/// Space scenery.
/// <list type="bullet">
/// <item>Stars "obj_space_star0..2": flat, glowing (unlit) shapes facing up, about 36 across at
///   scale 1, since the star logic scales them (0.01..0.05, 1, 0.01..0.05) and places them at
///   y = -4.9 under the road. One renderer on the root, which the twinkle switches; root carries
///   "CStarManager".</item>
/// <item>Decorations "obj_space_deco0..2" (a ringed planet, a satellite, a cratered moon): the
///   root carries "CSpaceDecosManager" and takes the lean; its child "space_obj_deco" carries the
///   renderer and spins about y. About 3.6 across at scale 1.</item>
/// <item>Space ships "obj_space_ship0" (a saucer about 2.4 across, the slow kind) and
///   "obj_space_ship1" (a rocket 2.4 long): crossing movers like the cars (<see cref="Vehicles"/>).</item>
/// </list>
/// </summary>
static class Space
{
    public static void Register()
    {
        // One loop serves stars and decorations because both have three kinds; giving either a
        // fourth means splitting it.
        for (int i = 0; i < 3; i++)
        {
            int k = i;
            Resources.Register(Paths.SpaceStar + k, s =>
            {
                var root = Root(s, Paths.SpaceStar + k);
                Show(root, Star(k), material: UnlitWhite);
                Logic.Attach(root, Logic.Star);
                return root;
            });
            Resources.Register(Paths.SpaceDeco + k, s =>
            {
                var root = Root(s, Paths.SpaceDeco + k);
                // Spinning the child inside a leaning root keeps the spin axis tilted. On a single
                // object the two rotations would have to be combined.
                Show(Child(s, root, "space_obj_deco"), Deco(k));
                Logic.Attach(root, Logic.SpaceDeco);
                return root;
            });
        }
        // Passes its own values for the last two arguments, where the rocket below relies on
        // Mover's defaults.
        Resources.Register(Paths.SpaceShip + 0, s => Vehicles.Mover(s, Paths.SpaceShip + 0, Ship(0), new Vector2(2.4f, 2.2f), -0.2f, 1.4f));
        Resources.Register(Paths.SpaceShip + 1, s => Vehicles.Mover(s, Paths.SpaceShip + 1, Ship(1), new Vector2(2.4f, 1.0f)));
    }

    /// <summary>An up-facing star with <paramref name="points"/> points.</summary>
    static void StarShape(MeshBuilder b, int points, float outer, float inner, float y, Color c)
    {
        var o = new Vector3(0, y, 0);
        // Tips and notches alternate, so there are two triangles per point: 4 points give 8
        // triangles of 45 degrees. The even count also makes the last triangle end on the first
        // tip.
        int n = points * 2;
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n + MathF.PI / 2, a1 = MathF.Tau * (i + 1) / n + MathF.PI / 2;
            // Even steps run from tip to notch, odd ones from notch to tip, so the end of one
            // triangle is the start of the next.
            float r0 = (i & 1) == 0 ? outer : inner, r1 = (i & 1) == 0 ? inner : outer;
            var p0 = new Vector3(MathF.Cos(a0) * r0, y, MathF.Sin(a0) * r0);
            var p1 = new Vector3(MathF.Cos(a1) * r1, y, MathF.Sin(a1) * r1);
            // With p1 before p0 the face looks up; swapped, it would look down and be lost to a
            // camera above.
            b.Triangle(o, p1, p0, c);
        }
    }

    public static Mesh Star(int kind) => Mesh("space_star" + kind, b =>
    {
        switch (kind)
        {
            // The inner star sits 0.01 higher so the two do not share a plane. The star logic
            // leaves y at scale 1, so this gap survives while the width of 36 shrinks to between
            // 0.36 and 1.8.
            case 0: StarShape(b, 4, 18, 4, 0, C("#FFFFFF")); StarShape(b, 4, 9, 3, 0.01f, C("#FFF6C8")); break;
            case 1: StarShape(b, 5, 18, 8, 0, C("#FFD84A")); StarShape(b, 5, 10, 4.5f, 0.01f, C("#FFF0A0")); break;
            default: b.Disc(Vector3.Zero, new Vector2(14), 8, C("#8FD8FF")); b.Disc(new Vector3(0, 0.01f, 0), new Vector2(7), 8, C("#FFFFFF")); break;
        }
    });

    /// <summary>A flat ring seen from both sides.</summary>
    static void Ring(MeshBuilder b, Vector3 c, float r0, float r1, int sides, Color top, Color bottom)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            Vector3 P(float r, float a) => c + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            // The same four corners are added twice in opposite order, facing up here and down in
            // the next call, which also lets the two sides differ in colour.
            b.Quad(P(r0, a0), P(r0, a1), P(r1, a1), P(r1, a0), top);
            b.Quad(P(r0, a0), P(r1, a0), P(r1, a1), P(r0, a1), bottom);
        }
    }

    public static Mesh Deco(int kind) => Mesh("space_deco" + kind, b =>
    {
        switch (kind)
        {
            case 0: // ringed planet
                b.Sphere(Vector3.Zero, 1.0f, 6, 10, C("#FFAE5C"));
                // At y = 0.35 the planet's radius is about 0.94, so this flat ellipsoid of 1.02
                // shows as a raised band.
                b.Sphere(new Vector3(0, 0.35f, 0), new Vector3(1.02f, 0.12f, 1.02f), 2, 10, C("#FF8A3D"));
                // The inner radius leaves 0.3 clear of the planet; the outer one sets the full
                // width of 3.6.
                Ring(b, Vector3.Zero, 1.3f, 1.8f, 14, C("#FFE1A8"), C("#E8C58A"));
                break;
            case 1: // satellite
                BoxAt(b, -0.35f, 0.35f, -0.35f, 0.35f, -0.35f, 0.35f, C("#E8C04D"), C("#F4D36A"));
                foreach (float side in new[] { -1f, 1f })
                {
                    b.Box(new Vector3(side * 0.5f, 0, 0), new Vector3(0.3f, 0.05f, 0.05f), C("#B8C2CF"));
                    // The bounds are picked per side because BoxAt takes the minimum before the
                    // maximum; multiplying by side would swap them on the left.
                    BoxAt(b, side < 0 ? -1.75f : 0.65f, side < 0 ? -0.65f : 1.75f, -0.02f, 0.02f, -0.45f, 0.45f, C("#2F5FD0"), C("#3F7CF0"));
                    // Strips at 1.02 and 1.39 split the panel, which runs from 0.65 to 1.75, into
                    // three nearly equal cells. They rest on its top at y = 0.02.
                    for (int i = 1; i < 3; i++) b.Box(new Vector3(side * (0.65f + i * 0.37f), 0.025f, 0), new Vector3(0.03f, 0.01f, 0.9f), C("#C9D6FF"));
                }
                b.Cone(new Vector3(0, 0.35f, 0), 0.3f, 0.25f, 8, C("#F2F4F8"));
                // The mast starts inside the cone, which ends at y = 0.6, and its own top at 0.85
                // lies within the small sphere above.
                b.Cylinder(new Vector3(0, 0.5f, 0), 0.02f, 0.02f, 0.35f, 4, C("#B8C2CF"));
                b.Sphere(new Vector3(0, 0.87f, 0), 0.05f, 2, 4, C("#FF4A4A"));
                break;
            default: // cratered moon
                b.Sphere(Vector3.Zero, 0.95f, 5, 9, C("#C9CCD6"));
                for (int i = 0; i < 6; i++)
                {
                    // For Hash values from 0 to 1, th runs from 0.5 to 2.7 radians, which keeps
                    // craters away from both poles, while ph covers the full turn. Separate second
                    // arguments keep angle and size from following each other.
                    float th = 0.5f + Hash(i, 21) * 2.2f, ph = Hash(i, 22) * MathF.Tau;
                    var n = new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Sin(ph));
                    // The centre lies just under the surface (0.9 against 0.95), so a crater of
                    // radius 0.12 to 0.26 stands out by 0.07 to 0.21.
                    b.Sphere(n * 0.9f, 0.12f + Hash(i, 23) * 0.14f, 2, 6, C("#9EA3B2"));
                }
                break;
        }
    });

    public static Mesh Ship(int kind) => Mesh("space_ship" + kind, b =>
    {
        if (kind == 0)
        {
            // Saucer with a glass dome and a ring of lights; the little pilot waves from inside.
            b.Cylinder(new Vector3(0, 0.25f, 0), 0.5f, 1.15f, 0.22f, 12, C("#B7C3D6"), default, C("#DCE4F0"));
            // Begins where the lower hull ends, at 0.25 + 0.22 = 0.47 with radius 1.15, forming a
            // sharp rim.
            b.Cylinder(new Vector3(0, 0.47f, 0), 1.15f, 0.6f, 0.2f, 12, C("#DCE4F0"));
            b.Sphere(new Vector3(0, 0.67f, 0), new Vector3(0.5f, 0.42f, 0.5f), 3, 10, C("#8FF0C8"));
            b.Sphere(new Vector3(0, 0.72f, 0), 0.2f, 3, 6, C("#5ED35A"));
            Color[] lights = [C("#FF5A5A"), C("#FFE04D"), C("#4DB6FF")];
            for (int i = 0; i < 10; i++)
            {
                float a = MathF.Tau * i / 10;
                // Centred on the rim's height and slightly inside its radius, so the lamps are
                // half sunk into the hull.
                b.Box(new Vector3(MathF.Cos(a) * 1.1f, 0.47f, MathF.Sin(a) * 1.1f), new Vector3(0.12f, 0.08f, 0.12f), lights[i % 3]);
            }
            b.Cylinder(new Vector3(0, 0.1f, 0), 0.25f, 0.4f, 0.15f, 10, C("#7BF5FF"));
        }
        else
        {
            var white = C("#F4F6FA"); var red = C("#FF4F4F");
            b.Cylinder(new Vector3(-0.9f, 0.55f, 0), 0.26f, 0.28f, 1.3f, 10, white, new Vector3(0, 0, -90), white);
            // Takes over at the body's front end (-0.9 + 1.3 = 0.4) with the same radius of 0.28.
            b.Cone(new Vector3(0.4f, 0.55f, 0), 0.28f, 0.65f, 10, red, new Vector3(0, 0, -90));
            b.Cylinder(new Vector3(-0.3f, 0.55f, -0.285f), 0.12f, 0.12f, 0.03f, 8, C("#4DB6FF"), new Vector3(90, 0, 0));
            foreach (float a in new[] { 0f, 120f, 240f })
            {
                var e = new Vector3(a, 0, 0);
                var m = Matrix4x4.CreateFromQuaternion(Transform.FromEuler(e));
                // The offset is turned by the same angles as the fin, so the fin keeps pointing
                // away from the body axis: at 120 degrees it becomes about (0, -0.15, 0.26). The
                // inner edge lies 0.16 from the axis, well inside the body.
                var off = Vector3.Transform(new Vector3(0, 0.3f, 0), m);
                b.Box(new Vector3(-0.8f, 0.55f, 0) + off, new Vector3(0.45f, 0.28f, 0.04f), red, e);
            }
            // Exhaust flame.
            b.Cone(new Vector3(-0.9f, 0.55f, 0), 0.2f, 0.55f, 8, C("#FFB13B"), new Vector3(0, 0, 90));
            // A turn of +90 about z aims the flame at -x, opposite to the nose cone's -90.
            b.Cone(new Vector3(-0.9f, 0.55f, 0), 0.12f, 0.35f, 8, C("#FFF0A0"), new Vector3(0, 0, 90));
        }
    });
}
