/*
 * Draws the menu's sprites into an atlas builder supplied by the caller, which enters through
 * AddAll. Snacks, Marks and Icons go through the Add helper, which gives each drawing an Ink whose
 * origin is the cell's corner and flushes whatever is left at the end. Frames mostly paints
 * straight on the PicturePainter in atlas pixels and passes the borders for stretching. Within a
 * drawing the order of Ink.Paint calls matters: shapes in one group share an outline, and a later
 * group lies on top with its own. Coin, Disc, GiftBox, Button, Panel and Bubble are the shared
 * pieces, and the only static state is the palette.
 */
using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>
/// Icons, buttons, marks, panels, title pictures and the newspaper of the "Menu" atlas. Icons
/// are outlined stickers on a clear ground so they read on any button or panel; nine-sliced
/// sprites (buttons, frames, bars, bubbles) give their borders so screens can stretch them.
/// </summary>
static class MenuArt
{
    /// <summary>
    /// Line has the same value as Ink's default outline colour, so eyes, arrows and keyholes drawn
    /// with it match the outlines. Change the two together.
    /// </summary>
    static readonly Color Line = C("#3A2B30"), White = C("#FFFFFF"), Gold = C("#FFD23F"), GoldDark = C("#E89B1A"),
        Red = C("#FF5A4E"), Green = C("#4CC96B"), Blue = C("#3D8BFF"), Grey = C("#B9C0CC"), Pink = C("#FF7FB5"),
        Shadow = new(0.1f, 0.12f, 0.3f, 0.22f);

    /// <summary>
    /// Draws one sprite in cell pixels, with (0, 0) at the top left and w, h the cell's size. It
    /// may leave its last group unpainted, because Add flushes it.
    /// </summary>
    delegate void Draw(Ink ink, float w, float h);

    /// <summary>
    /// The outline is in pixels of the cell and replaces Ink's own default of 2.5; small cells pass
    /// a thinner one.
    /// </summary>
    static void Add(AtlasBuilder b, string name, int w, int h, Draw draw, float outline = 3f)
    {
        b.Add(name, w, h, (p, r) =>
        {
            var ink = new Ink(p) { Width = outline };
            // Base rather than At, so that a drawing can call At itself and still count from its
            // own cell.
            ink.Base(r.X, r.Y);
            draw(ink, w, h);
            // Paints the group the drawing left open. If the drawing already ended with Paint, the
            // list is empty and this does nothing.
            ink.Paint();
        });
    }

    /// <summary>
    /// The groups below are private and have no other caller, so a new one must be called from here
    /// to reach the atlas.
    /// </summary>
    public static void AddAll(AtlasBuilder b)
    {
        Titles.Add(b);
        Newspaper.Add(b);
        Snacks(b);
        Marks(b);
        Icons(b);
        Frames(b);
    }

    // --- snacks: the eight kinds of block --------------------------------------------------

    static void Snacks(AtlasBuilder b)
    {
        Add(b, "icon_food000", 96, 96, (k, w, h) =>   // strawberry, red
        {
            // Painted first as a backing: the rounded body drawn next ends at y 78 (70 plus radius
            // 8), and this polygon carries the tip on to 88.
            k.Poly(Red, 20, 34, 76, 34, 72, 58, 48, 88, 24, 58).Paint();
            k.Shape(14, 26, 82, 92, Sd.Capsule(48, 40, 48, 70, 28, 8), Red);
            k.Paint();
            // Integer division makes rows of three, and odd rows shift 7 px to sit between the
            // seeds above: seed 4 is in row 1, at x 34 + 14 + 7 = 55, y 58.
            for (int i = 0; i < 7; i++) k.Ellipse(34 + (i % 3) * 14 + (i / 3 % 2) * 7, 46 + i / 3 * 12, 2.2f, 3.2f, C("#FFE9A0")).Flat();
            // Turned by 180 degrees so that one of the five points hangs down over the fruit.
            k.Star(48, 26, 18, 7, 5, 180, Green);
        });
        Add(b, "icon_food001", 96, 96, (k, w, h) =>   // wrapped sweet, orange
        {
            k.Poly(C("#FFB14D"), 8, 30, 30, 48, 8, 66).Poly(C("#FFB14D"), 88, 30, 66, 48, 88, 66);
            // The wrapper tips at x 30 and 66 lie inside this circle (24 to 72), and as they share
            // its group the sweet gets one unbroken outline.
            k.Circle(48, 48, 24, C("#FF8A1F"));
            k.Paint();
            // Angles run clockwise from the right, so 270 is the top and 200 to 330 is a shine
            // across the upper edge.
            k.Arc(48, 48, 14, 200, 330, 6, C("#FFD08A")).Flat();
        });
        Add(b, "icon_food002", 96, 96, (k, w, h) =>   // pudding, yellow
        {
            k.Ellipse(48, 80, 36, 8, White);
            k.Poly(C("#FFD84D"), 22, 78, 74, 78, 64, 34, 32, 34);
            k.Paint();
            // Flat reaches only the polygon. The ellipse keeps its outline, while the drips run
            // into the pudding without a dark edge.
            k.Ellipse(48, 34, 16, 7, C("#A8611F")).Poly(C("#A8611F"), 32, 34, 64, 34, 62, 44, 56, 40, 50, 48, 44, 40, 38, 46, 34, 40).Flat();
            k.Circle(50, 22, 6, Red);
        });
        Add(b, "icon_food003", 96, 96, (k, w, h) =>   // jelly bear, green
        {
            var c = C("#5ED35A");
            // Ears, head, body and limbs form one group, so the outline follows the whole bear and
            // not each ball.
            k.Circle(30, 22, 9, c).Circle(66, 22, 9, c).Circle(48, 36, 22, c).Ellipse(48, 66, 24, 22, c);
            k.Circle(28, 60, 9, c).Circle(68, 60, 9, c).Circle(34, 84, 10, c).Circle(62, 84, 10, c);
            k.Paint();
            k.Circle(40, 34, 3, Line).Flat().Circle(56, 34, 3, Line).Flat().Ellipse(40, 62, 6, 10, White.WithAlpha(0.45f)).Flat();
        });
        Add(b, "icon_food004", 96, 96, (k, w, h) =>   // lollipop, blue
        {
            // The stick is painted before the sweet, which then hides its upper end: the stick
            // starts at y 50 and the disc reaches down to 68.
            k.Capsule(48, 50, 48, 92, 4, White).Paint();
            k.Circle(48, 38, 30, C("#4FA8FF"));
            k.Paint();
            // Radii 8, 15 and 22 start at 0, 60 and 120 degrees and each sweep 220, which reads as
            // a swirl.
            for (int i = 0; i < 3; i++) k.Arc(48, 38, 8 + i * 7, i * 60, i * 60 + 220, 4, White.WithAlpha(0.85f)).Flat();
        });
        Add(b, "icon_food005", 96, 96, (k, w, h) =>   // grapes, purple
        {
            var c = C("#A66BFF");
            float[] gx = [34, 48, 62, 41, 55, 48, 48], gy = [36, 36, 36, 52, 52, 68, 82];
            // The grapes stand in rows of three, two and one. Centres are 14 px apart with radius
            // 11, so in one group their fills merge; the light dots added after Paint tell them
            // apart.
            for (int i = 0; i < gx.Length - 1; i++) k.Circle(gx[i], gy[i], 11, c);
            k.Poly(Green, 48, 22, 72, 12, 66, 28);
            k.Capsule(48, 26, 46, 12, 3, C("#8A5A34"));
            k.Paint();
            for (int i = 0; i < gx.Length - 1; i++) k.Circle(gx[i] - 3, gy[i] - 4, 3, White.WithAlpha(0.6f)).Flat();
        });
        Add(b, "icon_food006", 96, 96, (k, w, h) =>   // donut, pink
        {
            // The region is negative where the distance from the centre is over 12, so the larger
            // of the two values leaves a ring from 12 to 36. At the centre it gives 12, which is
            // outside even with the outline's 3 px added.
            k.Circle(48, 50, 36, C("#E8A867")).Within((x, y) => 12 - MathF.Sqrt((x - 48) * (x - 48) + (y - 50) * (y - 50)));
            k.Paint();
            // The icing's edge moves between radius 29 and 33 in seven waves, and its hole is 13
            // wide in radius. It is centred 3 px higher than the dough so that the dough shows
            // below.
            k.Shape(10, 10, 86, 86, (x, y) => { float d = MathF.Sqrt((x - 48) * (x - 48) + (y - 47) * (y - 47)); return MathF.Max(d - 31 - 2 * MathF.Sin(MathF.Atan2(y - 47, x - 48) * 7), 13 - d); }, Pink).Flat();
            Color[] sprinkles = [White, Gold, Blue, Green];
            // Ten steps of 0.63 radians come to 6.3, close to a full turn, so the sprinkles go
            // once round at radius 22, between the hole and the icing's edge.
            for (int i = 0; i < 10; i++) { float a = i * 0.63f; k.Capsule(48 + MathF.Cos(a) * 22 - 2, 47 + MathF.Sin(a) * 22, 48 + MathF.Cos(a) * 22 + 2, 47 + MathF.Sin(a) * 22 + 3, 1.6f, sprinkles[i % 4]).Flat(); }
        });
        Add(b, "icon_food007", 96, 96, (k, w, h) =>   // cookie, brown
        {
            k.Circle(48, 48, 36, C("#D9A066"));
            k.Paint();
            float[] cx = [34, 58, 46, 64, 30, 50], cy = [34, 30, 52, 58, 60, 72];
            for (int i = 0; i < cx.Length; i++) k.Ellipse(cx[i], cy[i], 5, 4, C("#6B3E1F")).Flat();
        });
        // Both dishes share the plate and differ only in the flag. A foreach variable is new in
        // each round, so each lambda keeps its own value.
        foreach (var (name, kimchi) in new[] { ("cartoon_food_broccoli", false), ("cartoon_food_kimchi", true) })
            Add(b, name, 200, 140, (k, w, h) =>
            {
                k.Ellipse(100, 104, 92, 30, White);
                k.Paint();
                k.Ellipse(100, 100, 70, 20, C("#EEF2F7")).Flat();
                k.Paint();
                if (kimchi)
                {
                    var c = C("#E8473E");
                    // The leaves overlap from left to right, tilted from -20 to 25 degrees, with
                    // odd ones 12 px higher.
                    for (int i = 0; i < 6; i++) k.TurnedBox(62 + i * 15, 80 - (i % 2) * 12, 30, 48, 12, -20 + i * 9, i % 2 == 0 ? c : C("#FF7A4D"));
                    k.Paint();
                    for (int i = 0; i < 5; i++) k.Capsule(58 + i * 17, 70, 64 + i * 17, 92, 3, C("#FFE9D6")).Flat();
                }
                else
                {
                    var stalk = C("#9BD46A"); var head = C("#3FA84A");
                    foreach (float x in new[] { 70f, 100f, 130f })
                    {
                        // The stalks lean away from the middle: the top of the one at 70 moves to
                        // 64, at 130 to 136, and the one at 100 stays upright.
                        k.Capsule(x, 98, x + (x - 100) * 0.2f, 60, 9, stalk);
                        k.Circle(x - 14, 48, 16, head).Circle(x + 14, 48, 16, head).Circle(x, 36, 18, head).Circle(x, 56, 14, head);
                    }
                    k.Paint();
                    foreach (float x in new[] { 70f, 100f, 130f }) k.Circle(x - 4, 38, 5, C("#6FCB5E")).Flat();
                }
            });
    }

    // --- marks, switches, badges ---------------------------------------------------------

    static void Coin(Ink k, float cx, float cy, float r)
    {
        // Sizes are fractions of r, so the coin can be drawn at any radius. It flushes what was
        // queued before it together with its rim, and leaves nothing queued.
        k.Circle(cx, cy, r, GoldDark).Paint();
        // The face is shifted up and left by 6% of r, so the dark rim looks thicker at the lower
        // right: for r = 27 it is about 2.7 px on the left and 5.9 on the right.
        k.Circle(cx - r * 0.06f, cy - r * 0.06f, r * 0.84f, Gold).Flat();
        k.Star(cx - r * 0.06f, cy - r * 0.04f, r * 0.48f, r * 0.22f, 5, 0, C("#FFF3A0")).Flat();
        k.Arc(cx - r * 0.06f, cy - r * 0.06f, r * 0.66f, 200, 250, r * 0.12f, White.WithAlpha(0.8f)).Flat();
        k.Paint();
    }

    /// <summary>
    /// Small status marks, many of them in on and off pairs. A pair uses the same cell size and
    /// largely the same shapes, so swapping one name for the other does not move the picture.
    /// </summary>
    static void Marks(AtlasBuilder b)
    {
        Add(b, "icon_coin", 64, 64, (k, w, h) => Coin(k, 32, 32, 27));
        Add(b, "icon_coins", 96, 96, (k, w, h) =>
        {
            // The stack goes from the bottom up and flushes each coin, so that every coin covers
            // the back of the one below. One group would merge the three rims.
            for (int i = 0; i < 3; i++) { k.Ellipse(36, 76 - i * 12, 28, 11, GoldDark); k.Paint(); k.Ellipse(36, 73 - i * 12, 25, 8, Gold).Flat(); k.Paint(); }
            Coin(k, 64, 42, 26);
        });
        foreach (var (name, open) in new[] { ("icon_lock", false), ("icon_unlock", true) })
            Add(b, name, 80, 96, (k, w, h) =>
            {
                var metal = open ? C("#C9D1DC") : C("#9AA3B5");
                // The shackle is the upper half circle, and its legs stand 17 px to each side of
                // its centre: 23 and 57 when closed, 37 and 71 when open. Moving the arc means
                // moving the legs. They are flushed before the body, which hides the lower ends.
                if (open) k.Arc(54, 34, 17, 180, 360, 9, metal); else k.Arc(40, 38, 17, 180, 360, 9, metal);
                k.Capsule(open ? 71 : 57, 38, open ? 71 : 57, 50, 4.5f, metal).Capsule(open ? 37 : 23, 38, open ? 37 : 23, 46, 4.5f, metal);
                k.Paint();
                k.Box(12, 44, 56, 44, 10, open ? Gold : C("#FFC23D"));
                k.Paint();
                k.Circle(40, 62, 6, Line).Flat().Box(37, 62, 6, 14, 3, Line).Flat();
                k.Box(18, 49, 44, 6, 3, White.WithAlpha(0.45f)).Flat();
            });
        Add(b, "icon_star", 96, 96, (k, w, h) =>
        {
            k.Star(48, 52, 44, 20, 5, 0, Gold).Paint();
            k.Star(44, 46, 20, 9, 5, 0, C("#FFF3A0")).Flat();
        });
        Add(b, "icon_star_off", 96, 96, (k, w, h) => k.Star(48, 52, 44, 20, 5, 0, C("#D5DAE2")));
        Add(b, "pip_on", 32, 44, (k, w, h) => { k.Box(4, 4, 24, 36, 8, Green).Paint(); k.Box(9, 8, 14, 8, 4, White.WithAlpha(0.5f)).Flat(); });
        Add(b, "pip_off", 32, 44, (k, w, h) => k.Box(4, 4, 24, 36, 8, C("#D5DAE2")));
        Add(b, "sprite_checkmark_on", 64, 64, (k, w, h) =>
        {
            k.Circle(32, 32, 27, Green).Paint();
            // The two strokes meet at (28, 43), where their round ends form the corner. Flat is
            // called after each, since it affects only the latest shape.
            k.Capsule(19, 33, 28, 43, 4.5f, White).Flat().Capsule(28, 43, 46, 22, 4.5f, White).Flat();
        });
        Add(b, "sprite_checkmark_off", 64, 64, (k, w, h) =>
        {
            k.Circle(32, 32, 27, C("#E6EAF0")).Paint();
            k.Capsule(19, 33, 28, 43, 4, C("#C4CAD4")).Flat().Capsule(28, 43, 46, 22, 4, C("#C4CAD4")).Flat();
        });
        Add(b, "sprite_cancel", 64, 64, (k, w, h) =>
        {
            k.Circle(32, 32, 27, C("#A8AFBB")).Paint();
            k.Capsule(22, 22, 42, 42, 4.5f, White).Flat().Capsule(42, 22, 22, 42, 4.5f, White).Flat();
        });
        Add(b, "btn_close", 80, 80, (k, w, h) =>
        {
            k.Circle(40, 42, 34, C("#C73A30")).Paint();
            // The face sits 4 px higher than the dark disc and is 2 px smaller, so 6 px of the
            // darker red remain visible below as a raised edge.
            k.Circle(40, 38, 32, Red).Flat();
            k.Capsule(28, 26, 52, 50, 6, White).Flat().Capsule(52, 26, 28, 50, 6, White).Flat();
        });
        foreach (var (name, on) in new[] { ("soundOn", true), ("soundOff", false) })
            Add(b, name, 96, 96, (k, w, h) =>
            {
                k.Circle(48, 50, 44, on ? C("#2F86E0") : C("#9AA3B5")).Paint();
                k.Circle(48, 46, 42, on ? C("#7CCBFF") : C("#D5DAE2")).Flat();
                k.Paint();
                k.Box(20, 36, 16, 22, 4, White).Poly(White, 30, 40, 50, 24, 50, 70, 30, 54);
                // Zero degrees points right, so -50 to 50 opens the waves away from the speaker.
                if (on) { k.Arc(52, 47, 12, -50, 50, 5, White).Arc(52, 47, 23, -50, 50, 5, White); }
                k.Paint();
                // Queued after the flush above so that the red cross has its own outline over the
                // speaker; Add paints it.
                if (!on) k.Capsule(58, 36, 76, 58, 5, Red).Capsule(76, 36, 58, 58, 5, Red);
            });
        Add(b, "badge_new", 96, 96, (k, w, h) =>
        {
            // Fourteen points with an inner radius close to the outer one (36 against 45) give a
            // toothed seal, not a star.
            k.Star(48, 48, 45, 36, 14, 0, Red).Paint();
            k.Circle(48, 48, 30, C("#FF7A6E")).Flat();
        });
        Add(b, "badge_lucky", 96, 96, (k, w, h) =>
        {
            k.Star(48, 48, 45, 36, 14, 6, GoldDark).Paint();
            k.Circle(48, 48, 30, Gold).Flat();
            // Four circles of radius 9, each 9 px from the middle, meet exactly at the centre and
            // form a clover.
            foreach (float a in new[] { 0f, 90f, 180f, 270f }) { float ra = a * MathF.PI / 180; k.Circle(48 + MathF.Cos(ra) * 9, 48 + MathF.Sin(ra) * 9, 9, Green).Flat(); }
        });
        foreach (var (name, dir) in new[] { ("arrow_left", -1f), ("arrow_right", 1f) })
            Add(b, name, 80, 96, (k, w, h) =>
            {
                float cx = 40;
                // Multiplying by dir mirrors the arrow about x = 40: the tip is at 68 for right
                // and at 12 for left. The final 4 after the drawing is a thicker outline.
                k.Poly(C("#FF9A1F"), cx - dir * 26, 14, cx + dir * 28, 48, cx - dir * 26, 82).Paint();
                k.Poly(C("#FFC94D"), cx - dir * 18, 26, cx + dir * 14, 46, cx - dir * 18, 48).Flat();
            }, 4);
        Add(b, "icon_rank_up", 40, 40, (k, w, h) => k.Poly(Color.FromBytes(38, 158, 189), 20, 5, 36, 33, 4, 33), 2);
        Add(b, "icon_rank_down", 40, 40, (k, w, h) => k.Poly(Color.FromBytes(240, 85, 85), 4, 7, 36, 7, 20, 35), 2);
    }

    // --- icons -------------------------------------------------------------------------------

    static void Disc(Ink k, Color c)
    {
        // Ends with its own flush, so a symbol drawn afterwards lies on the disc with a separate
        // outline. As on the close button, the shaded disc extends 6 px below the face.
        k.Circle(48, 50, 44, MeshBuilder.Shade(c, 0.75f)).Paint();
        k.Circle(48, 46, 42, c).Flat();
        k.Ellipse(48, 22, 26, 10, White.WithAlpha(0.3f)).Flat();
        k.Paint();
    }

    /// <summary>
    /// Draws the larger pictures that stand for modes, menu entries and settings. Parts that should
    /// look joined are queued together; parts that should stand in front follow a flush.
    /// </summary>
    static void Icons(AtlasBuilder b)
    {
        Add(b, "icon_mode_00", 128, 128, (k, w, h) =>   // easy: a happy turtle
        {
            var shell = C("#5ED35A"); var skin = C("#B8F09A");
            k.Circle(104, 74, 14, skin).Capsule(36, 96, 30, 108, 8, skin).Capsule(88, 96, 94, 108, 8, skin).Poly(skin, 14, 84, 26, 78, 26, 90);
            k.Paint();
            // A tall ellipse cut off at y 92: taking the larger value with y - 92 drops what lies
            // below that line and leaves a dome. The legs were painted earlier, so the shell
            // covers their tops.
            k.Shape(18, 34, 102, 100, (x, y) => MathF.Max(Sd.Ellipse(60, 90, 44, 52)(x, y), y - 92), shell);
            k.Paint();
            k.Circle(60, 64, 12, C("#3FA84A")).Flat().Circle(38, 78, 8, C("#3FA84A")).Flat().Circle(82, 78, 8, C("#3FA84A")).Flat();
            k.Circle(108, 70, 3, Line).Flat().Arc(104, 76, 6, 20, 120, 2.5f, Line).Flat();
        });
        Add(b, "icon_mode_01", 128, 128, (k, w, h) =>   // normal: a running shoe
        {
            k.Poly(C("#3D8BFF"), 14, 92, 18, 50, 40, 44, 62, 66, 104, 74, 116, 92);
            k.Box(10, 88, 110, 18, 9, White);
            k.Paint();
            for (int i = 0; i < 3; i++) k.Capsule(34 + i * 9, 54 + i * 4, 44 + i * 9, 50 + i * 4, 2.5f, White).Flat();
            k.Poly(C("#FFD23F"), 64, 72, 96, 78, 70, 84).Flat();
            // Speed lines behind the heel, 14, 11 and 8 px long from top to bottom.
            for (int i = 0; i < 3; i++) k.Capsule(2, 40 + i * 14, 16 - i * 3, 40 + i * 14, 3, C("#9FDCFF")).Flat();
        });
        Add(b, "icon_mode_10", 128, 128, (k, w, h) =>   // arcade: a joystick
        {
            // Stick and ball go first so that the base, which starts at y 72, hides the stick's
            // foot at 76.
            k.Capsule(64, 76, 64, 34, 6, C("#5E6672"));
            k.Circle(64, 30, 18, Red);
            k.Paint();
            k.Box(18, 72, 92, 40, 14, C("#A66BFF"));
            k.Paint();
            // Only the third circle is Flat. It is the shine on the ball, added here because the
            // ball is already painted; the two buttons keep their outlines.
            k.Circle(36, 88, 7, Gold).Circle(92, 88, 7, C("#5EF0FF")).Circle(58, 34 - 10, 5, White.WithAlpha(0.7f)).Flat();
            k.Box(28, 100, 72, 5, 2.5f, White.WithAlpha(0.35f)).Flat();
        });
        Add(b, "btn_googleplay", 96, 96, (k, w, h) =>   // the games service: a controller on green
        {
            Disc(k, C("#36C27A"));
            k.Box(20, 36, 56, 30, 14, White).Paint();
            k.Capsule(33, 44, 33, 58, 2.5f, Line).Flat().Capsule(26, 51, 40, 51, 2.5f, Line).Flat();
            k.Circle(60, 46, 3.5f, Red).Flat().Circle(67, 54, 3.5f, Blue).Flat();
        });
        Add(b, "icon_video", 96, 96, (k, w, h) =>
        {
            k.Box(10, 24, 60, 48, 12, C("#FF5A4E")).Poly(C("#FF5A4E"), 66, 44, 88, 30, 88, 66, 66, 52);
            k.Paint();
            k.Poly(White, 32, 36, 52, 48, 32, 60).Flat();
        });
        Add(b, "icon_play", 96, 96, (k, w, h) => { Disc(k, Green); k.Poly(White, 38, 26, 72, 46, 38, 66).Paint(); });
        Add(b, "icon_gift", 96, 96, (k, w, h) => GiftBox(k, 48, 52, 0.55f, true, true));
        Add(b, "gift_box", 160, 170, (k, w, h) => GiftBox(k, 80, 95, 1f, true, true));
        // The lid is drawn at the same centre as in gift_box, y 95, but the base below is drawn at
        // 20. With the top left corners as reference, the base must lie 75 px lower than the lid
        // to make up the closed box.
        Add(b, "gift_box_lid", 160, 90, (k, w, h) => GiftBox(k, 80, 40 + 55, 1f, true, false));
        Add(b, "gift_box_base", 160, 120, (k, w, h) => GiftBox(k, 80, 20, 1f, false, true));
        Add(b, "icon_settings", 96, 96, (k, w, h) =>
        {
            k.Shape(0, 0, 96, 96, (x, y) =>
            {
                float dx = x - 48, dy = y - 48, d = MathF.Sqrt(dx * dx + dy * dy), a = MathF.Atan2(dy, dx);
                // The angle decides the radius: cos(8a) passes 0.3 eight times in a turn, giving
                // eight teeth that reach 40 px and gaps at 31. The second part of the maximum
                // below cuts the axle hole at 13.
                float tooth = MathF.Cos(a * 8) > 0.3f ? 40 : 31;
                return MathF.Max(d - tooth, 13 - d);
            }, C("#9AA3B5"));
            k.Paint();
            k.Arc(48, 48, 22, 200, 260, 4, White.WithAlpha(0.6f)).Flat();
        });
        Add(b, "icon_trophy", 96, 96, (k, w, h) =>
        {
            // Left half circle from 90 to 270 degrees, right one from -90 to 90; the cup comes
            // later in the same group and covers their inner ends.
            k.Arc(26, 36, 12, 90, 270, 6, GoldDark).Arc(70, 36, 12, -90, 90, 6, GoldDark);
            k.Box(36, 64, 24, 12, 3, GoldDark).Box(26, 76, 44, 12, 4, C("#8A5A34"));
            // The ellipse is kept only where y is at least 22, which gives the cup a straight rim;
            // it is the opposite cut to the turtle's shell.
            k.Shape(20, 16, 76, 70, (x, y) => MathF.Max(Sd.Ellipse(48, 28, 26, 40)(x, y), 22 - y), Gold);
            k.Paint();
            k.Star(48, 38, 11, 5, 5, 0, C("#FFF3A0")).Flat();
        });
        Add(b, "icon_leaderboard", 96, 96, (k, w, h) =>
        {
            // The three blocks differ in height (36, 56, 26) but all end at y 88, so they stand on
            // one line.
            k.Box(8, 52, 26, 36, 4, C("#C9D1DC")).Box(35, 32, 26, 56, 4, Gold).Box(62, 62, 26, 26, 4, C("#E0A878"));
            k.Paint();
            k.Star(48, 18, 11, 5, 5, 0, Gold);
        });
        Add(b, "icon_share", 96, 96, (k, w, h) =>
        {
            k.Capsule(28, 48, 66, 26, 4, Blue).Capsule(28, 48, 66, 72, 4, Blue);
            k.Circle(28, 48, 13, Blue).Circle(68, 24, 13, Blue).Circle(68, 72, 13, Blue);
        });
        Add(b, "icon_home", 96, 96, (k, w, h) =>
        {
            k.Box(22, 42, 52, 42, 5, C("#FFF3D6")).Poly(Red, 10, 46, 48, 12, 86, 46);
            k.Paint();
            k.Box(40, 58, 16, 26, 4, C("#8B5533")).Flat();
        });
        Add(b, "icon_character", 96, 96, (k, w, h) =>
        {
            k.Width = 3;
            // From here one unit is 24 px, counted from the cell's corner because Add set the
            // base.
            k.At(48, 44, 24);
            Figures.Child(k, Figures.Runner(0), Pose.Stand, Face.Happy);
        });
        Add(b, "icon_mom_distance", 96, 96, (k, w, h) =>
        {
            k.At(36, 40, 20);
            Figures.Head(k, Figures.MomLook, Face.Angry);
            // Back to one pixel per unit for the arrow; otherwise its coordinates would be
            // multiplied by 20. Shapes already queued are not affected, as each keeps the
            // placement it was added with.
            k.At(0, 0, 1);
            k.Capsule(60, 76, 88, 76, 3, Line).Flat().Poly(Line, 92, 76, 82, 69, 82, 83).Flat().Poly(Line, 56, 76, 66, 69, 66, 83).Flat();
        });
        Add(b, "icon_more", 96, 96, (k, w, h) => { Disc(k, C("#FF9A1F")); k.Capsule(48, 28, 48, 66, 7, White).Capsule(29, 47, 67, 47, 7, White).Paint(); });
        Add(b, "icon_block", 96, 96, (k, w, h) =>
        {
            Color[] c = [C("#FF5A4E"), C("#FFD23F"), C("#4FA8FF"), C("#5ED35A")];
            k.Box(10, 50, 36, 36, 8, c[0]).Box(50, 50, 36, 36, 8, c[2]).Box(30, 12, 36, 36, 8, c[1]);
            k.Paint();
            foreach (var (x, y) in new[] { (16, 56), (56, 56), (36, 18) }) k.Box(x, y, 14, 6, 3, White.WithAlpha(0.5f)).Flat();
        });
        Add(b, "icon_help", 96, 96, (k, w, h) =>
        {
            Disc(k, C("#A66BFF"));
            // The hook ends at 400 degrees, which is 40 past the right, and 0.7 radians is that
            // same angle. The stroke therefore starts at the arc's end, about (58.7, 45), and its
            // radius of 4 equals half the arc's thickness of 8.
            k.Arc(48, 36, 14, 180, 400, 8, White).Capsule(48 + 14 * MathF.Cos(0.7f), 36 + 14 * MathF.Sin(0.7f), 48, 58, 4, White).Circle(48, 72, 5.5f, White).Paint();
        });
        Add(b, "icon_cartoon", 96, 96, (k, w, h) =>
        {
            k.Poly(White, 48, 26, 88, 18, 88, 74, 48, 82).Poly(White, 48, 26, 8, 18, 8, 74, 48, 82);
            k.Paint();
            // The text lines drop 2 px towards the fold on both pages, following the slant of the
            // paper.
            for (int i = 0; i < 3; i++) { k.Capsule(16, 32 + i * 12, 40, 34 + i * 12, 2, Grey).Flat(); k.Capsule(56, 34 + i * 12, 80, 32 + i * 12, 2, Grey).Flat(); }
            k.Capsule(48, 26, 48, 82, 1.5f, Line).Flat();
        });
        Add(b, "icon_coupon", 96, 96, (k, w, h) =>
        {
            // A ticket: a notch bitten out of each end.
            k.Box(8, 26, 80, 44, 8, C("#FF7FB5")).Within((x, y) => MathF.Max(11 - MathF.Sqrt((x - 8) * (x - 8) + (y - 48) * (y - 48)), 11 - MathF.Sqrt((x - 88) * (x - 88) + (y - 48) * (y - 48))));
            k.Paint();
            // Four dots 11 px apart mark the line where the ticket tears.
            for (int i = 0; i < 4; i++) k.Circle(62, 32 + i * 11, 2, White).Flat();
            k.Star(36, 48, 12, 5, 5, 0, White).Flat();
        });
        Add(b, "icon_language", 96, 96, (k, w, h) =>
        {
            k.Circle(48, 48, 38, C("#4FA8FF")).Paint();
            k.Ellipse(36, 38, 14, 12, Green).Flat().Ellipse(62, 60, 12, 14, Green).Flat().Ellipse(58, 28, 8, 5, Green).Flat();
            k.Arc(48, 48, 30, 200, 250, 5, White.WithAlpha(0.5f)).Flat();
        });
        Add(b, "icon_voice", 96, 96, (k, w, h) =>
        {
            k.Ellipse(48, 42, 38, 28, White).Poly(White, 28, 62, 22, 84, 46, 66);
            k.Paint();
            for (int i = 0; i < 3; i++) k.Circle(32 + i * 16, 42, 5, Line).Flat();
        });
        Add(b, "icon_quality", 96, 96, (k, w, h) =>
        {
            k.Box(10, 16, 76, 52, 8, C("#5E6672")).Box(36, 72, 24, 10, 3, C("#9AA3B5"));
            k.Paint();
            k.Box(16, 22, 64, 40, 4, C("#7CCBFF")).Flat();
            k.Star(48, 42, 14, 6, 4, 0, White).Flat();
        });
        Add(b, "icon_heart", 96, 96, (k, w, h) =>
        {
            k.Shape(0, 0, 96, 96, (x, y) =>
            {
                // Two circles and the point between them.
                float a = Sd.Ellipse(33, 38, 22, 22)(x, y), c = Sd.Ellipse(63, 38, 22, 22)(x, y);
                // The smallest of the three distances joins the shapes. The point (48, 60) is
                // outside both circles by over 4 px, yet inside this triangle, so the middle of
                // the heart is filled. As it is one shape, the outline follows the joined edge.
                float t = Sd.Polygon([13, 46, 83, 46, 48, 84])(x, y);
                return MathF.Min(MathF.Min(a, c), t);
            }, Red);
            k.Paint();
            k.Ellipse(30, 32, 8, 6, White.WithAlpha(0.6f)).Flat();
        });
        Add(b, "icon_speed", 96, 96, (k, w, h) => { k.Poly(Gold, 56, 6, 20, 54, 44, 54, 36, 90, 76, 38, 52, 38, 62, 6).Paint(); });
        Add(b, "icon_brake", 96, 96, (k, w, h) =>
        {
            var oct = new float[16];
            // Starting an eighth of pi round puts corners at y 64 and 32 on the right, so the sign
            // has flat sides instead of standing on a point. The array holds x, y pairs: eight
            // corners, 16 numbers.
            for (int i = 0; i < 8; i++) { float a = MathF.PI / 8 + i * MathF.PI / 4; oct[2 * i] = 48 + MathF.Cos(a) * 42; oct[2 * i + 1] = 48 + MathF.Sin(a) * 42; }
            k.Poly(Red, oct).Paint();
            k.Box(24, 42, 48, 12, 6, White).Flat();
        });
    }

    /// <summary>
    /// Draws the box, the lid or both around (cx, cy), scaled by s; the outline width is in pixels
    /// and stays the same at any scale. The body comes first because the lid overlaps it: at s = 1
    /// the body starts at cy - 8 and the lid ends at cy - 4.
    /// </summary>
    static void GiftBox(Ink k, float cx, float cy, float s, bool lid, bool body)
    {
        var paper = C("#FF5A8A"); var ribbon = Gold;
        if (body)
        {
            k.Box(cx - 58 * s, cy - 8 * s, 116 * s, 78 * s, 10 * s, paper);
            k.Paint();
            k.Box(cx - 12 * s, cy - 8 * s, 24 * s, 78 * s, 0, ribbon).Flat();
            // A darker strip down to cy + 4, of which the lid leaves 8 px visible at full size, as
            // the lid's shadow.
            k.Box(cx - 58 * s, cy - 8 * s, 116 * s, 12 * s, 0, MeshBuilder.Shade(paper, 0.8f)).Flat();
            k.Paint();
        }
        if (lid)
        {
            // The bow is flushed before the lid so that the lid covers the lower part of its
            // loops.
            k.Ellipse(cx - 24 * s, cy - 42 * s, 24 * s, 14 * s, ribbon).Ellipse(cx + 24 * s, cy - 42 * s, 24 * s, 14 * s, ribbon);
            k.Paint();
            k.Box(cx - 66 * s, cy - 32 * s, 132 * s, 28 * s, 8 * s, Lighter(paper, 0.15f));
            k.Paint();
            k.Box(cx - 12 * s, cy - 32 * s, 24 * s, 28 * s, 0, ribbon).Flat();
            k.Circle(cx, cy - 40 * s, 10 * s, GoldDark);
            k.Paint();
        }
    }

    // --- buttons, frames, bars, bubbles ------------------------------------------------------

    static void Button(PicturePainter p, RectI r, Color top, Color bottom, Color edge)
    {
        float x = r.X, y = r.Y, w = r.W, h = r.H;
        // Shadow, edge, face and gloss are stacked in that order. In a 120 px cell the edge spans
        // y 2 to 112 and the face 5 to 105, so the edge shows 3 px above and 7 below, like a
        // raised key. The corners end 36 px in, within the border of 44 that the callers pass.
        p.FillRoundRect(x + 2, y + 8, w - 4, h - 10, 34, new Color(0, 0, 0, 0.22f));
        p.FillRoundRect(x + 2, y + 2, w - 4, h - 10, 34, edge);
        p.FillRoundRectGradient(x + 6, y + 5, w - 12, h - 20, 30, top, bottom);
        p.FillRoundRect(x + 16, y + 11, w - 32, 22, 11, new Color(1, 1, 1, 0.35f));
    }

    /// <summary>
    /// Backgrounds meant to be stretched. The numbers after a painter are the borders that keep
    /// their size, one for all sides or one per side, so rounded corners must end inside them. When
    /// changing a radius or inset, check the border too.
    /// </summary>
    static void Frames(AtlasBuilder b)
    {
        b.Add("btn_green", 120, 120, (p, r) => Button(p, r, C("#8BEA5E"), C("#34A83A"), C("#23782A")), 44);
        b.Add("btn_orange", 120, 120, (p, r) => Button(p, r, C("#FFC14D"), C("#F07E1B"), C("#B5520C")), 44);
        b.Add("btn_blue", 120, 120, (p, r) => Button(p, r, C("#7CCBFF"), C("#2F86E0"), C("#1C5BA6")), 44);
        b.Add("btn_pink", 120, 120, (p, r) => Button(p, r, C("#FFB3D6"), C("#F0568F"), C("#B23366")), 44);
        b.Add("btn_grey", 120, 120, (p, r) => Button(p, r, C("#E6EAF0"), C("#AEB6C2"), C("#7C8594")), 44);
        b.Add("btn_round", 120, 120, (p, r) =>
        {
            float cx = r.X + 60, cy = r.Y + 58;
            p.FillCircle(cx, cy + 5, 54, new Color(0, 0, 0, 0.22f));
            p.FillCircle(cx, cy, 54, C("#D08A1A"));
            p.FillCircle(cx, cy - 3, 49, C("#FFFFFF"));
            p.FillEllipse(cx, cy - 30, 30, 11, new Color(0.85f, 0.93f, 1f, 1f));
        });
        b.Add("popup_frame", 160, 160, (p, r) =>
        {
            float x = r.X, y = r.Y, w = r.W, h = r.H;
            p.FillRoundRect(x + 4, y + 10, w - 8, h - 12, 40, Shadow);
            p.FillRoundRect(x + 4, y + 4, w - 8, h - 12, 40, C("#FF9A1F"));
            // Inset 8 px from the orange plate on all four sides, with a radius 8 smaller, so the
            // rim has an even width round the corners.
            p.FillRoundRect(x + 12, y + 12, w - 24, h - 28, 32, C("#FFF8EC"));
            p.FillRoundRect(x + 12, y + 12, w - 24, 18, 9, new Color(1, 1, 1, 0.6f));
        }, 60);
        b.Add("popup_header", 200, 80, (p, r) =>
        {
            float x = r.X, y = r.Y, w = r.W;
            p.FillRoundRect(x + 2, y + 10, w - 4, 64, 32, new Color(0.45f, 0.15f, 0, 0.3f));
            // The height is fixed at 64 and the radius is half of it, which makes the ends full
            // half circles. They finish 34 px in, just inside the border of 36.
            p.FillRoundRect(x + 2, y + 4, w - 4, 64, 32, C("#B5520C"));
            p.FillRoundRectGradient(x + 6, y + 7, w - 12, 56, 28, C("#FFC14D"), C("#F07E1B"));
            p.FillRoundRect(x + 20, y + 11, w - 40, 14, 7, new Color(1, 1, 1, 0.4f));
        }, 36, 36, 36, 36);
        b.Add("popup_dim", 8, 8, (p, r) => p.FillRect(r.X, r.Y, r.W, r.H, C("#1B2140")));
        b.Add("white", 8, 8, (p, r) => p.FillRect(r.X, r.Y, r.W, r.H, White), 3);
        b.Add("panel_cream", 96, 96, (p, r) => Panel(p, r, C("#FFFFFF"), C("#FFF1DA"), C("#F0C48A")), 36);
        b.Add("panel_blue", 96, 96, (p, r) => Panel(p, r, C("#E3F4FF"), C("#C6E6FF"), C("#7CB8F0")), 36);
        b.Add("panel_today", 128, 128, (p, r) =>
        {
            Panel(p, r, C("#FFF6C7"), C("#FFE07A"), C("#F0A81B"));
            // This Ink has no base, so the star positions include the cell's corner. With outline,
            // each star covers 7 to 33 px from the sides, inside the border of 48, and keeps its
            // shape when the panel is stretched.
            var pp = new Ink(p) { Width = 2 };
            foreach (var (sx, sy) in new[] { (r.X + 20, r.Y + 20), (r.X + r.W - 20, r.Y + 20) }) pp.Star(sx, sy, 11, 5, 5, 0, White);
            pp.Paint();
        }, 48);
        b.Add("panel_rank", 160, 160, (p, r) =>
        {
            float x = r.X, y = r.Y, w = r.W, h = r.H;
            p.FillRoundRect(x + 4, y + 10, w - 8, h - 12, 34, Shadow);
            p.FillRoundRect(x + 4, y + 4, w - 8, h - 12, 34, C("#2F5FB0"));
            p.FillRoundRectGradient(x + 11, y + 11, w - 22, h - 26, 28, C("#5EA8FF"), C("#3D7BE0"));
            p.FillRoundRect(x + 22, y + 16, w - 44, 12, 6, new Color(1, 1, 1, 0.35f));
        }, 52);
        b.Add("rank_row", 120, 48, (p, r) =>
        {
            p.FillRoundRect(r.X + 2, r.Y + 4, r.W - 4, r.H - 6, 18, new Color(0, 0, 0.2f, 0.2f));
            p.FillRoundRect(r.X + 2, r.Y + 2, r.W - 4, r.H - 8, 18, new Color(1, 1, 1, 0.92f));
        }, 20);
        b.Add("tab_on", 120, 64, (p, r) =>
        {
            // Taller than the cell by design: the shape ends at y 86, and its radius of 22 starts
            // the lower corners at 64, the cell's bottom. The part in the cell therefore ends
            // straight, and the last border can be as small as 4.
            p.FillRoundRect(r.X + 2, r.Y + 2, r.W - 4, r.H + 20, 22, C("#B5520C"));
            p.FillRoundRectGradient(r.X + 6, r.Y + 6, r.W - 12, r.H + 20, 18, C("#FFC14D"), C("#F07E1B"));
        }, 26, 26, 26, 4);
        b.Add("tab_off", 120, 64, (p, r) =>
        {
            // Starts 8 px lower than the active tab, so the chosen one stands out in height.
            p.FillRoundRect(r.X + 2, r.Y + 10, r.W - 4, r.H + 20, 22, C("#9AA3B5"));
            p.FillRoundRectGradient(r.X + 6, r.Y + 14, r.W - 12, r.H + 20, 18, C("#F2F4F8"), C("#D5DAE2"));
        }, 26, 26, 26, 4);
        b.Add("bar_bg", 64, 32, (p, r) =>
        {
            p.FillRoundRect(r.X + 1, r.Y + 1, r.W - 2, r.H - 2, 15, C("#5E6672"));
            p.FillRoundRect(r.X + 4, r.Y + 4, r.W - 8, r.H - 8, 12, C("#D5DAE2"));
        }, 15);
        b.Add("bar_fill", 64, 32, (p, r) =>
        {
            // Same inset and radius as the light track in bar_bg, so a fill of equal size laid
            // over it covers the track and leaves the dark frame visible.
            p.FillRoundRectGradient(r.X + 4, r.Y + 4, r.W - 8, r.H - 8, 12, C("#8BEA5E"), C("#34A83A"));
            p.FillRoundRect(r.X + 9, r.Y + 7, r.W - 18, 6, 3, new Color(1, 1, 1, 0.45f));
        }, 15);
        b.Add("line_open", 64, 24, (p, r) => p.FillRoundRect(r.X + 2, r.Y + 2, r.W - 4, r.H - 4, 10, C("#FFFFFF")), 11);
        b.Add("line_closed", 64, 24, (p, r) => p.FillRoundRect(r.X + 2, r.Y + 2, r.W - 4, r.H - 4, 10, C("#C4CAD4")), 11);
        b.Add("caution_stripe", 256, 32, (p, r) =>
        {
            p.FillRect(r.X, r.Y + 2, r.W, r.H - 4, C("#FFD23F"));
            // Starts at -1 because the stripes lean 26 px to the right: that one begins at -32
            // below but reaches from -6 to 10 at the top. Eight periods of 32 px make up the 256
            // px width, so copies placed side by side continue the pattern.
            for (int i = -1; i < 9; i++)
            {
                float sx = r.X + i * 32;
                p.FillPolygon(new[] { sx, r.Y + r.H - 2f, sx + 16, r.Y + r.H - 2f, sx + 16 + 26, r.Y + 2f, sx + 26, r.Y + 2f }, C("#2F3440"));
            }
        });
        // The wide borders take in the tails. Here the tail ends 46 px from the left, within 48;
        // in the next one the tail and the body's left corners end at 48, within 60.
        b.Add("bubble_tip", 128, 112, (p, r) => Bubble(p, r, false), 48, 40, 40, 56);
        b.Add("bubble_point", 144, 96, (p, r) => Bubble(p, r, true), 60, 40, 40, 40);
    }

    static void Panel(PicturePainter p, RectI r, Color top, Color bottom, Color edge)
    {
        float x = r.X, y = r.Y, w = r.W, h = r.H;
        // The face is 4 px inside the edge on all sides and its radius 4 smaller, so the rim is
        // even, without the thick lower lip of Button. Corners end 32 px in, which the callers'
        // borders of 36 and 48 cover.
        p.FillRoundRect(x + 2, y + 6, w - 4, h - 8, 30, new Color(0.1f, 0.15f, 0.3f, 0.22f));
        p.FillRoundRect(x + 2, y + 2, w - 4, h - 10, 30, edge);
        p.FillRoundRectGradient(x + 6, y + 6, w - 12, h - 18, 26, top, bottom);
    }

    /// <summary>A white speech bubble; its tail sits inside the fixed border so stretching leaves it whole.</summary>
    static void Bubble(PicturePainter p, RectI r, bool tailLeft)
    {
        var ink = new Ink(p) { Width = 3 };
        float x = r.X, y = r.Y, w = r.W, h = r.H;
        if (tailLeft)
        {
            ink.Box(x + 22, y + 6, w - 28, h - 12, 26, White);
            // The tail reaches 8 px into the body and shares its group, so the outline runs round
            // both with no line between them.
            ink.Poly(White, x + 4, y + h / 2f, x + 30, y + h / 2f - 14, x + 30, y + h / 2f + 14);
        }
        else
        {
            ink.Box(x + 6, y + 6, w - 12, h - 34, 26, White);
            // Here too the tail overlaps the body by 8 px: it starts at h - 36, and the body ends
            // at h - 28.
            ink.Poly(White, x + 22, y + h - 36, x + 46, y + h - 36, x + 18, y + h - 6);
        }
        ink.Paint();
    }
}
