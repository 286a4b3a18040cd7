/*
 * Builds the sea set pieces in code and registers a factory for them under resource paths.
 * Register ties a path to a lambda; when the lambda runs, it builds a mesh through Island or Ship
 * and hands it to Town.Static for a fixed island or to Vehicles.Mover for the moving ship. The
 * mesh methods only append coloured shapes to a builder, in local units with y = 0 at road height.
 * Their heights hang on the shared water level, so hulls and shores reach below the surface.
 */
using System.Numerics;
using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>
/// Sea scenery. Islands "obj_sea_island0..1" (a palm island about 3.4 across, a rock with a
/// little hut about 2.8 across) rise from the water line (y = -0.25) around their origin; one
/// static renderer each. The ship "obj_sea_ship0", a ferry 3.2 long and 1.3 wide, sits in the
/// water with its deck near y = 0.3 and is a crossing mover like the cars (see <see cref="Vehicles"/>).
/// </summary>
static class Sea
{
    /// <summary>
    /// Must equal the water height in Tiles.SeaGround, which keeps its own constant; if one moves
    /// alone, islands and ship float or sink.
    /// </summary>
    const float Water = -0.25f;

    public static void Register()
    {
        // The copy k is needed because the lambda runs later and a for loop has one shared i.
        // Capturing i would leave both factories with 2.
        for (int i = 0; i < 2; i++) { int k = i; Resources.Register(Paths.SeaIsland + k, s => Town.Static(s, Paths.SeaIsland + k, Island(k))); }
        // The size is typed in, not measured from the mesh, so reshaping the hull does not change
        // it.
        Resources.Register(Paths.SeaShip, s => Vehicles.Mover(s, Paths.SeaShip, Ship(), new Vector2(3.2f, 1.3f), Water, 1.6f));
    }

    public static Mesh Island(int kind) => Mesh("sea_island" + kind, b =>
    {
        if (kind == 0)
        {
            // Lifted 0.01 above the water so the two flat surfaces do not flicker through each
            // other.
            b.Disc(new Vector3(0, Water + 0.01f, 0), new Vector2(1.9f, 1.6f), 10, C("#9BE3F5"));          // shallow water
            b.Cylinder(new Vector3(0, Water - 0.2f, 0), 1.6f, 1.35f, 0.35f, 10, C("#F5DC9A"), default, C("#FBE7AE"));
            b.Sphere(new Vector3(0.3f, 0.05f, 0.1f), new Vector3(0.9f, 0.25f, 0.8f), 2, 8, C("#FBE7AE"));
            // Palm: a leaning trunk of segments and a crown of leaves.
            var top = new Vector3(-0.55f, 1.55f, 0);
            for (int i = 0; i < 5; i++)
            {
                float t0 = i / 5f;
                var p = new Vector3(-0.55f * t0 * t0 + 0.2f, 0.1f + 1.45f * t0, 0);
                // Segments are 0.32 long but start only 0.29 apart in height, so they overlap and
                // hide the joints. The tilt grows from 8 to 28 degrees to follow the quadratic
                // bend in p.
                b.Cylinder(p, 0.1f - i * 0.01f, 0.09f - i * 0.01f, 0.32f, 6, (i & 1) == 0 ? C("#A97B4F") : C("#946A42"), new Vector3(0, 0, 8 + i * 5));
            }
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.Tau / 6;
                // 57.3 turns radians into degrees. The yaw is negative because a positive one
                // swings +x toward -z, while the leaf's offset goes toward +z.
                b.Box(top + new Vector3(MathF.Cos(a) * 0.42f, -0.08f, MathF.Sin(a) * 0.42f), new Vector3(0.85f, 0.05f, 0.26f), i % 2 == 0 ? C("#3FB24F") : C("#55C75C"), new Vector3(0, -a * 57.3f, -20));
            }
            b.Sphere(top + new Vector3(0.05f, -0.12f, 0.05f), 0.09f, 2, 5, C("#6B4A2A"));
            b.Sphere(new Vector3(0.8f, 0.05f, -0.5f), new Vector3(0.3f, 0.22f, 0.26f), 2, 6, C("#9C9A94"));
            // A beach ball.
            b.Sphere(new Vector3(0.55f, 0.18f, 0.55f), 0.13f, 3, 6, C("#FF5A5A"));
        }
        else
        {
            b.Disc(new Vector3(0, Water + 0.01f, 0), new Vector2(1.6f, 1.4f), 10, C("#9BE3F5"));
            b.Sphere(new Vector3(0, Water, 0), new Vector3(1.35f, 0.8f, 1.15f), 3, 8, C("#8D9AA3"));
            b.Sphere(new Vector3(0.5f, Water, 0.4f), new Vector3(0.7f, 0.55f, 0.6f), 3, 7, C("#A3AFB7"));
            b.Sphere(new Vector3(-0.1f, 0.42f, -0.1f), new Vector3(0.9f, 0.2f, 0.75f), 2, 8, C("#6CC45A"));
            // A fisherman's hut.
            BoxAt(b, -0.45f, 0.35f, 0.45f, 1.05f, -0.45f, 0.25f, C("#E8C28F"));
            // The top keeps its full x length and 5% of its z width, which makes a ridge along x.
            // The base overhangs the walls by 0.1.
            b.Taper(new Vector3(-0.05f, 1.05f, -0.1f), new Vector3(1.0f, 0, 0.9f), 0.45f, new Vector2(1, 0.05f), C("#D8553F"));
            BoxAt(b, -0.15f, 0.1f, 0.45f, 0.85f, 0.25f, 0.27f, C("#8B5533"));
            b.Cylinder(new Vector3(0.75f, 0.3f, -0.3f), 0.04f, 0.04f, 0.7f, 5, C("#FFFFFF"));
            b.Box(new Vector3(0.9f, 0.85f, -0.3f), new Vector3(0.3f, 0.2f, 0.02f), C("#FF5A4E"));   // a flag
        }
    });

    public static Mesh Ship() => Mesh("sea_ship0", b =>
    {
        var hull = C("#FFFFFF"); var red = C("#E8473E"); var navy = C("#2D4A7A");
        b.Disc(new Vector3(0, Water + 0.01f, 0), new Vector2(1.9f, 0.9f), 10, C("#DDF6FF"));          // foam
        // Hull with a pointed bow toward +x.
        Span<Vector3> c = stackalloc Vector3[8];
        c[0] = new(-1.5f, Water - 0.2f, -0.5f); c[1] = new(1.2f, Water - 0.2f, -0.35f); c[2] = new(1.2f, Water - 0.2f, 0.35f); c[3] = new(-1.5f, Water - 0.2f, 0.5f);
        c[4] = new(-1.6f, 0.3f, -0.65f); c[5] = new(1.3f, 0.3f, -0.6f); c[6] = new(1.3f, 0.3f, 0.6f); c[7] = new(-1.6f, 0.3f, 0.65f);
        b.Block(c, navy, hull);
        // The bow's rear corners repeat the hull's front corners exactly, so the blocks join
        // without a gap; change both together.
        c[0] = new(1.2f, Water - 0.2f, -0.35f); c[1] = new(1.75f, 0.05f, -0.02f); c[2] = new(1.75f, 0.05f, 0.02f); c[3] = new(1.2f, Water - 0.2f, 0.35f);
        c[4] = new(1.3f, 0.3f, -0.6f); c[5] = new(1.85f, 0.35f, -0.02f); c[6] = new(1.85f, 0.35f, 0.02f); c[7] = new(1.3f, 0.3f, 0.6f);
        b.Block(c, navy, hull);
        BoxAt(b, -1.62f, 1.32f, 0.08f, 0.18f, -0.66f, 0.66f, red);
        // Cabin, bridge and funnel.
        BoxAt(b, -1.2f, 0.6f, 0.3f, 0.85f, -0.45f, 0.45f, hull);
        for (int i = 0; i < 5; i++)
        {
            b.Box(new Vector3(-1.0f + i * 0.34f, 0.6f, -0.46f), new Vector3(0.18f, 0.16f, 0.02f), C("#4FA3E0"));
            b.Box(new Vector3(-1.0f + i * 0.34f, 0.6f, 0.46f), new Vector3(0.18f, 0.16f, 0.02f), C("#4FA3E0"));
        }
        BoxAt(b, -0.2f, 0.45f, 0.85f, 1.2f, -0.35f, 0.35f, hull);
        // Only the front shows: it stands 0.01 ahead of the bridge wall at x = 0.45, and the rest
        // lies inside.
        BoxAt(b, 0.3f, 0.46f, 0.95f, 1.12f, -0.3f, 0.3f, C("#4FA3E0"));
        b.Cylinder(new Vector3(-0.75f, 0.85f, 0), 0.18f, 0.16f, 0.6f, 8, red, default, C("#2B2D33"));
        BoxAt(b, -0.94f, -0.56f, 1.28f, 1.36f, -0.19f, 0.19f, C("#FFFFFF"));
        // Life rings.
        b.Cylinder(new Vector3(0.85f, 0.4f, -0.62f), 0.12f, 0.12f, 0.04f, 8, C("#FF8A3D"), new Vector3(90, 0, 0));
        // Turned by 90 about x, the cylinder grows toward +z from its base. Starting at 0.58 here
        // and at -0.62 opposite therefore gives mirrored rings, both ending 0.62 from the centre
        // line.
        b.Cylinder(new Vector3(0.85f, 0.4f, 0.58f), 0.12f, 0.12f, 0.04f, 8, C("#FF8A3D"), new Vector3(90, 0, 0));
    });
}
