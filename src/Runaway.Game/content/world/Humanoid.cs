/*
 * Builds low-poly figures from a Look and a Rig, and animates them by turning rigid parts. Build
 * makes five meshes: the body, modelled in the figure's own space with the ground at y = 0, and
 * four limbs, each modelled hanging from its pivot at the origin. Hair, hats and most extras are
 * merged into the body mesh, so they follow it without any work of their own. On each frame
 * CStrideManager turns the distance moved into a stride phase and a running strength, and Pose
 * turns those into offsets and angles for the child objects. The Rig used for building must also
 * be the one used for posing, or the shoulders and the stride will not fit the meshes.
 */
using System.Numerics;
using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>Proportions of a figure: pivots of the limbs, sizes, and the road covered by one stride cycle.</summary>
sealed record Rig(float HipX, float HipY, float ShoulderX, float ShoulderY, float ArmLength, float TorsoWidth, float TorsoDepth,
    float HeadRadius, float HeadY, float Stride, bool RaisedRightArm = false)
{
    /// <summary>
    /// HipY doubles as the leg length, so a leg hung at 0.36 puts its sole on the ground at y = 0.
    /// Changing HipY alone also moves the bottom of the torso.
    /// </summary>
    public static readonly Rig Child = new(0.09f, 0.36f, 0.2f, 0.68f, 0.32f, 0.32f, 0.22f, 0.21f, 0.92f, 1.1f);
    /// <summary>
    /// The raised right arm makes Pose wave that arm overhead instead of swinging it with the
    /// stride.
    /// </summary>
    public static readonly Rig Adult = new(0.12f, 0.8f, 0.27f, 1.38f, 0.6f, 0.44f, 0.27f, 0.19f, 1.6f, 1.9f, RaisedRightArm: true);
}

/// <summary>Builds the five meshes of a figure from its look and poses them.</summary>
static class Humanoid
{
    public static Rig Child => Rig.Child;

    static readonly Color Eye = C("#2B2D33"), Cheek = C("#FF9C9C"), White = C("#FFFFFF");

    /// <summary>
    /// Arm tests this list before Sleeveless. A top in neither list, such as Tee or Vest, gets a
    /// sleeve of just under half the arm, so a new long-sleeved top has to be added here.
    /// </summary>
    static bool LongSleeves(Top t) => t is Top.Uniform or Top.Hoodie or Top.Hero or Top.Belted or Top.Coat or Top.Suit or Top.Robot
        or Top.Armour or Top.Blazer or Top.Jacket or Top.Pyjamas or Top.Robe or Top.Onesie or Top.Tux or Top.Gown;
    static bool Sleeveless(Top t) => t is Top.Tank or Top.Dress or Top.Jersey or Top.Apron;

    /// <summary>
    /// The parts are separate meshes because Pose turns each limb about its own origin. The side
    /// passed on is -1 for left (-x) and 1 for right (+x), and it decides which hand holds an item.
    /// </summary>
    public static Runners.Parts Build(string name, Look look, Rig rig)
    {
        var body = Mesh(name + "/Body", b => Body(b, look, rig));
        var armL = Mesh(name + "/ArmL", b => Arm(b, look, rig, -1));
        var armR = Mesh(name + "/ArmR", b => Arm(b, look, rig, 1));
        var legL = Mesh(name + "/LegL", b => Leg(b, look, rig, -1));
        var legR = Mesh(name + "/LegR", b => Leg(b, look, rig, 1));
        return new Runners.Parts(body, armL, armR, legL, legR);
    }

    /// <summary>
    /// The shoulder pivot is the origin and the arm hangs down -y, with the hand centred at
    /// -ArmLength. Moving the geometry off the origin would make the arm swing about the wrong
    /// point.
    /// </summary>
    static void Arm(MeshBuilder b, Look l, Rig r, float side)
    {
        float len = r.ArmLength, w = r.TorsoWidth * 0.3f;
        // The covered share is 82, 18 or 45 percent of the arm. For the child's 0.32 arm a hoodie
        // reaches down 0.262, a tank top 0.058 and a tee 0.144.
        float sleeve = LongSleeves(l.Top) ? len * 0.82f : Sleeveless(l.Top) ? len * 0.18f : len * 0.45f;
        var sleeveColor = l.Top is Top.Overalls ? l.TopColor : l.TopColor;
        BoxAt(b, -w / 2, w / 2, -sleeve, 0.03f, -w / 2, w / 2, sleeveColor);
        // The forearm is thinner than the sleeve, so the cuff shows as a step. A robot has no skin
        // here: its forearm keeps the top colour and its hand takes the trim.
        BoxAt(b, -w * 0.42f, w * 0.42f, -len * 0.95f, -sleeve, -w * 0.42f, w * 0.42f, l.Top == Top.Robot ? l.TopColor : l.Skin);
        b.Sphere(new Vector3(0, -len, 0), w * 0.55f, 2, 6, l.Top == Top.Robot ? l.Trim : l.Skin);
        if (side > 0 && l.Extra == Extra.Wand)
        {
            b.Cylinder(new Vector3(0, -len, 0.02f), 0.015f, 0.012f, 0.3f, 4, l.ExtraColor, new Vector3(70, 0, 0));
            b.Sphere(new Vector3(0, -len - 0.1f, 0.3f), 0.04f, 2, 4, C("#FFE04D"));
        }
        // The side test puts the teddy in the left hand alone; without it both arms would carry
        // one, since Arm runs once for each side.
        if (side < 0 && l.Extra == Extra.Teddy)
        {
            b.Sphere(new Vector3(0, -len - 0.05f, 0.06f), new Vector3(0.07f, 0.08f, 0.06f), 2, 6, l.ExtraColor);
            b.Sphere(new Vector3(0, -len + 0.06f, 0.07f), 0.055f, 2, 6, l.ExtraColor);
        }
        if (side > 0 && l.Extra == Extra.Slipper)
            BoxAt(b, -0.05f, 0.05f, -len - 0.22f, -len + 0.02f, -0.02f, 0.02f, l.ExtraColor);
    }

    /// <summary>
    /// The hip pivot is the origin and the sole lies at -HipY. The leg starts 0.02 above the pivot
    /// while the torso starts 0.02 below hip height, so at rest they overlap by 0.04 and hide the
    /// joint.
    /// </summary>
    static void Leg(MeshBuilder b, Look l, Rig r, float side)
    {
        float len = r.HipY, w = r.TorsoWidth * 0.36f;
        // The top of the shoe, 0.07 above the sole. For the child that is -0.36 + 0.07 = -0.29,
        // and each leg style must end there to meet the shoe.
        float y0 = -len + 0.07f;
        switch (l.Legs)
        {
            case Legs.Shorts:
                BoxAt(b, -w / 2, w / 2, -len * 0.45f, 0.02f, -w / 2, w / 2, l.LegColor);
                BoxAt(b, -w * 0.4f, w * 0.4f, y0, -len * 0.45f, -w * 0.4f, w * 0.4f, l.Skin);
                break;
            // Skin stops 0.07 above the shoe and a slightly wider white sock fills the rest.
            case Legs.Bare:
                BoxAt(b, -w * 0.4f, w * 0.4f, y0 + 0.07f, 0.02f, -w * 0.4f, w * 0.4f, l.Skin);
                BoxAt(b, -w * 0.42f, w * 0.42f, y0, y0 + 0.07f, -w * 0.42f, w * 0.42f, White);
                break;
            // Full-length trousers, also used for a Legs value that has no case of its own.
            default:
                BoxAt(b, -w / 2, w / 2, y0, 0.02f, -w / 2, w / 2, l.LegColor);
                break;
        }
        if (l.Extra == Extra.KneePads) BoxAt(b, -w * 0.55f, w * 0.55f, -len * 0.55f, -len * 0.35f, -w * 0.3f, w * 0.6f, l.ExtraColor);
        // The shoe reaches further toward +z than toward -z, so the toes point the way the face
        // looks.
        BoxAt(b, -w * 0.55f, w * 0.55f, -len, y0, -w * 0.6f, w * 1.0f, l.Shoes);
        if (l.Extra == Extra.Skates)
            foreach (float z in new[] { -w * 0.4f, w * 0.5f })
                b.Cylinder(new Vector3(-w * 0.3f, -len - 0.02f, z), 0.035f, 0.035f, w * 0.6f, 6, l.ExtraColor, new Vector3(0, 0, -90));
    }

    /// <summary>
    /// Unlike the limbs, this mesh is modelled at its final height above the ground, which lets
    /// Pose place it at (0, bob, 0). The clothing pieces are laid over a plain torso, and the
    /// heights worked out here are shared by the steps that follow.
    /// </summary>
    static void Body(MeshBuilder b, Look l, Rig r)
    {
        // For the child hip is 0.34 and top is 0.72, which puts mid at 0.53. The trims are placed
        // from these three, so they fit both rigs.
        float hip = r.HipY - 0.02f, top = r.ShoulderY + 0.04f, tw = r.TorsoWidth, td = r.TorsoDepth;
        float hy = r.HeadY, hr = r.HeadRadius, front = td / 2, back = -td / 2;
        float mid = (hip + top) / 2;
        var tc = l.TopColor; var trim = l.Trim;

        // Torso.
        if (l.Top == Top.Robot) BoxAt(b, -tw / 2 - 0.02f, tw / 2 + 0.02f, hip, top, back - 0.02f, front + 0.02f, tc);
        else b.Taper(new Vector3(0, hip, 0), new Vector3(tw, 0, td), top - hip, new Vector2(1.04f, 0.95f), tc);
        // The neck's height is the gap from torso to head plus 0.06 of overlap. For the child it
        // is 0.92 - 0.21 - 0.72 + 0.06 = 0.05, and for the adult also 0.05. A new rig must keep
        // this above zero.
        b.Cylinder(new Vector3(0, top - 0.01f, 0), hr * 0.35f, hr * 0.35f, hy - hr - top + 0.06f, 6, l.Top == Top.Robot ? l.LegColor : l.Skin);

        // The band stands 0.01 proud of the torso's nominal size on all four sides. The torso
        // widens by 4 percent toward the top, which for the adult adds 0.0088 a side, so the band
        // still clears it.
        void Band(float y, float h, Color c) => BoxAt(b, -tw / 2 - 0.01f, tw / 2 + 0.01f, y, y + h, back - 0.01f, front + 0.01f, c);
        // The panel is sunk 0.005 into the chest and stands out 0.015, so its front never shares a
        // plane with the torso and flickers. BackPanel mirrors this.
        void FrontPanel(float x0, float x1, float y0, float y1, Color c) => BoxAt(b, x0, x1, y0, y1, front - 0.005f, front + 0.015f, c);
        void BackPanel(float x0, float x1, float y0, float y1, Color c) => BoxAt(b, x0, x1, y0, y1, back - 0.015f, back + 0.005f, c);
        // The taper is built from the hem upward, so fromY must be above toY. The top scale undoes
        // the hem width: for a dress on the child the hem is 0.496 wide and the scale 0.658,
        // giving a waist of 0.326, just over the torso's 0.32.
        void Skirt(float fromY, float toY, float width, Color c) =>
            b.Taper(new Vector3(0, toY, 0), new Vector3(width, 0, width * 0.75f), fromY - toY, new Vector2(tw / width * 1.02f, td / (width * 0.75f) * 1.02f), c);

        // There is no default, so a top without a case would show as a plain torso in its top
        // colour.
        switch (l.Top)
        {
            case Top.Tee: Band(mid, 0.05f, trim); break;
            case Top.Tank: BackPanel(-0.05f, 0.05f, mid - 0.05f, mid + 0.08f, trim); FrontPanel(-0.05f, 0.05f, mid - 0.05f, mid + 0.08f, trim); break;
            case Top.Uniform: Band(hip + 0.03f, 0.04f, C("#2B2D33")); break;
            case Top.Overalls:
                FrontPanel(-tw * 0.32f, tw * 0.32f, hip, mid + 0.06f, trim);
                BackPanel(-tw * 0.32f, tw * 0.32f, hip, mid - 0.02f, trim);
                Band(hip, 0.07f, trim);
                foreach (float x in new[] { -tw * 0.25f, tw * 0.25f })
                {
                    FrontPanel(x - 0.025f, x + 0.025f, mid, top, trim);
                    BackPanel(x - 0.025f, x + 0.025f, mid - 0.02f, top, trim);
                }
                break;
            // The hem hangs below the hip by a share of the leg length, so it scales with the rig:
            // for the child 0.34 - 0.144 = 0.196. Gown and Robe use a fixed height just above the
            // ground instead. The skirt belongs to the body mesh and does not swing with the legs.
            case Top.Dress: Skirt(mid - 0.02f, hip - r.HipY * 0.4f, tw * 1.55f, tc); Band(mid - 0.04f, 0.04f, trim); break;
            case Top.Gown: Skirt(mid, 0.03f, tw * 1.9f, tc); Band(mid - 0.03f, 0.05f, trim); BackPanel(-0.05f, 0.05f, mid + 0.02f, top - 0.03f, trim); break;
            case Top.Robe: Skirt(mid, 0.04f, tw * 1.6f, tc); FrontPanel(-0.03f, 0.03f, hip, top, trim); Band(mid - 0.02f, 0.04f, trim); break;
            case Top.Apron:
                Skirt(mid - 0.02f, hip - r.HipY * 0.6f, tw * 1.75f, tc);
                // This second, narrower taper is shifted 0.02 forward so that the apron's front
                // stands out from the skirt beneath it.
                b.Taper(new Vector3(0, hip - r.HipY * 0.5f, 0.02f), new Vector3(tw * 0.9f, 0, td * 1.15f), r.HipY * 0.5f + 0.02f, new Vector2(0.8f, 0.95f), trim);
                FrontPanel(-tw * 0.3f, tw * 0.3f, hip, top - 0.06f, trim);
                b.Sphere(new Vector3(0, hip + 0.02f, back - 0.03f), new Vector3(0.1f, 0.05f, 0.04f), 2, 6, trim);  // apron bow
                break;
            case Top.Hoodie: b.Sphere(new Vector3(0, top - 0.02f, back - 0.04f), new Vector3(tw * 0.42f, 0.09f, 0.08f), 2, 6, tc); FrontPanel(-0.08f, 0.08f, hip + 0.04f, mid, Lighter(tc, 0.25f)); break;
            case Top.Hero: FrontPanel(-0.07f, 0.07f, mid, mid + 0.12f, trim); Band(hip + 0.02f, 0.04f, trim); break;
            case Top.Belted: Band(hip + 0.06f, 0.05f, trim); break;
            case Top.Coat:
                Skirt(hip + 0.04f, hip - 0.1f, tw * 1.1f, tc);
                // Buttons 0.03 tall repeat every 0.08, starting 0.06 above the hip.
                for (int i = 0; i < 3; i++) FrontPanel(-0.02f, 0.02f, hip + 0.06f + i * 0.08f, hip + 0.09f + i * 0.08f, C("#2B2D33"));
                break;
            case Top.Suit: FrontPanel(-0.08f, 0.08f, mid - 0.02f, mid + 0.09f, trim); Band(hip + 0.02f, 0.04f, C("#9AA3B5")); break;
            case Top.Vest:
                FrontPanel(-tw / 2, -0.04f, hip, top - 0.02f, trim); FrontPanel(0.04f, tw / 2, hip, top - 0.02f, trim);
                BackPanel(-tw / 2, tw / 2, hip, top - 0.02f, trim);
                break;
            case Top.Tux:
                FrontPanel(-0.06f, 0.06f, mid - 0.04f, top, trim);
                // The two coat tails start inside the torso at hip + 0.05 and hang to 0.14 below
                // it, level with its back.
                foreach (float x in new[] { -0.07f, 0.07f }) BoxAt(b, x - 0.05f, x + 0.05f, hip - 0.14f, hip + 0.05f, back - 0.02f, back + 0.02f, tc);
                break;
            case Top.Robot: FrontPanel(-0.06f, 0.06f, mid, mid + 0.1f, trim); BackPanel(-0.1f, 0.1f, mid - 0.06f, mid + 0.1f, C("#8E99A8")); break;
            case Top.Stripes: for (int i = 0; i < 3; i++) Band(hip + 0.06f + i * 0.1f, 0.045f, trim); break;
            case Top.Armour:
                FrontPanel(-0.02f, 0.02f, hip + 0.04f, top - 0.02f, trim); FrontPanel(-0.1f, 0.1f, mid + 0.04f, mid + 0.08f, trim);
                foreach (float x in new[] { -tw / 2, tw / 2 }) b.Sphere(new Vector3(x, top - 0.03f, 0), new Vector3(0.08f, 0.06f, 0.09f), 2, 6, Lighter(tc, 0.3f));
                break;
            case Top.Blazer:
                FrontPanel(-0.05f, 0.05f, mid, top, trim); FrontPanel(-0.015f, 0.015f, mid - 0.04f, top - 0.02f, C("#E8473E"));
                break;
            case Top.Jacket:
                for (int i = 0; i < 3; i++) for (int j = 0; j < 2; j++) BackPanel(-0.08f + i * 0.08f - 0.012f, -0.08f + i * 0.08f + 0.012f, mid + j * 0.08f, mid + j * 0.08f + 0.024f, trim);
                FrontPanel(-0.05f, 0.05f, hip, top, C("#E8473E"));
                break;
            case Top.Pyjamas:
                // The term (i & 1) * 0.08 lifts the middle dot, so the three form a zigzag and not
                // a row.
                for (int i = 0; i < 3; i++) { FrontPanel(-0.09f + i * 0.09f, -0.07f + i * 0.09f, mid - 0.04f + (i & 1) * 0.08f, mid - 0.02f + (i & 1) * 0.08f, trim); BackPanel(-0.09f + i * 0.09f, -0.07f + i * 0.09f, mid + (i & 1) * 0.08f, mid + 0.02f + (i & 1) * 0.08f, trim); }
                break;
            case Top.Jersey: BackPanel(-0.07f, -0.01f, mid - 0.05f, mid + 0.09f, trim); BackPanel(0.01f, 0.07f, mid - 0.05f, mid + 0.09f, trim); Band(top - 0.03f, 0.03f, trim); break;
            case Top.Onesie: FrontPanel(-0.08f, 0.08f, hip + 0.04f, mid + 0.06f, trim); break;
        }

        // Head (a box for the robot), face toward +z.
        if (l.Top == Top.Robot)
        {
            BoxAt(b, -hr, hr, hy - hr * 0.85f, hy + hr * 0.85f, -hr * 0.9f, hr * 0.9f, l.Skin);
            BoxAt(b, -hr * 0.75f, hr * 0.75f, hy - 0.02f, hy + 0.07f, hr * 0.9f, hr * 0.95f, C("#3DD6FF"));
        }
        else
        {
            b.Sphere(new Vector3(0, hy, 0), hr, 5, 8, l.Skin);
            foreach (float x in new[] { -1f, 1f })
            {
                // At this x the head's surface lies at about 0.93 hr. An eye centred at 0.9 hr
                // with radius 0.13 hr therefore sticks out to 1.03 hr, a limit the hats below have
                // to respect.
                b.Sphere(new Vector3(x * hr * 0.36f, hy + 0.01f, hr * 0.9f), hr * 0.13f, 2, 5, Eye);
                // A disc lies flat by default, and the 80 degree turn stands it up to face
                // forward. At this spot the head's surface is near 0.80 hr, so 0.84 hr keeps the
                // cheek outside the skin.
                b.Disc(new Vector3(x * hr * 0.55f, hy - hr * 0.25f, hr * 0.84f), new Vector2(hr * 0.14f, hr * 0.1f), 6, Cheek, new Vector3(80, 0, 0));
                b.Sphere(new Vector3(x * hr * 0.97f, hy - 0.01f, 0), hr * 0.18f, 2, 5, l.Skin);
            }
            BoxAt(b, -hr * 0.18f, hr * 0.18f, hy - hr * 0.42f, hy - hr * 0.34f, hr * 0.88f, hr * 0.94f, C("#C4474B"));
        }
        // The lenses use the same 0.36 hr offset as the eyes. This runs after both head shapes, so
        // a robot can wear glasses too.
        if (l.Glasses)
            foreach (float x in new[] { -1f, 1f })
                BoxAt(b, x * hr * 0.36f - 0.045f, x * hr * 0.36f + 0.045f, hy - 0.025f, hy + 0.045f, hr * 0.93f, hr * 0.98f, C("#2B2D33"));

        // Hair is built whatever the hat is. Nothing is cut away, so a hat hides the hair just as
        // far as its own size covers it.
        Hairdo(b, l, r);
        Headwear(b, l, r);
        Extras(b, l, r, hip, top, back, front);
    }

    static void Hairdo(MeshBuilder b, Look l, Rig r)
    {
        float hy = r.HeadY, hr = r.HeadRadius; var c = l.HairColor;
        // The cap is a sphere larger than the head, moved up and back to leave the face free. With
        // the default grow its front is at hr + 0.01 - 0.035 = hr - 0.025, behind the face. A grow
        // of 0.07 or more would bring it level with the face or past it.
        void Cap(float grow = 0.02f, float lift = 0.04f) => b.Sphere(new Vector3(0, hy + lift, -0.035f), new Vector3(hr + grow, hr * 0.95f + grow * 0.5f, hr + grow * 0.5f), 4, 8, c);
        // A Hair value without a case adds nothing, which leaves the head bald.
        switch (l.Hair)
        {
            case Hair.Short: Cap(); break;
            case Hair.Long: Cap(0.03f); BoxAt(b, -hr * 0.9f, hr * 0.9f, hy - hr * 1.5f, hy + hr * 0.2f, -hr - 0.02f, -hr * 0.35f, c); break;
            case Hair.Pigtails:
                Cap();
                foreach (float x in new[] { -1f, 1f })
                {
                    b.Sphere(new Vector3(x * (hr + 0.06f), hy - 0.02f, -0.05f), new Vector3(0.07f, 0.1f, 0.07f), 3, 6, c);
                    b.Box(new Vector3(x * (hr + 0.02f), hy + 0.07f, -0.05f), new Vector3(0.05f, 0.07f, 0.09f), C("#FF4D8A"));
                }
                break;
            case Hair.Spiky:
                Cap(0.015f);
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.Tau / 6;
                    var at = new Vector3(MathF.Cos(a) * hr * 0.45f, hy + hr * 0.75f, -0.05f + MathF.Sin(a) * hr * 0.45f);
                    // Each spike leans outward by up to 35 degrees, and the extra -15 tips the
                    // whole tuft backward. At 60 degrees the forward tilt is about 15, while at
                    // 240 degrees the backward tilt is about 45.
                    b.Cone(at, 0.06f, 0.16f, 4, c, new Vector3(MathF.Sin(a) * 35 - 15, 0, -MathF.Cos(a) * 35));
                }
                break;
            case Hair.Bob: Cap(0.035f, 0.01f); BoxAt(b, -hr - 0.03f, hr + 0.03f, hy - hr * 0.75f, hy + hr * 0.2f, -hr - 0.02f, hr * 0.2f, c); break;
            case Hair.Curly:
                Cap(0.05f, 0.06f);
                for (int i = 0; i < 7; i++)
                {
                    float a = i * MathF.Tau / 7;
                    // Neighbouring curls are at most about 0.69 hr apart and 0.76 hr across, so
                    // they overlap into a closed ring.
                    b.Sphere(new Vector3(MathF.Cos(a) * hr * 0.8f, hy + hr * 0.55f, -0.06f + MathF.Sin(a) * hr * 0.75f), hr * 0.38f, 2, 6, c);
                }
                break;
            case Hair.Bun: Cap(0.02f); b.Sphere(new Vector3(0, hy + hr * 0.75f, -hr * 0.75f), hr * 0.48f, 3, 7, c); break;
        }
    }

    /// <summary>
    /// The hood is a whole sphere with no opening: the face shows because the sphere is pushed
    /// back. Its front lies at hr + 0.6 * grow - 0.045, which is hr - 0.018 by default, and a grow
    /// of 0.075 or more would cover the face.
    /// </summary>
    static void Hood(MeshBuilder b, Rig r, Color c, float grow = 0.045f) =>
        b.Sphere(new Vector3(0, r.HeadY + 0.015f, -0.045f), new Vector3(r.HeadRadius + grow, r.HeadRadius + grow, r.HeadRadius + grow * 0.6f), 5, 9, c);

    static void Headwear(MeshBuilder b, Look l, Rig r)
    {
        // The crown is a reference height near the top of the head, 0.8 hr above its centre, from
        // which several trims are placed.
        float hy = r.HeadY, hr = r.HeadRadius, crown = hy + hr * 0.8f; var c = l.HatColor;
        switch (l.Hat)
        {
            case Hat.Cap:
                Dome(b, new Vector3(0, hy + hr * 0.3f, -0.02f), new Vector3(hr + 0.05f, hr * 0.85f, hr + 0.05f), 3, 9, c);
                BoxAt(b, -hr * 0.6f, hr * 0.6f, hy + hr * 0.35f, hy + hr * 0.45f, hr * 0.5f, hr * 1.55f, c);
                b.Sphere(new Vector3(0, crown + 0.07f, 0), 0.03f, 2, 4, White);
                break;
            case Hat.Police:
                b.Cylinder(new Vector3(0, hy + hr * 0.45f, 0), hr * 1.02f, hr * 1.2f, hr * 0.9f, 8, c, default, Lighter(c, 0.15f));
                // The hat's wall widens from 1.02 hr to 1.2 hr over its height, so at the top of
                // this band it is 1.056 hr wide. The band's 1.06 hr just clears it; a smaller
                // radius would sink in.
                b.Cylinder(new Vector3(0, hy + hr * 0.45f, 0), hr * 1.04f, hr * 1.06f, hr * 0.18f, 8, C("#FFD23F"));
                BoxAt(b, -hr * 0.6f, hr * 0.6f, hy + hr * 0.42f, hy + hr * 0.5f, hr * 0.6f, hr * 1.4f, C("#2B2D33"));
                b.Box(new Vector3(0, hy + hr * 0.8f, hr * 1.1f), new Vector3(0.07f, 0.07f, 0.02f), C("#FFD23F"), new Vector3(0, 0, 45));
                break;
            case Hat.HardHat:
                Dome(b, new Vector3(0, hy + hr * 0.25f, -0.01f), new Vector3(hr + 0.06f, hr * 0.95f, hr + 0.06f), 3, 9, c);
                b.Cylinder(new Vector3(0, hy + 0.02f, 0), hr * 1.3f, hr * 1.3f, 0.025f, 10, c);
                BoxAt(b, -0.025f, 0.025f, hy + hr * 0.6f, crown + 0.07f, -hr - 0.02f, hr + 0.02f, Lighter(c, 0.3f));
                break;
            case Hat.Headband:
                b.Cylinder(new Vector3(0, hy + hr * 0.25f, 0), hr * 1.04f, hr * 1.04f, 0.055f, 10, c);
                break;
            case Hat.Helmet:
                Dome(b, new Vector3(0, hy + hr * 0.3f, -0.02f), new Vector3(hr + 0.06f, hr * 0.85f, hr + 0.07f), 3, 9, c);
                for (int i = -1; i <= 1; i++) BoxAt(b, i * 0.07f - 0.015f, i * 0.07f + 0.015f, crown - 0.02f, crown + 0.05f, -hr, hr * 0.6f, White);
                break;
            case Hat.Mask:
                // The ring clears the head by 3 percent, while the eyes reach about 1.1 hr from
                // the axis and so show through it.
                b.Cylinder(new Vector3(0, hy - 0.015f, 0), hr * 1.03f, hr * 1.03f, 0.07f, 10, c);
                break;
            case Hat.NinjaHood:
                Hood(b, r, c);
                // The skin strip ends at 1.02 hr, which is in front of the hood but just short of
                // the eyes at 1.03 hr, so they remain visible.
                BoxAt(b, -hr * 0.75f, hr * 0.75f, hy - 0.03f, hy + 0.06f, hr * 0.5f, hr * 1.02f, l.Skin);
                break;
            case Hat.Chef:
                b.Cylinder(new Vector3(0, hy + hr * 0.5f, 0), hr * 0.95f, hr * 1.0f, hr * 0.9f, 8, c);
                b.Sphere(new Vector3(0, hy + hr * 1.55f, 0), new Vector3(hr * 1.25f, hr * 0.65f, hr * 1.25f), 3, 8, c);
                break;
            case Hat.Crown:
                b.Cylinder(new Vector3(0, crown - 0.02f, 0), hr * 0.6f, hr * 0.66f, 0.08f, 10, c);
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5;
                    b.Cone(new Vector3(MathF.Cos(a) * hr * 0.58f, crown + 0.06f, MathF.Sin(a) * hr * 0.58f), 0.035f, 0.09f, 4, c);
                }
                b.Sphere(new Vector3(0, crown + 0.02f, hr * 0.64f), 0.03f, 2, 4, C("#FF4D8A"));
                break;
            case Hat.SpaceHelmet:
                // An alpha of 0.35 lets the head show through the bubble.
                b.Sphere(new Vector3(0, hy + 0.01f, 0), hr + 0.1f, 5, 10, new Color(0.75f, 0.92f, 1f, 0.35f));
                b.Cylinder(new Vector3(0, hy - hr - 0.07f, 0), hr * 1.05f, hr * 1.05f, 0.06f, 10, C("#C9D1DC"));
                break;
            case Hat.Cowboy:
                b.Cylinder(new Vector3(0, hy + hr * 0.45f, 0), hr * 1.8f, hr * 1.8f, 0.03f, 12, c);
                b.Taper(new Vector3(0, hy + hr * 0.45f, 0), new Vector3(hr * 1.7f, 0, hr * 1.6f), hr * 1.05f, new Vector2(0.8f, 0.6f), c, default, Lighter(c, 0.1f));
                b.Cylinder(new Vector3(0, hy + hr * 0.5f, 0), hr * 0.78f, hr * 0.78f, 0.05f, 8, C("#5A3A22"));
                break;
            case Hat.TopHat:
                b.Cylinder(new Vector3(0, hy + hr * 0.5f, 0), hr * 1.35f, hr * 1.35f, 0.03f, 12, c);
                b.Cylinder(new Vector3(0, hy + hr * 0.5f, 0), hr * 0.8f, hr * 0.85f, hr * 1.5f, 10, c);
                b.Cylinder(new Vector3(0, hy + hr * 0.6f, 0), hr * 0.82f, hr * 0.82f, 0.06f, 10, C("#E8473E"));
                break;
            case Hat.Straw:
                b.Cylinder(new Vector3(0, hy + hr * 0.45f, 0), hr * 2.0f, hr * 1.9f, 0.03f, 12, c);
                b.Cylinder(new Vector3(0, hy + hr * 0.45f, 0), hr * 1.05f, hr * 0.85f, hr * 0.95f, 10, c, default, Lighter(c, 0.15f));
                b.Cylinder(new Vector3(0, hy + hr * 0.5f, 0), hr * 1.05f, hr * 1.0f, 0.05f, 10, C("#E8473E"));
                break;
            case Hat.Antenna:
                foreach (float x in new[] { -1f, 1f })
                {
                    b.Cylinder(new Vector3(x * hr * 0.5f, hy + hr * 0.8f, 0), 0.015f, 0.015f, 0.18f, 4, C("#8E99A8"));
                    b.Sphere(new Vector3(x * hr * 0.5f, hy + hr * 0.8f + 0.2f, 0), 0.04f, 2, 5, c);
                }
                break;
            case Hat.Bandana:
                Dome(b, new Vector3(0, hy + hr * 0.3f, -0.02f), new Vector3(hr + 0.05f, hr * 0.8f, hr + 0.05f), 3, 9, c);
                b.Box(new Vector3(0, hy + 0.02f, -hr - 0.05f), new Vector3(0.07f, 0.07f, 0.05f), c);
                b.Box(new Vector3(0.03f, hy - 0.07f, -hr - 0.05f), new Vector3(0.05f, 0.14f, 0.02f), c, new Vector3(0, 0, 20));
                for (int i = 0; i < 4; i++) b.Sphere(new Vector3(MathF.Cos(i * 1.6f) * hr * 0.9f, hy + hr * 0.4f, MathF.Sin(i * 1.6f) * hr * 0.9f), 0.022f, 2, 4, White);
                break;
            case Hat.KnightHelmet:
                Hood(b, r, c, 0.035f);
                // The dark slit reaches 1.07 hr, past the eyes at 1.03 hr, so here they are hidden
                // on purpose by the visor.
                BoxAt(b, -hr * 0.75f, hr * 0.75f, hy - 0.03f, hy + 0.05f, hr * 0.7f, hr * 1.07f, C("#2B2D33"));
                BoxAt(b, -0.02f, 0.02f, hy - hr * 0.6f, hy - 0.03f, hr * 0.9f, hr * 1.08f, C("#8E99A8"));
                break;
            case Hat.Shades:
                BoxAt(b, -hr * 0.75f, hr * 0.75f, hy - 0.03f, hy + 0.05f, hr * 0.86f, hr * 0.98f, c);
                break;
            case Hat.Nightcap:
                b.Cylinder(new Vector3(0, hy + hr * 0.3f, -0.02f), hr * 1.05f, hr * 1.05f, 0.06f, 10, White);
                b.Cone(new Vector3(0, hy + hr * 0.35f, -0.02f), hr * 0.98f, 0.42f, 8, c, new Vector3(-50, 0, 0));
                // The pompom sits on the tip of the bent cone. A length of 0.42 tilted back 50
                // degrees rises 0.42 * cos 50 = 0.27 and goes back 0.42 * sin 50 = 0.32, which
                // from -0.02 gives -0.34. Change the cone and these numbers must follow.
                b.Sphere(new Vector3(0, hy + hr * 0.35f + 0.27f, -0.34f), 0.055f, 2, 5, White);
                break;
            case Hat.Wizard:
                b.Cylinder(new Vector3(0, hy + hr * 0.45f, 0), hr * 1.6f, hr * 1.5f, 0.03f, 12, c);
                b.Cone(new Vector3(0, hy + hr * 0.45f, 0), hr * 0.95f, 0.5f, 9, c, new Vector3(-8, 0, 0));
                for (int i = 0; i < 3; i++)
                    b.Box(new Vector3(MathF.Sin(i * 2.1f) * hr * 0.6f, hy + hr * 0.8f + i * 0.1f, MathF.Cos(i * 2.1f) * hr * 0.6f - 0.02f), new Vector3(0.05f, 0.05f, 0.05f), C("#FFD23F"), new Vector3(0, 0, 45));
                break;
            case Hat.BunnyHood:
                Hood(b, r, c);
                foreach (float x in new[] { -1f, 1f })
                {
                    b.Sphere(new Vector3(x * hr * 0.45f, hy + hr + 0.17f, -0.04f), new Vector3(0.055f, 0.2f, 0.04f), 3, 6, c);
                    // The pink inner ear is a thinner shape moved 0.03 forward, so its front
                    // passes the outer ear's by 0.01.
                    b.Sphere(new Vector3(x * hr * 0.45f, hy + hr + 0.17f, -0.01f), new Vector3(0.03f, 0.15f, 0.02f), 2, 5, C("#FFB3D6"));
                }
                break;
            case Hat.DinoHood:
                Hood(b, r, c);
                for (int i = 0; i < 5; i++)
                {
                    float a = -0.2f + i * 0.45f; // from the crown down the back
                    var at = new Vector3(0, hy + MathF.Cos(a) * (hr + 0.04f), -MathF.Sin(a) * (hr + 0.04f) - 0.04f);
                    // Each spike is turned to point straight out from the head. The angle a runs
                    // from -0.2 to 1.6 radians, so the first leans about 11 degrees forward and
                    // the last points backward.
                    b.Cone(at, 0.045f, 0.11f, 4, C("#FFD23F"), new Vector3(-a * 57.3f, 0, 0));
                }
                break;
            case Hat.PandaHood:
                Hood(b, r, c);
                foreach (float x in new[] { -1f, 1f })
                {
                    b.Sphere(new Vector3(x * hr * 0.75f, hy + hr * 0.85f, -0.04f), 0.07f, 3, 6, C("#2B2D33"));
                    b.Disc(new Vector3(x * hr * 0.38f, hy + 0.01f, hr * 0.86f), new Vector2(0.055f, 0.045f), 6, C("#2B2D33"), new Vector3(80, 0, 0));
                }
                break;
        }
    }

    /// <summary>
    /// Handles the extras fixed to the torso or head. Items held in the hand are made in Arm, and
    /// knee pads and skates in Leg, because those must swing with the limb. The torso limits come
    /// from Body so that the pieces meet its surface.
    /// </summary>
    static void Extras(MeshBuilder b, Look l, Rig r, float hip, float top, float back, float front)
    {
        var c = l.ExtraColor; float tw = r.TorsoWidth;
        switch (l.Extra)
        {
            case Extra.Badge: b.Box(new Vector3(-tw * 0.25f, top - 0.12f, front + 0.01f), new Vector3(0.06f, 0.06f, 0.02f), c, new Vector3(0, 0, 45)); break;
            case Extra.Cape:
            {
                // Corners 0 to 3 are the hem and 4 to 7 the shoulder edge, both listed in the same
                // turning order, so k[i + 4] belongs above k[i]. Mixing the orders would twist the
                // block.
                Span<Vector3> k = stackalloc Vector3[8];
                k[0] = new(-tw * 0.85f, hip - 0.16f, back - 0.12f); k[1] = new(tw * 0.85f, hip - 0.16f, back - 0.12f);
                k[2] = new(tw * 0.85f, hip - 0.16f, back - 0.09f); k[3] = new(-tw * 0.85f, hip - 0.16f, back - 0.09f);
                k[4] = new(-tw * 0.5f, top, back - 0.02f); k[5] = new(tw * 0.5f, top, back - 0.02f);
                k[6] = new(tw * 0.5f, top, back + 0.01f); k[7] = new(-tw * 0.5f, top, back + 0.01f);
                b.Block(k, c);
                b.Box(new Vector3(0, top, back + 0.02f), new Vector3(tw * 0.9f, 0.05f, 0.06f), c);
                break;
            }
            case Extra.Headband:
                b.Box(new Vector3(0.04f, r.HeadY - 0.02f, -r.HeadRadius - 0.06f), new Vector3(0.04f, 0.22f, 0.02f), c, new Vector3(-25, 0, 25));
                b.Box(new Vector3(-0.04f, r.HeadY - 0.02f, -r.HeadRadius - 0.06f), new Vector3(0.04f, 0.22f, 0.02f), c, new Vector3(-25, 0, -25));
                // The ring shares the hood's centre at z = -0.045, and its radius of hr + 0.05
                // just exceeds the hood's hr + 0.045, so it also fits around a default hood.
                b.Cylinder(new Vector3(0, r.HeadY + 0.02f, -0.045f), r.HeadRadius + 0.05f, r.HeadRadius + 0.05f, 0.05f, 10, c);
                break;
            case Extra.Scarf:
                b.Cylinder(new Vector3(0, top - 0.03f, 0), tw * 0.42f, tw * 0.38f, 0.07f, 8, c);
                b.Box(new Vector3(tw * 0.15f, top - 0.13f, back - 0.03f), new Vector3(0.07f, 0.18f, 0.02f), c, new Vector3(0, 0, 10));
                break;
            case Extra.Backpack:
                BoxAt(b, -tw * 0.42f, tw * 0.42f, hip + 0.04f, top - 0.04f, back - 0.13f, back, c, Lighter(c, 0.2f));
                BoxAt(b, -tw * 0.3f, tw * 0.3f, hip + 0.06f, hip + 0.16f, back - 0.16f, back - 0.12f, Lighter(c, 0.25f));
                foreach (float x in new[] { -tw * 0.28f, tw * 0.28f }) FrontStrap(b, x, hip + 0.05f, top, front, MeshBuilder.Shade(c, 0.7f));
                break;
            case Extra.BowTie:
                foreach (float x in new[] { -1f, 1f }) b.Box(new Vector3(x * 0.035f, top - 0.04f, front + 0.02f), new Vector3(0.06f, 0.05f, 0.02f), c, new Vector3(0, 0, x * 20));
                break;
            case Extra.EyePatch:
                b.Box(new Vector3(r.HeadRadius * 0.36f, r.HeadY + 0.01f, r.HeadRadius * 0.94f), new Vector3(0.09f, 0.08f, 0.03f), c);
                b.Cylinder(new Vector3(0, r.HeadY + 0.03f, 0), r.HeadRadius * 1.02f, r.HeadRadius * 1.02f, 0.02f, 10, c, new Vector3(0, 0, -12));
                break;
            case Extra.Plume:
                for (int i = 0; i < 3; i++) b.Sphere(new Vector3(0, r.HeadY + r.HeadRadius + 0.05f + i * 0.02f, -0.02f - i * 0.08f), new Vector3(0.04f, 0.06f, 0.07f), 2, 5, c);
                break;
            case Extra.Guitar:
            {
                // The guitar is modelled upright around its own origin and then placed.
                // System.Numerics applies the left matrix first, so it tilts in place by about 29
                // degrees and then moves to the back. Swapping the factors would swing the offset
                // as well.
                var m = Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateTranslation(0, (hip + top) / 2, back - 0.07f);
                var g = new MeshBuilder();
                g.Sphere(new Vector3(0, -0.1f, 0), new Vector3(0.14f, 0.12f, 0.04f), 3, 8, c);
                g.Sphere(new Vector3(0, 0.04f, 0), new Vector3(0.11f, 0.1f, 0.04f), 3, 8, c);
                g.Box(new Vector3(0, 0.25f, 0), new Vector3(0.04f, 0.32f, 0.03f), C("#8A5A34"));
                g.Box(new Vector3(0, 0.43f, 0), new Vector3(0.07f, 0.07f, 0.03f), C("#2B2D33"));
                // The sound hole is turned to face -z, away from the wearer's back, and lies 0.005
                // outside the guitar's body, which is 0.04 deep on that side.
                g.Disc(new Vector3(0, -0.06f, -0.045f), new Vector2(0.04f), 6, C("#2B2D33"), new Vector3(-90, 0, 0));
                b.Append(g.Build("guitar"), m);
                FrontStrap(b, 0, hip + 0.02f, top, front, C("#2B2D33"));
                break;
            }
            case Extra.PuffTail: b.Sphere(new Vector3(0, hip + 0.02f, back - 0.05f), 0.07f, 3, 6, c); break;
            case Extra.DinoTail:
                // The two tail pieces share a joint point and a radius of 0.06 there, so both
                // lines must change together. The second piece narrows to a point.
                Tube(b, new Vector3(0, hip + 0.05f, back), new Vector3(0, hip - 0.15f, back - 0.22f), 0.09f, 0.06f, 6, c);
                Tube(b, new Vector3(0, hip - 0.15f, back - 0.22f), new Vector3(0, hip - 0.25f, back - 0.42f), 0.06f, 0.0f, 6, c);
                break;
        }
    }

    /// <summary>A strap over the shoulder, seen on the chest.</summary>
    static void FrontStrap(MeshBuilder b, float x, float y0, float y1, float front, Color c) =>
        BoxAt(b, x - 0.02f, x + 0.02f, y0 + 0.1f, y1, front - 0.005f, front + 0.012f, c);

    /// <summary>
    /// Poses a figure: <paramref name="phase"/> in stride cycles, <paramref name="run"/> from 0
    /// (standing) to about 1.2 (running hard), <paramref name="breath"/> in idle cycles.
    /// </summary>
    public static void Pose(GameObject go, Rig rig, float phase, float run, float breath, int flair)
    {
        var t = go.transform;
        // One unit of phase is a full swing of both legs. The value idle is 1 when standing and
        // reaches 0 at run = 1, which fades out the breathing motion as the figure picks up speed.
        float s = MathF.Sin(phase * MathF.Tau), idle = 1 - MathF.Min(1, run);
        // The absolute value gives two rises for each stride, highest when the legs are furthest
        // apart: 0.035 at run = 1 and phase = 0.25, or 0.05 with flair 1. Breathing adds at most
        // 0.008.
        float bob = (flair == 1 ? 0.05f : 0.035f) * run * MathF.Abs(s) + 0.008f * idle * MathF.Sin(breath * MathF.Tau);
        float sway = flair == 2 ? 6 * idle * MathF.Sin(breath * MathF.Tau) : 0;
        float leg = 42 * run * s, arm = 38 * run * s;
        float armOut = 4 + 3 * idle * MathF.Sin(breath * MathF.Tau);
        // Parts are looked up by child name and a missing one is skipped, so a renamed child
        // simply stops moving. Positions are set outright, which replaces an offset given to the
        // body elsewhere.
        var body = t.Find("Body");
        if (body != null) { body.localPosition = new Vector3(0, bob, 0); body.localEulerAngles = new Vector3(0, sway, 0); }
        // The legs get opposite angles and no position, so they keep the hip pivots they were
        // given and do not take part in the bob.
        var legL = t.Find("LegL"); if (legL != null) legL.localEulerAngles = new Vector3(leg, 0, 0);
        var legR = t.Find("LegR"); if (legR != null) legR.localEulerAngles = new Vector3(-leg, 0, 0);
        var armL = t.Find("ArmL");
        // The arm is placed apart from the body, so the bob has to be added here too, or the
        // shoulders would slip along the torso. Its swing is opposite to that of the leg on the
        // same side.
        if (armL != null) { armL.localPosition = new Vector3(-rig.ShoulderX, rig.ShoulderY + bob, 0); armL.localEulerAngles = new Vector3(-arm, 0, -armOut); }
        var armR = t.Find("ArmR");
        if (armR != null)
        {
            armR.localPosition = new Vector3(rig.ShoulderX, rig.ShoulderY + bob, 0);
            armR.localEulerAngles = rig.RaisedRightArm
                ? new Vector3(-150 + 25 * MathF.Sin(phase * MathF.Tau * 2 + breath), 0, 10)
                : new Vector3(arm, 0, armOut);
        }
    }
}

/// <summary>
/// Swings the limbs of a figure by itself while it moves over the ground, so models without an
/// animation controller (most runners, Mom) still run: the stride follows the distance covered.
/// </summary>
public sealed class CStrideManager : Component
{
    /// <summary>
    /// Whoever adds this component to an adult figure has to replace this default, since it sets
    /// both the stride length and the shoulder position.
    /// </summary>
    internal Rig rig = Rig.Child;
    /// <summary>
    /// Passed on to Pose, where 1 gives a stronger bob and 2 a slow turn of the body while idle.
    /// </summary>
    internal int flair;
    Vector3 m_vecLast;
    /// <summary>
    /// Phase and breath count cycles and keep growing, while run is the smoothed strength from 0 to
    /// 1.2.
    /// </summary>
    float m_fPhase, m_fRun, m_fBreath;
    bool m_bHasLast;

    /// <summary>
    /// Forgets the last position, so a move made while the component was disabled is not counted as
    /// a step. Phase and breath carry on from where they were.
    /// </summary>
    public override void OnEnable() => m_bHasLast = false;

    public override void Update()
    {
        float dt = Time.deltaTime;
        // With no time passed the pose stays as it is, and the division by dt below cannot fail.
        if (dt <= 0) return;
        var p = transform.position;
        // Height is left out, so moving straight up or down does not drive the legs. The first
        // frame after enabling has nothing to compare with and counts as no movement.
        float d = m_bHasLast ? new Vector2(p.X - m_vecLast.X, p.Z - m_vecLast.Z).Length() : 0;
        // The position is stored before a jump is discarded, so the next frame measures from the
        // landing point.
        m_vecLast = p; m_bHasLast = true;
        if (d > 2) d = 0; // a jump back to the start, not a step
        float speed = d / dt;
        // A speed of 4 units per second gives full running strength of 1, and from 4.8 upward it
        // stays at 1.2.
        float target = Math.Clamp(speed / 4f, 0, 1.2f);
        // Closes a share of the gap each frame, for example 20 percent at dt = 0.02, so starts and
        // stops blend. The limit of 1 prevents overshoot on frames longer than 0.1 s.
        m_fRun += (target - m_fRun) * MathF.Min(1, dt * 10);
        // Driving the phase by distance and not by time keeps the steps in pace with the ground: a
        // child figure completes one cycle for each 1.1 units covered.
        m_fPhase += d / rig.Stride;
        // One breath takes 1.6 seconds, whether the figure moves or not.
        m_fBreath += dt / 1.6f;
        Humanoid.Pose(gameObject, rig, m_fPhase, m_fRun, m_fBreath, flair);
    }
}
