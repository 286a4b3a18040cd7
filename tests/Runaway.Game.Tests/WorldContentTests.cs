/*
 * Checks that the world's models can be built from their resource paths and have the shape the
 * game logic relies on. Tests instantiate paths in the scene of a GameFixture, then look up
 * children by name and inspect their colliders, renderers and components. Distances are world
 * units with the road running along z, and a vehicle at zero rotation faces +x. Counts and index
 * ranges are written out here, so adding a template to the content means changing the numbers in
 * these tests too.
 */
using System.Numerics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class WorldContentTests
{
    /// <summary>
    /// These models are checked in addition to the pooled paths. The expected count uses this
    /// array's length, so an entry added here needs no other change.
    /// </summary>
    static readonly string[] SceneModels =
        [Paths.Mom, Paths.CoinSmall, Paths.CoinLarge, Paths.Sign, Paths.Kraken, Paths.LandmarkKorea, Paths.LandmarkSea, Paths.LandmarkEiffel];

    /// <summary>
    /// Yields 6 + 3 + 1 + 3 + 2 = 15 vehicle paths; the ship has a single model and takes no index.
    /// </summary>
    static IEnumerable<string> Movers()
    {
        for (int i = 0; i < 6; i++) yield return Paths.Car + i;
        for (int i = 0; i < 3; i++) yield return Paths.DesertCar + i;
        yield return Paths.SeaShip;
        for (int i = 0; i < 3; i++) yield return Paths.SkyPlane + i;
        for (int i = 0; i < 2; i++) yield return Paths.SpaceShip + i;
    }

    /// <summary>
    /// The child must exist and carry a BoxCollider. The ! marks only silence the compiler, so a
    /// missing one ends the test with a NullReferenceException.
    /// </summary>
    static void WorldBounds(GameObject go, string child, out Vector3 min, out Vector3 max) =>
        go.transform.Find(child)!.gameObject.GetComponent<BoxCollider>()!.GetWorldBounds(out min, out max);

    [Fact]
    public void Every_resource_path_builds_a_tree_named_after_it_without_touching_the_games_random_source()
    {
        using var g = new GameFixture();
        var paths = WorldContent.PooledPaths().Concat(SceneModels).ToList();
        // The 36 are the numbered object families: 3 houses, 4 trees, 2 ice trees, 6 cars, 3
        // desert trees, 3 desert cars, 2 islands, 2 clouds, 3 planes, 3 stars, 3 decorations and 2
        // space ships.
        Assert.Equal(12 + 25 + 36 + 4 + SceneModels.Length, paths.Count);   // tiles, runners, object lists, ship, shadow and effects
        // Samples of the index formats: three digits for tiles, four for runners, no padding for
        // objects.
        Assert.Contains("Prefabs/BG/BGNormal011", paths);
        Assert.Contains("Prefabs/Characters/Players/player0024", paths);
        Assert.Contains("Prefabs/Objects/veh_car5", paths);
        Assert.Contains("Prefabs/FX/FootPrint", paths);

        // Takes the first number after seed 42, seeds again and builds everything. If building
        // drew even one number from Rand, the comparison after the loop would see a later one.
        Rand.Seed(42);
        uint expected = Rand.NextUInt();
        Rand.Seed(42);
        foreach (var p in paths)
        {
            Assert.True(Resources.Has(p), p);
            var go = g.Scene.Instantiate(p, Vector3.Zero, Vector3.Zero);
            // The name is the text after the last slash, so "Prefabs/BG/BGNormal011" gives
            // "BGNormal011".
            Assert.Equal(p[(p.LastIndexOf('/') + 1)..], go.name);
            var renderers = new List<MeshRenderer>();
            go.GetComponentsInChildren(renderers, includeInactive: true);
            // The count is tested as well because All is true for an empty list, which would let a
            // model with nothing to draw pass.
            Assert.True(renderers.Count > 0 && renderers.All(r => r.mesh is { TriangleCount: > 0 }), p);
        }
        Assert.Equal(expected, Rand.NextUInt());
        // Sign pictures are numbered 0 to 3; the next number must give null and not throw.
        Assert.All(Enumerable.Range(0, 4), i => Assert.NotNull(SignTextures.Load(Paths.SignTexture(i))));
        Assert.Null(SignTextures.Load("Textures/sign_004"));
    }

    [Fact]
    public void Every_vehicle_has_a_flank_and_a_front_collider_a_runner_on_the_road_meets()
    {
        using var g = new GameFixture();
        foreach (var p in Movers())
        {
            // Placed off the origin, at z 1.5, so the z check below also shows that the colliders
            // move with the vehicle.
            var car = g.Scene.Instantiate(p, new Vector3(0, 0, 1.5f), Vector3.Zero);
            foreach (var tag in new[] { "ColSide", "ColFront" })
            {
                var col = car.transform.Find(tag)?.gameObject;
                Assert.True(col != null, $"{p} has no {tag}");
                Assert.Equal(tag, col!.tag);
                // The runner's own box is the trigger, so the boxes on a vehicle are plain
                // colliders.
                Assert.False(col.GetComponent<BoxCollider>()!.isTrigger);
            }
            WorldBounds(car, "ColSide", out var smin, out var smax);
            WorldBounds(car, "ColFront", out var fmin, out var fmax);
            // The two boxes may touch but not overlap; 1e-4 allows for float rounding.
            Assert.True(fmin.X >= smax.X - 1e-4f, $"{p}: the front box must lie ahead (+x) of the flank box, not over it");
            Assert.True(smin.Y <= 0.05f && smax.Y >= 1f && fmin.Y <= 0.05f && fmax.Y >= 1f, $"{p}: colliders must span a child's height");
            Assert.True(smin.Z < 1.5f && smax.Z > 1.5f, p);

            // Turned for the other direction, the front leads toward -x.
            car.transform.localEulerAngles = new Vector3(0, 180, 0);
            // After the half turn the ends swap: the front's largest x is compared with the
            // flank's smallest.
            WorldBounds(car, "ColSide", out smin, out _);
            WorldBounds(car, "ColFront", out _, out fmax);
            Assert.True(fmax.X <= smin.X + 1e-4f, p);
        }
    }

    /// <summary>
    /// Both heights must pass with the same boxes. At y 0 the bottom has to be at or below the
    /// root, and at y -3 the top must still reach 1.1, so a box needs to rise at least 4.1 above
    /// the root.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void The_sea_monster_zones_reach_the_road_whether_it_is_up_or_down(float y)
    {
        using var g = new GameFixture();
        var kraken = g.Scene.Instantiate(Paths.Kraken, new Vector3(0, y, 40), Vector3.Zero);
        WorldBounds(kraken, "ColKraken01", out var rmin, out var rmax);
        WorldBounds(kraken, "ColKraken02", out var smin, out var smax);
        Assert.Equal("ColKraken01", kraken.transform.Find("ColKraken01")!.gameObject.tag);
        Assert.Equal("ColKraken02", kraken.transform.Find("ColKraken02")!.gameObject.tag);
        foreach (var (min, max) in new[] { (rmin, rmax), (smin, smax) })
            Assert.True(min.Y <= 0 && max.Y >= 1.1f && min.X <= -1 && max.X >= 1, "a zone must cross the whole road at runner height");
        // The gap in z keeps the zones apart, so the runner cannot be in both at one depth.
        Assert.True(rmax.Z < smin.Z, "the runner meets the rising zone before the sinking one");
    }

    [Fact]
    public void Runners_each_look_different_and_the_animated_ones_have_both_states()
    {
        using var g = new GameFixture();
        var signatures = new HashSet<string>();
        Mesh? firstBody = null;
        for (int i = 0; i < 25; i++)
        {
            var go = g.Scene.Instantiate(Paths.Player(i), Vector3.Zero, Vector3.Zero);
            var renderers = new List<MeshRenderer>();
            go.GetComponentsInChildren(renderers, includeInactive: true);
            // The order is part of the check: the body comes first, then arms and legs, left
            // before right.
            Assert.Equal(["Body", "ArmL", "ArmR", "LegL", "LegR"], renderers.Select(r => r.name));
            // The colours a player sees: every distinct vertex colour of the model.
            var colours = new SortedSet<int>();
            // Colors holds four entries per vertex, and the fourth is left out. Red, green and
            // blue are packed into one int, so 255, 128, 0 becomes 0xFF8000. The sorted set drops
            // repeats and fixes the order, so equal palettes give equal strings whatever the
            // vertex order.
            foreach (var r in renderers)
                for (int v = 0; v < r.mesh!.Colors.Length; v += 4)
                    colours.Add(r.mesh.Colors[v] << 16 | r.mesh.Colors[v + 1] << 8 | r.mesh.Colors[v + 2]);
            // Add returns false when the signature is already there, so two runners with the same
            // palette fail even if their shapes differ.
            Assert.True(signatures.Add(string.Join(",", colours)), $"runner {i} looks like another one");
            firstBody ??= renderers[0].mesh;

            var trigger = go.GetComponent<BoxCollider>();
            Assert.True(trigger is { isTrigger: true }, $"runner {i} needs its trigger on the root");

            var anim = go.GetComponent<StateAnimator>();
            // A runner has either a StateAnimator or a CStrideManager to move it, as IsAnimated
            // says.
            Assert.Equal(Runners.IsAnimated(i), anim != null);
            if (anim != null)
            {
                anim.SetState(Runners.Running); Assert.Equal(Runners.Running, anim.state);
                anim.SetState(Runners.Idle); Assert.Equal(Runners.Idle, anim.state);
            }
            else Assert.NotNull(go.GetComponent<CStrideManager>());
        }
        // The indexes are spelled out because the loop only compares the models with IsAnimated; a
        // change to both would pass there.
        Assert.Equal([0, 6, 9, 17, 18, 21, 22, 23, 24], Enumerable.Range(0, 25).Where(Runners.IsAnimated));
    }

    [Fact]
    public void Two_instances_share_their_meshes()
    {
        using var g = new GameFixture();
        foreach (var p in new[] { Paths.Tile(3), Paths.Car + 1, Paths.Player(9), Paths.Mom, Paths.SpaceDeco + 0 })
        {
            var a = new List<MeshRenderer>(); var b = new List<MeshRenderer>();
            g.Scene.Instantiate(p, Vector3.Zero, Vector3.Zero).GetComponentsInChildren(a, includeInactive: true);
            g.Scene.Instantiate(p, Vector3.Zero, Vector3.Zero).GetComponentsInChildren(b, includeInactive: true);
            Assert.Equal(a.Count, b.Count);
            // Both lists come from the same walk over equal trees, so equal indexes mean the same
            // part.
            for (int i = 0; i < a.Count; i++) Assert.Same(a[i].mesh, b[i].mesh);
        }
        // The sign's board material is its own, so changing its picture touches one sign only.
        var s1 = g.Scene.Instantiate(Paths.Sign, Vector3.Zero, Vector3.Zero).transform.Find("Board")!.gameObject.GetComponent<MeshRenderer>()!;
        var s2 = g.Scene.Instantiate(Paths.Sign, Vector3.Zero, Vector3.Zero).transform.Find("Board")!.gameObject.GetComponent<MeshRenderer>()!;
        Assert.NotSame(s1.material, s2.material);
        // A new sign starts with picture 0.
        Assert.Same(SignTextures.Get(0), s1.material!.Texture);
    }

    [Fact]
    public void A_scene_object_shows_its_model_through_the_model_component()
    {
        using var g = new GameFixture();
        const string json = """
            { "objects": [ { "path": "MomHolder", "tag": "ObjMom",
                "components": [ { "type": "CModelManager", "fields": { "m_strModelPath": "Models/Mom" } } ] } ] }
            """;
        // The objects are loaded between BeginBuild and EndBuild, and the model is looked for only
        // after the build has ended.
        g.Scene.BeginBuild();
        SceneLoader.Load(g.Scene, [new SceneLoader.SceneFile("test.json", json)]);
        g.Scene.EndBuild();
        var mom = g.Scene.Find("MomHolder")!;
        Assert.Equal("ObjMom", mom.tag);
        // The path starts at the holder, so the model must hang below it under its own name,
        // "Mom", with its collider child intact.
        var col = mom.transform.Find("Mom/ColMom")!.gameObject;
        Assert.Equal("ColMom", col.tag);
        Assert.Same(mom.GetComponent<CModelManager>()!.m_goModel, mom.transform.Find("Mom")!.gameObject);
    }
}
