using System.Numerics;
using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>
/// Landmark stages: scene objects that the stage plan moves to (0, 0, z) and shows.
/// <list type="bullet">
/// <item>"Models/LandmarkKorea": a Korean city gate standing across the road (x in [-8, 8],
///   z in [-1.6, 1.6]); the road runs through its arch, 2.2 wide and 1.8 high. It stands on the
///   seam of two bare town rows.</item>
/// <item>"Models/LandmarkSea": a lighthouse on a rock, left of the road (x about -4.5), for
///   the sea landmark stage. Put the sea monster beside it: a child object carrying
///   "CKrakenManager" and the model "Models/Kraken".</item>
/// <item>"Models/LandmarkEiffel": the Eiffel Tower, 15 high, its four legs at x = ±3.6,
///   z = ±2.6, so the road runs under its first floor (y = 5) within one bare row. The three
///   tiles "BGNormal009..011" are its approach (a Paris street, gardens, a plaza).</item>
/// <item>"Models/Sign": a gantry over the road (posts at x = ±1.4, board 2.6 x 1.3 centred at
///   y = 2.55 facing -z, toward the runner). The board is the child "Board": one renderer with a
///   material of its own whose texture is one of <see cref="SignTextures"/> ("Textures/sign_000"
///   .. "003": ahead, Korea, sea, Paris); it starts on texture 0.</item>
/// <item>"Models/Kraken": the sea monster, right of the road (body at x = 3.6), drawn so that at
///   local y = 0 it stands out of the water and at y = -3 it is hidden under it. Two solid
///   zones cross the road: "ColKraken01" (tag "ColKraken01", rise) at z = -9 and "ColKraken02"
///   (tag "ColKraken02", sink) at z = +6, each 3 wide, 1 deep and reaching from y = -3 to 5
///   of the monster, so the runner meets them whether the monster is up or down.</item>
/// </list>
/// </summary>
static class Landmarks
{
    public static void Register()
    {
        Resources.Register(Paths.LandmarkKorea, BuildKoreaGate);
        Resources.Register(Paths.LandmarkSea, s => Town.Static(s, Paths.LandmarkSea, Lighthouse()));
        Resources.Register(Paths.LandmarkEiffel, BuildEiffel);
        Resources.Register(Paths.Sign, BuildSign);
        Resources.Register(Paths.Kraken, BuildKraken);
    }

    // ---- Korean gate --------------------------------------------------------------------

    /// <summary>The gate, and apart from it the upper storey, whose ridge stands at the run
    /// camera's height: it steps aside while the camera passes (<see cref="CCameraOccluder"/>).</summary>
    static GameObject BuildKoreaGate(Scene s)
    {
        var root = Town.Static(s, Paths.LandmarkKorea, KoreaGate());
        var upper = Child(s, root, "Upper");
        Show(upper, KoreaGateUpper());
        var o = upper.AddComponent<CCameraOccluder>();
        o.m_vecMin = new Vector3(-3.4f, 4.3f, -1.5f);
        o.m_vecMax = new Vector3(3.4f, 6.7f, 1.5f);
        return root;
    }

    public static Mesh KoreaGate() => Mesh("landmark_korea", b =>
    {
        var stone = C("#C4BDB0"); var stoneDark = C("#A79F92"); var red = C("#C8392E"); var teal = C("#2FA38C");
        var roof = C("#4B5566"); var roofTop = C("#5E6A7D");
        // Stone base with the arch.
        foreach (float side in new[] { -1f, 1f })
        {
            float xa = side < 0 ? -5.2f : 1.1f, xb = side < 0 ? -1.1f : 5.2f;
            BoxAt(b, xa, xb, 0, 2.3f, -1.5f, 1.5f, stone, C("#D3CCC0"));
            for (int row = 1; row < 4; row++) BoxAt(b, xa - 0.01f, xb + 0.01f, row * 0.55f, row * 0.55f + 0.04f, -1.51f, 1.51f, stoneDark);
            // City wall running off to the side.
            float wa = side < 0 ? -9f : 5.2f, wb = side < 0 ? -5.2f : 9f;
            BoxAt(b, wa, wb, 0, 1.4f, -0.9f, 0.9f, stone, C("#D3CCC0"));
            for (int i = 0; i < 4; i++)
            {
                float x = side < 0 ? -8.6f + i * 0.95f : 5.6f + i * 0.95f;
                BoxAt(b, x, x + 0.5f, 1.4f, 1.7f, -0.9f, 0.9f, stone);
            }
        }
        BoxAt(b, -1.1f, 1.1f, 1.85f, 2.3f, -1.5f, 1.5f, stone, C("#D3CCC0"));
        // Rounded corners of the arch.
        foreach (float side in new[] { -1f, 1f })
            for (int i = 0; i < 3; i++)
                BoxAt(b, side < 0 ? -1.1f : 1.1f - (3 - i) * 0.12f, side < 0 ? -1.1f + (3 - i) * 0.12f : 1.1f, 1.85f - (i + 1) * 0.12f, 1.85f - i * 0.12f, -1.5f, 1.5f, stone);
        // Wooden pavilion: floor, red columns, painted beam.
        BoxAt(b, -3.8f, 3.8f, 2.3f, 2.45f, -1.3f, 1.3f, C("#8C6A4F"));
        for (int i = 0; i < 5; i++)
            foreach (float z in new[] { -1.0f, 1.0f })
                b.Cylinder(new Vector3(-3.2f + i * 1.6f, 2.45f, z), 0.11f, 0.11f, 1.05f, 6, red);
        BoxAt(b, -3.6f, 3.6f, 3.35f, 3.65f, -1.15f, 1.15f, teal, C("#3BB89E"));
        BoxAt(b, -3.6f, 3.6f, 3.42f, 3.5f, -1.16f, 1.16f, C("#F2C14E"));
        // Lower roof with upturned corners.
        b.Taper(new Vector3(0, 3.65f, 0), new Vector3(8.8f, 0, 3.6f), 0.75f, new Vector2(0.72f, 0.42f), roof, default, roofTop);
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                b.Cone(new Vector3(sx * 4.3f, 3.6f, sz * 1.7f), 0.2f, 0.45f, 5, roof, new Vector3(sz * 25, 0, -sx * 25));
        // Name board over the arch: a dark plaque with a gold frame.
        b.Box(new Vector3(0, 2.95f, -1.32f), new Vector3(1.0f, 0.55f, 0.06f), C("#F2C14E"));
        b.Box(new Vector3(0, 2.95f, -1.36f), new Vector3(0.85f, 0.42f, 0.04f), C("#2D2F3A"));
    });

    /// <summary>The gate's upper storey and its roof with a ridge.</summary>
    public static Mesh KoreaGateUpper() => Mesh("landmark_korea_upper", b =>
    {
        var red = C("#C8392E"); var teal = C("#2FA38C"); var roof = C("#4B5566"); var roofTop = C("#5E6A7D");
        for (int i = 0; i < 4; i++)
            foreach (float z in new[] { -0.6f, 0.6f })
                b.Cylinder(new Vector3(-2.1f + i * 1.4f, 4.4f, z), 0.09f, 0.09f, 0.75f, 6, red);
        BoxAt(b, -2.4f, 2.4f, 4.4f, 4.5f, -0.8f, 0.8f, C("#8C6A4F"));
        BoxAt(b, -2.4f, 2.4f, 5.1f, 5.35f, -0.75f, 0.75f, teal);
        b.Taper(new Vector3(0, 5.35f, 0), new Vector3(6.4f, 0, 2.8f), 0.95f, new Vector2(0.78f, 0.08f), roof, default, roofTop);
        BoxAt(b, -2.6f, 2.6f, 6.25f, 6.42f, -0.12f, 0.12f, C("#3A4150"));
        foreach (float sx in new[] { -1f, 1f })
        {
            foreach (float sz in new[] { -1f, 1f })
                b.Cone(new Vector3(sx * 3.15f, 5.3f, sz * 1.35f), 0.16f, 0.4f, 5, roof, new Vector3(sz * 25, 0, -sx * 25));
            b.Box(new Vector3(sx * 2.6f, 6.45f, 0), new Vector3(0.22f, 0.3f, 0.22f), C("#3A4150"));
        }
    });

    // ---- Lighthouse ---------------------------------------------------------------------

    public static Mesh Lighthouse() => Mesh("landmark_sea", b =>
    {
        const float x = -4.6f, water = -0.25f;
        b.Disc(new Vector3(x, water + 0.01f, 0), new Vector2(2.6f, 2.3f), 12, C("#9BE3F5"));
        b.Sphere(new Vector3(x, water, 0), new Vector3(2.1f, 0.9f, 1.8f), 3, 9, C("#8D9AA3"));
        b.Sphere(new Vector3(x + 1.1f, water, -0.9f), new Vector3(0.9f, 0.6f, 0.8f), 3, 7, C("#A3AFB7"));
        b.Sphere(new Vector3(x - 1.2f, water, 0.8f), new Vector3(0.8f, 0.5f, 0.7f), 3, 7, C("#7F8C95"));
        // Striped tower.
        float y = 0.5f, r = 0.62f;
        for (int i = 0; i < 5; i++)
        {
            float h = 0.85f, r1 = r - 0.06f;
            b.Cylinder(new Vector3(x, y, 0), r, r1, h, 10, (i & 1) == 0 ? C("#FFFFFF") : C("#E8473E"));
            y += h; r = r1;
        }
        b.Cylinder(new Vector3(x, y, 0), 0.62f, 0.62f, 0.1f, 10, C("#3A4150"));
        b.Cylinder(new Vector3(x, y + 0.1f, 0), 0.38f, 0.38f, 0.55f, 8, C("#FFE66B"));
        b.Cone(new Vector3(x, y + 0.65f, 0), 0.5f, 0.55f, 8, C("#E8473E"));
        b.Sphere(new Vector3(x, y + 1.25f, 0), 0.08f, 2, 5, C("#3A4150"));
        // A door and a little jetty toward the road.
        b.Box(new Vector3(x + 0.55f, 0.85f, -0.2f), new Vector3(0.1f, 0.55f, 0.35f), C("#5A6B7C"), new Vector3(0, -20, 0));
        BoxAt(b, x + 1.6f, -1.0f, -0.08f, 0.0f, -0.35f, 0.35f, C("#C98B52"));
    });

    // ---- Eiffel Tower -------------------------------------------------------------------

    /// <summary>The legs and the side arches, and apart from them the arches, floors and top over the road,
    /// which step aside for the run camera (<see cref="CCameraOccluder"/>).</summary>
    static GameObject BuildEiffel(Scene s)
    {
        var root = Town.Static(s, Paths.LandmarkEiffel, Eiffel());
        var upper = Child(s, root, "Upper");
        Show(upper, EiffelUpper());
        var o = upper.AddComponent<CCameraOccluder>();
        o.m_vecMin = new Vector3(-2.8f, 2.0f, -2.0f);
        o.m_vecMax = new Vector3(2.8f, 16.5f, 2.0f);
        return root;
    }

    static readonly Color EiffelIron = C("#A0714F"), EiffelIronLight = C("#BE8E66");

    public static Mesh Eiffel() => Mesh("landmark_eiffel", b =>
    {
        var iron = C("#A0714F"); var ironLight = C("#BE8E66"); var gravel = C("#E6D7B8");
        // Gravel under the tower, either side of the road.
        foreach (float side in new[] { -1f, 1f })
            Flat(b, side < 0 ? -6 : 1.2f, side < 0 ? -1.2f : 6, -3.1f, 3.1f, 0.03f, gravel);
        Vector3 Leg(float sx, float sz, float y)
        {
            float t = y / 5f;
            return new Vector3(sx * (3.6f - 2.3f * t), y, sz * (2.6f - 1.6f * t));
        }
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
            {
                b.Box(new Vector3(sx * 3.6f, 0.15f, sz * 2.6f), new Vector3(1.1f, 0.3f, 1.1f), C("#C9BBA0"));
                Lattice(b, Leg(sx, sz, 0), Leg(sx, sz, 5), 0.55f, 0.38f, 5, iron, ironLight);
            }
        // The arches between the legs beside the road; the two over it go with the floors.
        Arches(b, false, ironLight);
    });

    static void Arches(MeshBuilder b, bool overRoad, Color ironLight)
    {
        foreach (var (ax, az) in overRoad ? new[] { (1f, 0f) } : new[] { (0f, 1f) })
            foreach (float s in new[] { -1f, 1f })
            {
                Vector3? prev = null;
                for (int i = 0; i <= 8; i++)
                {
                    float t = i / 8f, a = MathF.PI * t;
                    float span = ax > 0 ? 2.65f : 1.9f;
                    float y = 2.1f + 1.5f * MathF.Sin(a);
                    float depth = (ax > 0 ? 2.6f - 1.6f * y / 5 : 3.6f - 2.3f * y / 5);
                    var p = ax > 0 ? new Vector3(-MathF.Cos(a) * span, y, s * depth) : new Vector3(s * depth, y, -MathF.Cos(a) * span);
                    if (prev is { } q) Tube(b, q, p, 0.1f, 0.1f, 4, ironLight);
                    prev = p;
                }
            }
    }

    /// <summary>The tower from its first floor up: the floors, the upper legs and the top.</summary>
    public static Mesh EiffelUpper() => Mesh("landmark_eiffel_upper", b =>
    {
        var iron = EiffelIron; var ironLight = EiffelIronLight;
        Arches(b, true, ironLight);
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                Lattice(b, new Vector3(sx * 1.3f, 5.45f, sz * 1.0f), new Vector3(sx * 0.55f, 10f, sz * 0.45f), 0.34f, 0.2f, 4, iron, ironLight);
        BoxAt(b, -2.0f, 2.0f, 5.0f, 5.45f, -1.6f, 1.6f, iron, ironLight);
        BoxAt(b, -2.05f, 2.05f, 5.45f, 5.6f, -1.65f, 1.65f, ironLight);
        BoxAt(b, -0.85f, 0.85f, 10f, 10.35f, -0.7f, 0.7f, iron, ironLight);
        b.Taper(new Vector3(0, 10.35f, 0), new Vector3(1.1f, 0, 0.9f), 4.6f, new Vector2(0.18f, 0.2f), iron, default, ironLight);
        BoxAt(b, -0.25f, 0.25f, 14.95f, 15.3f, -0.22f, 0.22f, ironLight);
        b.Cylinder(new Vector3(0, 15.3f, 0), 0.05f, 0.02f, 1.0f, 4, C("#7A563C"));
        b.Sphere(new Vector3(0, 16.3f, 0), 0.08f, 2, 4, C("#FF5A5A"));
    });

    /// <summary>An open girder: four corner posts, rings and cross braces, from p0 to p1.</summary>
    static void Lattice(MeshBuilder b, Vector3 p0, Vector3 p1, float half0, float half1, int levels, Color post, Color brace)
    {
        Vector3 Corner(int k, float t)
        {
            float h = half0 + (half1 - half0) * t;
            var c = Vector3.Lerp(p0, p1, t);
            return c + new Vector3((k is 1 or 2 ? 1 : -1) * h, 0, (k >= 2 ? 1 : -1) * h);
        }
        for (int k = 0; k < 4; k++) Tube(b, Corner(k, 0), Corner(k, 1), 0.1f, 0.08f, 4, post, MathF.PI / 4);
        for (int l = 0; l <= levels; l++)
        {
            float t = l / (float)levels, tn = (l + 1) / (float)levels;
            for (int k = 0; k < 4; k++)
            {
                Tube(b, Corner(k, t), Corner((k + 1) % 4, t), 0.05f, 0.05f, 4, brace);
                if (l < levels) Tube(b, Corner(k, t), Corner((k + 1) % 4, tn), 0.035f, 0.035f, 4, brace);
            }
        }
    }

    // ---- Sign ---------------------------------------------------------------------------

    static GameObject BuildSign(Scene s)
    {
        var root = Root(s, Paths.Sign);
        Show(Child(s, root, "Frame"), SignFrame(), isStatic: true);
        var board = Child(s, root, "Board");
        Show(board, SignBoard(), material: new Material("sign", Color.White) { Texture = SignTextures.Get(0) });
        return root;
    }

    public static Mesh SignFrame() => Mesh("sign_frame", b =>
    {
        var post = C("#8C98A8");
        foreach (float x in new[] { -1.4f, 1.4f })
        {
            b.Cylinder(new Vector3(x, 0, 0.05f), 0.07f, 0.07f, 3.25f, 6, post);
            b.Box(new Vector3(x, 0.06f, 0.05f), new Vector3(0.3f, 0.12f, 0.3f), C("#6F7B8A"));
        }
        b.Box(new Vector3(0, 3.1f, 0.05f), new Vector3(3.0f, 0.1f, 0.1f), post);
        b.Box(new Vector3(0, 2.55f, 0.04f), new Vector3(2.72f, 1.42f, 0.08f), C("#2E7D4F"));
    });

    /// <summary>The board's face: a textured quad facing -z.</summary>
    public static Mesh SignBoard() => s_board.Value;

    static readonly Lazy<Mesh> s_board = new(() =>
    {
        const float x0 = -1.3f, x1 = 1.3f, y0 = 1.9f, y1 = 3.2f, z = -0.005f;
        Vector3 a = new(x1, y0, z), bb = new(x0, y0, z), c = new(x0, y1, z), d = new(x1, y1, z);
        var n = -Vector3.UnitZ;
        var cols = new byte[6 * 4];
        Array.Fill(cols, (byte)255);
        // Seen from -z, +x is on the viewer's right; picture rows run top to bottom.
        return new Mesh("sign_board", [a, bb, c, a, c, d], [n, n, n, n, n, n], cols, [0, 1, 2, 3, 4, 5],
            [new(1, 1), new(0, 1), new(0, 0), new(1, 1), new(0, 0), new(1, 0)]);
    });

    // ---- Sea monster --------------------------------------------------------------------

    static GameObject BuildKraken(Scene s)
    {
        var root = Root(s, Paths.Kraken);
        Show(Child(s, root, "Body"), Kraken());
        Collider(s, root, "ColKraken01", new Vector3(0, 1, -9), new Vector3(3, 8, 1));
        Collider(s, root, "ColKraken02", new Vector3(0, 1, 6), new Vector3(3, 8, 1));
        return root;
    }

    public static Mesh Kraken() => Mesh("kraken", b =>
    {
        var skin = C("#B45BD6"); var belly = C("#E58FD9"); var spot = C("#8E3DB3");
        const float x = 3.6f;
        b.Sphere(new Vector3(x, 0.9f, 0.4f), new Vector3(1.3f, 1.55f, 1.15f), 5, 10, skin);
        b.Sphere(new Vector3(x, 2.15f, 0.7f), new Vector3(0.75f, 0.55f, 0.7f), 3, 8, skin);
        for (int i = 0; i < 5; i++)
        {
            float a = 0.6f + i * 0.9f;
            b.Sphere(new Vector3(x + MathF.Cos(a) * 1.0f, 1.3f + Hash(i, 31) * 0.8f, 0.4f + MathF.Sin(a) * 0.9f), 0.16f, 2, 6, spot);
        }
        // Big friendly eyes looking down the road at the runner.
        foreach (float ex in new[] { -0.45f, 0.45f })
        {
            b.Sphere(new Vector3(x + ex, 1.2f, -0.62f), 0.34f, 3, 8, C("#FFFFFF"));
            b.Sphere(new Vector3(x + ex * 0.9f, 1.15f, -0.9f), 0.16f, 3, 6, C("#2B2D33"));
            b.Sphere(new Vector3(x + ex * 0.9f + 0.05f, 1.22f, -1.02f), 0.05f, 2, 4, C("#FFFFFF"));
        }
        // Tentacles curling out of the water on both sides of the road.
        void Tentacle(Vector3 root, Vector3 reach, float height, float curl, float r)
        {
            Vector3 prev = root;
            const int n = 9;
            for (int i = 1; i <= n; i++)
            {
                float t = i / (float)n;
                var p = root + reach * t + new Vector3(0, height * MathF.Sin(t * MathF.PI * 0.8f) + curl * t * t, 0);
                float r0 = r * (1 - (i - 1) / (float)n * 0.8f), r1 = r * (1 - t * 0.8f);
                Tube(b, prev, p, r0, r1, 6, (i & 1) == 0 ? skin : belly);
                prev = p;
            }
            b.Sphere(prev, r * 0.25f, 2, 5, belly);
        }
        Tentacle(new Vector3(x + 1.0f, -0.4f, -0.6f), new Vector3(1.6f, 0, -1.4f), 2.6f, 0.6f, 0.28f);
        Tentacle(new Vector3(x + 1.2f, -0.4f, 1.2f), new Vector3(1.8f, 0, 1.2f), 3.0f, 0.3f, 0.3f);
        Tentacle(new Vector3(x - 1.0f, -0.4f, -0.9f), new Vector3(-0.7f, 0, -1.9f), 2.2f, 0.4f, 0.25f);
        Tentacle(new Vector3(-2.8f, -0.4f, -0.4f), new Vector3(-1.4f, 0, -0.8f), 2.4f, 0.5f, 0.26f);
        Tentacle(new Vector3(-3.2f, -0.4f, 1.4f), new Vector3(-1.6f, 0, 1.2f), 2.0f, 0.4f, 0.24f);
        b.Disc(new Vector3(x, -0.24f, 0.4f), new Vector2(1.9f, 1.7f), 12, C("#DDF6FF"));
    });
}

/// <summary>The four sign pictures, painted once: "Textures/sign_000" (straight on), "001" (Korea),
/// "002" (sea), "003" (Paris). Pictograms only, so they read in every language.</summary>
public static class SignTextures
{
    static readonly Lazy<Picture>[] s_pictures = Enumerable.Range(0, 4).Select(i => new Lazy<Picture>(() => Paint(i))).ToArray();

    /// <summary>The picture at "Textures/sign_" + index in three digits; null for any other path.</summary>
    public static Picture? Load(string path)
    {
        for (int i = 0; i < 4; i++) if (path == Paths.SignTexture(i)) return Get(i);
        return null;
    }

    public static Picture Get(int index) => s_pictures[Math.Clamp(index, 0, 3)].Value;

    static Picture Paint(int index)
    {
        var pic = new Picture(256, 128);
        var p = new PicturePainter(pic);
        var c = Color.FromHex;
        var bg = index switch { 1 => c("#2E7D4F"), 2 => c("#1F6FB2"), 3 => c("#3A4FB0"), _ => c("#2E7D4F") };
        p.Clear(c("#FFFFFF"));
        p.FillRoundRect(6, 6, 244, 116, 16, bg);
        p.FillRoundRect(12, 12, 232, 104, 12, Color.Lerp(bg, Color.White, 0.08f));
        var w = Color.White;
        switch (index)
        {
            case 1: // a gate: roof, beams, two pillars
                p.FillPolygon([78, 46, 178, 46, 196, 58, 60, 58], c("#3A4150"));
                p.FillPolygon([92, 30, 164, 30, 176, 42, 80, 42], c("#3A4150"));
                p.FillRect(84, 58, 88, 10, c("#2FA38C"));
                p.FillRect(92, 68, 10, 40, c("#E04A3A"));
                p.FillRect(154, 68, 10, 40, c("#E04A3A"));
                p.FillRect(70, 92, 116, 18, c("#D3CCC0"));
                p.FillEllipse(128, 106, 18, 16, bg);
                break;
            case 2: // a lighthouse and a curling tentacle over waves
                p.FillRect(70, 40, 22, 62, w);
                p.FillRect(70, 56, 22, 10, c("#E8473E"));
                p.FillRect(70, 78, 22, 10, c("#E8473E"));
                p.FillPolygon([64, 40, 98, 40, 81, 24], c("#E8473E"));
                p.FillCircle(81, 36, 6, c("#FFE66B"));
                p.Line(150, 100, 160, 70, 12, c("#E58FD9"));
                p.Line(160, 70, 182, 52, 10, c("#E58FD9"));
                p.Line(182, 52, 198, 60, 8, c("#E58FD9"));
                p.FillCircle(198, 64, 6, c("#E58FD9"));
                for (int i = 0; i < 5; i++) p.FillEllipse(40 + i * 44, 106, 24, 7, c("#9BE3F5"));
                break;
            case 3: // the tower with a tricolour band
                p.FillPolygon([104, 108, 122, 40, 134, 40, 152, 108, 140, 108, 128, 80, 116, 108], c("#C9946A"));
                p.FillRect(110, 78, 36, 6, c("#C9946A"));
                p.FillPolygon([122, 40, 134, 40, 129, 16, 127, 16], c("#C9946A"));
                p.FillRect(30, 30, 14, 40, c("#3A6FE0"));
                p.FillRect(44, 30, 14, 40, w);
                p.FillRect(58, 30, 14, 40, c("#E8473E"));
                break;
            default: // straight on
                p.Line(128, 104, 128, 44, 18, w);
                p.FillPolygon([100, 52, 156, 52, 128, 22], w);
                break;
        }
        pic.Touch();
        return pic;
    }
}
