/*
 * Registers factories for clouds and flying craft and builds their meshes from simple coloured
 * shapes. A cloud factory makes a root object, shows the mesh on it and attaches the cloud logic,
 * while a plane factory leaves the object to Vehicles.Mover and supplies only mesh and size. The
 * kind number links path, mesh name, shape and size, so these must stay in step. Craft are
 * modelled with the nose toward +x, which is why body cylinders are turned by -90 about z.
 */
using System.Numerics;
using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>
/// Sky scenery. Clouds "obj_sky_cloud0..1" are about 3 across at scale 1 (the cloud logic scales
/// them 0.3 to 1.2), one renderer on the root plus "CCloudsManager". Planes "obj_sky_plane0..2"
/// (a propeller plane, a jet, a blimp) fly at road height facing +x and are crossing movers like
/// the cars (see <see cref="Vehicles"/>).
/// </summary>
static class Sky
{
    public static void Register()
    {
        for (int i = 0; i < 2; i++)
        {
            // A fresh copy per pass, since the factory reads it later, when the loop's own i has
            // already reached 2.
            int k = i;
            Resources.Register(Paths.SkyCloud + k, s =>
            {
                var root = Root(s, Paths.SkyCloud + k);
                Show(root, Cloud(k));
                Logic.Attach(root, Logic.Clouds);
                return root;
            });
        }
        // Indexed by plane kind inside the factory, so a new kind without an entry here fails when
        // it is created, not when it is registered. The numbers are not mesh extents: the
        // propeller plane's wing spans 2.1 and the jet's 2.5, both against 1.6 here.
        Vector2[] sizes = [new(2.0f, 1.6f), new(2.6f, 1.6f), new(3.0f, 1.2f)];
        for (int i = 0; i < 3; i++) { int k = i; Resources.Register(Paths.SkyPlane + k, s => Vehicles.Mover(s, Paths.SkyPlane + k, Plane(k), sizes[k])); }
    }

    public static Mesh Cloud(int kind) => Mesh("sky_cloud" + kind, b =>
    {
        var white = C("#FFFFFF"); var soft = C("#F1F6FF");
        if (kind == 0)
        {
            // The lobes overlap so they read as one body: the outer two reach x = -1.47 and 1.48,
            // about 2.95 across.
            b.Sphere(new Vector3(0, 0, 0), new Vector3(0.95f, 0.6f, 0.7f), 3, 8, white);
            b.Sphere(new Vector3(-0.85f, -0.12f, 0.1f), new Vector3(0.62f, 0.45f, 0.55f), 3, 7, soft);
            b.Sphere(new Vector3(0.9f, -0.15f, -0.05f), new Vector3(0.58f, 0.42f, 0.5f), 3, 7, soft);
            b.Sphere(new Vector3(0.2f, 0.4f, 0.05f), new Vector3(0.55f, 0.45f, 0.5f), 3, 7, white);
        }
        else
        {
            for (int i = 0; i < 5; i++)
            {
                float x = -1.3f + i * 0.65f;
                // Centres are 0.65 apart with a radius of 0.55, so neighbours merge. Odd puffs are
                // taller (0.44 against 0.32), and a Hash value from 0 to 1 shifts z by -0.2 to
                // 0.2.
                b.Sphere(new Vector3(x, 0.1f * MathF.Sin(i * 1.7f), (Hash(i, 9) - 0.5f) * 0.4f), new Vector3(0.55f, 0.32f + 0.12f * (i % 2), 0.5f), 3, 7, i % 2 == 0 ? white : soft);
            }
        }
    });

    static readonly Color Glass = C("#9FDCFF");

    public static Mesh Plane(int kind) => Mesh("sky_plane" + kind, b =>
    {
        switch (kind)
        {
            case 0: // propeller plane
            {
                var body = C("#FFD23F"); var wing = C("#FF5A4E");
                b.Cylinder(new Vector3(-0.9f, 0.55f, 0), 0.12f, 0.24f, 1.3f, 8, body, new Vector3(0, 0, -90));
                // Starts at x = 0.4, where the rear part ends (-0.9 + 1.3), with the same radius
                // of 0.24, so the seam is closed. It ends at 0.85, inside the thickness of the
                // propeller blades.
                b.Cylinder(new Vector3(0.4f, 0.55f, 0), 0.24f, 0.16f, 0.45f, 8, body, new Vector3(0, 0, -90), C("#E0E0E0"));
                b.Box(new Vector3(0.86f, 0.55f, 0), new Vector3(0.04f, 0.7f, 0.1f), C("#3B3F46"), new Vector3(0, 0, 0));
                b.Box(new Vector3(0.86f, 0.55f, 0), new Vector3(0.04f, 0.1f, 0.7f), C("#3B3F46"));
                b.Box(new Vector3(0.1f, 0.5f, 0), new Vector3(0.55f, 0.06f, 2.1f), wing);
                b.Box(new Vector3(-0.85f, 0.62f, 0), new Vector3(0.3f, 0.04f, 0.8f), wing);
                b.Taper(new Vector3(-0.85f, 0.62f, 0), new Vector3(0.4f, 0, 0.05f), 0.35f, new Vector2(0.5f, 1), wing, new Vector2(-0.08f, 0));
                b.Sphere(new Vector3(0.0f, 0.78f, 0), new Vector3(0.22f, 0.13f, 0.14f), 2, 6, Glass);
                break;
            }
            case 1: // jet
            {
                var body = C("#F7F9FC"); var blue = C("#2F7DE1");
                b.Cylinder(new Vector3(-1.2f, 0.55f, 0), 0.14f, 0.26f, 0.6f, 8, body, new Vector3(0, 0, -90));
                // The three body parts share radius 0.26 at x = -0.6 and x = 0.7; changing a
                // length means moving the part in front of it.
                b.Cylinder(new Vector3(-0.6f, 0.55f, 0), 0.26f, 0.26f, 1.3f, 8, body, new Vector3(0, 0, -90));
                b.Cylinder(new Vector3(0.7f, 0.55f, 0), 0.26f, 0.02f, 0.55f, 8, body, new Vector3(0, 0, -90));
                b.Box(new Vector3(0.0f, 0.47f, 0), new Vector3(1.35f, 0.05f, 0.1f), blue);
                BoxAt(b, -0.2f, 0.4f, 0.58f, 0.66f, -0.265f, 0.265f, Glass);
                // Swept wings and tail.
                Span<Vector3> c = stackalloc Vector3[8];
                foreach (float side in new[] { -1f, 1f })
                {
                    // The wing root at 0.2 lies inside the body's radius of 0.26, so no gap shows
                    // where they meet.
                    float z0 = side * 0.2f, z1 = side * 1.25f;
                    // Root chord at the body, tip swept back.
                    Vector3 rf = new(0.4f, 0.45f, z0), rb = new(-0.35f, 0.45f, z0), tf = new(-0.3f, 0.45f, z1), tb = new(-0.6f, 0.45f, z1);
                    var up = new Vector3(0, 0.06f, 0);
                    // Mirroring z alone would reverse the direction in which the corners run round
                    // and turn the faces inside out. Both cases therefore list them alike: low x
                    // and low z first, then high x, then high z.
                    if (side < 0) { c[0] = tb; c[1] = tf; c[2] = rf; c[3] = rb; }
                    else { c[0] = rb; c[1] = rf; c[2] = tf; c[3] = tb; }
                    // The upper four corners must follow the order of the lower four, each
                    // directly above its partner.
                    for (int i = 0; i < 4; i++) c[i + 4] = c[i] + up;
                    b.Block(c, blue);
                    b.Cylinder(new Vector3(0.1f, 0.33f, side * 0.6f), 0.09f, 0.09f, 0.45f, 7, C("#B8C2CF"), new Vector3(0, 0, -90), C("#3B3F46"));
                }
                b.Taper(new Vector3(-1.1f, 0.65f, 0), new Vector3(0.45f, 0, 0.05f), 0.5f, new Vector2(0.5f, 1), blue, new Vector2(-0.15f, 0));
                b.Box(new Vector3(-1.15f, 0.62f, 0), new Vector3(0.3f, 0.04f, 0.9f), blue);
                break;
            }
            // Also takes any kind other than 0 and 1.
            default: // blimp
            {
                var env = C("#B48CFF");
                b.Sphere(new Vector3(0, 0.75f, 0), new Vector3(1.45f, 0.52f, 0.52f), 4, 10, env);
                // At 1.07 wide, the band stands 0.015 out from the envelope (2 × 0.52 = 1.04) on
                // either side.
                b.Box(new Vector3(0.2f, 0.76f, 0), new Vector3(1.6f, 0.12f, 1.07f), C("#FFE04D"));
                // Four tail fins, a quarter turn apart.
                for (int f = 0; f < 4; f++)
                    b.Taper(new Vector3(-1.25f, 0.75f, 0), new Vector3(0.5f, 0, 0.04f), 0.45f, new Vector2(0.4f, 1), C("#FF6FA8"), new Vector2(-0.12f, 0), null, new Vector3(f * 90, 0, 0));
                // The top at 0.25 reaches into the envelope, whose lowest point is 0.75 - 0.52 =
                // 0.23, so the cabin does not hang loose.
                BoxAt(b, -0.3f, 0.4f, 0.05f, 0.25f, -0.18f, 0.18f, C("#FFFFFF"));
                BoxAt(b, -0.2f, 0.3f, 0.12f, 0.2f, -0.19f, 0.19f, Glass);
                b.Box(new Vector3(-0.4f, 0.15f, 0), new Vector3(0.03f, 0.3f, 0.05f), C("#3B3F46"));
                break;
            }
        }
    });
}
