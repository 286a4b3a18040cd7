/*
 * Paints the menu atlases, saves each as a PNG over a checkerboard, and then photographs labelled
 * sheets of their sprites in a raylib window. Run drives it all: the atlas files come first and
 * need no display, while the sheets need an engine with the atlases registered. Each sheet is a
 * scene that Shoot fills through a builder (Portraits, Cutins, CartoonRows or Flow), steps,
 * renders and saves. The builders place things only through Sprite and Label, in layer units with
 * the origin in the middle of the window and y pointing up. Cut-in sprites live in an atlas of
 * their own, so CutinArt.Register has to run before the sheets that show them.
 */
using System.Diagnostics;
using System.Numerics;
using Runaway.Engine;
using Runaway.Engine.Raylib;
using Runaway.Game;

namespace Runaway.Gallery;

/// <summary>
/// The "atlas" page: writes the whole menu atlas over a checkerboard, then shows labelled sheets
/// of the portraits, each character's portrait beside its boost cut-in, the result cartoons (each
/// at the 200 x 150 they get on the result screen) and every other sprite in a 640 x 1136 window,
/// one layer unit to a pixel. Files go to artifacts/screenshots/atlas-*.png.
/// </summary>
static class AtlasPage
{
    static readonly Color Paper = Color.FromHex("#F4F1EA"), Inkc = Color.FromHex("#3A2B30");

    public static int Run(string outDir)
    {
        Directory.CreateDirectory(outDir);
        long t0 = Stopwatch.GetTimestamp();
        // The list makes any lazy painting finish inside the timed span, and the same atlas
        // objects then serve the count, the files and the registration.
        var atlases = MenuAtlas.All().ToList();
        CutinArt.Register();
        Console.WriteLine($"menu atlases painted in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms, {atlases.Sum(a => a.SpriteNames.Count())} sprites");
        foreach (var a in atlases) Png.Save(OverChecker(a.Picture), Path.Combine(outDir, "atlas-" + a.Name.ToLowerInvariant() + ".png"));
        // The atlas files are already written here, so a machine without a display still ends with
        // exit code 0.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("atlas sheets skipped (no DISPLAY; run under xvfb-run)");
            return 0;
        }

        var backend = new RaylibBackend(new RaylibBackendOptions
        {
            Title = "Runaway atlas", Width = 640, Height = 1136, MaxMonitorFraction = 1, VSync = false, TargetFps = 0, Audio = false, Resizable = false,
        });
        using var engine = new EngineHost(backend) { RethrowExceptions = true };
        // Has to come before Region is used: IsBig looks sprites up through Resources while the
        // last three sheets are being sorted out.
        foreach (var a in atlases) Resources.RegisterAtlas(a);
        var names = new List<string>();
        for (int i = 0; i < MenuAtlas.Characters; i++) names.Add(CharacterName(i));
        // The character names are passed as well as the plain alphabet, since text from en.json
        // may hold letters outside it.
        backend.PrepareFonts("en", string.Join(" ", names) + string.Join(" ", MenuAtlas.SpriteNames) + "0123456789 #-_.,:()/abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ");

        Shoot(engine, backend, "atlas-portraits", s => Portraits(s, names), outDir);
        Shoot(engine, backend, "atlas-cutins-1", s => Cutins(s, names, 0, 13), outDir);
        Shoot(engine, backend, "atlas-cutins-2", s => Cutins(s, names, 13, MenuAtlas.Characters), outDir);
        for (int page = 0; page < 4; page++)
        {
            // Seven characters to a page: page 2 covers 14 to 20, and the last page stops at the
            // character count if that comes before 28.
            int from = page * 7;
            Shoot(engine, backend, $"atlas-cartoons-{page + 1}", s => CartoonRows(s, names, from, Math.Min(MenuAtlas.Characters, from + 7)), outDir);
        }
        // The portraits and their backgrounds have a sheet already, so their common prefix is
        // dropped here.
        var rest = MenuAtlas.SpriteNames.Concat(MenuAtlas.CartoonSprites).Where(n => !n.StartsWith("icon_player_", StringComparison.Ordinal) && !n.StartsWith("Character", StringComparison.Ordinal)).ToList();
        Shoot(engine, backend, "atlas-pictures", s => Flow(s, rest.Where(IsBig).ToList(), 1f), outDir);
        var small = rest.Where(n => !IsBig(n)).ToList();
        // With an odd count the second sheet gets the extra sprite: 41 names split into 20 and 21.
        Shoot(engine, backend, "atlas-icons-1", s => Flow(s, small.Take(small.Count / 2).ToList(), 0.75f), outDir);
        Shoot(engine, backend, "atlas-icons-2", s => Flow(s, small.Skip(small.Count / 2).ToList(), 0.75f), outDir);
        return 0;
    }

    /// <summary>
    /// Throws when the sprite's atlas is not registered in Resources yet.
    /// </summary>
    static SpriteRegion Region(string n) { Resources.GetAtlas(MenuAtlas.AtlasOf(n))!.TryGet(n, out var r); return r; }

    /// <summary>
    /// The pattern matches whatever Region returns and only names it, so one lookup serves both
    /// tests. One long side is enough: 200 x 40 counts as big.
    /// </summary>
    static bool IsBig(string n) => Region(n) is var r && (r.Rect.W >= 200 || r.Rect.H >= 200);

    static string CharacterName(int i)
    {
        var json = File.ReadAllText(Path.Combine(FindRoot(), "src", "Runaway.Game", "content", "text", "en.json"));
        var doc = System.Text.Json.JsonDocument.Parse(json);
        // Character 7 is looked up as "charactername_0007"; the key itself is shown when the text
        // is missing or null.
        string key = "charactername_" + i.ToString("0000", System.Globalization.CultureInfo.InvariantCulture);
        foreach (var p in doc.RootElement.EnumerateObject()) if (p.Name == key) return p.Value.GetString() ?? key;
        return key;
    }

    static string FindRoot()
    {
        // Climbs from the program's own folder to the one holding the solution file, so the
        // working directory matters only when none is found.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Runaway.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    static void Shoot(EngineHost engine, RaylibBackend backend, string name, Action<Scene> build, string outDir)
    {
        engine.RegisterScene(name, s => { Backdrop(s); build(s); });
        engine.LoadScene(name);
        for (int f = 0; f < 4; f++) engine.Step();
        backend.Render(engine.DrawList);
        // The pixels are copied after Render and before Present, while the frame just drawn is
        // still current; keep this order.
        var pic = backend.Platform.CopyScreen(new RectI(0, 0, backend.ScreenWidth, backend.ScreenHeight));
        backend.Present();
        Png.Save(pic, Path.Combine(outDir, name + ".png"));
        Console.WriteLine($"{name}.png");
    }

    static void Backdrop(Scene s)
    {
        var bg = s.CreateObject("Backdrop").AddComponent<UIRectangle>();
        // Depth -100 keeps the paper behind the sprites (0 and 1) and the labels (10).
        bg.width = 640; bg.height = 1136; bg.color = Paper; bg.depth = -100;
    }

    static UISprite Sprite(Scene s, string sprite, float x, float y, float w, float h, int depth = 0)
    {
        var go = s.CreateObject(sprite);
        go.transform.localPosition = new Vector3(x, y, 0);
        var sp = go.AddComponent<UISprite>();
        // The atlas is found from the sprite's name; Cutins replaces it afterwards for sprites
        // kept elsewhere.
        sp.atlas = MenuAtlas.AtlasOf(sprite); sp.spriteName = sprite; sp.width = w; sp.height = h; sp.depth = depth;
        return sp;
    }

    static void Label(Scene s, string text, float x, float y, float size, TextAlign align = TextAlign.Center)
    {
        var go = s.CreateObject("Label");
        go.transform.localPosition = new Vector3(x, y, 0);
        var l = go.AddComponent<UILabel>();
        l.text = text; l.fontSize = size; l.color = Inkc; l.alignment = align; l.depth = 10;
        // Left-aligned text starts at x instead of being centred on it.
        if (align == TextAlign.Left) l.pivot = new Vector2(0, 0.5f);
    }

    static void Portraits(Scene s, List<string> names)
    {
        Label(s, "icon_player_bg_NNNN + icon_player_NNNN", 0, 540, 26);
        for (int i = 0; i < MenuAtlas.Characters; i++)
        {
            // Five to a row by integer division: character 7 is in column 2 of row 1, at x 0, y
            // 225.
            float x = -256 + (i % 5) * 128, y = 430 - (i / 5) * 205;
            Sprite(s, MenuAtlas.PortraitBackground(i), x, y, 120, 120);
            Sprite(s, MenuAtlas.Portrait(i), x, y, 120, 120, 1);
            Label(s, i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), x, y - 74, 18);
            Label(s, names[i], x, y - 94, 16);
        }
    }

    /// <summary>Each character's portrait beside its cut-in (burst and picture) and the cut-in
    /// picture again at the size of the newspaper's frame, so all of one character's faces sit in a row.</summary>
    static void Cutins(Scene s, List<string> names, int from, int to)
    {
        Label(s, "icon_player + sprite_cutin_bg / sprite_cutin (boost, newspaper)", 0, 548, 20);
        for (int i = from; i < to; i++)
        {
            // Counted from the sheet's first character, so character 13 opens the second sheet at
            // y 480.
            float y = 480 - (i - from) * 82;
            string d4 = i.ToString("0000", System.Globalization.CultureInfo.InvariantCulture);
            Sprite(s, MenuAtlas.PortraitBackground(i), -270, y, 76, 76);
            Sprite(s, MenuAtlas.Portrait(i), -270, y, 76, 76, 1);
            Label(s, i.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + " " + names[i], -140, y, 16);
            var bg = Sprite(s, "sprite_cutin_bg_" + d4, 60, y, 164, 77);
            // Overrides the menu atlas that Sprite chose, as the cut-in art is registered under
            // its own atlas name.
            bg.atlas = CutinArt.AtlasName;
            var pic = Sprite(s, "sprite_cutin_" + d4, 90, y, 80, 80, 1);
            pic.atlas = CutinArt.AtlasName;
            // The same picture at the same size, this time without the burst behind it.
            var big = Sprite(s, "sprite_cutin_" + d4, 230, y, 80, 80);
            big.atlas = CutinArt.AtlasName;
        }
    }

    static void CartoonRows(Scene s, List<string> names, int from, int to)
    {
        Label(s, "_pain (hit by a car)            _punishment (caught by Mom)", 60, 548, 20);
        for (int i = from; i < to; i++)
        {
            // Rows 158 apart leave 8 between cartoons 150 tall. The seventh is centred at -493, so
            // its lower edge meets the window's at -568.
            float y = 455 - (i - from) * 158;
            Sprite(s, MenuAtlas.PortraitBackground(i), -262, y + 12, 96, 96);
            Sprite(s, MenuAtlas.Portrait(i), -262, y + 12, 96, 96, 1);
            Label(s, i.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + " " + names[i], -262, y - 54, 15);
            Sprite(s, MenuAtlas.PainCartoon(i), -95, y, 200, 150);
            Sprite(s, MenuAtlas.PunishmentCartoon(i), 115, y, 200, 150);
        }
    }

    /// <summary>Sprites in rows at their own size times <paramref name="scale"/>, each named below.</summary>
    static void Flow(Scene s, List<string> sprites, float scale)
    {
        // x is the left edge of the next cell and y the top of the current row; rowH is the
        // tallest sprite in that row so far.
        float x = -310, y = 560, rowH = 0;
        foreach (var n in sprites)
        {
            var r = Region(n);
            // A cell fits the wider of sprite and name, at about 7.2 units a letter: a 20-letter
            // name under a 64-wide sprite takes 154.
            float w = r.Rect.W * scale, h = r.Rect.H * scale, cell = MathF.Max(w, n.Length * 7.2f) + 10;
            if (x + cell > 310) { x = -310; y -= rowH + 26; rowH = 0; }
            // Nine-sliced sprites are shown stretched wider, as the screens use them.
            bool sliced = r.BorderL > 0;
            float dw = sliced ? MathF.Max(w, 150) : w;
            cell = MathF.Max(cell, dw + 10);
            // Tested again because stretching can widen the cell: a sliced sprite 40 wide with a
            // 5-letter name grows from 50 to 160.
            if (x + cell > 310) { x = -310; y -= rowH + 26; rowH = 0; }
            // Sprites are placed by their centre, hence the half cell and half height; this lines
            // up the tops in a row.
            Sprite(s, n, x + cell / 2, y - h / 2, dw, h);
            Label(s, n, x + cell / 2, y - h - 10, 12);
            x += cell;
            rowH = MathF.Max(rowH, h);
        }
    }

    static Picture OverChecker(Picture src)
    {
        var o = new Picture(src.Width, src.Height);
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
            {
                // Squares of 16 pixels: (20, 5) gives 1 + 0, which is odd, so it gets the lighter
                // grey.
                var bg = ((x / 16 + y / 16) & 1) == 0 ? Color.FromHex("#C8C8C8") : Color.FromHex("#E6E6E6");
                var c = src.GetPixel(x, y);
                // The sprite's colour is made opaque first and its alpha used only as the blend
                // weight, so 0 shows the checkerboard alone and 1 the sprite alone.
                o.SetPixel(x, y, Color.Lerp(bg, c.WithAlpha(1), c.A));
            }
        return o;
    }
}
