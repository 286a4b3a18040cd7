using System.Numerics;
using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>
/// Town scenery. Trees "obj_tree0..3" stand on their origin, about 1.2 across so they fit the
/// 1.6 spot grid. Houses "obj_house0..2" have their front door toward local +z (the road builder
/// turns them 90° or 270° to face the road) and a footprint of at most 3.2 (local x, along the
/// road once turned) by 3 (local z): house 0 a low cottage, house 1 a two-storey house, house 2 a
/// tall block of flats. "obj_shadow" is a translucent ground shadow spanning local x in [-5, 0]
/// and z in [-2.5, 2.5], its road-side tip at the origin; the builder scales it per house.
/// All of them are one static renderer each.
/// </summary>
static class Town
{
    public static void Register()
    {
        for (int i = 0; i < 4; i++) { int k = i; Resources.Register(Paths.Tree + k, s => Static(s, Paths.Tree + k, Tree(k))); }
        for (int i = 0; i < 3; i++) { int k = i; Resources.Register(Paths.House + k, s => Static(s, Paths.House + k, House(k))); }
        Resources.Register(Paths.Shadow, s => Static(s, Paths.Shadow, Shadow()));
    }

    /// <summary>A root with one static renderer.</summary>
    internal static GameObject Static(Scene s, string path, Mesh mesh)
    {
        var root = Root(s, path);
        Show(root, mesh, isStatic: true);
        return root;
    }

    static readonly Color Trunk = C("#8A5A34");

    public static Mesh Tree(int kind) => Mesh("tree" + kind, b =>
    {
        switch (kind)
        {
            case 0: // round leafy tree
                Blob(b, 0.15f, 0.05f, 0.55f, 0.5f);
                b.Cylinder(Vector3.Zero, 0.09f, 0.07f, 0.55f, 6, Trunk);
                b.Sphere(new Vector3(0, 0.95f, 0), new Vector3(0.56f, 0.52f, 0.56f), 4, 7, C("#4DBB4F"));
                b.Sphere(new Vector3(0.18f, 1.2f, -0.12f), 0.3f, 3, 6, C("#63CF5A"));
                break;
            case 1: // pine
                Blob(b, 0.12f, 0.05f, 0.45f, 0.42f);
                b.Cylinder(Vector3.Zero, 0.08f, 0.07f, 0.4f, 6, Trunk);
                b.Cone(new Vector3(0, 0.3f, 0), 0.55f, 0.75f, 7, C("#2E9A55"));
                b.Cone(new Vector3(0, 0.75f, 0), 0.43f, 0.65f, 7, C("#35AA5E"));
                b.Cone(new Vector3(0, 1.15f, 0), 0.3f, 0.55f, 7, C("#40B968"));
                break;
            case 2: // bush with berries
                Blob(b, 0.1f, 0.05f, 0.5f, 0.42f);
                b.Sphere(new Vector3(-0.15f, 0.25f, 0), new Vector3(0.36f, 0.3f, 0.36f), 3, 6, C("#3FAE4A"));
                b.Sphere(new Vector3(0.2f, 0.22f, 0.05f), new Vector3(0.3f, 0.26f, 0.3f), 3, 6, C("#4CC055"));
                b.Sphere(new Vector3(0.02f, 0.42f, -0.05f), 0.26f, 3, 6, C("#57C95D"));
                for (int i = 0; i < 4; i++)
                    b.Box(new Vector3(-0.3f + i * 0.2f, 0.35f + Hash(i, 2) * 0.2f, -0.28f), new Vector3(0.07f, 0.07f, 0.07f), C("#FF4D6A"));
                break;
            default: // blossom tree
                Blob(b, 0.15f, 0.05f, 0.55f, 0.5f);
                b.Cylinder(Vector3.Zero, 0.09f, 0.06f, 0.6f, 6, C("#7A4A2C"));
                b.Sphere(new Vector3(-0.12f, 0.95f, 0), new Vector3(0.42f, 0.36f, 0.42f), 3, 7, C("#FF9CC8"));
                b.Sphere(new Vector3(0.22f, 1.0f, 0.08f), new Vector3(0.36f, 0.32f, 0.36f), 3, 7, C("#FFB3D6"));
                b.Sphere(new Vector3(0.02f, 1.22f, -0.1f), 0.3f, 3, 6, C("#FFC6E0"));
                break;
        }
    });

    static readonly Color Window = C("#A8E2FF"), WindowFrame = C("#FFFFFF"), Door = C("#8B5533");

    /// <summary>A window on a wall facing +z (front) or sideways, as a thin framed box.</summary>
    static void FrontWindow(MeshBuilder b, float x, float y, float z, float w, float h)
    {
        b.Box(new Vector3(x, y, z + 0.02f), new Vector3(w + 0.08f, h + 0.08f, 0.04f), WindowFrame);
        b.Box(new Vector3(x, y, z + 0.045f), new Vector3(w, h, 0.02f), Window);
    }

    static void SideWindow(MeshBuilder b, float x, float y, float z, float w, float h, float side)
    {
        b.Box(new Vector3(x + side * 0.02f, y, z), new Vector3(0.04f, h + 0.08f, w + 0.08f), WindowFrame);
        b.Box(new Vector3(x + side * 0.045f, y, z), new Vector3(0.02f, h, w), Window);
    }

    public static Mesh House(int kind) => Mesh("house" + kind, b =>
    {
        switch (kind)
        {
            case 0: Cottage(b); break;
            case 1: TwoStorey(b); break;
            default: Flats(b); break;
        }
    });

    static void Cottage(MeshBuilder b)
    {
        var wall = C("#FFF1D0"); var roof = C("#E5533D");
        BoxAt(b, -1.5f, 1.5f, 0, 1.35f, -1.3f, 1.3f, wall);
        // Gable roof: the ridge runs across the front (local x).
        b.Taper(new Vector3(0, 1.35f, 0), new Vector3(3.3f, 0, 2.9f), 0.95f, new Vector2(1, 0.02f), roof, default, C("#F06A4E"));
        BoxAt(b, 0.7f, 1.0f, 1.6f, 2.5f, -0.6f, -0.3f, C("#B5523E"));
        BoxAt(b, -0.28f, 0.28f, 0, 0.85f, 1.3f, 1.36f, Door);
        FrontWindow(b, -0.95f, 0.8f, 1.3f, 0.5f, 0.45f);
        FrontWindow(b, 0.95f, 0.8f, 1.3f, 0.5f, 0.45f);
        SideWindow(b, 1.5f, 0.8f, 0, 0.6f, 0.45f, 1);
        SideWindow(b, -1.5f, 0.8f, 0, 0.6f, 0.45f, -1);
        // Path stones and a flower box.
        BoxAt(b, -0.4f, 0.4f, 0, 0.03f, 1.36f, 1.9f, C("#D9D2C3"));
        BoxAt(b, -1.25f, -0.65f, 0.5f, 0.62f, 1.3f, 1.45f, C("#A0603A"));
        for (int i = 0; i < 3; i++) b.Box(new Vector3(-1.15f + i * 0.2f, 0.66f, 1.38f), new Vector3(0.09f, 0.09f, 0.09f), C("#FF5C8A"));
    }

    static void TwoStorey(MeshBuilder b)
    {
        var wall = C("#DDEEFF"); var trim = C("#FFFFFF"); var roof = C("#3E7FD8");
        BoxAt(b, -1.6f, 1.6f, 0, 2.5f, -1.4f, 1.4f, wall);
        BoxAt(b, -1.65f, 1.65f, 1.2f, 1.3f, -1.45f, 1.45f, trim);
        // Hip roof.
        b.Taper(new Vector3(0, 2.5f, 0), new Vector3(3.6f, 0, 3.2f), 1.0f, new Vector2(0.45f, 0.1f), roof, default, C("#4F91E8"));
        BoxAt(b, -0.3f, 0.3f, 0, 0.95f, 1.4f, 1.46f, Door);
        BoxAt(b, -0.5f, 0.5f, 0.95f, 1.05f, 1.4f, 1.7f, trim);                    // porch roof
        FrontWindow(b, -1.05f, 0.6f, 1.4f, 0.55f, 0.5f);
        FrontWindow(b, 1.05f, 0.6f, 1.4f, 0.55f, 0.5f);
        for (int i = -1; i <= 1; i++) FrontWindow(b, i * 1.0f, 1.85f, 1.4f, 0.5f, 0.5f);
        foreach (float side in new[] { -1f, 1f })
        {
            SideWindow(b, side * 1.6f, 0.6f, 0, 0.6f, 0.5f, side);
            SideWindow(b, side * 1.6f, 1.85f, 0, 0.6f, 0.5f, side);
        }
        // Balcony.
        BoxAt(b, -0.7f, 0.7f, 1.3f, 1.38f, 1.4f, 1.85f, trim);
        BoxAt(b, -0.7f, 0.7f, 1.38f, 1.62f, 1.8f, 1.86f, C("#FFB347"));
    }

    static void Flats(MeshBuilder b)
    {
        var wall = C("#FFD9C2"); var band = C("#F4B79A"); var roof = C("#9C8F86");
        BoxAt(b, -1.15f, 1.15f, 0, 4.6f, -1.2f, 1.2f, wall);
        for (int f = 0; f < 4; f++)
        {
            float y = 0.7f + f * 1.1f;
            BoxAt(b, -1.18f, 1.18f, y + 0.42f, y + 0.5f, -1.23f, 1.23f, band);
            if (f > 0)
            {
                FrontWindow(b, -0.55f, y, 1.2f, 0.5f, 0.55f);
                FrontWindow(b, 0.55f, y, 1.2f, 0.5f, 0.55f);
            }
            foreach (float side in new[] { -1f, 1f }) SideWindow(b, side * 1.15f, y, 0, 0.7f, 0.55f, side);
        }
        BoxAt(b, -0.4f, 0.4f, 0, 1.0f, 1.2f, 1.26f, C("#6B8FA8"));     // glass door
        BoxAt(b, -0.6f, 0.6f, 1.0f, 1.08f, 1.2f, 1.6f, C("#E26D5A"));  // awning
        BoxAt(b, -1.2f, 1.2f, 4.6f, 4.72f, -1.25f, 1.25f, roof);
        b.Cylinder(new Vector3(0.5f, 4.72f, -0.4f), 0.3f, 0.3f, 0.5f, 7, C("#B8C4CC"));
        b.Cone(new Vector3(0.5f, 5.22f, -0.4f), 0.32f, 0.2f, 7, C("#8E9CA6"));
        BoxAt(b, -0.9f, -0.3f, 4.72f, 4.95f, 0.3f, 0.9f, C("#CFCFCF"));
    }

    public static Mesh Shadow() => Mesh("shadow", b =>
    {
        var c = new Color(0.08f, 0.12f, 0.2f, 0.24f);
        const float y = 0.015f;
        Vector3 P(float x, float z) => new(x, y, z);
        // Long side away from the road, a roof-shaped tip at the origin.
        b.Quad(P(-5, -2.5f), P(-5, 2.5f), P(-1.2f, 2.5f), P(-1.2f, -2.5f), c);
        b.Triangle(P(-1.2f, -2.5f), P(-1.2f, 2.5f), P(0, 0), c);
    });
}
