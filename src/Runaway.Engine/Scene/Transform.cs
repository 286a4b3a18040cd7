using System.Numerics;

namespace Runaway.Engine;

/// <summary>
/// Position, rotation (Euler degrees, applied z, then x, then y) and scale relative to the
/// parent. Axes: x right, y up, z forward.
/// </summary>
public sealed class Transform
{
    public GameObject gameObject { get; }
    Transform? _parent;
    // Most objects never have a child: they share one empty list until their first.
    static readonly List<Transform> s_noChildren = new(0);
    internal List<Transform> _children = s_noChildren;
    Vector3 _localPosition, _localEuler, _localScale = Vector3.One;
    Matrix4x4 _world = Matrix4x4.Identity;
    // The turn changes far less often than the place: its sines are worked out once per change.
    Quaternion _turn = Quaternion.Identity;
    bool _dirty = true, _turnDirty = true;

    internal Transform(GameObject owner) { gameObject = owner; }

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    public IReadOnlyList<Transform> children => _children;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => _localEuler; set { _localEuler = value; _turnDirty = true; MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    Quaternion Turn
    {
        get
        {
            if (_turnDirty) { _turn = FromEuler(_localEuler); _turnDirty = false; }
            return _turn;
        }
    }

    public Quaternion localRotation
    {
        get => Turn;
        set { _localEuler = ToEuler(value); _turnDirty = true; MarkDirty(); }
    }

    /// <summary>Object-to-world matrix (row vectors: p_world = p_local * M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(Turn) * Matrix4x4.CreateTranslation(_localPosition);
                _world = _parent is null ? local : local * _parent.localToWorldMatrix;
                _dirty = false;
            }
            return _world;
        }
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            if (_parent is null) { localPosition = value; return; }
            Matrix4x4.Invert(_parent.localToWorldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion rotation => _parent is null ? localRotation : localRotation * _parent.rotation;

    public Vector3 forward => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, localToWorldMatrix));
    public Vector3 up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, localToWorldMatrix));
    public Vector3 right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, localToWorldMatrix));

    /// <summary>Moves by <paramref name="d"/> in the object's own axes (rotation only, not scale).</summary>
    public void Translate(Vector3 d) => localPosition = _localPosition + Vector3.Transform(d, Turn);

    public void Translate(float x, float y, float z) => Translate(new Vector3(x, y, z));

    public void SetParent(Transform? newParent, bool keepWorldPosition = false)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{gameObject.name}' cannot become a child of its own descendant");
        Vector3 world = position;
        _parent?._children.Remove(this);
        _parent = newParent;
        if (newParent != null)
        {
            if (newParent._children == s_noChildren) newParent._children = new List<Transform>();
            newParent._children.Add(this);
        }
        if (keepWorldPosition) position = world;
        MarkDirty();
        gameObject.OnParentChanged();
    }

    /// <summary>A descendant by slash-separated path of names ("Panel/BtnStart").</summary>
    public Transform? Find(string path)
    {
        // Walks the path a segment at a time without splitting it: poses look up limbs every frame.
        Transform? cur = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in cur!._children) if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            if (next is null) return null;
            cur = next;
        }
        return cur;
    }

    public string GetPath()
    {
        return _parent is null ? gameObject.name : _parent.GetPath() + "/" + gameObject.name;
    }

    void MarkDirty()
    {
        if (_dirty && _children.Count == 0) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    public static Quaternion FromEuler(Vector3 deg)
    {
        const float k = MathF.PI / 180f;
        // yaw (y), pitch (x), roll (z): z is applied first, then x, then y.
        return Quaternion.CreateFromYawPitchRoll(deg.Y * k, deg.X * k, deg.Z * k);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of FromEuler for the z-x-y order.
        var m = Matrix4x4.CreateFromQuaternion(q);
        float sx = -m.M32;
        float x = MathF.Asin(Math.Clamp(sx, -1f, 1f));
        float y, z;
        if (MathF.Abs(sx) < 0.9999f) { y = MathF.Atan2(m.M31, m.M33); z = MathF.Atan2(m.M12, m.M22); }
        else { y = MathF.Atan2(-m.M13, m.M11); z = 0; }
        const float d = 180f / MathF.PI;
        return new Vector3(x * d, y * d, z * d);
    }
}
