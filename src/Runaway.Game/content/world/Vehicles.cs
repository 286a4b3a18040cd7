/*
 * Builds the road-crossing movers as templates: a body mesh, two colliders and the traffic
 * component. Register stores one factory per resource path; when a factory runs, it takes a mesh
 * from CarMesh or DesertMesh and hands it to Mover with the footprint at the same index. Kind
 * number, switch case and size entry therefore have to stay in step. The builders under those two
 * methods draw in local space, front toward +x and ground at y = 0, and share Wheel, Wheels and
 * Lights. Kit keeps each finished mesh by name, so later instances reuse it.
 */
using System.Numerics;
using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>
/// Everything that crosses the road: town cars "veh_car0..2", snow vehicles "veh_car3..5",
/// desert vehicles "obj_desert_car0..2", the ship, planes and space ships (their meshes live in
/// Sea, Sky and Space). Every one of them:
/// <list type="bullet">
/// <item>faces local +x (its direction of travel; the traffic turns it (0, 180, 0) for -x);</item>
/// <item>is one renderer on its child "Body", plus "CCarsManager" on the root;</item>
/// <item>has a child "ColSide" (tag "ColSide"), a solid box over its flanks, and a child
///   "ColFront" (tag "ColFront"), a thin solid box over its front 0.3 units. They do not overlap,
///   so a runner who walks into a flank meets "ColSide" and one who is run over meets
///   "ColFront". Both reach from y = 0 to at least 1, so a runner on the road always touches them.</item>
/// </list>
/// </summary>
static class Vehicles
{
    public static void Register()
    {
        // Each factory captures its own k. A for loop has a single i, so a factory run after the
        // loop would see 6 and index past the end of Sizes.
        for (int i = 0; i < 6; i++) { int k = i; Resources.Register(Paths.Car + k, s => Mover(s, Paths.Car + k, CarMesh(k), Sizes[k])); }
        for (int i = 0; i < 3; i++) { int k = i; Resources.Register(Paths.DesertCar + k, s => Mover(s, Paths.DesertCar + k, DesertMesh(k), DesertSizes[k])); }
    }

    /// <summary>Length along x and width along z of each town and snow vehicle.</summary>
    static readonly Vector2[] Sizes = [new(2.1f, 1.05f), new(3.3f, 1.15f), new(2.4f, 1.1f), new(1.8f, 0.8f), new(2.8f, 1.2f), new(2.4f, 1.15f)];
    /// <summary>
    /// Indexed by the kind DesertMesh takes: jeep, camel, buggy. Mover makes the colliders from
    /// these numbers, not from the mesh, so a reshaped body needs its entry changed by hand.
    /// </summary>
    static readonly Vector2[] DesertSizes = [new(2.3f, 1.15f), new(2.0f, 0.7f), new(2.0f, 1.1f)];

    /// <summary>A crossing mover: body, side and front colliders, traffic logic.</summary>
    internal static GameObject Mover(Scene s, string path, Mesh body, Vector2 size, float y0 = 0, float height = 1.2f)
    {
        var root = Root(s, path);
        Show(Child(s, root, "Body"), body);
        // The length must be greater than front, or ColSide is left with no extent along x.
        float half = size.X / 2, front = 0.3f;
        // Moving the centre back by half of front leaves the nose free: at length 2.1 the side box
        // runs from x = -1.05 to 0.75 and the front box from 0.75 to 1.05. y0 is the underside of
        // both.
        Collider(s, root, "ColSide", new Vector3(-front / 2, y0 + height / 2, 0), new Vector3(size.X - front, height, size.Y));
        Collider(s, root, "ColFront", new Vector3(half - front / 2, y0 + height / 2, 0), new Vector3(front, height, size.Y));
        // Attach adds nothing while the class is unregistered, so a root built before then has no
        // traffic component.
        Logic.Attach(root, Logic.Cars);
        return root;
    }

    static readonly Color Tyre = C("#2B2D33"), Hub = C("#C9CED6"), Glass = C("#9FDCFF"), Light = C("#FFF5B8"), Tail = C("#FF4A4A");

    /// <summary>
    /// The hub sits at height r, so the tyre touches y = 0 whatever its radius. Starting at z - w /
    /// 2 centres the width on z.
    /// </summary>
    internal static void Wheel(MeshBuilder b, float x, float z, float r, float w = 0.16f)
    {
        // Cylinder along z: turned 90° about x.
        b.Cylinder(new Vector3(x, r, z - w / 2), r, r, w, 8, Tyre, new Vector3(90, 0, 0), Hub);
    }

    /// <summary>
    /// Four equal wheels with axles at ±(halfLength - inset): the hatchback's 1.05 and 0.45 put
    /// them at x = ±0.6.
    /// </summary>
    static void Wheels(MeshBuilder b, float halfLength, float halfWidth, float r, float inset = 0.45f)
    {
        // The 0.06 shift goes inward on both sides, so a wheel of the default width shows only
        // 0.02 beyond the flank: for half width 0.5 it spans 0.36 to 0.52.
        foreach (float x in new[] { -halfLength + inset, halfLength - inset })
            foreach (float z in new[] { -halfWidth, halfWidth })
                Wheel(b, x, z + (z < 0 ? 0.06f : -0.06f), r);
    }

    static void Lights(MeshBuilder b, float halfLength, float halfWidth, float y)
    {
        foreach (float z in new[] { -halfWidth + 0.2f, halfWidth - 0.2f })
        {
            // With its centre 0.01 past the end and a thickness of 0.04, a lamp is sunk 0.01 into
            // the bodywork and stands out 0.03.
            b.Box(new Vector3(halfLength + 0.01f, y, z), new Vector3(0.04f, 0.12f, 0.18f), Light);
            b.Box(new Vector3(-halfLength - 0.01f, y, z), new Vector3(0.04f, 0.1f, 0.16f), Tail);
        }
    }

    /// <summary>
    /// Kinds 0 to 2 are town vehicles and 3 to 5 snow vehicles; any other number gets the snow cat.
    /// The name is the cache key, so reusing one for another shape would return whichever mesh was
    /// built first.
    /// </summary>
    public static Mesh CarMesh(int kind) => Mesh("veh_car" + kind, b =>
    {
        switch (kind)
        {
            case 0: Hatchback(b); break;
            case 1: Bus(b); break;
            case 2: IceCreamVan(b); break;
            case 3: Snowmobile(b); break;
            case 4: Snowplough(b); break;
            default: SnowCat(b); break;
        }
    });

    static void Hatchback(MeshBuilder b)
    {
        var paint = C("#FF4B4B");
        // The shadow is part of the body mesh and so travels with the car. Its radii exceed the
        // body's half sizes of 1.05 and 0.5, which leaves a rim visible from above.
        Blob(b, 0, 0, 1.15f, 0.65f, 0.25f);
        BoxAt(b, -1.05f, 1.05f, 0.18f, 0.62f, -0.5f, 0.5f, paint, C("#FF6A5E"));
        // The cabin spans y 0.62 to 1.04. The glass shell that follows is 0.03 longer and wider at
        // its base and covers only 0.66 to 0.96, so paint shows below and above it.
        b.Taper(new Vector3(-0.15f, 0.62f, 0), new Vector3(1.35f, 0, 0.92f), 0.42f, new Vector2(0.72f, 0.86f), paint, new Vector2(-0.08f, 0), C("#FF6A5E"));
        // Windows on the four sides of the cabin.
        b.Taper(new Vector3(-0.15f, 0.66f, 0), new Vector3(1.38f, 0, 0.95f), 0.3f, new Vector2(0.76f, 0.88f), Glass, new Vector2(-0.07f, 0), paint);
        BoxAt(b, 1.02f, 1.08f, 0.2f, 0.32f, -0.45f, 0.45f, C("#D8D8D8"));
        Wheels(b, 1.05f, 0.5f, 0.2f);
        Lights(b, 1.05f, 0.5f, 0.48f);
    }

    static void Bus(MeshBuilder b)
    {
        var paint = C("#FFC928");
        Blob(b, 0, 0, 1.75f, 0.7f, 0.25f);
        BoxAt(b, -1.65f, 1.65f, 0.22f, 1.35f, -0.57f, 0.57f, paint, C("#FFD84F"));
        // Each layer reaches slightly further out than the last: body 0.57, stripe 0.58, glass
        // 0.59. Faces in the same plane would flicker.
        BoxAt(b, -1.66f, 1.66f, 0.45f, 0.52f, -0.58f, 0.58f, C("#2B2D33"));
        // One box through the whole body gives windows on both flanks; its two ends stay buried
        // inside.
        BoxAt(b, -1.4f, 1.2f, 0.78f, 1.15f, -0.59f, 0.59f, Glass);
        // Here only the front end breaks the surface, at 1.66 against the body's 1.65, which makes
        // a windscreen. The sides at 0.5 stay inside the flanks.
        BoxAt(b, 1.3f, 1.66f, 0.7f, 1.2f, -0.5f, 0.5f, Glass);
        BoxAt(b, -1.5f, 1.5f, 1.35f, 1.42f, -0.45f, 0.45f, C("#F2B51C"));
        b.Box(new Vector3(1.2f, 0.95f, -0.66f), new Vector3(0.16f, 0.16f, 0.04f), C("#FF3B3B")); // stop sign arm
        Wheels(b, 1.65f, 0.57f, 0.22f, 0.6f);
        Lights(b, 1.65f, 0.57f, 0.38f);
    }

    static void IceCreamVan(MeshBuilder b)
    {
        var paint = C("#F7F9FF"); var pink = C("#FF8FC2");
        Blob(b, 0, 0, 1.3f, 0.7f, 0.25f);
        BoxAt(b, -1.2f, 0.5f, 0.2f, 1.25f, -0.55f, 0.55f, paint);
        BoxAt(b, 0.5f, 1.2f, 0.2f, 0.85f, -0.53f, 0.53f, paint);
        BoxAt(b, 0.5f, 0.95f, 0.85f, 1.15f, -0.5f, 0.5f, Glass);
        BoxAt(b, -1.21f, 0.51f, 0.2f, 0.42f, -0.56f, 0.56f, pink);
        BoxAt(b, -0.9f, 0.2f, 0.62f, 1.02f, -0.57f, 0.57f, C("#7DD3FC"));        // serving hatch
        BoxAt(b, -0.95f, 0.25f, 1.02f, 1.08f, -0.7f, 0.7f, pink);                   // awning
        // A giant cone on the roof.
        b.Cylinder(new Vector3(-0.35f, 1.25f, 0), 0.05f, 0.22f, 0.45f, 7, C("#E3A65B"));
        // The scoop's underside is at y = 1.53, below the cone's rim at 1.70, so no gap shows
        // between them.
        b.Sphere(new Vector3(-0.35f, 1.78f, 0), 0.25f, 3, 7, pink);
        b.Sphere(new Vector3(-0.35f, 1.98f, 0), 0.07f, 2, 5, C("#FF3B5C"));
        Wheels(b, 1.2f, 0.55f, 0.2f);
        Lights(b, 1.2f, 0.55f, 0.5f);
    }

    static void Snowmobile(MeshBuilder b)
    {
        var paint = C("#FF5A3C");
        Blob(b, 0, 0, 1.0f, 0.5f, 0.22f);
        // Skis in front, a track behind.
        foreach (float z in new[] { -0.3f, 0.3f })
        {
            BoxAt(b, 0.1f, 0.95f, 0.02f, 0.06f, z - 0.06f, z + 0.06f, C("#3A3F4A"));
            // Turning by +40° about z raises the forward end, which gives the ski its upturned
            // tip.
            b.Box(new Vector3(0.95f, 0.1f, z), new Vector3(0.1f, 0.12f, 0.12f), C("#3A3F4A"), new Vector3(0, 0, 40));
        }
        BoxAt(b, -0.85f, 0.05f, 0.02f, 0.3f, -0.3f, 0.3f, C("#2B2D33"));
        BoxAt(b, -0.85f, 0.55f, 0.3f, 0.58f, -0.35f, 0.35f, paint, C("#FF7355"));
        b.Taper(new Vector3(0.55f, 0.3f, 0), new Vector3(0.5f, 0, 0.7f), 0.35f, new Vector2(0.4f, 0.8f), paint, new Vector2(-0.1f, 0));
        BoxAt(b, 0.3f, 0.4f, 0.62f, 0.9f, -0.3f, 0.3f, Glass);
        // The seat's top at 0.72 is exactly where the rider's suit begins (0.95 less half of
        // 0.46), so the two must move together.
        BoxAt(b, -0.7f, 0.0f, 0.58f, 0.72f, -0.25f, 0.25f, C("#2F3440"));                 // seat
        // The driver: a round rider in a blue suit.
        b.Box(new Vector3(-0.3f, 0.95f, 0), new Vector3(0.34f, 0.46f, 0.4f), C("#3D7BE0"));
        b.Sphere(new Vector3(-0.28f, 1.35f, 0), 0.19f, 3, 7, C("#FFE04D"));
        Lights(b, 0.8f, 0.3f, 0.5f);
    }

    static void Snowplough(MeshBuilder b)
    {
        var paint = C("#FF9F1C");
        Blob(b, 0, 0, 1.5f, 0.72f, 0.25f);
        BoxAt(b, -1.3f, 0.2f, 0.25f, 0.85f, -0.55f, 0.55f, C("#2E86DE"), C("#4C9BEA"));   // box bed
        BoxAt(b, 0.2f, 1.0f, 0.25f, 1.3f, -0.55f, 0.55f, paint, C("#FFB347"));           // cab
        BoxAt(b, 0.55f, 1.01f, 0.8f, 1.2f, -0.5f, 0.5f, Glass);
        b.Box(new Vector3(0.6f, 1.38f, 0), new Vector3(0.2f, 0.12f, 0.3f), C("#FF3B3B")); // beacon
        // The blade, angled.
        b.Box(new Vector3(1.25f, 0.35f, 0), new Vector3(0.12f, 0.6f, 1.3f), C("#FFD23F"), new Vector3(0, 0, -15));
        // The ribs share the blade's tilt to stay parallel to it, and their front faces stand
        // about 0.035 ahead of it.
        for (int i = 0; i < 4; i++) b.Box(new Vector3(1.28f, 0.35f, -0.5f + i * 0.33f), new Vector3(0.13f, 0.6f, 0.12f), C("#2B2D33"), new Vector3(0, 0, -15));
        Wheels(b, 1.3f, 0.55f, 0.25f, 0.4f);
        Lights(b, 1.0f, 0.55f, 0.6f);
    }

    static void SnowCat(MeshBuilder b)
    {
        var paint = C("#5EC8E5");
        Blob(b, 0, 0, 1.3f, 0.7f, 0.25f);
        foreach (float z in new[] { -0.42f, 0.42f })
        {
            BoxAt(b, -1.1f, 1.1f, 0.05f, 0.4f, z - 0.15f, z + 0.15f, C("#2B2D33"));
            // Wheels are pushed outward here, unlike in Wheels: the track's outer face is at 0.57
            // and the wheel's at 0.42 + 0.12 + 0.04 = 0.58, so the discs show against the track.
            for (int i = 0; i < 4; i++) Wheel(b, -0.8f + i * 0.53f, z + (z < 0 ? -0.12f : 0.12f), 0.14f, 0.08f);
        }
        BoxAt(b, -1.0f, 0.9f, 0.4f, 0.8f, -0.55f, 0.55f, paint, C("#7AD6EE"));
        BoxAt(b, -0.6f, 0.5f, 0.8f, 1.25f, -0.5f, 0.5f, paint, C("#7AD6EE"));
        // The glass passes the cabin by 0.01 at the front and flanks but stops 0.05 short of the
        // rear, which therefore stays painted.
        BoxAt(b, -0.55f, 0.51f, 0.88f, 1.15f, -0.51f, 0.51f, Glass);
        BoxAt(b, 0.9f, 1.05f, 0.2f, 0.55f, -0.6f, 0.6f, C("#FFD23F"));
        Lights(b, 0.9f, 0.55f, 0.65f);
    }

    /// <summary>
    /// The name prefix differs from CarMesh's because both count kinds from 0 and share one cache.
    /// Kinds other than 0 and 1 get the buggy.
    /// </summary>
    public static Mesh DesertMesh(int kind) => Mesh("desert_car" + kind, b =>
    {
        switch (kind)
        {
            case 0: Jeep(b); break;
            case 1: Camel(b); break;
            default: Buggy(b); break;
        }
    });

    static void Jeep(MeshBuilder b)
    {
        var paint = C("#7FA650");
        Blob(b, 0, 0, 1.25f, 0.7f, 0.25f);
        BoxAt(b, -1.1f, 1.1f, 0.25f, 0.75f, -0.55f, 0.55f, paint, C("#92BA61"));
        BoxAt(b, 0.1f, 0.2f, 0.75f, 1.15f, -0.55f, 0.55f, Glass);                       // windscreen
        foreach (float z in new[] { -0.5f, 0.5f }) BoxAt(b, -1.0f, -0.9f, 0.75f, 1.2f, z - 0.05f, z + 0.05f, C("#3B3F46")); // roll bar
        // The sheet starts at the windscreen's top, 1.15, and the roll bar posts end inside its
        // thickness at 1.2.
        BoxAt(b, -1.0f, 0.1f, 1.15f, 1.22f, -0.55f, 0.55f, C("#C9A26B"));                 // canvas top
        b.Cylinder(new Vector3(-1.2f, 0.6f, 0), 0.25f, 0.25f, 0.14f, 8, Tyre, new Vector3(0, 0, 90), Hub); // spare tyre
        Wheels(b, 1.1f, 0.55f, 0.26f, 0.4f);
        Lights(b, 1.1f, 0.55f, 0.55f);
    }

    /// <summary>
    /// Mover treats the camel like any vehicle, so it too must face +x and stand on y = 0, here on
    /// legs that widen upward from 0.12 to 0.156.
    /// </summary>
    static void Camel(MeshBuilder b)
    {
        var fur = C("#D9A35E"); var dark = C("#A8743C");
        Blob(b, 0, 0, 1.0f, 0.45f, 0.25f);
        foreach (float x in new[] { -0.55f, 0.45f })
            foreach (float z in new[] { -0.18f, 0.18f })
                b.Taper(new Vector3(x, 0, z), new Vector3(0.12f, 0, 0.12f), 0.75f, new Vector2(1.3f, 1.3f), dark);
        b.Sphere(new Vector3(-0.05f, 0.95f, 0), new Vector3(0.75f, 0.32f, 0.33f), 3, 8, fur);
        b.Sphere(new Vector3(-0.1f, 1.25f, 0), new Vector3(0.32f, 0.3f, 0.28f), 3, 7, fur);   // hump
        // The -25° tilt leans the top forward by about 0.13, to x = 0.88, where it ends inside the
        // head box that starts at 0.8.
        b.Box(new Vector3(0.75f, 1.25f, 0), new Vector3(0.16f, 0.6f, 0.18f), fur, new Vector3(0, 0, -25)); // neck
        b.Box(new Vector3(0.98f, 1.55f, 0), new Vector3(0.36f, 0.2f, 0.2f), fur);              // head
        b.Box(new Vector3(1.02f, 1.6f, -0.11f), new Vector3(0.06f, 0.06f, 0.02f), C("#2B2D33"));
        b.Box(new Vector3(1.02f, 1.6f, 0.11f), new Vector3(0.06f, 0.06f, 0.02f), C("#2B2D33"));
        // A bright saddle blanket.
        BoxAt(b, -0.5f, 0.3f, 0.98f, 1.08f, -0.35f, 0.35f, C("#E63E62"));
        // The flaps hang just outside the body's widest half width of 0.33 and overlap the top
        // piece by 0.02 in height, which closes the corner.
        BoxAt(b, -0.5f, 0.3f, 0.6f, 1.0f, -0.36f, -0.33f, C("#E63E62"));
        BoxAt(b, -0.5f, 0.3f, 0.6f, 1.0f, 0.33f, 0.36f, C("#E63E62"));
        b.Box(new Vector3(-0.85f, 0.85f, 0), new Vector3(0.06f, 0.35f, 0.06f), dark, new Vector3(0, 0, 20)); // tail
    }

    static void Buggy(MeshBuilder b)
    {
        var paint = C("#FF7A1A");
        Blob(b, 0, 0, 1.1f, 0.7f, 0.25f);
        b.Taper(new Vector3(0, 0.25f, 0), new Vector3(1.9f, 0, 0.7f), 0.3f, new Vector2(0.9f, 0.9f), paint, default, C("#FF9442"));
        // Roll cage of thin bars.
        var bar = C("#2F3440");
        foreach (float z in new[] { -0.32f, 0.32f })
        {
            b.Box(new Vector3(-0.2f, 0.85f, z), new Vector3(0.06f, 0.6f, 0.06f), bar, new Vector3(0, 0, 10));
            b.Box(new Vector3(0.35f, 0.8f, z), new Vector3(0.06f, 0.55f, 0.06f), bar, new Vector3(0, 0, -35));
            b.Box(new Vector3(0.05f, 1.12f, z), new Vector3(0.5f, 0.06f, 0.06f), bar);
        }
        // The rear bars lean back by 0.3 * sin 10°, about 0.05, so their tops are near x = -0.25.
        // The crossbar lies there and spans both side frames.
        b.Box(new Vector3(-0.25f, 1.12f, 0), new Vector3(0.06f, 0.06f, 0.7f), bar);
        b.Box(new Vector3(-0.2f, 0.65f, 0), new Vector3(0.3f, 0.3f, 0.4f), C("#3D3D3D"));         // seat
        b.Sphere(new Vector3(-0.05f, 0.95f, 0), 0.17f, 3, 7, C("#FFFFFF"));                         // driver helmet
        // Wheel is called directly because Wheels allows only one radius and axles symmetric about
        // the origin. Rear wheels of 0.32 and front ones of 0.26 still all touch the ground.
        foreach (float x in new[] { -0.65f, 0.7f })
            foreach (float z in new[] { -0.45f, 0.45f })
                Wheel(b, x, z, x < 0 ? 0.32f : 0.26f, 0.2f);
        Lights(b, 0.95f, 0.3f, 0.45f);
    }
}
