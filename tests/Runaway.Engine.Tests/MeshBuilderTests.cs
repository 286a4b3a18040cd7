/*
 * Checks the geometry made by MeshBuilder and the merging of renderers by StaticBatch. The shape
 * tests build a mesh and judge it by its triangle count, winding and stored normals; AssertOutward
 * does this for closed solids. The batch tests place renderers under one root, call Combine on it,
 * and look at the returned count, the renderers switched off and the child that carries the merged
 * mesh.
 */
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Engine.Tests;

public class MeshBuilderTests
{
    /// <summary>Every triangle's normal points away from the solid's centre (so lighting and culling see its outside).</summary>
    static void AssertOutward(Mesh m, Vector3 centre)
    {
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Positions[m.Indices[i]]; var b = m.Positions[m.Indices[i + 1]]; var c = m.Positions[m.Indices[i + 2]];
            // The direction follows from the order of the corners and the length is twice the
            // area, so this one vector shows both a wrong winding and a collapsed triangle.
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(n.LengthSquared() > 1e-12f, $"triangle {i / 3} has collapsed");
            // Compares with the direction from the centre to the middle of the triangle. This
            // holds for convex solids, and the centre passed in must lie inside.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3 - centre) > 0, $"triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(Vector3.Normalize(n), m.Normals[m.Indices[i]]) > 0.999f, "stored normal differs from the winding");
        }
    }

    [Theory]
    [InlineData(1f, 1f, 12)]      // a box
    [InlineData(0.5f, 0.5f, 12)]  // a frustum
    [InlineData(1f, 0f, 8)]       // a gable roof: the top face collapses to a ridge, two sides to triangles
    [InlineData(0f, 0f, 6)]       // a pyramid
    public void Tapered_blocks_face_outward_and_drop_collapsed_faces(float topX, float topZ, int triangles)
    {
        var m = new MeshBuilder().Taper(new Vector3(1, 2, 3), new Vector3(2, 0, 1.5f), 1.2f, new Vector2(topX, topZ), Color.White).Build("t");
        // The roof keeps 2 triangles for the bottom, 4 for its two slopes and 1 for each gable
        // end, 8 in all. The pyramid has 2 for the bottom and 4 sides.
        Assert.Equal(triangles, m.TriangleCount);
        AssertOutward(m, new Vector3(1, 2 + 0.3f, 3));
    }

    [Fact]
    public void Appending_a_mesh_through_a_mirror_keeps_it_outward_and_tints_it()
    {
        var box = new MeshBuilder().Box(Vector3.Zero, Vector3.One, new Color(1, 0.5f, 1)).Build("box");
        // The negative scale turns the winding round, so Append has to reverse the corners to keep
        // the faces outward. Scale applies before translation, which puts the centre at (5, 0, 0).
        var mirror = Matrix4x4.CreateScale(-2, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0);
        var m = new MeshBuilder().Append(box, mirror, new Color(0.5f, 1, 1)).Build("m");
        Assert.Equal(box.TriangleCount, m.TriangleCount);
        AssertOutward(m, new Vector3(5, 0, 0));
        // The tint multiplies the box colour channel by channel: (1, 0.5, 1) times (0.5, 1, 1)
        // gives (0.5, 0.5, 1). Colors is a flat byte array, with the first vertex's red and green
        // at 0 and 1.
        Assert.Equal(new Color(0.5f, 0.5f, 1).Rb, m.Colors[0]);
        Assert.Equal(new Color(0.5f, 0.5f, 1).Gb, m.Colors[1]);
    }

    [Fact]
    public void Discs_face_up()
    {
        var m = new MeshBuilder().Disc(new Vector3(0, 1, 0), new Vector2(2, 1), 8, Color.White).Build("d");
        Assert.Equal(8, m.TriangleCount);
        // A flat disc has no inside for AssertOutward to measure from, so the stored normals are
        // checked instead.
        Assert.All(m.Normals, n => Assert.True(n.Y > 0.999f));
    }

    [Fact]
    public void Static_batch_merges_only_plain_static_renderers_in_the_roots_own_axes()
    {
        var box = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("box");
        MeshRenderer a = null!, b = null!, moving = null!, glow = null!;
        GameObject root = null!;
        using var w = new TestWorld(s =>
        {
            s.CreateObject("Camera").AddComponent<Camera>();
            root = s.CreateObject("Tile");
            // Moves the root away from the world origin, so bounds taken in world space would lie
            // near z = 100 and fail the check below.
            root.transform.localPosition = new Vector3(0, 0, 100);
            MeshRenderer Add(string name, Vector3 at, bool isStatic, Material? mat = null)
            {
                var go = s.CreateObject(name, root.transform);
                go.transform.localPosition = at;
                var r = go.AddComponent<MeshRenderer>(); r.mesh = box; r.isStatic = isStatic; r.material = mat;
                return r;
            }
            a = Add("A", new Vector3(-3, 0, 0), true);
            b = Add("B", new Vector3(3, 0, 0), true, new Material("red", new Color(1, 0, 0)));
            moving = Add("Car", Vector3.Zero, false);
            // Static but unlit, while the car is lit but not static: each misses one condition for
            // merging and must stay as it is.
            glow = Add("Star", Vector3.Zero, true, new Material("glow", Color.White, unlit: true));
        });
        w.Step();

        Assert.Equal(2, StaticBatch.Combine(root));
        Assert.False(a.enabled); Assert.False(b.enabled);
        Assert.True(moving.enabled); Assert.True(glow.enabled);
        var merged = root.transform.Find(StaticBatch.ChildName)!.gameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(box.VertexCount * 2, merged.mesh!.VertexCount);
        // The centre of A at x = -3 less half the unit box gives -3.5; B gives 3.5 on the other
        // side.
        Assert.Equal(new Vector3(-3.5f, -0.5f, -0.5f), merged.mesh.BoundsMin);  // root axes, not world
        Assert.Equal(new Vector3(3.5f, 0.5f, 0.5f), merged.mesh.BoundsMax);
        // White times red leaves green and blue at 0, a byte the untinted white box does not
        // bring.
        Assert.Contains((byte)0, merged.mesh.Colors);                            // the red tint is baked in

        // The drawn set: one merged mesh in place of two, the others as before.
        w.Step();
        var drawn = w.Engine.DrawList.World.Select(i => i.Mesh).ToList();
        // The merged mesh, the car and the star.
        Assert.Equal(3, drawn.Count);
        Assert.Equal(0, StaticBatch.Combine(root)); // a second call finds nothing left to merge
    }

    /// <summary>A batch splits before 16-bit indices run out; where nothing is drawn the same
    /// objects are made and the same renderers switched off, with no mesh copied.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Static_batch_splits_large_tiles_alike_whether_or_not_anything_is_drawn(bool drawsNothing)
    {
        var big = new MeshBuilder();
        // Each triangle brings three vertices of its own. Two parts make 60,000, within the 65,536
        // that a 16-bit index can reach; three would make 90,000.
        for (int i = 0; i < 10000; i++) big.Triangle(new Vector3(i, 0, 0), new Vector3(i, 1, 0), new Vector3(i, 0, 1), Color.White);
        var mesh = big.Build("big"); // 30,000 vertices: two fit in a batch, not three
        GameObject? root = null;
        var parts = new List<MeshRenderer>();
        using var w = new TestWorld(s =>
        {
            root = s.CreateObject("Tile");
            for (int i = 0; i < 3; i++)
            {
                var r = s.CreateObject("Part" + i, root.transform).AddComponent<MeshRenderer>();
                r.mesh = mesh; r.isStatic = true;
                parts.Add(r);
            }
        });
        // Must be set before Combine, which is where the choice between copying meshes and only
        // making the objects shows.
        w.Backend.DrawsNothing = drawsNothing;

        Assert.Equal(3, StaticBatch.Combine(root!));
        Assert.All(parts, r => Assert.False(r.enabled));
        var holder = root!.transform.Find(StaticBatch.ChildName)!;
        // The second batch hangs under the first one's object, not under the root, and carries the
        // number 1 in its name.
        var second = holder.Find(StaticBatch.ChildName + "1")!;
        var meshes = new[] { holder, second }.Select(t => t.gameObject.GetComponent<MeshRenderer>()!.mesh).ToList();
        // The renderers exist in both cases; only their mesh is left null when nothing is drawn.
        if (drawsNothing) Assert.All(meshes, Assert.Null);
        else Assert.Equal([60000, 30000], meshes.Select(m => m!.VertexCount));
    }
}
