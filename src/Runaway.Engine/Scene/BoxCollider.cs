using System.Numerics;

namespace Runaway.Engine;

/// <summary>
/// An axis-aligned box in the object's own axes. A trigger reports, at step 3 of each frame, the
/// colliders it newly overlaps (<see cref="Component.OnTriggerEnter"/>) and those it stopped
/// overlapping (<see cref="Component.OnTriggerExit"/>), each once per contact, to the components
/// of its own object; a non-trigger collider it touches hears of the trigger as well.
/// </summary>
public sealed class BoxCollider : Component
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
    public bool isTrigger;
    internal readonly HashSet<BoxCollider> _contacts = new();

    /// <summary>World-space bounds (the box's eight corners transformed, then boxed).</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        var m = transform.localToWorldMatrix;
        var c = Vector3.Transform(center, m);
        var e = size * 0.5f;
        // Extent of a transformed box: |M| applied to the half size.
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        min = c - ex; max = c + ex;
    }

    public override void OnDisable() => _contacts.Clear();
}
