using System.Numerics;
using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>
/// Coins and effects.
/// <list type="bullet">
/// <item>"Models/CoinSmall" and "Models/CoinLarge": a gold coin standing on edge over the road
///   (centre y = 0.55 and 0.75), spun by the coin logic about y. Colliders on children tagged
///   "ColCoinSmall" (1 x 1.2 x 1) and "ColCoinLarge" (1.4 x 1.6 x 1.2), solid, from y = 0.
///   The scene object itself is the one tagged "ObjCoinSmall" / "ObjCoinLarge".</item>
/// <item>"Prefabs/FX/FootPrint": placed at (x, 0.5, z); its child "Dust" (at y = -0.45, so on the
///   ground) carries the <see cref="ParticleEffect"/> (0.6 s, not playing on creation) and a
///   pair of faint shoe prints.</item>
/// <item>"Prefabs/FX/Bang": a yellow burst that plays when created: a
///   <see cref="ParticleEffect"/> on the root (1.2 s) and a flash, the child "Flash" at
///   y = 0.6 facing +z, that a clip "Bang" grows and shrinks in 0.6 s
///   (<see cref="ClipAnimation"/>). The root carries "CBangManager".</item>
/// </list>
/// </summary>
static class Fx
{
    public static void Register()
    {
        Resources.Register(Paths.CoinSmall, s => Coin(s, Paths.CoinSmall, large: false));
        Resources.Register(Paths.CoinLarge, s => Coin(s, Paths.CoinLarge, large: true));
        Resources.Register(Paths.FootPrint, FootPrint);
        Resources.Register(Paths.Bang, Bang);
    }

    static GameObject Coin(Scene s, string path, bool large)
    {
        var root = Root(s, path);
        Show(Child(s, root, "Coin"), CoinMesh(large));
        if (large) Collider(s, root, "ColCoinLarge", new Vector3(0, 0.8f, 0), new Vector3(1.4f, 1.6f, 1.2f));
        else Collider(s, root, "ColCoinSmall", new Vector3(0, 0.6f, 0), new Vector3(1.0f, 1.2f, 1.0f));
        return root;
    }

    public static Mesh CoinMesh(bool large) => Mesh(large ? "coin_large" : "coin_small", b =>
    {
        var gold = C("#FFC928"); var rim = C("#F0A81C"); var shine = C("#FFE88A");
        float r = large ? 0.48f : 0.3f, y = large ? 0.75f : 0.55f, t = large ? 0.12f : 0.08f;
        // Face toward z, so it is seen full face down the road before the spin turns it.
        b.Cylinder(new Vector3(0, y, -t / 2), r, r, t, 12, rim, new Vector3(90, 0, 0), gold);
        b.Cylinder(new Vector3(0, y, -t / 2 - 0.01f), r * 0.72f, r * 0.72f, t + 0.02f, 12, gold, new Vector3(90, 0, 0), shine);
        if (large)
        {
            // A star embossed on both faces.
            foreach (float z in new[] { -t / 2 - 0.03f, t / 2 + 0.03f })
                b.Box(new Vector3(0, y, z), new Vector3(0.22f, 0.22f, 0.03f), C("#FF8A3D"), new Vector3(0, 0, 45));
        }
        else
            foreach (float z in new[] { -t / 2 - 0.02f, t / 2 + 0.02f })
                b.Box(new Vector3(0, y, z), new Vector3(0.06f, 0.26f, 0.02f), rim);
        b.Disc(new Vector3(0, 0.013f, 0), new Vector2(r * 0.8f, r * 0.45f), 10, new Color(0.1f, 0.1f, 0.1f, 0.2f));
    });

    static readonly Lazy<Mesh> s_particle = new(() => new MeshBuilder().Sphere(Vector3.Zero, 1f, 2, 4, Color.White).Build("particle"));

    static GameObject FootPrint(Scene s)
    {
        var root = Root(s, Paths.FootPrint);
        var dust = Child(s, root, "Dust", new Vector3(0, -0.45f, 0));
        Show(dust, Mesh("footprint", b =>
        {
            var c = new Color(0.25f, 0.2f, 0.15f, 0.35f);
            b.Disc(new Vector3(-0.09f, 0.006f, 0), new Vector2(0.05f, 0.09f), 8, c);
            b.Disc(new Vector3(0.09f, 0.006f, 0.05f), new Vector2(0.05f, 0.09f), 8, c);
        }));
        var fx = dust.AddComponent<ParticleEffect>();
        fx.mesh = s_particle.Value;
        fx.duration = 0.6f; fx.count = 6; fx.speed = 0.9f; fx.gravity = -1.2f; fx.size = 0.16f;
        fx.startColor = new Color(1f, 0.97f, 0.88f, 0.9f); fx.endColor = new Color(1f, 0.97f, 0.88f, 0f);
        fx.playOnAwake = false;
        return root;
    }

    static GameObject Bang(Scene s)
    {
        var root = Root(s, Paths.Bang);
        var fx = root.AddComponent<ParticleEffect>();
        fx.mesh = s_particle.Value;
        fx.duration = 1.2f; fx.count = 14; fx.speed = 4.5f; fx.gravity = -5f; fx.size = 0.2f;
        fx.startColor = Color.FromHex("#FFE04D"); fx.endColor = new Color(1f, 0.45f, 0.1f, 0f);
        var flash = Child(s, root, "Flash", new Vector3(0, 0.6f, 0));
        flash.transform.localScale = Vector3.Zero;
        Show(flash, Mesh("bang_flash", b =>
        {
            // A spiky star facing +z, with a white core.
            for (int layer = 0; layer < 2; layer++)
            {
                float outer = layer == 0 ? 1.0f : 0.55f, inner = layer == 0 ? 0.45f : 0.25f, z = layer * 0.02f;
                var col = layer == 0 ? C("#FFB13B") : C("#FFF6C8");
                var o = new Vector3(0, 0, z);
                for (int i = 0; i < 16; i++)
                {
                    float a0 = MathF.Tau * i / 16, a1 = MathF.Tau * (i + 1) / 16;
                    float r0 = (i & 1) == 0 ? outer : inner, r1 = (i & 1) == 0 ? inner : outer;
                    var p0 = new Vector3(MathF.Cos(a0) * r0, MathF.Sin(a0) * r0, z);
                    var p1 = new Vector3(MathF.Cos(a1) * r1, MathF.Sin(a1) * r1, z);
                    b.Triangle(o, p0, p1, col);
                }
            }
        }), material: UnlitWhite);
        var anim = root.AddComponent<ClipAnimation>();
        anim.AddClip(new AnimClip("Bang", 0.6f, false, static (go, t) =>
        {
            var f = go.transform.Find("Flash");
            if (f is null) return;
            float k = t < 0.15f ? t / 0.15f * 1.4f : 1.4f * MathF.Max(0, 1 - (t - 0.15f) / 0.45f);
            f.localScale = new Vector3(k);
            f.localEulerAngles = new Vector3(0, 0, t * 90);
        }));
        anim.playOnStart = "Bang";
        Logic.Attach(root, Logic.Bang);
        return root;
    }
}
