/*
 * Draws a cartoon figure as flat shapes on an Ink, from a Look (clothes, hair, hat, extras), a
 * Pose (limb angles) and a Face. Child and Mom both go through Whole, which works from back to
 * front: things behind the body, legs, torso, arms, then the head. Each of these stages ends with
 * ink.Paint, so the next one lies over it, and the order of calls decides what hides what. Head
 * can also be called alone and runs its own layers: hair mass, skin, fringe or hood, face,
 * headwear. HatTop and HatHalfWidth repeat by hand the extents of shapes drawn further down, so a
 * changed hat may need a changed number there. The class keeps only constants; positions such as
 * hands are worked out again wherever they are needed.
 */
using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>
/// FaceFeatures switches on these for eyes and again for the mouth, without a default case. A new
/// value needs an entry in both switches, or a plain face gets cheeks but neither eyes nor mouth.
/// </summary>
enum Face { Happy, Dizzy, Cry, Scared, Angry, Shout }

/// <summary>Limb angles in degrees from hanging straight down; positive swings away from the body.</summary>
readonly record struct Pose(float ArmL, float ArmR, float LegL, float LegR)
{
    /// <summary>
    /// L and R are the image's left and right, not the figure's own: the L values go with side -1,
    /// which means negative x.
    /// </summary>
    public static readonly Pose Stand = new(12, 12, 4, 4);
    /// <summary>
    /// A negative angle swings the limb across the body. ArmL at -40 moves the image-left hand
    /// toward positive x, which gives the opposed swing of a runner.
    /// </summary>
    public static readonly Pose Run = new(-40, 60, 30, -25);
    /// <summary>
    /// Angles beyond 90 put the hand above the shoulder, because the cosine in Limb turns negative
    /// and y runs down.
    /// </summary>
    public static readonly Pose Flail = new(150, 135, 35, 50);
    public static readonly Pose Wail = new(160, 160, 10, 18);
}

/// <summary>
/// The runners and Mom drawn flat, front view, from the same looks as their 3D models so a
/// portrait is recognised at once. Local units: the head is a circle of radius 1 at (0, 0),
/// y runs down, feet at about y = 3 (a child) or 4.7 (Mom).
/// </summary>
static class Figures
{
    static readonly Color Eye = C("#2B2D33"), Cheek = C("#FF8E98"), Mouth = C("#C4474B"), White = C("#FFFFFF"),
        Tear = C("#7CCBFF"), Gold = C("#FFD23F"), Dark = C("#2B2D33");

    /// <summary>
    /// Top, bottom, shoulder and hip are y positions measured from the head's centre; the rest are
    /// lengths, half widths or radii. Two overlaps matter: TorsoTop is less than 1, so the torso
    /// starts under the head circle, and HipY is less than TorsoBottom, so the torso covers the leg
    /// roots.
    /// </summary>
    sealed record Build(float TorsoTop, float TorsoBottom, float TorsoHalf, float ShoulderY, float ArmLength, float ArmRadius, float HipY, float LegLength, float LegRadius);

    /// <summary>
    /// With a leg hanging straight down it ends at 1.95 + 0.85 = 2.8; the shoe, centred 0.05 lower
    /// with a half height of 0.19, brings the sole to 3.04.
    /// </summary>
    static readonly Build ChildBuild = new(0.82f, 2.02f, 0.62f, 1.08f, 0.95f, 0.2f, 1.95f, 0.85f, 0.22f);
    /// <summary>
    /// The same sum gives 2.9 + 1.6 + 0.05 + 0.19 = 4.74. The head stays at radius 1, so only the
    /// body grows and the adult looks taller.
    /// </summary>
    static readonly Build AdultBuild = new(0.85f, 3.05f, 0.72f, 1.15f, 1.55f, 0.21f, 2.9f, 1.6f, 0.21f);

    /// <summary>How far above the head's centre the hat reaches (local units, negative is up).</summary>
    public static float HatTop(Look l) => l.Hat switch
    {
        Hat.Chef => -2.15f, Hat.TopHat => -2.1f, Hat.Wizard => -2.45f, Hat.BunnyHood => -2.4f, Hat.Police => -1.3f,
        Hat.Crown => -1.5f, Hat.Antenna => -1.65f, Hat.Cowboy => -1.45f, Hat.Nightcap => -1.6f, Hat.SpaceHelmet => -1.4f,
        Hat.KnightHelmet => l.Extra == Extra.Plume ? -1.55f : -1.2f, Hat.Straw => -1.35f, Hat.DinoHood => -1.55f, Hat.PandaHood => -1.25f,
        _ => l.Hair is Hair.Spiky or Hair.Curly ? -1.45f : l.Hair == Hair.Bun ? -1.6f : -1.15f,
    };

    /// <summary>Half the width of a wide brim (local units), so portraits can keep it in the frame.</summary>
    public static float HatHalfWidth(Look l) => l.Hat switch
    {
        Hat.Straw => 1.95f, Hat.Cowboy => 1.8f, Hat.Wizard => 1.62f, Hat.Nightcap => 1.8f, Hat.TopHat => 1.38f, Hat.HardHat => 1.38f,
        _ => l.Extra == Extra.Headband ? 1.75f : 1.3f,
    };

    /// <summary>
    /// The index must lie inside Runners.Looks. Unlike CutinLook.Of, there is no fallback to entry
    /// 0 here.
    /// </summary>
    public static Look Runner(int index) => Runners.Looks[index];

    /// <summary>
    /// The hat colour can stay at its default because no shape reads it for Hat.None. Mom takes a
    /// copy through "with" when she has no slipper, so this shared look is not changed.
    /// </summary>
    public static readonly Look MomLook = new(C("#F7C9A4"), C("#6B3E1F"), Hair.Bun, C("#E8577A"), C("#FFFFFF"), Top.Apron, C("#F7C9A4"), C("#7A4A2C"),
        Hat.None, default, Extra.Slipper, C("#3DA5FF"), Legs.Bare);

    /// <summary>A whole child, placed with <see cref="Ink.At"/> beforehand.</summary>
    public static void Child(Ink ink, Look l, Pose pose, Face face) => Whole(ink, l, pose, face, ChildBuild);

    /// <summary>Mom, with her slipper in the raised right hand (image left when facing us).</summary>
    public static void Mom(Ink ink, Pose pose, Face face = Face.Angry, bool slipper = true) =>
        Whole(ink, slipper ? MomLook : MomLook with { Extra = Extra.None }, pose, face, AdultBuild);

    /// <summary>
    /// The order carries the overlaps. Arms follow the torso so sleeves lie on it, and the head
    /// comes last to cover the neck and the tops of raised arms: a child's hand in Wail has its
    /// centre at about (-0.9, 0.19), inside the head circle, so most of it disappears behind the
    /// head.
    /// </summary>
    static void Whole(Ink ink, Look l, Pose pose, Face face, Build b)
    {
        Behind(ink, l, b);
        DrawLegs(ink, l, pose, b);
        Torso(ink, l, b);
        Arms(ink, l, pose, b);
        Head(ink, l, face);
    }

    // --- behind the body -------------------------------------------------------------------

    static void Behind(Ink ink, Look l, Build b)
    {
        float t = b.TorsoTop, h = b.TorsoBottom, w = b.TorsoHalf;
        // Only the part that belongs behind the body is drawn here. Backpack and Guitar have a
        // second half in Torso, the straps over the chest, so the two places must be changed
        // together.
        switch (l.Extra)
        {
            case Extra.Cape: ink.Poly(l.ExtraColor, -w - 0.05f, t + 0.15f, w + 0.05f, t + 0.15f, w + 0.6f, h + 0.75f, -w - 0.6f, h + 0.75f); break;
            // The pack is 0.18 wider than the torso on each side; that margin is what stays
            // visible once the torso covers its middle.
            case Extra.Backpack: ink.Box(-w - 0.18f, t + 0.18f, 2 * w + 0.36f, 1.05f, 0.3f, l.ExtraColor); break;
            case Extra.Guitar:
                ink.Capsule(0.75f, h - 0.3f, -1.2f, t - 0.2f, 0.1f, C("#8A5A34"));
                ink.Box(-1.45f, t - 0.45f, 0.42f, 0.32f, 0.1f, Dark);
                ink.Ellipse(w + 0.35f, h - 0.15f, 0.48f, 0.42f, l.ExtraColor);
                ink.Ellipse(w + 0.2f, h - 0.55f, 0.36f, 0.32f, l.ExtraColor);
                break;
            case Extra.DinoTail:
                // The tail tapers from 0.36 to 0.08 and starts inside the torso's area, so the
                // torso hides the blunt end.
                ink.Capsule(0.3f, h - 0.2f, 1.55f, h + 0.55f, 0.36f, 0.08f, l.ExtraColor);
                break;
        }
        // Just the two styles that hang below the head are handled here, since they must pass
        // behind the shoulders. Head does not draw these hanging parts; it adds the hair around
        // the skull.
        switch (l.Hair)
        {
            case Hair.Long: ink.Box(-1.15f, -0.6f, 2.3f, 2.25f, 0.9f, l.HairColor); break;
            case Hair.Pigtails:
                foreach (float s in new[] { -1f, 1f }) ink.Ellipse(s * 1.22f, 0.45f, 0.36f, 0.55f, l.HairColor);
                break;
        }
        ink.Paint();
    }

    // --- legs, torso, arms -----------------------------------------------------------------

    static (float x, float y) Limb(float x0, float y0, float len, float deg, float side)
    {
        // Zero degrees points straight down, so sine gives the sideways part and cosine the
        // downward part, the reverse of the usual roles.
        float a = deg * MathF.PI / 180;
        // Side mirrors the limb, so equal angles give a symmetric pose. A child's image-left arm
        // at 150 degrees starts at (-0.57, 1.08) with length 0.95 and ends at about (-1.05, 0.26),
        // above the shoulder.
        return (x0 + side * MathF.Sin(a) * len, y0 + MathF.Cos(a) * len);
    }

    static void DrawLegs(Ink ink, Look l, Pose pose, Build b)
    {
        foreach (var (side, deg) in new[] { (-1f, pose.LegL), (1f, pose.LegR) })
        {
            // The hips sit at 0.3 either side of the middle for both builds; only their height
            // comes from the Build.
            float hx = side * 0.3f, hy = b.HipY;
            var (fx, fy) = Limb(hx, hy, b.LegLength, deg, side);
            // The knee is the halfway point on the same line as the foot, so legs are always
            // straight. It only marks where shorts end and knee pads sit.
            var (kx, ky) = Limb(hx, hy, b.LegLength * 0.5f, deg, side);
            switch (l.Legs)
            {
                case Legs.Shorts:
                    ink.Capsule(hx, hy, fx, fy, b.LegRadius * 0.85f, l.Skin);
                    // The cloth is drawn after the skin and is thicker, 1.2 against 0.85 of the
                    // leg radius, so it fully covers the upper half of the leg.
                    ink.Capsule(hx, hy - 0.05f, kx, ky, b.LegRadius * 1.2f, l.LegColor);
                    break;
                case Legs.Bare:
                    ink.Capsule(hx, hy, fx, fy, b.LegRadius * 0.85f, l.Skin);
                    // The white sock starts at the midpoint of knee and foot plus another 0.3 of
                    // that stretch, which is 80% of the way down the shin or 90% of the whole leg.
                    // On a child that leaves 0.085 of 0.85, plus the rounded end.
                    ink.Capsule((kx + fx) / 2 + (fx - kx) * 0.3f, (ky + fy) / 2 + (fy - ky) * 0.3f, fx, fy, b.LegRadius * 0.95f, White);
                    break;
                default:
                    ink.Capsule(hx, hy, fx, fy, b.LegRadius, l.LegColor);
                    break;
            }
            if (l.Extra == Extra.KneePads) ink.Ellipse(kx, ky, 0.25f, 0.2f, l.ExtraColor);
            float a = deg * MathF.PI / 180;
            // The shoe is pushed outward by up to 0.1 so the toes point away from each other. The
            // cosine shrinks the push as the leg swings: 0.1 at 0 degrees, about 0.064 at 50.
            ink.Ellipse(fx + side * 0.1f * MathF.Cos(a), fy + 0.05f, 0.32f, 0.19f, l.Shoes);
            // The wheels reach 0.3 + 0.11 = 0.41 below the end of the leg, lower than the shoe's
            // 0.24, so a skater needs more room at the bottom of a picture.
            if (l.Extra == Extra.Skates)
                foreach (float dx in new[] { -0.17f, 0.17f }) ink.Circle(fx + dx + side * 0.1f, fy + 0.3f, 0.11f, l.ExtraColor);
        }
        ink.Paint();
    }

    /// <summary>
    /// Arms asks this first and Sleeveless second; a top in neither list gets short sleeves. A new
    /// Top value is therefore short-sleeved until it is listed.
    /// </summary>
    static bool LongSleeves(Top t) => t is Top.Uniform or Top.Hoodie or Top.Hero or Top.Belted or Top.Coat or Top.Suit or Top.Robot
        or Top.Armour or Top.Blazer or Top.Jacket or Top.Pyjamas or Top.Robe or Top.Onesie or Top.Tux or Top.Gown;
    static bool Sleeveless(Top t) => t is Top.Tank or Top.Dress or Top.Jersey or Top.Apron;

    static void Torso(Ink ink, Look l, Build b)
    {
        // The waist is halfway down the torso: 1.42 for a child, 1.95 for Mom. Skirts, belts and
        // bibs hang on it, so they scale with the build.
        float t = b.TorsoTop, h = b.TorsoBottom, w = b.TorsoHalf, mid = (t + h) / 2;
        var tc = l.TopColor; var trim = l.Trim;
        // Long skirts first so the torso sits on them.
        switch (l.Top)
        {
            case Top.Dress: ink.Poly(tc, -w, mid, w, mid, w + 0.5f, h + 0.35f, -w - 0.5f, h + 0.35f); break;
            // The hem is the lowest of the skirts. On a child it lies at 2.02 + 0.95 = 2.97, below
            // the leg ends at 2.8, and because the legs are already painted the gown hides nearly
            // all of them.
            case Top.Gown: ink.Poly(tc, -w, mid, w, mid, w + 0.75f, h + 0.95f, -w - 0.75f, h + 0.95f); break;
            case Top.Robe: ink.Poly(tc, -w, mid, w, mid, w + 0.4f, h + 0.8f, -w - 0.4f, h + 0.8f); break;
            case Top.Apron: ink.Poly(tc, -w, mid, w, mid, w + 0.55f, h + 0.35f, -w - 0.55f, h + 0.35f); break;
            case Top.Coat: ink.Poly(tc, -w, mid, w, mid, w + 0.12f, h + 0.3f, -w - 0.12f, h + 0.3f); break;
        }
        ink.Box(-w, t, 2 * w, h - t, l.Top == Top.Robot ? 0.12f : 0.34f, tc);
        // The neck, under the head.
        ink.Box(-0.2f, t - 0.25f, 0.4f, 0.35f, 0.1f, l.Top == Top.Robot ? l.LegColor : l.Skin).Flat();
        // X and y are the top left corner, followed by width, height and corner radius. It is the
        // short form for trim that lies within the clothes already drawn.
        void Flat(float x, float y, float ww, float hh, float r, Color c) => ink.Box(x, y, ww, hh, r, c).Flat();
        switch (l.Top)
        {
            case Top.Tee: Flat(-w, mid - 0.08f, 2 * w, 0.16f, 0, trim); break;
            case Top.Tank: Flat(-0.18f, t + 0.25f, 0.36f, 0.5f, 0.1f, trim); break;
            case Top.Uniform: Flat(-w, h - 0.28f, 2 * w, 0.14f, 0, Dark); Flat(-0.05f, t + 0.1f, 0.1f, h - t - 0.35f, 0, MeshBuilder.Shade(tc, 0.8f)); break;
            case Top.Overalls:
                // The bib starts 0.15 above the waist and runs to the torso's bottom. The straps
                // end at the waist and so overlap it, and the buttons come last to sit on the
                // joint.
                Flat(-w * 0.62f, mid - 0.15f, w * 1.24f, h - mid + 0.15f, 0.15f, trim);
                foreach (float x in new[] { -w * 0.5f, w * 0.5f }) Flat(x - 0.07f, t, 0.14f, mid - t, 0.05f, trim);
                foreach (float x in new[] { -w * 0.5f, w * 0.5f }) ink.Circle(x, mid - 0.12f, 0.07f, Gold).Flat();
                break;
            case Top.Dress: case Top.Gown: Flat(-w, mid - 0.1f, 2 * w, 0.14f, 0.05f, trim); break;
            // The front strip ends at h + 0.8, the same height as the robe's hem in the skirt
            // switch above. Change both together or the strip will stop short or stick out.
            case Top.Robe: Flat(-0.1f, t, 0.2f, h - t + 0.8f, 0.05f, trim); Flat(-w, mid - 0.07f, 2 * w, 0.12f, 0, trim); break;
            case Top.Apron:
                // The panel ends 0.1 above the skirt's hem and is narrower, which leaves a border
                // of the dress colour. The bib that follows reaches 0.15 below the waist, so no
                // gap opens between the two.
                ink.Poly(trim, -w * 0.75f, mid, w * 0.75f, mid, w * 0.9f, h + 0.25f, -w * 0.9f, h + 0.25f).Flat();
                Flat(-w * 0.5f, t + 0.15f, w, mid - t, 0.1f, trim);
                break;
            case Top.Hoodie: Flat(-0.35f, mid + 0.1f, 0.7f, 0.38f, 0.12f, Lighter(tc, 0.3f)); Flat(-w * 0.55f, t - 0.02f, w * 1.1f, 0.2f, 0.1f, MeshBuilder.Shade(tc, 0.85f)); break;
            case Top.Hero: ink.Star(0, t + 0.42f, 0.3f, 0.13f, 5, 0, trim).Flat(); Flat(-w, h - 0.25f, 2 * w, 0.13f, 0, trim); break;
            case Top.Belted: Flat(-w, mid + 0.15f, 2 * w, 0.16f, 0, trim); ink.Poly(MeshBuilder.Shade(tc, 0.75f), -0.35f, t, 0.35f, t, 0, mid).Flat(); break;
            case Top.Coat: for (int i = 0; i < 3; i++) ink.Circle(0, t + 0.3f + i * 0.35f, 0.07f, Dark).Flat(); Flat(-0.03f, t + 0.1f, 0.06f, h - t, 0, MeshBuilder.Shade(tc, 0.85f)); break;
            case Top.Suit: Flat(-0.22f, t + 0.2f, 0.44f, 0.35f, 0.1f, trim); Flat(-w, h - 0.22f, 2 * w, 0.12f, 0, C("#9AA3B5")); break;
            // Each panel covers 0.8 of the half width from the outside in, leaving a gap of 0.4 w
            // in the middle, about 0.25 on a child, where the top colour shows.
            case Top.Vest: Flat(-w, t, w * 0.8f, h - t, 0.2f, trim); Flat(w * 0.2f, t, w * 0.8f, h - t, 0.2f, trim); break;
            case Top.Tux:
                ink.Poly(trim, -0.3f, t, 0.3f, t, 0, h - 0.2f).Flat();
                for (int i = 0; i < 2; i++) ink.Circle(0, t + 0.6f + i * 0.3f, 0.05f, Dark).Flat();
                break;
            case Top.Robot: Flat(-0.3f, t + 0.25f, 0.6f, 0.42f, 0.08f, trim); ink.Circle(-0.12f, t + 0.9f, 0.07f, C("#FF4A4A")).Flat(); ink.Circle(0.12f, t + 0.9f, 0.07f, Gold).Flat(); break;
            case Top.Stripes: for (int i = 0; i < 3; i++) Flat(-w, t + 0.2f + i * 0.35f, 2 * w, 0.15f, 0, trim); break;
            case Top.Armour: Flat(-0.06f, t + 0.1f, 0.12f, h - t - 0.2f, 0, trim); Flat(-0.4f, mid - 0.06f, 0.8f, 0.12f, 0, trim); break;
            case Top.Blazer:
                ink.Poly(trim, -0.3f, t, 0.3f, t, 0, mid + 0.1f).Flat();
                ink.Poly(C("#E8473E"), -0.06f, t + 0.05f, 0.06f, t + 0.05f, 0.09f, mid, 0, mid + 0.12f, -0.09f, mid).Flat();
                break;
            case Top.Jacket: Flat(-0.22f, t, 0.44f, h - t, 0.05f, C("#E8473E")); Flat(-w, t + 0.15f, 0.18f, 0.1f, 0, trim); Flat(w - 0.18f, t + 0.15f, 0.18f, 0.1f, 0, trim); break;
            // Integer division and remainders spread five dots over two rows with a zigzag: x runs
            // -0.35, 0, 0.35, -0.35, 0 and the distance below the torso's top 0.3, 0.5, 0.3, 0.95,
            // 0.75.
            case Top.Pyjamas: for (int i = 0; i < 5; i++) ink.Circle(-0.35f + (i % 3) * 0.35f, t + 0.3f + (i / 3) * 0.45f + (i % 2) * 0.2f, 0.09f, trim).Flat(); break;
            // The inner patch in the top's colour is 0.1 smaller on every side than the trim patch
            // under it, so a ring of trim remains. Swapping the two calls would hide it.
            case Top.Jersey: Flat(-w, t, 2 * w, 0.12f, 0.05f, trim); Flat(-0.22f, t + 0.3f, 0.44f, 0.55f, 0.12f, trim); Flat(-0.12f, t + 0.4f, 0.24f, 0.35f, 0.06f, tc); break;
            case Top.Onesie: ink.Ellipse(0, mid + 0.15f, 0.42f, 0.45f, trim).Flat(); break;
        }
        // These extras come after the clothes because they are worn over them. Straps meet the
        // pack or guitar that Behind has already painted.
        switch (l.Extra)
        {
            case Extra.Badge: ink.Star(w * 0.45f, t + 0.35f, 0.2f, 0.09f, 5, 0, l.ExtraColor).Flat(); break;
            case Extra.Backpack: foreach (float x in new[] { -w * 0.55f, w * 0.55f }) ink.Box(x - 0.06f, t, 0.12f, h - t - 0.3f, 0.06f, MeshBuilder.Shade(l.ExtraColor, 0.8f)).Flat(); break;
            case Extra.Guitar: ink.Capsule(-w, t + 0.05f, w, h - 0.25f, 0.05f, Dark).Flat(); break;
            case Extra.Scarf: ink.Box(-0.45f, t - 0.12f, 0.9f, 0.28f, 0.14f, l.ExtraColor); ink.Box(0.12f, t + 0.05f, 0.22f, 0.6f, 0.08f, l.ExtraColor); break;
            case Extra.BowTie:
                ink.Poly(l.ExtraColor, 0, t + 0.08f, -0.25f, t - 0.05f, -0.25f, t + 0.22f).Poly(l.ExtraColor, 0, t + 0.08f, 0.25f, t - 0.05f, 0.25f, t + 0.22f);
                ink.Circle(0, t + 0.08f, 0.07f, l.ExtraColor);
                break;
        }
        ink.Paint();
    }

    static void Arms(Ink ink, Look l, Pose pose, Build b)
    {
        bool robot = l.Top == Top.Robot;
        foreach (var (side, deg) in new[] { (-1f, pose.ArmL), (1f, pose.ArmR) })
        {
            // The shoulder lies 0.05 inside the torso's edge so that the arm joins the body
            // without a gap at any angle.
            float sx = side * (b.TorsoHalf - 0.05f), sy = b.ShoulderY;
            var (hx, hy) = Limb(sx, sy, b.ArmLength, deg, side);
            // The number is the share of the arm that is covered. For a child, 0.85 ends the
            // sleeve at about 0.81 of 0.95 and leaves the wrist bare; zero skips the sleeve
            // altogether.
            float sleeve = LongSleeves(l.Top) ? 0.85f : Sleeveless(l.Top) ? 0f : 0.45f;
            // The whole arm is drawn in skin first, and the sleeve, 1.12 times as thick, then
            // covers its upper part. A robot's arm takes the top's colour along its full length.
            ink.Capsule(sx, sy, hx, hy, b.ArmRadius, robot ? l.TopColor : l.Skin);
            if (sleeve > 0)
            {
                var (ex, ey) = Limb(sx, sy, b.ArmLength * sleeve, deg, side);
                ink.Capsule(sx, sy, ex, ey, b.ArmRadius * 1.12f, l.TopColor);
            }
            ink.Circle(hx, hy, b.ArmRadius * 1.15f, robot ? l.Trim : l.Skin);
            if (side < 0 && l.Extra == Extra.Slipper)
            {
                // A slipper: a fat sole held by the heel, toe up.
                var (tx, ty) = Limb(sx, sy, b.ArmLength + 0.9f, deg, side);
                // The slipper continues the line of the arm for 0.9 past the hand and widens from
                // 0.3 to 0.42, so it follows any pose.
                ink.Capsule(hx, hy, tx, ty, 0.3f, 0.42f, l.ExtraColor);
                ink.Capsule(hx + (tx - hx) * 0.55f, hy + (ty - hy) * 0.55f, tx, ty, 0.34f, 0.3f, Lighter(l.ExtraColor, 0.5f)).Flat();
                // The hand is drawn a second time because the slipper has just covered it; this
                // makes the fingers appear to grip the heel.
                ink.Circle(hx, hy, b.ArmRadius * 1.15f, l.Skin);
            }
            if (side > 0 && l.Extra == Extra.Wand)
            {
                // The 30 degrees are measured at the shoulder, not at the hand. For a child's arm
                // of 0.95 the tip lies 1.65 from the shoulder, which makes the wand about 0.95
                // long and leans it about 60 degrees off the arm in any pose.
                var (tx, ty) = Limb(sx, sy, b.ArmLength + 0.7f, deg + 30, side);
                ink.Capsule(hx, hy, tx, ty, 0.05f, l.ExtraColor);
                ink.Star(tx, ty, 0.28f, 0.12f, 5, 0, C("#FFE04D"));
            }
            if (side < 0 && l.Extra == Extra.Teddy)
            {
                // The bear's offsets from the hand are fixed and do not turn with the arm, so it
                // hangs upright in every pose.
                ink.Circle(hx - 0.05f, hy + 0.3f, 0.3f, l.ExtraColor);
                ink.Circle(hx - 0.05f, hy - 0.1f, 0.24f, l.ExtraColor);
                foreach (float e in new[] { -0.16f, 0.16f }) ink.Circle(hx - 0.05f + e, hy - 0.3f, 0.09f, l.ExtraColor);
            }
        }
        ink.Paint();
        // The bear's face waits until the arms and its body are painted, then goes on top. The
        // hand is computed again because the loop's values are out of scope, so the shoulder
        // formula must stay the same as in the loop.
        if (l.Extra == Extra.Teddy)
        {
            var (hx, hy) = Limb(-(b.TorsoHalf - 0.05f), b.ShoulderY, b.ArmLength, pose.ArmL, -1);
            foreach (float e in new[] { -0.08f, 0.08f }) ink.Circle(hx - 0.05f + e, hy - 0.12f, 0.035f, Dark).Flat();
            ink.Circle(hx - 0.05f, hy - 0.03f, 0.05f, Dark).Flat();
            ink.Paint();
        }
    }

    // --- head --------------------------------------------------------------------------------

    static bool Hooded(Hat h) => h is Hat.NinjaHood or Hat.BunnyHood or Hat.DinoHood or Hat.PandaHood or Hat.KnightHelmet;

    /// <summary>A head alone (portraits draw it over their own shoulders).</summary>
    public static void Head(Ink ink, Look l, Face face)
    {
        var hair = l.HairColor; bool robot = l.Top == Top.Robot;
        // Behind the face: hair mass, hood backs, tall ears.
        if (l.Hat == Hat.BunnyHood)
            foreach (float s in new[] { -1f, 1f }) ink.Ellipse(s * 0.5f, -1.55f, 0.3f, 0.8f, l.HatColor);
        if (l.Hat == Hat.PandaHood)
            foreach (float s in new[] { -1f, 1f }) ink.Circle(s * 0.85f, -0.85f, 0.36f, Dark);
        // Three spikes, with i - 1 running -1, 0, 1. The middle tip is at y = -1.55, the height
        // HatTop gives for this hood; the outer two are 0.25 lower to follow the curve of the
        // head.
        if (l.Hat == Hat.DinoHood)
            for (int i = 0; i < 3; i++) ink.Poly(Gold, -0.25f + (i - 1) * 0.62f, -1.05f + MathF.Abs(i - 1) * 0.2f, 0.25f + (i - 1) * 0.62f, -1.05f + MathF.Abs(i - 1) * 0.2f, (i - 1) * 0.7f, -1.55f + MathF.Abs(i - 1) * 0.25f);
        // A hood replaces the hair entirely: its back is a disc of radius 1.2, which shows as a
        // 0.2 rim round the head. Robots have no hair either.
        if (Hooded(l.Hat)) ink.Circle(0, 0, 1.2f, l.HatColor);
        else if (!robot && l.Hair != Hair.None)
        {
            switch (l.Hair)
            {
                case Hair.Bob: ink.Box(-1.18f, -1.1f, 2.36f, 2.0f, 0.95f, hair); break;
                // Nine curls from 1.05 to 1.95 pi. With y running down, those angles go over the
                // top of the head, and the fifth curl (1.5 pi) sits at (0, -1).
                case Hair.Curly: for (int i = 0; i < 9; i++) { float a = MathF.PI * (1.05f + i * 0.9f / 8); ink.Circle(MathF.Cos(a) * 0.95f, MathF.Sin(a) * 0.9f - 0.1f, 0.42f, hair); } break;
                case Hair.Bun: ink.Circle(0, -1.15f, 0.48f, hair); ink.Ellipse(0, -0.1f, 1.1f, 1.02f, hair); break;
                case Hair.Spiky:
                    for (int i = 0; i < 5; i++)
                    {
                        float a = MathF.PI * (1.15f + i * 0.7f / 4);
                        float bx = MathF.Cos(a) * 0.8f, by = MathF.Sin(a) * 0.8f - 0.1f, tx = MathF.Cos(a) * 1.55f, ty = MathF.Sin(a) * 1.45f - 0.1f;
                        // This is the spike's direction turned by a right angle, giving a base
                        // 0.64 wide. The ellipse drawn afterwards covers the bases and leaves only
                        // the tips.
                        float nx = -MathF.Sin(a) * 0.32f, ny = MathF.Cos(a) * 0.32f;
                        ink.Poly(hair, bx - nx, by - ny, tx, ty, bx + nx, by + ny);
                    }
                    ink.Ellipse(0, -0.1f, 1.08f, 1.0f, hair);
                    break;
                default: ink.Ellipse(0, -0.1f, 1.08f, 1.0f, hair); break;
            }
        }
        // Ears and face.
        if (robot) ink.Box(-1.05f, -0.92f, 2.1f, 1.84f, 0.32f, l.Skin);
        else
        {
            // The ears come before the head circle, so it hides their inner halves. Hooded figures
            // have theirs covered.
            if (!Hooded(l.Hat)) foreach (float s in new[] { -1f, 1f }) ink.Circle(s * 0.98f, 0.1f, 0.24f, l.Skin);
            ink.Circle(0, 0, 1f, l.Skin);
        }
        ink.Paint();

        // Fringe and hoods over the face.
        if (Hooded(l.Hat))
        {
            // The openings are signed distances, negative inside. The knight's has no size and
            // cuts nothing out, so the helmet stays closed and FaceFeatures draws the visor on it.
            var opening = l.Hat switch
            {
                Hat.NinjaHood => Sd.Box(0, 0.06f, 0.8f, 0.24f, 0.2f),
                Hat.KnightHelmet => Sd.Box(0, 0.06f, 0.0f, 0.0f, 0f),
                _ => Sd.Ellipse(0, 0.16f, 0.84f, 0.8f),
            };
            // The same disc as the hood's back, now over the skin. Negating the distance keeps
            // what lies outside the opening, so the face shows through the hole.
            ink.Circle(0, 0, 1.2f, l.HatColor).Within((x, y) => -opening(x, y));
            ink.Paint();
        }
        else if (!robot) Fringe(ink, l);

        // The face must follow the fringe or hood, which would otherwise cover it, and headwear
        // comes last so brims and caps overlap both.
        FaceFeatures(ink, l, face);
        Headwear(ink, l);
    }

    static void Fringe(Ink ink, Look l)
    {
        var hair = l.HairColor;
        switch (l.Hair)
        {
            case Hair.None: return;
            case Hair.Bob: ink.Ellipse(0, -0.2f, 1.06f, 0.95f, hair).Within(Sd.Above(-0.32f)); break;
            case Hair.Curly: ink.Ellipse(0, -0.3f, 1.05f, 0.85f, hair).Within(Sd.Above(-0.45f)); for (int i = 0; i < 4; i++) ink.Circle(-0.6f + i * 0.4f, -0.5f, 0.24f, hair); break;
            case Hair.Pigtails:
                ink.Ellipse(0, -0.22f, 1.06f, 0.9f, hair).Within(Sd.Above(-0.38f));
                foreach (float s in new[] { -1f, 1f }) ink.Box(s * 1.05f - 0.12f, -0.15f, 0.24f, 0.2f, 0.08f, C("#FF4D8A"));
                break;
            // The hairline is at y = -0.38 for x of zero or more and drops toward the image's
            // left, reaching -0.20 at x = -1. Long, Bun and Spiky hair also end up here.
            default:
                // Side-swept fringe: an ellipse cap with a bite out of one side.
                ink.Ellipse(0, -0.24f, 1.07f, 0.9f, hair).Within((x, y) => y - (-0.38f + 0.18f * MathF.Max(0, -x)));
                break;
        }
        ink.Paint();
    }

    static void FaceFeatures(Ink ink, Look l, Face face)
    {
        // There are three separate ways through: robot, knight, and everyone else. The first two
        // return early, so their glasses, eye patch, cheeks and mouth shapes are not drawn.
        bool robot = l.Top == Top.Robot, knight = l.Hat == Hat.KnightHelmet;
        if (robot)
        {
            ink.Box(-0.8f, -0.22f, 1.6f, 0.4f, 0.18f, C("#3DD6FF"));
            ink.Paint();
            // A robot tells just two groups of faces apart, crosses for Dizzy and Cry and dots for
            // the others. Its grille is the same in all of them.
            if (face == Face.Dizzy || face == Face.Cry)
                foreach (float s in new[] { -0.35f, 0.35f }) { ink.Capsule(s - 0.1f, -0.12f, s + 0.1f, 0.08f, 0.04f, White).Flat(); ink.Capsule(s - 0.1f, 0.08f, s + 0.1f, -0.12f, 0.04f, White).Flat(); }
            else foreach (float s in new[] { -0.35f, 0.35f }) ink.Circle(s, -0.02f, 0.1f, White).Flat();
            for (int i = 0; i < 3; i++) ink.Box(-0.35f + i * 0.26f, 0.42f, 0.18f, 0.14f, 0.04f, C("#8E99A8")).Flat();
            ink.Paint();
            return;
        }
        if (knight)
        {
            ink.Box(-0.82f, -0.12f, 1.64f, 0.3f, 0.12f, Dark).Flat();
            ink.Box(-0.06f, 0.12f, 0.12f, 0.65f, 0.05f, C("#8E99A8"));
            // Behind the visor only the eye colour changes: white when happy, tear blue for every
            // other face.
            foreach (float s in new[] { -0.38f, 0.38f }) ink.Circle(s, 0.03f, 0.07f, face == Face.Happy ? White : Tear).Flat();
            ink.Paint();
            return;
        }
        // The shared eye height: eyes, brows, glasses, shades and patch are all placed from it, so
        // they move together.
        float ey = 0.08f;
        if (l.Hat == Hat.Mask) ink.Box(-1.02f, -0.2f, 2.04f, 0.42f, 0.18f, l.HatColor).Flat();
        if (l.Hat == Hat.PandaHood) foreach (float s in new[] { -1f, 1f }) ink.Ellipse(s * 0.38f, ey + 0.02f, 0.24f, 0.2f, Dark).Flat();
        // On a dark mask or panda patch, dark strokes would vanish, so this switches them to
        // white, puts white behind the normal eyes and leaves out the cheeks.
        bool darkAround = l.Hat is Hat.Mask or Hat.PandaHood;
        foreach (float s in new[] { -1f, 1f })
        {
            float ex = s * 0.37f;
            switch (face)
            {
                case Face.Happy:
                case Face.Angry:
                    if (darkAround) ink.Circle(ex, ey, 0.13f, White).Flat();
                    ink.Ellipse(ex, ey, 0.11f, 0.15f, Eye).Flat();
                    ink.Circle(ex + 0.04f, ey - 0.06f, 0.045f, White).Flat();
                    break;
                case Face.Scared:
                    ink.Circle(ex, ey, 0.2f, White).Flat();
                    ink.Circle(ex, ey + 0.03f, 0.08f, Eye).Flat();
                    break;
                case Face.Dizzy:
                    ink.Capsule(ex - 0.12f, ey - 0.12f, ex + 0.12f, ey + 0.12f, 0.045f, darkAround ? White : Eye).Flat();
                    ink.Capsule(ex - 0.12f, ey + 0.12f, ex + 0.12f, ey - 0.12f, 0.045f, darkAround ? White : Eye).Flat();
                    break;
                case Face.Cry:
                    ink.Arc(ex, ey + 0.1f, 0.13f, 200, 340, 0.08f, darkAround ? White : Eye).Flat();
                    break;
                case Face.Shout:
                    // Squeezed shut with the effort: > <
                    ink.Capsule(ex - s * 0.13f, ey - 0.12f, ex + s * 0.09f, ey, 0.045f, darkAround ? White : Eye).Flat();
                    ink.Capsule(ex - s * 0.13f, ey + 0.12f, ex + s * 0.09f, ey, 0.045f, darkAround ? White : Eye).Flat();
                    break;
            }
            // This is inside the loop over the eyes, so each pass adds the cheek on its own side.
            if (!darkAround && face != Face.Angry) ink.Ellipse(s * 0.62f, 0.38f, 0.16f, 0.1f, Cheek.WithAlpha(0.75f)).Flat();
        }
        // The inner end of each brow is 0.14 lower than the outer one, which makes the frown.
        // Happy uses the same eyes, so the brows, the mouth and the missing cheeks are the whole
        // difference.
        if (face == Face.Angry)
            foreach (float s in new[] { -1f, 1f }) ink.Capsule(s * 0.2f, ey - 0.2f, s * 0.55f, ey - 0.34f, 0.055f, Eye).Flat();
        if (l.Glasses)
            foreach (float s in new[] { -1f, 1f })
            {
                // The function is a ring: distance from the eye's centre, less 0.21, within 0.035
                // either way. It spans radii 0.175 to 0.245 and so just fits the box of 0.25 given
                // as its bounds; a larger ring needs a larger box.
                ink.Shape(s * 0.37f - 0.25f, ey - 0.25f, s * 0.37f + 0.25f, ey + 0.25f, (x, y) => MathF.Abs(MathF.Sqrt((x - s * 0.37f) * (x - s * 0.37f) + (y - ey) * (y - ey)) - 0.21f) - 0.035f, Dark).Flat();
                ink.Capsule(-0.16f, ey, 0.16f, ey, 0.03f, Dark).Flat();
            }
        if (l.Hat == Hat.Shades)
        {
            // The lenses go over the finished eyes. They are 0.3 high, the same as a Happy or
            // Angry eye, so those are fully covered and the mouth has to carry the expression.
            foreach (float s in new[] { -1f, 1f }) ink.Box(s * 0.37f - 0.25f, ey - 0.15f, 0.5f, 0.3f, 0.12f, l.HatColor).Flat();
            ink.Capsule(-0.15f, ey - 0.08f, 0.15f, ey - 0.08f, 0.04f, l.HatColor).Flat();
            foreach (float s in new[] { -1f, 1f }) ink.Capsule(s * 0.37f - 0.12f, ey - 0.05f, s * 0.37f - 0.02f, ey - 0.1f, 0.03f, White.WithAlpha(0.7f)).Flat();
        }
        if (l.Extra == Extra.EyePatch)
        {
            ink.Capsule(-0.95f, -0.45f, 0.95f, 0.2f, 0.04f, l.ExtraColor).Flat();
            // The patch covers the eye at the image's right, whatever that eye's expression,
            // because it is drawn after it.
            ink.Ellipse(0.37f, ey + 0.02f, 0.2f, 0.18f, l.ExtraColor).Flat();
        }
        // Mouth.
        switch (face)
        {
            case Face.Happy: ink.Arc(0, 0.27f, 0.22f, 25, 155, 0.08f, Mouth).Flat(); break;
            case Face.Angry: ink.Arc(0, 0.62f, 0.24f, 215, 325, 0.08f, Mouth).Flat(); break;
            // Both share an open round mouth; Scared is the taller one, with a half height of 0.17
            // against 0.1.
            case Face.Scared: case Face.Dizzy: ink.Ellipse(0, 0.5f, 0.13f, face == Face.Scared ? 0.17f : 0.1f, Mouth).Flat(); break;
            case Face.Shout:
                ink.Ellipse(0, 0.5f, 0.24f, 0.2f, C("#8E1B2B")).Flat();
                ink.Ellipse(0, 0.6f, 0.13f, 0.07f, C("#FF7A8A")).Flat();
                break;
            case Face.Cry:
                ink.Ellipse(0, 0.5f, 0.3f, 0.2f, Mouth).Flat();
                ink.Ellipse(0, 0.6f, 0.16f, 0.08f, C("#FF8FA0")).Flat();
                foreach (float s in new[] { -1f, 1f })
                {
                    // The tear widens as it runs down from the eye, and the loose drop after it
                    // lies outside the head circle.
                    ink.Capsule(s * 0.4f, 0.25f, s * 0.75f, 0.85f, 0.07f, 0.11f, Tear).Flat();
                    ink.Circle(s * 0.95f, 0.95f, 0.08f, Tear).Flat();
                }
                break;
        }
        ink.Paint();
    }

    static void Headwear(Ink ink, Look l)
    {
        var c = l.HatColor;
        // Hats without a case have been drawn already: hoods in Head, Mask and Shades in
        // FaceFeatures. The knight's case adds only the plume.
        switch (l.Hat)
        {
            case Hat.Cap:
                // The dome is an ellipse cut off flat at y = -0.32. The peak is drawn afterwards
                // across that edge and shifted to 0.55, so the cap looks turned to the image's
                // right.
                ink.Ellipse(0, -0.3f, 1.1f, 0.85f, c).Within(Sd.Above(-0.32f));
                ink.Ellipse(0.55f, -0.36f, 0.85f, 0.18f, c);
                ink.Circle(0, -1.12f, 0.1f, White);
                break;
            case Hat.Police:
                ink.Poly(c, -1.08f, -0.45f, 1.08f, -0.45f, 1.32f, -1.25f, -1.32f, -1.25f);
                ink.Box(-1.1f, -0.62f, 2.2f, 0.18f, 0, Gold).Flat();
                ink.Ellipse(0, -0.42f, 1.1f, 0.17f, Dark);
                ink.Star(0, -0.92f, 0.22f, 0.1f, 5, 0, Gold).Flat();
                break;
            case Hat.HardHat:
                ink.Ellipse(0, -0.35f, 1.12f, 0.9f, c).Within(Sd.Above(-0.3f));
                // The brim's half width of 1.38 is repeated in HatHalfWidth, as are those of the
                // cowboy, top, straw and wizard hats. Keep them equal so that portraits do not
                // crop the brim.
                ink.Box(-1.38f, -0.44f, 2.76f, 0.2f, 0.1f, c);
                ink.Capsule(0, -1.12f, 0, -0.5f, 0.12f, Lighter(c, 0.35f)).Flat();
                break;
            case Hat.Headband:
                ink.Box(-1.0f, -0.58f, 2.0f, 0.24f, 0.1f, c);
                break;
            case Hat.Helmet:
                ink.Ellipse(0, -0.3f, 1.16f, 0.92f, c).Within(Sd.Above(-0.28f));
                for (int i = -1; i <= 1; i++) ink.Capsule(i * 0.4f, -1.05f + MathF.Abs(i) * 0.12f, i * 0.52f, -0.45f, 0.08f, White).Flat();
                break;
            case Hat.Chef:
                ink.Circle(-0.6f, -1.45f, 0.55f, c).Circle(0.6f, -1.45f, 0.55f, c).Circle(0, -1.62f, 0.6f, c);
                ink.Box(-0.92f, -1.25f, 1.84f, 0.75f, 0.15f, c);
                break;
            case Hat.Crown:
                ink.Poly(c, -0.7f, -0.7f, 0.7f, -0.7f, 0.78f, -1.45f, 0.4f, -1.05f, 0, -1.5f, -0.4f, -1.05f, -0.78f, -1.45f);
                ink.Circle(0, -0.88f, 0.12f, C("#FF4D8A")).Flat();
                break;
            case Hat.SpaceHelmet:
                ink.Paint();
                // Glass: a tint and a rim, no solid outline behind it.
                ink.Circle(0, 0, 1.38f, new Color(0.75f, 0.92f, 1f, 0.28f)).Flat();
                // A ring again, from radius 1.32 to 1.44; the bounds of 1.5 must stay larger than
                // its outer edge.
                ink.Shape(-1.5f, -1.5f, 1.5f, 1.5f, (x, y) => MathF.Abs(MathF.Sqrt(x * x + y * y) - 1.38f) - 0.06f, C("#9AA3B5"));
                ink.Arc(0, 0, 1.18f, 200, 250, 0.12f, White.WithAlpha(0.85f)).Flat();
                ink.Box(-1.0f, 1.2f, 2.0f, 0.28f, 0.14f, C("#C9D1DC"));
                break;
            case Hat.Cowboy:
                ink.Ellipse(0, -0.55f, 1.8f, 0.3f, c);
                ink.Box(-0.82f, -1.42f, 1.64f, 0.95f, 0.38f, c);
                ink.Box(-0.82f, -0.78f, 1.64f, 0.16f, 0, C("#5A3A22")).Flat();
                ink.Capsule(0, -1.4f, 0, -1.05f, 0.06f, MeshBuilder.Shade(c, 0.8f)).Flat();
                break;
            case Hat.TopHat:
                ink.Ellipse(0, -0.62f, 1.38f, 0.22f, c);
                ink.Box(-0.8f, -2.08f, 1.6f, 1.5f, 0.1f, c);
                ink.Box(-0.8f, -0.95f, 1.6f, 0.22f, 0, C("#E8473E")).Flat();
                break;
            case Hat.Straw:
                ink.Ellipse(0, -0.55f, 1.95f, 0.34f, c);
                ink.Box(-0.85f, -1.32f, 1.7f, 0.85f, 0.35f, c);
                ink.Box(-0.85f, -0.78f, 1.7f, 0.17f, 0, C("#E8473E")).Flat();
                break;
            case Hat.Antenna:
                foreach (float s in new[] { -1f, 1f })
                {
                    ink.Capsule(s * 0.45f, -0.8f, s * 0.6f, -1.4f, 0.06f, C("#8E99A8"));
                    ink.Circle(s * 0.6f, -1.45f, 0.18f, c);
                }
                break;
            case Hat.Bandana:
                ink.Ellipse(0, -0.28f, 1.1f, 0.85f, c).Within(Sd.Above(-0.26f));
                ink.Ellipse(1.05f, -0.3f, 0.22f, 0.16f, c).Ellipse(1.18f, -0.05f, 0.12f, 0.25f, c);
                for (int i = 0; i < 4; i++) ink.Circle(-0.55f + i * 0.37f, -0.55f - (i % 2) * 0.25f, 0.07f, White).Flat();
                break;
            case Hat.Nightcap:
                ink.Poly(c, -1.0f, -0.45f, 0.95f, -0.45f, 1.55f, -0.35f, 0.25f, -1.55f);
                // The bobble reaches 1.55 + 0.24 = 1.79 to the side, which is why HatHalfWidth
                // counts 1.8 for a hat that has no brim.
                ink.Circle(1.55f, -0.35f, 0.24f, White);
                ink.Box(-1.05f, -0.6f, 2.1f, 0.3f, 0.15f, White);
                break;
            case Hat.Wizard:
                ink.Ellipse(0, -0.6f, 1.62f, 0.26f, c);
                ink.Poly(c, -0.92f, -0.62f, 0.92f, -0.62f, 0.3f, -2.45f);
                ink.Star(-0.18f, -1.05f, 0.2f, 0.09f, 5, 0, C("#FFD23F")).Flat();
                ink.Star(0.25f, -1.55f, 0.14f, 0.06f, 5, 20, C("#FFD23F")).Flat();
                break;
            case Hat.KnightHelmet:
                // The plume depends on both the helmet and the extra, so Extra.Plume with another
                // hat draws nothing. HatTop makes the same check to leave room for it.
                if (l.Extra == Extra.Plume) { ink.Ellipse(0, -1.22f, 0.28f, 0.36f, l.ExtraColor); ink.Ellipse(0.3f, -1.1f, 0.22f, 0.3f, l.ExtraColor); }
                break;
        }
        // This band is an extra, not a hat, so it stands outside the switch and can lie over any
        // headwear. Its tails end around x = 1.75, the width HatHalfWidth returns for it.
        if (l.Extra == Extra.Headband)
        {
            ink.Box(-1.2f, -0.62f, 2.4f, 0.22f, 0.1f, l.ExtraColor);
            ink.Capsule(1.1f, -0.5f, 1.65f, -0.1f, 0.09f, 0.05f, l.ExtraColor).Capsule(1.1f, -0.5f, 1.75f, -0.45f, 0.09f, 0.05f, l.ExtraColor);
        }
        ink.Paint();
    }
}
