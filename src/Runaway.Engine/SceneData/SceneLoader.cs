/*
 * Turns scene JSON into live objects in three passes, because a field may link to an object that a
 * later file defines. Load first runs MakeObject over every entry of every file, creating objects
 * and components and queuing the field values. SetField then converts and assigns the queued
 * values through Convert, and CheckLinks last confirms that the required links were given. The
 * path dictionary ties the passes together: MakeObject fills it, and parents and links are looked
 * up in it. The first problem ends the load with an exception.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Runaway.Engine;

/// <summary>A scene file that does not make sense. The message names the file, the object path and the field.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string file, string path, string message) : base($"{file}: {path}: {message}") { }
}

/// <summary>
/// Builds scene objects from scene files (JSON):
/// <code>
/// { "objects": [
///   { "path": "UIRoot/Title/BtnStart", "tag": "Untagged", "active": true,
///     "position": [0, -300, 0], "rotation": [0, 0, 0], "scale": [1, 1, 1],
///     "components": [ { "type": "UISprite", "fields": { "spriteName": "btn_start", "depth": 5 } },
///                     { "type": "UIButton" } ] } ] }
/// </code>
/// An object's parent is the path without its last part and must come earlier. A field value
/// "@Some/Path" links an object (for a component-typed field: that object's component of the
/// field's type; "@Some/Path#Type" picks a component by type name). Links may point forward.
/// A sound clip field takes the name of a clip registered in <see cref="Resources"/>.
/// Objects wake (Awake) together when the build ends, after every field is set.
/// Every public link field of a component (an object, a transform, a component, or an array or
/// list of them) must be set by the file unless it is marked <see cref="OptionalAttribute"/>.
/// </summary>
public static class SceneLoader
{
    public sealed record SceneFile(string Name, string Json);

    /// <summary>
    /// A field value held back until the objects of all files exist. File and Path serve only to
    /// say where an error lies.
    /// </summary>
    sealed class PendingField
    {
        public required string File, Path;
        public required Component Target;
        public required string Field;
        public required JsonElement Value;
    }

    /// <summary>
    /// What CheckLinks needs about one new component. Path already ends in "#Type", and Fields
    /// holds the names that the file gave a value other than null.
    /// </summary>
    sealed record Made(string File, string Path, Component Component, HashSet<string> Fields);

    public static void Load(Scene scene, IEnumerable<SceneFile> files)
    {
        var byPath = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        // Objects already in the scene can be parents and link targets for the new ones. Where
        // several share a path, the first one found keeps it.
        foreach (var go in scene.objects) if (!byPath.ContainsKey(go.transform.GetPath())) byPath[go.transform.GetPath()] = go;
        var pending = new List<PendingField>();
        var made = new List<Made>();
        var docs = new List<JsonDocument>();
        try
        {
            foreach (var f in files)
            {
                JsonDocument doc;
                try { doc = JsonDocument.Parse(f.Json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
                catch (JsonException e) { throw new SceneLoadException(f.Name, "(file)", "not valid JSON: " + e.Message); }
                // Listed before the content is checked, so the finally block disposes the document
                // even when the next line throws.
                docs.Add(doc);
                if (!doc.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                    throw new SceneLoadException(f.Name, "(file)", "needs an \"objects\" array");
                foreach (var o in objects.EnumerateArray()) MakeObject(scene, f.Name, o, byPath, pending, made);
            }
            // Must wait for the loop over all files. File order therefore matters for parents but
            // not for links.
            foreach (var p in pending) SetField(p, byPath);
            // Covers only components made by this call; those already in the scene are not
            // checked.
            foreach (var m in made) CheckLinks(m);
        }
        finally { foreach (var d in docs) d.Dispose(); }
    }

    static void MakeObject(Scene scene, string file, JsonElement o, Dictionary<string, GameObject> byPath, List<PendingField> pending, List<Made> made)
    {
        string path = o.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : throw new SceneLoadException(file, "(object)", "object without a \"path\"");
        if (byPath.ContainsKey(path)) throw new SceneLoadException(file, path, "an object with this path exists already");
        // For "UIRoot/Title/BtnStart" the last slash is at index 12, giving the parent
        // "UIRoot/Title" and the name "BtnStart". Without a slash the index is -1, so there is no
        // parent and the name below starts at 0, which takes the whole path.
        int slash = path.LastIndexOf('/');
        Transform? parent = null;
        if (slash >= 0)
        {
            string parentPath = path[..slash];
            if (!byPath.TryGetValue(parentPath, out var pgo)) throw new SceneLoadException(file, path, $"parent '{parentPath}' is not defined before it");
            parent = pgo.transform;
        }
        string name = path[(slash + 1)..];
        string tag = o.TryGetProperty("tag", out var t) ? t.GetString() ?? "Untagged" : "Untagged";
        var go = scene.CreateObject(name, parent, tag);
        // Entered at once, so that the next object in the same file can already name this one as
        // its parent.
        byPath[path] = go;
        // Going through the properties, rather than asking for the known ones, lets a misspelt
        // name fail the load instead of being ignored. The names in the first case are read
        // elsewhere in this method.
        foreach (var prop in o.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "path": case "tag": case "components": case "active": break;
                case "position": go.transform.localPosition = ReadVector3(file, path, prop.Name, prop.Value); break;
                case "rotation": go.transform.localEulerAngles = ReadVector3(file, path, prop.Name, prop.Value); break;
                case "scale": go.transform.localScale = ReadVector3(file, path, prop.Name, prop.Value); break;
                default: throw new SceneLoadException(file, path, $"unknown object property '{prop.Name}'");
            }
        }
        if (o.TryGetProperty("components", out var comps))
        {
            foreach (var c in comps.EnumerateArray())
            {
                string typeName = c.TryGetProperty("type", out var tn) ? tn.GetString() ?? "" : "";
                if (!ComponentRegistry.TryCreate(typeName, out var comp) || comp is null)
                    throw new SceneLoadException(file, path, $"unknown component type '{typeName}'");
                go.AddComponent(comp);
                var given = new HashSet<string>(StringComparer.Ordinal);
                // The record shares the set with the loop below, which fills it afterwards.
                made.Add(new Made(file, path + "#" + typeName, comp, given));
                if (c.TryGetProperty("fields", out var fields))
                {
                    foreach (var fld in fields.EnumerateObject())
                    {
                        // Clone detaches the value from its JsonDocument, so the queued field does
                        // not depend on when that document is disposed.
                        pending.Add(new PendingField { File = file, Path = path + "#" + typeName, Target = comp, Field = fld.Name, Value = fld.Value.Clone() });
                        // An explicit null is still assigned to the field, but it does not count
                        // as set: a required link given as null fails in CheckLinks.
                        if (fld.Value.ValueKind != JsonValueKind.Null) given.Add(fld.Name);
                    }
                }
                foreach (var prop in c.EnumerateObject())
                    if (prop.Name is not ("type" or "fields" or "enabled"))
                        throw new SceneLoadException(file, path, $"component '{typeName}': unknown property '{prop.Name}'");
                if (c.TryGetProperty("enabled", out var en)) comp.enabled = en.GetBoolean();
            }
        }
        // Only a literal false switches the object off, and only once its components are attached.
        // A missing property or any other value leaves it as created.
        if (o.TryGetProperty("active", out var a) && a.ValueKind == JsonValueKind.False) go.SetActive(false);
    }

    /// <summary>
    /// NonPublic lets a scene file set private and protected members too, although only public link
    /// fields are required.
    /// </summary>
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    static void SetField(PendingField p, Dictionary<string, GameObject> byPath)
    {
        var type = p.Target.GetType();
        FieldInfo? fi = null; PropertyInfo? pi = null;
        // Climbs from the component's own class to its bases one level at a time, because
        // reflection on a derived type does not return the private fields of its bases. The most
        // derived match wins; at each level a field comes before a property, and a property
        // without a setter is passed over.
        for (var t = type; t != null && fi is null && pi is null; t = t.BaseType)
        {
            fi = t.GetField(p.Field, Flags | BindingFlags.DeclaredOnly);
            if (fi is null) { pi = t.GetProperty(p.Field, Flags | BindingFlags.DeclaredOnly); if (pi != null && !pi.CanWrite) pi = null; }
        }
        if (fi is null && pi is null) throw new SceneLoadException(p.File, p.Path, $"no field '{p.Field}' on {type.Name}");
        var ft = fi?.FieldType ?? pi!.PropertyType;
        object? value;
        try { value = Convert(ft, p.Value, byPath, p); }
        catch (SceneLoadException) { throw; }
        catch (Exception e) { throw new SceneLoadException(p.File, p.Path, $"field '{p.Field}': {e.Message}"); }
        if (fi != null) fi.SetValue(p.Target, value); else pi!.SetValue(p.Target, value);
    }

    /// <summary>
    /// Reflection results by component type, kept for the life of the process since a type's fields
    /// do not change. Read and written only under its own lock.
    /// </summary>
    static readonly Dictionary<Type, string[]> s_requiredLinks = new();

    /// <summary>The public link fields of a component type that a scene must set.</summary>
    public static IReadOnlyList<string> RequiredLinks(Type type)
    {
        lock (s_requiredLinks)
        {
            if (s_requiredLinks.TryGetValue(type, out var known)) return known;
            var list = new List<string>();
            // GetFields includes inherited public fields but no properties, so a link held in a
            // property is never required.
            foreach (var fi in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                if (IsLink(fi.FieldType) && fi.GetCustomAttribute<OptionalAttribute>() is null) list.Add(fi.Name);
            return s_requiredLinks[type] = list.ToArray();
        }
    }

    /// <summary>
    /// Unwraps a single level: Transform[] and List&lt;Transform&gt; count as links,
    /// List&lt;Transform[]&gt; does not.
    /// </summary>
    static bool IsLink(Type t)
    {
        if (t.IsArray) t = t.GetElementType()!;
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) t = t.GetGenericArguments()[0];
        return t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);
    }

    /// <summary>
    /// Looks at the names given, not at the values, so an empty array satisfies a required array
    /// link.
    /// </summary>
    static void CheckLinks(Made m)
    {
        foreach (var name in RequiredLinks(m.Component.GetType()))
            if (!m.Fields.Contains(name))
                throw new SceneLoadException(m.File, m.Path, $"link '{name}' is not set (mark the field [Optional] if the component works without it)");
    }

    /// <summary>
    /// Picks the conversion by the declared type of the field, not by the form of the JSON. Arrays
    /// and lists call it again for each element, so an element follows the same rules as a single
    /// field. A JSON value of the wrong kind makes the JsonElement getter throw, and SetField
    /// reports it with its place.
    /// </summary>
    static object? Convert(Type ft, JsonElement v, Dictionary<string, GameObject> byPath, PendingField p)
    {
        string Where() => $"field '{p.Field}'";
        if (ft == typeof(int)) return v.GetInt32();
        if (ft == typeof(long)) return v.GetInt64();
        if (ft == typeof(float)) return v.GetSingle();
        if (ft == typeof(double)) return v.GetDouble();
        if (ft == typeof(bool)) return v.GetBoolean();
        if (ft == typeof(string)) return v.ValueKind == JsonValueKind.Null ? null : v.GetString();
        if (ft.IsEnum)
        {
            // A number is taken as it is, without checking that the enum defines it. Names below
            // must match in case.
            if (v.ValueKind == JsonValueKind.Number) return Enum.ToObject(ft, v.GetInt32());
            var s = v.GetString() ?? "";
            if (!Enum.TryParse(ft, s, false, out var e)) throw new SceneLoadException(p.File, p.Path, $"{Where()}: '{s}' is not a {ft.Name}");
            return e;
        }
        if (ft == typeof(Vector3)) return ReadVector3(p.File, p.Path, p.Field, v);
        if (ft == typeof(Vector2)) { var a = Floats(v, 2, p); return new Vector2(a[0], a[1]); }
        if (ft == typeof(RectF)) { var a = Floats(v, 4, p); return new RectF(a[0], a[1], a[2], a[3]); }
        if (ft == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String) return Color.FromHex(v.GetString()!);
            var a = v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
            if (a.Length is not (3 or 4)) throw new SceneLoadException(p.File, p.Path, $"{Where()}: a colour is \"#rrggbb\" or [r, g, b(, a)]");
            // Alpha is 1, fully opaque, when only three numbers are given.
            return new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f);
        }
        if (ft == typeof(AudioClip))
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            var name = v.GetString() ?? "";
            // Clips are looked up during the load, so they have to be registered before it.
            return Resources.GetClip(name) ?? throw new SceneLoadException(p.File, p.Path, $"{Where()}: no sound clip named '{name}'");
        }
        if (ft == typeof(GameObject) || ft == typeof(Transform) || typeof(Component).IsAssignableFrom(ft))
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            var s = v.GetString() ?? "";
            if (!s.StartsWith('@')) throw new SceneLoadException(p.File, p.Path, $"{Where()}: a link is written \"@Object/Path\"");
            string path = s[1..]; string? compType = null;
            int hash = path.IndexOf('#');
            if (hash >= 0) { compType = path[(hash + 1)..]; path = path[..hash]; }
            if (!byPath.TryGetValue(path, out var go)) throw new SceneLoadException(p.File, p.Path, $"{Where()}: no object at '{path}'");
            if (ft == typeof(GameObject)) return go;
            if (ft == typeof(Transform)) return go.transform;
            // The first match in component order wins. The field's type accepts derived classes,
            // but a type named after '#' must equal the component's own class name, so naming a
            // base class finds nothing.
            foreach (var c in go.components)
                if (ft.IsInstanceOfType(c) && (compType is null || c.GetType().Name == compType)) return c;
            throw new SceneLoadException(p.File, p.Path, $"{Where()}: '{path}' has no {compType ?? ft.Name}");
        }
        if (ft.IsArray)
        {
            var et = ft.GetElementType()!;
            // Null clears a single link but is an error here and for lists, because EnumerateArray
            // accepts only a JSON array. An empty array gives an empty result.
            var items = v.EnumerateArray().ToList();
            var arr = Array.CreateInstance(et, items.Count);
            for (int i = 0; i < items.Count; i++) arr.SetValue(Convert(et, items[i], byPath, p), i);
            return arr;
        }
        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = ft.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(ft)!;
            foreach (var item in v.EnumerateArray()) list.Add(Convert(et, item, byPath, p));
            return list;
        }
        throw new SceneLoadException(p.File, p.Path, $"{Where()}: fields of type {ft.Name} cannot be set from a scene file");
    }

    /// <summary>
    /// Demands exactly n numbers, so the callers can index the result without a further check.
    /// </summary>
    static float[] Floats(JsonElement v, int n, PendingField p)
    {
        var a = v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        if (a.Length != n) throw new SceneLoadException(p.File, p.Path, $"field '{p.Field}' needs {n} numbers");
        return a;
    }

    /// <summary>
    /// Serves both the object's transform properties and Vector3 fields, so it takes the place as
    /// text rather than a PendingField. Two numbers are enough: [0, -300] reads as (0, -300, 0).
    /// </summary>
    static Vector3 ReadVector3(string file, string path, string what, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new SceneLoadException(file, path, $"'{what}' needs [x, y, z]");
        var a = v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        if (a.Length is not (2 or 3)) throw new SceneLoadException(file, path, $"'{what}' needs [x, y, z]");
        return new Vector3(a[0], a[1], a.Length == 3 ? a[2] : 0);
    }

    /// <summary>Reads the scene files embedded in an assembly under a resource prefix ("scene/ingame/"), in name order.</summary>
    public static List<SceneFile> FromResources(Assembly asm, string prefix)
    {
        var list = new List<SceneFile>();
        // Ordinal order is the same on every machine, and it decides which parents exist in time:
        // a file must sort after the one that defines its parents. The comparison is by character,
        // so "10.json" comes before "2.json".
        foreach (var n in asm.GetManifestResourceNames().Where(n => n.StartsWith(prefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal)).OrderBy(n => n, StringComparer.Ordinal))
        {
            using var s = asm.GetManifestResourceStream(n)!;
            using var r = new StreamReader(s);
            // The full resource name becomes the file name shown in load errors.
            list.Add(new SceneFile(n, r.ReadToEnd()));
        }
        return list;
    }
}
