using System.Numerics;

namespace Runaway.Engine;

/// <summary>
/// Merges the static renderers under a root into as few meshes as the vertex limit allows, so a
/// road tile with forty trees costs one draw instead of forty. The merged renderers are switched
/// off, not removed: their objects, colliders and components stay as they were.
/// </summary>
public static class StaticBatch
{
    public const string ChildName = "StaticBatch";

    [ThreadStatic] static List<MeshRenderer>? s_found;
    [ThreadStatic] static List<MeshBuilder>? s_builders;
    static readonly Predicate<MeshRenderer> s_notMergeable =
        r => !r.isStatic || !r.enabled || r.mesh is null || r.material is { Unlit: true } || r.material?.Texture != null;

    /// <summary>
    /// Merges every enabled renderer marked <see cref="MeshRenderer.isStatic"/> on active objects
    /// under <paramref name="root"/> (the root included) whose material is plain: lit, untextured;
    /// its tint is baked into the vertex colours. The result hangs under the root as a child named
    /// "StaticBatch" (one renderer per mesh). Returns the number of renderers merged.
    /// </summary>
    public static int Combine(GameObject root)
    {
        // The builders and the list are kept between calls: a world load merges hundreds of tiles.
        var found = s_found ??= new List<MeshRenderer>();
        var pool = s_builders ??= new List<MeshBuilder>();
        found.Clear();
        root.GetComponentsInChildren(found, includeInactive: false);
        found.RemoveAll(s_notMergeable);
        if (found.Count == 0) return 0;

        Matrix4x4.Invert(root.transform.localToWorldMatrix, out var toRoot);
        // Where nothing is drawn the merged meshes would never be seen: the same objects are
        // made and the same renderers switched off, but no vertex is copied.
        bool draws = !root.scene.engine.Backend.DrawsNothing;
        int used = 0, vertices = 0;
        MeshBuilder Next()
        {
            if (used == pool.Count) pool.Add(new MeshBuilder());
            var nb = pool[used++];
            nb.Clear();
            return nb;
        }
        var b = Next();
        foreach (var r in found)
        {
            var mesh = r.mesh!;
            if (vertices + mesh.Indices.Length > 65535) { b = Next(); vertices = 0; }
            if (draws) b.Append(mesh, r.transform.localToWorldMatrix * toRoot, r.material?.Tint);
            vertices += mesh.Indices.Length / 3 * 3; // a vertex per corner of every triangle
            r.enabled = false;
        }

        var holder = root.scene.CreateObject(ChildName, root.transform);
        for (int i = 0; i < used; i++)
        {
            var go = i == 0 ? holder : root.scene.CreateObject(ChildName + i, holder.transform);
            var mr = go.AddComponent<MeshRenderer>();
            if (draws) mr.mesh = pool[i].Build(root.name + "/" + ChildName + i);
            // Not static itself, so a second call does not merge the batch into a copy of itself.
        }
        int merged = found.Count;
        found.Clear();
        return merged;
    }
}
