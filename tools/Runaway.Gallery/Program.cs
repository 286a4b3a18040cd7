/*
 * Renders the game's world templates to PNG files and measures frame times on a long road. Main
 * hands over to the atlas or landmark pages when asked; otherwise it shows the views one by one,
 * then the stage views, then the timed run, all in one engine and window. A View holds a build
 * delegate and camera settings; Stage sets up camera and light, runs the delegate and batches the
 * tiles, and Save captures the result. RunScene joins the themes into one road, and its Drive
 * component moves the runner, Mom and camera. Components and world content are registered before
 * the first scene loads, because the builders create objects by template path.
 */
using System.Diagnostics;
using System.Numerics;
using Runaway.Engine;
using Runaway.Engine.Raylib;
using Runaway.Game;

namespace Runaway.Gallery;

/// <summary>
/// Opens the real window and shows every family of world templates from the game's camera angle,
/// one view after the other, writing artifacts/gallery/&lt;view&gt;.png; then runs the runner down a
/// road of every theme and prints the median frame time; the "world-" views build the stage plan
/// itself (<see cref="StageViews"/>). Arguments: [--out dir] [--only name] [--frames n]
/// [--no-batch]; or "atlas" alone for the menu atlas sheets (see <see cref="AtlasPage"/>).
/// </summary>
public static class Program
{
    /// <summary>The game camera relative to the runner: behind, above, looking down the road.</summary>
    public static readonly Vector3 CameraOffset = new(0, 6.4f, -5.6f);
    /// <summary>
    /// With the camera 6.4 up and 5.6 behind, a 40 degree pitch meets the ground about 7.6 ahead of
    /// the lens, or 2 ahead of the runner. Changing one of these values moves that point.
    /// </summary>
    public const float CameraPitch = 40f, CameraFov = 52f;

    static readonly Color Sky = Color.FromHex("#8FD6FF"), SpaceSky = Color.FromHex("#10163A");

    /// <summary>
    /// Name is both the file name and what --only matches. Distance multiplies the whole camera
    /// offset, so 1.5 puts the camera 9.6 up and 8.4 back with the same pitch. Space selects the
    /// dark sky.
    /// </summary>
    sealed record View(string Name, Action<Scene, Filler> Build, float FocusZ = 0, bool Space = false, float Distance = 1f, float FocusX = 0);

    public static int Main(string[] args)
    {
        // Both page names count only as the first argument, and they return before the options
        // below are read.
        if (args.Length > 0 && args[0] == "atlas") return AtlasPage.Run(Path.Combine(FindRoot(), "artifacts", "screenshots"));
        if (args.Length > 0 && args[0] == "pass") return LandmarkPass.Run(args, FindRoot());
        string outDir = Path.Combine(FindRoot(), "artifacts", "gallery");
        string? only = null; int frames = 400; bool batch = true;
        // Options with a value take the next argument by advancing i, so a value must follow them.
        // Unknown arguments are passed over.
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out": outDir = args[++i]; break;
                case "--only": only = args[++i]; break;
                case "--frames": frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--no-batch": batch = false; break;
            }
        }
        Directory.CreateDirectory(outDir);
        Log.AddSink(Console.Error.WriteLine);

        // VSync is off and no frame rate is set, so that waiting for the display doesn't pad the
        // timings of the road run.
        var backend = new RaylibBackend(new RaylibBackendOptions { Title = "Runaway gallery", VSync = false, TargetFps = 0, Audio = false, Resizable = false });
        using var engine = new EngineHost(backend) { RethrowExceptions = true };
        GameComponents.RegisterAll();
        WorldContent.RegisterAll();

        foreach (var v in Views(batch))
        {
            // Matches by prefix, so "road" picks all the road views. "run" also picks runners_back
            // and runners_front, besides the timed run below.
            if (only != null && !v.Name.StartsWith(only, StringComparison.Ordinal)) continue;
            // Registering just stores the delegate; the scene is built when it is loaded and
            // stepped.
            engine.RegisterScene(v.Name, s => Stage(s, v, batch));
            engine.LoadScene(v.Name);
            for (int f = 0; f < 3; f++) engine.Step();          // the switch, then a couple of frames
            for (int f = 0; f < 20; f++) engine.Step();         // let clips, particles and movers get going
            Save(engine, backend, Path.Combine(outDir, v.Name + ".png"));
            Console.WriteLine($"{v.Name}: {engine.DrawList.World.Count} draws");
        }

        if (only is null || only.StartsWith("world", StringComparison.Ordinal))
            StageViews.Run(engine, backend, Path.Combine(FindRoot(), "artifacts", "screenshots"), only);

        if (only is null or "run")
        {
            engine.RegisterScene("run", s => RunScene(s, batch));
            engine.LoadScene("run");
            // Takes the scene switch out of the measurement, so building the whole road doesn't
            // count as a frame.
            engine.Step();
            var samples = new List<double>();
            int draws = 0;
            for (int f = 0; f < frames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                engine.Step();
                samples.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                draws = Math.Max(draws, engine.DrawList.World.Count);
                // The picture is taken after the sample is stored, so rendering and saving it stay
                // outside the timed span.
                if (f == frames / 2) Save(engine, backend, Path.Combine(outDir, "run_midway.png"));
            }
            samples.Sort();
            // The sorted samples are read by position: of 400, the median is at index 200 and p90
            // at 360. At least one frame is needed for there to be a sample.
            Console.WriteLine($"road run: median {samples[samples.Count / 2]:0.00} ms per frame, p90 {samples[samples.Count * 9 / 10]:0.00} ms, most draws {draws}, over {frames} frames ({(batch ? "tiles batched" : "no batching")})");
        }
        return 0;
    }

    /// <summary>
    /// Opens the private Save to the other gallery pages, so their shots are captured the same way.
    /// </summary>
    internal static void SaveShot(EngineHost engine, RaylibBackend backend, string path) => Save(engine, backend, path);

    static void Save(EngineHost engine, RaylibBackend backend, string path)
    {
        // Draw the last frame again and copy it before it is shown.
        backend.Render(engine.DrawList);
        var pic = backend.Platform.CopyScreen(new RectI(0, 0, backend.ScreenWidth, backend.ScreenHeight));
        backend.Present();
        Png.Save(pic, path);
    }

    /// <summary>
    /// Anchors the default output folders to the solution folder, wherever the tool is started
    /// from, with the current directory as a last resort.
    /// </summary>
    static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Runaway.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    /// <summary>Camera and light for a view, then its content.</summary>
    static void Stage(Scene s, View v, bool batch)
    {
        var focus = new Vector3(v.FocusX, 0, v.FocusZ);
        AddCamera(s, focus, v.Distance, v.Space);
        // The fixed seed gives the same layout on each run, and Moving is off so that vehicles
        // stay where they were put.
        v.Build(s, new Filler(s, 7) { Moving = false });
        // Batching comes after the build, so the tile's contents are already in place. ToArray
        // takes a snapshot, as combining may change the scene's object list while it is being
        // walked.
        if (batch) foreach (var go in s.objects.ToArray()) if (go.name.StartsWith("BGNormal", StringComparison.Ordinal)) StaticBatch.Combine(go);
    }

    /// <summary>
    /// Places the camera relative to the focus point and returns its object, which the road run
    /// keeps so it can move it later.
    /// </summary>
    static GameObject AddCamera(Scene s, Vector3 focus, float distance, bool space)
    {
        var cam = s.CreateObject("Main Camera");
        cam.transform.localPosition = focus + CameraOffset * distance;
        cam.transform.localEulerAngles = new Vector3(CameraPitch, 0, 0);
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = CameraFov;
        c.backgroundColor = space ? SpaceSky : Sky;
        // Fog takes the same colour as the background, so the far end of the road fades into the
        // sky between 34 and 60 units instead of ending in an edge. Change both together.
        c.fogColor = space ? SpaceSky : Sky;
        c.fogStart = 34; c.fogEnd = 60;
        var light = s.CreateObject("Directional Light");
        light.transform.localEulerAngles = new Vector3(55, 55, 0);
        var l = light.AddComponent<Light>();
        l.intensity = 0.9f;
        l.ambient = new Color(0.42f, 0.44f, 0.5f);
        return cam;
    }

    static GameObject Tile(Scene s, int index, float z) => s.Instantiate(Paths.Tile(index), new Vector3(0, 0, z), default);

    static void Tiles(Scene s, Filler f, params (int tile, int type)[] rows)
    {
        for (int i = 0; i < rows.Length; i++)
        {
            // Row 0 lies one tile behind the origin, so the road also covers the ground behind a
            // runner standing at zero; row 1 is centred on the origin.
            var t = Tile(s, rows[i].tile, (i - 1) * WorldContent.TileLength);
            // A negative type leaves the tile bare, which the tables use where a landmark stands
            // or a special tile needs no filling.
            if (rows[i].type >= 0) f.Fill(t, rows[i].type);
        }
    }

    /// <summary>
    /// Lays one kind of tile from one length behind the origin; the usual seven reach five lengths
    /// ahead.
    /// </summary>
    static void Ground(Scene s, int tile, int count = 7) { for (int i = 0; i < count; i++) Tile(s, tile, (i - 1) * WorldContent.TileLength); }

    static GameObject Put(Scene s, string path, Vector3 at, Vector3 euler = default, float scale = 1)
    {
        var go = s.Instantiate(path, at, euler);
        // A scale of 1 leaves the template's own scale alone; any other value replaces it and does
        // not multiply it.
        if (scale != 1) go.transform.localScale = new Vector3(scale);
        return go;
    }

    static void Runner(Scene s, int index, Vector3 at, bool running = true)
    {
        var go = Put(s, Paths.Player(index), at);
        // Models differ in how they animate: one with a StateAnimator is switched to its running
        // state, one without is moved by Shuffle so that it strides.
        var anim = go.GetComponent<StateAnimator>();
        if (anim != null && running) anim.SetState(Runners.Running);
        if (anim is null && running)
        {
            // A model without clips strides when it moves: give it a slow shuffle on the spot.
            go.AddComponent<Shuffle>();
        }
    }

    /// <summary>Walks a model forward and back a little so its stride shows in a still.</summary>
    sealed class Shuffle : Component
    {
        float _t;
        public override void Update()
        {
            _t += Time.deltaTime;
            // The sine changes sign about every 1.05 seconds, so the model goes roughly 4.7 units
            // forward and then as far back along its own z axis.
            transform.Translate(0, 0, Time.deltaTime * 4.5f * MathF.Sign(MathF.Sin(_t * 3f)));
        }
    }

    /// <summary>
    /// Views are yielded one at a time, and their delegates run when the scene is built. The values
    /// after each delegate are focus z, dark sky, camera distance.
    /// </summary>
    static IEnumerable<View> Views(bool batch)
    {
        yield return new View("tiles_town", (s, f) => { for (int i = 0; i < 4; i++) Tile(s, i, i * WorldContent.TileLength); Tile(s, 0, -WorldContent.TileLength); }, 0, false, 1.5f);
        yield return new View("tiles_themes", (s, f) => { for (int i = 4; i <= 8; i++) Tile(s, i, (i - 4) * WorldContent.TileLength); Tile(s, 4, -WorldContent.TileLength); }, 0, false, 1.5f);
        yield return new View("tiles_paris", (s, f) =>
        {
            // Tiles 9 to 11 belong in sequence, so (i - 8) * 6.4 puts them at 6.4, 12.8 and 19.2,
            // with ordinary tiles closing the road on both sides.
            Tile(s, 0, -6.4f); Tile(s, 0, 0); for (int i = 9; i <= 11; i++) Tile(s, i, (i - 8) * 6.4f);
            Tile(s, 2, 25.6f); Tile(s, 0, 32f); Tile(s, 0, 38.4f);
            Put(s, Paths.LandmarkEiffel, new Vector3(0, 0, 32f));
        }, 3, false, 1.6f);
        yield return new View("houses", (s, f) =>
        {
            // In the road builder's placement: left with their shadows, right turned the other way.
            Tile(s, 0, -6.4f);
            for (int h = 0; h < 3; h++)
            {
                var tile = Tile(s, 0, h * 6.4f);
                s.Instantiate(Paths.House + h, new Vector3(-5.5f, 0.101f, 0), new Vector3(0, 90, 0), tile.transform);
                Vector3[] at = [new(-3.79f, 0, -0.12f), new(-2.53f, 0, 0.07f), new(-1.42f, 0, 0.18f)];
                var sh = s.Instantiate(Paths.Shadow, at[h], default, tile.transform);
                sh.transform.localScale = h == 2 ? new Vector3(0.5f, 1, 0.45f) : new Vector3(0.5f, 1, 0.6f);
                // The right side counts down while the left counts up, so the row shows each kind
                // on both sides and pairs different houses, except in the middle.
                s.Instantiate(Paths.House + (2 - h), new Vector3(5.5f, 0.101f, 0), new Vector3(0, 270, 0), tile.transform);
            }
            // A further row is turned half round to face the camera, since the houses beside the
            // road are seen from the side.
            for (int h = 0; h < 3; h++) Put(s, Paths.House + h, new Vector3(-4.2f + h * 4.2f, 0.1f, 24), new Vector3(0, 180, 0));
            foreach (float z in new[] { 19.2f, 25.6f, 32f }) Tile(s, 0, z);
        }, 5, false, 1.9f);
        yield return new View("trees", (s, f) =>
        {
            Ground(s, 0);
            for (int i = 0; i < 4; i++) Put(s, Paths.Tree + i, new Vector3(-2.4f + i * 1.6f, 0, 4));
            // Ice trees need enlarging to look as they do on the road, where the filler scales
            // them by 3 to 5.
            for (int i = 0; i < 2; i++) Put(s, Paths.IceTree + i, new Vector3(-1.6f + i * 3.2f, 0, 7), default, 4);
            for (int i = 0; i < 3; i++) Put(s, Paths.DesertTree + i, new Vector3(-2.4f + i * 2.4f, 0, 10));
        }, 2);
        yield return new View("vehicles_town", (s, f) => { Ground(s, 2); Vehicles(s, Paths.Car, 0); }, 2, false, 1.2f);
        yield return new View("vehicles_snow", (s, f) => { Ground(s, 4); Vehicles(s, Paths.Car, 3); }, 2, false, 1.2f);
        yield return new View("vehicles_desert", (s, f) => { Ground(s, 5); Vehicles(s, Paths.DesertCar, 0); }, 2, false, 1.2f);
        yield return new View("sea", (s, f) =>
        {
            Ground(s, 6);
            Put(s, Paths.SeaShip, new Vector3(-2.5f, 0, 3.5f));
            Put(s, Paths.SeaIsland + 0, new Vector3(3.5f, 0, 7));
            Put(s, Paths.SeaIsland + 1, new Vector3(-3.5f, 0, 10));
        }, 2, false, 1.2f);
        yield return new View("sky", (s, f) =>
        {
            Ground(s, 7);
            Put(s, Paths.SkyCloud + 0, new Vector3(-3, 2, 6)); Put(s, Paths.SkyCloud + 1, new Vector3(3, -1, 9));
            for (int i = 0; i < 3; i++) Put(s, Paths.SkyPlane + i, new Vector3(i % 2 == 0 ? -1.5f : 1.5f, 0, 2 + i * 3.2f));
        }, 2, false, 1.2f);
        yield return new View("space", (s, f) =>
        {
            Ground(s, 8);
            // Stars lie far below the road, at the same depth the filler uses, and take the
            // largest of its scales.
            for (int i = 0; i < 3; i++) Put(s, Paths.SpaceStar + i, new Vector3(-3 + i * 3, -4.9f, 3)).transform.localScale = new Vector3(0.05f, 1, 0.05f);
            for (int i = 0; i < 3; i++) { var d = Put(s, Paths.SpaceDeco + i, new Vector3(-4 + i * 4, 0.5f, 8)); d.transform.localEulerAngles = new Vector3(15, 0, 0); }
            Put(s, Paths.SpaceShip + 0, new Vector3(-2, 0.2f, 2)); Put(s, Paths.SpaceShip + 1, new Vector3(2, 0, 4.5f));
        }, 2, true, 1.2f);
        yield return new View("landmark_korea", (s, f) =>
        {
            Tiles(s, f, (0, 0), (0, 0), (0, -1), (0, -1), (0, 0), (0, 1), (0, 0));
            // The two bare tiles are centred at 6.4 and 12.8, so 9.6 sets the gate over the joint
            // between them.
            Put(s, Paths.LandmarkKorea, new Vector3(0, 0, 9.6f));
        }, 1, false, 1.6f);
        yield return new View("landmark_sea", (s, f) =>
        {
            Ground(s, 6, 8);
            Put(s, Paths.LandmarkSea, new Vector3(0, 0, 9));
            Put(s, Paths.Kraken, new Vector3(0, 0, 9));
        }, 2, false, 1.6f);
        yield return new View("landmark_eiffel", (s, f) =>
        {
            Tiles(s, f, (0, 0), (11, -1), (2, -1), (0, -1), (0, 0), (0, 0));
            Put(s, Paths.LandmarkEiffel, new Vector3(0, 0, 19.2f));
        }, 6, false, 2.2f);
        yield return new View("signs", (s, f) =>
        {
            Ground(s, 0);
            for (int i = 0; i < 4; i++)
            {
                var sign = Put(s, Paths.Sign, new Vector3(-4.2f + i * 2.8f, 0, 9), default, 0.85f);
                // Each sign gets a material of its own, so the four boards can show different
                // textures at once.
                sign.transform.Find("Board")!.gameObject.GetComponent<MeshRenderer>()!.material = new Material("sign", Color.White) { Texture = SignTextures.Get(i) };
            }
        }, 3, false, 1.3f);
        yield return new View("coins_fx", (s, f) =>
        {
            Ground(s, 0);
            Put(s, Paths.CoinSmall, new Vector3(-1.2f, 0, 4)); Put(s, Paths.CoinLarge, new Vector3(1.2f, 0, 4));
            var fp = Put(s, Paths.FootPrint, new Vector3(-0.5f, 0.5f, 1.5f));
            // Looping keeps the effect alive until the capture; a single burst could be over after
            // the frames stepped first.
            fp.GetComponentInChildren<ParticleEffect>()!.loop = true; fp.GetComponentInChildren<ParticleEffect>()!.Play();
            var bang = Put(s, Paths.Bang, new Vector3(0.6f, 0, 1.5f), new Vector3(0, 180, 0));
            bang.GetComponent<ParticleEffect>()!.loop = true;
            // With no clip to start by itself, Flash keeps the full size set on the next line and
            // shows in the still.
            bang.GetComponent<ClipAnimation>()!.playOnStart = null;
            bang.transform.Find("Flash")!.localScale = Vector3.One;
        }, 1);
        yield return new View("mom", (s, f) =>
        {
            Ground(s, 0);
            var mom = Put(s, Paths.Mom, new Vector3(-0.8f, 0, 2.2f));
            mom.AddComponent<Shuffle>();
            Runner(s, 0, new Vector3(0.8f, 0, 2.2f));
            // The second pair is turned to face the camera, so one picture shows both figures from
            // behind and from the front.
            Put(s, Paths.Mom, new Vector3(-0.8f, 0, 5), new Vector3(0, 180, 0));
            Put(s, Paths.Player(0), new Vector3(0.8f, 0, 5), new Vector3(0, 180, 0));
        }, 1);
        yield return new View("runners_back", (s, f) => { Ground(s, 0); RunnerGrid(s, 0); }, 2.4f, false, 1.05f);
        yield return new View("runners_front", (s, f) => { Ground(s, 0); RunnerGrid(s, 180); }, 2.4f, false, 1.05f);
        foreach (var (name, rows, space) in Roads())
            yield return new View("road_" + name, (s, f) =>
            {
                // Uses its own filler in place of the one passed in, so traffic moves here. The
                // seed follows from the name's length, 68 for "town", and stays the same between
                // runs.
                var fill = new Filler(s, name.Length * 17);
                Tiles(s, fill, rows);
                // Rows 4 and 5 of this road are bare and centred at 19.2 and 25.6; 4 * 6.4 - 3.2 =
                // 22.4 is the point halfway between them.
                if (name == "korea") Put(s, Paths.LandmarkKorea, new Vector3(0, 0, 4 * 6.4f - 3.2f));
                if (name == "sea") { Put(s, Paths.LandmarkSea, new Vector3(0, 0, 15)); Put(s, Paths.Kraken, new Vector3(0, 0, 15)); }
                // 5 * 6.4 = 32 is the centre of row 6, which the road table leaves bare for the
                // tower.
                if (name == "paris") Put(s, Paths.LandmarkEiffel, new Vector3(0, 0, 5 * 6.4f));
                if (name == "town") Put(s, Paths.Sign, new Vector3(0, 0, 12));
                Put(s, Paths.CoinSmall, new Vector3(0, 0, 5.5f));
                Runner(s, name switch { "town" => 0, "desert" => 7, "ice" => 5, "sea" => 15, "sky" => 22, "space" => 10, "korea" => 17, _ => 9 }, Vector3.Zero);
                var mom = Put(s, Paths.Mom, new Vector3(0, 0, -3.2f));
                mom.AddComponent<Shuffle>();
            }, name is "paris" or "korea" ? 2 : 0, space, name is "paris" or "korea" ? 1.5f : 1f);
    }

    /// <summary>
    /// Each pair is a tile index and a filler type, in order down the road. The first tile repeats
    /// as the second, because row 0 lies behind the runner; RunScene relies on this when it skips
    /// it. Space must stay the last theme that RunScene uses.
    /// </summary>
    static IEnumerable<(string, (int, int)[], bool)> Roads()
    {
        yield return ("town", [(0, 0), (0, 0), (0, 1), (1, 2), (0, 1), (2, 3), (0, 0), (3, 4)], false);
        yield return ("desert", [(5, 50), (5, 50), (5, 52), (5, 54), (5, 53), (5, 51), (5, 55)], false);
        yield return ("ice", [(4, 40), (4, 40), (4, 42), (4, 44), (4, 43), (4, 41), (4, 45)], false);
        yield return ("sea", [(6, 61), (6, 61), (6, 62), (6, 64), (6, 60), (6, 61), (6, 63)], false);
        yield return ("sky", [(7, 70), (7, 70), (7, 71), (7, 73), (7, 72), (7, 74), (7, 75)], false);
        yield return ("space", [(8, 21), (8, 21), (8, 22), (8, 23), (8, 24), (8, 22), (8, 21)], true);
        yield return ("korea", [(0, 0), (0, 0), (0, 1), (2, 3), (0, -1), (0, -1), (0, 0), (1, 2)], false);
        yield return ("paris", [(0, 0), (0, 0), (9, -1), (10, -1), (11, -1), (2, 3), (0, -1), (0, 0)], false);
    }

    static void Vehicles(Scene s, string prefix, int from)
    {
        // The number is appended to the path, so from = 3 shows kinds 3 to 5. The middle vehicle
        // is turned half round to show its other side.
        for (int i = 0; i < 3; i++) Put(s, prefix + (from + i), new Vector3((i - 1) * 0.8f, 0, 1.5f + i * 3.2f), i == 1 ? new Vector3(0, 180, 0) : default);
    }

    static void RunnerGrid(Scene s, float yaw)
    {
        for (int i = 0; i < 25; i++)
        {
            // Five to a row, 0.8 apart across and 1.3 in depth: player 13 is row 2, column 3, at x
            // 0.8 and z 2.6.
            int row = i / 5, col = i % 5;
            var go = Put(s, Paths.Player(i), new Vector3(-1.6f + col * 0.8f, 0, row * 1.3f), new Vector3(0, yaw, 0));
            go.GetComponent<StateAnimator>()?.SetState(Runners.Idle);
        }
    }

    /// <summary>Every theme end to end; the runner runs down it with the camera, seven tiles live at a time.</summary>
    static void RunScene(Scene s, bool batch)
    {
        // Drops the repeated first tile of each theme, leaving 7 tiles for the town and 6 for each
        // of the other five, 37 in all. The two landmark roads are left out.
        var rows = Roads().Where(r => r.Item1 != "korea" && r.Item1 != "paris").SelectMany(r => r.Item2.Skip(1)).ToArray();
        var fill = new Filler(s, 99);
        var tiles = new List<GameObject>();
        for (int i = 0; i < rows.Length; i++)
        {
            var t = Tile(s, rows[i].Item1, i * WorldContent.TileLength);
            if (rows[i].Item2 >= 0) fill.Fill(t, rows[i].Item2);
            // Combined after filling, so the tile's scenery is there to be batched with it.
            if (batch) StaticBatch.Combine(t);
            tiles.Add(t);
        }
        var cam = AddCamera(s, Vector3.Zero, 1, false);
        var runner = s.Instantiate(Paths.Player(0), Vector3.Zero, default);
        runner.GetComponent<StateAnimator>()!.SetState(Runners.Running);
        var mom = s.Instantiate(Paths.Mom, new Vector3(0, 0, -3f), default);
        var drive = s.CreateObject("Drive").AddComponent<Drive>();
        // Drive's fields start as null, so they must be set before its first Update.
        drive.runner = runner; drive.mom = mom; drive.cam = cam; drive.tiles = tiles;
        // The last six tiles are the space theme, so with 37 tiles this is index 31. It has to
        // change if the order or length of the road tables does.
        drive.spaceFrom = rows.Length - 6;
    }

    /// <summary>Moves runner, Mom and camera down the road and keeps the tiles around them live, as the stage plan does.</summary>
    sealed class Drive : Component
    {
        public GameObject runner = null!, mom = null!, cam = null!;
        public List<GameObject> tiles = null!;
        public int spaceFrom;
        public override void Update()
        {
            // Distance is scaled by frame time, so the speed is 6 units a second whatever the
            // frame rate.
            float d = 6f * Time.deltaTime;
            runner.transform.Translate(0, 0, d);
            mom.transform.Translate(0, 0, d);
            float z = runner.transform.localPosition.Z;
            // Starts over while four tiles are still left ahead. With 37 tiles the limit is row
            // 32, whose furthest live tile, 36, is the last one. Mom returns to her starting place
            // 3 behind.
            if (z > (tiles.Count - 5) * WorldContent.TileLength) { runner.transform.localPosition = Vector3.Zero; mom.transform.localPosition = new Vector3(0, 0, -3); z = 0; }
            // Uses z after the restart above, so the camera jumps back in the same frame as the
            // runner.
            cam.transform.localPosition = new Vector3(0, 0, z) + CameraOffset;
            // Tiles are centred on multiples of their length, so half is added to round to the
            // nearest: 1.4 lengths gives row 1 and 1.6 gives row 2.
            int row = (int)(z / WorldContent.TileLength + 0.5f);
            // Keeps two tiles behind and four ahead active, seven in all; at the start there are
            // none behind, so five are live.
            for (int i = 0; i < tiles.Count; i++) tiles[i].SetActive(i >= row - 2 && i <= row + 4);
            var c = cam.GetComponent<Camera>()!;
            // The sky darkens one tile before the first space tile, with fog and background
            // changed together so the distance still blends in.
            c.backgroundColor = c.fogColor = row >= spaceFrom - 1 ? SpaceSky : Sky;
        }
    }
}
